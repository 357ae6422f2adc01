using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework;
using Wordvale.Desktop.Graphics;
using Wordvale.Desktop.Text;
using Wordvale.Engine;
using Wordvale.Engine.UI;
using EngineVector3 = Wordvale.Engine.Mathematics.Vector3;
using UiText = Wordvale.Engine.UI.Text;

namespace Wordvale.Bench.Desktop;

/// <summary>
/// CPU cost of one host frame with 2,000 sprites and 200 world-text labels in view: the engine
/// step (which builds and sorts the draw lists) and the drawing into the back buffer, without
/// the present. Under Xvfb the driver is Mesa's software rasteriser, so <see cref="Frame"/> also
/// pays for the GPU's work; <see cref="FrameWithoutDriver"/> is the host's own share. Needs a display: run under xvfb-run where there is none.
/// </summary>
[MemoryDiagnoser]
public class HostDrawBench
{
    private BenchWindow _window = null!;
    private GameEngine _engine = null!;
    private TextSystem _text = null!;
    private FrameRenderer _renderer = null!;

    [Params(2_000)]
    public int Sprites { get; set; }

    [Params(200)]
    public int Labels { get; set; }

    /// <summary>Labels as world text over the sprites, or as interface text on a canvas.</summary>
    [Params(false, true)]
    public bool InterfaceLabels { get; set; }

    private sealed class BenchWindow : Game
    {
        public BenchWindow()
        {
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = false };
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _window = new BenchWindow();
        _window.RunOneFrame();
        _engine = new GameEngine();
        _text = new TextSystem(FontLocator.Locate(null, AppContext.BaseDirectory));
        _renderer = new FrameRenderer(_window.GraphicsDevice, _text);

        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new EngineVector3(0f, 0f, -10f);
        // A few sheets, as a level has: characters, items, effects.
        var sheets = new[] { Texture.Solid(64, 64, new Color32(200, 80, 80, 255)), Texture.Solid(64, 64, new Color32(80, 200, 80, 255)), Texture.Solid(64, 64, new Color32(80, 80, 200, 200)) };
        var random = new Random(7);
        for (var i = 0; i < Sprites; i++)
        {
            var obj = new SceneObject("s" + i);
            obj.Transform.Position = new EngineVector3(random.NextSingle() * 17f - 8.5f, random.NextSingle() * 9f - 4.5f, 0f);
            var r = obj.AddComponent<SpriteRenderer>();
            var sheet = sheets[i % sheets.Length];
            r.Sprite = new Sprite(sheet, new Rect(i % 4 * 16, 0, 16, 16), new Wordvale.Engine.Mathematics.Vector2(0.5f, 0.5f));
            r.SortingOrder = random.Next(0, 10);
            r.FlipX = i % 2 == 0;
        }
        string[] words = ["apple", "사과", "banana", "바나나", "school", "학교", "friend", "친구"];
        _engine.Services.Set<ITextMeasurer>(new FontTextMeasurer(_text));
        if (InterfaceLabels)
        {
            var canvas = SceneObject.CreateUI("canvas").AddComponent<Canvas>();
            for (var i = 0; i < Labels; i++)
            {
                var label = SceneObject.CreateUI("label" + i, canvas.Transform);
                label.RectTransform!.SetLayout(Wordvale.Engine.Mathematics.Vector2.Zero, Wordvale.Engine.Mathematics.Vector2.Zero, Wordvale.Engine.Mathematics.Vector2.Zero,
                    new Wordvale.Engine.Mathematics.Vector2(160, 30), new Wordvale.Engine.Mathematics.Vector2(i % 8 * 160, i / 8 * 28));
                var text = label.AddComponent<UiText>();
                text.Value = words[i % words.Length] + " " + i;
                text.FontSize = 20;
            }
        }
        for (var i = 0; i < (InterfaceLabels ? 0 : Labels); i++)
        {
            var obj = new SceneObject("t" + i);
            obj.Transform.Position = new EngineVector3(random.NextSingle() * 16f - 8f, random.NextSingle() * 8f - 4f, 0f);
            var t = obj.AddComponent<WorldText>();
            t.Text = words[i % words.Length];
            t.Size = 0.5f;
            t.SortingLayer = "Foreground";
            t.OutlineWidth = i % 4 == 0 ? 0.04f : 0f;
        }
        // Warm up: glyphs rasterised, textures uploaded, lists grown.
        for (var i = 0; i < 5; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        _engine.Step(1 / 60.0);
        _renderer.Draw(_engine);
    }

    /// <summary>The host's own work: the same frame with the batches built but not handed to the driver.</summary>
    [Benchmark]
    public void FrameWithoutDriver()
    {
        _renderer.SubmitToDevice = false;
        try
        {
            Frame();
        }
        finally
        {
            _renderer.SubmitToDevice = true;
        }
    }

    /// <summary>The engine's share: the frame's steps and the sorted draw lists.</summary>
    [Benchmark]
    public void StepOnly() => _engine.Step(1 / 60.0);

    /// <summary>The drawing's share, the lists left as they are.</summary>
    [Benchmark]
    public void DrawOnly() => _renderer.Draw(_engine);

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _text.Dispose();
        _window.Dispose();
    }
}
