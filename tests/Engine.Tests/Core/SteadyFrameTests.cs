/*
 * Measures managed allocation on the test thread while a headless host steps 200 parent and child
 * pairs, each child moving, rotating and reading its world position.
 */
namespace Wordvale.Engine.Tests.Core;

public sealed class SteadyFrameTests
{
    private sealed class Mover : Behaviour
    {
        protected override void OnFixedStep() => Transform.LocalPosition += new Vector3(0.01f, 0, 0);

        protected override void OnUpdate() => Transform.LocalRotation = Quaternion.Euler(0, 0, (float)Time.Time);

        protected override void OnLateUpdate() => _ = Transform.Position;
    }

    [Fact]
    public void A_steady_frame_allocates_nothing_in_the_engine()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 200; i++)
        {
            var parent = new SceneObject("p");
            SceneObject.Create("c", parent.Transform).AddComponent<Mover>();
        }
        // Warm-up frames run before the baseline is read, so what start steps and first calls
        // allocate is not counted.
        host.Step(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
