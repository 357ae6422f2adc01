namespace Wordvale.Kit.Tests;

public sealed class SteadyFrameTests : IDisposable
{
    private readonly HeadlessHost _host = SandboxContent.Host(fixedStep: 0.02f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_sandbox_with_its_art_allocates_nothing_per_frame()
    {
        var manager = SandboxContent.Load(_host, extraSlimes: 17);
        _host.Step(2);
        manager.FirstPlayer!.Health!.Invulnerable = true;
        _host.Input.Feed.KeyDown(Key.Right);
        _host.Step(300);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
