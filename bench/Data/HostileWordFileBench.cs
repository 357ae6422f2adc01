using System.Text;
using BenchmarkDotNet.Attributes;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Engine;

namespace Wordvale.Bench.Data;

/// <summary>How long the reader takes to refuse large damaged or hostile word files: it must answer within milliseconds.</summary>
[MemoryDiagnoser]
public class HostileWordFileBench
{
    private byte[] _truncated = [];
    private byte[] _unknownClass = [];
    private byte[] _nullRuns = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        VDataInfoManager.ResetForTests();
        _ = new GmDataInfoManager();
        for (var key = 1; key <= 10_000; key++)
        {
            GmDataInfoManager.AddDataInfo(eDataInfoType.QuestTable, new GmDataInfo_QuestTable { Key = key, Grade = 3, EnglishWord = "word" + key, KoreaWord = "낱말" + key });
        }

        using var stream = new MemoryStream();
        VSerialization.Serialize(stream, GmDataInfoManager.Instance!);
        var file = stream.ToArray();

        // Cut near the end, so the whole file is read before the fault shows.
        _truncated = file[..(file.Length - 3)];

        // The word class renamed where the records use it, after all pairs have been read.
        var name = Encoding.UTF8.GetBytes("GmDataInfo_QuestTable");
        var at = file.AsSpan().LastIndexOf(name);
        _unknownClass = [.. file];
        _unknownClass[at + name.Length - 1] = (byte)'X';

        _nullRuns = NullRuns(file.Length);
    }

    // Arrays of maps, each claiming as many items as bytes are left and filled by one run of nulls.
    private static byte[] NullRuns(int size)
    {
        var dictionary = Encoding.UTF8.GetBytes("System.Collections.Generic.Dictionary`2[[System.Int32, mscorlib],[Velnix.Wordvale.GmDataInfo, Wordvale.Game]]");
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((byte)0);
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        for (var id = 2; stream.Length < size; id++)
        {
            w.Write((byte)7);
            w.Write(id);
            w.Write((byte)0);
            w.Write(1);
            w.Write(size / 2);
            w.Write((byte)3);
            w.Write7BitEncodedInt(dictionary.Length);
            w.Write(dictionary);
            w.Write((byte)14);
            w.Write(size / 2);
        }

        w.Write((byte)11);
        return stream.ToArray();
    }

    private static string Refuse(byte[] bytes)
    {
        try
        {
            GmDataInfoManager.Instance!.ReadAllBinaryDataInfos(bytes);
        }
        catch (VSerializationException e)
        {
            return e.Message;
        }

        throw new InvalidOperationException("The damaged file was read.");
    }

    [Benchmark]
    public string Truncated() => Refuse(_truncated);

    [Benchmark]
    public string UnknownClass() => Refuse(_unknownClass);

    [Benchmark]
    public string RunsOfNulls() => Refuse(_nullRuns);
}
