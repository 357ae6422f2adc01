using Wordvale.Engine.UI;
using Wordvale.Kit;

namespace Velnix.Wordvale;

/// <summary>
/// Keeps the list of words to find off the pupil's character: while the character is beneath the
/// list (standing under it or jumping into it), the list folds to its column of icons, its texts
/// sliding under the list's mask; when the character is beneath even the icons (hard against the
/// level's left wall), the list turns see-through. It opens again once the character has moved
/// clear by a margin, so it does not flutter at the edge, and it is open while play waits (tutorial,
/// pause menu, help), so the words can be read. Its left edge stays where it is.
/// </summary>
/// <remarks>
/// The list's rows keep their texts at a fixed width from the left, so a narrower list clips them
/// away rather than squeezing them. Runs on unscaled time: a paused level keeps its look.
/// </remarks>
public class GmItemListFold : Behaviour
{
    /// <summary>The list's width open and folded to its icons, in canvas units.</summary>
    public float OpenWidth = 480f;
    public float FoldedWidth = 132f;

    /// <summary>Screen pixels the character must be clear of the list by before it opens again.</summary>
    public float Margin = 12f;

    /// <summary>Seconds a fold or an opening takes.</summary>
    public float FoldSeconds = 0.2f;

    /// <summary>The list's opacity while the character is beneath its icons.</summary>
    public float SeeThroughAlpha = 0.35f;

    private RectTransform? _rect;
    private CanvasGroup? _group;
    private SpriteRenderer? _body;
    private Character? _bodyOwner;
    private bool _folded;
    private bool _seeThrough;

    /// <summary>True while the list is folded, or folding, to its icons.</summary>
    public bool IsFolded => _folded;

    /// <summary>True while the list is see-through, or turning so.</summary>
    public bool IsSeeThrough => _seeThrough;

    protected override void OnCreate()
    {
        _rect = SceneObject.RectTransform;
        _group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    }

    protected override void OnEnable()
    {
        // Each level opens with the list open; the first frame folds it again if need be.
        _folded = false;
        _seeThrough = false;
        if (_rect is not null)
        {
            _rect.SizeDelta = new Vector2(OpenWidth, _rect.SizeDelta.y);
        }
        if (_group is not null)
        {
            _group.Alpha = 1f;
        }
    }

    protected override void OnLateUpdate()
    {
        if (_rect is null || _group is null)
        {
            return;
        }
        switch (GmNetDataCenter.GameState)
        {
            case eGameState.Playing or eGameState.Result when CharacterOnScreen() is { } body:
                var shown = _rect.ScreenRect;
                var scale = _rect.Rect.width > 0f ? shown.width / _rect.Rect.width : 1f;
                var open = new Rect(shown.XMin, shown.YMin, OpenWidth * scale, shown.height);
                var folded = new Rect(shown.XMin, shown.YMin, FoldedWidth * scale, shown.height);
                _folded = Grown(body, _folded ? Margin : 0f).Overlaps(open);
                _seeThrough = Grown(body, _seeThrough ? Margin : 0f).Overlaps(folded);
                break;
            default:
                // The tutorial, the pause menu and the help book: the words can be read in full.
                _folded = false;
                _seeThrough = false;
                break;
        }

        var dt = Time.UnscaledDeltaTime;
        var widthStep = FoldSeconds > 0f ? (OpenWidth - FoldedWidth) / FoldSeconds * dt : float.MaxValue;
        var width = FloatMath.MoveTowards(_rect.SizeDelta.x, _folded ? FoldedWidth : OpenWidth, widthStep);
        if (width != _rect.SizeDelta.x)
        {
            _rect.SizeDelta = new Vector2(width, _rect.SizeDelta.y);
        }
        var alphaStep = FoldSeconds > 0f ? (1f - SeeThroughAlpha) / FoldSeconds * dt : float.MaxValue;
        _group.Alpha = FloatMath.MoveTowards(_group.Alpha, _seeThrough ? SeeThroughAlpha : 1f, alphaStep);
    }

    /// <summary>The screen rectangle of the player's picture, or none when there is no player or camera.</summary>
    private Rect? CharacterOnScreen()
    {
        var player = GmStageGameLevel.Instance is { IsAlive: true } level ? level.KitLevelManager?.FirstPlayer : null;
        if (player is not { IsAlive: true } || Camera.Main is not { } camera)
        {
            return null;
        }
        if (!ReferenceEquals(player, _bodyOwner) || _body is not { IsAlive: true })
        {
            _bodyOwner = player;
            _body = player.SceneObject.GetComponentInChildren<SpriteRenderer>();
        }
        if (_body is null || !_body.TryGetWorldBounds(out var bounds))
        {
            return null;
        }
        var a = camera.WorldToScreenPoint(new Vector3(bounds.XMin, bounds.YMin, 0f));
        var b = camera.WorldToScreenPoint(new Vector3(bounds.XMax, bounds.YMax, 0f));
        return Rect.MinMaxRect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
    }

    private static Rect Grown(Rect rect, float by) => Rect.MinMaxRect(rect.XMin - by, rect.YMin - by, rect.XMax + by, rect.YMax + by);
}
