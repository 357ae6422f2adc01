/*
 * Starts a server on SQLite or PostgreSQL, fills it with one school through the admin calls and
 * keeps it running until disposal. StartAsync is the only way to get an instance; tests then look
 * up ids with ClassIdAsync and PupilIdAsync to build page addresses, and sign in with SignInAsync.
 * The clock is fixed at the start, and the seeded play is dated from that same clock.
 */
using Microsoft.Playwright;
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Dashboard.Demo;

namespace Wordvale.SchoolServer.Tests.Dashboard;

/// <summary>
/// A school for the browser tests: teacher kim with class 3-1 (25 pupils whose month of play is
/// seeded), teacher lee with class 3-2 (two pupils), and park, the school's admin, with no class.
/// </summary>
internal sealed class DashboardSchool : IAsyncDisposable
{
    public const string School = "Hanbit";
    public const string Password = "teach-me-1";
    public const int Pupils = 25;

    private static readonly string[] FamilyNames = ["김", "이", "박", "최", "정", "강", "조", "윤", "장", "임"];
    /// <summary>
    /// Ten family names and 13 given names share no factor, so index pairs repeat only after 130
    /// pupils and the 25 here get different full names. Pupil 7 takes index 7 of both lists, 윤하은.
    /// </summary>
    private static readonly string[] GivenNames = ["민수", "지우", "서연", "하준", "도윤", "서윤", "예준", "하은", "시우", "지호", "수아", "주원", "지민"];

    private DashboardSchool(TestServer server) => Server = server;

    public TestServer Server { get; }

    public string Url => Server.ServerUrl;

    public static async Task<DashboardSchool> StartAsync(string database, bool seedPlay = true)
    {
        var db = database == "postgres" ? await TestDatabase.PostgresAsync() : TestDatabase.Sqlite();
        // A Thursday evening: the week so far has play in it.
        var server = await TestServer.StartAsync(db, o => o.MaxLoginFailuresPerId = 5, now: new DateTimeOffset(2027, 1, 7, 21, 0, 0, TimeSpan.Zero));
        await server.AdminAsync(async admin =>
        {
            // The order matters: a class names its teacher's login id, and pupils are added to a
            // class by name, so school, teachers, classes and pupils follow one another.
            await admin.AddSchoolAsync(School);
            await admin.AddTeacherAsync(School, "kim", "김선생", isAdmin: false, Password);
            await admin.AddTeacherAsync(School, "lee", "이선생", isAdmin: false, Password);
            await admin.AddTeacherAsync(School, "park", "박교감", isAdmin: true, Password);
            await admin.AddClassAsync(School, "3-1", "kim");
            await admin.AddClassAsync(School, "3-2", "lee");
            await admin.AddPupilsAsync(School, "3-1", [.. Enumerable.Range(1, Pupils).Select(i =>
                new PupilEntry($"p{i:00}", FamilyNames[i % FamilyNames.Length] + GivenNames[i % GivenNames.Length], 3, i, "secret1"))]);
            await admin.AddPupilsAsync(School, "3-2", [new("other1", "남의학생", 3, 1, "secret1"), new("other2", "Lee's pupil", 3, 2, "secret1")]);
        });
        // Made before the seeding because ClassIdAsync is an instance method that reads through
        // the server.
        var school = new DashboardSchool(server);
        if (seedPlay)
        {
            await server.DbAsync(async d =>
            {
                // Fixed seeds, a different one for each class, go with the server's own clock
                // rather than the machine's.
                await SeededPlay.SeedClassAsync(d, await school.ClassIdAsync("3-1"), seed: 21, server.Clock.GetUtcNow().UtcDateTime, TimeZoneInfo.Utc);
                await SeededPlay.SeedClassAsync(d, await school.ClassIdAsync("3-2"), seed: 22, server.Clock.GetUtcNow().UtcDateTime, TimeZoneInfo.Utc);
                return 0;
            });
        }

        return school;
    }

    /// <summary>
    /// SingleAsync throws when no class or more than one has the name, which holds here because one
    /// school has one class of each name.
    /// </summary>
    public Task<int> ClassIdAsync(string name) => Server.DbAsync(db => db.Classes.Where(c => c.Name == name).Select(c => c.Id).SingleAsync());

    public Task<int> PupilIdAsync(string loginId) => Server.DbAsync(db => db.Pupils.Where(p => p.LoginId == loginId).Select(p => p.Id).SingleAsync());

    /// <summary>Signs in through the page as a user would, and lands on the classes page.</summary>
    public static async Task SignInAsync(IPage page, string loginId, string password = Password)
    {
        // The path is relative, so the page must have been opened with this school's Url as its
        // base.
        await page.GotoAsync("/teacher/sign-in");
        await page.FillAsync("#loginId", loginId);
        await page.FillAsync("#password", password);
        await page.ClickAsync("main button[type=submit]");
    }

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
