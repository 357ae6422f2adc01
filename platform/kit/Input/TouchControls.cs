using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Shows the on-screen controls below it (its child objects) only while touch is in use: hidden
/// at first, shown from the first finger on the screen, hidden again when keys or a gamepad are
/// used, so a player at a keyboard never has a stick over the level. A host whose screen is a
/// touch screen shows them from the start with <see cref="ShowAtStart"/>.
/// The controls must never cover the player where the level spawns it: when they show, one that
/// covers the first player's box at its spawn is reported in the log.
/// </summary>
public sealed class TouchControls : Behaviour, IKitEventListener
{
    private InputService? _input;
    private Rect? _spawnOnScreen;
    private bool _coverReported;
    private bool _showAtStart;

    /// <summary>Shown before any touch, for a device that has nothing but its touch screen.</summary>
    public bool ShowAtStart
    {
        get => _showAtStart;
        set
        {
            _showAtStart = value;
            if (value && IsActiveAndEnabled)
            {
                Show(true);
            }
        }
    }

    public bool IsShown { get; private set; }

    protected override void OnEnable()
    {
        _input = Engine.Services.Get<InputService>();
        KitEventChannel.Of(Engine).StartListening(this);
        Show(ShowAtStart || IsShown);
    }

    protected override void OnDisable() => KitEventChannel.Of(Engine).StopListening(this);

    protected override void OnUpdate()
    {
        if (_input is null)
        {
            return;
        }
        if (!IsShown && FingerOnScreen(_input))
        {
            Show(true);
        }
        else if (IsShown && KeysOrGamepadUsed(_input))
        {
            Show(false);
        }
    }

    public void OnKitEvent(KitEvent e)
    {
        if (e.Type != KitEventType.LevelStart || e.Character is not { Motor: { } motor } player
            || player.SceneCamera?.GetComponent<Camera>() is not { } camera)
        {
            return;
        }
        // The level has snapped its camera to the player: this is where the player first shows.
        var b = motor.Bounds;
        var min = camera.WorldToScreenPoint(new Vector3(b.XMin, b.YMin, 0f));
        var max = camera.WorldToScreenPoint(new Vector3(b.XMax, b.YMax, 0f));
        _spawnOnScreen = Rect.MinMaxRect(MathF.Min(min.x, max.x), MathF.Min(min.y, max.y), MathF.Max(min.x, max.x), MathF.Max(min.y, max.y));
        _coverReported = false;
        ReportCover();
    }

    /// <summary>Shows or hides the controls at once, whatever the input.</summary>
    public void Show(bool shown)
    {
        IsShown = shown;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetActive(shown);
        }
        ReportCover();
    }

    /// <summary>The first control shown over the first player's box at its spawn, or null.</summary>
    public RectTransform? ControlOverSpawn()
    {
        if (!IsShown || _spawnOnScreen is not { } spawn)
        {
            return null;
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform rect && rect.SceneObject.ActiveInHierarchy && rect.ScreenRect.Overlaps(spawn))
            {
                return rect;
            }
        }
        return null;
    }

    private void ReportCover()
    {
        if (!_coverReported && ControlOverSpawn() is { } control)
        {
            _coverReported = true;
            EngineLog.Warning($"On-screen control '{control.Path}' covers the player at its spawn; place it clear of where the level starts the player.");
        }
    }

    // Fingers only: the mouse's primary button is contact 0 and is no sign of a touch screen.
    private static bool FingerOnScreen(InputService input)
    {
        var contacts = input.Touch.Contacts;
        for (var i = 0; i < contacts.Count; i++)
        {
            if (contacts[i].Id != TouchContact.PointerId)
            {
                return true;
            }
        }
        return false;
    }

    private static bool KeysOrGamepadUsed(InputService input)
    {
        if (input.Keyboard.AnyPressed())
        {
            return true;
        }
        var pads = input.Gamepads;
        for (var p = 0; p < pads.Count; p++)
        {
            for (var b = 0; b < (int)GamepadButton.Count; b++)
            {
                if (pads[p].WasPressed((GamepadButton)b))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
