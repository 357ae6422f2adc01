/// <summary>
/// The client's settings (engine settings, so the settings file, WORDVALE_* variables and the
/// command line can set them). The guest password and the default token are secrets: settings
/// mask them in every description that reaches a log.
/// </summary>
public static class GameServerSettings
{
    /// <summary>The server's origin without a trailing slash, or "embedded" for the game's own server.</summary>
    public const string ServerUrlKey = "serverUrl";
    public const string TestServerUrlKey = "testServerUrl";
    public const string GuestLoginIdKey = "guestLoginId";
    public const string GuestPasswordKey = "guestPassword";
    public const string LoginTokenKey = "loginToken";

    public const string Embedded = "embedded";
    public const string DefaultTestServerUrl = "http://127.0.0.1:8051";
    public const string DefaultGuestLoginId = "wvguest";
    public const string DefaultGuestPassword = "Tq8vHn4xLw2k!";
    public const string DefaultLoginToken = "3c91e07a5d28b4f6";

    public static Settings AddDefaults(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings
            .SetDefault(ServerUrlKey, Embedded)
            .SetDefault(TestServerUrlKey, DefaultTestServerUrl)
            .SetDefault(GuestLoginIdKey, DefaultGuestLoginId)
            .SetDefault(GuestPasswordKey, DefaultGuestPassword, secret: true)
            .SetDefault(LoginTokenKey, DefaultLoginToken, secret: true);
    }

    /// <summary>
    /// Hands the settings to the client. <paramref name="serverUrl"/> is the address to use in place
    /// of the setting (the embedded server's, once the host has started it). A bad address or token
    /// is an error that names the setting.
    /// </summary>
    public static void Apply(Settings settings, string? serverUrl = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var url = serverUrl ?? settings.GetString(ServerUrlKey, Embedded);
        NetworkManager.SetServerUrl(RequireHttpOrigin(ServerUrlKey, url));
        NetworkManager.testServerUrl = RequireHttpOrigin(TestServerUrlKey, settings.GetString(TestServerUrlKey, DefaultTestServerUrl));
        NetworkManager.guestLoginId = settings.GetString(GuestLoginIdKey, DefaultGuestLoginId);
        NetworkManager.guestPassword = settings.GetString(GuestPasswordKey, DefaultGuestPassword);
        var token = settings.GetString(LoginTokenKey, DefaultLoginToken);
        if (!NetworkManager.IsLoginToken(token))
        {
            throw new InvalidDataException($"The setting '{LoginTokenKey}' must be 16 hexadecimal digits.");
        }
        NetworkManager.uuid = token;
        NetworkManager.defaultUuid = token;
    }

    private static string RequireHttpOrigin(string key, string url)
    {
        // The client adds "/api/" itself: a path here (often the server's "/api/" copied along) would
        // send every request to an address the server does not have.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Query.Length > 0 || uri.Fragment.Length > 0
            || uri.AbsolutePath.TrimEnd('/').Length > 0)
        {
            throw new InvalidDataException($"The setting '{key}' must be an http or https address with no path, like https://school.example:8443, not '{Settings.MaskPasswords(url)}'.");
        }
        return url.TrimEnd('/');
    }
}
