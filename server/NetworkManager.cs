using System.Collections;
using System.Globalization;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Protocol;

/// <summary>
/// The game's one client of the school's game server: sign-in, user information, play time, stage
/// reports and the closed hours. All its state is static and lasts the run; its routines and its
/// per-frame step run on the one instance, which survives scene changes.
/// </summary>
/// <remarks>
/// Sign-in and user information are asked for while the pupil waits: a few quick tries, then a
/// message. Reports go to the outbox, which keeps them on disk and sends them when the server
/// answers, so an outage loses nothing and never holds a frame up.
/// </remarks>
[ExecutionOrder(VExecutionOrder.Last + 50)] // the network pump, after the framework's passes and ahead of the game's behaviours
public class NetworkManager : PersistentSingleton<NetworkManager>
{
    public const int gameId = 8;

    public const string ClosedHoursMessage = "종료시간이 되어 게임이 종료됩니다.";

    /// <summary>The closed-hours message as the popup shows it: the Korean line, then the same in English.</summary>
    public const string ClosedHoursPopupText = ClosedHoursMessage + "\nPlay time is over, so the game will close.";

    /// <summary>Shown in the login panel when the server did not answer the login.</summary>
    public const string NoAnswerMessage = "서버에 연결할 수 없습니다. 잠시 후 다시 시도해 주세요.";

    /// <summary>Shown in the login panel when the login's answer could not be used.</summary>
    public const string BadAnswerMessage = "로그인하지 못했습니다. 다시 시도해 주세요.";

    /// <summary>Shown in the login panel while the game's own school server starts.</summary>
    public const string ConnectingMessage = "서버에 연결하는 중… (Connecting…)";

    /// <summary>Shown in the login panel when the game's own school server could not start.</summary>
    public const string StartFailedMessage = "서버를 시작하지 못했습니다 (The server did not start)";

    public const string OutboxFileName = "outbox.json";

    /// <summary>How long quitting waits for the last play-time report.</summary>
    public static readonly TimeSpan QuitFlushBudget = TimeSpan.FromSeconds(2);

    public static string serverUrl = GameServerSettings.DefaultTestServerUrl;
    public static string gameUrl = serverUrl + GamePaths.ApiBase;
    public static string testServerUrl = GameServerSettings.DefaultTestServerUrl;
    public static string guestLoginId = GameServerSettings.DefaultGuestLoginId;
    public static string guestPassword = GameServerSettings.DefaultGuestPassword;

    public static string? userNo;
    public static string uuid = GameServerSettings.DefaultLoginToken;
    public static bool isLogin;
    public static bool isLoginning;
    public static bool isGuestLogin;

    /// <summary>Set by the host while the game's own server starts; requests wait until it is no longer connecting.</summary>
    public static eServerState serverState = eServerState.Ready;
    public static DateTime shutDownStartDateTime = DateTime.MinValue;
    public static DateTime shutDownEndDateTime = DateTime.MinValue;

    /// <summary>The token sent while nobody is signed in (a setting); signing out goes back to it.</summary>
    public static string defaultUuid = GameServerSettings.DefaultLoginToken;

    /// <summary>Who the user information says is signed in; none before it arrives and after signing out.</summary>
    public static UserProfile? userProfile;

    /// <summary>Raised when the user information arrives and when the pupil signs out.</summary>
    public static event Action? UserChanged;

    // Counts sign-outs, so a reply to a request made before one is not taken for the next pupil's.
    private static int s_session;

    internal static int Session => s_session;

    /// <summary>The clock of the closed-hours check; tests set their own.</summary>
    public static TimeProvider Clock = TimeProvider.System;

    /// <summary>Where the outbox file goes; null takes the application's persistent data folder.</summary>
    public static string? OutboxFolder;

    private static NetworkOutbox? s_outbox;
    private static bool s_playTimeStarted;

    /// <summary>The reports waiting for the server; made with the instance.</summary>
    public static NetworkOutbox Outbox => s_outbox ??= CreateOutbox(OutboxFolder);

    public static void SetServerUrl(string url)
    {
        serverUrl = url.TrimEnd('/');
        gameUrl = serverUrl + GamePaths.ApiBase;
    }

    public static string GetServerURL() => serverUrl;

    /// <summary>The game's own server is starting: sign-in and reports wait for it.</summary>
    public static void ServerStarting() => serverState = eServerState.Connecting;

    /// <summary>The game's own server answers at <paramref name="url"/>.</summary>
    public static void ServerStarted(string url)
    {
        SetServerUrl(url);
        serverState = eServerState.Ready;
    }

    /// <summary>The game's own server did not start; the client keeps the address it has.</summary>
    public static void ServerFailed() => serverState = eServerState.Failed;

    private static IEnumerator WaitForServer()
    {
        while (serverState == eServerState.Connecting)
        {
            yield return null;
        }
    }

    /// <summary>Sixteen hexadecimal digits, the form of every login token.</summary>
    public static bool IsLoginToken(string? text) => text is { Length: 16 } && text.All(char.IsAsciiHexDigit);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (ReferenceEquals(Instance, this) && s_outbox is null)
        {
            var folder = OutboxFolder ?? Engine.Services.Get<ApplicationInfo>()?.PersistentDataPath;
            s_outbox = CreateOutbox(folder);
        }
    }

    protected override void OnUpdate()
    {
        CheckClosedHours();
        // Reports of an earlier run must not be tried against an address that is not the server's yet.
        if (serverState != eServerState.Connecting)
        {
            Outbox.Pump(Time.RealTimeSinceStartup);
        }
    }

    protected override void OnApplicationQuit()
    {
        QuitGame(false);
        Outbox.Flush(QuitFlushBudget);
    }

    private static NetworkOutbox CreateOutbox(string? folder) =>
        new(folder is null ? null : Path.Combine(folder, OutboxFileName), () => gameUrl, HandleOutboxReply);

    // ----- posting -----

    /// <summary>Posts to the server; on failure tries again a few times (<see cref="NetworkRetry"/>).</summary>
    public static IEnumerator GameConnect(string path, GameForm? data, Action<string>? action, Action<string>? errorAction)
    {
        data ??= new GameForm();
        yield return WaitForServer();
        WebResult? result = null;
        yield return Send(gameUrl + path, data, r => result = r);
        if (result is { IsSuccess: true })
        {
            action?.Invoke(result.Text);
            yield break;
        }
        AfterFailure(path, data, action, errorAction, 0, result);
    }

    /// <summary>The try numbered <paramref name="errorCount"/> (counting the first as 0), after a short pause.</summary>
    public static IEnumerator GameConnect(string path, GameForm? data, Action<string>? action, Action<string>? errorAction, int errorCount)
    {
        data ??= new GameForm();
        if (errorCount > 0)
        {
            yield return Wait.RealSeconds(NetworkRetry.InteractivePause);
        }
        yield return WaitForServer();
        WebResult? result = null;
        yield return Send(gameUrl + path, data, r => result = r);
        if (result is { IsSuccess: true })
        {
            action?.Invoke(result.Text);
            yield break;
        }
        AfterFailure(path, data, action, errorAction, errorCount, result);
    }

    public static void StartGameConnect(string path, GameForm? data, Action<string>? action, Action<string>? errorAction, int errorCount) =>
        Instance.StartRoutine(GameConnect(path, data, action, errorAction, errorCount));

    /// <summary>Posts to the test server; a failure goes on with the tries against the configured server.</summary>
    public static IEnumerator TempGameConnect(string path, GameForm? data, Action<string>? action, Action<string>? errorAction)
    {
        data ??= new GameForm();
        WebResult? result = null;
        yield return Send(testServerUrl.TrimEnd('/') + GamePaths.ApiBase + path, data, r => result = r);
        if (result is { IsSuccess: true })
        {
            action?.Invoke(result.Text);
            yield break;
        }
        StartGameConnect(path, data, action, errorAction, 1);
    }

    /// <summary>Posts and hands the finished request to <paramref name="action"/>, which may read its bytes before it is released.</summary>
    public static IEnumerator DownLoadConnect(string path, GameForm? data, Action<WebRequest>? action, Action<string>? errorAction)
    {
        using var request = WebRequest.PostForm(gameUrl + path, (data ?? new GameForm()).Fields);
        request.Timeout = NetworkRetry.BackgroundTimeout;
        _ = request.SendAsync();
        yield return Wait.Until(() => request.IsDone);
        if (request.Result is { IsSuccess: true })
        {
            action?.Invoke(request);
        }
    }

    private static IEnumerator Send(string url, GameForm data, Action<WebResult?> done)
    {
        var request = WebRequest.PostForm(url, data.Fields);
        try
        {
            request.Timeout = NetworkRetry.InteractiveTimeout;
            _ = request.SendAsync();
            yield return Wait.Until(() => request.IsDone);
            done(request.Result);
        }
        finally
        {
            request.Dispose();
        }
    }

    private static void AfterFailure(string path, GameForm data, Action<string>? action, Action<string>? errorAction, int errorCount, WebResult? result)
    {
        if ((result is null || NetworkRetry.IsRetryable(result)) && errorCount + 1 < NetworkRetry.InteractiveTries)
        {
            StartGameConnect(path, data, action, errorAction, errorCount + 1);
            return;
        }
        VLogger.WriteWarning("[NetworkManager] {0} failed after {1} tries: {2}", path, errorCount + 1, result?.Error ?? "no result");
        errorAction?.Invoke(StatusOf(result));
    }

    /// <summary>The "status" of the server's error reply, else the HTTP status.</summary>
    private static string StatusOf(WebResult? result)
    {
        var code = (result?.StatusCode ?? 0).ToString(CultureInfo.InvariantCulture);
        try
        {
            return result is { Body.Length: > 0 } ? ReplyNode.Parse(result.Text)[ReplyFields.Status].AsString ?? code : code;
        }
        catch (FormatException)
        {
            return code;
        }
    }

    // ----- sign-in -----

    /// <summary>Signs in with the panel's id and password, or as the guest; ignored while a login is under way or done.</summary>
    public static void AndroidLogin(bool isGuest)
    {
        if (isLoginning)
        {
            return;
        }
        isLoginning = true;
        var panel = Instance.Engine.FindObjectOfType<LogInPanel>();
        var form = new GameForm()
            .AddField(FormFields.GameNo, gameId)
            .AddField(FormFields.LoginId, isGuest ? guestLoginId : panel?.idInput?.Text ?? "")
            .AddField(FormFields.LoginPw, isGuest ? guestPassword : panel?.passwordInput?.Text ?? "");
        Instance.StartRoutine(GameConnect(GamePaths.Login, form, reply => OnLoginReply(reply, isGuest, panel), _ => OnLoginFailed(panel, NoAnswerMessage)));
    }

    internal static void OnLoginReply(string reply, bool isGuest, LogInPanel? panel)
    {
        ReplyNode json;
        int code;
        try
        {
            json = ReplyNode.Parse(reply);
            code = json[ReplyFields.Code].AsInt;
        }
        catch (FormatException e)
        {
            VLogger.WriteError("[NetworkManager] The login reply cannot be read: {0}", e.Message);
            OnLoginFailed(panel, BadAnswerMessage);
            return;
        }
        try
        {
            switch (code)
            {
                case -2:
                    OpenQuitPopup(json[ReplyFields.Error].AsString ?? "");
                    break;
                case -1:
                    isLoginning = false;
                    ShowLoginError(panel, json[ReplyFields.Error].AsString ?? "");
                    break;
                case 1:
                    var token = json[ReplyFields.Data][ReplyFields.Uuid].AsString;
                    if (!IsLoginToken(token))
                    {
                        VLogger.WriteError("[NetworkManager] The login reply carries no login token.");
                        OnLoginFailed(panel, BadAnswerMessage);
                        return;
                    }
                    uuid = token!;
                    if (panel is { IsAlive: true })
                    {
                        panel.SceneObject.SetActive(false);
                    }
                    // The lobby shows who is playing as soon as the pupil is in; the user information
                    // that says so also brings the stars, so they are fetched once per login.
                    if (HasInstance)
                    {
                        Login();
                    }
                    else if (!isGuest)
                    {
                        StarDataManager.Instance?.GetStarData();
                    }
                    else
                    {
                        StarDataManager.Instance?.LoadGuestStars();
                    }
                    break;
                default:
                    VLogger.WriteWarning("[NetworkManager] The login reply has the unknown code {0}.", code);
                    OnLoginFailed(panel, BadAnswerMessage);
                    break;
            }
        }
        catch (FormatException e)
        {
            VLogger.WriteError("[NetworkManager] The login reply cannot be read: {0}", e.Message);
            OnLoginFailed(panel, BadAnswerMessage);
        }
    }

    // A login that cannot go on must not leave the buttons dead for the rest of the run.
    private static void OnLoginFailed(LogInPanel? panel, string message)
    {
        isLoginning = false;
        ShowLoginError(panel, message);
    }

    private static void ShowLoginError(LogInPanel? panel, string message)
    {
        if (panel is { IsAlive: true })
        {
            panel.ErrorPopup(message);
        }
    }

    // ----- user information -----

    /// <summary>Asks for the user's information with the stored login token.</summary>
    public static void Login()
    {
        var form = new GameForm().AddField(FormFields.GameNo, gameId).AddField(FormFields.Uuid, uuid);
        var session = s_session;
        Instance.StartRoutine(GameConnect(GamePaths.UserInfo, form, reply =>
        {
            if (session == s_session)
            {
                OnUserInfoReply(reply);
            }
        }, null));
    }

    // Every field is read before any is applied, so a reply that fails half-way changes nothing.
    internal static void OnUserInfoReply(string reply)
    {
        ReplyNode json;
        string? number, token;
        bool guest;
        UserProfile profile;
        DateTime? closedFrom = null, closedUntil = null;
        int lastGrade, lastStage, lastLevel;
        try
        {
            json = ReplyNode.Parse(reply);
            var code = json[ReplyFields.Code].AsInt;
            if (code == -1)
            {
                OpenQuitPopup(json[ReplyFields.Error].AsString ?? "");
                return;
            }
            if (code != 1)
            {
                return;
            }
            var data = json[ReplyFields.Data];
            number = data[ReplyFields.UserNo].AsString;
            token = data[ReplyFields.Uuid].AsString;
            guest = data[ReplyFields.IsGuest].AsBool;
            profile = UserProfile.Read(data, guest);
            if (json[ReplyFields.EndTime].AsString is { } end && json[ReplyFields.StartTime].AsString is { } start)
            {
                var today = Clock.GetLocalNow().DateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                closedUntil = ReadTime(today, end);
                closedFrom = ReadTime(today, start);
            }
            (lastGrade, lastStage, lastLevel) = (json[ReplyFields.LastGrade].AsInt, json[ReplyFields.LastStage].AsInt, json[ReplyFields.LastLevel].AsInt);
        }
        catch (FormatException e)
        {
            VLogger.WriteError("[NetworkManager] The user information cannot be read: {0}", e.Message);
            return;
        }
        if (string.IsNullOrEmpty(number) || !IsLoginToken(token))
        {
            VLogger.WriteError("[NetworkManager] The user information carries no user number or login token.");
            return;
        }
        isLogin = true;
        userNo = number;
        uuid = token!;
        LogTime();
        isGuestLogin = guest;
        userProfile = profile;
        if (closedFrom is { } from && closedUntil is { } until)
        {
            shutDownStartDateTime = from;
            shutDownEndDateTime = until;
        }
        ApplyLastStage(lastGrade, lastStage, lastLevel);
        if (!isGuestLogin)
        {
            StarDataManager.Instance?.GetStarData();
        }
        else
        {
            StarDataManager.Instance?.LoadGuestStars();
        }
        UserChanged?.Invoke();
    }

    /// <summary>
    /// Ends the login: the last play time is reported under it, the client forgets the pupil and
    /// the stars, and the login panel shows so that someone else can sign in. Reports still waiting
    /// in the outbox go out under the login they were made with.
    /// </summary>
    public static void SignOut()
    {
        QuitGame(false);
        s_session++;
        userNo = null;
        uuid = defaultUuid;
        isLogin = false;
        isLoginning = false;
        isGuestLogin = false;
        userProfile = null;
        shutDownStartDateTime = DateTime.MinValue;
        shutDownEndDateTime = DateTime.MinValue;
        StarDataManager.Instance?.ForgetStars();
        // The last pupil's grade (from their stage reports) must not choose the next pupil's words.
        GmNetDataCenter.ForgetChoices();
        WordReview.Forget();
        UserChanged?.Invoke();
        if (HasInstance && Instance.Engine.FindObjectOfType<LogInPanel>(includeInactive: true) is { } panel)
        {
            panel.SceneObject.SetActive(true);
        }
    }

    private static DateTime ReadTime(string day, string time) =>
        DateTime.ParseExact(day + " " + time, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None);

    // The server's numbers go where a pupil can play them, and never under a level in play.
    private static void ApplyLastStage(int grade, int stage, int level)
    {
        if (grade == 0 || stage == 0 || level == 0)
        {
            return;
        }
        if (grade is < 1 or > StarDataManager.MAX_GRADE || stage is < 1 or > StarDataManager.MAX_STAGE)
        {
            VLogger.WriteWarning("[NetworkManager] The last grade {0} and stage {1} are out of range; not applied.", grade, stage);
            return;
        }
        if (GmScene_MainGame.Instance is { IsAlive: true } mainGame && mainGame.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        GmNetDataCenter.Grade = grade;
        GmNetDataCenter.Stage = stage;
        SelectLobbyStage(stage);
    }

    private static void SelectLobbyStage(int stage)
    {
        if (GmWindow_Lobby.Instance is { IsAlive: true } lobby)
        {
            lobby.OnClickStage_Select(stage);
        }
    }

    // ----- play time and reports -----

    /// <summary>Starts the play-time report, once a run: every 60 seconds of game time.</summary>
    public static void LogTime()
    {
        if (s_playTimeStarted)
        {
            return;
        }
        s_playTimeStarted = true;
        Instance.StartRoutine(PlayTimeLoop());
    }

    private static IEnumerator PlayTimeLoop()
    {
        while (true)
        {
            QuitGame(false);
            yield return Wait.Seconds(60f);
        }
    }

    /// <summary>Reports play time ("game/over") once the user number is known.</summary>
    public static void QuitGame(bool isQuit)
    {
        if (string.IsNullOrEmpty(userNo))
        {
            return;
        }
        Outbox.Enqueue(GamePaths.Over, new GameForm().AddField(FormFields.UserNo, userNo).AddField(FormFields.GameNo, gameId).AddField(FormFields.Uuid, uuid));
    }

    /// <summary>
    /// Reports a played level; the login token goes after the fields the game always sent, so the
    /// server can tell who is writing. With an <paramref name="outcome"/>, the report says how the
    /// level ended (after the token, so an older server reads what it knows), and the words report
    /// of the same attempt follows it.
    /// </summary>
    public static void StageClear(int grade, int stage, int level, LevelOutcome? outcome = null)
    {
        if (string.IsNullOrEmpty(userNo))
        {
            VLogger.WriteWarning("[NetworkManager] No user is signed in; the level {0}-{1} of grade {2} is not reported.", stage, level, grade);
            return;
        }
        var report = new GameForm()
            .AddField(FormFields.UserNo, userNo)
            .AddField(FormFields.GameNo, gameId)
            .AddField(FormFields.Grade, grade)
            .AddField(FormFields.StageNum, stage)
            .AddField(FormFields.Level, level)
            .AddField(FormFields.Uuid, uuid);
        if (outcome is null)
        {
            Outbox.Enqueue(GamePaths.ProgSave, report);
            return;
        }
        Outbox.Enqueue(GamePaths.ProgSave, report
            .AddField(ProgressFields.Result, outcome.Result)
            .AddField(ProgressFields.PlaySeconds, outcome.PlaySeconds)
            .AddField(ProgressFields.Score, outcome.Score)
            .AddField(ProgressFields.AttemptId, outcome.AttemptId));
        if (outcome.Words.Count > 0)
        {
            Outbox.Enqueue(GamePaths.ProgWords, new GameForm()
                .AddField(FormFields.UserNo, userNo)
                .AddField(FormFields.GameNo, gameId)
                .AddField(FormFields.Uuid, uuid)
                .AddField(FormFields.Grade, grade)
                .AddField(FormFields.StageNum, stage)
                .AddField(FormFields.Level, level)
                .AddField(ProgressFields.Result, outcome.Result)
                .AddField(ProgressFields.Words, outcome.WordsJson())
                .AddField(ProgressFields.AttemptId, outcome.AttemptId));
        }
    }

    internal static void HandleOutboxReply(string path, string reply)
    {
        switch (path)
        {
            case GamePaths.ProgSave:
            case GamePaths.ProgWords:
                try
                {
                    EngineLog.Debug(ReplyNode.Parse(reply).ToString());
                }
                catch (FormatException e)
                {
                    EngineLog.Debug(e.Message);
                }
                break;
            case StarDataManager.SendPath:
                StarDataManager.HandleSendReply(reply);
                break;
        }
    }

    // ----- closed hours -----

    private static void CheckClosedHours()
    {
        if (!isLogin)
        {
            return;
        }
        var now = Clock.GetLocalNow().DateTime;
        var start = shutDownStartDateTime;
        var end = shutDownEndDateTime;
        var closed = start > end ? start <= now || now <= end : start <= now && now <= end;
        if (closed)
        {
            OpenQuitPopup(ClosedHoursPopupText);
        }
    }

    private static void OpenQuitPopup(string message) => PopupManager.Instance.PopupOpen(false, message, QuitApplication, null);

    private static void QuitApplication()
    {
        if (HasInstance)
        {
            Instance.Engine.Quit();
        }
    }

    /// <summary>Forgets the run's sign-in, the outbox and the settings; for tests.</summary>
    public static void ResetForTests()
    {
        SetServerUrl(GameServerSettings.DefaultTestServerUrl);
        testServerUrl = GameServerSettings.DefaultTestServerUrl;
        guestLoginId = GameServerSettings.DefaultGuestLoginId;
        guestPassword = GameServerSettings.DefaultGuestPassword;
        userNo = null;
        uuid = GameServerSettings.DefaultLoginToken;
        defaultUuid = GameServerSettings.DefaultLoginToken;
        userProfile = null;
        UserChanged = null;
        s_session = 0;
        isLogin = false;
        isLoginning = false;
        isGuestLogin = false;
        serverState = eServerState.Ready;
        shutDownStartDateTime = DateTime.MinValue;
        shutDownEndDateTime = DateTime.MinValue;
        Clock = TimeProvider.System;
        OutboxFolder = null;
        s_outbox = null;
        s_playTimeStarted = false;
        NetworkRetry.ResetForTests();
    }
}
