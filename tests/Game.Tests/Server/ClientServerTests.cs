/*
 * Tests the game client's static NetworkManager, with its login panel, star store and popup,
 * against a school server started on loopback. xUnit builds a new instance of the class per test,
 * so a test gets its own server and its own client pointed at that server's address. A test
 * presses or calls something on the client, lets replies come in through Until, Drain or
 * Host.Step, then checks the client's state, its log or the server's database. The server and the
 * client have separate clocks, which the tests move by hand. NetworkManager is static, so the
 * class joins the GameStatics collection, whose tests xUnit does not run in parallel with one
 * another.
 */
using System.Text.Json.Nodes;
using Microsoft.EntityFrameworkCore;

namespace Velnix.Wordvale.Tests.Server;

/// <summary>The client against a real school server on loopback: sign-in, user information, reports, stars and closed hours.</summary>
[Collection(GameStatics.Name)]
public sealed class ClientServerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so ServerUrl exists when the client is
    /// built. The tests expect minsu as number 1 and jiwoo as number 2, the order given here.
    /// </summary>
    private readonly SchoolServerFixture _server = Sync(() => SchoolServerFixture.StartAsync("minsu", "jiwoo"));
    private readonly ClientFixture _client;

    public ClientServerTests() => _client = new ClientFixture(_server.ServerUrl);

    public void Dispose()
    {
        // The client goes first, while the server it may still be talking to is up.
        _client.Dispose();
        Sync(async () => { await _server.DisposeAsync(); return 0; });
    }

    /// <summary>
    /// Blocks until async work is done. Task.Run moves the work to the thread pool, so its awaits
    /// cannot wait for the thread that is blocked here, and GetResult rethrows the first exception
    /// itself instead of an AggregateException.
    /// </summary>
    internal static T Sync<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    /// <summary>
    /// Signs in through the panel and returns once isLogin is set. The panel must be open at the
    /// start: the first wait only looks for it being closed and would pass at once. Reports may
    /// still be queued on return, so tests that count them call Drain next.
    /// </summary>
    private void SignedIn(string id = "minsu")
    {
        _client.SignIn(id, SchoolServerFixture.Password);
        _client.Until(() => !_client.Panel.SceneObject.ActiveSelf, "the login panel to close");
        NetworkManager.Login();
        _client.Until(() => NetworkManager.isLogin, "the user information");
    }

    [Fact]
    public void A_pupils_missed_words_come_back_from_the_server_as_due_a_day_later()
    {
        GmDataInfoManager.LoadAll(new TextAsset(File.ReadAllBytes(global::Wordvale.Testing.RepositoryFolder.Of("content", "00. DataInfo", "WordvaleText.txt"))));
        // Distinct comes before Take, so these are four different words; a repeated one would
        // leave fewer than three due.
        var words = GmDataInfoManager.GetDataInfos(eDataInfoType.QuestTable).Values.OfType<GmDataInfo_QuestTable>()
            .Where(w => w.Grade == 3).Select(w => w.EnglishWord!).Distinct().Take(4).ToList();
        SignedIn();
        // Only index 3 counts as found, so words 0 to 2 are missed and should come back.
        NetworkManager.StageClear(3, 1, 1, new LevelOutcome(false, 90, 0, [.. words.Select((w, i) => new LevelWord(w, i == 3, 1))]));
        _client.Drain();

        // A day on (and signed in again: a login lasts hours) the three missed words are due.
        _server.Clock.Now += TimeSpan.FromDays(1);
        _client.Clock.Now += TimeSpan.FromDays(1);
        NetworkManager.SignOut();
        // Signing out queues a last play-time report for the old login; it is sent before the next
        // login begins.
        _client.Drain();
        SignedIn();
        WordReview.Refresh();
        _client.Until(() => WordReview.Due.Count == 3, "the due words");
        // The comparison is by position, so the three missed words are put in ordinal order first.
        // The fourth word, which was found, must not appear.
        Assert.Equal(words.Take(3).Order(StringComparer.Ordinal), WordReview.Due);
        Assert.True(WordReview.HasReview);
    }

    [Fact]
    public void A_guest_signs_in_gets_user_information_and_sends_no_stars()
    {
        // Kept from before the sign-in, to show that the guest login replaces the default token
        // with one of its own.
        var defaultToken = NetworkManager.uuid;
        _client.Panel.guestButton!.Click();
        _client.Until(() => !_client.Panel.SceneObject.ActiveSelf, "the login panel to close");
        Assert.NotEqual(defaultToken, NetworkManager.uuid);
        Assert.True(NetworkManager.IsLoginToken(NetworkManager.uuid));

        NetworkManager.Login();
        _client.Until(() => NetworkManager.isLogin, "the user information");
        Assert.True(NetworkManager.isGuestLogin);
        Assert.False(string.IsNullOrEmpty(NetworkManager.userNo));
        _client.Drain();
        Assert.DoesNotContain(_client.Log.Entries, e => e.Message.Contains("[송신할 데이터]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_guest_press_while_the_games_own_server_starts_waits_for_it_and_the_panel_says_so()
    {
        // Nothing listens at the stand-in address: a request sent before the server answers would fail.
        NetworkManager.SetServerUrl("http://127.0.0.1:9");
        NetworkManager.ServerStarting();
        // The panel takes up the new state during a step, not inside ServerStarting, so one step
        // is needed before the error line is read.
        _client.Host.Step(1, 0.01f);
        Assert.Equal(NetworkManager.ConnectingMessage, _client.ErrorLine);

        _client.Panel.guestButton!.Click();
        // 30 steps of 0.1 s make 3 s of game time. The press stays pending all that while:
        // isLoginning holds, the panel stays open and no failed request is logged.
        _client.Host.Step(30, 0.1f);
        Assert.True(NetworkManager.isLoginning);
        Assert.True(_client.Panel.SceneObject.ActiveSelf);
        Assert.DoesNotContain(_client.Log.Entries, e => e.Message.Contains("failed after", StringComparison.Ordinal));

        // The real address releases the waiting press; the guest button is not clicked again.
        NetworkManager.ServerStarted(_server.ServerUrl);
        _client.Until(() => !_client.Panel.SceneObject.ActiveSelf, "the login panel to close");
        Assert.Equal("", _client.ErrorLine);
    }

    [Fact]
    public void A_server_that_does_not_start_is_said_in_the_error_line_in_its_colour()
    {
        // Read before ServerStarting, because the waiting message is shown in another colour and
        // the failure has to bring this one back.
        var errorColor = _client.Panel.errorText!.Color;
        NetworkManager.ServerStarting();
        _client.Host.Step(1, 0.01f);
        Assert.NotEqual(errorColor, _client.Panel.errorText.Color);

        NetworkManager.ServerFailed();
        _client.Host.Step(1, 0.01f);
        Assert.Equal(NetworkManager.StartFailedMessage, _client.ErrorLine);
        Assert.Equal(errorColor, _client.Panel.errorText.Color);
    }

    [Fact]
    public void A_wrong_password_shows_the_servers_text_and_the_second_try_signs_in()
    {
        _client.SignIn("minsu", "wrong-one");
        // A refusal leaves the panel open, so the end of the try shows in isLoginning and not in
        // the panel closing.
        _client.Until(() => !NetworkManager.isLoginning, "the refusal");
        Assert.NotEqual("", _client.ErrorLine);
        Assert.True(_client.Panel.SceneObject.ActiveSelf);

        _client.SignIn("minsu", SchoolServerFixture.Password);
        // Checked with no step in between: SignIn sets the flag itself, so the refused try does
        // not block the next one.
        Assert.True(NetworkManager.isLoginning);
        _client.Until(() => !_client.Panel.SceneObject.ActiveSelf, "the login panel to close");
        // The password never reaches the log.
        Assert.DoesNotContain(_client.Log.Entries, e => e.Message.Contains(SchoolServerFixture.Password, StringComparison.Ordinal));
    }

    [Fact]
    public void Signing_in_brings_who_plays_and_signing_out_forgets_them_even_with_replies_on_the_way()
    {
        var defaultToken = NetworkManager.uuid;
        _client.SignIn("minsu", SchoolServerFixture.Password);
        // No popup asks for it: the user information follows the login by itself.
        _client.Until(() => NetworkManager.userProfile is not null, "the user information after the login");
        Assert.Equal(new UserProfile("Pupil minsu", SchoolServerFixture.School, "3-1", 1, "", IsGuest: false), NetworkManager.userProfile);
        // Sends the play-time report of the sign-in, the first of the two counted below.
        _client.Drain();
        // Three stars for grade 3, stage 1, first level. Without a record here, the zero sums
        // after signing out would prove nothing.
        _client.Stars.CheckNewRecord(3, 1, 0, 3);
        _client.Drain();

        // Sign out while a user information and a star fetch for minsu are still under way.
        NetworkManager.Login();
        _client.Stars.GetStarData();
        // The error object is switched on and the panel closed by hand, so the assertions after
        // SignOut see it reverse both.
        _client.Panel.errorObject!.SetActive(true);
        _client.Panel.SceneObject.SetActive(false);
        NetworkManager.SignOut();
        Assert.True(_client.Panel.SceneObject.ActiveSelf);
        Assert.False(_client.Panel.errorObject.ActiveSelf);
        Assert.Equal((false, false, null, null, defaultToken), (NetworkManager.isLogin, NetworkManager.isLoginning, NetworkManager.userNo, NetworkManager.userProfile, NetworkManager.uuid));
        Assert.Equal(0, _client.Stars.StarDatas.Cast<int>().Sum());
        // 60 steps of 0.05 s give the replies still on the way 3 s of game time to arrive. They
        // must bring back neither the login nor the stars.
        _client.Host.Step(60, 0.05f);
        Assert.Equal((false, null), (NetworkManager.isLogin, NetworkManager.userProfile));
        Assert.Equal(0, _client.Stars.StarDatas.Cast<int>().Sum());
        // The last play time went out under minsu's login: two reports in all.
        _client.Drain();
        Assert.Equal(2, Sync(() => _server.DbAsync(db => db.PlaySessions.Sum(p => p.Reports))));

        _client.SignIn("jiwoo", SchoolServerFixture.Password);
        _client.Until(() => NetworkManager.userProfile is not null, "the next pupil's user information");
        Assert.Equal(("Pupil jiwoo", 2), (NetworkManager.userProfile!.Name, NetworkManager.userProfile.Number));
        // Another second of steps, in which minsu's three stars must not turn up under jiwoo's
        // login.
        _client.Host.Step(20, 0.05f);
        Assert.Equal(0, _client.Stars.StarDatas.Cast<int>().Sum());
    }

    [Fact]
    public void A_pupils_stage_report_comes_back_as_the_last_stage_of_the_next_user_information()
    {
        SignedIn();
        Assert.False(NetworkManager.isGuestLogin);
        // With no stage reported yet, the grade is that of the pupil's class, 3-1. After the
        // report below it becomes 2.
        Assert.Equal(3, GmNetDataCenter.Grade);

        NetworkManager.StageClear(2, 3, 4);
        _client.Drain();
        var reports = Sync(() => _server.DbAsync(db => db.StageReports.Select(r => new { r.Grade, r.Stage, r.Level }).ToList()));
        Assert.Equal([new { Grade = 2, Stage = 3, Level = 4 }], reports);

        // Cleared by hand so that the wait below ends with the new reply and not at once on the
        // old flag.
        NetworkManager.isLogin = false;
        NetworkManager.Login();
        _client.Until(() => NetworkManager.isLogin, "the user information");
        Assert.Equal((2, 3), (GmNetDataCenter.Grade, GmNetDataCenter.Stage));
    }

    [Fact]
    public void A_level_outcome_goes_as_a_stage_report_and_a_words_report_of_one_attempt()
    {
        SignedIn();
        // The words come from the server's own grade 3 table; the last assertion checks that
        // neither report was refused.
        var words = global::Wordvale.SchoolServer.Services.WordTable.Shipped.WordsOf(3).Take(2).ToArray();
        var outcome = new LevelOutcome(false, 12, 40, [new LevelWord(words[0], true, 3), new LevelWord(words[1], false, 1)]);
        NetworkManager.StageClear(3, 1, 2, outcome);
        // SignedIn does not drain, so a play-time report may be waiting too and is filtered out.
        // The stage report must be queued ahead of the words report.
        Assert.Equal(["game/prog/save", "game/prog/words"], NetworkManager.Outbox.Paths.Where(p => p != "game/over"));
        _client.Drain();

        var report = Sync(() => _server.DbAsync(db => db.StageReports.Single()));
        // The outcome's false is stored as result 0, its 12 as play seconds and its 40 as score,
        // with 0 stars. The attempt id is the outcome's own.
        Assert.Equal((3, 1, 2, 0, 12, 40, 0, outcome.AttemptId), (report.Grade, report.Stage, report.Level, report.Result, report.PlaySeconds, report.Score, report.Stars, report.AttemptId));
        var rows = Sync(() => _server.DbAsync(db => db.WordResults.OrderBy(w => w.Id).Select(w => new { w.Word, w.Found, w.Hits, w.StageReportId }).ToList()));
        // Both word rows must point at the id of the one stage report. The cast to long? gives the
        // tuples the nullable type of StageReportId.
        Assert.Equal([(words[0], true, 3, (long?)report.Id), (words[1], false, 1, report.Id)], rows.Select(w => (w.Word, w.Found, w.Hits, w.StageReportId)));
        Assert.DoesNotContain(_client.Log.Entries, e => e.Message.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_time_is_reported_at_once_and_every_60_seconds_of_game_time_but_not_while_time_stands_still()
    {
        SignedIn();
        _client.Drain();
        // Adds up the Reports column, since a session row carries a count of its reports and the
        // number of rows would not show it.
        int Reports() => Sync(() => _server.DbAsync(db => db.PlaySessions.Sum(p => p.Reports)));
        Assert.Equal(1, Reports());

        // A second user information starts no second loop.
        NetworkManager.isLogin = false;
        NetworkManager.Login();
        _client.Until(() => NetworkManager.isLogin, "the second user information");
        _client.Engine.Time.TimeScale = 0f;
        // 200 steps of 0.5 s would be 100 s, well past the 60 s interval, but at time scale 0 no
        // game time passes and the count stays at 1.
        _client.Host.Step(200, 0.5f);
        _client.Drain();
        Assert.Equal(1, Reports());

        _client.Engine.Time.TimeScale = 1f;
        // 121 steps of 0.5 s are 60.5 s of game time, just over one interval, so one report is
        // added. A second loop would show as a higher count.
        _client.Host.Step(121, 0.5f);
        _client.Drain();
        Assert.Equal(2, Reports());
    }

    [Fact]
    public void Quitting_sends_a_last_play_time_report_and_nothing_before_a_user_number_is_known()
    {
        // Nobody has signed in, so there is no user number and nothing may be queued.
        NetworkManager.QuitGame(true);
        Assert.True(NetworkManager.Outbox.IsEmpty);
        SignedIn();
        _client.Drain();

        // No Drain follows, so the last report has to be stored by the time Shutdown returns: one
        // from the sign-in and one from here make 2.
        _client.Engine.Shutdown();
        Assert.Equal(2, Sync(() => _server.DbAsync(db => db.PlaySessions.Sum(p => p.Reports))));
    }

    [Fact]
    public void Stars_are_saved_as_the_documented_document_and_fetched_back_by_a_new_run()
    {
        SignedIn();
        _client.Drain();
        // Grade 2, stage 3, level index 1, 2 stars. The document names grade and stage from 1 and
        // holds the levels in a list from 0, while StarDatas counts all three from 0, hence [1, 2,
        // 1] below.
        _client.Stars.CheckNewRecord(2, 3, 1, 2);
        Assert.True(_client.Log.Contains("[송신할 데이터] {\"grade2\":{\"stage3\":[0,2,0,0,0]}}"));
        _client.Drain();
        Assert.True(_client.Log.Contains("[송신 성공]"));

        // A new run: a fresh store fetches what the server kept.
        var fresh = new SceneObject("Stars2").AddComponent<StarDataManager>();
        fresh.GetStarData();
        _client.Until(() => fresh.StarDatas[1, 2, 1] == 2, "the fetched stars");
        Assert.Equal("{\"grade2\":{\"stage3\":[0,2,0,0,0]}}", fresh.jsonData.ToJsonString());
        // The sum equals the one record, so the fetch filled no other cell.
        Assert.Equal(2 * 1, fresh.StarDatas.Cast<int>().Sum());
    }

    [Fact]
    public void A_late_fetch_keeps_a_record_made_earlier_in_the_run()
    {
        SignedIn();
        _client.Drain();
        _client.Stars.CheckNewRecord(1, 1, 0, 1);
        _client.Drain();
        // This run's record beats what the server has for another level; the fetch must not undo it.
        _client.Stars.StarDatas[0, 0, 1] = 3;
        // The 3 was put straight into StarDatas, so the server still holds only the 1 star of the
        // first level when this fetch asks for it.
        _client.Stars.GetStarData();
        // Ends when jsonData has grade1 with a single stage whose second level is 3, which means
        // the run's record was merged into the fetched document, or when a "[NetworkManager]" line
        // is logged.
        _client.Until(() => _client.Log.Contains("[NetworkManager]") || _client.Stars.jsonData["grade1"] is JsonObject { Count: 1 } g && g["stage1"]![1]!.GetValue<int>() == 3, "the fetch");
        Assert.Equal((1, 3), (_client.Stars.StarDatas[0, 0, 0], _client.Stars.StarDatas[0, 0, 1]));
    }

    /// <summary>
    /// 22:00 to 06:00 runs over midnight, so 23:00 and 05:00 are closed and 12:00 is open. 12:00 to
    /// 13:00 lies within one day, so 12:30 is closed and 13:01 is open.
    /// </summary>
    [Theory]
    [InlineData("22:00", "06:00", 23, 0, true)]
    [InlineData("22:00", "06:00", 5, 0, true)]
    [InlineData("22:00", "06:00", 12, 0, false)]
    [InlineData("12:00", "13:00", 12, 30, true)]
    [InlineData("12:00", "13:00", 13, 1, false)]
    public void Closed_hours_from_the_server_open_the_quitting_popup(string from, string until, int hour, int minute, bool closed)
    {
        // 10:00 is outside both ranges, so the server is in open hours at sign-in in every case.
        _server.Clock.At(10, 0);
        // Set before the sign-in, because the client learns the hours from the server's replies.
        Sync(async () => { await _server.AdminAsync(a => a.SetClosedHoursAsync(SchoolServerFixture.School, from, until)); return 0; });
        SignedIn();
        // Only the client's clock moves: the client itself compares the time with the hours,
        // within the one step that follows.
        _client.Clock.At(hour, minute);
        _client.Host.Step();

        Assert.Equal(closed, _client.Popup.IsOpen);
        if (closed)
        {
            Assert.Equal(NetworkManager.ClosedHoursMessage + "\nPlay time is over, so the game will close.", _client.Popup.message!.Value);
            // Opening the popup does not quit the game; the confirm button does.
            Assert.False(_client.Engine.QuitRequested);
            _client.Popup.ConfirmButton();
            Assert.True(_client.Engine.QuitRequested);
        }
    }
}
