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

    /// <summary>How long quitting waits for a start still under way to give up.</summary>
    private static readonly TimeSpan AbandonBudget = TimeSpan.FromSeconds(5);

    private SchoolServerHost? _embedded;
    private Func<CancellationToken, Task<SchoolServerHost>>? _start;
    private Task<SchoolServerHost>? _starting;
    private CancellationTokenSource? _cancel;

    /// <summary>A link that started nothing.</summary>
    public static GameServerLink None { get; } = new();

    private GameServerLink()
    {
    }

    /// <summary>Whether the game's own server is still to start or starting.</summary>
    public bool IsStarting => _start is not null || _starting is not null;

    /// <summary>
    /// Nothing happens for a scene without the client. A setting the client cannot use throws
    /// before anything starts. The game's own server starts on a worker thread at the first
    /// <see cref="Poll"/>, so the first frame never waits for it (nor shares the processor with
    /// it, when the host polls after its first draw): until a poll sees it answer, the client waits with its
    /// requests and the login panel says it is connecting. A server that cannot start is an error in
    /// the log and a message in the panel; the game still plays, and its reports wait in the outbox.
    /// </summary>
    public static GameServerLink Open(GameEngine engine, Settings settings, string dataFolder)
    {
        var link = new GameServerLink();
        if (engine.FindObjectOfType<NetworkManager>(includeInactive: true) is null)
        {
            return link;
        }
        if (!string.Equals(settings.GetString(GameServerSettings.ServerUrlKey), GameServerSettings.Embedded, StringComparison.OrdinalIgnoreCase))
        {
            GameServerSettings.Apply(settings);
            return link;
        }
        // The test server's address stands in until the game's own server answers (and stays, should it not start).
        GameServerSettings.Apply(settings, settings.GetString(GameServerSettings.TestServerUrlKey, GameServerSettings.DefaultTestServerUrl));
        var guestPassword = settings.GetString(GameServerSettings.GuestPasswordKey);
        var guestLoginId = settings.GetString(GameServerSettings.GuestLoginIdKey);
        link._start = token => EmbeddedSchoolServer.StartAsync(dataFolder, guestPassword, cancellationToken: token, guestLoginId: guestLoginId);
        NetworkManager.ServerStarting();
        return link;
    }

    /// <summary>Once a frame on the main thread: starts the game's own server, then hands it to the client once it answers.</summary>
    public void Poll()
    {
        if (_start is { } start)
        {
            _start = null;
            _cancel = new CancellationTokenSource();
            var token = _cancel.Token;
            _starting = Task.Run(() => start(token), token);
        }
        if (_starting is not { IsCompleted: true } starting)
        {
            return;
        }
        _starting = null;
        if (starting.IsCompletedSuccessfully)
        {
            _embedded = starting.Result;
            NetworkManager.ServerStarted(_embedded.ServerUrl);
            EngineLog.Info($"[GameServer] The game's own school server listens at {_embedded.ServerUrl}.");
            return;
        }
        var e = starting.Exception?.GetBaseException() ?? new OperationCanceledException();
        EngineLog.Error($"[GameServer] The game's own school server did not start ({e.GetType().Name}: {e.Message}); the game plays without one.");
        NetworkManager.ServerFailed();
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

    /// <summary>
    /// Stops the game's own server; after the engine's quit steps, so the last report reaches it. A
    /// start still under way is cancelled and waited for a little, so its database is left closed.
    /// </summary>
    public void Dispose()
    {
        _start = null;
        if (_starting is { } starting)
        {
            _starting = null;
            _cancel?.Cancel();
            try
            {
                if (starting.Wait(AbandonBudget))
                {
                    _embedded = starting.Result;
                }
            }
            catch (AggregateException)
            {
                // Cancelled or failed: nothing is listening.
            }
        }
        if (_embedded is { } server)
        {
            _embedded = null;
            Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
        _cancel?.Dispose();
        _cancel = null;
    }
}
