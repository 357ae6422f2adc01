using Wordvale.Engine.UI;

namespace Velnix.Wordvale;

/// <summary>
/// The lobby's screen: eight popups of which at most one shows. Through them a pupil (or a guest)
/// picks a grade, a stage and a level; picking a level fades out and opens the main game.
/// </summary>
public class GmWindow_Lobby : VWindow_base
{
    public const float FadeSeconds = 1f;

    public static GmWindow_Lobby? Instance;

    public NLoginPopup LoginPopup = new();
    public NSignUpPopup SignUpPopup = new();
    public NGradePopup GradePopup = new();
    public NStagePopup StagePopup = new();
    public NLevelPopup LevelPopup = new();
    public NChracterSelectPopup CharacterSelectPopup = new();
    public NRankPopup RankPopup = new();
    public NInfoPopup InfoPopup = new();
    public NAccount Account = new();

    private NPopupBase[] _popups = [];
#pragma warning disable CS0169, IDE0051 // declared by the design; no operation uses it
    private int _selectedStage;
#pragma warning restore CS0169, IDE0051

    public enum ePopupType
    {
        Login = 0,
        SignUp = 1,
        Grade = 2,
        Stage = 3,
        Level = 4,
        CharacterSelect = 5,
        Rank = 6,
        Info = 7,
        Max = 8,
    }

    public class NPopupBase
    {
        public SceneObject? Root;
    }

    public class NLoginPopup : NPopupBase
    {
        public InputField? UserID;
        public InputField? UserPassword;
    }

    public class NSignUpPopup : NPopupBase
    {
        public SceneObject? SingupPanel;
        public InputField? UserID;
        public InputField? NickName;
        public InputField? Password;
        public InputField? CheckPassword;
        public InputField? EMail;
    }

    public class NGradePopup : NPopupBase
    {
        public SceneObject? GradeScroll;
        public Text? CurrentGrade;
        public SceneObject[] Grades = [];
    }

    public class NStagePopup : NPopupBase
    {
    }

    public class NLevelPopup : NPopupBase
    {
        /// <summary>"복습 · Review": shown when enough words are due.</summary>
        public SceneObject? ReviewButton;

        /// <summary>"스테이지 · Stages": in the middle alone, moved aside while the review button shows.</summary>
        public SceneObject? BackButton;
    }

    /// <summary>The level of the chosen stage whose template a review level plays: the stage's calmest, its first.</summary>
    public const int ReviewLevel = 1;

    public class NChracterSelectPopup : NPopupBase
    {
    }

    public class NRankPopup : NPopupBase
    {
        public Transform? ListViewRoot;
        public Template? ListViewTemplate;
    }

    public class NInfoPopup : NPopupBase
    {
        public string? School;
        public string? Grade;
        public string? Name;
        public string? Number;
        public string? Teacher;
        public string? HighScore;
        public string? HighestDifficulty;

        // The texts that show the strings above, filled from the user information.
        public Text? SchoolText;
        public Text? ClassText;
        public Text? NumberText;
        public Text? NameText;
        public Text? TeacherText;
    }

    /// <summary>The corner of the lobby that says who plays: sign-in and sign-up before the user information, then the name line and sign-out.</summary>
    public class NAccount
    {
        public SceneObject? SignIn;
        public SceneObject? SignUp;
        public SceneObject? SignOut;
        public SceneObject? UserLine;
        public Text? UserName;
    }

    /// <summary>Shown for a text the server left out.</summary>
    public const string Unknown = "—";

    public const string GuestName = "손님 · Guest";

    /// <summary>The name line for a login whose server names no one (an older server).</summary>
    public const string SignedInName = "로그인함 · Signed in";

    internal IReadOnlyList<NPopupBase> Popups => _popups;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
        _popups = [LoginPopup, SignUpPopup, GradePopup, StagePopup, LevelPopup, CharacterSelectPopup, RankPopup, InfoPopup];
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        CloseAllPopup();
        NetworkManager.UserChanged += ShowAccount;
        WordReview.DueChanged += ShowReview;
        ShowAccount();
        ShowReview();
    }

    protected override void OnDisable()
    {
        NetworkManager.UserChanged -= ShowAccount;
        WordReview.DueChanged -= ShowReview;
        Listen(null);
        base.OnDisable();
    }

    /// <summary>Shows who is signed in (name and class) with a sign-out button, or the sign-in buttons while nobody is; fills the info popup.</summary>
    public void ShowAccount()
    {
        var profile = NetworkManager.isLogin ? NetworkManager.userProfile : null;
        var signedIn = NetworkManager.isLogin;
        Account.SignIn?.SetActive(!signedIn);
        Account.SignUp?.SetActive(!signedIn);
        Account.SignOut?.SetActive(signedIn);
        Account.UserLine?.SetActive(signedIn);
        if (Account.UserName is { } line)
        {
            line.Value = UserLine(profile);
        }

        var info = InfoPopup;
        info.School = OrUnknown(profile?.School);
        info.Grade = GmNetDataCenter.Grade.ToString(System.Globalization.CultureInfo.InvariantCulture);
        info.Name = profile is null ? Unknown : profile.IsGuest ? GuestName : OrUnknown(profile.Name);
        info.Number = profile?.Number is { } number ? number.ToString(System.Globalization.CultureInfo.InvariantCulture) : Unknown;
        info.Teacher = OrUnknown(profile?.Teacher);
        SetText(info.SchoolText, info.School);
        SetText(info.ClassText, OrUnknown(profile?.ClassName));
        SetText(info.NumberText, info.Number);
        SetText(info.NameText, info.Name);
        SetText(info.TeacherText, info.Teacher);
    }

    /// <summary>"name · class" for a pupil, the guest's own words for a guest.</summary>
    internal static string UserLine(UserProfile? profile) => profile switch
    {
        null => SignedInName,
        { IsGuest: false, Name.Length: 0, ClassName.Length: 0 } => SignedInName,
        { IsGuest: true } => GuestName,
        { ClassName.Length: > 0 } => $"{OrUnknown(profile.Name)} · {profile.ClassName}",
        _ => OrUnknown(profile.Name),
    };

    private static string OrUnknown(string? text) => string.IsNullOrWhiteSpace(text) ? Unknown : text;

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    // Esc and pad B (when no text field has them) step back: the level popup to the stages, an
    // open grade list shut, any other popup closed.
    protected override void OnUpdate() => Listen(EventSystem.Current);

    private EventSystem? _events;

    private void Listen(EventSystem? events)
    {
        if (ReferenceEquals(events, _events))
        {
            return;
        }
        if (_events is not null)
        {
            _events.Cancelled -= OnCancel;
        }
        _events = events;
        if (events is not null)
        {
            events.Cancelled += OnCancel;
        }
    }

    internal void OnCancel()
    {
        // The settings popup lies over the lobby: Esc closes it alone.
        if (GmSettingsPopup.Instance is { IsOpen: true } settings)
        {
            settings.Close();
        }
        else if (LevelPopup.Root is { ActiveSelf: true })
        {
            OnClickLevel_Close();
        }
        else if (GradePopup.GradeScroll is { ActiveInHierarchy: true })
        {
            OnClickGeust_GradeScrollUp();
        }
        else
        {
            CloseAllPopup();
        }
    }

    public void OpenPopup(ePopupType popupType)
    {
        for (var i = 0; i < _popups.Length; i++)
        {
            _popups[i].Root?.SetActive(i == (int)popupType);
        }
        if (popupType == ePopupType.Level)
        {
            ShowReview();
            WordReview.Refresh();
        }
    }

    /// <summary>The level popup's review button shows while at least three words are due.</summary>
    public void ShowReview()
    {
        var review = WordReview.HasReview;
        LevelPopup.ReviewButton?.SetActive(review);
        // The two share the bottom row, mirrored about its middle, so neither hides the other.
        if (LevelPopup.BackButton?.RectTransform is { } back && LevelPopup.ReviewButton?.RectTransform is { } reviewRect)
        {
            back.AnchoredPosition = new Vector2(review ? -reviewRect.AnchoredPosition.x : 0f, back.AnchoredPosition.y);
        }
    }

    /// <summary>For buttons: a popup by its name ("Stage", "Level" …); asks for the user's information first when not signed in.</summary>
    public void OpenPopup(string popupString)
    {
        // Names only, exactly as written: no numbers, no lists, not the count.
        if (popupString == nameof(ePopupType.Max) || !Enum.GetNames<ePopupType>().Contains(popupString, StringComparer.Ordinal))
        {
            throw new ArgumentException($"'{popupString}' names no lobby popup.", nameof(popupString));
        }
        if (!NetworkManager.isLogin)
        {
            NetworkManager.Login();
        }
        OpenPopup(Enum.Parse<ePopupType>(popupString));
    }

    public void ClosePopup(ePopupType popupType) => _popups[(int)popupType].Root?.SetActive(false);

    public void CloseAllPopup()
    {
        foreach (var popup in _popups)
        {
            popup.Root?.SetActive(false);
        }
    }

    public bool InitStageUrl() => false;

    public void OnClick_StageSelection()
    {
        InitStageUrl();
        OpenPopup(ePopupType.Stage);
    }

    public void OnClick_SkipStage() => InitStageUrl();

    public void SkipStageSelect() => InitStageUrl();

    public void OnClick_ClosePopup() => CloseAllPopup();

    public void OnClickLevel_Close() => OpenPopup(ePopupType.Stage);

    public void OnClickStage_Close()
    {
        CloseAllPopup();
        OpenPopup(ePopupType.Login);
    }

    public void OnClickLogin_Open()
    {
        CloseAllPopup();
        OpenPopup(ePopupType.Login);
    }

    public void OnClickInfo_Close() => OpenPopup(ePopupType.Stage);

    public void OnClickRank_Close() => OpenPopup(ePopupType.Stage);

    public void OnClickLogin_Close() => LoginPopup.Root?.SetActive(false);

    public void OnClickGeust_GradeScrollDown() => GradePopup.GradeScroll?.SetActive(true);

    public void OnClickGeust_GradeScrollUp() => GradePopup.GradeScroll?.SetActive(false);

    /// <summary>A guest's grade from its label, which begins with its digit (1 to 6); any other label is refused.</summary>
    public void OnClickGeust_GradeSelect(string grade)
    {
        if (string.IsNullOrEmpty(grade) || grade[0] is < '1' or > '6')
        {
            VLogger.WriteError("[GmWindow_Lobby] The grade label '{0}' does not begin with a grade from 1 to 6; the grade stays {1}.", grade, GmNetDataCenter.Grade);
            return;
        }
        foreach (var entry in GradePopup.Grades)
        {
            if (entry is not { IsAlive: true })
            {
                continue;
            }
            var label = entry.GetComponentInChildren<Text>(includeInactive: true);
            if (entry.Transform.ChildCount > 0)
            {
                entry.Transform.GetChild(0).SceneObject.SetActive(label?.Value == grade);
            }
        }
        if (GradePopup.CurrentGrade is { } current)
        {
            current.Value = grade;
        }
        GmNetDataCenter.Grade = grade[0] - '0';
        GradePopup.GradeScroll?.SetActive(false);
    }

    public void OnClickStage_Select(int stage)
    {
        GmNetDataCenter.Stage = stage;
        OpenPopup(ePopupType.Level);
    }

    public void OnClickLevel_Select(int level)
    {
        GmNetDataCenter.ReviewWords = null;
        GmNetDataCenter.GameLevel = level;
        EngineLog.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GameLevel {0}-{1} is Open", GmNetDataCenter.Stage, GmNetDataCenter.GameLevel));
        StartLevel();
    }

    /// <summary>
    /// Opens the review level: the stage's <see cref="ReviewLevel"/> template, whose enemies carry
    /// the due words, most overdue first, instead of drawn ones.
    /// </summary>
    public void OnClickReview()
    {
        if (!WordReview.HasReview)
        {
            return;
        }
        GmNetDataCenter.ReviewWords = [.. WordReview.Due];
        GmNetDataCenter.GameLevel = ReviewLevel;
        EngineLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Review {0}-{1} is Open with {2} due words", GmNetDataCenter.Stage, ReviewLevel, WordReview.Due.Count));
        StartLevel();
    }

    public void OnClick_CharacterSelect() => StartLevel();

    public void OnClickInfo_Open() => OpenPopup(ePopupType.Info);

    public void OnClickRank_Open() => OpenPopup(ePopupType.Rank);

    /// <summary>The settings popup: volumes, full screen, assist mode.</summary>
    public void OnClickSettings() => GmSettingsPopup.Instance?.Open();

    /// <summary>Ends the login and shows the login panel, so another pupil can sign in.</summary>
    public void OnClickSignOut()
    {
        CloseAllPopup();
        NetworkManager.SignOut();
    }

    public void OnClick_Exit()
    {
        NetworkManager.QuitGame(true);
        Engine.Quit();
    }

    private void StartLevel()
    {
        var manager = VWindowManager.Instance;
        if (manager is null)
        {
            return;
        }
        manager.FadeOut(() =>
        {
            VSceneManager.Instance?.ChangeScene("GmScene_MainGame", null, null, false).Forget("GmWindow_Lobby.ChangeScene");
            Close();
        }, FadeSeconds);
    }
}
