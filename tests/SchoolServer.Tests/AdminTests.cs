/*
 * Runs the admin commands as a command line would, with exit code, output and error text captured,
 * and checks what they leave in the database. RunAsync points each command at the test's database,
 * so a TestServer on that same database can show whether pupils can then sign in. Other tests call
 * the admin service and the CSV and workbook readers directly, to check that a bad list is refused
 * as a whole and that the message names the cause. The last one starts the embedded server on a
 * real port and shows that it stops listening once disposed.
 */
using System.Net.Sockets;
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Cli;
using Wordvale.Tools.Xlsx;

namespace Wordvale.SchoolServer.Tests;

public sealed class AdminTests
{
    /// <summary>
    /// Appends the connection string to the command's own arguments, so a command and a server
    /// started on the same TestDatabase see the same rows. Returns the exit code and both streams
    /// as text.
    /// </summary>
    private static async Task<(int Code, string Output, string Errors)> RunAsync(TestDatabase database, params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = await AdminCommands.RunAsync([.. args, "--School:ConnectionString=" + database.ConnectionString], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public async Task A_class_added_from_a_csv_list_can_sign_in_with_given_and_made_passwords()
    {
        var database = TestDatabase.Sqlite();
        // The order matters: the teacher and the class name the school, the class names the
        // teacher, and the import names the class. The first command runs before any server has
        // been started on this database.
        Assert.Equal(0, (await RunAsync(database, "add-school", "Hanbit")).Code);
        Assert.Equal(0, (await RunAsync(database, "add-teacher", "Hanbit", "--id", "kim", "--name", "Kim", "--password", "teacher1")).Code);
        Assert.Equal(0, (await RunAsync(database, "add-class", "Hanbit", "3-1", "--teacher", "kim")).Code);
        var list = Path.Combine(Path.GetTempPath(), $"class-{Guid.NewGuid():N}.csv");
        // The columns stand in an unusual order, so they must be found by their header names.
        // Jiwoo's password is empty and has to be made, minsu's is given, and the blank last line
        // must not count as a pupil.
        await File.WriteAllTextAsync(list, "name,id,grade,number,password\r\n\"Park, Jiwoo\",jiwoo,3,2,\r\n김민수,MinSu,3,1,given1\r\n\r\n");
        try
        {
            var (code, output, _) = await RunAsync(database, "import-pupils", "Hanbit", "3-1", list);
            Assert.Equal(0, code);
            // The output line for jiwoo is split at tabs and its third field is the password. Trim
            // also removes a carriage return, which splitting at the line feed leaves behind on
            // Windows.
            var made = output.Split('\n').Single(line => line.Contains("jiwoo")).Split('\t')[2].Trim();
            Assert.Matches("^[a-z2-9]{8}$", made);
            // Only made passwords are reported; a pupil whose password was given in the list is
            // left out of the output.
            Assert.DoesNotContain("minsu", output);

            await using var server = await TestServer.StartAsync(database);
            Assert.Equal(1, (int)(await server.LoginAsync("jiwoo", made))["code"]!);
            // The list spelled this id MinSu, yet the pupil signs in as minsu.
            Assert.Equal(1, (int)(await server.LoginAsync("minsu", "given1"))["code"]!);

            var (_, progress, _) = await RunAsync(database, "progress", "Hanbit");
            var lines = progress.TrimEnd().Split('\n');
            // A header and two pupils. Minsu comes first by number 1, although the file lists
            // jiwoo first. StartsWith leaves the later columns unchecked.
            Assert.Equal(3, lines.Length);
            Assert.StartsWith("Hanbit\t3-1\t1\tminsu\t김민수\t3\t", lines[1]);
            Assert.StartsWith("Hanbit\t3-1\t2\tjiwoo\tPark, Jiwoo\t3\t", lines[2]);
        }
        finally
        {
            File.Delete(list);
        }
    }

    [Fact]
    public async Task A_list_with_one_bad_pupil_adds_none_and_says_which()
    {
        await using var server = await TestServer.StartAsync(TestDatabase.Sqlite());
        await server.AddPupilsAsync("minsu");

        // Each list pairs with a word its message must hold. The first two put a good jiwoo ahead
        // of the bad entry, so a pupil stored before the whole list was checked would show in the
        // count at the end. In the first, MINSU clashes with the stored minsu despite its case,
        // and the message must give the id in lower case.
        var cases = new (PupilEntry[] Entries, string Says)[]
        {
            ([new("jiwoo", "Jiwoo", 3, 2, null), new("MINSU", "Minsu", 3, 1, null)], "minsu"),
            ([new("jiwoo", "Jiwoo", 3, 2, null), new("jiwoo", "Jiwoo", 3, 3, null)], "twice"),
            ([new("jiwoo", "Jiwoo", 7, 2, null)], "grade"),
            ([new("jiwoo", "Jiwoo", 3, 2, "abc")], "at least"),
            ([new("wvguest", "Guest", 3, 2, null)], "guest"),
            ([new("ji woo", "Jiwoo", 3, 2, null)], "blanks"),
        };
        foreach (var (entries, says) in cases)
        {
            await server.AdminAsync(async admin =>
            {
                var e = await Assert.ThrowsAsync<AdminException>(() => admin.AddPupilsAsync(TestServer.School, TestServer.Class, entries));
                Assert.Contains(says, e.Message);
            });
        }

        // The six lists share one server, so this one count covers them all. It is 2 although the
        // test added one pupil, minsu, so it includes a row that the test did not add; a jiwoo let
        // through would raise it.
        Assert.Equal(2, await server.DbAsync(db => db.Pupils.CountAsync()));
    }

    [Fact]
    public async Task Class_lists_are_read_from_a_workbook_and_bad_rows_are_named()
    {
        // The row of empty cells must be skipped rather than reported. Number cells become whole
        // numbers, an empty number stays null, and with no password column each password is null.
        var workbook = XlsxWriter.Write([new XlsxSheet("Pupils", [
            ["id", "name", "grade", "number"],
            ["minsu", "김민수", 3, 1],
            [null, null, null, null],
            ["jiwoo", "Park Jiwoo", 4, null],
        ])]);
        var entries = PupilList.ReadXlsx(new MemoryStream(workbook));
        Assert.Equal([new PupilEntry("minsu", "김민수", 3, 1, null), new PupilEntry("jiwoo", "Park Jiwoo", 4, null, null)], entries);

        // Rows are counted from the header as row 1, so the first pupil is row 2. The fifth case
        // has four headers but five values, and is refused rather than having the extra value
        // dropped. In the sixth the quote opened before minsu is never closed.
        foreach (var (csv, says) in new[]
        {
            ("id,name\nminsu,Minsu\n", "missing: grade"),
            ("id,name,grade\nminsu,Minsu,three\n", "Row 2"),
            ("id,name,grade\n,Minsu,3\n", "Row 2"),
            ("id,name,grade,number\nminsu,Minsu,3,1,secret123\n", "Row 2: column 5 holds a value"),
            ("id,name,grade\n\"minsu,Minsu,3\n", "quoted"),
            ("", "empty"),
        })
        {
            var e = Assert.Throws<AdminException>(() => PupilList.ReadCsv(new StringReader(csv)));
            Assert.Contains(says, e.Message);
        }
    }

    [Theory]
    [InlineData("serve", "--School:ListenAddress=0.0.0.0", "needs HTTPS")]
    [InlineData("serve", "--School:ListenAddress=school.example", "is not an IP address")]
    [InlineData("serve", "--School:Port=99999", "School:Port 99999 is not a port")]
    [InlineData("serve", "--School:CertificatePath=no-such.pfx", "does not exist")]
    [InlineData("progress", "--School:ConnectionString=Host=;;=x", "connection string is malformed")]
    public async Task A_setting_the_server_cannot_use_is_an_error_line_and_exit_code_1(string command, string setting, string says)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        // Calls the command directly, since RunAsync of this class would add a second connection
        // string after the malformed one of the last case.
        Assert.Equal(1, await AdminCommands.RunAsync([command, setting], output, errors));
        Assert.Contains(says, errors.ToString());
    }

    [Theory]
    [InlineData("progress", "A", "B", "C")]
    [InlineData("add-school", "Hanbit", "Extra")]
    [InlineData("migrate", "now")]
    [InlineData("closed-hours", "Hanbit", "none", "22:00", "07:00")]
    public async Task An_argument_too_many_is_an_error_line_and_exit_code_1(params string[] args)
    {
        var database = TestDatabase.Sqlite();
        var (code, output, errors) = await RunAsync(database, args);
        Assert.Equal(1, code);
        // The first argument is the command's name, which the message must repeat. The empty
        // output below shows that the command stopped before it reported any work.
        Assert.Contains($"{args[0]} takes at most", errors);
        Assert.Equal("", output);
    }

    [Fact]
    public async Task Closed_hours_take_two_digit_times_and_a_password_reset_ends_the_pupils_logins()
    {
        var database = TestDatabase.Sqlite();
        await using var server = await TestServer.StartAsync(database);
        await server.AddPupilsAsync("minsu");
        var (uuid, _) = await server.SignInAsync("minsu");

        // 9:00 lacks its leading zero and is refused, while 21:30 to 07:00, a range that runs over
        // midnight, is accepted below.
        var (code, _, errors) = await RunAsync(database, "closed-hours", TestServer.School, "9:00", "17:00");
        Assert.Equal(1, code);
        Assert.Contains("HH:mm", errors);
        Assert.Equal(0, (await RunAsync(database, "closed-hours", TestServer.School, "21:30", "07:00")).Code);
        // The times are stored as the text given. ValueTuple.Create is used because an expression
        // tree cannot hold a tuple literal. The last login below expects code 1, so the server's
        // clock must stand outside these hours.
        Assert.Equal(("21:30", "07:00"), await server.DbAsync(db => db.Schools.Select(s => ValueTuple.Create(s.ClosedFrom!, s.ClosedUntil!)).SingleAsync()));

        // No password is given, so the command makes one and prints it after the last colon of its
        // output, where the final login picks it up. The server keeps running meanwhile and must
        // honour the change at its next request.
        var (resetCode, output, _) = await RunAsync(database, "reset-password", "MinSu");
        Assert.Equal(0, resetCode);
        var (_, info) = await server.PostAsync("game/userInfo", ("gameNo", "8"), ("uuid", uuid));
        Assert.Equal(-3, (int)info["code"]!);
        Assert.Equal(-1, (int)(await server.LoginAsync("minsu", "secret1"))["code"]!);
        Assert.Equal(1, (int)(await server.LoginAsync("minsu", output.Split(':')[^1].Trim()))["code"]!);
    }

    [Fact]
    public async Task The_embedded_server_listens_on_loopback_at_a_chosen_port_with_its_database_in_the_given_folder()
    {
        // Neither the data folder nor its uniquely named parent exists yet, so the start has to
        // create both. The cleanup deletes the parent.
        var folder = Path.Combine(Path.GetTempPath(), $"wvschool-embedded-{Guid.NewGuid():N}", "data");
        try
        {
            Uri baseUrl;
            // The block ends the server before the last request, which needs the address kept in
            // baseUrl.
            await using (var server = await EmbeddedSchoolServer.StartAsync(folder))
            {
                baseUrl = server.BaseUrl;
                Assert.Equal(("http", "127.0.0.1", "/api/"), (baseUrl.Scheme, baseUrl.Host, baseUrl.AbsolutePath));
                Assert.NotEqual(0, baseUrl.Port);
                Assert.Equal($"http://127.0.0.1:{baseUrl.Port}", server.ServerUrl);
                Assert.True(File.Exists(Path.Combine(folder, EmbeddedSchoolServer.DatabaseFile)));

                using var http = new HttpClient { BaseAddress = baseUrl };
                // No pupil was added, so this guest login shows that a new database can be used at
                // once.
                using var login = await http.PostAsync("game/login", new FormUrlEncodedContent([new("gameNo", "8"), new("loginId", "wvguest"), new("loginPw", "Tq8vHn4xLw2k!")]));
                Assert.Contains("\"code\":1", await login.Content.ReadAsStringAsync());
            }

            using var after = new HttpClient { BaseAddress = baseUrl };
            var refused = await Assert.ThrowsAsync<HttpRequestException>(() => after.PostAsync("game/login", new FormUrlEncodedContent([])));
            // A socket error inside the exception means that nothing accepted the connection; an
            // HTTP error status would have meant a server still answering.
            Assert.IsType<SocketException>(refused.InnerException);
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after use, and on Windows an
            // open file would make the delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }
}
