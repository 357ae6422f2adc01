/*
 * Checks that a routine yielding a value the engine cannot wait for is stopped and marked as
 * faulted. The test starts the routine on a component, steps the headless host, then reads the
 * routine's state and the captured log.
 */
using System.Collections;

namespace Wordvale.Engine.Tests.Routines;

[Collection(EngineLogCollection.Name)]
public sealed class UnknownYieldTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private sealed class Owner : Behaviour;

    /// <summary>
    /// Neither a number nor a numeric string counts as a wait in seconds; both must fault the
    /// routine.
    /// </summary>
    [Theory]
    [InlineData(2.5f)]
    [InlineData("0.5")]
    public void A_yield_the_engine_cannot_wait_for_ends_the_routine_with_one_error_naming_its_owner(object yielded)
    {
        var after = false;
        IEnumerator Body()
        {
            yield return yielded;
            after = true;
        }
        var routine = new SceneObject("Level").AddComponent<Owner>().StartRoutine(Body());

        _host.Step(5);

        Assert.False(routine.IsRunning);
        Assert.True(routine.Faulted);
        Assert.False(after);
        var error = Assert.Single(_log.Errors);
        Assert.Contains("Owner on 'Level'", error, StringComparison.Ordinal);
        Assert.Contains($"yielded a {yielded.GetType().Name}", error, StringComparison.Ordinal);
    }
}
