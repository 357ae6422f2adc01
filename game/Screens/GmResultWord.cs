using Wordvale.Engine.UI;

namespace Velnix.Wordvale;

/// <summary>
/// One word of the result popup's word strip: the English word, its meaning, whether the pupil
/// found it, and a click that speaks the word and then its meaning, cutting what another click began.
/// </summary>
public class GmResultWord : Behaviour
{
    public static readonly Color FoundColor = new(0.80f, 0.92f, 0.77f, 1f);
    public static readonly Color MissedColor = new(0.95f, 0.82f, 0.80f, 1f);

    public NSetting Setting = new();

    private Button? _button;

    public class NSetting
    {
        public Text? Word;
        public Text? Meaning;
        public Text? Mark;
        public Image? Background;
    }

    public string English { get; private set; } = "";

    public string Korean { get; private set; } = "";

    public bool Found { get; private set; }

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        if (_button is not null)
        {
            _button.Clicked += OnClickSpeak;
        }
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
        {
            _button.Clicked -= OnClickSpeak;
        }
    }

    public void Set(string english, string korean, bool found)
    {
        English = english;
        Korean = korean;
        Found = found;
        if (Setting.Word is { } word)
        {
            word.Value = english;
        }
        if (Setting.Meaning is { } meaning)
        {
            meaning.Value = korean;
        }
        if (Setting.Mark is { } mark)
        {
            // O and X, as pupils mark answers in Korean schools.
            mark.Value = found ? "O" : "X";
            mark.Color = found ? new Color(0.24f, 0.60f, 0.24f, 1f) : new Color(0.72f, 0.20f, 0.18f, 1f);
        }
        if (Setting.Background is { } background)
        {
            background.Color = found ? FoundColor : MissedColor;
        }
    }

    public void OnClickSpeak()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        // One word at a time: a click cuts the word still sounding and any meaning still to come.
        foreach (var row in Transform.Parent?.SceneObject.GetComponentsInChildren<GmResultWord>() ?? [this])
        {
            row.StopAllRoutines();
        }
        VSoundManager.Instance?.StopSpeech();
        // The kit is paused under the result: the meaning waits in real time.
        StartRoutine(GmWordVoice.WordThenMeaning(English, Korean, realTime: true));
    }
}
