using System.Diagnostics;
using System.Runtime.CompilerServices;
using SharpFuzz;

namespace Wordvale.InputFuzz;

/// <summary>
/// Coverage-guided targets for the files and replies the game reads from outside: one input per
/// run, handed to the product's own entry point. The documented refusal is the expected end; any
/// other exception, or an input that costs more time or memory than its size allows, is a finding.
///   TARGET                       (under afl-fuzz) fuzz one of: templates, images, settings, client
///   --seeds TARGET FOLDER DICT   write the target's generated seeds and afl dictionary
///   replay TARGET FILE ...       run inputs without afl, with the time and memory each costs
/// </summary>
public static class Program
{
    // Main must not name the product's types: compiling it would start an instrumented assembly
    // before the fuzzer has set up its coverage map.
    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["--seeds", var target, var folder, var dictionary]:
                WriteSeeds(target, folder, dictionary);
                return 0;
            case ["replay", var target, .. var files]:
                return Replay(target, files);
            case [var target] when Targets.Names.Contains(target):
                Fuzz(target);
                return 0;
            default:
                Console.Error.WriteLine($"usage: {string.Join("|", Targets.Names)} | --seeds TARGET FOLDER DICT | replay TARGET FILE ...");
                return 2;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteSeeds(string target, string folder, string dictionary)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in Seeds.For(target))
        {
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
        }
        // Entries are written in afl's escapes already (\xNN, \", \\).
        File.WriteAllLines(dictionary, Seeds.Dictionary(target).Select(token => $"\"{token}\""));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Fuzz(string target)
    {
        var run = Targets.Get(target);
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            Bounded.Run(run, copy.ToArray());
        });
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Replay(string target, string[] files)
    {
        var run = Targets.Get(target);
        var failed = 0;
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            try
            {
                var cost = Bounded.Run(run, bytes);
                Console.WriteLine($"{file}: {bytes.Length} bytes, {cost.Cpu.TotalMilliseconds:F0} ms, {cost.Allocated / 1024} KiB allocated (bound {cost.Bound / 1024} KiB)");
            }
            catch (Exception e)
            {
                failed++;
                Console.WriteLine($"{file}: FINDING {e.GetType().Name}: {e.Message}");
                Console.WriteLine(e.StackTrace);
            }
        }
        return failed == 0 ? 0 : 1;
    }
}

/// <summary>Runs one input and turns a cost past the target's bound into an exception, so afl keeps it as a crash.</summary>
internal static class Bounded
{
    /// <summary>Processor time one input may take; real inputs take milliseconds. afl's own timeout catches inputs that never end.</summary>
    public static readonly TimeSpan MaxCpu = TimeSpan.FromSeconds(2);

    // The first input of a process pays for compiling the product's code.
    private static bool s_warm;

    public readonly record struct Cost(TimeSpan Cpu, long Allocated, long Bound);

    public static Cost Run(Target target, byte[] input)
    {
        using var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var allocatedBefore = GC.GetTotalAllocatedBytes();
        var bound = target.Run(input);
        var allocated = GC.GetTotalAllocatedBytes() - allocatedBefore;
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpuBefore;
        if (allocated > bound)
        {
            throw new ResourceBoundException($"{allocated} bytes allocated for an input of {input.Length} bytes; the bound is {bound}");
        }
        var warm = s_warm;
        s_warm = true;
        if (cpu > MaxCpu && warm)
        {
            throw new ResourceBoundException($"{cpu.TotalMilliseconds:F0} ms of processor time for an input of {input.Length} bytes; the bound is {MaxCpu.TotalMilliseconds} ms");
        }
        return new Cost(cpu, allocated, bound);
    }
}

/// <summary>An input cost more than the product should let it.</summary>
internal sealed class ResourceBoundException(string message) : Exception(message);

/// <summary>One fuzz target: runs an input and returns the bytes it may allocate.</summary>
internal sealed record Target(Func<byte[], long> Run);
