using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Wordvale.SchoolServer;

/// <summary>The school server the game starts by itself when no server address is configured.</summary>
public static class EmbeddedSchoolServer
{
    /// <summary>The database file's name inside the data folder.</summary>
    public const string DatabaseFile = "wvschool.db";

    /// <summary>
    /// Starts a server on 127.0.0.1 at a port the system chooses, with its SQLite database in
    /// <paramref name="dataFolder"/> (made when missing). Its <see cref="SchoolServerHost.BaseUrl"/>
    /// ends in "/api/"; dispose it to stop it.
    /// </summary>
    public static Task<SchoolServerHost> StartAsync(
        string dataFolder, string? guestPassword = null, Action<ILoggingBuilder>? logging = null, CancellationToken cancellationToken = default,
        string? guestLoginId = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        var options = new SchoolServerOptions
        {
            ConnectionString = new SqliteConnectionStringBuilder { DataSource = Path.Combine(Path.GetFullPath(dataFolder), DatabaseFile) }.ToString(),
            ListenAddress = "127.0.0.1",
            Port = 0,
        };
        if (guestPassword is not null)
        {
            options.GuestPassword = guestPassword;
        }
        if (guestLoginId is not null)
        {
            options.GuestLoginId = guestLoginId;
        }

        return SchoolServerHost.StartAsync(options, logging: logging, cancellationToken: cancellationToken);
    }
}
