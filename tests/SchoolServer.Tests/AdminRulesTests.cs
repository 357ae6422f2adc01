/*
 * Runs the admin service and the game's web calls against a test server on SQLite, and checks the
 * edges of their rules. Most tests start their own server through StartAsync, change data inside
 * AdminAsync, then judge the result by the code numbers in the server's replies or by rows read
 * back. In these replies 1 means accepted, -1 a wrong password, -2 closed hours and -3 a token
 * that no longer holds. Time comes from the server's Clock, which tests set or advance rather than
 * wait. The token test differs: it starts two servers in turn on one database, so it makes and
 * disposes that database itself.
 */
using Wordvale.SchoolServer.Admin;

namespace Wordvale.SchoolServer.Tests;

/// <summary>What the admin commands do to exactly whom, and the rules of closed hours, grades, class lists, the progress list and token expiry.</summary>
public sealed class AdminRulesTests
{
    private static Task<TestServer> StartAsync(Action<SchoolServerOptions>? configure = null, DateTimeOffset? now = null) =>
        TestServer.StartAsync(TestDatabase.Sqlite(), configure, now: now);

    /// <summary>
    /// Asks for user info with the given token, so the code shows whether the token still holds: 1
    /// while it does, -3 once it has been ended or has expired.
    /// </summary>
    private static async Task<int> InfoCode(TestServer server, string uuid) => (int)(await server.PostAsync("game/userInfo", ("gameNo", "8"), ("uuid", uuid))).Body["code"]!;

    [Fact]
    public async Task A_password_reset_reaches_only_the_named_pupil_and_keeps_the_password_chosen()
    {
        // All three pupils sign in before the reset, so the test can tell ended tokens from those
        // left alone. AddPupilsAsync gives them the password secret1, which the later logins rely
        // on.
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu", "jiwoo", "hana");
        var tokens = new Dictionary<string, string>();
        foreach (var id in new[] { "minsu", "jiwoo", "hana" })
        {
            tokens[id] = (await server.SignInAsync(id)).Uuid;
        }

        string given = "";
        // The id is written in another case than the stored jiwoo, so the lookup must ignore case.
        // The returned password is carried out of the callback through the captured variable.
        await server.AdminAsync(async admin => given = await admin.ResetPasswordAsync("JiWoo", "chosen7"));

        Assert.Equal("chosen7", given);
        Assert.Equal(-1, (int)(await server.LoginAsync("jiwoo", "secret1"))["code"]!);
        Assert.Equal(1, (int)(await server.LoginAsync("jiwoo", "chosen7"))["code"]!);
        // The reset must end the token handed out before it as well as change the password. The
        // loop below checks both for the other two pupils, whose tokens and passwords must be
        // untouched.
        Assert.Equal(-3, await InfoCode(server, tokens["jiwoo"]));
        foreach (var other in new[] { "minsu", "hana" })
        {
            Assert.Equal(1, await InfoCode(server, tokens[other]));
            Assert.Equal(1, (int)(await server.LoginAsync(other, "secret1"))["code"]!);
        }
    }

    [Fact]
    public async Task Closed_hours_within_one_day_close_from_their_start_to_their_end_included()
    {
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu");
        await server.AdminAsync(admin => admin.SetClosedHoursAsync(TestServer.School, "09:00", "15:00"));

        // Both ends belong to the closed time: 09:00 and 15:00 give -2, while 08:59 and 15:01 give
        // 1. The times at 23:00 and 00:30 show that a range within one day does not run on over
        // midnight.
        foreach (var (hour, minute, code) in new[] { (8, 59, 1), (9, 0, -2), (12, 0, -2), (15, 0, -2), (15, 1, 1), (23, 0, 1), (0, 30, 1) })
        {
            server.Clock.Now = new DateTimeOffset(2027, 1, 5, hour, minute, 0, TimeSpan.Zero);
            var login = await server.LoginAsync("minsu", "secret1");
            // The message names the time that failed, since one loop covers all seven.
            Assert.True(code == (int)login["code"]!, $"{hour:00}:{minute:00} gave {login["code"]}");
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public async Task Grades_one_to_six_are_taken_for_pupils_and_reports_and_others_refused(int grade, bool taken)
    {
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu");
        var (uuid, userNo) = await server.SignInAsync("minsu");

        // Record.ExceptionAsync returns null when nothing is thrown, so one test body serves both
        // the grades taken and those refused.
        var added = await Record.ExceptionAsync(() => server.AdminAsync(admin => admin.AddPupilsAsync(TestServer.School, TestServer.Class, [new PupilEntry("jiwoo", "Jiwoo", grade, 2, "secret1")])));
        // The same grade goes out in a stage report from minsu, who is already on the roll, so the
        // web call is tested apart from whether jiwoo could be added.
        var (status, _) = await server.PostAsync("game/prog/save", ("userNo", userNo), ("gameNo", "8"), ("grade", $"{grade}"), ("stageNum", "1"), ("level", "1"), ("uuid", uuid));

        Assert.Equal(taken, added is null);
        // A refused grade must fail with AdminException; any other exception fails the test and is
        // printed in full.
        Assert.True(taken || added is AdminException, added?.ToString());
        Assert.Equal(taken ? 200 : 400, status);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r\n\r\n")]
    public void A_class_list_keeps_its_last_pupil_whatever_ends_its_last_line(string ending)
    {
        // The ending follows the last row directly, so the empty case is a file that stops without
        // a line break, and the longest one leaves a blank line that must not become a pupil. The
        // quoted name holds a comma that must not split the field.
        var pupils = PupilList.ReadCsv(new StringReader("id,name,grade\r\nminsu,Minsu,3\r\njiwoo,\"Park, Jiwoo\",4" + ending));

        Assert.Equal([("minsu", "Minsu", 3), ("jiwoo", "Park, Jiwoo", 4)], pupils.Select(p => (p.LoginId, p.Name, p.Grade)));
    }

    [Fact]
    public async Task The_progress_list_runs_by_school_class_and_number()
    {
        await using var server = await StartAsync();
        await server.AdminAsync(async admin =>
        {
            // Schools and classes are added in reverse of the expected order, so rows returned in
            // the order of their insertion would fail.
            foreach (var school in new[] { "Seoul", "Busan" })
            {
                await admin.AddSchoolAsync(school);
                foreach (var cls in new[] { "3-2", "3-1" })
                {
                    await admin.AddClassAsync(school, cls, null);
                    // School initial and last digit of the class, in lower case: Seoul with 3-2
                    // gives s2, and its pupils become s2a, s2z and s2m.
                    var tag = $"{school[0]}{cls[^1]}".ToLowerInvariant();
                    await admin.AddPupilsAsync(school, cls, [new PupilEntry(tag + "a", "A", 3, 3, "secret1"), new PupilEntry(tag + "z", "Z", 3, 1, "secret1"), new PupilEntry(tag + "m", "M", 3, 2, "secret1")]);
                }
            }
        });

        IReadOnlyList<ProgressRow> rows = [];
        // With null for both school and class the list covers all schools, so twelve rows are
        // expected.
        await server.AdminAsync(async admin => rows = await admin.ProgressAsync(null, null));

        Assert.Equal(
            // Numbers 1, 2, 3 are z, m, a: the roll's order, not the ids'.
            ["b1z", "b1m", "b1a", "b2z", "b2m", "b2a", "s1z", "s1m", "s1a", "s2z", "s2m", "s2a"],
            rows.Select(r => r.LoginId));
    }

    [Fact]
    public async Task A_start_removes_the_tokens_that_have_expired_by_then_to_the_second()
    {
        var database = TestDatabase.Sqlite();
        try
        {
            // The two sign-ins are one second apart, so their tokens expire one second apart.
            var start = new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);
            string expiring, kept;
            await using (var first = await TestServer.StartAsync(database, shares: true, now: start))
            {
                await first.AddPupilsAsync("minsu", "jiwoo");
                expiring = (await first.SignInAsync("minsu")).Uuid;
                first.Clock.Advance(TimeSpan.FromSeconds(1));
                kept = (await first.SignInAsync("jiwoo")).Uuid;
            }

            // The second server starts exactly one token lifetime after the first sign-in. That
            // token has expired at this very second and must go, while the other has one second
            // left and must stay.
            await using var second = await TestServer.StartAsync(database, shares: true, now: start + new SchoolServerOptions().TokenLifetime);
            // Counted before any request reaches the second server, so it is the start that
            // removed the row.
            Assert.Equal(1, await second.DbAsync(db => Task.FromResult(db.LoginTokens.Count())));
            Assert.Equal(-3, await InfoCode(second, expiring));
            Assert.Equal(1, await InfoCode(second, kept));
        }
        finally
        {
            await database.DisposeAsync();
        }
    }
}
