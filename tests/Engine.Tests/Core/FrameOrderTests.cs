namespace Wordvale.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    [Fact]
    public void The_declared_frame_is_this_table()
    {
        // A change here changes every frame of the game: make it on purpose, with docs/engine.md.
        Assert.Equal(
            [
                "Input: InputActions", "Input: KitInput", "Input: KitPause",
                "FixedStep: FixedBehaviours", "FixedStep: Physics", "FixedStep: KitInputClear",
                "Update: Updates", "Update: Routines", "Update: Async", "Update: Tweens", "Update: LateUpdates",
                "Render: RenderLists", "Render: UserInterface", "Render: AudioMix",
                "End: Destroys",
            ],
            FrameOrder.Slots.Select(s => $"{FrameOrder.PhaseOf(s)}: {s}"));
    }

    [Fact]
    public void A_frame_runs_every_slot_in_declared_order_whatever_order_systems_were_plugged_in()
    {
        var engine = new GameEngine();
        var journal = new List<FrameSlot>();
        foreach (var slot in FrameOrder.Slots.Reverse())
        {
            engine.AddSystem(slot, () => journal.Add(slot));
        }

        engine.Step(0.03); // one fixed step

        Assert.Equal(FrameOrder.Slots, journal);
    }

    [Fact]
    public void The_engine_fills_its_own_slots_and_layers_fill_theirs_when_made()
    {
        var engine = new GameEngine();
        FrameSlot[] own = [FrameSlot.FixedBehaviours, FrameSlot.Updates, FrameSlot.Routines, FrameSlot.Async, FrameSlot.LateUpdates, FrameSlot.Destroys];
        Assert.All(FrameOrder.Slots, s => Assert.Equal(own.Contains(s) ? 1 : 0, engine.SystemCount(s)));

        PhysicsWorld2D.Of(engine);
        TweenSystem.Of(engine);

        Assert.Equal(1, engine.SystemCount(FrameSlot.Physics));
        Assert.Equal(1, engine.SystemCount(FrameSlot.Tweens));
    }
}
