namespace Wordvale.Engine.Core;

/// <summary>
/// A place in the frame. The engine declares its generic slots here; the layers above declare
/// their own named ones relative to these (<see cref="Declare"/>: just before or just after a
/// slot) and plug systems in with <see cref="GameEngine.AddSystem"/>, so the order never depends on
/// which subsystem happened to be made first. Several systems in one slot run in the order they
/// were plugged in. <see cref="FrameOrder"/> holds the resulting order.
/// </summary>
public sealed class FrameSlot
{
    private FrameSlot(string name, FramePhase phase, string runs, string filledBy, int id)
    {
        Name = name;
        Phase = phase;
        Runs = runs;
        FilledBy = filledBy;
        Id = id;
    }

    public string Name { get; }

    public FramePhase Phase { get; }

    /// <summary>What runs in the slot, for the frame table.</summary>
    public string Runs { get; }

    /// <summary>Who plugs systems into it, for the frame table.</summary>
    public string FilledBy { get; }

    /// <summary>The slot's number in declaration order (not its place in the frame).</summary>
    internal int Id { get; }

    // ---- FramePhase.Input ----

    public static readonly FrameSlot InputActions = Engine(nameof(InputActions), FramePhase.Input, "the input service takes what the host fed and publishes the frame's actions", "`InputService`");

    // ---- FramePhase.FixedStep ----

    public static readonly FrameSlot FixedBehaviours = Engine(nameof(FixedBehaviours), FramePhase.FixedStep, "behaviours' fixed steps (every 0.02 s of game time; a longer stall is dropped)", "engine");

    public static readonly FrameSlot Physics = Engine(nameof(Physics), FramePhase.FixedStep, "the physics world advances and reports contacts", "`PhysicsWorld2D`");

    // ---- FramePhase.Update ----

    public static readonly FrameSlot Updates = Engine(nameof(Updates), FramePhase.Update, "behaviours' per-frame callbacks", "engine");

    public static readonly FrameSlot Routines = Engine(nameof(Routines), FramePhase.Update, "routines resume", "engine");

    public static readonly FrameSlot Async = Engine(nameof(Async), FramePhase.Update, "next-frame and game-time awaits complete, then work posted to the main thread runs (what is posted meanwhile waits a frame)", "engine");

    public static readonly FrameSlot Tweens = Engine(nameof(Tweens), FramePhase.Update, "tweens advance", "`TweenSystem`");

    public static readonly FrameSlot LateUpdates = Engine(nameof(LateUpdates), FramePhase.Update, "behaviours' late per-frame callbacks", "engine");

    // ---- FramePhase.Render ----

    public static readonly FrameSlot RenderLists = Engine(nameof(RenderLists), FramePhase.Render, "the world's draw lists, camera by camera", "`RenderWorld`");

    public static readonly FrameSlot UserInterface = Engine(nameof(UserInterface), FramePhase.Render, "interface layout and its draw list", "`UiSystem`");

    public static readonly FrameSlot AudioMix = Engine(nameof(AudioMix), FramePhase.Render, "channel gains follow what moved; the audio backend advances; finished voices are let go", "`AudioSystem`");

    // ---- FramePhase.End ----

    public static readonly FrameSlot Destroys = Engine(nameof(Destroys), FramePhase.End, "deferred destroys (and delayed ones that are due)", "engine");

    /// <summary>
    /// Declares a slot of a layer above the engine, in the anchor's phase, just before or just after
    /// it. Each side of a slot takes one declaration, so the order never depends on which layer
    /// declared first: a second slot goes beside the first one instead. Hold the result in a static
    /// field of the layer's own slot class.
    /// </summary>
    public static FrameSlot Declare(string name, SlotPlace place, FrameSlot anchor, string runs, string filledBy)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(anchor);
        return FrameOrder.Insert(name, id => new FrameSlot(name, anchor.Phase, runs, filledBy, id), place, anchor);
    }

    private static FrameSlot Engine(string name, FramePhase phase, string runs, string filledBy) =>
        FrameOrder.Append(id => new FrameSlot(name, phase, runs, filledBy, id));

    public override string ToString() => Name;
}

/// <summary>Where a declared slot goes beside its anchor.</summary>
public enum SlotPlace
{
    Before,
    After,
}

/// <summary>
/// The frame's slots in order: the engine's, and those the layers above declared. The list is
/// process-wide, like the types that declare it; it only grows.
/// </summary>
public static class FrameOrder
{
    private static readonly object Gate = new();
    private static readonly List<FrameSlot> Ordered = [];
    private static readonly HashSet<(int Anchor, SlotPlace Place)> TakenSides = [];
    private static FrameSlot[] _snapshot = [];
    private static int _count;

    /// <summary>Every declared slot in frame order.</summary>
    public static IReadOnlyList<FrameSlot> Slots
    {
        get
        {
            _ = FrameSlot.Destroys; // the engine's own are declared first
            return Volatile.Read(ref _snapshot);
        }
    }

    /// <summary>Grows by one with each declaration; engines re-read the order when it moved.</summary>
    internal static int Version => Volatile.Read(ref _count);

    /// <summary>
    /// Runs the static constructors of the assembly's types marked <see cref="FrameSlotsAttribute"/>,
    /// so its slots are declared before anyone reads the whole order.
    /// </summary>
    public static void DeclareFrom(System.Reflection.Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsDefined(typeof(FrameSlotsAttribute), inherit: false))
            {
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            }
        }
    }

    /// <summary>The frame table of docs/engine.md, as declared.</summary>
    public static string Table()
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine("| Phase | Slot | Runs | Filled by |");
        text.AppendLine("| --- | --- | --- | --- |");
        foreach (var slot in Slots)
        {
            text.AppendLine($"| {slot.Phase} | `{slot.Name}` | {slot.Runs} | {slot.FilledBy} |");
        }
        return text.ToString();
    }

    internal static FrameSlot Append(Func<int, FrameSlot> make)
    {
        lock (Gate)
        {
            var slot = make(_count);
            Ordered.Add(slot);
            Publish();
            return slot;
        }
    }

    internal static FrameSlot Insert(string name, Func<int, FrameSlot> make, SlotPlace place, FrameSlot anchor)
    {
        lock (Gate)
        {
            if (Ordered.Exists(s => s.Name == name))
            {
                throw new InvalidOperationException($"A frame slot named '{name}' is already declared.");
            }
            if (!TakenSides.Add((anchor.Id, place)))
            {
                var taken = Ordered[Ordered.IndexOf(anchor) + (place == SlotPlace.After ? 1 : -1)];
                throw new InvalidOperationException(
                    $"Slot '{name}': '{taken.Name}' is already declared {place.ToString().ToLowerInvariant()} '{anchor.Name}'; declare it relative to '{taken.Name}'.");
            }
            var slot = make(_count);
            var at = Ordered.IndexOf(anchor);
            Ordered.Insert(place == SlotPlace.After ? at + 1 : at, slot);
            Publish();
            return slot;
        }
    }

    private static void Publish()
    {
        Volatile.Write(ref _snapshot, [.. Ordered]);
        Volatile.Write(ref _count, _count + 1);
    }
}

/// <summary>Marks a static class whose fields declare frame slots; see <see cref="FrameOrder.DeclareFrom"/>.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class FrameSlotsAttribute : Attribute;
