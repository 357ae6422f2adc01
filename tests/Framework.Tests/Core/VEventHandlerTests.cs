/*
 * Pins down how VEventHandler registers, removes and posts events, both global ones and those
 * bound to a target object. Handlers append to _calls, so each test compares the exact order of
 * calls with what it expects. VEventHandler is used through static calls, so every test has its
 * own FrameworkHost, disposed afterwards, and the class joins a test collection, whose tests xUnit
 * does not run in parallel.
 */
using Wordvale.Engine;

namespace Velnix.Tests.Core;

[Collection(FrameworkStatics.Name)]
public sealed class VEventHandlerTests : IDisposable
{
    private readonly FrameworkHost _fw = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _fw.Dispose();

    private void A() => _calls.Add("A");

    private void B() => _calls.Add("B");

    [Fact]
    public void Handlers_run_in_registration_order_and_removal_takes_the_last_occurrence()
    {
        VEventHandler.RegisterEvent("e", A);
        VEventHandler.RegisterEvent("e", B);
        VEventHandler.RegisterEvent("e", A);
        VEventHandler.ExecuteEvent("e");
        Assert.Equal(["A", "B", "A"], _calls);

        _calls.Clear();
        // From A, B, A the later A goes, leaving A, B. Taking the first one would leave B, A.
        VEventHandler.UnregisterEvent("e", A);
        VEventHandler.ExecuteEvent("e");
        Assert.Equal(["A", "B"], _calls);
    }

    [Fact]
    public void An_emptied_name_stays_and_takes_a_new_signature()
    {
        VEventHandler.RegisterEvent("e", A);
        VEventHandler.UnregisterEvent("e", A);
        // No handler is left at this point, and removing one that is not there passes silently.
        VEventHandler.UnregisterEvent("e", B);
        VEventHandler.ExecuteEvent("e");
        Assert.Empty(_calls);
        Assert.Null(VEventHandler.GetDelegate("e"));

        // With the list empty the old signature no longer binds the name, so a handler taking an
        // int is accepted where a parameterless one was before.
        VEventHandler.RegisterEvent("e", (int x) => _calls.Add("int " + x));
        VEventHandler.ExecuteEvent("e", 4);
        Assert.Equal(["int 4"], _calls);
    }

    [Fact]
    public void Signatures_must_match_exactly()
    {
        VEventHandler.RegisterEvent("e", A);
        VEventHandler.RegisterEvent("o", (object o) => _calls.Add("object"));

        // Posts of other argument types reach nothing, and say nothing; variance does not count.
        VEventHandler.ExecuteEvent("e", 1);
        // The type is inferred as string, which does not match the handler's object parameter even
        // though a string is an object.
        VEventHandler.ExecuteEvent("o", "text");
        VEventHandler.ExecuteEvent("o", 1, 2);
        Assert.Empty(_calls);
        Assert.Empty(_fw.Log.Entries);

        // Registration and removal with another signature fail and change nothing.
        Assert.Throws<ArgumentException>(() => VEventHandler.RegisterEvent("e", (int x) => { }));
        Assert.Throws<ArgumentException>(() => VEventHandler.UnregisterEvent("e", (string s) => { }));
        VEventHandler.ExecuteEvent("e");
        // The cast makes the argument type object, which matches exactly, so the same text now
        // arrives.
        VEventHandler.ExecuteEvent("o", (object)"text");
        Assert.Equal(["A", "object"], _calls);
    }

    [Fact]
    public void All_arities_pass_their_arguments()
    {
        VEventHandler.RegisterEvent("six", (int a, string b, float c, bool d, char e, long f) => _calls.Add($"{a}{b}{c}{d}{e}{f}"));
        VEventHandler.ExecuteEvent("six", 1, "b", 2.5f, true, 'e', 6L);
        // A network post reaches the same registered handler as a plain one here.
        VEventHandler.ExecuteNetworkEvent("six", 2, "c", 0f, false, 'f', 7L);
        Assert.Equal(["1b2.5Truee6", "2c0Falsef7"], _calls);
    }

    [Fact]
    public void A_post_calls_the_list_it_took_and_a_throwing_handler_ends_it()
    {
        void Late() => _calls.Add("late");
        void Adder()
        {
            _calls.Add("adder");
            VEventHandler.RegisterEvent("e", Late);
            VEventHandler.UnregisterEvent("e", B);
        }
        VEventHandler.RegisterEvent("e", Adder);
        VEventHandler.RegisterEvent("e", B);
        // Adder adds Late and removes B while the post is running, but the post goes on with the
        // list it took at the start: B still runs and Late does not.
        VEventHandler.ExecuteEvent("e");
        Assert.Equal(["adder", "B"], _calls);

        _calls.Clear();
        VEventHandler.UnregisterEvent("e", Adder);
        VEventHandler.RegisterEvent("e", () => throw new InvalidOperationException("boom"));
        VEventHandler.RegisterEvent("e", A);
        // The list is now Late, the throwing handler, A. Late runs, the exception reaches the
        // caller, and A is never called.
        Assert.Throws<InvalidOperationException>(() => VEventHandler.ExecuteEvent("e"));
        Assert.Equal(["late"], _calls);
    }

    [Fact]
    public void Target_tables_are_kept_per_object_by_identity()
    {
        // Both objects carry the same name, so a table keyed by name would mix up their handlers.
        var first = new SceneObject("same");
        var second = new SceneObject("same");
        VEventHandler.RegisterEvent(first, "e", A);
        VEventHandler.RegisterEvent(second, "e", B);
        VEventHandler.RegisterEvent("e", () => _calls.Add("global"));

        VEventHandler.ExecuteEvent(first, "e");
        // A target without handlers and a null target are both passed over quietly, and the global
        // handler does not step in for them.
        VEventHandler.ExecuteEvent(new SceneObject("never"), "e");
        VEventHandler.ExecuteEvent((object)null!, "e");
        Assert.Equal(["A"], _calls);

        // A destroyed target's entry never answers for the object that replaces it.
        SceneObject.Destroy(first);
        _fw.Step();
        var replacement = new SceneObject("same");
        _calls.Clear();
        VEventHandler.ExecuteEvent(replacement, "e");
        VEventHandler.ExecuteEvent(second, "e");
        Assert.Equal(["B"], _calls);

        // One handler leaves the target's list and the others stay; then the name goes with all of them.
        VEventHandler.RegisterEvent(second, "e", A);
        VEventHandler.UnregisterEvent(second, "e", B);
        VEventHandler.ExecuteEvent(second, "e");
        Assert.Equal(["B", "A"], _calls);
        // Without a handler argument the whole name is removed from this target, so the next post
        // adds nothing to _calls.
        VEventHandler.UnregisterEvent(second, "e");
        VEventHandler.ExecuteEvent(second, "e");
        Assert.Equal(["B", "A"], _calls);
    }

    [Fact]
    public void A_null_target_is_reported_for_registration_and_removal()
    {
        VEventHandler.RegisterEvent(null!, "e", A);
        VEventHandler.UnregisterEvent(null!, "e", A);
        VEventHandler.UnregisterEvent((object)null!, "e");
        // A null target does not throw here: each of the three calls leaves one information
        // message, in call order.
        Assert.Equal(
            [
                "VEventHandler.RegisterEvent error: target object cannot be null.",
                "VEventHandler.UnregisterEvent error: target object cannot be null.",
                "VEventHandler.UnregisterEvent error: target object cannot be null.",
            ],
            _fw.Log.Messages(LogSeverity.Information));
        Assert.Null(VEventHandler.GetDelegate(null!, "e"));
    }

    [Fact]
    public void ClearTable_drops_targets_keeps_global_handlers_and_announces_it()
    {
        var target = new SceneObject("t");
        VEventHandler.RegisterEvent(target, "e", A);
        VEventHandler.RegisterEvent("e", B);
        VEventHandler.RegisterEvent("OnEventHandlerClear", () => _calls.Add("cleared"));

        // Posts OnEventHandlerClear to the global handlers, so "cleared" comes first. The post to
        // the target then finds nothing, and the global B still answers.
        VEventHandler.ClearTable();
        VEventHandler.ExecuteEvent(target, "e");
        VEventHandler.ExecuteEvent("e");
        Assert.Equal(["cleared", "B"], _calls);
        Assert.Null(VEventHandler.GetDelegate(target, "e"));
    }

    [Fact]
    public void Delayed_posts_run_in_the_next_pass_with_the_handlers_of_that_moment()
    {
        var target = new SceneObject("t");
        // Both posts are made before any handler exists. They still arrive, because handlers are
        // looked up when the pass runs and not when the post is made.
        VEventHandler.ExecuteDelayedEvent("e", 3);
        VEventHandler.ExecuteDelayedEvent(target, "e", "x", 2);
        VEventHandler.RegisterEvent("e", (int n) => _calls.Add("global " + n));
        VEventHandler.RegisterEvent(target, "e", (string s, int n) => _calls.Add($"target {s}{n}"));
        Assert.Empty(_calls);

        _fw.Step();
        // The target's post runs first although the global one was made earlier.
        Assert.Equal(["target x2", "global 3"], _calls);
        _fw.Step();
        // A delayed post runs once, so the second pass adds nothing.
        Assert.Equal(2, _calls.Count);
    }
}
