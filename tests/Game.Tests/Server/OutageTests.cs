/*
 * Checks that reports survive a server outage, first through the whole game and then on
 * NetworkOutbox alone. OutageTests signs in, stops the server, plays a level, starts the server
 * again and reads what reached its database. OutboxTests builds outboxes directly, with a file or
 * with null for none, and drives them through Enqueue and Pump, with the time passed in by the
 * test. Its loading tests write a file first and then look at what a new outbox keeps, what it
 * sets aside and what it logs. Both classes change static state, so they share the GameStatics
 * collection.
 */
using System.Text.Json.Nodes;
using Velnix.Wordvale.Tests.Stage;
using Wordvale.Testing;

namespace Velnix.Wordvale.Tests.Server;

/// <summary>The server goes away for a whole level and comes back: the game plays on and nothing is lost.</summary>
[Collection(GameStatics.Name)]
public sealed class OutageTests : IDisposable
{
    private readonly SchoolServerFixture _server = ClientServerTests.Sync(() => SchoolServerFixture.StartAsync("minsu"));
    private readonly GameFixture _game = new();
    /// <summary>
    /// A folder of its own for each test, so no reports from another run are waiting in it.
    /// </summary>
    private readonly string _outbox = Directory.CreateTempSubdirectory("wordvale-outbox-").FullName;

    public void Dispose()
    {
        // The game goes first, since it sends to the server and writes its outbox in the folder;
        // both must outlast it.
        _game.Dispose();
        ClientServerTests.Sync(async () => { await _server.DisposeAsync(); return 0; });
        Directory.Delete(_outbox, recursive: true);
    }

    /// <summary>
    /// Steps the game until the condition holds. The 30 s limit is real time, not game time,
    /// because the replies come from a real server; the short sleep gives that server time to work.
    /// </summary>
    private void Until(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "Waited in vain for " + what);
            _game.Host.Step(1, 0.01f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Reports_of_a_level_played_while_the_server_is_down_arrive_when_it_is_back()
    {
        _game.WriteLevel(1, 1, []);
        _game.Boot();
        // The folder and the address are set before the sign-in, so the first report is already
        // kept in this test's folder.
        NetworkManager.OutboxFolder = _outbox;
        NetworkManager.SetServerUrl(_server.ServerUrl);
        // Caps the wait between tries, so that sending resumes soon after the server is back and
        // well within the 30 s of Until.
        NetworkRetry.MaxBackOff = 2;
        var stars = new SceneObject("Stars").AddComponent<StarDataManager>();

        // Signed in by a link's token, as the desktop host hands it over.
        var token = ClientServerTests.Sync(() => LoginAsync(_server.ServerUrl));
        new SceneObject("Link").AddComponent<DeepLinkManager>().DeepLinkHandle(token);
        NetworkManager.Login();
        // The outbox must be empty before the server stops; a play-time report left in it would
        // stand ahead of the two paths checked below.
        Until(() => NetworkManager.isLogin && NetworkManager.Outbox.IsEmpty, "the user information and the first play-time report");

        // Stopped and not disposed, because the same server is started again later and its
        // database is read.
        ClientServerTests.Sync(async () => { await _server.StopAsync(); return 0; });
        // A level with nothing to find is cleared as soon as it starts.
        _game.Play();
        _game.Host.Step(600);
        Assert.Equal((true, 1), (_game.Window.LastResultClear, _game.Window.ResultCount));
        // Only the first two are compared, as play-time reports may have queued up behind them.
        Assert.Equal(["game/prog/save", StarDataManager.SendPath], NetworkManager.Outbox.Paths.Take(2));
        Assert.Equal(3, stars.StarDatas[GmNetDataCenter.Grade - 1, 0, 0]);
        // What waits is on disk for the next start too.
        Assert.Equal(NetworkManager.Outbox.Paths, new NetworkOutbox(Path.Combine(_outbox, NetworkManager.OutboxFileName), () => "", (_, _) => { }).Paths);

        // Nothing is queued again by the test: the outbox has to send what waited by its own
        // retries.
        ClientServerTests.Sync(async () => { await _server.StartAgainAsync(); return 0; });
        Until(() => NetworkManager.Outbox.IsEmpty, "the outbox to empty");
        var reports = ClientServerTests.Sync(() => _server.DbAsync(db => db.StageReports.Select(r => new { r.Grade, r.Stage, r.Level }).ToList()));
        Assert.Equal([new { Grade = 3, Stage = 1, Level = 1 }], reports);
        var document = ClientServerTests.Sync(() => _server.DbAsync(db => db.StarDocuments.Select(d => d.Content).Single()));
        // The pupil is in grade 3, and slot 0 is the first level of the stage.
        Assert.Equal(3, (int)JsonNode.Parse(document)!["grade3"]!["stage1"]![0]!);
    }

    /// <summary>
    /// Logs in by plain HTTP, outside the client, and returns the token from data.uuid for the link
    /// to hand over.
    /// </summary>
    private static async Task<string> LoginAsync(string serverUrl)
    {
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("gameNo", "8"), new("loginId", "minsu"), new("loginPw", SchoolServerFixture.Password)]);
        using var reply = await http.PostAsync(serverUrl + "/api/game/login", form);
        return (string)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["data"]!["uuid"]!;
    }
}

/// <summary>The outbox on its own: what it keeps on disk, what it drops, and how long it waits.</summary>
[Collection(GameStatics.Name)]
public sealed class OutboxTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wordvale-outbox-").FullName;
    private readonly MemoryLogSink _log = new();

    public OutboxTests() => EngineLog.SetSinks(_log);

    public void Dispose()
    {
        EngineLog.SetSinks();
        // The retry settings are static, and a test here changes FirstBackOff, which would
        // otherwise carry over into later tests.
        NetworkRetry.ResetForTests();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the file calls below are
    /// written with their full name.
    /// </summary>
    private string File => Path.Combine(_folder, "outbox.json");

    private static GameForm Form(string value) => new GameForm().AddField("userNo", value).AddField("uuid", "0123456789abcdef");

    /// <summary>
    /// Pumps with the same time on each pass, so a back-off that ends later than now does not run
    /// out here. The 30 s limit is real time, since the sending itself is real.
    /// </summary>
    private static void PumpUntil(NetworkOutbox outbox, Func<bool> condition, double now = 0)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the outbox did not get there");
            outbox.Pump(now);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void When_full_the_oldest_play_time_report_makes_way_and_a_newer_star_document_replaces_the_waiting_one()
    {
        // With null as the path the outbox keeps no file, so only the order in memory is tested.
        var outbox = new NetworkOutbox(null, () => "", (_, _) => { }, capacity: 3);
        outbox.Enqueue("game/over", Form("1"));
        outbox.Enqueue("game/prog/save", Form("1"));
        outbox.Enqueue(StarDataManager.SendPath, Form("a"), replaceKey: "t");
        // It has the same key as the waiting document and takes its place, so three reports are
        // queued and not four.
        outbox.Enqueue(StarDataManager.SendPath, Form("b"), replaceKey: "t");
        Assert.Equal(["game/over", "game/prog/save", StarDataManager.SendPath], outbox.Paths);

        // The outbox is full at 3, so game/over makes way although a report of another kind is
        // being added.
        outbox.Enqueue("game/prog/save", Form("2"));
        Assert.Equal(["game/prog/save", StarDataManager.SendPath, "game/prog/save"], outbox.Paths);
        // No play-time report is left, so the oldest report goes: the first of the two saves.
        outbox.Enqueue("game/prog/save", Form("3"));
        Assert.Equal([StarDataManager.SendPath, "game/prog/save", "game/prog/save"], outbox.Paths);
    }

    [Fact]
    public void A_failure_backs_off_before_the_next_try()
    {
        NetworkRetry.FirstBackOff = 8;
        // Nothing answers at the closed port, so the send fails with no reply, which calls for
        // another try, unlike a refusal.
        var outbox = new NetworkOutbox(null, () => ClosedPort.Url("/api/"), (_, _) => { });
        outbox.Enqueue("game/over", Form("1"));
        outbox.Pump(0);
        Assert.True(outbox.IsSending);
        // Pumped at time 0 until the send has failed, so the back-off is counted from 0.
        PumpUntil(outbox, () => !outbox.IsSending);

        // The least a first back-off of 8 s can be, with its jitter, is 4 s.
        outbox.Pump(3.9);
        Assert.False(outbox.IsSending);
        // The back-off lies between half and all of 8 s, so 8.1 is past the longest it can be. The
        // report was kept through the failure, and Count is still 1 while it is being sent again.
        outbox.Pump(8.1);
        Assert.True(outbox.IsSending);
        Assert.Equal(1, outbox.Count);
        // After many failures the same half-to-full range applies to a wait of 30 s, giving 15 to
        // 30.
        Assert.InRange(NetworkRetry.BackOff(10), 15, 30);
    }

    [Fact]
    public void A_refusal_of_the_real_server_is_not_tried_again()
    {
        var server = ClientServerTests.Sync(() => SchoolServerFixture.StartAsync("minsu"));
        try
        {
            var outbox = new NetworkOutbox(File, () => server.ServerUrl + "/api/", (_, _) => { });
            outbox.Enqueue("game/prog/save", new GameForm().AddField("userNo", "1").AddField("gameNo", 8).AddField("grade", 9)
                .AddField("stageNum", 1).AddField("level", 1).AddField("uuid", "0123456789abcdef"));
            // The server answers this report with 400. Such a reply takes the report out of the
            // queue, so the outbox empties without a second try.
            PumpUntil(outbox, () => outbox.IsEmpty);
            Assert.Contains(_log.Entries, e => e.Message.Contains("refused game/prog/save with 400", StringComparison.Ordinal));
            // The file is rewritten when a report leaves, so a restart would not bring the refused
            // one back.
            Assert.Equal("[]", System.IO.File.ReadAllText(File));
        }
        finally
        {
            ClientServerTests.Sync(async () => { await server.DisposeAsync(); return 0; });
        }
    }

    [Fact]
    public void What_waits_survives_a_restart_and_a_damaged_file_is_set_aside_with_an_error()
    {
        // This outbox is never pumped, so what the next one reads was written by Enqueue alone.
        var outbox = new NetworkOutbox(File, () => ClosedPort.Url("/api/"), (_, _) => { });
        outbox.Enqueue("game/prog/save", Form("1"));
        outbox.Enqueue("game/over", Form("1"));
        Assert.Equal(["game/prog/save", "game/over"], new NetworkOutbox(File, () => "", (_, _) => { }).Paths);
        // .NET offers Unix file modes only off Windows. The mode expected is read and write for
        // the owner and nothing for others.
        if (!OperatingSystem.IsWindows())
        {
            // It holds login tokens.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(File));
        }

        // Breaks off inside the first report, so there is nothing before the break to keep.
        System.IO.File.WriteAllText(File, "[{\"path\":");
        Assert.True(new NetworkOutbox(File, () => "", (_, _) => { }).IsEmpty);
        Assert.True(System.IO.File.Exists(File + ".bad"));
        Assert.Contains(_log.Messages(LogSeverity.Error), m => m.Contains("cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The number goes into userNo, which tells the reports apart. With $$ only double braces are
    /// filled in, so the single ones stay as JSON.
    /// </summary>
    private static string Report(int n) => $$"""{"path":"game/prog/save","key":null,"fields":[["userNo","{{n}}"],["uuid","0123456789abcdef"]]}""";

    /// <summary>
    /// A list of count reports in which the one at index badAt is replaced by the given text. With
    /// badAt at -1 no index matches and all are good.
    /// </summary>
    private static string Reports(int count, int badAt, string bad) =>
        "[" + string.Join(",", Enumerable.Range(0, count).Select(n => n == badAt ? bad : Report(n))) + "]";

    /// <summary>
    /// Pairs of a bad report and a part of the reason expected for it. Most are valid JSON of the
    /// wrong shape; the others repeat a name, hold a lone surrogate, nest too deeply or, at 20,000
    /// characters, go over the limit of 16384 bytes for one report. Fields are counted from 1 in
    /// the reasons.
    /// </summary>
    public static TheoryData<string, string> BadReports() => new()
    {
        { """{"path":5,"fields":[]}""", "no server path" },
        { """{"fields":[["a","b"]]}""", "no server path" },
        { """{"path":"https://elsewhere.example/x","fields":[]}""", "no server path" },
        { """{"path":"game/over"}""", "no \"fields\" array" },
        { """{"path":"game/over","fields":[["a",1]]}""", "field 1 of the report is not a pair of texts" },
        { """{"path":"game/over","fields":[["a","b","c"]]}""", "field 1 of the report is not a pair of texts" },
        { """{"path":"game/over","key":7,"fields":[]}""", "\"key\" is not a text" },
        { """{"path":"game/over","path":"game/prog/save","fields":[]}""", "Duplicate" },
        { """{"path":"game/over","fields":[["uuid","\uD800"]]}""", "surrogate" },
        { "[1,2]", "not a Array" },
        { "\"text\"", "not a String" },
        { """{"path":"game/over","fields":[],"x":[[[[[[[[[[1]]]]]]]]]]}""", "depth" },
        { "{\"path\":\"game/over\",\"fields\":[[\"a\",\"" + new string('x', 20_000) + "\"]]}", "longer than 16384 bytes" },
    };

    // One bad report among 400 once set the whole file aside with "Object reference not set…", and nothing was sent.
    [Theory]
    [MemberData(nameof(BadReports))]
    public void A_bad_report_is_set_aside_with_its_reason_and_the_others_are_kept(string bad, string reason)
    {
        // The bad report has 200 good ones before it and 199 after it, so a count of 399 means
        // that reading went on past it.
        System.IO.File.WriteAllText(File, Reports(400, 200, bad));

        var outbox = new NetworkOutbox(File, () => "", (_, _) => { });

        Assert.Equal(399, outbox.Count);
        var aside = System.Text.Json.Nodes.JsonNode.Parse(System.IO.File.ReadAllText(File + ".bad"))!.AsArray();
        Assert.Contains(reason, Assert.Single(aside)!["reason"]!.GetValue<string>(), StringComparison.OrdinalIgnoreCase);
        // The file now holds the good reports only, so the bad one is not met again at the next start.
        Assert.Equal(399, new NetworkOutbox(File, () => "", (_, _) => { }).Count);
        // The second load found nothing bad, so it set nothing aside.
        Assert.False(System.IO.File.Exists(File + ".bad.2"));
    }

    [Fact]
    public void A_file_that_breaks_off_keeps_the_reports_before_the_break_and_never_replaces_a_file_set_aside_before()
    {
        System.IO.File.WriteAllText(File + ".bad", "earlier");
        var text = Reports(10, -1, "");
        // The ten reports have equal length L, so the text is 10L + 11 characters and half of it
        // is 5L + 5: the bracket, five reports and four commas. The cut falls right behind the
        // fifth report, which may or may not count as complete, hence 4 or 5 below.
        System.IO.File.WriteAllText(File, text[..(text.Length / 2)]);

        var outbox = new NetworkOutbox(File, () => "", (_, _) => { });

        Assert.InRange(outbox.Count, 4, 5);
        Assert.Equal("earlier", System.IO.File.ReadAllText(File + ".bad"));
        // The whole broken text is set aside, including the reports that were kept.
        Assert.Equal(text[..(text.Length / 2)], System.IO.File.ReadAllText(File + ".bad.2"));
        Assert.Contains(_log.Messages(LogSeverity.Error), m => m.Contains("reports before that are kept", StringComparison.Ordinal) && m.Contains(".bad.2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_longer_than_its_reports_could_make_is_set_aside_unread_and_a_long_one_keeps_the_newest_by_the_full_rule()
    {
        // Sparse: as long as 334 MB would be, costing no disk.
        using (var huge = System.IO.File.Create(File))
        {
            huge.SetLength(334_000_000);
        }
        Assert.True(new NetworkOutbox(File, () => "", (_, _) => { }).IsEmpty);
        // Refused by its length alone, before a byte of it is read.
        Assert.Contains(_log.Messages(LogSeverity.Error), m => m.Contains("it is 334000000 bytes long", StringComparison.Ordinal));
        Assert.Equal(334_000_000, new FileInfo(File + ".bad").Length);

        // Within the bound but over the capacity: reports are taken as a full outbox takes them.
        var items = Enumerable.Range(0, 2000).Select(n => n % 2 == 0 ? Report(n) : $$"""{"path":"game/over","fields":[["userNo","{{n}}"]]}""");
        System.IO.File.WriteAllText(File, "[" + string.Join(",", items) + "]");
        // The file holds 1000 saves and 1000 play-time reports in turn, the last being play time.
        // Of the 1500 to drop, 999 are play-time reports and the other 501 are the oldest saves,
        // which leaves 499 saves and the newest report.
        var outbox = new NetworkOutbox(File, () => "", (_, _) => { }, capacity: 500);
        // Play time made way first, but the newest report stays whatever it is.
        Assert.Equal([.. Enumerable.Repeat("game/prog/save", 499), "game/over"], outbox.Paths);
        Assert.Contains(_log.Messages(LogSeverity.Warning), m => m.Contains("the 1500 that make way first are dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Characters that carry JSON's structure, and a few that do not, so that a changed character
    /// often breaks the syntax.
    /// </summary>
    private const string Flips = "{}[]\",:0a\\ ";

    [Fact]
    public void Damaged_files_of_every_kind_never_throw_and_keep_no_more_than_the_capacity()
    {
        // The fixed seed makes the rounds the same on each run, so a failure can be repeated.
        var random = new Random(20270105);
        var good = Reports(30, -1, "");
        for (var i = 0; i < 400; i++)
        {
            var chars = good.ToCharArray();
            // One round in four, on average, cuts the text off and one takes a hostile variant;
            // the other two overwrite one to five characters. The 30 reports have 3 names each, so
            // variants 0 to 89 repeat a name and 90 to 199 put in a lone surrogate.
            var text = random.Next(4) switch
            {
                0 => good[..random.Next(good.Length)],
                1 => HostileJson.Variants(good).ElementAt(random.Next(200)),
                _ => new string(Enumerable.Range(0, random.Next(1, 6)).Aggregate(chars, (c, _) => { c[random.Next(c.Length)] = Flips[random.Next(Flips.Length)]; return c; })),
            };
            System.IO.File.WriteAllText(File, text);
            // An exception from the constructor fails the test as well. The good text has 30
            // reports, more than the capacity of 20, so the upper bound is really put to use.
            Assert.InRange(new NetworkOutbox(File, () => "", (_, _) => { }, capacity: 20).Count, 0, 20);
            // Cleared after each round, because files set aside are not replaced and would pile up
            // under new numbers.
            foreach (var aside in Directory.GetFiles(_folder, "outbox.json.bad*"))
            {
                System.IO.File.Delete(aside);
            }
        }
    }
}
