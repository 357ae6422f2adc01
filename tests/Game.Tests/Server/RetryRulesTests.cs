/*
 * Checks which failures the client repeats and how its queue of reports behaves. The sign-in tests
 * run a real client against a loopback server that first uses up the scripted statuses and then
 * answers every path with success; the requests it received are then counted. The outbox tests
 * drive a `NetworkOutbox` by hand, passing the time in as a number, so waits of many seconds are
 * checked without waiting.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Wordvale.Engine.Tests.Web;
using Wordvale.Testing;

namespace Velnix.Wordvale.Tests.Server;

/// <summary>Which failures are tried again, and what follows a sign-in, against a server that answers as scripted.</summary>
[Collection(GameStatics.Name)]
public sealed class RetryRulesTests : IAsyncLifetime
{
    /// <summary>
    /// The same token as in `LoginOk`, so comparing `uuid` with it tells whether the login was
    /// applied.
    /// </summary>
    private const string Token = "5f0c2a9e7b31d846";
    private const string LoginOk = """{"code":1,"error":"","data":{"uuid":"5f0c2a9e7b31d846"}}""";

    /// <summary>
    /// Filled by the test and emptied by the server's reply callback, which can run on another
    /// thread.
    /// </summary>
    private readonly ConcurrentQueue<int> _statuses = new();
    /// <summary>
    /// Set in `InitializeAsync`, which xUnit runs before each test.
    /// </summary>
    private LoopbackServer _server = null!;
    private ClientFixture _client = null!;

    public Task InitializeAsync()
    {
        // Each request takes the next scripted status; when they run out, every path succeeds.
        _server = new LoopbackServer(request => _statuses.TryDequeue(out var status)
            ? LoopbackServer.Reply(status, "application/json", """{"status":"refused"}"""u8.ToArray())
            : LoopbackServer.Reply(200, "application/json", System.Text.Encoding.UTF8.GetBytes(Answer(request.Target))));
        // The client needs the server's address, so the server has to exist first.
        _client = new ClientFixture(_server.Url);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so it is no longer asking when the server stops.
        _client.Dispose();
        await _server.DisposeAsync();
    }

    // Whether the user information says a guest is signed in.
    private bool _guest;

    /// <summary>
    /// Chosen by the end of the path; any path other than the first two gets an empty star
    /// document. `_guest` is read when the request comes in, so a test must set it before signing
    /// in.
    /// </summary>
    private string Answer(string target) =>
        target.EndsWith("game/login", StringComparison.Ordinal) ? LoginOk
        : target.EndsWith("game/userInfo", StringComparison.Ordinal) ? """{"code":1,"error":"","data":{"userNo":"7","uuid":"5f0c2a9e7b31d846","isGuest":""" + (_guest ? "true" : "false") + "}}"
        : """{"code":1,"error":"","data":{"progDetailContent":"{}"}}""";

    /// <summary>
    /// Keeps what follows "/api/", which is five characters long: "/api/game/login" becomes
    /// "game/login".
    /// </summary>
    private List<string> Paths => [.. _server.Requests.Select(r => r.Target[(r.Target.IndexOf("/api/", StringComparison.Ordinal) + 5)..])];

    [Theory]
    [InlineData(500, true)]
    [InlineData(503, true)]
    [InlineData(408, true)]
    [InlineData(429, true)]
    [InlineData(400, false)]
    [InlineData(403, false)]
    [InlineData(404, false)]
    [InlineData(413, false)]
    public void A_failure_that_may_pass_is_tried_again_until_it_succeeds_and_a_refusal_is_not(int status, bool retried)
    {
        // Only one failure is queued, so any second try would succeed. A refusal repeated by
        // mistake would therefore show up as a sign-in.
        _statuses.Enqueue(status);

        _client.SignIn("minsu", "secret1");
        // A success hides the panel and a refusal clears the flag, so either one marks the end.
        _client.Until(() => !NetworkManager.isLoginning || !_client.Panel.SceneObject.ActiveSelf, "the login to end");
        _client.Host.Step(3, 0.01f);

        Assert.Equal(retried ? ["game/login", "game/login"] : ["game/login"], Paths.Where(p => p == "game/login"));
        Assert.Equal(retried, NetworkManager.uuid == Token);
        Assert.Equal(retried ? "" : NetworkManager.NoAnswerMessage, _client.ErrorLine);
        Assert.Equal(!retried, _client.Panel.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pupils_stars_are_fetched_once_after_the_login_and_a_guests_are_not(bool guest)
    {
        // What the server says of the guest must agree with the flag given to `OnLoginReply`
        // below.
        _guest = guest;
        NetworkManager.isLoginning = true;
        NetworkManager.OnLoginReply(LoginOk, guest, _client.Panel);
        // The user information follows the login; the stars are fetched once, not for each.
        _client.Until(() => NetworkManager.isLogin && (guest || Paths.Contains(StarDataManager.GetPath)), "the user information and the star fetch");
        _client.Host.Step(20, 0.01f);
        // Frames and a little real time give an unwanted or second fetch the chance to reach the
        // server before the requests are counted.
        Thread.Sleep(50);
        _client.Host.Step(5, 0.01f);

        Assert.Equal(guest ? [] : [StarDataManager.GetPath], Paths.Where(p => p == StarDataManager.GetPath));
    }

    /// <summary>
    /// Pumps with the same `now` until the try ends, however long it really takes. The failure is
    /// thus booked at exactly `now`, which lets the caller work out when the next try is due. The
    /// stopwatch only stops a hung try from blocking the run.
    /// </summary>
    private static void PumpUntilIdle(NetworkOutbox outbox, double now)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        outbox.Pump(now);
        while (outbox.IsSending)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the try never ended");
            Thread.Sleep(1);
            outbox.Pump(now);
        }
    }

    [Fact]
    public void The_outbox_waits_longer_after_each_failure_up_to_its_cap()
    {
        NetworkRetry.FirstBackOff = 8;
        var outbox = new NetworkOutbox(null, () => ClosedPort.Url("/api/"), (_, _) => { });
        outbox.Enqueue("game/over", new GameForm().AddField("userNo", "1"));

        // The first try fails at 0, so the next is due between 4 and 8: 3.9 is too early in any
        // case and 8.1 is late enough.
        PumpUntilIdle(outbox, 0);
        outbox.Pump(3.9);
        Assert.False(outbox.IsSending);
        // The second try comes 4 to 8 s after the first failure, the third 8 to 16 s after the second.
        PumpUntilIdle(outbox, 8.1);
        // The second failure is at 8.1 and its wait is 8 to 16 s, so nothing may start at 16.0 and
        // a try must have started by 24.2.
        outbox.Pump(8.1 + 7.9);
        Assert.False(outbox.IsSending);
        outbox.Pump(8.1 + 16.1);
        Assert.True(outbox.IsSending);

        // Doubling would make the third range 16 to 32, but the cap of 30 makes it 15 to 30.
        // Thirty failures give the same range, so the growth must not overflow. Fifty draws each
        // are taken because the wait varies within its range.
        foreach (var (failures, low, high) in new[] { (1, 4.0, 8.0), (2, 8.0, 16.0), (3, 15.0, 30.0), (30, 15.0, 30.0) })
        {
            Assert.All(Enumerable.Range(0, 50).Select(_ => NetworkRetry.BackOff(failures)), s => Assert.InRange(s, low, high));
        }
    }

    [Fact]
    public void A_full_outbox_never_drops_the_report_in_flight()
    {
        // Connections are opened but no reply ever comes, so the first report stays in flight for
        // the whole test.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var outbox = new NetworkOutbox(null, () => $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/api/", (_, _) => { }, capacity: 2);
        outbox.Enqueue("game/over", new GameForm().AddField("userNo", "1"));
        outbox.Pump(0);
        Assert.True(outbox.IsSending);

        outbox.Enqueue("game/prog/save", new GameForm().AddField("level", "1"));
        // The third report exceeds the capacity of 2: of the two others, the save with level 1
        // goes and level 2 takes its place.
        outbox.Enqueue("game/prog/save", new GameForm().AddField("level", "2"));

        // The play-time report in flight would make way first; it is on its way, so the oldest other one goes.
        Assert.Equal(["game/over", "game/prog/save"], outbox.Paths);
        Assert.True(outbox.IsSending);
    }

    [Fact]
    public void A_star_document_that_replaces_a_waiting_one_is_what_the_file_keeps()
    {
        var file = Path.Combine(_client.Folder, "stars-outbox.json");
        var outbox = new NetworkOutbox(file, () => ClosedPort.Url("/api/"), (_, _) => { });
        // Nothing is pumped, so this document is still waiting when the next one arrives with the
        // same path and key.
        outbox.Enqueue(StarDataManager.SendPath, new GameForm().AddField("starData", "{\"grade1\":{\"stage1\":[1]}}"), replaceKey: Token);
        outbox.Enqueue(StarDataManager.SendPath, new GameForm().AddField("starData", "{\"grade1\":{\"stage1\":[3]}}"), replaceKey: Token);

        var text = File.ReadAllText(file);
        Assert.Contains("[3]", text, StringComparison.Ordinal);
        Assert.DoesNotContain("[1]", text, StringComparison.Ordinal);
        // A second outbox on the same file reads back a single entry, so the document was replaced
        // and not added.
        Assert.Equal([StarDataManager.SendPath], new NetworkOutbox(file, () => "", (_, _) => { }).Paths);
    }
}
