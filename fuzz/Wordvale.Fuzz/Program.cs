using System.Runtime.CompilerServices;
using SharpFuzz;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Engine;

namespace Wordvale.Fuzz;

/// <summary>
/// One input per run: read as a registry (the game's path) and as any allowed graph. A refusal is
/// the expected end; every other exception is a finding.
/// </summary>
public static class Program
{
    private static bool s_registered;

    // Main must not name the codec's types: compiling it would start the instrumented assembly
    // before the fuzzer has set up its coverage map.
    public static void Main(string[] args)
    {
        EngineLog.SetSinks();
        if (args is ["--seeds", var folder])
        {
            WriteSeeds(folder);
            return;
        }

        Fuzzer.OutOfProcess.Run(Read);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteSeeds(string folder)
    {
        VSerialization.RegisterClass<FuzzSample>();
        Seeds.Write(folder);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Read(Stream input)
    {
        if (!s_registered)
        {
            VSerialization.RegisterClass<FuzzSample>();
            s_registered = true;
        }

        using var copy = new MemoryStream();
        input.CopyTo(copy);
        var bytes = copy.ToArray();
        try
        {
            new GmDataInfoManager().ReadAllBinaryDataInfos(bytes);
        }
        catch (VSerializationException)
        {
        }

        try
        {
            using var stream = new MemoryStream(bytes);
            VSerialization.Deserialize(stream);
        }
        catch (VSerializationException)
        {
        }
    }
}
