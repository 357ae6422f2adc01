/*
 * Turns the cameras' draw lists into quads in a shared QuadBatch. For each item Draw builds one
 * map from local units to screen pixels, then picks a helper by the renderer's type. Sprites,
 * particles and tiles fetch their texture from GpuTextures, while text goes through TextSystem.
 * The batch only records here and keeps the order of submission, so later items cover earlier
 * ones; Draw therefore belongs between the batch's Begin and End.
 */
using Wordvale.Desktop.Text;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Wordvale.Desktop.Graphics;

/// <summary>
/// Draws each enabled camera's draw list in camera order: the camera's background, then its
/// renderers back to front, clipped to the camera's rectangle.
/// </summary>
internal sealed class WorldDrawer(QuadBatch batch, GpuTextures textures, TextSystem text)
{
    /// <summary>
    /// Eight directions of length one (0.7071 is about 1/√2), so diagonal copies of the text lie as
    /// far out as the straight ones.
    /// </summary>
    private static readonly (float X, float Y)[] OutlineOffsets =
    [
        (-1f, 0f), (1f, 0f), (0f, -1f), (0f, 1f), (-0.7071f, -0.7071f), (0.7071f, -0.7071f), (-0.7071f, 0.7071f), (0.7071f, 0.7071f),
    ];

    public void Draw(RenderWorld world, int screenWidth, int screenHeight)
    {
        var cameras = world.Cameras;
        for (var c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            var pixels = camera.PixelRect;
            // Set before the background, because Background looks at the current clip to decide
            // whether the fill can become the frame's clear colour.
            batch.SetClip(pixels, screenHeight);
            if (camera.ClearBackground)
            {
                // Alpha is forced to 1, since Background only turns an opaque fill into a clear.
                batch.Background(pixels, Colors.Premultiplied(camera.BackgroundColor.WithAlpha(1f)));
            }
            var toScreen = camera.WorldToScreenMatrix;
            var view = camera.ViewBounds;
            var ppu = camera.PixelsPerUnit;
            foreach (ref readonly var item in camera.DrawList.Items)
            {
                // The right-hand matrix applies first: local to world, then world to screen.
                var map = Affine2.FromMatrix(toScreen * item.Renderer.Transform.LocalToWorldMatrix);
                switch (item.Renderer)
                {
                    case SpriteRenderer sprite:
                        DrawSprite(sprite, map);
                        break;
                    case TileMap tiles:
                        DrawTiles(tiles, map, view);
                        break;
                    case WorldText words:
                        DrawText(words, map, ppu);
                        break;
                    case ParticleEmitter2D particles:
                        DrawParticles(particles, map);
                        break;
                }
            }
        }
        // Whatever is recorded next, such as the interface, starts from the whole screen and not
        // from the last camera's rectangle.
        batch.SetClip(new Rect(0f, 0f, screenWidth, screenHeight), screenHeight);
    }

    private void DrawSprite(SpriteRenderer r, in Affine2 map)
    {
        var sprite = r.Sprite!;
        // Null means the device cannot hold the texture; the sprite is then left out.
        if (textures.Get(sprite.Texture) is not { } gpu)
        {
            return;
        }
        var source = sprite.Rect;
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        // Pixel rectangle to texture fractions: x 16 and width 16 in a 64-wide texture give u from
        // 0.25 to 0.5.
        float u0 = source.x / w, u1 = (source.x + source.width) / w;
        float v0 = source.y / h, v1 = (source.y + source.height) / h;
        // Flipping swaps texture coordinates only, so the quad keeps its place on screen.
        if (r.FlipX)
        {
            (u0, u1) = (u1, u0);
        }
        if (r.FlipY)
        {
            (v0, v1) = (v1, v0);
        }
        batch.Draw(gpu, map, r.LocalRect, u0, v0, u1, v1, Colors.Premultiplied(r.Color), sprite.Texture.Smooth);
    }

    private void DrawParticles(ParticleEmitter2D r, in Affine2 map)
    {
        var sprite = r.Sprite!;
        if (textures.Get(sprite.Texture) is not { } gpu)
        {
            return;
        }
        var source = sprite.Rect;
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        float u0 = source.x / w, u1 = (source.x + source.width) / w;
        float v0 = source.y / h, v1 = (source.y + source.height) / h;
        foreach (ref readonly var p in r.Particles)
        {
            var size = r.SizeOf(p);
            // The position is the quad's centre: size 2 at x 5 spans 4 to 6, in the emitter's
            // local space.
            var quad = new Rect(p.Position.x - size * 0.5f, p.Position.y - size * 0.5f, size, size);
            batch.Draw(gpu, map, quad, u0, v0, u1, v1, Colors.Premultiplied(r.Color * r.ColorOf(p)), sprite.Texture.Smooth);
        }
    }

    private void DrawTiles(TileMap map, in Affine2 toScreen, Rect view)
    {
        var sheet = map.Sheet!;
        if (textures.Get(sheet) is not { } gpu)
        {
            return;
        }
        var colour = Colors.Premultiplied(map.Color);
        var cell = map.CellSize;
        // Only the cells the camera sees; the map's transform is usually a plain offset.
        var local = RenderMath.TransformBounds(map.Transform.WorldToLocalMatrix, view);
        // Clamps the view to cells that exist: with cell size 1 and a map 5 wide, a view from -2.5
        // to 7.3 gives cells 0 to 4. Floor rounds negatives down, so a view ending at -0.5 gives
        // x1 = -1 and the loop draws nothing.
        var x0 = Math.Max(0, (int)MathF.Floor(local.x / cell));
        var y0 = Math.Max(0, (int)MathF.Floor(local.y / cell));
        var x1 = Math.Min(map.Width - 1, (int)MathF.Floor((local.x + local.width) / cell));
        var y1 = Math.Min(map.Height - 1, (int)MathF.Floor((local.y + local.height) / cell));
        float w = sheet.Width, h = sheet.Height;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (!map.TryGetTileSource(map.GetTile(x, y), out var src))
                {
                    continue;
                }
                // Local y points up, so row 0 is the map's bottom row.
                batch.Draw(gpu, toScreen, new Rect(x * cell, y * cell, cell, cell),
                    src.x / w, src.y / h, (src.x + src.width) / w, (src.y + src.height) / h, colour, sheet.Smooth);
            }
        }
    }

    private void DrawText(WorldText t, in Affine2 map, float pixelsPerUnit)
    {
        // Rasterise near the size it shows on screen, so the glyphs stay sharp.
        var pixelSize = t.Size * pixelsPerUnit;
        var lineHeight = t.LineSpacing * pixelSize;
        var block = text.Measure(t.Text, pixelSize, lineHeight);
        if (block.x <= 0f)
        {
            return;
        }
        var unitsPerPixel = 1f / pixelsPerUnit;
        var width = block.x * unitsPerPixel;
        var height = block.y * unitsPerPixel;
        // Places the block around the local origin: factors of 0.5 on a block 4 by 2 units give
        // left -2 and top 1, which centres it.
        var left = -t.Alignment.Horizontal() * width;
        var top = (1f - t.Alignment.Vertical()) * height;
        // Block pixels (y-down from its top-left, already y-flipped by the text system) to local world units.
        var blockToLocal = new Affine2(unitsPerPixel, 0f, 0f, unitsPerPixel, left, top);
        if (t.OutlineWidth > 0f && t.OutlineColor.a > 0f)
        {
            // The outline fades with the text: alpha 0.8 under a text alpha of 0.5 becomes 0.4.
            var outline = Colors.Premultiplied(t.OutlineColor.WithAlpha(t.OutlineColor.a * t.Color.a));
            foreach (var (ox, oy) in OutlineOffsets)
            {
                // The offset is in local units, before map applies, so the outline scales and
                // turns with the text.
                var shifted = blockToLocal with { X = left + ox * t.OutlineWidth, Y = top + oy * t.OutlineWidth };
                text.Draw(batch, t.Text, pixelSize, map.Then(shifted), outline, lineHeight);
            }
        }
        // Drawn last, so the text covers the middle of its outline copies.
        text.Draw(batch, t.Text, pixelSize, map.Then(blockToLocal), Colors.Premultiplied(t.Color), lineHeight);
    }
}
