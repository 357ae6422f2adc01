using System.Net.Sockets;
using System.Text.RegularExpressions;
using Velnix;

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
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void A_setting_refused_after_the_games_own_server_started_stops_that_server()
    {
        using var host = GameScene.NewHost(_log);
        host.Engine.RunOnMainThread(() => _ = NetworkManager.Instance);
        host.Step();
        var settings = HostOptions.DefaultSettings();
        settings.Set(GameServerSettings.LoginTokenKey, "not-a-token", "test");

        var error = Assert.Throws<InvalidDataException>(() => GameServerLink.Open(host.Engine, settings, _data));

        Assert.Contains(GameServerSettings.LoginTokenKey, error.Message);
        var line = _log.Entries.Select(e => e.Message).Single(m => m.Contains("listens at", StringComparison.Ordinal));
        var address = new Uri(Regex.Match(line, @"http://\S+?(?=\.?$)").Value);
        using var probe = new TcpClient();
        Assert.ThrowsAny<SocketException>(() => probe.Connect(address.Host, address.Port));
    }
}
