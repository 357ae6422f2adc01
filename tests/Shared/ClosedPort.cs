using System.Net;
using System.Net.Sockets;

namespace Wordvale.Testing;

/// <summary>An address on this machine where nothing listens, for requests that must find no server.</summary>
public static class ClosedPort
{
    /// <summary>"http://127.0.0.1:port" plus <paramref name="path"/>, on a port the system just gave out and took back.</summary>
    public static string Url(string path = "/")
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}{path}";
    }
}
