/*
 * Turns a UI draw list into quads on the shared batch, in one pass, so later commands paint over
 * earlier ones. Quads and text both take their position from the same pivot rotation, then reach
 * the batch directly or through the text system. Clip commands keep a stack in step with the
 * batch's scissor rectangle. The caller must have begun the batch, since the projection and blend
 * state are not set here.
 */
using Wordvale.Desktop.Text;
using Wordvale.Engine.UI;

namespace Wordvale.Desktop.Graphics;

/// <summary>Draws the interface's draw commands over the world, with their clips, in list order.</summary>
internal sealed class UiDrawer(QuadBatch batch, GpuTextures textures, TextSystem text)
{
    /// <summary>
    /// A null entry records a push without a clip, so its matching pop still has something to
    /// remove.
    /// </summary>
    private readonly Stack<Rect?> _clips = new();

    public void Draw(UiDrawList list, int screenWidth, int screenHeight)
    {
        _clips.Clear();
        var full = new Rect(0f, 0f, screenWidth, screenHeight);
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.Quad:
                    DrawQuad(c);
                    break;
                case UiDrawKind.Text:
                    DrawText(c);
                    break;
                case UiDrawKind.PushClip:
                    _clips.Push(c.Clipped ? c.Rect : null);
                    // The new rectangle replaces the outer one as given; the two are not
                    // intersected here.
                    batch.SetClip(c.Clipped ? c.Rect : full, screenHeight);
                    break;
                case UiDrawKind.PopClip:
                    if (_clips.Count > 0)
                    {
                        _clips.Pop();
                    }
                    batch.SetClip(_clips.Count > 0 && _clips.Peek() is { } outer ? outer : full, screenHeight);
                    break;
            }
        }
        // Changing the clip flushes the batch, so this also submits the last queued quads.
        batch.SetClip(full, screenHeight);
    }

    /// <summary>Screen placement of a command's local frame: rotation about its pivot when it has one.</summary>
    internal static Affine2 Placement(in UiDrawCommand c)
    {
        if (c.Rotation == 0f)
        {
            return Affine2.Identity;
        }
        var (sin, cos) = MathF.SinCos(c.Rotation);
        var px = c.Pivot.x;
        var py = c.Pivot.y;
        // The translation keeps the pivot fixed: a quarter turn about (10,20) gives the offset
        // (30,10), and (10,20) maps to (-20+30, 10+10), which is itself.
        return new Affine2(cos, sin, -sin, cos, px - cos * px + sin * py, py - sin * px - cos * py);
    }

    private void DrawQuad(in UiDrawCommand c)
    {
        var colour = Colors.Premultiplied(c.Color);
        var map = Placement(c);
        if (c.Sprite is null)
        {
            batch.Draw(batch.White, map, c.Rect, 0f, 0f, 1f, 1f, colour);
            return;
        }
        var texture = c.Sprite.Texture;
        if (textures.Get(texture) is not { } gpu)
        {
            return;
        }
        var s = c.SourceRect;
        batch.Draw(gpu, map, c.Rect, s.x / texture.Width, s.y / texture.Height, (s.x + s.width) / texture.Width, (s.y + s.height) / texture.Height, colour, texture.Smooth);
    }

    private void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text))
        {
            return;
        }
        var colour = Colors.Premultiplied(c.Color);
        // The text system lays out from the block's top-left, y down: place that corner.
        var corner = Placement(c).Then(new Affine2(1f, 0f, 0f, 1f, c.Rect.XMin, c.Rect.YMax));
        // At size 20 the block's top edge shifts 4 pixels right, while a point 20 pixels below it
        // stays put.
        if ((c.Style & FontStyle.Italic) != 0)
        {
            // A slant of about 12°: x moves right as y goes up the line box.
            corner = corner.Then(new Affine2(1f, 0f, 0.2f, 1f, 0.2f * c.FontSize, 0f));
        }
        text.Draw(batch, c.Text, c.FontSize, corner, colour);
        if ((c.Style & FontStyle.Bold) != 0)
        {
            // Bold is a second copy one pixel to the right, offset before the slant and rotation
            // so it follows the text's own direction.
            text.Draw(batch, c.Text, c.FontSize, corner.Then(new Affine2(1f, 0f, 0f, 1f, 1f, 0f)), colour);
        }
    }
}
