using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The game as its own process, asked to stop by the system: SIGTERM (a logout, a service stop)
/// and SIGINT (Ctrl+C) run the same quit steps as the window's close button and end the process.
/// </summary>
[Collection(HostWindowCollection.Name)]
public sealed class HostSignalTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public async Task A_signal_runs_the_quit_steps_and_ends_the_game(int signal, string name)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("No display: run these tests under xvfb-run (scripts/test.sh does).");
        }
        var home = Directory.CreateTempSubdirectory("wordvale-signal-home-").FullName;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(HostProcess.HostAssembly);
        info.Environment["XDG_DATA_HOME"] = home;
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(info)!;
        var lines = new List<string>();
        var running = new TaskCompletionSource();
        void Read(object _, DataReceivedEventArgs e)
        {
            if (e.Data is null)
            {
                return;
            }
            lock (lines)
            {
                lines.Add(e.Data);
            }
            if (e.Data.Contains("school server listens at", StringComparison.Ordinal))
            {
                running.TrySetResult();
            }
        }
        process.OutputDataReceived += Read;
        process.ErrorDataReceived += Read;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // Guards against a host that never comes up or never goes, not timings.
            await running.Task.WaitAsync(TimeSpan.FromMinutes(1));
            // A few frames of the lobby with its server in use.
            await Task.Delay(500);

            var clock = Stopwatch.StartNew();
            Assert.Equal(0, Kill(process.Id, signal));
            using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(guard.Token);
            output.WriteLine($"{name}: the process ended {clock.ElapsedMilliseconds} ms after the signal");
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            Directory.Delete(home, recursive: true);
        }

        string all;
        lock (lines)
        {
            all = string.Join('\n', lines);
        }
        Assert.True(process.ExitCode == 0, all);
        Assert.Contains($"{name}: the game quits.", all);
        Assert.Contains("The game has quit; its quit steps took", all);
        Assert.DoesNotContain("did not end within", all);
    }

#pragma warning disable SYSLIB1054 // a plain import: the test project allows no unsafe code
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
#pragma warning restore SYSLIB1054
}
