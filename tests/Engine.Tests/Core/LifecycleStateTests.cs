/*
 * Follows a behaviour's state through activation, start, disabling and destruction. A Witness
 * notes each callback together with the state it sees at that moment, in a journal that Take
 * empties, so each check covers only what happened since the last one. Starting and destroying
 * wait for the next frame, which is why the tests step the host between actions.
 */
namespace Wordvale.Engine.Tests.Core;

public sealed class LifecycleStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>Notes each callback with the state the behaviour is in while it runs.</summary>
    private sealed class Witness : Behaviour
    {
        /// <summary>
        /// Null until AddComponent has returned, so callbacks that run inside that call are not
        /// noted.
        /// </summary>
        public List<string>? Journal;

        private void Note(string callback) => Journal?.Add($"{callback}:{LifecycleState}");

        protected override void OnCreate() => Note("Create");

        protected override void OnEnable() => Note("Enable");

        protected override void OnStart() => Note("Start");

        protected override void OnDisable() => Note("Disable");

        protected override void OnDestroy() => Note("Destroy");
    }

    private Witness AddWitness(SceneObject obj)
    {
        var w = obj.AddComponent<Witness>();
        w.Journal = _journal;
        return w;
    }

    private List<string> Take()
    {
        var taken = _journal.ToList();
        _journal.Clear();
        return taken;
    }

    [Fact]
    public void A_behaviour_moves_through_its_states_with_one_callback_per_move()
    {
        var obj = new SceneObject("a");
        // Made inactive first, so that creation waits until the journal is attached and Create can
        // be noted.
        obj.SetActive(false);
        var w = AddWitness(obj);
        Assert.Equal(LifecycleState.New, w.LifecycleState);

        // (what is done, the callbacks it runs with the state each sees, the state after)
        (Action Act, string[] Callbacks, LifecycleState After)[] moves =
        [
            (() => obj.SetActive(true), ["Create:Created", "Enable:Starting"], LifecycleState.Starting),
            (() => _host.Step(), ["Start:Running"], LifecycleState.Running),
            (() => w.Enabled = false, ["Disable:Disabled"], LifecycleState.Disabled),
            (() => w.Enabled = true, ["Enable:Running"], LifecycleState.Running),
            (() => obj.SetActive(false), ["Disable:Disabled"], LifecycleState.Disabled),
            (() => obj.SetActive(true), ["Enable:Running"], LifecycleState.Running),
            (() => SceneObject.Destroy(w), [], LifecycleState.Running),
            (() => _host.Step(), ["Disable:Removing", "Destroy:Removing"], LifecycleState.Destroyed),
        ];
        // The moves cannot be reordered, as each starts from the state the last one left. Destroy
        // itself changes nothing: the witness stays Running, and the next step runs Disable and
        // Destroy.
        foreach (var (act, callbacks, after) in moves)
        {
            act();
            Assert.Equal(callbacks, Take());
            Assert.Equal(after, w.LifecycleState);
        }
    }

    [Fact]
    public void Disabled_before_its_start_it_is_created_again_and_starts_once_when_enabled()
    {
        // The object is active, so Create and Enable have already run, unnoted, when the witness
        // comes back.
        var w = AddWitness(new SceneObject("a"));
        Assert.Equal(LifecycleState.Starting, w.LifecycleState);
        w.Enabled = false;
        Assert.Equal(LifecycleState.Created, w.LifecycleState);
        w.Enabled = true;
        _host.Step();

        // Disabling before the start leads back to Created and not to Disabled, so the start is
        // still owed. The two further steps show that it is not repeated.
        Assert.Equal(["Disable:Created", "Enable:Starting", "Start:Running"], Take());
        _host.Step(2);
        Assert.Empty(Take());
    }

    [Fact]
    public void An_object_destroyed_before_it_was_ever_active_calls_nothing()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var w = AddWitness(obj);
        SceneObject.Destroy(obj);
        _host.Step();

        // Create never ran, so there is no Destroy callback to match it, yet the state still ends
        // as Destroyed.
        Assert.Empty(Take());
        Assert.Equal(LifecycleState.Destroyed, w.LifecycleState);
    }
}
