/*
 * Runs the admin commands for pupils and teachers in the test process against the database of a
 * live TestServer, so a change made by a command can be checked at once through the game's HTTP
 * paths or through the tables. RunAsync gives each command its typed input and returns its exit
 * code, output and errors. Each test first runs the commands that should work, then ones that must
 * end with code 1 and a message, and last checks that the failures left the data as it was.
 */
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Cli;

namespace Wordvale.SchoolServer.Tests;

/// <summary>The commands that change pupils already added and teachers' accounts, through wvschool as an admin types them.</summary>
public sealed class PupilAndTeacherCommandTests
{
    private static async Task<(int Code, string Output, string Errors)> RunAsync(TestDatabase database, string input, params string[] args)
    {
        // The connection string goes in as a trailing setting, which points the command at the
        // same database the running server uses. The input stands for what the admin types at a
        // question; an empty one means there is nothing to read.
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = await AdminCommands.RunAsync([.. args, "--School:ConnectionString=" + database.ConnectionString], new StringReader(input), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public async Task Removing_a_pupil_says_what_goes_asks_first_and_keeps_every_report()
    {
        var database = TestDatabase.Sqlite();
        await using var server = await TestServer.StartAsync(database);
        await server.AddPupilsAsync("minsu", "jiwoo");
        var (uuid, userNo) = await server.SignInAsync("minsu");
        await server.PostAsync("game/prog/save", ("userNo", userNo), ("gameNo", "8"), ("grade", "3"), ("stageNum", "1"), ("level", "1"), ("uuid", uuid), ("result", "1"), ("playSeconds", "60"));

        // The ID is typed as MinSu but stored as minsu, so this also checks that case does not
        // matter. Declining counts as a failure: exit code 1.
        var (declined, said, _) = await RunAsync(database, "no\n", "remove-pupil", "MinSu");
        Assert.Equal(1, declined);
        Assert.Contains("1 attempt(s)", said);
        Assert.Contains("1 open login(s)", said);
        Assert.Contains("Nothing was changed", said);
        // The old token still answers 1, so declining left the open login in place; after the
        // "yes" below the same request gives -3.
        Assert.Equal(1, (int)(await server.PostAsync("game/userInfo", ("gameNo", "8"), ("uuid", uuid))).Body["code"]!);

        Assert.Equal(0, (await RunAsync(database, "yes\n", "remove-pupil", "minsu")).Code);
        Assert.Equal(-3, (int)(await server.PostAsync("game/userInfo", ("gameNo", "8"), ("uuid", uuid))).Body["code"]!);
        Assert.Equal(-1, (int)(await server.LoginAsync("minsu", "secret1"))["code"]!);
        var (_, progress, _) = await RunAsync(database, "", "progress");
        Assert.DoesNotContain("minsu", progress);
        Assert.Contains("jiwoo", progress);
        // The pupil is gone from the progress list, but the row of the saved stage stays in the
        // table.
        Assert.Equal(1, await server.DbAsync(db => db.StageReports.CountAsync()));

        // With --yes no question is asked, so the empty input does not matter; the command fails
        // because the pupil was already removed.
        var (again, _, errors) = await RunAsync(database, "", "remove-pupil", "minsu", "--yes");
        Assert.Equal(1, again);
        Assert.Contains("was removed", errors);
        // A removed pupil's login ID stays taken: adding a new pupil as minsu fails.
        Assert.Equal(1, (await RunAsync(database, "", "add-pupil", TestServer.School, TestServer.Class, "--id", "minsu", "--name", "New", "--grade", "3")).Code);
    }

    [Fact]
    public async Task Renaming_and_moving_change_the_pupil_in_the_progress_list_and_bad_arguments_change_nothing()
    {
        var database = TestDatabase.Sqlite();
        await using var server = await TestServer.StartAsync(database);
        await server.AddPupilsAsync("minsu");
        await server.AdminAsync(admin => admin.AddClassAsync(TestServer.School, "4-2", null));

        Assert.Equal(0, (await RunAsync(database, "", "rename-pupil", "minsu", "김민수")).Code);
        Assert.Equal(0, (await RunAsync(database, "", "move-pupil", "minsu", TestServer.School, "4-2", "--number", "7")).Code);
        var (_, progress, _) = await RunAsync(database, "", "progress", TestServer.School, "4-2");
        Assert.StartsWith($"{TestServer.School}\t4-2\t7\tminsu\t김민수\t", progress.Split('\n')[1]);

        foreach (var (args, says) in new (string[], string)[]
        {
            (["rename-pupil", "minsu", "  "], "must not be empty"),
            (["rename-pupil", "minsu", new string('가', 101)], "longer than 100"),
            (["rename-pupil", "nobody", "X"], "No pupil"),
            (["move-pupil", "minsu", TestServer.School, "9-9"], "no class"),
            (["move-pupil", "minsu", "Nowhere", "4-2"], "no school"),
            (["move-pupil", "minsu", TestServer.School, "4-2", "--number", "x"], "not a whole number"),
        })
        {
            var (code, _, errors) = await RunAsync(database, "", args);
            Assert.Equal(1, code);
            Assert.Contains(says, errors);
        }

        // Still the name and number set by the two successful commands, so none of the six refused
        // ones wrote part of its change.
        var pupil = await server.DbAsync(db => db.Pupils.SingleAsync(p => p.LoginId == "minsu"));
        Assert.Equal(("김민수", 7), (pupil.Name, pupil.Number));
    }

    [Fact]
    public async Task A_teacher_gets_a_password_shown_once_hashed_like_a_pupils_and_a_reset_ends_earlier_sign_ins()
    {
        var database = TestDatabase.Sqlite();
        await using var server = await TestServer.StartAsync(database);
        await server.AddPupilsAsync("minsu");

        var (code, output, _) = await RunAsync(database, "", "add-teacher", TestServer.School, "--id", "Kim", "--name", "김선생", "--admin");
        Assert.Equal(0, code);
        // The generated password is whatever follows the last colon and space in the output, so
        // text added after it would break this step.
        var made = output.Split(": ")[^1].Trim();
        Assert.Matches("^[a-z2-9]{8}$", made);
        var teacher = await server.DbAsync(db => db.Teachers.SingleAsync());
        // The ID was given as Kim and is stored in lower case, which is why KIM finds the same
        // teacher below.
        Assert.Equal(("kim", "김선생", true, 0), (teacher.LoginId, teacher.Name, teacher.IsAdmin, teacher.SessionStamp));
        Assert.StartsWith("AQAAAA", teacher.PasswordHash);
        Assert.DoesNotContain(made, teacher.PasswordHash);

        Assert.Equal(0, (await RunAsync(database, "", "add-class", TestServer.School, "5-1", "--teacher", "KIM")).Code);
        Assert.Equal(teacher.Id, await server.DbAsync(db => db.Classes.Where(c => c.Name == "5-1").Select(c => c.TeacherId).SingleAsync()));

        // A password chosen by the admin is not repeated in the output, unlike the generated one
        // above.
        var (_, reset, _) = await RunAsync(database, "", "reset-teacher-password", "kim", "--password", "chalk-42");
        Assert.DoesNotContain("chalk-42", reset);
        var after = await server.DbAsync(db => db.Teachers.SingleAsync());
        // The stamp goes from 0 to 1 with the reset, while the hash changes too.
        Assert.Equal(1, after.SessionStamp);
        Assert.NotEqual(teacher.PasswordHash, after.PasswordHash);

        foreach (var (args, says) in new (string[], string)[]
        {
            (["add-teacher", TestServer.School, "--id", "kim", "--name", "Again"], "already"),
            (["add-teacher", "Nowhere", "--id", "lee", "--name", "Lee"], "no school"),
            (["add-teacher", TestServer.School, "--id", "lee", "--name", "Lee", "--password", "short"], "at least 6"),
            (["add-teacher", TestServer.School, "--id", "lee"], "--name is missing"),
            (["add-class", TestServer.School, "5-2", "--teacher", "nobody"], "no teacher"),
            (["reset-teacher-password", "nobody"], "No teacher"),
        })
        {
            var (failed, _, errors) = await RunAsync(database, "", args);
            Assert.Equal(1, failed);
            Assert.Contains(says, errors);
        }

        Assert.Equal(1, await server.DbAsync(db => db.Teachers.CountAsync()));
        // An unknown teacher stops add-class before the class is stored, so no 5-2 without a
        // teacher is left behind.
        Assert.False(await server.DbAsync(db => db.Classes.AnyAsync(c => c.Name == "5-2")));
    }
}
