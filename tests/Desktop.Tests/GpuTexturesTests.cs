using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Wordvale.Desktop.Graphics;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The renderer's parts on a window of the test's own. MonoGame makes graphics devices on one
/// thread only, and xunit runs one class's tests on one thread, so every such test is in this
/// class (its frame-recording tests are in FrameRecordingTests.cs).
/// </summary>
[Collection(HostWindowCollection.Name)]
public sealed partial class GpuTexturesTests : IDisposable
{
    private readonly Window _window = new();

    private sealed class Window : Game
    {
        public Window()
        {
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
            // The device is created when the game initialises, which the first frame brings about;
            // without it GraphicsDevice has nothing to give.
            RunOneFrame();
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        _text.Dispose();
        _window.Dispose();
    }

    /// <summary>
    /// Kept out of line so that no local or register of the caller still refers to the texture when
    /// the collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void UploadAndForget(GpuTextures textures) => textures.Get(Texture.Solid(4, 4, new Color32(1, 2, 3, 255)));

    [Fact]
    public void Copies_follow_their_textures_edits_and_are_freed_once_the_texture_is_gone()
    {
        using var textures = new GpuTextures(_window.GraphicsDevice);
        var kept = Texture.Solid(2, 1, new Color32(255, 0, 0, 128));
        var gpu = textures.Get(kept)!;
        UploadAndForget(textures);
        Assert.Same(gpu, textures.Get(kept));

        // Straight alpha in, premultiplied out; an edit is uploaded again.
        var read = new Microsoft.Xna.Framework.Color[2];
        gpu.GetData(read);
        Assert.Equal(new Microsoft.Xna.Framework.Color(128, 0, 0, 128), read[0]);
        kept.SetPixel(1, 0, new Color32(0, 0, 255, 255));
        kept.MarkChanged();
        textures.Get(kept)!.GetData(read);
        Assert.Equal(new Microsoft.Xna.Framework.Color(0, 0, 255, 255), read[1]);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Sweep has to follow the collection, as only then is the forgotten texture known to be
        // gone; the one copy left belongs to kept.
        textures.Sweep();
        Assert.Equal(1, textures.Count);
        Assert.False(gpu.IsDisposed);
        // Without this the JIT could let kept be collected before the sweep.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void A_texture_too_large_for_the_device_is_refused_once_with_its_name_and_draws_nothing()
    {
        // Added beside the other sinks, so tests running meanwhile keep theirs.
        var logged = new MemoryLogSink();
        EngineLog.AddSink(logged);
        try
        {
            using var textures = new GpuTextures(_window.GraphicsDevice);
            var huge = new Texture(8192, 2) { ResourcePath = "Art/Huge" };

            Assert.Null(textures.Get(huge));
            Assert.Null(textures.Get(huge));
            Assert.Single(logged.Messages(LogSeverity.Error), m => m.Contains("Art/Huge"));
        }
        finally
        {
            EngineLog.RemoveSink(logged);
        }
    }
}
