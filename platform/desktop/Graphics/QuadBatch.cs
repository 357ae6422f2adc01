using System.Runtime.InteropServices;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Wordvale.Desktop.Graphics;

/// <summary>
/// Records a frame of textured quads in screen pixels (origin bottom-left, y up, like the engine's
/// screen points) and plays it to the device in submission order, one draw call per run of the
/// same texture. Quads wholly outside the clip are left out. <see cref="End"/> tells whether the
/// frame differs from the one before, so a host can keep the last picture when nothing changed.
/// Colours are premultiplied. Text from FontStashSharp comes in through
/// <see cref="IFontStashRenderer2"/>, mapped by <see cref="TextTransform"/> from the font's
/// y-down layout into the same space, so sprites and text interleave in one ordered stream.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private VertexPositionColorTexture[] _previousVertices = new VertexPositionColorTexture[MaxQuads * 4];
    private List<DrawCall> _calls = [];
    private List<DrawCall> _previousCalls = [];
    private int _previousQuads = -1;
    private XnaColor _clear;
    private XnaColor _previousClear;
    private XnaRectangle _scissor;
    private (float X0, float Y0, float X1, float Y1) _clip;
    private int _width;
    private int _height;
    private Texture2D? _texture;
    private bool _smooth;
    private int _runStart;
    private int _quads;

    /// <summary>One run of quads with the same texture, sampling and clip.</summary>
    private readonly record struct DrawCall(Texture2D Texture, bool Smooth, XnaRectangle Scissor, int FirstQuad, int Quads);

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

    /// <summary>Draw calls of the last recorded frame; for benchmarks.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts recording a frame of the given size, cleared to black unless <see cref="Background"/> says otherwise.</summary>
    public void Begin(int width, int height)
    {
        (_width, _height) = (width, height);
        _calls.Clear();
        _quads = 0;
        _runStart = 0;
        _texture = null;
        _clear = XnaColor.Black;
        SetScissor(new XnaRectangle(0, 0, width, height));
    }

    /// <summary>Limits drawing to a rectangle given in bottom-left screen pixels.</summary>
    public void SetClip(Rect pixels, int screenHeight)
    {
        Flush();
        var x = (int)MathF.Round(pixels.x);
        var y = (int)MathF.Round(screenHeight - pixels.y - pixels.height);
        SetScissor(new XnaRectangle(x, y, (int)MathF.Round(pixels.width), (int)MathF.Round(pixels.height)));
    }

    private void SetScissor(XnaRectangle scissor)
    {
        _scissor = scissor;
        // The same rectangle, bottom-left pixels, for leaving out quads it would cut away whole.
        _clip = (scissor.X, _height - scissor.Bottom, scissor.Right, _height - scissor.Y);
    }

    /// <summary>
    /// An opaque fill: when it is the frame's first and covers the whole screen it becomes the
    /// frame's clear colour, so the screen is not filled twice.
    /// </summary>
    public void Background(Rect screen, XnaColor premultiplied)
    {
        if (_quads == 0 && premultiplied.A == 255 && screen.x <= 0f && screen.y <= 0f && screen.XMax >= _width && screen.YMax >= _height
            && _scissor.X <= 0 && _scissor.Y <= 0 && _scissor.Right >= _width && _scissor.Bottom >= _height)
        {
            _clear = premultiplied;
            return;
        }
        Fill(screen, premultiplied);
    }

    /// <summary>
    /// One quad: <paramref name="map"/> takes the local rectangle's corners to screen; the texture
    /// region's top edge goes to the rectangle's top (local y up).
    /// </summary>
    public void Draw(Texture2D texture, in Affine2 map, Rect local, float u0, float v0, float u1, float v1, XnaColor premultiplied, bool smooth = false)
    {
        float x0 = local.x, y0 = local.y, x1 = local.x + local.width, y1 = local.y + local.height;
        XnaVector2 a = map.Apply(x0, y1), b = map.Apply(x1, y1), c = map.Apply(x0, y0), d = map.Apply(x1, y0);
        if (premultiplied.A == 0 || OutsideClip(a, b, c, d))
        {
            return;
        }
        var slot = Reserve(texture, smooth);
        Set(slot, a, premultiplied, u0, v0);
        Set(slot + 1, b, premultiplied, u1, v0);
        Set(slot + 2, c, premultiplied, u0, v1);
        Set(slot + 3, d, premultiplied, u1, v1);
    }

    private bool OutsideClip(XnaVector2 a, XnaVector2 b, XnaVector2 c, XnaVector2 d) =>
        MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) <= _clip.X0 || MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) >= _clip.X1
        || MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) <= _clip.Y0 || MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) >= _clip.Y1;

    public void Fill(Rect screen, XnaColor premultiplied) =>
        Draw(White, Affine2.Identity, screen, 0f, 0f, 1f, 1f, premultiplied);

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        // Glyphs are scaled from a few raster sizes: filter them, unlike pixel art.
        var t = TextTransform;
        XnaVector2 a = t.Apply(topLeft.Position.X, topLeft.Position.Y), b = t.Apply(topRight.Position.X, topRight.Position.Y);
        XnaVector2 c = t.Apply(bottomLeft.Position.X, bottomLeft.Position.Y), d = t.Apply(bottomRight.Position.X, bottomRight.Position.Y);
        if (OutsideClip(a, b, c, d))
        {
            return;
        }
        var slot = Reserve(texture, smooth: true);
        SetFrom(slot, a, topLeft);
        SetFrom(slot + 1, b, topRight);
        SetFrom(slot + 2, c, bottomLeft);
        SetFrom(slot + 3, d, bottomRight);
    }

    /// <summary>Closes the current run of quads into a draw call.</summary>
    public void Flush()
    {
        if (_quads > _runStart && _texture is not null)
        {
            _calls.Add(new DrawCall(_texture, _smooth, _scissor, _runStart, _quads - _runStart));
        }
        _runStart = _quads;
    }

    /// <summary>Ends the frame's recording; true when it differs from the frame recorded before it.</summary>
    public bool End()
    {
        Flush();
        var changed = _quads != _previousQuads || _clear != _previousClear || !_calls.SequenceEqual(_previousCalls)
            || !MemoryMarshal.AsBytes(_vertices.AsSpan(0, _quads * 4)).SequenceEqual(MemoryMarshal.AsBytes(_previousVertices.AsSpan(0, _quads * 4)));
        // The frame just made becomes the one the next is compared with; its storage is reused.
        (_vertices, _previousVertices) = (_previousVertices, _vertices);
        (_calls, _previousCalls) = (_previousCalls, _calls);
        _previousQuads = _quads;
        _previousClear = _clear;
        DrawCalls = _previousCalls.Count;
        return changed;
    }

    /// <summary>Forgets the last frame, so the next <see cref="End"/> reports a change.</summary>
    public void Invalidate() => _previousQuads = -1;

    /// <summary>Clears the target and draws the last recorded frame.</summary>
    public void Submit()
    {
        if (!SubmitToDevice || _previousQuads < 0)
        {
            return;
        }
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0f, _width, 0f, _height, -1f, 1f);
        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _scissored;
        _device.ScissorRectangle = new XnaRectangle(0, 0, _width, _height);
        _device.Clear(_previousClear);
        foreach (var call in _previousCalls)
        {
            _device.ScissorRectangle = call.Scissor;
            _device.SamplerStates[0] = call.Smooth ? SamplerState.LinearClamp : SamplerState.PointClamp;
            _effect.Texture = call.Texture;
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _previousVertices, call.FirstQuad * 4, call.Quads * 4, _indices, 0, call.Quads * 2);
            }
        }
    }

    private int Reserve(Texture2D texture, bool smooth)
    {
        if (!ReferenceEquals(texture, _texture) || smooth != _smooth || _quads - _runStart == MaxQuads)
        {
            Flush();
            _texture = texture;
            _smooth = smooth;
        }
        if ((_quads + 1) * 4 > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
            Array.Resize(ref _previousVertices, _vertices.Length);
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

    private void SetFrom(int index, XnaVector2 p, in VertexPositionColorTexture source)
    {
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
