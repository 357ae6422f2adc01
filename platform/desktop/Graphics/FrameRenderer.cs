using Microsoft.Xna.Framework.Graphics;
using Wordvale.Desktop.Text;

namespace Wordvale.Desktop.Graphics;

/// <summary>Draws one frame of an engine into the back buffer: the world through the cameras, then the interface.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly QuadBatch _batch;
    private readonly GpuTextures _textures;
    private readonly WorldDrawer _world;
    private readonly UiDrawer _ui;
    private long _frames;

    public FrameRenderer(GraphicsDevice device, TextSystem text)
    {
        _device = device;
        _batch = new QuadBatch(device);
        _textures = new GpuTextures(device);
        _world = new WorldDrawer(_batch, _textures, text);
        _ui = new UiDrawer(_batch, _textures, text);
    }

    /// <summary>See <see cref="QuadBatch.SubmitToDevice"/>; the clear is skipped too when off.</summary>
    public bool SubmitToDevice
    {
        get => _batch.SubmitToDevice;
        set => _batch.SubmitToDevice = value;
    }

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => _batch.DrawCalls;

    /// <summary>Records and draws a frame.</summary>
    public void Draw(GameEngine engine)
    {
        Record(engine);
        Submit();
    }

    /// <summary>
    /// Builds the frame's quads from the engine's draw lists without touching the target; true
    /// when the picture would differ from the last recorded one (other quads, colours, clips, or
    /// texture pixels uploaded on the way).
    /// </summary>
    public bool Record(GameEngine engine)
    {
        // About every ten seconds at 60 frames a second.
        if (++_frames % 600 == 0)
        {
            _textures.Sweep();
        }
        var uploads = _textures.Uploads;
        var pp = _device.PresentationParameters;
        _batch.Begin(pp.BackBufferWidth, pp.BackBufferHeight);
        _world.Draw(RenderWorld.Of(engine), pp.BackBufferWidth, pp.BackBufferHeight);
        if (engine.Services.Get<Wordvale.Engine.UI.UiSystem>() is { } ui)
        {
            _ui.Draw(ui.DrawList, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        var changed = _batch.End();
        return changed || _textures.Uploads != uploads;
    }

    /// <summary>Clears the target and draws the last recorded frame.</summary>
    public void Submit() => _batch.Submit();

    public void Dispose()
    {
        _textures.Dispose();
        _batch.Dispose();
    }
}
