/*
 * Pins down the list of slots that make up a frame: which ones the engine declares, where a new
 * one lands beside its anchor, and that a step follows the list. The list is static and shared by
 * the whole process, so slots declared by one test are still there for the next. The tests allow
 * for this by filtering out their own slots or by declaring them again, which adds nothing, as
 * static fields are initialised once.
 */
namespace Wordvale.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    /// <summary>Slots a layer above would declare, here to show how declarations land.</summary>
    [FrameSlots]
    private static class TestSlots
    {
        public static readonly FrameSlot AfterPhysics = FrameSlot.Declare("TestAfterPhysics", SlotPlace.After, FrameSlot.Physics, "test", "test");
        public static readonly FrameSlot BeforeFixed = FrameSlot.Declare("TestBeforeFixed", SlotPlace.Before, FrameSlot.FixedBehaviours, "test", "test");
        /// <summary>
        /// Its anchor is the field two lines up. Static fields are initialised from top to bottom,
        /// so moving this line above that one would pass null.
        /// </summary>
        public static readonly FrameSlot AfterThat = FrameSlot.Declare("TestAfterThat", SlotPlace.After, AfterPhysics, "test", "test");
    }

    private static IEnumerable<string> Rows(IEnumerable<FrameSlot> slots) => slots.Select(s => $"{s.Phase}: {s.Name}");

    /// <summary>
    /// The list is filtered to slots that have a public field of the same name on FrameSlot, so
    /// those of other assemblies do not upset it. The last check looks at the unfiltered list.
    /// </summary>
    [Fact]
    public void The_engine_declares_only_its_generic_slots_in_this_order()
    {
        // A change here changes every frame of the game: make it on purpose, with docs/engine.md.
        Assert.Equal(
            [
                "Input: InputActions",
                "FixedStep: FixedBehaviours", "FixedStep: Physics",
                "Update: Updates", "Update: Routines", "Update: Async", "Update: Tweens", "Update: LateUpdates",
                "Render: RenderLists", "Render: UserInterface", "Render: AudioMix",
                "End: Destroys",
            ],
            Rows(FrameOrder.Slots.Where(s => s.FilledBy != "test" && typeof(FrameSlot).GetField(s.Name) is not null)));
        Assert.DoesNotContain(FrameOrder.Slots, s => s.Name.StartsWith("Kit", StringComparison.Ordinal));
    }

    [Fact]
    public void Declared_slots_sit_beside_their_anchor_in_its_phase_and_each_side_takes_one()
    {
        FrameOrder.DeclareFrom(typeof(FrameOrderTests).Assembly);
        var rows = Rows(FrameOrder.Slots).ToList();
        Assert.Equal(
            ["FixedStep: TestBeforeFixed", "FixedStep: FixedBehaviours", "FixedStep: Physics", "FixedStep: TestAfterPhysics", "FixedStep: TestAfterThat", "Update: Updates"],
            rows.SkipWhile(r => r != "FixedStep: TestBeforeFixed").Take(6));

        // The place after Physics is held by TestAfterPhysics, and the message must name that slot
        // as the anchor to use instead.
        var taken = Assert.Throws<InvalidOperationException>(() => FrameSlot.Declare("TestSecond", SlotPlace.After, FrameSlot.Physics, "test", "test"));
        Assert.Contains("declare it relative to 'TestAfterPhysics'", taken.Message);
        // A name already declared is refused too, even beside another anchor.
        Assert.Throws<InvalidOperationException>(() => FrameSlot.Declare("TestAfterThat", SlotPlace.Before, FrameSlot.Destroys, "test", "test"));
        Assert.Equal(rows, Rows(FrameOrder.Slots));
    }

    [Fact]
    public void A_frame_runs_every_slot_in_declared_order_whatever_order_systems_were_plugged_in()
    {
        var engine = new GameEngine();
        FrameOrder.DeclareFrom(typeof(FrameOrderTests).Assembly);
        var journal = new List<FrameSlot>();
        // Plugging in backwards means a journal in list order can only come from the slots
        // themselves.
        foreach (var slot in FrameOrder.Slots.Reverse())
        {
            engine.AddSystem(slot, () => journal.Add(slot));
        }

        // With two fixed steps the FixedStep slots would be noted twice, and with none they would
        // be missing.
        engine.Step(0.03); // one fixed step

        Assert.Equal(FrameOrder.Slots, journal);
    }

    [Fact]
    public void The_engine_fills_its_own_slots_and_layers_fill_theirs_when_made()
    {
        var engine = new GameEngine();
        FrameSlot[] own = [FrameSlot.FixedBehaviours, FrameSlot.Updates, FrameSlot.Routines, FrameSlot.Async, FrameSlot.LateUpdates, FrameSlot.Destroys];
        Assert.All(FrameOrder.Slots, s => Assert.Equal(own.Contains(s) ? 1 : 0, engine.SystemCount(s)));

        // Called for its side effect: making the world or the tween system for an engine fills its
        // slot, which was empty in the check above.
        PhysicsWorld2D.Of(engine);
        TweenSystem.Of(engine);

        Assert.Equal(1, engine.SystemCount(FrameSlot.Physics));
        Assert.Equal(1, engine.SystemCount(FrameSlot.Tweens));
    }
}
