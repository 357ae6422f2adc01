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

    protected override void OnCreate() => Note("Create");

    protected override void OnEnable() => Note("Enable");

    protected override void OnStart() => Note("Start");

    protected override void OnFixedStep() => Note("Fixed");

    protected override void OnUpdate()
    {
        Note("Update");
        OnUpdateAction?.Invoke(this);
    }

    protected override void OnLateUpdate() => Note("Late");

    protected override void OnDisable() => Note("Disable");

    protected override void OnDestroy() => Note("Destroy");

    protected override void OnApplicationQuit() => Note("Quit");
}

/// <summary>A probe that only records the steps outside the frame loop.</summary>
public sealed class QuietProbe : Behaviour
{
    public List<string> Journal { get; } = [];

    protected override void OnCreate() => Journal.Add("Create");

    protected override void OnEnable() => Journal.Add("Enable");

    protected override void OnStart() => Journal.Add("Start");

    protected override void OnDisable() => Journal.Add("Disable");

    protected override void OnDestroy() => Journal.Add("Destroy");
}
