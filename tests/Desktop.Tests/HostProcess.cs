using System.Diagnostics;
using StbImageSharp;

namespace Wordvale.Desktop.Tests;

/// <summary>Runs the desktop host as its own process, as a player would start it.</summary>
public static class HostProcess
{
    public sealed record Outcome(int ExitCode, string Output);

    public static string HostAssembly { get; } = Path.Combine(AppContext.BaseDirectory, "Wordvale.Desktop.dll");

    public static Task<Outcome> RunAsync(params string[] args) => RunAsync(new Dictionary<string, string>(), args);

    public static async Task<Outcome> RunAsync(IReadOnlyDictionary<string, string> environment, string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Assert.Fail("No display: run these tests under xvfb-run -a -s \"-screen 0 1280x720x24\" (scripts/test.sh does).");
        }
        var home = Directory.CreateTempSubdirectory("wordvale-host-home-").FullName;
        var info = StartInfo(home, args);
        foreach (var (key, value) in environment)
        {
            info.Environment[key] = value;
        }
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A guard against a hung window, not a timing assertion.
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(guard.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The host did not exit. Output so far:\n" + await stdout);
        }
        var output = await stdout + await stderr;
        Directory.Delete(home, recursive: true);
        return new Outcome(process.ExitCode, output);
    }

    /// <summary>
    /// The host with <paramref name="args"/>, its output redirected, the user's data folder at
    /// <paramref name="home"/> (keeping the user's settings and logs out of the run) and OpenAL's
    /// silent output.
    /// </summary>
    public static ProcessStartInfo StartInfo(string home, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(HostAssembly);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["XDG_DATA_HOME"] = home;
        info.Environment["ALSOFT_DRIVERS"] = "null";
        return info;
    }

    public static ImageResult LoadPng(string path)
    {
        using var file = File.OpenRead(path);
        return ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha);
    }
}

/// <summary>
/// Tests that open host windows run one at a time: windows on one display would overlap, and
/// what one window covers of another is not defined in that one's back buffer.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostWindowCollection
{
    public const string Name = "host windows";
}
