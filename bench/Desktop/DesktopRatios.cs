/*
 * Publishes both programs into a temporary folder, runs each as a child process under GNU time,
 * and prints the results as a Markdown table. RunAsync checks the machine, takes the single-frame
 * pairs, then the longer runs. RunTimedAsync turns one child's run into a Sample, and Median and
 * CpuPerFrameAsync reduce the samples to the printed figures. A failed publish or a child's
 * non-zero exit throws, so no table appears.
 */
using System.Diagnostics;
using System.Globalization;

namespace Wordvale.Bench.Desktop;

/// <summary>
/// The game's process beside a bare MonoGame window of ours (bench/Anchor: one sprite and one line
/// of Hangul), both published ReadyToRun and self-contained, in one run: the whole process with
/// one frame (wall time and peak resident memory, medians of paired runs), the CPU of an idle
/// frame, and the CPU of a frame of level 6-5 played by the game's own pilot. CPU per frame is the
/// difference of two runs of different lengths, so start-up and exit cancel out. Needs a display
/// (run under xvfb-run) and GNU time (Debian's `time`).
/// </summary>
public static class DesktopRatios
{
    public const string Command = "desktop-ratios";

    private const string FontSwitch = "--font";

    public static async Task<int> RunAsync(string[] args)
    {
        var runs = Option(args, "--runs", 5);
        var shortFrames = Option(args, "--short", 300);
        var longFrames = Option(args, "--long", 900);
        // Both checks come before the slow publishing, so a machine that cannot measure gets its
        // answer at once, with code 2.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine($"No display: run as xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench -- {Command}.");
            return 2;
        }
        if (!File.Exists(GnuTime))
        {
            Console.Error.WriteLine($"{GnuTime} is missing: apt-get install time.");
            return 2;
        }
        var root = RepositoryRoot();
        var work = Directory.CreateTempSubdirectory("wordvale-ratios-").FullName;
        try
        {
            var anchor = await PublishAsync(root, "bench/Anchor", Path.Combine(work, "anchor"), "Wordvale.Anchor");
            var game = await PublishAsync(root, "platform/desktop", Path.Combine(work, "game"), "Wordvale.Desktop");
            // The anchor is given the font found from the repository's content folder. With none
            // found it gets no switch and uses its built-in path.
            var font = Wordvale.Desktop.Text.FontLocator.Locate(null, Path.Combine(root, "content"))?.Path;
            string[] anchorArgs = font is null ? [] : [FontSwitch, font];
            var home = Directory.CreateDirectory(Path.Combine(work, "home")).FullName;
            Console.WriteLine($"{Command}: {runs} paired runs; CPU per frame from runs of {shortFrames} and {longFrames} frames. Font: {font ?? "none"}.");

            var anchorFirst = new List<Sample>();
            var gameFirst = new List<Sample>();
            // The two programs take turns, so a slow spell of the machine falls on both and not on
            // one alone.
            for (var i = 0; i < runs; i++)
            {
                anchorFirst.Add(await RunTimedAsync(anchor, home, [.. anchorArgs, "--frames", "1"]));
                gameFirst.Add(await RunTimedAsync(game, home, ["--frames", "1"]));
            }
            var (aTime, aRss) = (Median(anchorFirst, s => s.Seconds), Median(anchorFirst, s => s.PeakMiB));
            var (gTime, gRss) = (Median(gameFirst, s => s.Seconds), Median(gameFirst, s => s.PeakMiB));

            var aIdle = await CpuPerFrameAsync(anchor, home, anchorArgs, shortFrames, longFrames);
            var gIdle = await CpuPerFrameAsync(game, home, ["--level", "lobby"], shortFrames, longFrames);
            var level = await CpuPerFrameAsync(game, home, ["--scene", "GameDemo", "--level", "6-5"], shortFrames, longFrames);

            Console.WriteLine();
            Console.WriteLine("| measure | bare window | game | ratio | goal |");
            Console.WriteLine("| --- | --- | --- | --- | --- |");
            // Ratios are game over bare window, so 1.00 means equal cost. The goal is only
            // printed: nothing compares it, and the exit code is 0 either way.
            Row("first frame, whole process", $"{aTime:0.000} s", $"{gTime:0.000} s", gTime / aTime, "≤ 1.5×");
            Row("peak resident memory", $"{aRss:0} MiB", $"{gRss:0} MiB", gRss / aRss, "≤ 1.4×");
            Row("idle CPU (lobby), per 60 Hz frame", $"{aIdle * 1000:0.00} ms", $"{gIdle * 1000:0.00} ms", gIdle / aIdle, "≤ 1.5×");
            Console.WriteLine($"| level 6-5 played, CPU per frame | | {level * 1000:0.00} ms | | ≤ 10 ms |");
            // The school server's load beside a minimal EF Core endpoint belongs here as well, in the same run.
            Console.WriteLine("| school server vs EF Core anchor | | not measured here yet | | |");
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static void Row(string what, string anchor, string game, double ratio, string goal) =>
        Console.WriteLine($"| {what} | {anchor} | {game} | {ratio:0.00}× | {goal} |");

    private const string GnuTime = "/usr/bin/time";

    private sealed record Sample(double Seconds, double PeakMiB, double CpuSeconds);

    private static async Task<string> PublishAsync(string root, string project, string output, string assembly)
    {
        Console.WriteLine($"Publishing {project} (ReadyToRun, self-contained) ...");
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "true", "-p:PublishReadyToRun=true", "-o", output, "-nologo", "-v", "q" })
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        // Both pipes are read while the child runs: if a pipe's buffer filled, the child would
        // block on writing and the wait would never end.
        var output1 = process.StandardOutput.ReadToEndAsync();
        var output2 = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"dotnet publish {project} failed:\n{await output1}{await output2}");
        }
        return Path.Combine(output, assembly);
    }

    /// <summary>Wall time from the outside, and GNU time's peak resident set and CPU of the one child.</summary>
    private static async Task<Sample> RunTimedAsync(string program, string home, string[] args)
    {
        // GNU time writes its figures to this file, so they do not mix with what the child prints
        // to standard error.
        var report = Path.GetTempFileName();
        try
        {
            var info = new ProcessStartInfo(GnuTime) { RedirectStandardOutput = true, RedirectStandardError = true };
            // %M is the peak resident set in KiB, %U and %S the user and system CPU seconds. The
            // program and its arguments come last, since time runs whatever follows its own
            // options.
            foreach (var a in new[] { "-o", report, "-f", "%M %U %S", program }.Concat(args))
            {
                info.ArgumentList.Add(a);
            }
            // Points the data folder at the temporary home instead of the user's own. OpenAL
            // Soft's null output removes the need for a sound device.
            info.Environment["XDG_DATA_HOME"] = home;
            info.Environment["ALSOFT_DRIVERS"] = "null";
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(info)!;
            var drainOut = process.StandardOutput.ReadToEndAsync();
            var drainErr = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            var seconds = clock.Elapsed.TotalSeconds;
            // GNU time passes on the child's exit code, so this catches a failure of the measured
            // program too.
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} ended with {process.ExitCode}:\n{await drainOut}{await drainErr}");
            }
            // The figures are the report's last line. From "204800 1.50 0.25" the Sample gets 200
            // MiB and 1.75 CPU seconds.
            var fields = File.ReadAllLines(report).Last().Split(' ');
            double Field(int i) => double.Parse(fields[i], CultureInfo.InvariantCulture);
            return new Sample(seconds, Field(0) / 1024, Field(1) + Field(2));
        }
        finally
        {
            File.Delete(report);
        }
    }

    /// <summary>
    /// The two lengths must differ, as their gap is the divisor. If 300 and 900 frames use 2.0 s
    /// and 3.2 s of CPU, the answer is 1.2 / 600 = 0.002 s, or 2 ms a frame. GNU time reports
    /// hundredths of a second, so a small gap gives coarse figures.
    /// </summary>
    private static async Task<double> CpuPerFrameAsync(string program, string home, string[] args, int shortFrames, int longFrames)
    {
        var shortRun = await RunTimedAsync(program, home, [.. args, "--frames", shortFrames.ToString(CultureInfo.InvariantCulture)]);
        var longRun = await RunTimedAsync(program, home, [.. args, "--frames", longFrames.ToString(CultureInfo.InvariantCulture)]);
        return (longRun.CpuSeconds - shortRun.CpuSeconds) / (longFrames - shortFrames);
    }

    /// <summary>
    /// Needs at least one sample. An even count gives the mean of the middle two: 1, 2, 3 and 10
    /// give 2.5, so one outlier hardly counts.
    /// </summary>
    private static double Median(List<Sample> samples, Func<Sample, double> value)
    {
        var sorted = samples.Select(value).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Takes the argument after the name's first place. A missing name, or one with nothing after
    /// it, gives the fallback; a value that is not a whole number throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// Climbs from the built bench's own folder, not the current directory, to the nearest parent
    /// holding the solution file.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Wordvale.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Run this from the repository (no Wordvale.slnx above the bench's folder).");
    }
}
