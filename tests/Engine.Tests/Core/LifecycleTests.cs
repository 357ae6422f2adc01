/*
 * Drives a headless engine frame by frame and compares the lifecycle steps it triggers with exact
 * expected sequences. In LifecycleTests, probes attached through AddProbe write into one shared
 * journal; a test then steps the host and calls Take, which empties the journal so that the next
 * assertion sees only newer steps. LifecycleErrorTests and SceneTeardownTests build their own host
 * inside the test, next to a log capture, to check what is logged when a step throws or when a
 * closing scene gains objects.
 */
namespace Wordvale.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// With 0.02 s frames and the 0.02 s fixed step, each plain Step runs exactly one fixed step,
    /// so "Fixed" appears once per frame in the expected lists.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.02f);
    /// <summary>
    /// Shared by the probes of a test, so the order between different objects shows as well as the
    /// order within one.
    /// </summary>
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Hands the journal over through Probe.NextJournal because AddComponent on an active object
    /// runs Create and Enable before it returns; assigning Journal afterwards would lose both. The
    /// finally resets it even on a throw, so a probe made without this helper on the same thread
    /// gets a list of its own.
    /// </summary>
    private Probe AddProbe(SceneObject obj)
    {
        Probe.NextJournal = _journal;
        try
        {
            return obj.AddComponent<Probe>();
        }
        finally
        {
            Probe.NextJournal = null;
        }
    }

    /// <summary>
    /// Returns the steps since the last call and empties the journal. The copy must come before
    /// Clear, since returning the field itself would hand back a list that has just been emptied.
    /// </summary>
    private List<string> Take()
    {
        var copy = _journal.ToList();
        _journal.Clear();
        return copy;
    }

    [Fact]
    public void Adding_to_an_active_object_creates_and_enables_inside_the_call_then_starts_before_the_first_steps()
    {
        var obj = new SceneObject("a");
        var probe = AddProbe(obj);
        Assert.Equal(["a:Create", "a:Enable"], Take());

        _host.Step();
        Assert.Equal(["a:Start", "a:Fixed", "a:Update", "a:Late"], Take());

        // Start belongs to the first frame only; from the second frame on just the three recurring
        // steps remain.
        _host.Step();
        Assert.Equal(["a:Fixed", "a:Update", "a:Late"], Take());
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Placing_a_built_tree_runs_creation_and_enable_of_its_active_objects_only()
    {
        // A detached tree runs no steps while it is built, which the empty journal before Place
        // confirms even though four probes were added.
        var root = _host.Engine.CreateDetached("root");
        var child = SceneObject.Create("child", root.Transform);
        var hidden = SceneObject.Create("hidden", root.Transform);
        var underHidden = SceneObject.Create("under", hidden.Transform);
        foreach (var o in new[] { root, child, hidden, underHidden })
        {
            AddProbe(o);
        }
        // Switched off before Place, so this object and the one below it are passed over when the
        // rest comes alive.
        hidden.SetActive(false);
        Assert.Empty(Take());

        _host.Engine.Place(root, parent: null);
        // Each object finishes Create and Enable before its child begins; creation is not a
        // separate pass over the whole tree.
        Assert.Equal(["root:Create", "root:Enable", "child:Create", "child:Enable"], Take());

        // The first activation makes up for the Create that placement skipped, for the whole
        // subtree and inside the call.
        hidden.SetActive(true);
        Assert.Equal(["hidden:Create", "hidden:Enable", "under:Create", "under:Enable"], Take());
    }

    /// <summary>
    /// Compares three routes to OnCreate: inside AddComponent on an active object, through a later
    /// SetActive, and through Place. Only the first reports true, as the other two create the
    /// behaviour after AddComponent has returned.
    /// </summary>
    [Fact]
    public void Only_a_behaviour_added_to_an_active_object_is_created_while_its_object_may_still_be_built()
    {
        var live = new SceneObject("live").AddComponent<Marker>();
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        var later = inactive.AddComponent<Marker>();
        var tree = _host.Engine.CreateDetached("tree");
        var placed = tree.AddComponent<Marker>();

        inactive.SetActive(true);
        _host.Engine.Place(tree, parent: null);

        Assert.Equal([true, false, false], new[] { live, later, placed }.Select(m => m.AddedToActiveObjectAtCreation));
    }

    private sealed class Marker : Behaviour
    {
        public bool AddedToActiveObjectAtCreation { get; private set; }

        /// <summary>
        /// WasAddedToActiveObject is read during OnCreate, the moment the test is about, and kept
        /// for the assertion.
        /// </summary>
        protected override void OnCreate() => AddedToActiveObjectAtCreation = WasAddedToActiveObject;
    }

    [Fact]
    public void Deactivation_disables_the_subtree_inside_the_call_and_reactivation_only_enables()
    {
        var parent = new SceneObject("p");
        var child = SceneObject.Create("c", parent.Transform);
        AddProbe(parent);
        AddProbe(child);
        _host.Step();
        Take();

        parent.SetActive(false);
        Assert.Equal(["p:Disable", "c:Disable"], Take());
        // The child keeps its own flag; only its state in the hierarchy follows the parent. That
        // is how reactivating the parent brings it back.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        _host.Step();
        Assert.Empty(Take());

        parent.SetActive(true);
        // No Create and no Start here or in the next frame: both ran before the deactivation and
        // happen once per behaviour.
        Assert.Equal(["p:Enable", "c:Enable"], Take());
        _host.Step();
        // Each phase visits both objects before the next phase begins, so "c:Fixed" comes ahead of
        // "p:Update".
        Assert.Equal(["p:Fixed", "c:Fixed", "p:Update", "c:Update", "p:Late", "c:Late"], Take());
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_neither_enabled_nor_started_until_enabled()
    {
        var obj = _host.Engine.CreateDetached("a");
        var probe = AddProbe(obj);
        // Has to be set while the object is detached; on an active object AddComponent would
        // already have run Enable.
        probe.Enabled = false;
        _host.Engine.Place(obj, null);
        Assert.Equal(["a:Create"], Take());

        _host.Step();
        Assert.Empty(Take());

        probe.Enabled = true;
        Assert.Equal(["a:Enable"], Take());
        // Start was held back through the earlier frame and comes in the first frame after
        // enabling, still ahead of the fixed step.
        _host.Step();
        Assert.Equal(["a:Start", "a:Fixed", "a:Update", "a:Late"], Take());

        probe.Enabled = false;
        // Setting the same value again is no change, so a single Disable is recorded.
        probe.Enabled = false;
        Assert.Equal(["a:Disable"], Take());
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_then_disables_and_destroys()
    {
        var parent = new SceneObject("p");
        var child = SceneObject.Create("c", parent.Transform);
        var probe = AddProbe(parent);
        AddProbe(child);
        _host.Step();
        Take();

        // Destroyed from inside a step: the rest of the frame still sees it alive.
        probe.OnUpdateAction = p => SceneObject.Destroy(p.SceneObject);
        _host.Step();
        // The child still gets Update and both get Late after the Destroy call. At the end of the
        // frame the whole subtree is disabled first and destroyed second, parent before child in
        // both passes.
        Assert.Equal(["p:Fixed", "c:Fixed", "p:Update", "c:Update", "p:Late", "c:Late", "p:Disable", "c:Disable", "p:Destroy", "c:Destroy"], Take());

        // The variables still hold references; the engine's own equality reports a destroyed
        // object as null, which is why probe.IsAlive can still be read below.
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.False(probe.IsAlive);
        Assert.False((bool)probe);
        Assert.Empty(_host.Engine.Scenes.Active.RootObjects);

        _host.Step();
        Assert.Empty(Take());
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_and_an_object_never_activated_gets_no_destroy_step()
    {
        var obj = new SceneObject("a");
        var probe = AddProbe(obj);
        var other = obj.AddComponent<QuietProbe>();
        _host.Step();
        Take();

        // Removal is queued like Destroy: the probe stays alive and runs one more full frame
        // before its Disable and Destroy.
        obj.RemoveComponent(probe);
        Assert.True(probe.IsAlive);
        _host.Step();
        Assert.Equal(["a:Fixed", "a:Update", "a:Late", "a:Disable", "a:Destroy"], Take());
        Assert.Null(obj.GetComponent<Probe>());
        Assert.Same(other, obj.GetComponent<QuietProbe>());
        Assert.True(obj.IsAlive);

        // Never placed, so its Create never ran, and a behaviour that was not created gets no
        // Destroy either.
        var never = _host.Engine.CreateDetached("never");
        AddProbe(never);
        _host.Engine.DestroyImmediate(never);
        Assert.Empty(Take());
        Assert.False(never.IsAlive);
    }

    [Fact]
    public void Delayed_destroys_wait_for_game_time_and_go_in_the_order_asked()
    {
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        AddProbe(first);
        AddProbe(second);
        _host.Step();
        SceneObject.Destroy(first, 0.1f);
        SceneObject.Destroy(second, 0.1f);
        // Ten frames of 0.02 s are 0.2 s of real time, twice the delay, but no game time at scale
        // 0, so nothing may be destroyed yet.
        _host.Engine.Time.TimeScale = 0f;
        _host.Step(10);
        Assert.True(first.IsAlive);
        Take();

        _host.Engine.Time.TimeScale = 1f;
        // Five frames of 0.02 s add up to just the 0.1 s asked for.
        _host.Step(5);

        // The filter drops the per-frame steps. Separate requests finish one object before
        // starting the next, unlike a subtree, where the disables come first.
        Assert.Equal(["first:Disable", "first:Destroy", "second:Disable", "second:Destroy"], Take().Where(e => e.EndsWith("Destroy") || e.EndsWith("Disable")));
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void Identity_of_a_destroyed_object_never_matches_a_new_one()
    {
        var first = new SceneObject("same");
        var table = new Dictionary<EngineObject, int> { [first] = 1 };
        SceneObject.Destroy(first);
        _host.Step();

        var second = new SceneObject("same");
        Assert.False(table.ContainsKey(second));
        // The destroyed key is still found, so its hash and its equality with itself must not
        // change on destruction, although it compares equal to null.
        Assert.True(table.ContainsKey(first));
        Assert.NotEqual(first.InstanceId, second.InstanceId);
        Assert.True(first == null);
        Assert.False(second == null);
    }

    [Fact]
    public void One_frame_runs_its_parts_in_the_documented_order()
    {
        var engine = _host.Engine;
        var obj = new SceneObject("a");
        var probe = AddProbe(obj);
        _host.Step();
        Take();

        // One system per slot, each writing its slot's name, so the journal shows where the slots
        // fall between the behaviour steps.
        var systems = new[] { FrameSlot.InputActions, FrameSlot.Physics, FrameSlot.Tweens, FrameSlot.RenderLists }
            .Select(slot => engine.AddSystem(slot, () => _journal.Add(slot.ToString())))
            .ToList();
        probe.OnUpdateAction = p =>
        {
            // Clears itself first so that the action runs once.
            p.OnUpdateAction = null;
            engine.RunOnMainThread(() => _journal.Add("posted"));
            SceneObject.Destroy(p.SceneObject);
        };

        // Two fixed steps in this frame.
        _host.Step(1, 0.04f);
        systems.ForEach(s => s.Dispose());

        // A 0.04 s frame holds two 0.02 s fixed steps, and Physics follows each of them rather
        // than the pair. Work posted during Update runs before Tweens in the same frame, and the
        // destruction requested there waits until after RenderLists.
        Assert.Equal(
            [
                "InputActions", "a:Fixed", "Physics", "a:Fixed", "Physics", "a:Update", "posted", "Tweens", "a:Late", "RenderLists", "a:Disable", "a:Destroy",
            ],
            Take());
    }

    [Fact]
    public void A_system_that_unplugs_itself_or_another_while_its_phase_runs_skips_no_other()
    {
        var engine = _host.Engine;
        // Declared ahead because the first callback refers to both. It runs only inside Step, when
        // both have been assigned.
        IDisposable? first = null, doomed = null;
        first = engine.AddSystem(FrameSlot.Tweens, () =>
        {
            _journal.Add("first");
            // Removes the entry now running and one further down the list, the two cases that
            // could make a loop over the systems miss a neighbour.
            first!.Dispose();
            doomed!.Dispose();
        });
        engine.AddSystem(FrameSlot.Tweens, () => _journal.Add("second"));
        doomed = engine.AddSystem(FrameSlot.Tweens, () => _journal.Add("doomed"));
        engine.AddSystem(FrameSlot.Tweens, () => _journal.Add("third"));

        _host.Step(2);

        // Frame one gives first, second, third; frame two gives second, third. "doomed" is absent
        // from both, so a disposal takes effect within the phase already running.
        Assert.Equal(["first", "second", "third", "second", "third"], Take());
    }

    [Fact]
    public void Routines_resume_after_the_steps_and_before_posted_work()
    {
        var engine = _host.Engine;
        var obj = new SceneObject("a");
        var probe = AddProbe(obj);
        probe.StartRoutine(EveryFrame());
        System.Collections.IEnumerator EveryFrame()
        {
            while (true)
            {
                // Waits for the next frame, so each pass of the loop writes one "routine" and
                // posts one piece of work.
                yield return null;
                _journal.Add("routine");
                engine.RunOnMainThread(() => _journal.Add("posted"));
            }
        }
        _host.Step();
        Take();

        _host.Step();

        // Work posted by the routine still runs in the same frame, before Late.
        Assert.Equal(["a:Fixed", "a:Update", "routine", "posted", "a:Late"], Take());
    }

    [Fact]
    public void Quit_runs_the_quit_step_then_destroys_everything()
    {
        var obj = new SceneObject("a");
        AddProbe(obj);
        _host.Step();
        Take();

        // Quit is checked through QuitRequested and Shutdown through IsQuitting; the journal is
        // read after both and pins the order over the pair.
        _host.Engine.Quit();
        Assert.True(_host.Engine.QuitRequested);
        _host.Engine.Shutdown();
        Assert.Equal(["a:Quit", "a:Disable", "a:Destroy"], Take());
        Assert.True(_host.Engine.IsQuitting);
    }

    [Fact]
    public void Objects_marked_persistent_survive_a_scene_change()
    {
        var keep = new SceneObject("keep");
        var child = SceneObject.Create("child", keep.Transform);
        var drop = new SceneObject("drop");
        AddProbe(drop);
        // Called on the child, yet the root "keep" becomes persistent and the pair survives
        // together.
        child.MarkPersistent();
        Take();

        _host.Engine.Scenes.ReplaceActive("Next");
        Assert.Equal(["drop:Disable", "drop:Destroy"], Take());
        Assert.True(keep.IsAlive);
        Assert.True(child.ActiveInHierarchy);
        Assert.True(_host.Engine.Scenes.IsPersistent(keep));
        Assert.False(drop.IsAlive);
        Assert.Equal("Next", _host.Engine.Scenes.Active.Name);
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, so their captured log entries do not
/// mix.
/// </summary>
[Collection(EngineLogCollection.Name)]
public sealed class LifecycleErrorTests
{
    private sealed class Thrower : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken step");
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected override void OnUpdate() => Updates++;
    }

    [Fact]
    public void An_exception_in_one_step_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var obj = new SceneObject("Broken");
        // Counters sit on both sides of the thrower: one shows that nothing before it is run
        // again, the other that nothing after it is skipped.
        var before = obj.AddComponent<Counter>();
        obj.AddComponent<Thrower>();
        var counter = obj.AddComponent<Counter>();

        host.Step(3);

        // Once a frame each: none skipped after the throw, none run twice before it.
        Assert.Equal(3, before.Updates);
        Assert.Equal(3, counter.Updates);
        var entries = log.Sink.Entries.Where(e => e.Severity == LogSeverity.Error).ToList();
        // One error per frame, so a behaviour that throws stays enabled and is called again in the
        // next frame.
        Assert.Equal(3, entries.Count);
        Assert.Equal("Thrower.OnUpdate on 'Broken' threw InvalidOperationException: broken step", entries[0].Message);
        Assert.Contains(nameof(Thrower), entries[0].Exception!.StackTrace);
    }
}

[Collection(EngineLogCollection.Name)]
public sealed class SceneTeardownTests
{
    /// <summary>
    /// Creates an object from OnDestroy, which puts it into the scene in the middle of the
    /// teardown.
    /// </summary>
    private sealed class DropsOnDestroy : Behaviour
    {
        public Probe? Dropped;

        protected override void OnDestroy() => Dropped = new SceneObject("drop").AddComponent<Probe>();
    }

    /// <summary>
    /// Runs the same scenario through both ways of closing a scene; the warning and the destruction
    /// of the late object are asserted for the replacement only.
    /// </summary>
    [Theory]
    [InlineData("replace")]
    [InlineData("shutdown")]
    public void Objects_created_while_a_scene_closes_never_come_alive(string how)
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        try
        {
            var enemy = new SceneObject("enemy").AddComponent<DropsOnDestroy>();
            host.Step();

            if (how == "replace")
            {
                host.Engine.Scenes.ReplaceActive("Next");
            }
            else
            {
                host.Engine.Shutdown();
            }

            var dropped = enemy.Dropped!;
            // NextJournal is not set here, so the probe has its own list. Empty means that not
            // even Create ran, although AddComponent was called on a newly made object.
            Assert.Empty(dropped.Journal);
            Assert.False(dropped.SceneObject.ActiveInHierarchy);
            Assert.Equal(0, host.Engine.UpdateBehaviourCount);
            if (how == "replace")
            {
                Assert.False(dropped.IsAlive);
                Assert.Equal("Scene 'Untitled' was closing; objects its steps created in it were destroyed with it: drop.", Assert.Single(log.Warnings));
                // One more frame shows that the late object was not merely waiting to start.
                host.Step();
                Assert.Empty(dropped.Journal);
            }
        }
        finally
        {
            host.Dispose();
        }
    }
}
