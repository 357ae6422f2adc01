using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velnix.Network;

namespace Wordvale.Bench.Framework;

/// <summary>
/// What a refused endless reply costs in memory: a loopback server answers every request with a
/// body that never ends, and the engine's web request and the framework's REST client each refuse
/// six of them in a row at their cap (`reply-cap engine|framework [CAP-MiB]`, one client a run). Prints the peak of the process's memory above its level before
/// the replies, as a multiple of the cap. Not a BenchmarkDotNet benchmark: what counts is the peak.
/// </summary>
public static class ReplyCapRun
{
    public const string Command = "reply-cap";

    public static async Task<int> RunAsync(string[] args)
    {
        // One client per run: the second would find the first one's chunks in the pool.
        var client = args.Length > 0 ? args[0] : "engine";
        var capMiB = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 64;
        long cap = capMiB << 20;
        const int replies = 6;
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var url = $"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}/";
        using var stop = new CancellationTokenSource();
        var serving = ServeEndlessAsync(server, stop.Token);

        Console.WriteLine($"reply-cap: cap {capMiB} MiB, {replies} endless replies refused in a row.");
        if (client == "engine")
        {
            await MeasureAsync("engine WebRequest", cap, replies, async () =>
        {
            using var request = Wordvale.Engine.Web.WebRequest.Get(url);
            request.MaxBodyBytes = cap;
            request.Timeout = TimeSpan.FromMinutes(2);
            var result = await request.SendAsync();
            return result.Outcome != Wordvale.Engine.Web.WebOutcome.Success;
        });
        }
        else
        {
            VWebClient.MaxReplyBytes = cap;
            await MeasureAsync("framework VWebClient", cap, replies, async () => await VWebClient.GetAsync(url) is null);
        }

        stop.Cancel();
        server.Stop();
        await serving.ContinueWith(_ => { }, TaskScheduler.Default);
        return 0;
    }

    private static async Task MeasureAsync(string name, long cap, int replies, Func<Task<bool>> refuse)
    {
        // One warm-up reply of a few bytes' worth: code paths, connection pool, thread pool.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var baseWorkingSet = process.WorkingSet64;
        var baseHeap = GC.GetTotalMemory(false);
        long peakHeap = baseHeap, peakWorkingSet = baseWorkingSet;
        using var sampling = new CancellationTokenSource();
        var sampler = Task.Run(() =>
        {
            using var self = Process.GetCurrentProcess();
            while (!sampling.IsCancellationRequested)
            {
                self.Refresh();
                peakWorkingSet = Math.Max(peakWorkingSet, self.WorkingSet64);
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
                Thread.Sleep(1);
            }
        });
        var clock = Stopwatch.StartNew();
        var refused = 0;
        for (var i = 0; i < replies; i++)
        {
            refused += await refuse() ? 1 : 0;
        }
        var elapsed = clock.Elapsed;
        sampling.Cancel();
        await sampler;
        Console.WriteLine(
            $"{name}: {refused}/{replies} refused in {elapsed.TotalSeconds:0.00} s; peak above the start: managed heap {Ratio(peakHeap - baseHeap, cap)}, working set {Ratio(peakWorkingSet - baseWorkingSet, cap)} (goal: at most 1.5× the cap).");
    }

    private static string Ratio(long bytes, long cap) => $"{bytes / (1024.0 * 1024):0.0} MiB = {(double)bytes / cap:0.00}×";

    private static async Task ServeEndlessAsync(TcpListener server, CancellationToken stop)
    {
        var head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n");
        var block = new byte[64 * 1024];
        while (!stop.IsCancellationRequested)
        {
            var client = await server.AcceptTcpClientAsync(stop);
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        await stream.WriteAsync(head, stop);
                        while (true)
                        {
                            await stream.WriteAsync(block, stop);
                        }
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
                    {
                        // The client hung up at its cap.
                    }
                }
            }, stop);
        }
    }
}
