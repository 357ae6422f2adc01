/*
 * Defines the components, value types and services that the template tests fill from JSON and read
 * back. Everything offers settable members of many types, and its methods append to Calls so that
 * bindings leave a trace. Recorder and CopyOnCreate write their lifecycle steps to the Journal
 * held by the engine's services. The Journal must be set there before such a step runs, and a
 * SharedObject before CopyOnCreate is created.
 */
namespace Wordvale.Engine.Tests.Templates;

public enum Mood
{
    Calm,
    Angry,
}

/// <summary>
/// The values are single bits, so "Left, Right" in JSON combines to 1 | 2 = 3.
/// </summary>
[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
}

public interface IProbe;

/// <summary>
/// The defaults differ from zero so that a test can tell a value left alone from one that was lost:
/// { "Lives": 9 } must still give a speed of 2.
/// </summary>
public sealed class NSetting
{
    public float Speed = 2f;
    public int Lives = 3;
    public List<string> Tags = [];
}

/// <summary>
/// Being a struct, it is copied when read, so code that fills it member by member has to store the
/// result back into the field.
/// </summary>
public struct Span2
{
    public float Min;
    public float Max;
}

/// <summary>One member of every kind a template can set.</summary>
public sealed class Everything : Behaviour, IProbe
{
    public int Count;
    public long Big;
    public byte Small;
    public float Speed;
    public double Precise;
    public string? Title = "default";
    public bool Flag;
    public Mood Mood;
    public Sides Sides;
    public Vector2 V2;
    public Vector3 V3;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Color32 Tint32;
    public Rect Area;
    /// <summary>
    /// Starts at 1 so that a null written in JSON makes a visible change.
    /// </summary>
    public float? Limit = 1f;
    public Mood? MaybeMood;
    public int[] Numbers = [];
    public List<Vector2> Points = [];
    public NSetting Setting = new();
    public Span2 Span;
    public List<NSetting> Settings = [];
    public Sprite? Icon;
    public AudioClip? Clip;
    public Template? Prefab;
    public TextAsset? Notes;
    public SceneObject? Other;
    public Transform? OtherTransform;
    public Everything? Peer;
    public IProbe? Something;
    public MethodBinding? OnClick;
    public List<MethodBinding> OnClicks = [];
    [NonSerialized]
    public int Skipped;

    /// <summary>
    /// The attribute makes a private field settable under its exact name, "_secret"; tests read it
    /// back through Secret.
    /// </summary>
    [Serialized]
    private int _secret = -1;

    public int Secret => _secret;

    public int Property { get; set; }

    /// <summary>
    /// The private setter keeps this property out of templates, in contrast to Property above.
    /// </summary>
    public int ReadOnly { get; private set; }

    [NotSerialized]
    public int AlsoSkipped { get; set; }

    [Serialized]
    private string Hidden { get; set; } = "";

    public string HiddenValue => Hidden;

    /// <summary>
    /// Holds objects so that arguments of different types can be compared in the order of the
    /// calls.
    /// </summary>
    public List<object?> Calls { get; } = [];

    public void Press() => Calls.Add("press");

    public void Pick(int index) => Calls.Add(index);

    public void Say(string text) => Calls.Add(text);

    public void Point(SceneObject target) => Calls.Add(target);
}

/// <summary>Where probes write what happened, found through the engine's services.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = [];
}

/// <summary>Records its lifecycle steps, and what it saw when created.</summary>
public sealed class Recorder : Behaviour
{
    public string Label = "";
    public Recorder? Partner;

    private List<string> Lines => Engine.Services.Require<Journal>().Lines;

    /// <summary>
    /// Reads the partner's label and its own world position, so the line shows whether references,
    /// values and placement were in place before creation steps ran.
    /// </summary>
    protected override void OnCreate() =>
        Lines.Add($"{Label}.create partner={Partner?.Label ?? "none"} at={Transform.Position.x:0.#},{Transform.Position.y:0.#} scene={SceneObject.Scene is not null}");

    protected override void OnEnable() => Lines.Add($"{Label}.enable");

    protected override void OnStart() => Lines.Add($"{Label}.start");

    protected override void OnDisable() => Lines.Add($"{Label}.disable");
}

/// <summary>A plain component without steps, and one whose setter validates.</summary>
public sealed class Marker : Component
{
    private int _size = 1;

    public int Size
    {
        get => _size;
        // The exception is thrown before the assignment, so a rejected value leaves the old size
        // in place; 1 is the smallest accepted.
        set => _size = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Size must be positive.");
    }
}

/// <summary>Copies a shared inactive object under itself when created, as a level controller does.</summary>
public sealed class CopyOnCreate : Behaviour
{
    public SceneObject? Copy;

    /// <summary>
    /// Writes its line before copying, so the journal shows the copy's steps nested inside this
    /// one. The shared object is inactive, and so is its copy until SetActive runs the copy's
    /// steps.
    /// </summary>
    protected override void OnCreate()
    {
        var shared = Engine.Services.Require<SharedObject>().Object;
        Engine.Services.Require<Journal>().Lines.Add("controller.create");
        Copy = SceneObject.Instantiate(shared, Transform);
        Copy.SetActive(true);
    }

    protected override void OnEnable() => Engine.Services.Require<Journal>().Lines.Add("controller.enable");
}

/// <summary>
/// Services are looked up by type, so the object travels in a type of its own.
/// </summary>
public sealed record SharedObject(SceneObject Object);

/// <summary>Run-time state kept out of templates by the base class, with an override below it.</summary>
public class RunTimeState : Behaviour
{
    [NotSerialized]
    public virtual int State { get; set; }
}

public sealed class RunTimeStateOverride : RunTimeState
{
    /// <summary>
    /// Does not repeat the attribute of the overridden property; that the base's mark still counts
    /// is what the cloning test relies on.
    /// </summary>
    public override int State { get; set; }
}
