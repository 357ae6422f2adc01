using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Wordvale.Desktop.Graphics;

/// <summary>
/// GPU copies of engine textures, made on first draw and again when the texture's pixels change.
/// The engine keeps straight alpha; the copy is premultiplied, as the blend state expects.
/// A copy lives as long as its engine texture: <see cref="Sweep"/> frees those whose texture is gone
/// (a scene's art after the scene was left), so changing scenes does not pile up GPU memory.
/// </summary>
internal sealed class GpuTextures(GraphicsDevice device) : IDisposable
{
    private readonly List<(WeakReference<Texture> Source, Texture2D Gpu)> _owned = [];
    private XnaColor[] _scratch = [];

    private sealed class Entry(Texture2D gpu, int version)
    {
        public Texture2D Gpu { get; } = gpu;

        public int Version { get; set; } = version;
    }

    // Marks a texture the device refused (too large for it), so the refusal is logged once.
    private static readonly object Refused = new();

    /// <summary>The GPU copy, or null when the device cannot hold this texture (logged once; it draws nothing).</summary>
    public Texture2D? Get(Texture texture)
    {
        if (ReferenceEquals(texture.RendererData, Refused))
        {
            return null;
        }
        if (texture.RendererData is Entry entry)
        {
            if (entry.Version != texture.Version)
            {
                Upload(texture, entry.Gpu);
                entry.Version = texture.Version;
            }
            return entry.Gpu;
        }
        var limit = device.GraphicsProfile == GraphicsProfile.HiDef ? 4096 : 2048;
        if (texture.Width > limit || texture.Height > limit)
        {
            EngineLog.Error($"Texture '{(texture.ResourcePath.Length > 0 ? texture.ResourcePath : texture.Name)}' is {texture.Width}x{texture.Height}, "
                + $"larger than the {limit}x{limit} this graphics device takes; it is not drawn.");
            texture.RendererData = Refused;
            return null;
        }
        var gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        Upload(texture, gpu);
        texture.RendererData = new Entry(gpu, texture.Version);
        _owned.Add((new WeakReference<Texture>(texture), gpu));
        return gpu;
    }

    /// <summary>Uploads so far: a frame that uploaded pixels may look different with the same quads.</summary>
    public long Uploads { get; private set; }

    private void Upload(Texture texture, Texture2D gpu)
    {
        Uploads++;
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

    public int Count => _owned.Count;

    /// <summary>Frees the GPU copies of engine textures that have been collected.</summary>
    public void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < _owned.Count; i++)
        {
            var entry = _owned[i];
            if (entry.Source.TryGetTarget(out _))
            {
                _owned[kept++] = entry;
            }
            else
            {
                entry.Gpu.Dispose();
            }
        }
        _owned.RemoveRange(kept, _owned.Count - kept);
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _owned)
        {
            gpu.Dispose();
        }
        _owned.Clear();
    }
}
