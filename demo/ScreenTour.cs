using Velnix;
using Velnix.Wordvale;

namespace Wordvale.Demo;

/// <summary>
/// Brings the game scene to one of its screens and holds it there, for screenshots and for
/// looking at the screens one by one (`--scene Screen-Stage`, `Screen-Result` …). The lobby's
/// screens show it as after a sign-in (but for sign-in and sign-up); the level's screens open level 1-1 and, where play must
/// run, leave the tutorial at once.
/// </summary>
internal sealed class ScreenTour : Behaviour
{
    public static readonly string[] Stops =
    [
        "Lobby", "Login", "SignUp", "Grade", "Stage", "Level", "Review", "CharacterSelect", "Rank", "Info", "Closed", "Settings",
        "Play", "Result", "Fail", "Hearts", "Hits", "Pause", "Help", "Tutorial",
    ];

    public string Stop { get; set; } = "Lobby";

    private int _frame;

    private bool InLevel => Array.IndexOf(Stops, Stop) >= Array.IndexOf(Stops, "Play");

    protected override void OnUpdate()
    {
        _frame++;
        if (_frame == 1)
        {
            if (Engine.FindObjectOfType<LogInPanel>() is { } panel)
            {
                panel.SceneObject.SetActive(false);
            }
            if (!InLevel && Stop is not ("Login" or "SignUp"))
            {
                // A pupil of a sample class, as the user information names one; the sign-in and
                // sign-up popups are for nobody signed in.
                NetworkManager.isLogin = true;
                NetworkManager.userProfile = new UserProfile("김민수", "한빛초등학교", "3-1", 7, "Kim Jiyoung", IsGuest: false);
                GmWindow_Lobby.Instance?.ShowAccount();
            }
            if (Stop == "Settings")
            {
                GmSettingsPopup.Instance?.Open();
            }
            else if (Stop == "Closed")
            {
                // The closed-hours notice as the client opens it; its button would quit the game.
                PopupManager.Instance.PopupOpen(false, NetworkManager.ClosedHoursPopupText, null, null);
            }
            else if (Stop == "Review" && GmWindow_Lobby.Instance is { } reviewLobby)
            {
                MissThreeWordsYesterday();
                GmNetDataCenter.Stage = 1;
                reviewLobby.OpenPopup(GmWindow_Lobby.ePopupType.Level);
            }
            else if (!InLevel && Stop != "Lobby" && GmWindow_Lobby.Instance is { } lobby)
            {
                lobby.OpenPopup(Enum.Parse<GmWindow_Lobby.ePopupType>(Stop));
                if (Stop == "Grade")
                {
                    lobby.OnClickGeust_GradeScrollDown();
                }
            }
        }
        if (!InLevel || GmWindow_MainGame.Instance is not { } window || window.TutorialWindow.WindowRoot is not { ActiveInHierarchy: true })
        {
            return;
        }
        switch (Stop)
        {
            case "Help":
                window.OnClickHelp_NextPage();
                window.TutorialWindow.WindowRoot.SetActive(false);
                break;
            case "Tutorial":
                window.OnClick_CloseHelpPopup();
                break;
            default:
                window.OnClick_CloseHelpPopup();
                window.OnClick_TutorialPopup();
                Begin(window);
                break;
        }
    }

    private string? _reviewFolder;

    // A guest who missed three words a day ago, so they are due and the level popup offers a review.
    private void MissThreeWordsYesterday()
    {
        _reviewFolder = Directory.CreateTempSubdirectory("wordvale-tour-").FullName;
        WordReview.GuestFolder = _reviewFolder;
        NetworkManager.isGuestLogin = true;
        var words = GmDataInfoManager.GetDataInfos(eDataInfoType.QuestTable).Values.OfType<GmDataInfo_QuestTable>()
            .Where(w => w.Grade == GmNetDataCenter.Grade).Take(3).Select(w => new LevelWord(w.EnglishWord!, false, 1)).ToList();
        var clock = NetworkManager.Clock;
        NetworkManager.Clock = new DayBefore(clock);
        WordReview.ApplyGuest(words);
        NetworkManager.Clock = clock;
    }

    protected override void OnDestroy()
    {
        if (_reviewFolder is not null && Directory.Exists(_reviewFolder))
        {
            Directory.Delete(_reviewFolder, recursive: true);
        }
    }

    private sealed class DayBefore(TimeProvider clock) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => clock.GetUtcNow().AddDays(-1);
    }

    private void Begin(GmWindow_MainGame window)
    {
        var level = GmStageGameLevel.Instance!;
        switch (Stop)
        {
            case "Play":
                // A word found and a score, so the list shows a green row.
                level.GameSetting.ItemsToFind[0].FoundItemCount = level.GameSetting.ItemsToFind[0].ItemCount;
                GmNetDataCenter.Score = 300;
                window.reloadItemList();
                break;
            case "Result":
                foreach (var item in level.GameSetting.ItemsToFind)
                {
                    item.FoundItemCount = item.ItemCount;
                }
                GmNetDataCenter.Score = 1200;
                GmNetDataCenter.GameTimer = 41.6f;
                window.reloadItemList();
                break;
            case "Fail":
                // One word found, so the result's word strip shows both marks.
                level.GameSetting.ItemsToFind[0].FoundItemCount = level.GameSetting.ItemsToFind[0].ItemCount;
                GmNetDataCenter.Score = 400;
                GmNetDataCenter.GameTimer = 0.01f;
                break;
            case "Hearts":
                GmNetDataCenter.Score = 200;
                level.KitLevelManager?.FirstPlayer?.Health?.Kill();
                break;
            case "Hits":
                // The pupil in the open and the first animal right in front: its touch lands, the
                // next ones within the window after it do not.
                if (level.KitLevelManager?.FirstPlayer is { } player && level.GameSetting.EnemyRoot?.Transform is { ChildCount: > 0 } enemies)
                {
                    player.RespawnAt(new Vector2(11f, 2f));
                    enemies.GetChild(0).Position = new Vector3(12.2f, 2f, 0f);
                }
                break;
            case "Pause":
                window.OpenRetryPopup();
                break;
        }
    }
}
