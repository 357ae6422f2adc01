/*
 * Drives the settings popup in a headless host, with clicks and keys going through the input feed
 * as a player's would. The constructor writes a small settings file, loads it and then loads the
 * game scene, so every test starts in the lobby with the music at 0.5. The tests then compare
 * three places that must agree: the popup's labels, the live audio, screen and assist state, and
 * the file saved on closing. The last test carries the assist mode into a level, where it takes
 * hold only after a retry.
 */
using System.Text.Json.Nodes;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Engine.Input;
using Wordvale.Kit;

namespace Wordvale.Desktop.Tests;

/// <summary>The settings popup of the shipped game: from the lobby and the pause menu, what it changes at once, what it saves, and the assist mode's level.</summary>
[Collection(AudioOutputCollection.Name)]
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so each has its own folder and
    /// settings file.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("wordvale-settings-").FullName;
    private readonly HeadlessHost _host;
    private readonly MemoryLogSink _log = new();
    private readonly Settings _settings = HostOptions.DefaultSettings();

    /// <summary>
    /// The order matters: the file must exist before it is loaded, and the application info and
    /// settings must be in the services before the scene loads, or the music would not start at the
    /// saved 0.5.
    /// </summary>
    public GameSettingsTests()
    {
        _host = GameScene.NewHost(_log);
        _host.Engine.Time.FixedDeltaTime = 1f / 60f;
        _host.Engine.Services.Set(new ApplicationInfo("Wordvale", GameScene.ContentRoot(), PlatformKind.Headless, _data));
        File.WriteAllText(SettingsPath, """{ "serverUrl": "https://school.example", "musicVolume": 0.5 }""");
        _settings.LoadFile(SettingsPath);
        _host.Engine.Services.Set(_settings);
        _host.LoadScene("Scenes/Game");
        _host.Step();
        // As after a sign-in: the login panel no longer holds the lobby.
        _host.Engine.FindObjectOfType<LogInPanel>()!.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The folder goes last, after the host that was given it as its data folder.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        EngineLog.SetSinks();
        GameScene.ResetStatics();
        Directory.Delete(_data, recursive: true);
    }

    private string SettingsPath => Path.Combine(_data, SettingsFile.FileName);

    private static GmSettingsPopup Popup => GmSettingsPopup.Instance!;

    private AudioSystem Audio => AudioSystem.Of(_host.Engine);

    /// <summary>
    /// Clicks the middle of the control on the screen instead of calling its handler, so the
    /// control must really be laid out and reachable there. Two frames pass before the caller looks
    /// at the result.
    /// </summary>
    private void Click(SceneObject control)
    {
        _host.Input.Feed.Click(control.RectTransform!.ScreenRect.Center);
        _host.Step(2);
    }

    private SceneObject Part(string path) => Popup.Root!.Find("Panel/" + path)!;

    [Fact]
    public void From_the_lobby_it_sets_volumes_full_screen_assist_and_pickup_speech_at_once_and_saves_them_on_closing()
    {
        Assert.Equal(0.5f, Audio.GetCategoryVolume(AudioCategory.Music));
        Click(GmWindow_Lobby.Instance!.SceneObject.Find("Settings")!);
        Assert.True(Popup.IsOpen);
        Assert.Equal("50%", Popup.Music.Value!.Value);

        Click(Part("Music/Down"));
        Click(Part("Speech/Down"));
        Click(Part("Speech/Down"));
        Click(Part("Effects/Up"));
        // One press is a step of 0.1: music goes from 0.5 to 0.4, speech in two presses from 1 to
        // 0.8, and effects, already full, stay at 1. The floats are compared exactly, so repeated
        // steps may not leave a rounding error behind.
        Assert.Equal((0.4f, 0.8f, 1f), (Audio.GetCategoryVolume(AudioCategory.Music), Audio.GetCategoryVolume(AudioCategory.Speech), Audio.GetCategoryVolume(AudioCategory.Effects)));
        Assert.Equal(("40%", "80%", "100%"), (Popup.Music.Value.Value, Popup.Speech.Value!.Value, Popup.Effects.Value!.Value));
        // A press on the slider's track sets the volume where it was pressed.
        var track = Part("Effects/Slider").RectTransform!.ScreenRect;
        // A quarter of the way along the track should give about 0.25; the range below leaves room
        // for the slider's geometry.
        _host.Input.Feed.Click(new Vector2(track.XMin + track.width * 0.25f, track.Center.y));
        _host.Step(2);
        Assert.InRange(Audio.GetCategoryVolume(AudioCategory.Effects), 0.2f, 0.3f);

        Click(Part("FullScreen/Switch"));
        Click(Part("Assist/Switch"));
        Click(Part("SpeakOnPickup/Switch"));
        Assert.True(Screen.Of(_host.Engine).FullScreen);
        Assert.True(GmAssist.IsOn);
        Assert.False(GmRoot.Instance!.GameSetting.SpeakOnPickup);
        Assert.Equal((GmSettingsPopup.On, GmSettingsPopup.On, GmSettingsPopup.Off), (Popup.FullScreen.Value!.Value, Popup.Assist.Value!.Value, Popup.SpeakOnPickup.Value!.Value));
        // The constructor's file has only the server address and the music volume, so this key can
        // get there only by a save.
        Assert.False(File.ReadAllText(SettingsPath).Contains("assistMode", StringComparison.Ordinal), "saved before closing");

        // Esc closes the settings alone; the lobby's popups are not touched.
        _host.Input.Feed.Tap(Key.Escape);
        _host.Step(2);
        Assert.False(Popup.IsOpen);
        var saved = JsonNode.Parse(File.ReadAllText(SettingsPath))!.AsObject();
        // The popup has no control for this key, so saving must keep entries it did not change.
        Assert.Equal("https://school.example", (string)saved["serverUrl"]!);
        // Read as doubles, the volumes must be written as short decimals: 0.4f widened to a double
        // is about 0.400000006 and would not equal 0.4.
        Assert.Equal((0.4, 0.8, true, true, false),
            ((double)saved["musicVolume"]!, (double)saved["speechVolume"]!, (bool)saved["fullscreen"]!, (bool)saved["assistMode"]!, (bool)saved["speakOnPickup"]!));

        // The next start takes them as they were saved.
        var next = HostOptions.DefaultSettings().LoadFile(SettingsPath);
        // The fallbacks, 1 and false, differ from the saved values, so a key that was lost shows
        // up here.
        Assert.Equal((0.4f, true, true), (next.GetFloat(GmPreferences.MusicVolumeKey, 1f), next.GetBool(GmPreferences.AssistKey, false), HostOptions.From(next).FullScreen));
    }

    [Fact]
    public void Keys_pick_the_play_button_first_and_in_the_settings_the_first_volume_step_rather_than_the_corners()
    {
        var events = Wordvale.Engine.UI.EventSystem.Current!;
        _host.Input.Feed.Tap(Key.Tab);
        _host.Step();
        Assert.Equal("Play", events.SelectedObject!.Name);

        // Opened through the handler and not by a click, so the pointer plays no part in what the
        // keys select next.
        GmWindow_Lobby.Instance!.OnClickSettings();
        _host.Step();
        _host.Input.Feed.Tap(Key.Down);
        _host.Step();
        Assert.Equal(Part("Music/Down"), events.SelectedObject);
        _host.Input.Feed.Tap(Key.Enter);
        _host.Step();
        Assert.Equal(0.4f, Audio.GetCategoryVolume(AudioCategory.Music));
    }

    [Fact]
    public void From_the_pause_menu_it_opens_over_the_menu_and_assist_gives_the_next_level_more_time_and_slower_animals()
    {
        // Stage and level are chosen before the scene change, which opens the level they name.
        GmNetDataCenter.Stage = 2;
        GmNetDataCenter.GameLevel = 1;
        GmRoot.Instance!.Manager.SceneManager!.ChangeScene("GmScene_MainGame");
        GameScene.StartByKeys(_host);
        var window = GmWindow_MainGame.Instance!;
        var level = GmStageGameLevel.Instance!;
        // Speeds builds its list at once, so these stay the unassisted numbers to compare with
        // after the retry.
        var speeds = Speeds(level);
        Assert.False(level.IsAssisted);

        window.OpenRetryPopup();
        _host.Step();
        Click(window.Popup_Retry.Root!.Find("Panel/Settings")!);
        Assert.True(Popup.IsOpen);
        Click(Part("Assist/Switch"));
        // Esc takes the settings first; the pause menu stays until the next press.
        _host.Input.Feed.Tap(Key.Escape);
        _host.Step(2);
        Assert.Equal((false, true), (Popup.IsOpen, window.Popup_Retry.Root.ActiveSelf));
        Assert.False(level.IsAssisted, "the level being played keeps its time and pace");

        window.OnClickRetry_Retry();
        GameScene.StartByKeys(_host);
        // Fetched again because the retry starts the level anew; the assist mode is judged on the
        // level now being played.
        level = GmStageGameLevel.Instance!;
        Assert.True(level.IsAssisted);
        // The timer counts down and has already run a little while the level was started by keys,
        // hence the half second of tolerance.
        Assert.Equal(level.GameSetting.GameTime * 1.5f, GmNetDataCenter.GameTimer, 0.5f);
        Assert.Equal(speeds.Select(s => s * 0.7f), Speeds(level), new FloatNear());

        // The result says so, and its time taken counts from the longer time.
        GmNetDataCenter.GameTimer = level.LevelTime - 30.2f;
        window.OpenResultPopup();
        var result = window.Popup_Result.Root!;
        Assert.True(result.Find("bg/Assist")!.ActiveSelf);
        // The time taken is LevelTime less what is left on the timer, here 30.2 s, shown in whole
        // seconds as 0 : 30.
        Assert.Equal("0 : 30", result.Find("bg/Mid/TextGroup/Playtime/Value_Time")!.GetComponent<Wordvale.Engine.UI.Text>()!.Value);
    }

    /// <summary>
    /// Inactive animals are included, so the list does not depend on which of them are awake; both
    /// lists must have the same order, as they are compared item by item.
    /// </summary>
    private static List<float> Speeds(GmStageGameLevel level) =>
        [.. level.GameSetting.EnemyRoot!.GetComponentsInChildren<CharacterHorizontalMovement>(includeInactive: true).Select(w => w.WalkSpeed)];

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        /// <summary>
        /// Equal values must share a hash code, and two floats that are merely near each other
        /// would hash differently, so all get the same one.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
