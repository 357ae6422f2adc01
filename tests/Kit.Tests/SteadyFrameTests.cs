/*
 * Steps a crowded level 300 times to get past one-time allocations, then requires 120 further
 * steps to allocate no managed bytes on the calling thread.
 */
namespace Wordvale.Kit.Tests;

public sealed class SteadyFrameTests : KitFixture
{
    [Fact]
    public void A_running_level_allocates_nothing_per_frame()
    {
        var level = SandboxLevel.Build(Host.Engine, enemies: 20, pauseWithButton: false);
        Host.Step(2);
        level.Manager.FirstPlayer!.Health!.Invulnerable = true;
        Hold(Key.Right);
        Host.Step(300);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
