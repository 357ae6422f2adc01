using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Rendering;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.UI;

/// <summary>
/// What a graphic draws into during the frame's UI pass: it maps local rectangles to the screen,
/// applies the alpha of the canvas groups above and skips what the current clip hides entirely.
/// </summary>
public sealed class UiDrawContext
{
    private readonly UiDrawList _list;
    private Graphic? _graphic;
    private ScreenFrame _frame;

    internal UiDrawContext(UiDrawList list) => _list = list;

    public ITextMeasurer Measurer { get; internal set; } = FixedAdvanceTextMeasurer.Default;

    /// <summary>The alpha of the canvas groups above the graphic being drawn.</summary>
    public float GroupAlpha { get; private set; } = 1f;

    /// <summary>Screen pixels per local unit along x, for sizing text to the screen.</summary>
    public float PixelScale => MathF.Abs(_frame.Scale.x);

    internal bool Clipped { get; set; }

    internal Rect Clip { get; set; }

    internal void Begin(Graphic graphic, float groupAlpha)
    {
        _graphic = graphic;
        _frame = ScreenFrame.Of(graphic.Transform);
        GroupAlpha = groupAlpha;
    }

    /// <summary>The graphic's colour with its state tint and the group alpha.</summary>
    public Color ColorOf(Graphic graphic) => graphic.DrawColor(GroupAlpha);

    /// <summary>A quad over <paramref name="local"/> (in the graphic's local space).</summary>
    public void AddQuad(Rect local, Color color, Sprite? sprite, Rect sourceRect)
    {
        if (color.a <= 0f || local.width <= 0f || local.height <= 0f)
        {
            return;
        }
        var screen = _frame.Map(local);
        if (Culled(screen))
        {
            return;
        }
        _list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            Rect = screen,
            Color = color,
            Sprite = sprite,
            SourceRect = sourceRect,
            Rotation = _frame.Rotation,
            Pivot = _frame.Pivot,
            Source = _graphic?.SceneObject,
        });
    }

    /// <summary>A run of text whose line box is <paramref name="local"/>; the size is in local units.</summary>
    public void AddText(Rect local, string text, float fontSize, FontStyle style, Color color, TextAlignment alignment)
    {
        if (color.a <= 0f || text.Length == 0)
        {
            return;
        }
        var screen = _frame.Map(local);
        if (Culled(screen))
        {
            return;
        }
        _list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = screen,
            Color = color,
            Text = text,
            FontSize = fontSize * MathF.Abs(_frame.Scale.y),
            Style = style,
            Alignment = alignment,
            Rotation = _frame.Rotation,
            Pivot = _frame.Pivot,
            Source = _graphic?.SceneObject,
        });
    }

    /// <summary>The colour of the frame drawn round a control selected by keys or pad.</summary>
    public static Color SelectionColor { get; set; } = new(1f, 0.84f, 0.16f);

    /// <summary>A frame just outside the control's rectangle, so a pupil sees what Enter or pad A will press.</summary>
    internal void AddSelectionFrame(RectTransform rect, float groupAlpha)
    {
        _graphic = null;
        _frame = ScreenFrame.Of(rect);
        GroupAlpha = groupAlpha;
        var r = rect.Rect;
        var w = MathF.Max(3f, MathF.Min(r.width, r.height) * 0.06f);
        var color = new Color(SelectionColor.r, SelectionColor.g, SelectionColor.b, SelectionColor.a * groupAlpha);
        AddQuad(new Rect(r.XMin - w, r.YMax, r.width + 2f * w, w), color, null, default);
        AddQuad(new Rect(r.XMin - w, r.YMin - w, r.width + 2f * w, w), color, null, default);
        AddQuad(new Rect(r.XMin - w, r.YMin, w, r.height), color, null, default);
        AddQuad(new Rect(r.XMax, r.YMin, w, r.height), color, null, default);
    }

    // Only unrotated boxes are culled; a rotated one may still reach into the clip.
    private bool Culled(Rect screen) => Clipped && _frame.Rotation == 0f && !screen.Overlaps(Clip);

    internal void AddClip(UiDrawKind kind, bool clipped, Rect clip) =>
        _list.Add(new UiDrawCommand { Kind = kind, Clipped = clipped, Rect = clipped ? clip : default });
}
