using System.Globalization;
using Wordvale.Engine.Input;
using Wordvale.Engine.UI;
using Wordvale.Kit;
using Wordvale.Protocol;

namespace Velnix.Wordvale;

/// <summary>
/// The screen over a running level: its information bar and item list, the gained-score
/// counter, the health test, the result and retry popups, the touch controls, and the help book
/// and tutorial (in the other part of this class). It lives in the main-game scene, which shows
/// it when a level opens.
/// </summary>
public partial class GmWindow_MainGame : VWindow_base
{
    public const float ResultDelay = 2f;
    public const float FadeSeconds = 1f;

    /// <summary>The failure's reason under its headline ("bg/Top/Fail/Reason"), in Korean and English.</summary>
    public const string FailReasonTime = "시간이 다 되었어요 · Time ran out";

    public const string FailReasonHearts = "하트가 다 없어졌어요 · No hearts left";

    public static GmWindow_MainGame? Instance;

    public NItemWindow ItemWindow = new();

    public NInformation Information = new();

    public NPopup_Retry Popup_Retry = new();

    public NPopup_Result Popup_Result = new();

    /// <summary>The on-screen controls: the kit's touch controls, which show them only while the pupil uses touch.</summary>
    public SceneObject? VirtualJoystick;

    private GmStageActor? _target;
    private VScheduledEventInst? _pendingResult;
    // What the information bar shows, so a frame that changes nothing writes no new text.
    private (int Stage, int Level, int Minutes, int Seconds, int Score) _shown = (-1, -1, -1, -1, -1);
    // What the retry popup found when it opened, given back when it closes.
    private (eGameState State, bool KitPaused)? _retryReturn;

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

    private PauseFacility Kit => PauseFacility.Of(Engine);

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

    protected override void OnUpdate() => UpdateFrame();

    /// <summary>The window's work of one frame: pause keys, the information bar and the health test.</summary>
    internal void UpdateFrame()
    {
        ReadPauseKeys();
        updateBaseInformation();
    }

    public void Initialize(GmStageGameLevel gameLevel)
    {
        GmNetDataCenter.GameState = eGameState.Pause;
        // Nothing moves under the fade-in: an animal must not walk into a pupil who cannot see yet.
        Kit.PauseWithoutMenu();
        // The list of the level being opened, which the scene hands over (the static points at it too).
        ReloadItemList(gameLevel);
        // Sized after the rebuild, so a restart or the next level is not sized by the old rows.
        SizeItemList(ItemWindow.ListItemRoot?.ChildCount ?? 0);
        var fader = VWindowManager.Instance;
        if (fader is null)
        {
            StartTutorial();
            return;
        }
        fader.FadeIn(StartTutorial, FadeSeconds);
    }

    private void StartTutorial()
    {
        if (!IsAlive || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        Kit.PauseWithoutMenu();
        InitTutorialWindow();
    }

    private void SizeItemList(int n)
    {
        if (ItemWindow.ScrollItemRoot?.RectTransform is not { } scroll)
        {
            return;
        }
        var rows = n < 1 ? 1 : Math.Min(n, ItemWindow._maxScrollHeightCount);
        scroll.AnchoredPosition = new Vector2(scroll.AnchoredPosition.x, rows * 67.5f + 315f);
        scroll.SizeDelta = new Vector2(scroll.SizeDelta.x, ItemWindow._defaultHeight * rows);
    }

    public void RefreshWindow() => reloadItemList();

    public void reloadItemList() => ReloadItemList(StageGameLevel);

    private void ReloadItemList(GmStageGameLevel? gameLevel)
    {
        if (ItemWindow.ListItemRoot is not { IsAlive: true } root)
        {
            return;
        }
        ClearListItem(root);
        if (gameLevel is not { IsAlive: true } level || ItemWindow.ListItemTemplate is not { } template)
        {
            return;
        }
        foreach (var entry in level.GameSetting.ItemsToFind)
        {
            if (AddListItem<GmListItem_Item>(template, root, true) is { } row)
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
        // The live health, and only in play: a text left by the last level or in another form must not end this one.
        if (GmNetDataCenter.GameState == eGameState.Playing && PlayerHealth() is { IsAlive: true } health && health.CurrentHealth <= 0)
        {
            OpenResultPopup();
        }
    }

    private Health? PlayerHealth() =>
        StageGameLevel is { IsAlive: true } level && level.KitLevelManager?.FirstPlayer is { IsAlive: true } player
            ? player.GetComponent<Health>()
            : null;

    /// <summary>The health the <c>Hp</c> text shows (the number before its first "/"); the live health when the text reads otherwise.</summary>
    public int GetHpTostring()
    {
        if (Information.Hp?.Value is { Length: > 0 } text)
        {
            var slash = text.IndexOf('/', StringComparison.Ordinal);
            if (int.TryParse(slash < 0 ? text : text.AsSpan(0, slash), NumberStyles.Integer, CultureInfo.InvariantCulture, out var hp))
            {
                return hp;
            }
        }
        return PlayerHealth()?.CurrentHealth ?? 0;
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
        // Result first: whatever fails below must not bring the end back next frame.
        GmNetDataCenter.GameState = eGameState.Result;
        ResultCount++;
        try
        {
            FillResult();
        }
        catch (Exception e)
        {
            VLogger.WriteError("[GmWindow_MainGame] The result could not be reported or scored: {0}", e.Message);
        }
        finally
        {
            VScheduler.Cancel(ref _pendingResult);
            _pendingResult = VScheduler.Instance.Schedule(ResultDelay, ShowResult);
        }
    }

    private void FillResult()
    {
        var clear = StageGameLevel is { IsAlive: true } level && level.CheckGameClear();
        LastResultClear = clear;
        var gameTime = StageGameLevel is { IsAlive: true } open ? open.LevelTime : 0f;
        var assisted = StageGameLevel is { IsAlive: true, IsAssisted: true };
        var t = (int)(gameTime - GmNetDataCenter.GameTimer);
        if (Popup_Result.Root is { } popup)
        {
            popup.Find("bg/Top/Success")?.SetActive(clear);
            popup.Find("bg/Top/Fail")?.SetActive(!clear);
            if (!clear)
            {
                // A time-out leaves the clock at 0; the only other end is the last heart lost.
                SetText(popup, "bg/Top/Fail/Reason", GmNetDataCenter.GameTimer <= 0f ? FailReasonTime : FailReasonHearts);
            }
            SetText(popup, "bg/Mid/TextGroup/ScoreBox/Value_Score", GmNetDataCenter.Score.ToString(CultureInfo.InvariantCulture));
            SetText(popup, "bg/Mid/TextGroup/Playtime/Value_Time", string.Format(CultureInfo.InvariantCulture, "{0:0} : {1:00}", t / 60, t % 60));
            // The information bar counts down: the result shows that clock too, as it stood at the end,
            // beside the time taken, and each row says which it is.
            var left = GmNetDataCenter.GameTimer;
            SetText(popup, "bg/Mid/TextGroup/TimeLeft/Value_TimeLeft", string.Format(CultureInfo.InvariantCulture, "{0:0} : {1:00}", (int)(left / 60f), (int)(left % 60f)));
            popup.Find("bg/Assist")?.SetActive(assisted);
            SetText(popup, "bg/Mid/TextGroup/NowStage/Value_Stage", string.Format(CultureInfo.InvariantCulture, "{0}-{1}", GmNetDataCenter.Stage, GmNetDataCenter.GameLevel));
        }
        var stars = clear ? StarDataManager.CheckStarCount(t) : 0;
        if (Popup_Result.Root is { } review)
        {
            FillReview(review, clear, stars);
        }
        if (!NetworkManager.isGuestLogin)
        {
            var words = StageGameLevel is { IsAlive: true } ended ? ended.WordOutcomes() : [];
            var outcome = new LevelOutcome(
                clear,
                Math.Clamp(t, 0, ReportLimits.MaxPlaySeconds),
                Math.Clamp(GmNetDataCenter.Score, 0, ReportLimits.MaxScore),
                words);
            NetworkManager.StageClear(GmNetDataCenter.Grade, GmNetDataCenter.Stage, GmNetDataCenter.GameLevel, outcome);
        }
        else if (StageGameLevel is { IsAlive: true } played)
        {
            // A guest's word boxes live on this machine; a pupil's on the server, from the words report.
            WordReview.ApplyGuest(played.WordOutcomes());
        }
        // A guest's record stays on this machine; the store knows which.
        if (clear)
        {
            StarDataManager.Instance?.CheckNewRecord(GmNetDataCenter.Grade, GmNetDataCenter.Stage, GmNetDataCenter.GameLevel - 1, stars);
        }
    }

    /// <summary>Drops a result still waiting to be shown, so it cannot open over another level or the lobby.</summary>
    internal void CancelPendingResult() => VScheduler.Cancel(ref _pendingResult);

    private void ShowResult()
    {
        _pendingResult = null;
        Popup_Result.Root?.SetActive(true);
        Kit.PauseWithoutMenu();
    }

    /// <summary>The pause menu: the pause button, Esc, P and pad Start open it. A finished level has its result instead.</summary>
    public void OpenRetryPopup()
    {
        if (GmNetDataCenter.GameState == eGameState.Result)
        {
            return;
        }
        if (Popup_Retry.Root is not { ActiveSelf: true })
        {
            _retryReturn = (GmNetDataCenter.GameState, Kit.IsPaused);
        }
        CloseAllPopups();
        Popup_Retry.Root?.SetActive(true);
        GmNetDataCenter.GameState = eGameState.Pause;
        Kit.PauseWithoutMenu();
    }

    public void CloseAllPopups()
    {
        Popup_Retry.Root?.SetActive(false);
        Popup_Result.Root?.SetActive(false);
        Kit.UnPause();
    }

    public void OnClick_ToLobby() => Root.ChangeToLobby();

    public void OnClick_Retry() => OnClickRetry_Retry();

    public void OnClickRetry_Retry()
    {
        CloseAllPopups();
        _retryReturn = null;
        // Nothing of the old level may open over the new one while the screen is dark.
        CancelPendingResult();
        VWindowManager.Instance?.FadeOutIn(FadeSeconds, () =>
        {
            GmScene_MainGame.Instance?.RestartLevel();
            Popup_Retry.Root?.SetActive(false);
        });
    }

    /// <summary>Back to the level as the popup found it: the state and the kit's pause it had.</summary>
    public void OnClickRetry_Close()
    {
        var back = _retryReturn ?? (eGameState.Playing, false);
        _retryReturn = null;
        CloseAllPopups();
        if (GmNetDataCenter.GameState != eGameState.Result)
        {
            GmNetDataCenter.GameState = back.State;
        }
        if (back.KitPaused)
        {
            Kit.PauseWithoutMenu();
        }
    }

    /// <summary>The pause menu's settings: the popup opens over it, and the menu is there again when it closes.</summary>
    public void OnClickSettings() => GmSettingsPopup.Instance?.Open();

    public void OnClickRetry_Return()
    {
        CloseAllPopups();
        _retryReturn = null;
        CancelPendingResult();
        VWindowManager.Instance?.FadeOutIn(FadeSeconds, ToLevelPopup);
    }

    public void OnClickResult_Close()
    {
        Root.ChangeToLobby();
        Close();
    }

    public void OnClickResult_NextLevel()
    {
        CloseAllPopups();
        CancelPendingResult();
        VWindowManager.Instance?.FadeOutIn(FadeSeconds, () =>
        {
            if (GmScene_MainGame.Instance is { } scene && !scene.OpenNextLevel())
            {
                OnClick_ToLobby();
                GmWindow_Lobby.Instance?.OpenPopup(GmWindow_Lobby.ePopupType.Stage);
            }
        });
        Popup_Result.Root?.SetActive(false);
    }

    public void OnClickResult_Return()
    {
        CloseAllPopups();
        CancelPendingResult();
        VWindowManager.Instance?.FadeOutIn(FadeSeconds, ToLevelPopup);
    }

    // The scene change completes inside the call, so the lobby window is there for the popup.
    private void ToLevelPopup()
    {
        OnClick_ToLobby();
        GmWindow_Lobby.Instance?.OnClickStage_Select(GmNetDataCenter.Stage);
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

    // Esc, P and pad Start open and close the pause menu; Esc, Backspace and pad B close the
    // popup in front. Esc is both, so each popup takes either.
    private void ReadPauseKeys()
    {
        if (Engine.Services.Get<InputService>() is not { } input)
        {
            return;
        }
        var actions = input.Actions;
        var pause = actions.WasPressed(InputActionNames.Pause);
        var back = actions.WasPressed(InputActionNames.Back);
        if (!pause && !back)
        {
            return;
        }
        if (GmSettingsPopup.Instance is { IsOpen: true } settings)
        {
            // It lies over the pause menu, which stays.
            settings.Close();
        }
        else if (IsHelpOpen)
        {
            OnClick_CloseHelpPopup();
        }
        else if (Popup_Retry.Root is { ActiveSelf: true })
        {
            OnClickRetry_Close();
        }
        else if (pause && !IsTutorialShown)
        {
            OpenRetryPopup();
        }
    }

    private static void SetText(SceneObject root, string path, string value)
    {
        if (root.Find(path)?.GetComponent<Text>() is { } text)
        {
            text.Value = value;
        }
    }
}
