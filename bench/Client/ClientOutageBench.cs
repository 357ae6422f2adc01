using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Velnix.Wordvale;

namespace Wordvale.Bench.Client;

/// <summary>
/// The client while the school server is down: a frame of its step (closed-hours check and the
/// outbox, which keeps trying a closed port with back-off) with a nearly full outbox on disk, and
/// the cost of adding a report to it (the file is written whole).
/// </summary>
[MemoryDiagnoser]
public class ClientOutageBench
{
    private HeadlessHost _host = null!;
    private string _folder = null!;
    private int _userNo;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("wordvale-bench-outbox-").FullName;
        _host = new HeadlessHost();
        NetworkManager.ResetForTests();
        NetworkManager.OutboxFolder = _folder;
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        NetworkManager.SetServerUrl($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");
        listener.Stop();
        _ = NetworkManager.Instance;
        NetworkManager.isLogin = true;
        NetworkManager.userNo = "12";
        NetworkManager.shutDownStartDateTime = DateTime.MaxValue;
        NetworkManager.shutDownEndDateTime = DateTime.MaxValue;
        while (NetworkManager.Outbox.Count < NetworkOutbox.DefaultCapacity - 1)
        {
            NetworkManager.StageClear(3, 1 + NetworkManager.Outbox.Count % 6, 1 + NetworkManager.Outbox.Count % 5);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        NetworkManager.ResetForTests();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void FrameWhileDown() => _host.Step();

    /// <summary>A report added to a full outbox: the oldest makes way and the file is rewritten.</summary>
    [Benchmark]
    public void ReportIntoFullOutbox()
    {
        NetworkManager.userNo = (++_userNo % 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        NetworkManager.StageClear(3, 2, 4);
    }
}
