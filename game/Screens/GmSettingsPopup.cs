using System.Globalization;
using Wordvale.Engine.UI;

namespace Velnix.Wordvale;

/// <summary>
/// The settings popup, opened from the lobby and from the pause menu: the volumes of music, effects
/// and speech (a slider with a step down and a step up, so keys and pads reach them too), full
/// screen, the assist mode and the word spoken on pickup. Changes take effect at once; closing
/// saves them to the settings file. It sits on its own canvas above both game screens.
/// </summary>
public class GmSettingsPopup : Behaviour
{
    public const string On = "켜짐 · On";
    public const string Off = "꺼짐 · Off";

    /// <summary>A step of the volume buttons.</summary>
    public const float VolumeStep = 0.1f;

    public static GmSettingsPopup? Instance;

    /// <summary>The popup itself: shown means open.</summary>
    public SceneObject? Root;

    public NVolumeRow Music = new();
    public NVolumeRow Effects = new();
    public NVolumeRow Speech = new();

    public NSwitchRow FullScreen = new();
    public NSwitchRow Assist = new();
    public NSwitchRow SpeakOnPickup = new();

    /// <summary>The control selected when the popup opens by keys; the first volume's step down.</summary>
    public Selectable? FirstControl;

    public class NVolumeRow
    {
        public Slider? Slider;
        public Text? Value;
    }

    public class NSwitchRow
    {
        public Text? Value;
        public Image? Background;
    }

    private static readonly Color SwitchOn = new(0.49f, 0.78f, 0.43f, 1f);
    private static readonly Color SwitchOff = new(0.75f, 0.75f, 0.8f, 1f);

    public bool IsOpen => Root is { IsAlive: true, ActiveSelf: true };

    protected override void OnCreate()
    {
        Instance = this;
        Listen(Music, AudioCategory.Music);
        Listen(Effects, AudioCategory.Effects);
        Listen(Speech, AudioCategory.Speech);
    }

    private void Listen(NVolumeRow row, AudioCategory category)
    {
        if (row.Slider is { } slider)
        {
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            slider.ValueChanged += value =>
            {
                GmPreferences.SetVolume(Engine, category, value);
                ShowVolume(row, category);
            };
        }
    }

    /// <summary>Shows the popup with the settings as they are now.</summary>
    public void Open()
    {
        Refresh();
        Root?.SetActive(true);
        if (EventSystem.Current is { ShowsSelection: true } events && FirstControl is not null)
        {
            events.SetSelectedObject(FirstControl.SceneObject);
        }
    }

    /// <summary>Hides the popup and saves the settings.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        Root!.SetActive(false);
        GmPreferences.Save(Engine);
    }

    public void OnClickClose() => Close();

    public void OnClickMusicStep(int step) => Step(Music, AudioCategory.Music, step);

    public void OnClickEffectsStep(int step) => Step(Effects, AudioCategory.Effects, step);

    public void OnClickSpeechStep(int step) => Step(Speech, AudioCategory.Speech, step);

    public void OnClickFullScreen()
    {
        GmPreferences.SetFullScreen(Engine, !Screen.Of(Engine).FullScreen);
        Refresh();
    }

    public void OnClickAssist()
    {
        GmPreferences.SetAssist(Engine, !GmAssist.IsOn);
        Refresh();
    }

    public void OnClickSpeakOnPickup()
    {
        GmPreferences.SetSpeakOnPickup(Engine, !(GmRoot.Instance?.GameSetting.SpeakOnPickup ?? true));
        Refresh();
    }

    private void Step(NVolumeRow row, AudioCategory category, int step)
    {
        // Steps land on tenths, whatever the slider was dragged to.
        var volume = MathF.Round(GmPreferences.Volume(Engine, category) / VolumeStep + step) * VolumeStep;
        GmPreferences.SetVolume(Engine, category, volume);
        ShowVolume(row, category);
    }

    private void Refresh()
    {
        ShowVolume(Music, AudioCategory.Music);
        ShowVolume(Effects, AudioCategory.Effects);
        ShowVolume(Speech, AudioCategory.Speech);
        ShowSwitch(FullScreen, Screen.Of(Engine).FullScreen);
        ShowSwitch(Assist, GmAssist.IsOn);
        ShowSwitch(SpeakOnPickup, GmRoot.Instance?.GameSetting.SpeakOnPickup ?? true);
    }

    private void ShowVolume(NVolumeRow row, AudioCategory category)
    {
        var volume = GmPreferences.Volume(Engine, category);
        row.Slider?.SetValueWithoutNotify(volume);
        if (row.Value is { } text)
        {
            text.Value = ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    private static void ShowSwitch(NSwitchRow row, bool on)
    {
        if (row.Value is { } text)
        {
            text.Value = on ? On : Off;
        }
        if (row.Background is { } background)
        {
            background.Color = on ? SwitchOn : SwitchOff;
        }
    }

    /// <summary>Forgets the popup; for tests.</summary>
    public static void ResetForTests() => Instance = null;
}
