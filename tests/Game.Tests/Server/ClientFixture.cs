using System.Diagnostics;
using Wordvale.Engine.UI;

namespace Velnix.Wordvale.Tests.Server;

/// <summary>
/// The game's client in a headless engine: the network manager, the popup, the star store and a
/// login panel with its fields and buttons, pointed at a server address. Statics are reset before
/// and after; the outbox lives in a temporary folder.
/// </summary>
internal sealed class ClientFixture : IDisposable
{
    public ClientFixture(string serverUrl)
    {
        Reset();
        EngineLog.SetSinks(Log);
        Host = new HeadlessHost();
        Engine.Time.MaximumDeltaTime = 100f;
        NetworkManager.OutboxFolder = Folder;
        NetworkManager.SetServerUrl(serverUrl);
        NetworkManager.Clock = Clock;
        // The tests wait for a real server, so the pauses between quick tries are short.
        NetworkRetry.InteractivePause = 0.05f;
        _ = NetworkManager.Instance;

        var popup = new SceneObject("Popup");
        popup.SetActive(false);
        Popup = popup.AddComponent<PopupManager>();
        Popup.popupBox = Child("Box", popup);
        Popup.popupBox.SetActive(false);
        Popup.message = Popup.popupBox.AddComponent<Text>();
        Popup.cancelButton = Child("Cancel", Popup.popupBox);
        popup.SetActive(true);

        Stars = new SceneObject("Stars").AddComponent<StarDataManager>();

        var panel = new SceneObject("LoginPanel");
        panel.SetActive(false);
        Panel = panel.AddComponent<LogInPanel>();
        Panel.idInput = Child("Id", panel).AddComponent<InputField>();
        Panel.passwordInput = Child("Password", panel).AddComponent<InputField>();
        Panel.errorObject = Child("Error", panel);
        Panel.errorObject.SetActive(false);
        Panel.errorText = Panel.errorObject.AddComponent<Text>();
        Panel.loginButton = Child("Login", panel).AddComponent<Button>();
        Panel.guestButton = Child("Guest", panel).AddComponent<Button>();
        Panel.viewPassword = Child("View", panel).AddComponent<Button>();
        panel.SetActive(true);
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("wordvale-outbox-").FullName;

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public MemoryLogSink Log { get; } = new();

    public ManualClock Clock { get; } = new(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));

    public PopupManager Popup { get; }

    public StarDataManager Stars { get; }

    public LogInPanel Panel { get; }

    public string ErrorLine => Panel.errorObject!.ActiveSelf ? Panel.errorText!.Value : "";

    public void SignIn(string id, string password)
    {
        Panel.idInput!.Text = id;
        Panel.passwordInput!.Text = password;
        Panel.loginButton!.Click();
    }

    /// <summary>
    /// Steps short frames until the condition holds; the server answers on its own threads, so this
    /// waits in real time too, up to a limit that only a broken exchange reaches.
    /// </summary>
    public void Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException($"Waited in vain for {what}. Log:\n{string.Join("\n", Log.Messages(LogSeverity.Debug).Concat(Log.Messages(LogSeverity.Information)).Concat(Log.Messages(LogSeverity.Warning)).Concat(Log.Messages(LogSeverity.Error)))}");
            }
            Host.Step(1, 0.01f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps until the outbox has sent everything.</summary>
    public void Drain() => Until(() => NetworkManager.Outbox.IsEmpty, "the outbox to empty");

    private static SceneObject Child(string name, SceneObject parent)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    public void Dispose()
    {
        Host.Dispose();
        EngineLog.SetSinks();
        Reset();
        Directory.Delete(Folder, recursive: true);
    }

    private static void Reset()
    {
        NetworkManager.ResetForTests();
        StarDataManager.ResetForTests();
        GmNetDataCenter.ResetForTests();
        VEngineContextUtil.ResetForTests();
    }
}
