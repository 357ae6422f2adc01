using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Wordvale.Desktop.Graphics;

/// <summary>
/// GPU copies of engine textures, made on first draw and again when the texture's pixels change.
/// The engine keeps straight alpha; the copy is premultiplied, as the blend state expects.
/// </summary>
internal sealed class GpuTextures(GraphicsDevice device) : IDisposable
{
    private readonly List<Texture2D> _owned = [];
    private XnaColor[] _scratch = [];

    private sealed class Entry(Texture2D gpu, int version)
    {
        public Texture2D Gpu { get; } = gpu;

        public int Version { get; set; } = version;
    }

    public Texture2D Get(Texture texture)
    {
        if (texture.RendererData is Entry entry)
        {
            if (entry.Version != texture.Version)
            {
                Upload(texture, entry.Gpu);
                entry.Version = texture.Version;
            }
            return entry.Gpu;
        }
        var gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        Upload(texture, gpu);
        texture.RendererData = new Entry(gpu, texture.Version);
        _owned.Add(gpu);
        return gpu;
    }

    private void Upload(Texture texture, Texture2D gpu)
    {
        var count = texture.Width * texture.Height;
        if (_scratch.Length < count)
        {
            _scratch = new XnaColor[count];
        }
        var src = texture.Pixels;
        for (int i = 0, p = 0; i < count; i++, p += 4)
        {
            int a = src[p + 3];
            _scratch[i] = new XnaColor((byte)(src[p] * a / 255), (byte)(src[p + 1] * a / 255), (byte)(src[p + 2] * a / 255), (byte)a);
        }
        gpu.SetData(_scratch, 0, count);
    }

    public void Dispose()
    {
        foreach (var t in _owned)
        {
            t.Dispose();
        }
        _owned.Clear();
    }
}
