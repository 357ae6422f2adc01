using System.Reflection;
using Wordvale.SchoolServer;

namespace Wordvale.Desktop;

/// <summary>
/// Connects a scene that talks to the school server: hands the client its settings, starts the
/// game's own server when the address is "embedded", and passes an app link's login token on.
/// </summary>
internal sealed class GameServerLink : IDisposable
{
    /// <summary>The query parameter of an app link that carries the login token.</summary>
    public const string TokenParameter = "uuid";

    private SchoolServerHost? _embedded;

    /// <summary>A link that started nothing.</summary>
    public static GameServerLink None { get; } = new();

    private GameServerLink()
    {
    }

    /// <summary>
    /// Nothing happens for a scene without the client. A server that cannot start is an error in
    /// the log; the game still plays, and its reports wait in the outbox. A setting the client
    /// cannot use throws, with the game's own server stopped again.
    /// </summary>
    public static GameServerLink Open(GameEngine engine, Settings settings, string dataFolder)
    {
        var link = new GameServerLink();
        if (engine.FindObjectOfType<NetworkManager>(includeInactive: true) is null)
        {
            return link;
        }
        string? address = null;
        if (string.Equals(settings.GetString(GameServerSettings.ServerUrlKey), GameServerSettings.Embedded, StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                link._embedded = Task.Run(() => EmbeddedSchoolServer.StartAsync(
                        dataFolder, settings.GetString(GameServerSettings.GuestPasswordKey), guestLoginId: settings.GetString(GameServerSettings.GuestLoginIdKey)))
                    .GetAwaiter().GetResult();
                address = link._embedded.ServerUrl;
                EngineLog.Info($"[GameServer] The game's own school server listens at {address}.");
            }
            catch (Exception e)
            {
                EngineLog.Error($"[GameServer] The game's own school server did not start ({e.GetType().Name}: {e.Message}); the game plays without one.");
                address = settings.GetString(GameServerSettings.TestServerUrlKey, GameServerSettings.DefaultTestServerUrl);
            }
        }
        try
        {
            GameServerSettings.Apply(settings, address);
        }
        catch
        {
            // The caller gets no link to stop the server with, so a refused setting stops it here.
            link.Dispose();
            throw;
        }
        return link;
    }

    /// <summary>Whether an argument is an app link (an absolute address with a scheme of its own, not a file).</summary>
    public static bool IsLink(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && !uri.IsFile && uri.Scheme.Length > 1;

    /// <summary>
    /// Hands the link to the scene's DeepLinkManager by its method names, as a platform that
    /// received the link would. The token itself never reaches the log.
    /// </summary>
    public static void HandLink(GameEngine engine, string link)
    {
        var type = engine.Resources.Types.All.FirstOrDefault(t => t.Name == "DeepLinkManager");
        var manager = type is null ? null : engine.FindObjectsOfType<Component>(includeInactive: true).FirstOrDefault(type.IsInstanceOfType);
        var read = type?.GetMethod("GetQueryParameter", BindingFlags.Public | BindingFlags.Instance, [typeof(string), typeof(string)]);
        var handle = type?.GetMethod("DeepLinkHandle", BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
        if (manager is null || read is null || handle is null)
        {
            EngineLog.Warning("[GameServer] The scene has no DeepLinkManager; the link is ignored.");
            return;
        }
        var token = (string?)read.Invoke(manager, [link, TokenParameter]);
        if (token is null)
        {
            EngineLog.Info("[GameServer] The link carries no login token.");
        }
        // The manager says whether it took the token or why not; saying it here could contradict it.
        handle.Invoke(manager, [token]);
    }

    /// <summary>Stops the game's own server; after the engine's quit steps, so the last report reaches it.</summary>
    public void Dispose()
    {
        if (_embedded is { } server)
        {
            _embedded = null;
            Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
    }
}
