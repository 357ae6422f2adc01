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
        ui.Host.Step(5);
        var commands = ui.Ui.DrawList.Count;
        Assert.True(commands > 400, $"only {commands} commands");

        // A frame that allocates does so in every window; a one-off (the runtime swapping in a
        // recompiled method while a busy machine finishes it late) shows in one window only.
        var least = long.MaxValue;
        for (var window = 0; window < 3 && least > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            ui.Host.Step(30);
            least = System.Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        Assert.Equal(commands, ui.Ui.DrawList.Count);
    }
}
