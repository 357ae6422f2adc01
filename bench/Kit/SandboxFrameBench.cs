using BenchmarkDotNet.Attributes;
using Wordvale.Engine;
using Wordvale.Kit;

namespace Wordvale.Bench.Kit;

/// <summary>
/// One frame of the sandbox scene file with its art (one fixed step of physics and kit, then the
/// per-frame steps: animations, parallax, touch controls) with many patrolling slimes and the player
/// running back and forth.
/// </summary>
[MemoryDiagnoser]
public class SandboxFrameBench
{
    private HeadlessHost _host = null!;
    private int _frame;

    [Params(50)]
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

    // The level's three slimes and more along its ground and ledge, clear of the pit, block and lift.
    private void AddSlimes(LevelManager manager, int count)
    {
        float[] spots = [6f, 17f, 28f, 55f, 60f, 10f, 44f, 48f, 26.5f, 15f];
        var enemies = manager.Transform.Find("Enemies")!;
        var slime = _host.Engine.Resources.Load<Template>("Levels/Slime")!;
        for (var i = 0; i < count; i++)
        {
            var x = spots[i % spots.Length] + i / spots.Length * 0.37f;
            var y = x is >= 40f and <= 51f ? 7f : 2f;
            slime.Instantiate(new Vector3(x, y, 0f), Quaternion.Identity, enemies);
        }
    }

    private static string ContentRoot()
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
