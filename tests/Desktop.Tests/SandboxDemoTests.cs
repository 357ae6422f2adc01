using Wordvale.Kit;

namespace Wordvale.Desktop.Tests;

/// <summary>The self-playing sandbox, headless, as the host opens it: a lap is start to flag.</summary>
public sealed class SandboxDemoTests : IDisposable
{
    private readonly HeadlessHost _host = new(GameScene.ContentRoot(), frameSeconds: 1f / 60f);

    public SandboxDemoTests() => _host.Engine.Resources.Types.RegisterAssembly(typeof(Character).Assembly);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void It_jumps_the_pit_reaches_the_flag_and_starts_again_lap_after_lap_allocating_nothing()
    {
        Assert.True(SceneCatalog.TryOpen(_host.Engine, "SandboxDemo"));
        var pilot = _host.Engine.FindObjectOfType<SandboxAutopilot>()!;
        var manager = _host.Engine.FindObjectOfType<LevelManager>()!;
        _host.Step();
        var player = manager.FirstPlayer!;
        var died = false;
        var highest = float.MinValue;

        var frames = Until(() => pilot.Laps == 1, () =>
        {
            died |= player.IsDead;
            var p = player.Transform.Position;
            if (p.x is > 19f and < 23f)
            {
                highest = MathF.Max(highest, p.y);
            }
        });

        Assert.False(died);
        Assert.True(highest > 3.5f, $"it jumps over the pit (highest {highest})");
        Assert.True(manager.Checkpoints[0].IsReached);
        Assert.InRange(frames, 60, 20 * 60);

        // Back at the start, and on to the flag again: from here each frame allocates nothing. The
        // headless host's record of the sounds played is emptied as it goes, as it grows by design.
        Until(() => player.Transform.Position.x < 10f);
        Func<bool> secondLap = () => pilot.Laps == 2;
        Action forgetSounds = _host.AudioRecorder.Clear;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Until(secondLap, forgetSounds);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(player.IsDead);
    }

    private int Until(Func<bool> done, Action? each = null)
    {
        for (var i = 0; i < 60 * 60; i++)
        {
            if (done())
            {
                return i;
            }
            _host.Step();
            each?.Invoke();
        }
        Assert.Fail("The autopilot did not get there within a minute of play.");
        return 0;
    }
}
