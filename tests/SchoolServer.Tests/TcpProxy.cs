using System.Net;
using System.Net.Sockets;

namespace Wordvale.SchoolServer.Tests;

/// <summary>
/// A loopback port that forwards to another, and can be cut (every connection dropped, new ones
/// refused) and opened again on the same port: a database going away on the network and coming back.
/// </summary>
internal sealed class TcpProxy : IAsyncDisposable
{
    private readonly IPEndPoint _target;
    private readonly List<TcpClient> _open = [];
    private TcpListener? _listener;
    private CancellationTokenSource _cut = new();

    public TcpProxy(IPEndPoint target)
    {
        _target = target;
        _listener = ListenBelowEphemeralPorts();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptAsync(_listener, _cut.Token);
    }

    public int Port { get; }

    public void Cut()
    {
        _cut.Cancel();
        _listener?.Stop();
        _listener = null;
        lock (_open)
        {
            foreach (var client in _open)
            {
                client.Client.LingerState = new LingerOption(true, 0);
                client.Dispose();
            }
            _open.Clear();
        }
    }

    public void Open()
    {
        _cut = new CancellationTokenSource();
        _listener = Listen(Port);
        _ = AcceptAsync(_listener, _cut.Token);
    }

    // Open() binds the same port again after Cut(). A port the system hands out for outgoing
    // connections can be taken by any of them meanwhile, so the proxy listens below that range.
    private static TcpListener ListenBelowEphemeralPorts()
    {
        var firstEphemeral = 32768;
        try
        {
            var range = File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range").Split((char[])['\t', ' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
            firstEphemeral = int.Parse(range[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            // Not Linux: keep the usual start of the range.
        }

        for (var tries = 0; tries < 200 && firstEphemeral > 10_000; tries++)
        {
            try
            {
                return Listen(Random.Shared.Next(10_000, firstEphemeral));
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
            }
        }

        return Listen(0);
    }

    private static TcpListener Listen(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        return listener;
    }

    private async Task AcceptAsync(TcpListener listener, CancellationToken cut)
    {
        while (!cut.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await listener.AcceptTcpClientAsync(cut);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            var outbound = new TcpClient();
            try
            {
                await outbound.ConnectAsync(_target, cut);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                inbound.Dispose();
                outbound.Dispose();
                continue;
            }

            lock (_open)
            {
                _open.Add(inbound);
                _open.Add(outbound);
            }

            _ = PumpAsync(inbound.GetStream(), outbound.GetStream(), cut);
            _ = PumpAsync(outbound.GetStream(), inbound.GetStream(), cut);
        }
    }

    private static async Task PumpAsync(NetworkStream from, NetworkStream to, CancellationToken cut)
    {
        try
        {
            await from.CopyToAsync(to, cut);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // Cut, or one side hung up.
        }
    }

    public ValueTask DisposeAsync()
    {
        Cut();
        return ValueTask.CompletedTask;
    }
}
