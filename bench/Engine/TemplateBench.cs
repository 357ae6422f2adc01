using System.Text;
using BenchmarkDotNet.Attributes;
using Wordvale.Engine;

namespace Wordvale.Bench.Engine;

/// <summary>
/// Instantiating a compiled 20-object template (components with numbers, vectors, colours,
/// settings objects, lists and references) and destroying it again; the goal is at least
/// 20,000 instances a second after the first load. Each instance is followed by a frame, as in
/// a game: without frames the engine's queue of behaviours waiting for their start step only grows.
/// </summary>
[MemoryDiagnoser]
public class TemplateBench
{
    private GameEngine _engine = null!;
    private Template _template = null!;
    private string _json = "";

    public sealed class NMove
    {
        public float Speed = 1f;
        public float Accel = 10f;
    }

    public sealed class Mover : Behaviour
    {
        public float Speed;
        public Vector3 Direction;
        public NMove Setting = new();
        public Transform? Target;

        protected override void OnEnable() => Speed += 0f;
    }

    public sealed class Label : Behaviour
    {
        public string Text = "";
        public Color Tint = Color.White;
        public List<int> Values = [];
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _engine = new GameEngine();
        _engine.Resources.Types.Register<Mover>();
        _engine.Resources.Types.Register<Label>();
        _json = BuildJson();
        _template = _engine.Resources.ParseTemplate(_json, "Bench/Twenty.template");
        if (_template.ObjectCount != 20)
        {
            throw new InvalidOperationException($"The bench template has {_template.ObjectCount} objects, not 20.");
        }
    }

    /// <summary>A root, three groups of five items and a shadow: 20 objects, nearly all with one or two components.</summary>
    private static string BuildJson()
    {
        var json = new StringBuilder("""{ "name": "Enemy", "components": [ { "type": "Mover", "Speed": 2, "Target": { "ref": "Group1/Item3" } } ], "children": [""");
        for (var g = 0; g < 3; g++)
        {
            json.Append(g > 0 ? "," : "").Append($$"""{ "name": "Group{{g}}", "position": [{{g}}, 0], "components": [ { "type": "Label", "Text": "g{{g}}" } ], "children": [""");
            for (var i = 0; i < 5; i++)
            {
                json.Append(i > 0 ? "," : "").Append($$"""
                    { "name": "Item{{i}}", "position": [0, {{i}}], "components": [
                      { "type": "Mover", "Speed": {{i}}, "Direction": [1, 0, 0], "Setting": { "Accel": 3 }, "Target": { "ref": "Group{{g}}" } },
                      { "type": "Label", "Text": "word{{i}}", "Tint": "#336699", "Values": [1, 2, 3] } ] }
                    """);
            }
            json.Append("]}");
        }
        json.Append(""", { "name": "Shadow" } ]}""");
        return json.ToString();
    }

    [Benchmark]
    public void InstantiateAndDestroy()
    {
        var root = _template.Instantiate(_engine, new Vector3(1, 2, 0), Quaternion.Identity);
        _engine.DestroyImmediate(root);
        _engine.Step(1 / 60.0);
    }

    /// <summary>An empty frame alone, to subtract from the figure above.</summary>
    [Benchmark]
    public void EmptyFrame() => _engine.Step(1 / 60.0);

    [Benchmark]
    public Template ParseAndCompile() => _engine.Resources.ParseTemplate(_json, "Bench/Twenty.template");
}
