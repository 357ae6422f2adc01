using System.Text.Json.Nodes;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Wordvale.SchoolServer.Services;

namespace Wordvale.SchoolServer.Tests;

/// <summary>
/// What a login may cost: password checks per id and per address, counted in the database at the
/// moment they are taken, and the same work whether an id exists or not. Once on SQLite, once on PostgreSQL.
/// </summary>
public abstract class LoginBudgetTests
{
    private const string Guest = "Tq8vHn4xLw2k!";

    private protected abstract Task<TestDatabase> NewDatabaseAsync();

    private async Task<TestServer> StartAsync(Action<SchoolServerOptions>? configure = null) =>
        await TestServer.StartAsync(await NewDatabaseAsync(), configure);

    private static string Error(JsonObject reply) => (string)reply["error"]!;

    // Counted and compared in two steps, 20 logins at once were all checked, and 300 checked 24.
    [SkippableTheory]
    [InlineData(20)]
    [InlineData(120)]
    public async Task Logins_of_one_id_sent_at_once_check_no_more_passwords_than_its_budget(int atOnce)
    {
        await using var server = await StartAsync(o => o.MaxLoginFailuresPerId = 10);
        await server.AddPupilsAsync("minsu");
        var passwords = server.Services.GetRequiredService<PupilPasswords>();
        var checksBefore = passwords.ChecksMade;

        var replies = await Task.WhenAll(Enumerable.Range(0, atOnce).Select(i => server.LoginAsync("minsu", i == atOnce - 1 ? "secret1" : "wrong!!")));

        // A right password gives its check back, so the budget bounds the wrong ones checked.
        var successes = replies.Count(r => (int)r["code"]! == 1);
        var wrong = replies.Count(r => Error(r) == Api.Messages.WrongCredentials);
        Assert.InRange(wrong, 9, 10);
        Assert.Equal(wrong + successes, passwords.ChecksMade - checksBefore);
        Assert.Equal(wrong, await server.DbAsync(db => db.RateCounters.Where(c => c.Key == "id:minsu").Select(c => c.Count).SingleAsync()));
    }

    public static TheoryData<string, string> CheapRequests() => new()
    {
        { "loginId=minsu&loginPw=secret1&gameNo=9", "another game" },
        { "loginId=&loginPw=x&gameNo=8", "no id" },
        { "loginId=minsu&loginPw=&gameNo=8", "no password" },
        { "loginId=" + new string('m', 65) + "&loginPw=secret1&gameNo=8", "an id longer than any" },
        { "loginId=minsu&loginPw=" + new string('p', 257) + "&gameNo=8", "a password longer than any" },
        { "loginId=minsu&loginPw=secret1", "no game number" },
    };

    // Junk once spent the address's budget and locked a whole school out, the guest included.
    [SkippableTheory]
    [MemberData(nameof(CheapRequests))]
    public async Task Requests_refused_before_a_password_check_cost_no_budget_and_no_check(string form, string what)
    {
        await using var server = await StartAsync(o => (o.MaxLoginAttemptsPerAddress, o.MaxLoginFailuresPerId) = (3, 3));
        await server.AddPupilsAsync("minsu");
        var passwords = server.Services.GetRequiredService<PupilPasswords>();
        var checks = passwords.ChecksMade;

        for (var i = 0; i < 20; i++)
        {
            using var content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
            using var reply = await server.Http.PostAsync("game/login", content);
        }

        Assert.True(checks == passwords.ChecksMade, what);
        Assert.Equal(0, await server.DbAsync(db => db.RateCounters.CountAsync()));
        Assert.Equal(1, (int)(await server.LoginAsync("minsu", "secret1"))["code"]!);
    }

    [SkippableFact]
    public async Task Wrong_passwords_spend_the_addresss_budget_but_the_guest_keeps_a_budget_of_its_own()
    {
        await using var server = await StartAsync(o => (o.MaxLoginAttemptsPerAddress, o.MaxGuestLoginsPerAddress) = (4, 3));
        await server.AddPupilsAsync("minsu", "jiwoo");

        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(-1, (int)(await server.LoginAsync("pupil" + i, "wrong!!"))["code"]!);
        }

        Assert.Equal(-1, (int)(await server.LoginAsync("minsu", "secret1"))["code"]!);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(1, (int)(await server.LoginAsync("wvguest", Guest))["code"]!);
        }

        Assert.Equal(-1, (int)(await server.LoginAsync("wvguest", Guest))["code"]!);
        Assert.Equal(0, await server.DbAsync(db => db.RateCounters.CountAsync(c => c.Key == "id:wvguest")));

        // The window's length is the setting's: a second before its end nothing has changed.
        var length = (long)server.Options.LoginWindow.TotalSeconds;
        server.Clock.Advance(TimeSpan.FromSeconds(length - 1 - server.Clock.GetUtcNow().ToUnixTimeSeconds() % length));
        Assert.Equal(-1, (int)(await server.LoginAsync("jiwoo", "secret1"))["code"]!);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, (int)(await server.LoginAsync("jiwoo", "secret1"))["code"]!);
        Assert.Equal(1, (int)(await server.LoginAsync("wvguest", Guest))["code"]!);
    }

    // A long password once skipped the check for a known id only: 1.5 ms against 36 ms for an unknown one.
    [SkippableFact]
    public async Task Known_and_unknown_ids_cost_the_same_checks_on_every_path()
    {
        await using var server = await StartAsync(o => o.MaxLoginFailuresPerId = 2);
        await server.AddPupilsAsync("minsu");
        var passwords = server.Services.GetRequiredService<PupilPasswords>();

        async Task<long[]> Costs(string id)
        {
            var costs = new List<long>();
            foreach (var password in new[] { new string('p', 257), new string('p', 5000), "wrong!!", new string('p', 256), "wrong!!", "wrong!!" })
            {
                var before = passwords.ChecksMade;
                await server.LoginAsync(id, password);
                costs.Add(passwords.ChecksMade - before);
            }
            return [.. costs];
        }

        var known = await Costs("minsu");
        Assert.Equal(known, await Costs("nobody"));
        // The long passwords cost none and count nothing; two checks fit the budget of 2; the last two find the id locked.
        Assert.Equal([0L, 0, 1, 1, 0, 0], known);
    }
}

public sealed class SqliteLoginBudgetTests : LoginBudgetTests
{
    private protected override Task<TestDatabase> NewDatabaseAsync() => Task.FromResult(TestDatabase.Sqlite());
}

public sealed class PostgresLoginBudgetTests : LoginBudgetTests
{
    private protected override Task<TestDatabase> NewDatabaseAsync() => TestDatabase.PostgresAsync();
}
