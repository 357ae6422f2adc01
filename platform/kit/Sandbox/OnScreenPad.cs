/*
 * Keeps four buttons working in screen pixels and mirrors them as captioned boxes in the world.
 * OnCreate binds the buttons to the kit's input, builds the art and lays it out once, and
 * OnLateUpdate repeats the layout. Layout works out the four rectangles, and Place applies each to
 * its button, box and caption. The arrays share one index: 0 left, 1 right, 2 attack, 3 jump.
 */
using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Large on-screen buttons for the sandbox, for a mouse or a finger: left and right in the
/// bottom-left corner, attack and jump in the bottom-right. Put it on the camera's object: each
/// frame it lays the buttons out for the screen's size and draws placeholder boxes under them.
/// </summary>
public sealed class OnScreenPad : Behaviour
{
    private readonly (OnScreenButton Button, Color32 Colour)[] _buttons =
    [
        (new OnScreenButton(), new Color32(240, 240, 240, 150)),
        (new OnScreenButton(), new Color32(240, 240, 240, 150)),
        (new OnScreenButton(), new Color32(255, 200, 120, 160)),
        (new OnScreenButton(), new Color32(140, 220, 255, 160)),
    ];

    private static readonly string[] Captions = ["<", ">", "Hit", "Jump"];

    private readonly SpriteRenderer?[] _art = new SpriteRenderer?[4];
    private readonly WorldText?[] _captions = new WorldText?[4];
    private Camera? _camera;

    public OnScreenButton Left => _buttons[0].Button;

    public OnScreenButton Right => _buttons[1].Button;

    public OnScreenButton Attack => _buttons[2].Button;

    public OnScreenButton Jump => _buttons[3].Button;

    /// <summary>Side of a button in screen pixels.</summary>
    public float ButtonSize { get; set; } = 130f;

    public float Margin { get; set; } = 30f;

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>();
        // An engine without an input service gets no binding, but the boxes are still drawn.
        if (Engine.Services.Get<InputService>() is not null)
        {
            KitInputManager.Of(Engine).BindOnScreen(jump: Jump, attack: Attack, left: Left, right: Right);
        }
        for (var i = 0; i < _buttons.Length; i++)
        {
            _art[i] = PlaceholderArt.Box(Transform, Vector2.Zero, Vector2.One, _buttons[i].Colour, sortingOrder: 90);
            var caption = SceneObject.Create("Caption", Transform).AddComponent<WorldText>();
            caption.Text = Captions[i];
            caption.Size = 0.6f;
            caption.OutlineWidth = 0.04f;
            caption.SortingOrder = 91;
            _captions[i] = caption;
        }
        Layout();
    }

    /// <summary>
    /// Resizing the screen or changing the camera's zoom shifts the corners, so the layout at
    /// creation alone would not do.
    /// </summary>
    protected override void OnLateUpdate() => Layout();

    private void Layout()
    {
        var screen = Screen.Of(Engine);
        var s = ButtonSize;
        var m = Margin;
        // On a 1280 pixel wide screen with the defaults, jump starts at 1120 and attack at 960,
        // while left starts at 30 and right at 190.
        var x = screen.Width - m - s;
        Place(0, new Rect(m, m, s, s));
        Place(1, new Rect(m * 2f + s, m, s, s));
        Place(2, new Rect(x - m - s, m, s, s));
        Place(3, new Rect(x, m, s, s));
    }

    private void Place(int i, Rect area)
    {
        var (button, _) = _buttons[i];
        // Set before the camera check, so the areas are kept up to date even without a camera.
        button.Area = area;
        if (_camera is null || _art[i] is not { } art)
        {
            return;
        }
        var centre = _camera.ScreenToWorldPoint(new Vector3(area.Center.x, area.Center.y, 0f));
        var perUnit = _camera.PixelsPerUnit;
        var t = art.Transform;
        t.Position = new Vector3(centre.x, centre.y, t.Position.z);
        // The box was created one unit square, so its scale is its size in units: 130 pixels at 65
        // pixels per unit gives 2.
        t.LocalScale = new Vector3(area.width / perUnit, area.height / perUnit, 1f);
        if (_captions[i] is { } caption)
        {
            caption.Transform.Position = new Vector3(centre.x, centre.y, caption.Transform.Position.z);
        }
        art.Color = button.Held ? new Color(1f, 1f, 1f, 0.85f) : ToColor(_buttons[i].Colour);
    }

    private static Color ToColor(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
}
