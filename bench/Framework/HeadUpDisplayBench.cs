using BenchmarkDotNet.Attributes;
using Velnix;
using Wordvale.Engine;
using Wordvale.Engine.UI;

namespace Wordvale.Bench.Framework;

/// <summary>
/// One frame of 200 head-up displays following moving targets: half on the screen canvas, half
/// in the world on a canvas that fades them by distance. The targets move every frame, so every
/// display is placed anew. The goal is under 0.2 ms a frame and an empty allocated column.
/// </summary>
[MemoryDiagnoser]
public class HeadUpDisplayBench
{
    private const float Frame = 1f / 60f;
    private HeadlessHost _host = null!;
    private readonly List<Transform> _targets = [];
    private float _phase;

    [Params(200)]
    public int Displays { get; set; }

    /// <summary>Frame: the whole engine frame with the displays and their interface pass; Bare: the same scene without displays, to subtract.</summary>
    [Params("Frame", "Bare")]
    public string Scene { get; set; } = "Frame";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _host = new HeadlessHost(frameSeconds: Frame);
        var engine = _host.Engine;
        engine.Resources.Types.RegisterAssembly(typeof(VHeadUpDisplay).Assembly);
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.AddComponent<Camera>();
        var ui = SceneObject.CreateUI("Ui");
        ui.AddComponent<Canvas>();
        var manager = ui.AddComponent<VHeadUpDisplayManager>();
        var fading = engine.Resources.ParseTemplate("""
            { "name": "Fading", "rect": {}, "components": [ { "type": "Canvas" },
              { "type": "VHeadUpDisplayCanvas", "_hudType": "World3D", "_canvas": { "ref": "." }, "_fadeDistance": 9 } ] }
            """, "Bench/fading.template").Instantiate(engine).GetComponent<VHeadUpDisplayCanvas>()!;
        fading.Camera = Camera.Main;
        for (var i = 0; i < Displays; i++)
        {
            var target = new SceneObject("Target " + i).Transform;
            _targets.Add(target);
            if (Scene == "Bare")
            {
                continue;
            }
            var canvas = i % 2 == 0 ? manager.DefaultHudCanvas! : fading;
            var hud = SceneObject.CreateUI("Hud " + i, canvas.Transform).AddComponent<VHeadUpDisplay>();
            SceneObject.CreateUI("Plate", hud.Transform).AddComponent<Image>();
            hud.Initialize(canvas, target);
            canvas.AddHud(hud);
        }
        for (var i = 0; i < 10; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step()
    {
        _phase += Frame;
        for (var i = 0; i < _targets.Count; i++)
        {
            var a = _phase + i * 0.1f;
            _targets[i].Position = new Vector3(MathF.Cos(a) * (2f + i % 5), MathF.Sin(a) * 3f, 0f);
        }
        _host.Step();
    }
}
