using BenchmarkDotNet.Attributes;
using Wordvale.Engine;
using Wordvale.Kit;

namespace Wordvale.Bench.Kit;

/// <summary>
/// One frame of the sandbox scene file with its art (one fixed step of physics and kit, then the
/// per-frame steps: animations, parallax, touch controls) with many patrolling slimes and the player
/// running back and forth. The added slimes patrol a long floor beside the sandbox, two tiles apart
/// whatever their number, so a larger crowd is a longer level and not a denser one: the per-enemy
/// cost must stay flat.
/// </summary>
[MemoryDiagnoser]
public class SandboxFrameBench
{
    private const float Spacing = 2f;
    private const float FloorStart = 80f;

    private HeadlessHost _host = null!;
    private int _frame;

    [Params(50, 200, 800)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _host = new HeadlessHost(ContentRoot(), frameSeconds: 0.02f);
        _host.Engine.Resources.Types.RegisterAssembly(typeof(LevelManager).Assembly);
        _host.LoadScene("Levels/Sandbox");
        var manager = _host.Engine.FindObjectOfType<LevelManager>()!;
        manager.PauseWithButton = false;
        AddSlimes(manager, Enemies - 3);
        _host.Engine.Step(0.02);
        // Steady frames: the player is touched again and again but never dies, so no respawn starts.
        manager.FirstPlayer!.Health!.Invulnerable = true;
        // Past the start-up allocations: first steps, pools and caches.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    // The level's three slimes stay where the player meets them; the rest walk a walled floor of
    // their own, half of them starting left, so they cross one another all the time.
    private void AddSlimes(LevelManager manager, int count)
    {
        var length = count * Spacing + 2f;
        Block("BenchFloor", FloorStart, 1f, FloorStart + length, 2f);
        Block("BenchWallLeft", FloorStart - 1f, 1f, FloorStart, 4f);
        Block("BenchWallRight", FloorStart + length, 1f, FloorStart + length + 1f, 4f);
        var enemies = manager.Transform.Find("Enemies")!;
        var slime = _host.Engine.Resources.Load<Template>("Levels/Slime")!;
        for (var i = 0; i < count; i++)
        {
            var x = FloorStart + 1.5f + i * Spacing;
            var o = slime.Instantiate(new Vector3(x, 2f, 0f), Quaternion.Identity, enemies);
            o.GetComponent<PatrolBrain>()!.StartDirection = i % 2 == 0 ? 1f : -1f;
        }
    }

    private static void Block(string name, float x0, float y0, float x1, float y1)
    {
        var o = new SceneObject(name) { Layer = KitLayers.Ground };
        o.Transform.Position = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(x1 - x0, y1 - y0);
    }

    internal static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Wordvale.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("No repository root above the benchmark.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepFrame() => Frame();

    private void Frame()
    {
        // Run right for two seconds, then left, so the player meets enemies, walls and the pit edge.
        var feed = _host.Input.Feed;
        if (_frame % 200 == 0)
        {
            feed.KeyUp(Key.Left);
            feed.KeyDown(Key.Right);
        }
        else if (_frame % 200 == 100)
        {
            feed.KeyUp(Key.Right);
            feed.KeyDown(Key.Left);
        }
        _frame++;
        _host.Engine.Step(0.02);
    }
}
