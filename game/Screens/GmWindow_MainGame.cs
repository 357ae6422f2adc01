using System.Collections;
using System.Globalization;
using Wordvale.Engine.UI;
using Wordvale.Kit;

namespace Velnix.Wordvale;

/// <summary>
/// The screen over a running level: its information bar and item list, the gained-score
/// counter, the health test and the result. It lives in the main-game scene, which shows it when
/// a level opens. Until the window framework, the tutorial pages, the lobby's screens and the
/// game-server client exist, it derives from the framework's base object, starts a level without
/// a tutorial, moves on without fades and goes back to the lobby without opening its popups.
/// </summary>
public class GmWindow_MainGame : VObject
{
    public const float ResultDelay = 2f;

    public static GmWindow_MainGame? Instance;

    public NItemWindow ItemWindow = new();

    public NInformation Information = new();

    public NPopup_Retry Popup_Retry = new();

    public NPopup_Result Popup_Result = new();

    public SceneObject? VirtualJoystick;

    private GmStageActor? _target;
    private VScheduledEventInst? _pendingResult;
    // What the information bar shows, so a frame that changes nothing writes no new text.
    private (int Stage, int Level, int Minutes, int Seconds, int Score) _shown = (-1, -1, -1, -1, -1);

    public class NItemWindow
    {
        public SceneObject? ScrollItemRoot;
        public Template? ListItemTemplate;
        public Transform? ListItemRoot;
        public float _defaultHeight = 135f;
        public int _maxScrollHeightCount = 4;
    }

    public class NInformation
    {
        public Text? Level;
        public Text? Timer;
        public Text? Score;
        public Text? Hp;
    }

    public class NPopup_Retry
    {
        public SceneObject? Root;
    }

    public class NPopup_Result
    {
        public SceneObject? Root;
        public Text? Score;
        public Text? Level;
    }

    public GmStageActor? CurrenTarget
    {
        get => _target;
        set => _target = value;
    }

    public GmStageActor? _currentTarget
    {
        get => _target;
        set => _target = value;
    }

    public GmRoot Root => GmRoot.Instance!;

    public GmStageGameLevel? StageGameLevel => GmStageGameLevel.Instance;

    /// <summary>Whether the last level ended as cleared; null until a level has ended.</summary>
    internal bool? LastResultClear { get; private set; }

    /// <summary>How many times a level end has been taken (once per level).</summary>
    internal int ResultCount { get; private set; }

    internal bool ResultPending => _pendingResult is not null;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        VirtualJoystick?.SetActive(true);
        reloadItemList();
    }

    protected override void OnUpdate() => updateBaseInformation();

    public void Initialize(GmStageGameLevel gameLevel)
    {
        if (ItemWindow.ScrollItemRoot?.RectTransform is { } scroll)
        {
            var n = ItemWindow.ListItemRoot?.ChildCount ?? 0;
            var rows = n < 1 ? 1 : Math.Min(n, ItemWindow._maxScrollHeightCount);
            scroll.AnchoredPosition = new Vector2(scroll.AnchoredPosition.x, rows * 67.5f + 315f);
            scroll.SizeDelta = new Vector2(scroll.SizeDelta.x, ItemWindow._defaultHeight * rows);
        }
        // Stands for the screen's fade-in, which completes after this call.
        StartRoutine(AfterFadeIn());
        GmNetDataCenter.GameState = eGameState.Pause;
        reloadItemList();
    }

    private IEnumerator AfterFadeIn()
    {
        yield return null;
        PauseFacility.Of(Engine).PauseWithoutMenu();
        InitTutorialWindow();
    }

    /// <summary>Until the tutorial window exists the level starts at once, as when the pupil dismisses it.</summary>
    public void InitTutorialWindow()
    {
        PauseFacility.Of(Engine).UnPause();
        GmNetDataCenter.GameState = eGameState.Playing;
    }

    public void RefreshWindow() => reloadItemList();

    public void reloadItemList()
    {
        if (ItemWindow.ListItemRoot is not { IsAlive: true } root)
        {
            return;
        }
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.Destroy(root.GetChild(i).SceneObject);
        }
        if (StageGameLevel is not { IsAlive: true } level || ItemWindow.ListItemTemplate is not { } template)
        {
            return;
        }
        foreach (var entry in level.GameSetting.ItemsToFind)
        {
            if (template.Instantiate(Engine, root).GetComponent<GmListItem_Item>() is { } row)
            {
                row.ReloadItemList(entry);
                row.ReloadItemList_Korean(entry);
            }
        }
    }

    public void updateBaseInformation()
    {
        var left = GmNetDataCenter.GameTimer;
        (int Stage, int Level, int Minutes, int Seconds, int Score) now =
            (GmNetDataCenter.Stage, GmNetDataCenter.GameLevel, (int)(left / 60f), (int)(left % 60f), GmNetDataCenter.Score);
        if (Information.Level is { } level && (now.Stage != _shown.Stage || now.Level != _shown.Level))
        {
            level.Value = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", now.Stage, now.Level);
        }
        if (Information.Timer is { } timer && (now.Minutes != _shown.Minutes || now.Seconds != _shown.Seconds))
        {
            timer.Value = string.Format(CultureInfo.InvariantCulture, "{0:0} : {1:00}", now.Minutes, now.Seconds);
        }
        if (Information.Score is { } score && now.Score != _shown.Score)
        {
            score.Value = string.Format(CultureInfo.InvariantCulture, "{0}", now.Score);
        }
        _shown = now;
        if (TryReadHp(out var hp) && hp <= 0)
        {
            OpenResultPopup();
        }
    }

    /// <summary>The number before the first "/" of the health text (current/maximum).</summary>
    public int GetHpTostring()
    {
        if (!TryReadHp(out var hp))
        {
            throw new InvalidOperationException($"The health text '{Information.Hp?.Value}' does not read current/maximum.");
        }
        return hp;
    }

    private bool TryReadHp(out int hp)
    {
        hp = 0;
        if (Information.Hp?.Value is not { Length: > 0 } text)
        {
            return false;
        }
        var slash = text.IndexOf('/', StringComparison.Ordinal);
        return int.TryParse(slash < 0 ? text : text.AsSpan(0, slash), NumberStyles.Integer, CultureInfo.InvariantCulture, out hp);
    }

    public void ShowHUD_GainScore(bool isActive)
    {
        if (SceneObject.Find("GainScore") is not { } gain)
        {
            return;
        }
        gain.SetActive(true);
        if (!isActive || _target is null || Camera.Main is not { } camera)
        {
            return;
        }
        var screen = camera.WorldToScreenPoint(_target.Transform.Position + new Vector3(0f, 3f, 0f));
        gain.Transform.Position = new Vector3(screen.x, screen.y, 0f);
        var text = gain.GetComponent<Text>();
        if (text is not null)
        {
            text.Value = "";
        }
        gain.Transform.Position += new Vector3(0f, 1f, 0f);
        text?.TweenCounter(0, _target.Score, 0.5f);
        gain.Transform.TweenPositionY(gain.Transform.Position.y + 1f, 1f).OnComplete(() => gain.SetActive(false));
    }

    public void OpenResultPopup()
    {
        if (GmNetDataCenter.GameState == eGameState.Result)
        {
            return;
        }
        if (!NetworkManager.isGuestLogin)
        {
            NetworkManager.StageClear(GmNetDataCenter.Grade, GmNetDataCenter.Stage, GmNetDataCenter.GameLevel);
        }
        var clear = StageGameLevel is { IsAlive: true } level && level.CheckGameClear();
        var gameTime = StageGameLevel is { IsAlive: true } open ? open.GameSetting.GameTime : 0f;
        var t = (int)(gameTime - GmNetDataCenter.GameTimer);
        if (Popup_Result.Root is { } popup)
        {
            popup.Find("bg/Top/Success")?.SetActive(clear);
            popup.Find("bg/Top/Fail")?.SetActive(!clear);
            SetText(popup, "bg/Mid/TextGroup/ScoreBox/Value_Score", GmNetDataCenter.Score.ToString(CultureInfo.InvariantCulture));
            SetText(popup, "bg/Mid/TextGroup/Playtime/Value_Time", string.Format(CultureInfo.InvariantCulture, "{0:0} : {1:00}", t / 60, t % 60));
            SetText(popup, "bg/Mid/TextGroup/NowStage/Value_Stage", string.Format(CultureInfo.InvariantCulture, "{0}-{1}", GmNetDataCenter.Stage, GmNetDataCenter.GameLevel));
        }
        if (clear && !NetworkManager.isGuestLogin)
        {
            StarDataManager.Instance?.CheckNewRecord(GmNetDataCenter.Grade, GmNetDataCenter.Stage, GmNetDataCenter.GameLevel - 1, StarDataManager.CheckStarCount(t));
        }
        LastResultClear = clear;
        ResultCount++;
        GmNetDataCenter.GameState = eGameState.Result;
        _pendingResult = VScheduler.Instance.Schedule(ResultDelay, ShowResult);
    }

    /// <summary>Drops a result still waiting to be shown, so it cannot open over another level or the lobby.</summary>
    internal void CancelPendingResult() => VScheduler.Cancel(ref _pendingResult);

    private void ShowResult()
    {
        _pendingResult = null;
        Popup_Result.Root?.SetActive(true);
        PauseFacility.Of(Engine).PauseWithoutMenu();
    }

    public void OpenRetryPopup()
    {
        CloseAllPopups();
        Popup_Retry.Root?.SetActive(true);
        GmNetDataCenter.GameState = eGameState.Pause;
        PauseFacility.Of(Engine).PauseWithoutMenu();
    }

    public void CloseAllPopups()
    {
        Popup_Retry.Root?.SetActive(false);
        Popup_Result.Root?.SetActive(false);
        PauseFacility.Of(Engine).UnPause();
    }

    public void OnClick_ToLobby() => Root.ChangeToLobby();

    public void OnClick_Retry() => OnClickRetry_Retry();

    // Until the window manager's fades exist, what follows a fade runs at once.
    public void OnClickRetry_Retry()
    {
        CloseAllPopups();
        GmScene_MainGame.Instance?.RestartLevel();
        Popup_Retry.Root?.SetActive(false);
    }

    public void OnClickRetry_Close()
    {
        CloseAllPopups();
        GmNetDataCenter.GameState = eGameState.Playing;
    }

    public void OnClickRetry_Return()
    {
        CloseAllPopups();
        OnClick_ToLobby();
    }

    public void OnClickResult_Close() => Root.ChangeToLobby();

    public void OnClickResult_NextLevel()
    {
        CloseAllPopups();
        Popup_Result.Root?.SetActive(false);
        if (GmScene_MainGame.Instance is { } scene && !scene.OpenNextLevel())
        {
            OnClick_ToLobby();
        }
    }

    public void OnClickResult_Return()
    {
        CloseAllPopups();
        OnClick_ToLobby();
    }

    public void OnClick_Jump() => KitInputManager.Of(Engine).PressJump();

    public void OnClick_Attack()
    {
        if (StageGameLevel?.KitLevelManager?.FirstPlayer is { MovementState: CharacterMovementState.Jumping })
        {
            return;
        }
        KitInputManager.Of(Engine).PressShoot();
    }

    private static void SetText(SceneObject root, string path, string value)
    {
        if (root.Find(path)?.GetComponent<Text>() is { } text)
        {
            text.Value = value;
        }
    }
}
