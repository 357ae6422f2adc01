/*
 * Runs a small web application on loopback that serves one form-post route over its own four-table
 * model, as a baseline to measure against. StartAsync builds the app, creates and seeds the
 * tables, and only then opens the port, so no request meets an unseeded database. Each request
 * gets a pooled AnchorDb, and SaveAsync checks the token's hash before it inserts a report.
 * UserNumbersAsync reads the seeded user ids back, since a report must name the user its token
 * belongs to. Disposing stops the host but leaves the database to the caller.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Wordvale.Bench.SchoolServer;

/// <summary>
/// The yardstick for the school server's report path: a plain ASP.NET Core minimal API over EF Core
/// on PostgreSQL that takes the same stage-report form, finds the token's user in one query and
/// inserts one row, written as the framework's guides show.
/// </summary>
public sealed class AnchorServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private AnchorServer(WebApplication app, Uri baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public Uri BaseUrl { get; }

    /// <summary>Starts on a free loopback port, over a new schema in the given database, with one user and token per entry of <paramref name="tokens"/>.</summary>
    public static async Task<AnchorServer> StartAsync(string connectionString, IReadOnlyList<string> tokens)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only once the app
        // has started.
        builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        // Pooled contexts, as EF Core's guidance on speed advises for a busy web app; nothing else tuned.
        builder.Services.AddDbContextPool<AnchorDb>(o => o.UseNpgsql(connectionString));
        var app = builder.Build();
        app.MapPost("/api/game/prog/save", SaveAsync);

        await using (var scope = app.Services.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<AnchorDb>();
            // Builds the tables straight from the model, without migrations. It does nothing when
            // the database already has tables, so the database must be a new one.
            await db.Database.EnsureCreatedAsync();
            var expires = DateTime.UtcNow.AddHours(12);
            foreach (var token in tokens)
            {
                // Setting User instead of UserId lets EF Core insert the user and fill in the
                // foreign key. Only the hash is stored, and a token given twice breaks the unique
                // index when the changes are saved.
                db.Tokens.Add(new AnchorToken { Hash = Hash(token), ExpiresAt = expires, User = new AnchorUser { Name = "pupil" } });
            }

            await db.SaveChangesAsync();
        }

        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // The closing slash matters: against ".../api/", the relative path "game/prog/save"
        // resolves to "/api/game/prog/save", while without it "api" would be replaced.
        return new AnchorServer(app, new Uri(address.TrimEnd('/') + "/api/"));
    }

    /// <summary>The user numbers of the tokens, in the order given at the start.</summary>
    public async Task<List<int>> UserNumbersAsync()
    {
        await using var scope = _app.Services.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<AnchorDb>().Tokens.OrderBy(t => t.Id).Select(t => t.UserId).ToListAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private static async Task<IResult> SaveAsync(HttpRequest request, AnchorDb db)
    {
        var form = await request.ReadFormAsync();
        // A missing or non-numeric number makes int.Parse throw, here and below, so such a request
        // ends before anything is saved.
        var userNo = int.Parse(form["userNo"].ToString(), CultureInfo.InvariantCulture);
        var hash = Hash(form["uuid"].ToString());
        var now = DateTime.UtcNow;
        var user = await db.Tokens.AsNoTracking()
            .Where(t => t.Hash == hash && t.ExpiresAt > now)
            .Select(t => new { t.UserId, t.User.IsGuest })
            .FirstOrDefaultAsync();
        // The form's user number must match the token's owner: a token of user 7 sent with userNo
        // 8 gets code -3, as does an unknown or expired token. The HTTP status is still 200, so
        // callers must read the code.
        if (user is null || user.UserId != userNo)
        {
            return Results.Json(new AnchorReply(-3, "Sign in first."));
        }

        db.Reports.Add(new AnchorReport
        {
            UserId = user.UserId,
            Grade = int.Parse(form["grade"].ToString(), CultureInfo.InvariantCulture),
            Stage = int.Parse(form["stageNum"].ToString(), CultureInfo.InvariantCulture),
            Level = int.Parse(form["level"].ToString(), CultureInfo.InvariantCulture),
            Result = int.Parse(form["result"].ToString(), CultureInfo.InvariantCulture),
            PlaySeconds = int.Parse(form["playSeconds"].ToString(), CultureInfo.InvariantCulture),
            Score = int.Parse(form["score"].ToString(), CultureInfo.InvariantCulture),
            AttemptId = form["attemptId"].ToString(),
            ReportedAt = now,
        });
        await db.SaveChangesAsync();
        return Results.Json(new AnchorReply(1, ""));
    }

    /// <summary>
    /// Seeding and lookup both go through this method. Changing it for one alone would leave no
    /// token matching.
    /// </summary>
    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(token)));
}

/// <summary>
/// Serialised in camel case as "code" and "error"; ReportLoad.DriveAsync counts a reply as failed
/// unless its code is 1.
/// </summary>
public sealed record AnchorReply(int Code, string Error);

/// <summary>
/// Instances are pooled and reused across requests, so the class must hold no request state of its
/// own.
/// </summary>
public sealed class AnchorDb(DbContextOptions<AnchorDb> options) : DbContext(options)
{
    public DbSet<AnchorUser> Users => Set<AnchorUser>();

    public DbSet<AnchorToken> Tokens => Set<AnchorToken>();

    public DbSet<AnchorReport> Reports => Set<AnchorReport>();

    /// <summary>
    /// The index spares the token lookup a table scan as the number of tokens grows.
    /// </summary>
    protected override void OnModelCreating(ModelBuilder modelBuilder) =>
        modelBuilder.Entity<AnchorToken>().HasIndex(t => t.Hash).IsUnique();
}

public sealed class AnchorUser
{
    public int Id { get; set; }

    public string Name { get; set; } = "";

    public bool IsGuest { get; set; }
}

public sealed class AnchorToken
{
    public int Id { get; set; }

    public string Hash { get; set; } = "";

    public int UserId { get; set; }

    public AnchorUser User { get; set; } = null!;

    public DateTime ExpiresAt { get; set; }
}

public sealed class AnchorReport
{
    public long Id { get; set; }

    /// <summary>
    /// Taken from the token's row, not from the form.
    /// </summary>
    public int UserId { get; set; }

    public AnchorUser User { get; set; } = null!;

    public int Grade { get; set; }

    public int Stage { get; set; }

    public int Level { get; set; }

    public int Result { get; set; }

    public int PlaySeconds { get; set; }

    public int Score { get; set; }

    public string AttemptId { get; set; } = "";

    public DateTime ReportedAt { get; set; }
}
