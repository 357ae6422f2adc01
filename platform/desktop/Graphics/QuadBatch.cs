using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Wordvale.Desktop.Graphics;

/// <summary>
/// Collects textured quads in screen pixels (origin bottom-left, y up, like the engine's screen
/// points) and draws them in submission order, one draw call per run of the same texture.
/// Colours are premultiplied. Text from FontStashSharp comes in through
/// <see cref="IFontStashRenderer2"/>, mapped by <see cref="TextTransform"/> from the font's
/// y-down layout into the same space, so sprites and text interleave in one ordered stream.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private Texture2D? _texture;
    private bool _smooth;
    private int _quads;

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4, i += 6)
        {
            // Corners: 0 top-left, 1 top-right, 2 bottom-left, 3 bottom-right (of the picture).
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)(v + 1);
            _indices[i + 4] = (short)(v + 3);
            _indices[i + 5] = (short)(v + 2);
        }
        White = new Texture2D(device, 1, 1);
        White.SetData([XnaColor.White]);
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>A 1×1 white texture for filled rectangles.</summary>
    public Texture2D White { get; }

    /// <summary>Maps FontStashSharp's quad positions into screen space.</summary>
    public Affine2 TextTransform { get; set; } = Affine2.Identity;

    /// <summary>
    /// Off, batches are built but not handed to the driver: benchmarks use it to tell the host's
    /// own work from the driver's (which under a software rasteriser is the GPU's work done on the CPU).
    /// </summary>
    public bool SubmitToDevice { get; set; } = true;

    /// <summary>Draw calls since <see cref="Begin"/>; for benchmarks.</summary>
    public int DrawCalls { get; private set; }

    public void Begin(int width, int height)
    {
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0f, width, 0f, height, -1f, 1f);
        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _scissored;
        _device.SamplerStates[0] = SamplerState.PointClamp;
        _device.ScissorRectangle = new XnaRectangle(0, 0, width, height);
        DrawCalls = 0;
    }

    /// <summary>Limits drawing to a rectangle given in bottom-left screen pixels.</summary>
    public void SetClip(Rect pixels, int screenHeight)
    {
        Flush();
        var x = (int)MathF.Round(pixels.x);
        var y = (int)MathF.Round(screenHeight - pixels.y - pixels.height);
        _device.ScissorRectangle = new XnaRectangle(x, y, (int)MathF.Round(pixels.width), (int)MathF.Round(pixels.height));
    }

    /// <summary>
    /// One quad: <paramref name="map"/> takes the local rectangle's corners to screen; the texture
    /// region's top edge goes to the rectangle's top (local y up).
    /// </summary>
    public void Draw(Texture2D texture, in Affine2 map, Rect local, float u0, float v0, float u1, float v1, XnaColor premultiplied, bool smooth = false)
    {
        var slot = Reserve(texture, smooth);
        float x0 = local.x, y0 = local.y, x1 = local.x + local.width, y1 = local.y + local.height;
        Set(slot, map.Apply(x0, y1), premultiplied, u0, v0);
        Set(slot + 1, map.Apply(x1, y1), premultiplied, u1, v0);
        Set(slot + 2, map.Apply(x0, y0), premultiplied, u0, v1);
        Set(slot + 3, map.Apply(x1, y0), premultiplied, u1, v1);
    }

    public void Fill(Rect screen, XnaColor premultiplied) =>
        Draw(White, Affine2.Identity, screen, 0f, 0f, 1f, 1f, premultiplied);

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        // Glyphs are scaled from a few raster sizes: filter them, unlike pixel art.
        var slot = Reserve(texture, smooth: true);
        var t = TextTransform;
        SetFrom(slot, t, topLeft);
        SetFrom(slot + 1, t, topRight);
        SetFrom(slot + 2, t, bottomLeft);
        SetFrom(slot + 3, t, bottomRight);
    }

    public void Flush()
    {
        if (_quads == 0 || _texture is null)
        {
            return;
        }
        if (SubmitToDevice)
        {
            _device.SamplerStates[0] = _smooth ? SamplerState.LinearClamp : SamplerState.PointClamp;
            _effect.Texture = _texture;
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
            }
        }
        DrawCalls++;
        _quads = 0;
    }

    private int Reserve(Texture2D texture, bool smooth)
    {
        if (!ReferenceEquals(texture, _texture) || smooth != _smooth || _quads == MaxQuads)
        {
            Flush();
            _texture = texture;
            _smooth = smooth;
        }
        return _quads++ * 4;
    }

    private void Set(int index, XnaVector2 p, XnaColor c, float u, float v)
    {
        ref var vertex = ref _vertices[index];
        vertex.Position = new XnaVector3(p.X, p.Y, 0f);
        vertex.Color = c;
        vertex.TextureCoordinate = new XnaVector2(u, v);
    }

    private void SetFrom(int index, in Affine2 t, in VertexPositionColorTexture source)
    {
        var p = t.Apply(source.Position.X, source.Position.Y);
        ref var vertex = ref _vertices[index];
        vertex.Position = new XnaVector3(p.X, p.Y, 0f);
        vertex.Color = source.Color;
        vertex.TextureCoordinate = source.TextureCoordinate;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _scissored.Dispose();
        White.Dispose();
    }
}
