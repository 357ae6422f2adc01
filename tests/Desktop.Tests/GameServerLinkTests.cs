/*
 * Opens the game's embedded school server through GameServerLink and checks both ends of its life:
 * a refused start and a full start and stop. Each test first lets the NetworkManager come into
 * being on the engine's main thread, because the server's state and address are read from its
 * statics. The link is then polled until it is no longer starting. Dispose resets those statics so
 * the next test begins afresh.
 */
using System.Net.Sockets;
using Velnix;
using Wordvale.SchoolServer;

namespace Wordvale.Desktop.Tests;

[Collection(AudioOutputCollection.Name)]
public sealed class GameServerLinkTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly string _data = Directory.CreateTempSubdirectory("wordvale-link-").FullName;

    public void Dispose()
    {
        EngineLog.SetSinks();
        GameScene.ResetStatics();
        NetworkManager.ResetForTests();
        // Pooled SQLite connections can keep the database file open, which would make deleting the
        // folder fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void A_refused_setting_throws_before_the_games_own_server_starts()
    {
        using var host = GameScene.NewHost(_log);
        host.Engine.RunOnMainThread(() => _ = NetworkManager.Instance);
        host.Step();
        var settings = HostOptions.DefaultSettings();
        settings.Set(GameServerSettings.LoginTokenKey, "not-a-token", "test");

        var error = Assert.Throws<InvalidDataException>(() => GameServerLink.Open(host.Engine, settings, _data));

        Assert.Contains(GameServerSettings.LoginTokenKey, error.Message);
        Assert.Equal(eServerState.Ready, NetworkManager.serverState);
        // The missing database shows that the token was checked before the server wrote to its
        // folder.
        Assert.False(File.Exists(Path.Combine(_data, EmbeddedSchoolServer.DatabaseFile)));
    }

    [Fact]
    public void The_games_own_server_starts_in_the_background_and_stops_with_the_link()
    {
        using var host = GameScene.NewHost(_log);
        host.Engine.RunOnMainThread(() => _ = NetworkManager.Instance);
        host.Step();

        var link = GameServerLink.Open(host.Engine, HostOptions.DefaultSettings(), _data);
        Assert.Equal(eServerState.Connecting, NetworkManager.serverState);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The time limit turns a start that hangs into a failed state check below instead of an
        // endless loop.
        while (link.IsStarting && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            link.Poll();
            Thread.Sleep(10);
        }

        Assert.Equal(eServerState.Ready, NetworkManager.serverState);
        var address = new Uri(NetworkManager.serverUrl);
        link.Dispose();
        using var probe = new TcpClient();
        Assert.ThrowsAny<SocketException>(() => probe.Connect(address.Host, address.Port));
    }
}
