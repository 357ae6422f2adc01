using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Rendering;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.UI;

/// <summary>
/// One step of drawing the user interface. All rectangles and points are in screen pixels with
/// the origin at the lower left and y up (hosts with a top-left origin flip them: top =
/// screen height − <see cref="Rect"/>.YMax). Colours are straight (not premultiplied) and
/// already carry every alpha above them.
/// <list type="bullet">
/// <item><see cref="UiDrawKind.Quad"/>: fill <see cref="Rect"/> with <see cref="SourceRect"/>
///   of <see cref="Sprite"/>'s texture (texture pixels, origin top-left), tinted by
///   <see cref="Color"/>; with no sprite, fill it with the colour. Nine-sliced images arrive as
///   up to nine quads.</item>
/// <item><see cref="UiDrawKind.Text"/>: draw <see cref="Text"/> at <see cref="FontSize"/> pixels
///   with the top-left of its line box at (<see cref="Rect"/>.XMin, <see cref="Rect"/>.YMax).
///   The engine has already wrapped and aligned it with the host's own measurer;
///   <see cref="Alignment"/> says how the owning text was aligned, for hosts that snap.</item>
/// <item><see cref="UiDrawKind.PushClip"/> and <see cref="UiDrawKind.PopClip"/>: afterwards,
///   clip to <see cref="Rect"/> when <see cref="Clipped"/>, else draw unclipped.</item>
/// </list>
/// <see cref="Rotation"/> (radians, anticlockwise) turns a quad or text box about
/// <see cref="Pivot"/>; it is 0 for all but rotated elements.
/// </summary>
public readonly struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    public Rect Rect { get; init; }

    public Color Color { get; init; }

    public Sprite? Sprite { get; init; }

    public Rect SourceRect { get; init; }

    public float Rotation { get; init; }

    public Vector2 Pivot { get; init; }

    public string? Text { get; init; }

    public float FontSize { get; init; }

    public FontStyle Style { get; init; }

    public TextAlignment Alignment { get; init; }

    public bool Clipped { get; init; }

    /// <summary>The object whose component produced the command, for tests and debugging.</summary>
    public SceneObject? Source { get; init; }

    public override string ToString() => Kind switch
    {
        UiDrawKind.Text => $"Text '{Text}' {Rect} {Color}",
        UiDrawKind.Quad => $"Quad {Sprite?.Name ?? "(plain)"} {Rect} {Color}",
        _ => $"{Kind} {(Clipped ? Rect.ToString() : "none")}",
    };
}
