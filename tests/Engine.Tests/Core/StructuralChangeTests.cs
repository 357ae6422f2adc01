/*
 * Changes the object tree from inside enable, disable and destroy steps, then checks that the
 * engine's walk over children or components neither skips nor repeats one. Each test builds a
 * small tree, plants a one-shot action in a Hook, and triggers the walk through SetActive, Destroy
 * or RemoveComponent. The asserts after the trigger read flags, and a following host step shows
 * whether the update list agrees with them. One host per test is shared through _host and disposed
 * afterwards.
 */
namespace Wordvale.Engine.Tests.Core;

/// <summary>Trees and component lists changed by the very steps that walk them.</summary>
public sealed class StructuralChangeTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>Runs an action from one of its steps, once.</summary>
    private sealed class Hook : Behaviour
    {
        /// <summary>
        /// Each slot holds at most one pending action. Tests fill them after AddComponent, so the
        /// steps that run inside AddComponent find them empty.
        /// </summary>
        public Action<Hook>? Enabling;
        public Action<Hook>? Disabling;
        public Action<Hook>? Destroying;
        public int Updates;

        protected override void OnEnable() => Take(ref Enabling)?.Invoke(this);

        protected override void OnDisable() => Take(ref Disabling)?.Invoke(this);

        protected override void OnDestroy() => Take(ref Destroying)?.Invoke(this);

        protected override void OnUpdate() => Updates++;

        /// <summary>
        /// Empties the slot before the caller invokes the action. An action that triggers the same
        /// step again therefore does not run twice, and it may put a new action into its own slot
        /// without having it wiped on return.
        /// </summary>
        private static Action<Hook>? Take(ref Action<Hook>? slot)
        {
            var a = slot;
            slot = null;
            return a;
        }
    }

    /// <summary>
    /// The first child changes the child list while the parent is still walking it. With k0 gone or
    /// moved to the end, k1 slides to index 0, so a walk that just went on to index 1 would miss it
    /// and leave it active.
    /// </summary>
    [Theory]
    [InlineData("reparent")]
    [InlineData("destroy now")]
    [InlineData("to first")]
    public void A_child_that_moves_itself_while_its_parent_deactivates_leaves_no_sibling_active(string move)
    {
        var elsewhere = new SceneObject("elsewhere");
        var parent = new SceneObject("parent");
        var kids = Enumerable.Range(0, 3).Select(i => SceneObject.Create($"k{i}", parent.Transform).AddComponent<Hook>()).ToArray();
        kids[0].Disabling = h =>
        {
            switch (move)
            {
                case "reparent":
                    h.Transform.SetParent(elsewhere.Transform);
                    break;
                case "destroy now":
                    h.Engine.DestroyImmediate(h.SceneObject);
                    break;
                default:
                    h.Transform.SetAsLastSibling();
                    break;
            }
        };

        parent.SetActive(false);

        // Only k1 and k2 are checked, because the state of k0 depends on the move: it may be under
        // another parent, destroyed, or last in the list.
        Assert.All(kids.Skip(1), k => Assert.False(k.SceneObject.ActiveInHierarchy));
        Assert.All(kids.Skip(1), k => Assert.False(k.IsActiveAndEnabled));
        _host.Step();
        // A count of zero shows that the siblings also left the update list, not only that their
        // flags say inactive.
        Assert.All(kids.Skip(1), k => Assert.Equal(0, k.Updates));
    }

    /// <summary>
    /// The same shift in the other direction: k0 leaves for an active parent during its enable
    /// step, so all three children must end up enabled, k0 included.
    /// </summary>
    [Fact]
    public void A_child_that_moves_itself_while_its_parent_activates_leaves_no_sibling_inactive()
    {
        var elsewhere = new SceneObject("elsewhere");
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var kids = Enumerable.Range(0, 3).Select(i => SceneObject.Create($"k{i}", parent.Transform).AddComponent<Hook>()).ToArray();
        kids[0].Enabling = h => h.Transform.SetParent(elsewhere.Transform);

        parent.SetActive(true);

        Assert.All(kids, k => Assert.True(k.IsActiveAndEnabled));
    }

    /// <summary>
    /// Removal runs the disable step, and that step switches the object off and on while the
    /// behaviour is still attached. The enabling pass must not put the dying behaviour back into
    /// the update list.
    /// </summary>
    [Fact]
    public void A_behaviour_enabled_again_while_it_is_removed_is_never_stepped()
    {
        var obj = new SceneObject("obj");
        var hook = obj.AddComponent<Hook>();
        _host.Step();
        hook.Disabling = h =>
        {
            // A listener reacting to the disable step toggles the object.
            h.SceneObject.SetActive(false);
            h.SceneObject.SetActive(true);
        };
        obj.RemoveComponent(hook);
        _host.Step();
        // The count is taken after the removal has settled, so three more frames must leave it
        // unchanged whatever ran before.
        var updates = hook.Updates;

        _host.Step(3);

        Assert.False(hook.IsAlive);
        Assert.False(hook.IsActiveAndEnabled);
        Assert.Equal(updates, hook.Updates);
        Assert.Equal(0, _host.Engine.UpdateBehaviourCount);
    }

    /// <summary>
    /// During the parent's destroy step one child tries to get out and an outside object tries to
    /// get in. Neither move may last: child dies with the tree, while pooled survives as the only
    /// child of elsewhere.
    /// </summary>
    [Fact]
    public void A_child_cannot_leave_a_tree_that_is_being_destroyed()
    {
        var elsewhere = new SceneObject("elsewhere");
        var parent = new SceneObject("parent");
        var child = SceneObject.Create("child", parent.Transform);
        var pooled = SceneObject.Create("pooled", elsewhere.Transform);
        var hook = parent.AddComponent<Hook>();
        hook.Destroying = _ =>
        {
            child.Transform.SetParent(elsewhere.Transform);
            pooled.Transform.SetParent(parent.Transform);
        };

        SceneObject.Destroy(parent);
        _host.Step();

        Assert.False(child.IsAlive);
        Assert.True(pooled.IsAlive);
        Assert.Equal([pooled.Transform], elsewhere.Transform.Children);
    }

    /// <summary>
    /// Covers three ways of attaching to a destroyed object: reparenting, creating a child and
    /// adding a component. Each must throw.
    /// </summary>
    [Fact]
    public void Nothing_is_attached_to_a_destroyed_object()
    {
        var dead = new SceneObject("dead");
        var live = new SceneObject("live");
        SceneObject.Destroy(dead);
        _host.Step();

        Assert.Throws<InvalidOperationException>(() => live.Transform.SetParent(dead.Transform));
        Assert.Throws<InvalidOperationException>(() => SceneObject.Create("orphan", dead.Transform));
        Assert.Throws<InvalidOperationException>(() => dead.AddComponent<Hook>());
        // The refused SetParent must leave live as it was, still active and still found by name.
        Assert.True(live.ActiveInHierarchy);
        Assert.Same(live, _host.Engine.FindObject("live"));
    }

    /// <summary>
    /// Counts its destroy steps, so that a neighbour that was skipped (0) can be told from one
    /// destroyed twice (2).
    /// </summary>
    private sealed class Counted : Behaviour
    {
        public int Destroys;

        protected override void OnDestroy() => Destroys++;
    }

    /// <summary>
    /// With "object" the whole object goes, so the neighbour must get exactly one destroy step.
    /// With "component" only the hook goes, and the neighbour must stay alive with none.
    /// </summary>
    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    public void A_destroy_step_that_destroys_its_own_behaviour_at_once_destroys_nothing_twice_and_skips_nothing(string destroyed)
    {
        var obj = new SceneObject("obj");
        var self = obj.AddComponent<Hook>();
        var next = obj.AddComponent<Counted>();
        var selfDestroys = 0;
        self.Destroying = h =>
        {
            selfDestroys++;
            // Take has already emptied the slot, so this plants a second counter. If
            // DestroyImmediate ran the destroy step again, selfDestroys would reach 2.
            h.Destroying = _ => selfDestroys++;
            h.Engine.DestroyImmediate(h);
        };

        SceneObject.Destroy(destroyed == "object" ? obj : self);
        _host.Step();

        Assert.Equal(1, selfDestroys);
        Assert.False(self.IsAlive);
        Assert.Equal(destroyed == "object" ? 1 : 0, next.Destroys);
        Assert.Equal(destroyed != "object", next.IsAlive);
    }

    /// <summary>
    /// A routine that does not finish by itself, so IsRunning turns false only when something stops
    /// it.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>
    /// The first child reactivates the parent while the parent is still deactivating. The later
    /// activation must win for the whole tree, including the second child, which the outer walk had
    /// yet to reach.
    /// </summary>
    [Fact]
    public void A_disable_step_that_activates_the_tree_again_leaves_it_whole_with_its_new_routines()
    {
        var parent = new SceneObject("parent");
        var first = SceneObject.Create("first", parent.Transform).AddComponent<Hook>();
        var second = SceneObject.Create("second", parent.Transform).AddComponent<Hook>();
        Routine? restarted = null;
        var old = first.StartRoutine(Forever());
        first.Disabling = h =>
        {
            // Set before SetActive, because the enable step that uses it runs inside that call.
            h.Enabling = again => restarted = again.StartRoutine(Forever());
            parent.SetActive(true);
        };

        parent.SetActive(false);

        Assert.True(parent.ActiveSelf);
        Assert.All(new[] { first, second }, h => Assert.True(h.IsActiveAndEnabled && h.SceneObject.ActiveInHierarchy));
        Assert.True(restarted!.IsRunning);
        // Deactivation stops the routine started before it, while the one started during the
        // nested activation must survive the rest of the outer deactivation.
        Assert.False(old.IsRunning);
        _host.Step();
        // Exactly one update in one frame: the second child is neither missing from the update
        // list nor in it twice.
        Assert.Equal(1, second.Updates);
        Assert.True(restarted.IsRunning);
    }
}
