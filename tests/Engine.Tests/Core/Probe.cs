namespace Wordvale.Engine.Tests.Core;

/// <summary>Records every lifecycle step it receives as "name:Step" into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>The journal the next probe records into; set it before AddComponent, whose steps run inside.</summary>
    [ThreadStatic]
    public static List<string>? NextJournal;

    public List<string> Journal { get; set; } = NextJournal ?? [];

    public string Label { get; set; } = "";

    public Action<Probe>? OnUpdateAction { get; set; }

    private void Note(string step) => Journal.Add($"{(Label.Length > 0 ? Label : SceneObject.Name)}:{step}");

    protected internal override void OnCreate() => Note("Create");

    protected internal override void OnEnable() => Note("Enable");

    protected internal override void OnStart() => Note("Start");

    protected internal override void OnFixedStep() => Note("Fixed");

    protected internal override void OnUpdate()
    {
        Note("Update");
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => Note("Late");

    protected internal override void OnDisable() => Note("Disable");

    protected internal override void OnDestroy() => Note("Destroy");

    protected internal override void OnApplicationQuit() => Note("Quit");
}

/// <summary>A probe that only records the steps outside the frame loop.</summary>
public sealed class QuietProbe : Behaviour
{
    public List<string> Journal { get; } = [];

    protected internal override void OnCreate() => Journal.Add("Create");

    protected internal override void OnEnable() => Journal.Add("Enable");

    protected internal override void OnStart() => Journal.Add("Start");

    protected internal override void OnDisable() => Journal.Add("Disable");

    protected internal override void OnDestroy() => Journal.Add("Destroy");
}
