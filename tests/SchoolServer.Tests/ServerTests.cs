/*
 * Posts the game's forms to a running TestServer and checks the replies, and often the tables
 * behind them. The tests sit in an abstract class, and each subclass at the end supplies a
 * database of one provider through NewDatabaseAsync. A typical test starts a server, adds pupils,
 * signs one in for a token (uuid) and a user number, and sends both with its reports. Time comes
 * from the server's Clock, which the tests move by hand to reach expiry, login windows and closed
 * hours. Replies carry a code: 1 is success, and the negative codes tell the kinds of refusal
 * apart.
 */
using System.Text.Json.Nodes;
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Admin;

namespace Wordvale.SchoolServer.Tests;

/// <summary>The game's six paths against a real server, once on SQLite and once on PostgreSQL.</summary>
public abstract class ServerTests
{
    /// <summary>
    /// Has the shape of an issued token, 16 lower-case hexadecimal digits, so its form alone does
    /// not give it away.
    /// </summary>
    private const string DefaultToken = "3c91e07a5d28b4f6";

    /// <summary>
    /// Several tests count whole tables or expect a single row, so each call must give a database
    /// without rows from another test.
    /// </summary>
    private protected abstract Task<TestDatabase> NewDatabaseAsync();

    /// <summary>
    /// For tests with one server. Those that put two servers on one database call
    /// TestServer.StartAsync with shares: true instead and dispose of the database themselves, in a
    /// finally block.
    /// </summary>
    private async Task<TestServer> StartAsync(Action<SchoolServerOptions>? configure = null) =>
        await TestServer.StartAsync(await NewDatabaseAsync(), configure);

    [SkippableFact]
    public async Task The_migrations_build_the_model_as_it_stands()
    {
        await using var server = await StartAsync();
        // Compares the model in code with the snapshot of the latest migration. The check is
        // synchronous, so its result is wrapped in a task to fit DbAsync.
        Assert.False(await server.DbAsync(db => Task.FromResult(db.Database.HasPendingModelChanges())), "the model changed without a migration for this provider (see docs/school-server.md)");
    }

    [SkippableFact]
    public async Task Two_instances_started_at_once_on_one_database_share_logins_reports_and_login_counts()
    {
        var database = await NewDatabaseAsync();
        try
        {
            // Starting both together makes their start-up work on the empty database overlap; one
            // after the other would not test that.
            var servers = await Task.WhenAll(
                TestServer.StartAsync(database, o => o.MaxLoginFailuresPerId = 4, shares: true),
                TestServer.StartAsync(database, o => o.MaxLoginFailuresPerId = 4, shares: true));
            // Both servers are disposed of when the try block ends, before the finally block takes
            // away the database they use.
            await using var a = servers[0];
            await using var b = servers[1];
            await a.AddPupilsAsync("minsu");
            var (uuid, userNo) = await a.SignInAsync("minsu");
            // The token was issued by a but is used on b, and a then reads back the stage that b
            // stored. That works only if neither server keeps logins or reports to itself.
            var (_, saved) = await b.PostAsync("game/prog/save", ("userNo", userNo), ("gameNo", "8"), ("grade", "4"), ("stageNum", "5"), ("level", "2"), ("uuid", uuid));
            Assert.Equal(1, (int)saved["code"]!);
            var (_, info) = await a.PostAsync("game/userInfo", ("gameNo", "8"), ("uuid", uuid));
            Assert.Equal(5, (int)info["lastStage"]!);

            // Two rounds on two servers make four failures, the limit set above. Each server saw
            // only two of them, so the refusal of the right password below shows that the count is
            // shared.
            for (var i = 0; i < 2; i++)
            {
                await a.LoginAsync("minsu", "wrong!!");
                await b.LoginAsync("minsu", "wrong!!");
            }

            Assert.Equal(-1, (int)(await a.LoginAsync("minsu", "secret1"))["code"]!);
            Assert.Equal(-1, (int)(await b.LoginAsync("minsu", "secret1"))["code"]!);
            // Both instances went through start-up, yet there must be one guest pupil, not one
            // from each.
            Assert.Equal(1, await a.DbAsync(db => db.Pupils.CountAsync(p => p.IsGuest)));
        }
        finally
        {
            await database.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task A_restart_drops_expired_tokens_and_the_counts_of_ended_login_windows_and_keeps_valid_tokens()
    {
        var database = await NewDatabaseAsync();
        try
        {
            string kept;
            await using (var first = await TestServer.StartAsync(database, shares: true))
            {
                await first.AddPupilsAsync("minsu", "jiwoo");
                await first.SignInAsync("minsu");
                // Leaves a failure count in the database, so the check for zero counters after the
                // restart has something to clear.
                Assert.Equal(-1, (int)(await first.LoginAsync("nobody", "wrong!!"))["code"]!);
                // Jiwoo signs in one minute before minsu's token runs out, so the two tokens
                // expire almost a whole lifetime apart.
                first.Clock.Advance(first.Options.TokenLifetime - TimeSpan.FromMinutes(1));
                (kept, _) = await first.SignInAsync("jiwoo");
            }

            // One second past the end of minsu's token, while jiwoo's has its lifetime less 61
            // seconds left. This holds only if the first server's clock started at the time
            // written here and used the default lifetime.
            var later = new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero) + new SchoolServerOptions().TokenLifetime + TimeSpan.FromSeconds(1);
            await using var second = await TestServer.StartAsync(database, shares: true, now: later);
            // The one token left has to be jiwoo's; the userInfo call below confirms it by using
            // it.
            Assert.Equal(1, await second.DbAsync(db => db.LoginTokens.CountAsync()));
            Assert.Equal(0, await second.DbAsync(db => db.RateCounters.CountAsync()));
            var (_, info) = await second.PostAsync("game/userInfo", ("gameNo", "8"), ("uuid", kept));
            Assert.Equal(1, (int)info["code"]!);
        }
        finally
        {
            await database.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task Guest_login_gives_a_token_whose_user_information_says_guest_and_keeps_no_record()
    {
        await using var server = await StartAsync();
        var login = await server.LoginAsync("wvguest", "Tq8vHn4xLw2k!");
        Assert.Equal(1, (int)login["code"]!);
        var uuid = (string)login["data"]!["uuid"]!;
        Assert.Matches("^[0-9a-f]{16}$", uuid);

        var (_, info) = await server.PostAsync("game/userInfo", ("gameNo", "8"), ("uuid", uuid));
        Assert.Equal(1, (int)info["code"]!);
        Assert.Equal(uuid, (string)info["data"]!["uuid"]!);
        Assert.True((bool)info["data"]!["isGuest"]!);
        Assert.Null(info["startTime"]);
        Assert.Equal(("Guest", "", "", null), ((string)info["data"]!["name"]!, (string)info["data"]!["school"]!, (string)info["data"]!["className"]!, info["data"]!["number"]));

        var userNo = (string)info["data"]!["userNo"]!;
        // A guest's stage report is refused with -1, but game/over just below is answered with 1.
        var (_, save) = await server.PostAsync("game/prog/save", ("userNo", userNo), ("gameNo", "8"), ("grade", "1"), ("stageNum", "1"), ("level", "1"), ("uuid", uuid));
        Assert.Equal(-1, (int)save["code"]!);
        var (_, over) = await server.PostAsync("game/over", ("userNo", userNo), ("gameNo", "8"), ("uuid", uuid));
        Assert.Equal(1, (int)over["code"]!);

        // Each guest login is a login of its own.
        var second = await server.LoginAsync("WVGUEST", "Tq8vHn4xLw2k!");
        Assert.NotEqual(uuid, (string)second["data"]!["uuid"]!);
    }

    [SkippableFact]
    public async Task A_wrong_password_is_refused_with_a_message_and_a_second_try_succeeds()
    {
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu");

        // A wrong password, an unknown ID, an empty password and an empty ID in turn. Each must
        // give the same shape of reply: code -1, a message and no data.
        foreach (var (id, password) in new[] { ("minsu", "wrong!!"), ("nobody", "secret1"), ("minsu", ""), ("", "secret1") })
        {
            var refused = await server.LoginAsync(id, password);
            Assert.Equal(-1, (int)refused["code"]!);
            Assert.False(string.IsNullOrEmpty((string?)refused["error"]));
            Assert.Null(refused["data"]);
        }

        // Spaces around the ID and its case are ignored. The two failures for minsu above stay
        // under the default limit, so they do not lock the ID.
        var login = await server.LoginAsync(" MinSu ", "secret1");
        Assert.Equal(1, (int)login["code"]!);
    }

    [SkippableFact]
    public async Task User_information_for_a_default_unknown_malformed_or_expired_token_is_neither_success_nor_the_quitting_failure()
    {
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu");
        var (uuid, userNo) = await server.SignInAsync("minsu");
        // One second past the lifetime, so the uuid that was valid a moment ago serves as the
        // expired token in the loop.
        server.Clock.Advance(server.Options.TokenLifetime + TimeSpan.FromSeconds(1));

        // Refusals here come as HTTP 200 with code -3. The user number is a real pupil's and the
        // other fields are valid, so the token is the only reason left for refusing.
        foreach (var token in new[] { DefaultToken, "0123456789abcdef", "not-a-token", "", uuid })
        {
            var (status, info) = await server.PostAsync("game/userInfo", ("gameNo", "8"), ("uuid", token));
            Assert.Equal(200, status);
            Assert.Equal(-3, (int)info["code"]!);

            // The reports check the token in the statement that stores them.
            var (_, over) = await server.PostAsync("game/over", ("userNo", userNo), ("gameNo", "8"), ("uuid", token));
            Assert.Equal(-3, (int)over["code"]!);
            var (_, save) = await server.PostAsync("game/prog/save", ("userNo", userNo), ("gameNo", "8"), ("grade", "1"), ("stageNum", "1"), ("level", "1"), ("uuid", token), ("attemptId", "0123456789abcdef"));
            Assert.Equal(-3, (int)save["code"]!);
            // Takes a word from the shipped table so that the list is valid and the token is what
            // gets it refused. With two dollar signs only doubled braces insert a value; single
            // ones are plain JSON.
            var words = $$"""[{"word":"{{Services.WordTable.Shipped.WordsOf(1).First()}}","found":true,"hits":1}]""";
            var (_, said) = await server.PostAsync("game/prog/words", ("userNo", userNo), ("gameNo", "8"), ("uuid", token), ("grade", "1"), ("stageNum", "1"), ("level", "1"), ("result", "1"), ("words", words));
            Assert.Equal(-3, (int)said["code"]!);
        }

        // The replies alone would not show a row stored before the refusal, so the tables are
        // counted as well.
        Assert.Equal(0, await server.DbAsync(db => db.StageReports.CountAsync()));
        Assert.Equal(0, await server.DbAsync(db => db.PlaySessions.CountAsync()));
        Assert.Equal(0, await server.DbAsync(db => db.WordResults.CountAsync()));
    }

    [SkippableFact]
    public async Task User_information_carries_the_last_stage_and_the_closed_hours_at_the_top_level()
    {
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu");
        var (uuid, userNo) = await server.SignInAsync("minsu");

        var (_, fresh) = await server.PostAsync("game/userInfo", ("gameNo", "8"), ("uuid", uuid));
        // A pupil without reports gets zeros, not missing fields.
        Assert.Equal([0, 0, 0], new[] { (int)fresh["lastGrade"]!, (int)fresh["lastStage"]!, (int)fresh["lastLevel"]! });
        Assert.False((bool)fresh["data"]!["isGuest"]!);
        // Who is signed in comes after the fields every game reads, so older games read the same data;
        // a class that no teacher holds yet names none.
        var data = fresh["data"]!.AsObject();
        // Compares the order of the fields as well as their names, so a new field put before the
        // older ones fails here.
        Assert.Equal(["userNo", "uuid", "isGuest", "name", "school", "className", "number", "teacher"], data.Select(p => p.Key));
        Assert.Equal(("Pupil minsu", TestServer.School, TestServer.Class, 1, ""),
            ((string)data["name"]!, (string)data["school"]!, (string)data["className"]!, (int)data["number"]!, (string)data["teacher"]!));
        // The order matters: the class names the teacher and the pupil names the class, so each
        // must exist before the next call.
        await server.AdminAsync(async admin =>
        {
            await admin.AddTeacherAsync(TestServer.School, "kim", "김지영", isAdmin: false, "teacher1");
            await admin.AddClassAsync(TestServer.School, "3-2", "kim");
            await admin.AddPupilsAsync(TestServer.School, "3-2", [new PupilEntry("jiwoo", "박지우", 3, 5, "secret1")]);
        });
        var (other, _) = await server.SignInAsync("jiwoo");
        var (_, taught) = await server.PostAsync("game/userInfo", ("gameNo", "8"), ("uuid", other));
        Assert.Equal(("박지우", "3-2", 5, "김지영"),
            ((string)taught["data"]!["name"]!, (string)taught["data"]!["className"]!, (int)taught["data"]!["number"]!, (string)taught["data"]!["teacher"]!));

        // Two stages are saved one after the other; userInfo must then report the second, 2-3-4.
        foreach (var (grade, stage, level) in new[] { (1, 1, 1), (2, 3, 4) })
        {
            var (_, saved) = await server.PostAsync("game/prog/save", ("userNo", userNo), ("gameNo", "8"),
                ("grade", grade.ToString()), ("stageNum", stage.ToString()), ("level", level.ToString()), ("uuid", uuid));
            Assert.Equal(1, (int)saved["code"]!);
        }

        await server.AdminAsync(admin => admin.SetClosedHoursAsync(TestServer.School, "22:00", "06:00"));
        var (_, info) = await server.PostAsync("game/userInfo", ("gameNo", "8"), ("uuid", uuid));
        // The hours are read from the reply itself, beside lastGrade, and not from its data
        // object.
        Assert.Equal("22:00", (string)info["startTime"]!);
        Assert.Equal("06:00", (string)info["endTime"]!);
        Assert.Equal([2, 3, 4], new[] { (int)info["lastGrade"]!, (int)info["lastStage"]!, (int)info["lastLevel"]! });
        // Another pupil's reports are not this one's, whichever pupil was added first.
        var (_, none) = await server.PostAsync("game/userInfo", ("gameNo", "8"), ("uuid", other));
        Assert.Equal([0, 0, 0], new[] { (int)none["lastGrade"]!, (int)none["lastStage"]!, (int)none["lastLevel"]! });
    }

    [SkippableFact]
    public async Task One_pupils_token_cannot_write_another_pupils_progress_play_time_or_stars()
    {
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu", "jiwoo");
        var (tokenA, _) = await server.SignInAsync("minsu");
        var (tokenB, userB) = await server.SignInAsync("jiwoo");

        // The token is valid but belongs to minsu, while the user number is jiwoo's. The mismatch
        // gives -3, the same code as an unknown token.
        var (_, save) = await server.PostAsync("game/prog/save", ("userNo", userB), ("gameNo", "8"), ("grade", "1"), ("stageNum", "1"), ("level", "1"), ("uuid", tokenA));
        Assert.Equal(-3, (int)save["code"]!);
        var (_, over) = await server.PostAsync("game/over", ("userNo", userB), ("gameNo", "8"), ("uuid", tokenA));
        Assert.Equal(-3, (int)over["code"]!);
        // The form the original game sends, without a token, is refused too.
        var (_, bare) = await server.PostAsync("game/prog/save", ("userNo", userB), ("gameNo", "8"), ("grade", "1"), ("stageNum", "1"), ("level", "1"));
        Assert.Equal(-3, (int)bare["code"]!);

        // This form has no user number: the token alone decides whose stars are written. So the
        // save succeeds for minsu, and jiwoo's document must still be empty.
        var (_, stars) = await server.PostAsync("game/prog/detail/save", ("gameId", "8"), ("starData", """{"grade1":{"stage1":[3,3,3,3,3]}}"""), ("uuid", tokenA));
        Assert.Equal(1, (int)stars["code"]!);
        var (_, ofB) = await server.PostAsync("game/get/prog/detail", ("uuid", tokenB), ("gameId", "8"));
        Assert.Equal("{}", (string)ofB["data"]!["progDetailContent"]!);

        Assert.Equal(0, await server.DbAsync(db => db.StageReports.CountAsync()));
        Assert.Equal(0, await server.DbAsync(db => db.PlaySessions.CountAsync()));
    }

    [SkippableFact]
    public async Task Stars_are_stored_as_the_game_writes_them_and_merged_by_the_higher_count_per_level()
    {
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu");
        var (uuid, _) = await server.SignInAsync("minsu");

        // Saves a document and reads it back through the other path, so the text compared is what
        // the server kept, not what was sent.
        async Task<string> SaveAndGet(string document)
        {
            var (_, saved) = await server.PostAsync("game/prog/detail/save", ("gameId", "8"), ("starData", document), ("uuid", uuid));
            Assert.Equal(1, (int)saved["code"]!);
            var (_, got) = await server.PostAsync("game/get/prog/detail", ("uuid", uuid), ("gameId", "8"));
            Assert.Equal(1, (int)got["code"]!);
            return (string)got["data"]!["progDetailContent"]!;
        }

        Assert.Equal("""{"grade2":{"stage3":[0,2,0,0,0]}}""", await SaveAndGet("""{"grade2":{"stage3":[0,2,0,0,0]}}"""));
        // A document built after a failed fetch carries only this run's stage; a lower count loses nothing.
        Assert.Equal("""{"grade1":{"stage6":[1,0,0,0,0]},"grade2":{"stage3":[0,2,3,0,0]}}""",
            await SaveAndGet("""{"grade2":{"stage3":[0,1,3]},"grade1":{"stage6":[1]}}"""));
        // An empty document is accepted and changes nothing.
        Assert.Equal("""{"grade1":{"stage6":[1,0,0,0,0]},"grade2":{"stage3":[0,2,3,0,0]}}""", await SaveAndGet("{}"));
    }

    [SkippableFact]
    public async Task Star_merges_at_the_same_time_lose_no_level()
    {
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu");
        var (uuid, _) = await server.SignInAsync("minsu");

        // Fifteen requests cover three grades of five levels, one level each. For example, i = 7
        // gives grade 2 and the counts 0,0,3,0,0. If one merge overwrote another, its 3 would come
        // back as 0.
        var sends = Enumerable.Range(0, 15).Select(async i =>
        {
            var counts = string.Join(',', Enumerable.Range(0, 5).Select(k => k == i % 5 ? "3" : "0"));
            var (status, reply) = await server.PostAsync("game/prog/detail/save", ("gameId", "8"), ("starData", "{\"grade" + ((i / 5) + 1) + "\":{\"stage1\":[" + counts + "]}}"), ("uuid", uuid));
            Assert.Equal(200, status);
            Assert.Equal(1, (int)reply["code"]!);
        });
        await Task.WhenAll(sends);

        var (_, got) = await server.PostAsync("game/get/prog/detail", ("uuid", uuid), ("gameId", "8"));
        Assert.Equal("""{"grade1":{"stage1":[3,3,3,3,3]},"grade2":{"stage1":[3,3,3,3,3]},"grade3":{"stage1":[3,3,3,3,3]}}""", (string)got["data"]!["progDetailContent"]!);
    }

    [SkippableFact]
    public async Task Requests_the_game_could_not_have_sent_get_an_http_error_in_the_games_error_shape()
    {
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu");
        var (uuid, userNo) = await server.SignInAsync("minsu");

        // Each entry spoils one thing: a missing gameNo, a gameNo that is no number, a missing
        // userNo, grade 7, stage 0, level 6, missing starData and a missing gameId. The rest of
        // each form is as the game sends it, so the 400 can be traced to that field.
        var cases = new (string Path, (string, string)[] Fields)[]
        {
            ("game/login", [("loginId", "minsu"), ("loginPw", "secret1")]),
            ("game/userInfo", [("gameNo", "eight"), ("uuid", uuid)]),
            ("game/over", [("gameNo", "8"), ("uuid", uuid)]),
            ("game/prog/save", [("userNo", userNo), ("gameNo", "8"), ("grade", "7"), ("stageNum", "1"), ("level", "1"), ("uuid", uuid)]),
            ("game/prog/save", [("userNo", userNo), ("gameNo", "8"), ("grade", "1"), ("stageNum", "0"), ("level", "1"), ("uuid", uuid)]),
            ("game/prog/save", [("userNo", userNo), ("gameNo", "8"), ("grade", "1"), ("stageNum", "1"), ("level", "6"), ("uuid", uuid)]),
            ("game/prog/detail/save", [("gameId", "8"), ("uuid", uuid)]),
            ("game/get/prog/detail", [("uuid", uuid)]),
        };
        foreach (var (path, fields) in cases)
        {
            var (status, body) = await server.PostAsync(path, fields);
            Assert.Equal(400, status);
            Assert.Equal(400, (int)body["status"]!);
            // The requests use paths relative to the client's base address, but the error must
            // name the full path with /api/.
            Assert.Equal("/api/" + path, (string)body["path"]!);
            Assert.False(string.IsNullOrEmpty((string?)body["message"]));
        }

        using var get = await server.Http.GetAsync("game/login");
        Assert.Equal(405, (int)get.StatusCode);
        var (missing, notFound) = await server.PostAsync("game/nothing");
        Assert.Equal(404, missing);
        Assert.Equal(404, (int)notFound["status"]!);
        // A well-formed login for another game number is answered through the reply's code, -2,
        // and not in the error shape above.
        var (_, otherGame) = await server.PostAsync("game/login", ("gameNo", "9"), ("loginId", "minsu"), ("loginPw", "secret1"));
        Assert.Equal(-2, (int)otherGame["code"]!);
    }

    [SkippableFact]
    public async Task Star_documents_the_game_could_not_have_written_are_refused_and_change_nothing()
    {
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu");
        var (uuid, _) = await server.SignInAsync("minsu");
        // Stores one star first, so that the last check can tell an untouched document from an
        // emptied or overwritten one.
        await server.PostAsync("game/prog/detail/save", ("gameId", "8"), ("starData", """{"grade1":{"stage1":[1]}}"""), ("uuid", uuid));

        // Groups of faults: text that is not a JSON object, names out of range or misspelt, a
        // wrong kind of value inside, counts that are not whole numbers from 0 to 3, more than
        // five levels, and nested arrays.
        string[] bad =
        [
            "", "not json", "[]", "3", """{"grade7":{}}""", """{"grade02":{}}""", """{"Grade1":{}}""",
            """{"grade1":[]}""", """{"grade1":{"stage0":[]}}""", """{"grade1":{"stage1":{}}}""",
            """{"grade1":{"stage1":[4]}}""", """{"grade1":{"stage1":[-1]}}""", """{"grade1":{"stage1":[1.5]}}""",
            """{"grade1":{"stage1":["3"]}}""", """{"grade1":{"stage1":[0,0,0,0,0,0]}}""", """{"grade1":{"stage1":[[[[1]]]]}}""",
            // A repeated name, and lone surrogates in names, which once failed the server (500).
            """{"grade1":{"stage1":[3]},"grade1":{"stage1":[0]}}""", """{"grade1":{"stage1":[3],"stage1":[2]}}""",
            """{"grade1\uD800":{"stage1":[3]}}""", """{"grade1":{"\uDC00stage1":[3]}}""",
        ];
        foreach (var document in bad)
        {
            var (status, body) = await server.PostAsync("game/prog/detail/save", ("gameId", "8"), ("starData", document), ("uuid", uuid));
            // Names the document in the failure message, since one loop runs them all.
            Assert.True(status == 400, $"{document} gave {status}");
            Assert.Equal(400, (int)body["status"]!);
        }

        var (_, got) = await server.PostAsync("game/get/prog/detail", ("uuid", uuid), ("gameId", "8"));
        Assert.Equal("""{"grade1":{"stage1":[1,0,0,0,0]}}""", (string)got["data"]!["progDetailContent"]!);
    }

    [SkippableFact]
    public async Task Failed_logins_lock_an_id_for_the_window_but_never_the_guest_id_or_other_ids()
    {
        await using var server = await StartAsync(o => o.MaxLoginFailuresPerId = 3);
        await server.AddPupilsAsync("minsu", "jiwoo");

        var wrong = "";
        for (var i = 0; i < 3; i++)
        {
            var failed = await server.LoginAsync("minsu", "wrong!!");
            Assert.Equal(-1, (int)failed["code"]!);
            wrong = (string)failed["error"]!;
            // The guest ID collects as many failures as minsu, three, yet must still let the guest
            // in below.
            Assert.Equal(-1, (int)(await server.LoginAsync("wvguest", "wrong!!"))["code"]!);
        }

        // The right password, with the ID in another case, is still refused once the limit is
        // reached. The code stays -1 and only the message differs from that of a wrong password.
        var locked = await server.LoginAsync("MINSU", "secret1");
        Assert.Equal(-1, (int)locked["code"]!);
        Assert.NotEqual(wrong, (string)locked["error"]!);
        Assert.Equal(1, (int)(await server.LoginAsync("jiwoo", "secret1"))["code"]!);
        Assert.Equal(1, (int)(await server.LoginAsync("wvguest", "Tq8vHn4xLw2k!"))["code"]!);

        // Moves on by exactly the window's length, so the lock must already be over at that
        // instant.
        server.Clock.Advance(server.Options.LoginWindow);
        Assert.Equal(1, (int)(await server.LoginAsync("minsu", "secret1"))["code"]!);
    }

    [SkippableFact]
    public async Task A_login_in_the_schools_closed_hours_over_midnight_is_refused_so_the_game_closes()
    {
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu");
        await server.AdminAsync(admin => admin.SetClosedHoursAsync(TestServer.School, "22:00", "06:00"));

        // The closed time starts later in the day than it ends, so both 23:00 and 05:00 fall
        // inside it. The end itself still counts as closed: 06:00 is refused and 07:00 is let in.
        foreach (var (hour, code) in new[] { (23, -2), (5, -2), (12, 1), (6, -2), (7, 1) })
        {
            // The time is set and not advanced, so it jumps back from 23:00 to 05:00 of the same
            // day; each login is judged by itself.
            server.Clock.Now = new DateTimeOffset(2027, 1, 5, hour, 0, 0, TimeSpan.Zero);
            var login = await server.LoginAsync("minsu", "secret1");
            Assert.True(code == (int)login["code"]!, $"{hour}:00 gave {login["code"]}");
        }
    }

    [SkippableFact]
    public async Task Play_time_runs_from_the_first_report_of_a_login_to_its_last()
    {
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu");
        var (uuid, userNo) = await server.SignInAsync("minsu");

        // Reports go out at minutes 0, 1, 2 and 3. The clock moves once more after the last one,
        // but no report follows, so the session holds four reports and spans three minutes.
        for (var minute = 0; minute < 4; minute++)
        {
            var (_, over) = await server.PostAsync("game/over", ("userNo", userNo), ("gameNo", "8"), ("uuid", uuid));
            Assert.Equal(1, (int)over["code"]!);
            server.Clock.Advance(TimeSpan.FromSeconds(60));
        }

        var session = await server.DbAsync(db => db.PlaySessions.SingleAsync());
        Assert.Equal(4, session.Reports);
        Assert.Equal(TimeSpan.FromMinutes(3), session.LastReportAt - session.StartedAt);
    }

    [SkippableFact]
    public async Task Nothing_secret_reaches_the_log_or_the_database_in_the_clear()
    {
        await using var server = await StartAsync();
        await server.AddPupilsAsync("minsu");
        var (uuid, userNo) = await server.SignInAsync("minsu");
        // A refused login and, below, an unreadable star document take the server through its
        // refusals too, where a log line might repeat what was sent.
        await server.LoginAsync("minsu", "wrongpass");
        await server.PostAsync("game/prog/save", ("userNo", userNo), ("gameNo", "8"), ("grade", "1"), ("stageNum", "1"), ("level", "1"), ("uuid", uuid));
        await server.PostAsync("game/prog/detail/save", ("gameId", "8"), ("starData", "bad"), ("uuid", uuid));

        // Without this check an empty log would pass the loop below without proving anything.
        Assert.NotEmpty(server.Log.Lines);
        foreach (var secret in new[] { "secret1", "wrongpass", uuid, "Tq8vHn4xLw2k!" })
        {
            Assert.DoesNotContain(server.Log.Lines, line => line.Contains(secret, StringComparison.Ordinal));
        }

        // Only a hash of the token is stored, so the uuid the pupil holds must not appear among
        // the rows.
        var tokens = await server.DbAsync(db => db.LoginTokens.Select(t => t.TokenHash).ToListAsync());
        Assert.DoesNotContain(uuid, tokens);
        var hash = await server.DbAsync(db => db.Pupils.Where(p => p.LoginId == "minsu").Select(p => p.PasswordHash).SingleAsync());
        Assert.DoesNotContain("secret1", hash);
    }
}

/// <summary>
/// xUnit runs inherited tests in each concrete class but not in the abstract base, so this class
/// needs only to supply the database.
/// </summary>
public sealed class SqliteServerTests : ServerTests
{
    private protected override Task<TestDatabase> NewDatabaseAsync() => Task.FromResult(TestDatabase.Sqlite());
}

/// <summary>
/// A test added to ServerTests runs here as well, so its queries must work on PostgreSQL as they do
/// on SQLite.
/// </summary>
public sealed class PostgresServerTests : ServerTests
{
    private protected override Task<TestDatabase> NewDatabaseAsync() => TestDatabase.PostgresAsync();
}
