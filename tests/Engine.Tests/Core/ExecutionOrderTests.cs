/*
 * Checks the order in which behaviours run within each pass of a frame. The nested behaviours note
 * their type and pass in a static journal, which outlives a test instance, so the constructor
 * clears it. A first step is run and its notes dropped, then one whole step is compared.
 */
namespace Wordvale.Engine.Tests.Core;

public sealed class ExecutionOrderTests : IDisposable
{
    private static readonly List<string> Journal = [];
    private readonly HeadlessHost _host = new(frameSeconds: 0.02f);

    public ExecutionOrderTests() => Journal.Clear();

    public void Dispose() => _host.Dispose();

    private class Noter : Behaviour
    {
        private void Note(string pass) => Journal.Add($"{GetType().Name}.{pass}");

        protected override void OnFixedStep() => Note("Fixed");

        protected override void OnUpdate() => Note("Update");

        protected override void OnLateUpdate() => Note("Late");
    }

    private sealed class Rider : Noter;

    [ExecutionOrder(ExecutionOrderAttribute.Platforms)]
    private class Platform : Noter;

    // Inherits its base's order.
    private sealed class FastPlatform : Platform;

    [ExecutionOrder(50)]
    private sealed class Camera : Noter;

    [Fact]
    public void Each_pass_runs_lower_orders_first_and_enable_order_within_one()
    {
        var obj = new SceneObject("o");
        obj.AddComponent<Camera>();
        obj.AddComponent<Rider>();
        obj.AddComponent<Platform>();
        obj.AddComponent<FastPlatform>();
        _host.Step();
        Journal.Clear();

        _host.Step();

        // The two platforms share an order, so they keep the order they were added in. Rider has
        // none declared and falls between them and Camera's 50, though Camera was added first.
        string[] order = ["Platform", "FastPlatform", "Rider", "Camera"];
        Assert.Equal(
            [.. order.Select(n => n + ".Fixed"), .. order.Select(n => n + ".Update"), .. order.Select(n => n + ".Late")],
            Journal);
    }
}
