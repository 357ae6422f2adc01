namespace Wordvale.SchoolServer;

/// <summary>
/// The server's settings, read from the "School" section of its configuration (appsettings.json,
/// environment variables such as "School__ConnectionString", or "--School:Port=8443" on the command line).
/// </summary>
public sealed class SchoolServerOptions
{
    public const string Section = "School";

    /// <summary>
    /// Where the data lives. A connection string with a "Host" is PostgreSQL
    /// ("Host=db;Database=wordvale;Username=wordvale;Password=..."); any other is SQLite ("Data Source=FILE").
    /// </summary>
    public string ConnectionString { get; set; } = "Data Source=wvschool.db";

    /// <summary>The game's number at this server; requests naming another game are refused.</summary>
    public int GameNo { get; set; } = 8;

    /// <summary>The account every guest login shares. Created, or its password updated, at start.</summary>
    public string GuestLoginId { get; set; } = "wvguest";

    public string GuestPassword { get; set; } = "Tq8vHn4xLw2k!";

    /// <summary>How long a login token is accepted after the login that made it.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(12);

    /// <summary>The fixed window in which login attempts are counted.</summary>
    public TimeSpan LoginWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Failed logins of one id in one window before the id is refused until the window ends (not the guest id).</summary>
    public int MaxLoginFailuresPerId { get; set; } = 10;

    /// <summary>Password checks of pupils' ids from one address in one window, right or wrong; generous, since a class shares one address.</summary>
    public int MaxLoginAttemptsPerAddress { get; set; } = 600;

    /// <summary>Guest logins from one address in one window, apart from the pupils' budget there, so a flood of wrong passwords leaves the guest login open.</summary>
    public int MaxGuestLoginsPerAddress { get; set; } = 3000;

    /// <summary>PBKDF2 rounds for new password hashes; older hashes are upgraded on their next login.</summary>
    public int PasswordHashIterations { get; set; } = 100_000;

    /// <summary>How long a teacher's sign-in to the dashboard lasts; the teacher signs in again after it.</summary>
    public TimeSpan TeacherSessionLifetime { get; set; } = TimeSpan.FromHours(8);

    /// <summary>The address to listen on. Anything but loopback needs a certificate.</summary>
    public string ListenAddress { get; set; } = "127.0.0.1";

    /// <summary>The port to listen on; 0 lets the system choose.</summary>
    public int Port { get; set; } = 8051;

    /// <summary>A PKCS#12 (.pfx) file with the school's certificate and key; when set the server speaks HTTPS only.</summary>
    public string? CertificatePath { get; set; }

    public string? CertificatePassword { get; set; }
}
