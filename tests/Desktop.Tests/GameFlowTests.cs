/*
 * Runs the shipped game scene on a headless host by fed clicks and keys, then checks the windows,
 * the static game state and, for a signed-in pupil, the rows in the school server's database. A
 * test first calls a helper that loads the scene and brings it to a known popup, goes on with
 * Click and Tap, which let one frame pass each, and hands a level to Play or lets it run out.
 * Waits are counted in frames, but those on a server use RunUntilAnswered, which goes by wall
 * time. Much of the state read here is static, so Dispose resets it between tests.
 */
using Wordvale.Demo;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Engine.Input;
using Wordvale.Engine.UI;
using Microsoft.Extensions.DependencyInjection;
using Wordvale.Kit;
using Wordvale.SchoolServer;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Data;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The whole way through the shipped game scene by clicks and keys only, as a guest: lobby, grade
/// 3, stage 1, level 1, the help book and the tutorial, a cleared level and its result, the next
/// level, the pause menu and a retry, a second clear, and back to the lobby. (Signing in as a guest
/// is the login panel's own test; here the guest's sign-in has answered.)
/// </summary>
[Collection(AudioOutputCollection.Name)]
public sealed class GameFlowTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly MemoryLogSink _log = new();

    public GameFlowTests()
    {
        _host = GameScene.NewHost(_log);
        // Set before a scene is loaded, so fixed updates run at sixty to the second from the first
        // frame on.
        _host.Engine.Time.FixedDeltaTime = 1f / 60f;
    }

    /// <summary>
    /// A folder of its own for each test, since xUnit makes a new instance per test. It takes the
    /// server's database, the outbox and the guest's word review.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wordvale-flow-").FullName;

    public void Dispose()
    {
        _host.Dispose();
        // Pooled SQLite connections can keep school.db open after its users are gone, and on
        // Windows an open file would make the delete below fail. The pools are therefore emptied
        // first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
        EngineLog.SetSinks();
        GameScene.ResetStatics();
        NetworkManager.ResetForTests();
    }

    /// <summary>
    /// Set only once the game scene is loaded; a test must go through one of the sign-in helpers
    /// before it reads this.
    /// </summary>
    private static GmWindow_Lobby Lobby => GmWindow_Lobby.Instance!;

    private static GmWindow_MainGame Window => GmWindow_MainGame.Instance!;

    /// <summary>
    /// False while there is no level window yet, so it can be polled through a scene change without
    /// throwing.
    /// </summary>
    private static bool TutorialShown => GmWindow_MainGame.Instance is { } window && window.TutorialWindow.WindowRoot!.ActiveInHierarchy;

    /// <summary>Clicks the middle of an object where it is drawn, and lets a frame pass.</summary>
    private void Click(SceneObject target)
    {
        // A hidden target fails here by name. Without this check the click would land on whatever
        // else is drawn there, and the test would fail later at a less telling place.
        Assert.True(target.ActiveInHierarchy, $"'{target.Name}' is not shown");
        // Popups opened or resized since the last layout would otherwise report an old rectangle,
        // and the click would miss.
        UiSystem.Of(_host.Engine).UpdateLayout();
        _host.Input.Feed.Click(target.RectTransform!.ScreenRect.Center);
        _host.Step();
    }

    private void Click(SceneObject root, string path) => Click(root.Find(path) ?? throw new InvalidOperationException($"No '{path}' below '{root.Name}'."));

    private void Tap(Key key)
    {
        _host.Input.Feed.Tap(key);
        _host.Step();
    }

    /// <summary>
    /// Plays the open level to a clear with the pilot and returns once the result popup shows. The
    /// level must already be started or about to start; a loss or a timeout fails the test.
    /// </summary>
    private void Play()
    {
        var level = GmStageGameLevel.Instance!;
        var keys = new GameEndToEndTests.PilotKeys(_host.Input.Feed);
        var pilot = new GamePilot();
        // The pilot is asked only while the level is Playing; in any other state the default keys
        // are applied, so nothing it decided earlier stays held.
        void Drive(GameEngine _) => keys.Apply(GmNetDataCenter.GameState == eGameState.Playing ? pilot.Decide(level, _host.FrameSeconds) : default);
        _host.BeforeFrame += Drive;
        // 60 * 120 is 7200 frames, two minutes at 60 frames a second, which leaves room beyond the
        // 90 seconds the level timer starts with.
        var ended = _host.RunUntil(() => GmNetDataCenter.GameState == eGameState.Result, 60 * 120);
        // Without this, the next call to Play would have two pilots feeding the same keys, and the
        // keys held at the end would stay down in the result popup.
        _host.BeforeFrame -= Drive;
        keys.Apply(default);
        Assert.True(ended && Window.LastResultClear == true, $"level {GmNetDataCenter.Stage}-{GmNetDataCenter.GameLevel} was not cleared");
        // The popup opens some frames after the state turns to Result, so a click on its buttons
        // has to wait for it.
        Assert.True(_host.RunUntil(() => Window.Popup_Result.Root!.ActiveSelf, 200), "the result did not show");
    }

    // The shipped scene in the lobby, where the guest's sign-in has answered: the login panel has closed.
    private void SignedInAsGuest()
    {
        _host.LoadScene("Scenes/Game");
        _host.Step();
        // The flags are set by hand and the panel is hidden, so the guest tests need no server.
        // The scene has to be loaded and stepped first, for the panel is looked up in it.
        NetworkManager.isLogin = true;
        NetworkManager.isGuestLogin = true;
        _host.Engine.FindObjectOfType<LogInPanel>()!.SceneObject.SetActive(false);
    }

    // Signed in as a guest, grade 3, stage 1, level 1 chosen: waits for the first level's book.
    private SceneObject OpenFirstLevel()
    {
        SignedInAsGuest();
        var lobby = Lobby.SceneObject;

        // Since Click refuses hidden targets, this chain also proves that each popup opens the
        // next: the grade popup, its list of grades, the stages and then the levels.
        Click(lobby, "Grade");
        Click(lobby, "GradePopup/Panel/Current");
        Click(lobby, "GradePopup/Panel/GradeScroll/Grade3");
        Assert.Equal((3, "3학년 · Grade 3"), (GmNetDataCenter.Grade, Lobby.GradePopup.CurrentGrade!.Value));
        Click(lobby, "GradePopup/Panel/Next");
        Click(lobby, "StagePopup/Panel/Stage1");
        Assert.True(Lobby.LevelPopup.Root!.ActiveSelf);
        Click(lobby, "LevelPopup/Panel/Level1");
        Assert.Contains("GameLevel 1-1 is Open", _log.Messages(LogSeverity.Debug));

        // The screen fades out, the level opens and fades in; the first level of the run shows the book.
        Assert.True(_host.RunUntil(() => TutorialShown, 300));
        // The level is loaded but waits in Pause behind the book, so its clock does not run while
        // the pupil reads.
        Assert.Equal((1, 1, eGameState.Pause), (GmNetDataCenter.Stage, GmNetDataCenter.GameLevel, GmNetDataCenter.GameState));
        return lobby;
    }

    [Fact]
    public void Enter_alone_pages_through_the_book_starts_the_level_at_ready_and_goes_on_from_the_pause_menu()
    {
        OpenFirstLevel();
        var book = Window.Popup_Help.Root!;
        // The book takes four presses: it is still open before the fourth and closed after it.
        for (var page = 0; page < 4; page++)
        {
            Assert.True(book.ActiveSelf);
            Tap(Key.Enter);
        }
        Assert.False(book.ActiveSelf);
        // Closing the book does not start the level by itself; the tutorial's start still needs a
        // key of its own.
        Assert.Equal(eGameState.Pause, GmNetDataCenter.GameState);
        Tap(Key.Space);
        Assert.Equal(eGameState.Playing, GmNetDataCenter.GameState);

        // Paused, Enter goes on with the level.
        _host.Step(30);
        Tap(Key.Escape);
        Assert.True(Window.Popup_Retry.Root!.ActiveSelf);
        Tap(Key.Enter);
        Assert.Equal((eGameState.Playing, false), (GmNetDataCenter.GameState, Window.Popup_Retry.Root.ActiveSelf));
    }

    [Fact]
    public void The_review_button_and_the_stages_button_share_the_level_popups_bottom_row()
    {
        SignedInAsGuest();
        var popup = Lobby.LevelPopup.Root!;
        var back = popup.Find("Panel/Back")!;
        var review = popup.Find("Panel/Review")!;
        Rect Box(SceneObject o)
        {
            // Opening the popup can move the buttons, so the layout is brought up to date before
            // each reading.
            UiSystem.Of(_host.Engine).UpdateLayout();
            return o.RectTransform!.ScreenRect;
        }

        Lobby.OpenPopup(GmWindow_Lobby.ePopupType.Level);
        _host.Step();
        Assert.False(review.ActiveSelf);
        var panel = Box(popup.Find("Panel")!);
        // With no word due, the stages button stands alone in the middle of the panel, to within
        // half a pixel.
        Assert.Equal(panel.Center.x, Box(back).Center.x, 0.5f);

        // Three words missed yesterday are due today.
        WordReview.GuestFolder = _folder;
        var clock = NetworkManager.Clock;
        // The clock is set back only while the misses are recorded. With the real time restored
        // they are a day old, and the popup is opened again to take them up.
        NetworkManager.Clock = new ShiftedClock(clock, TimeSpan.FromDays(-1));
        WordReview.ApplyGuest([new LevelWord("brother", false, 1), new LevelWord("twelve", false, 1), new LevelWord("snowy", false, 1)]);
        NetworkManager.Clock = clock;
        Lobby.OpenPopup(GmWindow_Lobby.ePopupType.Level);
        _host.Step();
        Assert.True(review.ActiveSelf);
        Assert.False(Box(back).Overlaps(Box(review)), $"stages {Box(back)} and review {Box(review)} overlap");
        var events = UiSystem.Of(_host.Engine).EventSystem!;
        Assert.True(events.IsReachable(back.GetComponent<Button>()!) && events.IsReachable(review.GetComponent<Button>()!));
        // Both buttons stand equally far from the middle: with the panel's centre at 640 and the
        // stages button at 540, the review button would have to be at 740.
        Assert.Equal(panel.Center.x - Box(back).Center.x, Box(review).Center.x - panel.Center.x, 0.5f);
    }

    /// <summary>
    /// A clock that runs a fixed span off another. TimeProvider works out its local time from
    /// GetUtcNow, so that is shifted as well; timestamps and timers stay the system's.
    /// </summary>
    private sealed class ShiftedClock(TimeProvider clock, TimeSpan by) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => clock.GetUtcNow() + by;
    }

    [Fact]
    public void A_guest_goes_from_the_lobby_through_two_levels_a_pause_and_a_retry_and_back()
    {
        var lobby = OpenFirstLevel();
        var book = Window.Popup_Help.Root!;
        for (var page = 0; page < 4; page++)
        {
            Assert.True(book.ActiveSelf);
            Click(book, "Book/Next");
        }
        Assert.False(book.ActiveSelf);
        // The timer still holds its full 90 seconds after four pages, so reading the book cost no
        // playing time.
        Assert.Equal(90f, GmNetDataCenter.GameTimer);
        Click(Window.TutorialWindow.WindowRoot!, "Panel/Go");
        Assert.Equal(eGameState.Playing, GmNetDataCenter.GameState);

        Play();
        // This popup object serves both levels: the same reference is clicked again after the
        // second clear.
        var result = Window.Popup_Result.Root!;
        Click(result, "bg/Bottom/Next");
        Assert.True(_host.RunUntil(() => TutorialShown, 300));
        // The second level comes with its tutorial but without the help book.
        Assert.Equal((2, false), (GmNetDataCenter.GameLevel, Window.Popup_Help.Root!.ActiveSelf));
        // Keys alone: Tab selects the start button, Enter presses it; Esc pauses.
        Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.Equal(eGameState.Playing, GmNetDataCenter.GameState);
        _host.Step(30);
        Tap(Key.Escape);
        var pause = Window.Popup_Retry.Root!;
        Assert.True(pause.ActiveSelf);
        Assert.Equal((eGameState.Pause, true), (GmNetDataCenter.GameState, PauseFacility.Of(_host.Engine).IsPaused));
        Click(pause, "Panel/Retry");
        // Half a second of play has used up some of the timer, so exactly 90 again shows that the
        // level was set up anew, not merely resumed.
        Assert.True(_host.RunUntil(() => TutorialShown && GmNetDataCenter.GameTimer == 90f && !pause.ActiveSelf, 300));
        Assert.Equal(2, GmNetDataCenter.GameLevel);
        Click(Window.TutorialWindow.WindowRoot!, "Panel/Go");

        Play();
        Click(result, "bg/Bottom/Lobby");
        Assert.True(_host.RunUntil(() => lobby.ActiveInHierarchy, 200));
        Assert.True(Lobby.LevelPopup.Root!.ActiveSelf);
        Assert.Equal("GmScene_Lobby", VScene.Current!.Name);
        // The fade is waited out before the log is read, so that errors raised on the way back to
        // the lobby count too.
        Assert.True(_host.RunUntil(() => !VWindowManager.Instance!.IsFading, 200));
        Assert.Empty(_log.Messages(LogSeverity.Error));
    }

    [Fact]
    public async Task A_signed_in_pupil_clears_a_level_and_sees_its_stars_in_the_level_popup()
    {
        // The server is disposed when the test method ends, before xUnit calls Dispose, so it has
        // let go of its database by the time the folder is deleted.
        await using var server = await SignedInAtTheLevelsAsync();
        var stars = Lobby.LevelPopup.Root!.GetComponent<StarActiveManager>()!;
        Assert.All(stars.LevelStars, s => Assert.False(s!.ActiveSelf));
        StartLevelOne();

        Play();
        Click(Window.Popup_Result.Root!, "bg/Bottom/Lobby");
        Assert.True(_host.RunUntil(() => Lobby.LevelPopup.Root!.ActiveInHierarchy, 300));
        // A quick clear earns three stars, shown on level 1 at once; the others stay empty.
        Assert.Equal([true, true, true], stars.LevelStars.Take(3).Select(s => s!.ActiveSelf));
        Assert.All(stars.LevelStars.Skip(3), s => Assert.False(s!.ActiveSelf));
    }

    [Fact]
    public async Task A_failed_level_reaches_the_server_as_a_failed_attempt_never_as_a_clear()
    {
        await using var server = await SignedInAtTheLevelsAsync();
        StartLevelOne();

        // The pupil does nothing: the enemies or the clock end the level.
        Assert.True(_host.RunUntil(() => GmNetDataCenter.GameState == eGameState.Result, 60 * 100), "the level did not end");
        Assert.False(Window.LastResultClear);
        // Taken before the retry, which starts the level's words afresh; it is compared with the
        // stored rows further down.
        var failedWords = GmStageGameLevel.Instance!.WordOutcomes();
        Assert.True(_host.RunUntil(() => Window.Popup_Result.Root!.ActiveSelf, 200), "the result did not show");
        // Nothing may be waiting or under way in the outbox, or the database would be read before
        // the report is in it.
        Assert.True(RunUntilAnswered(() => NetworkManager.Outbox.IsEmpty && !NetworkManager.Outbox.IsSending), "the reports were not sent");
        var progress = await ProgressAsync(server);
        Assert.Equal((0, 1), (progress.LevelsCleared, progress.Attempts));

        Click(Window.Popup_Result.Root!, "bg/Bottom/Retry");
        Assert.True(_host.RunUntil(() => TutorialShown, 300));
        Click(Window.TutorialWindow.WindowRoot!, "Panel/Go");
        Play();
        Assert.True(RunUntilAnswered(() => NetworkManager.Outbox.IsEmpty && !NetworkManager.Outbox.IsSending), "the reports were not sent");

        progress = await ProgressAsync(server);
        Assert.Equal((1, 2), (progress.LevelsCleared, progress.Attempts));
        await using var scope = server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<SchoolDb>();
        var attempts = db.StageReports.OrderBy(r => r.Id).ToList();
        // In order of Id the failure comes first, with result 0 and no stars, followed by the
        // clear with result 1 and three stars.
        Assert.Equal([(0, 0), (1, 3)], attempts.Select(a => (a.Result!.Value, a.Stars)));
        Assert.InRange(attempts[0].PlaySeconds!.Value, 1, 90);
        Assert.True(attempts[1].Score > 0);
        // Every word of the item list, once per attempt; the failed attempt's words were not all found.
        var words = db.WordResults.OrderBy(w => w.Id).ToList();
        // Rows ordered by Id must match the level's own list in order as well as in content, so a
        // lost, doubled or swapped word fails here.
        Assert.Equal(failedWords.Select(w => (w.Word, w.Found)), words.Where(w => w.StageReportId == attempts[0].Id).Select(w => (w.Word, w.Found)));
        Assert.Contains(words, w => w.StageReportId == attempts[0].Id && !w.Found);
        Assert.All(words.Where(w => w.StageReportId == attempts[1].Id), w => Assert.True(w.Found && w.Hits > 0, w.Word));
        Assert.DoesNotContain(words, w => w.StageReportId is null);
    }

    private static async Task<ProgressRow> ProgressAsync(SchoolServerHost server)
    {
        // A new scope gives a new SchoolDb, so each call reads what the server has stored by then
        // and not entities tracked by an earlier call.
        await using var scope = server.Services.CreateAsyncScope();
        var admin = new SchoolAdmin(scope.ServiceProvider.GetRequiredService<SchoolDb>(), scope.ServiceProvider.GetRequiredService<SchoolServerOptions>());
        return Assert.Single(await admin.ProgressAsync(null, null));
    }

    /// <summary>A real school server with one pupil, who signs in on the login panel and opens the level popup of stage 1.</summary>
    private async Task<SchoolServerHost> SignedInAtTheLevelsAsync()
    {
        // Port 0 lets the system pick a free port, so the address is known only from the started
        // server's ServerUrl. The low iteration count keeps password hashing quick.
        var options = new SchoolServerOptions
        {
            ConnectionString = "Data Source=" + Path.Combine(_folder, "school.db"),
            ListenAddress = "127.0.0.1",
            Port = 0,
            PasswordHashIterations = 1000,
        };
        var server = await SchoolServerHost.StartAsync(options);
        await using (var scope = server.Services.CreateAsyncScope())
        {
            var admin = new SchoolAdmin(scope.ServiceProvider.GetRequiredService<SchoolDb>(), options);
            // From the outside in: the class is added to a school by name, and the pupil to a
            // class by name.
            await admin.AddSchoolAsync("Hanbit");
            await admin.AddClassAsync("Hanbit", "3-1", null);
            await admin.AddPupilsAsync("Hanbit", "3-1", [new PupilEntry("minji", "Minji", 3, 1, "secret1")]);
        }
        _host.LoadScene("Scenes/Game");
        // Set between the load and the first frame, so that no frame runs with another server
        // address or outbox folder.
        NetworkManager.SetServerUrl(server.ServerUrl);
        NetworkManager.OutboxFolder = _folder;
        _host.Step();

        // Signing in on the login panel: the id and password typed, the button clicked.
        var panel = _host.Engine.FindObjectOfType<LogInPanel>()!;
        // The click gives the field the focus; the text fed next goes to whichever field has it.
        Click(panel.idInput!.SceneObject);
        _host.Input.Feed.Text("minji");
        _host.Step();
        Click(panel.passwordInput!.SceneObject);
        _host.Input.Feed.Text("secret1");
        _host.Step();
        Click(panel.loginButton!.SceneObject);
        Assert.True(RunUntilAnswered(() => !panel.SceneObject.ActiveInHierarchy), "the login panel did not close");

        var lobby = Lobby.SceneObject;
        Click(lobby, "Play");
        Assert.True(RunUntilAnswered(() => NetworkManager.isLogin), "no user information " + string.Join(" / ", _log.Messages(LogSeverity.Error)));
        Assert.False(NetworkManager.isGuestLogin);
        // Either popup may come up after Play. If it is the stages, stage 1 is clicked, so the
        // caller finds the levels open both ways.
        Assert.True(RunUntilAnswered(() => Lobby.LevelPopup.Root!.ActiveSelf || Lobby.StagePopup.Root!.ActiveSelf));
        if (Lobby.StagePopup.Root!.ActiveSelf)
        {
            Click(lobby, "StagePopup/Panel/Stage1");
        }
        return server;
    }

    private void StartLevelOne()
    {
        Click(Lobby.SceneObject, "LevelPopup/Panel/Level1");
        Assert.True(_host.RunUntil(() => TutorialShown, 300));
        // Escape puts away the help book that the first level of a run shows, leaving the
        // tutorial's start button free to click.
        Tap(Key.Escape);
        Click(Window.TutorialWindow.WindowRoot!, "Panel/Go");
    }

    // Server replies arrive on other threads and are taken up by the frame loop; loopback answers
    // within a few thousand fast frames, but a busy machine may need more.
    private bool RunUntilAnswered(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Frames run in batches of 500 and the time is looked at between them, so the wait can
        // pass 20 seconds by one batch. It gives false on a timeout, which the caller has to
        // assert.
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (_host.RunUntil(condition, 500))
            {
                return true;
            }
        }
        return condition();
    }
}
