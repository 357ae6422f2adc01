/*
 * Checks that a settled UI of 500 rectangles under a resting pointer runs thirty more steps
 * without allocating on this thread or changing its number of draw commands.
 */
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tests.UI;

public sealed class SteadyUiFrameTests
{
    [Fact]
    public void A_steady_frame_lays_out_and_lists_the_ui_without_allocating()
    {
        using var ui = new UiFixture();
        UiSceneBuilder.Build(ui.Canvas, 500);
        var hover = new UiInput { PointerPosition = new Vector2(100, 600), HasPointer = true };
        ui.Events.InputSource = () => hover;
        // Warm-up steps let first-time work allocate before counting starts.
        ui.Host.Step(5);
        var commands = ui.Ui.DrawList.Count;
        Assert.True(commands > 400, $"only {commands} commands");

        var before = GC.GetAllocatedBytesForCurrentThread();
        ui.Host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(commands, ui.Ui.DrawList.Count);
    }
}
