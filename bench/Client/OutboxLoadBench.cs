using System.Text;
using BenchmarkDotNet.Attributes;

namespace Wordvale.Bench.Client;

/// <summary>
/// Opening the outbox at start: a full file of 500 stage reports; a file at the longest the 500 could
/// make, filled with the smallest reports (about 400,000 of them, all but 500 dropped as they are
/// read); and a file of 334 MB, refused by its length. The file is written afresh before each, since
/// opening rewrites or moves it.
/// </summary>
[MemoryDiagnoser]
public class OutboxLoadBench
{
    private const string Report = """{"path":"game/prog/save","key":null,"fields":[["userNo","12"],["gameNo","8"],["grade","3"],["stageNum","2"],["level","4"],["uuid","0123456789abcdef"]]}""";
    private const string Smallest = """{"path":"a","fields":[]}""";

    private string _folder = null!;
    private string _file = null!;
    private byte[] _full = null!;
    private byte[] _atBound = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("wordvale-bench-outbox-load-").FullName;
        _file = Path.Combine(_folder, "outbox.json");
        _full = Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Repeat(Report, NetworkOutbox.DefaultCapacity)) + "]");
        var bound = OutboxFile.MaxFileBytes(NetworkOutbox.DefaultCapacity);
        var count = (int)((bound - 2) / (Smallest.Length + 1));
        _atBound = Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Repeat(Smallest, count)) + "]");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [IterationSetup(Target = nameof(FullFile))]
    public void WriteFull() => Rewrite(_full);

    [IterationSetup(Target = nameof(FileAtTheBound))]
    public void WriteAtBound() => Rewrite(_atBound);

    [IterationSetup(Target = nameof(FarOverTheBound))]
    public void WriteFarOver()
    {
        Rewrite([]);
        using var file = File.OpenWrite(_file);
        file.SetLength(334_000_000);
    }

    [Benchmark]
    public int FullFile() => new NetworkOutbox(_file, () => "", (_, _) => { }).Count;

    [Benchmark]
    public int FileAtTheBound() => new NetworkOutbox(_file, () => "", (_, _) => { }).Count;

    [Benchmark]
    public int FarOverTheBound() => new NetworkOutbox(_file, () => "", (_, _) => { }).Count;

    private void Rewrite(byte[] bytes)
    {
        foreach (var old in Directory.GetFiles(_folder))
        {
            File.Delete(old);
        }
        File.WriteAllBytes(_file, bytes);
    }
}
