using System.Text.RegularExpressions;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Engine;

namespace Wordvale.Tools;

/// <summary>
/// build-word-file: imports the sheet "QuestTable" of the authoring workbook into the game's
/// registry, checks it and writes the word file the game ships. Nothing is written when the
/// workbook has a problem, and the previous word file stays whole until the new one is complete.
/// </summary>
internal static partial class BuildWordFileCommand
{
    public static readonly string DefaultWorkbook = Path.Combine("content", "00. DataInfo", "WordvaleExcel.xlsx");
    public static readonly string DefaultOutput = Path.Combine("content", "00. DataInfo", "WordvaleText.txt");

    private const string Usage = "usage: build-word-file [--workbook XLSX] [--output FILE] [--check]";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var (workbookPath, outputPath, check) = (DefaultWorkbook, DefaultOutput, false);
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--workbook" when i + 1 < args.Count:
                    workbookPath = args[++i];
                    break;
                case "--output" when i + 1 < args.Count:
                    outputPath = args[++i];
                    break;
                case "--check":
                    check = true;
                    break;
                default:
                    // A switch without its value lands here too, hence both readings.
                    error.WriteLine($"build-word-file: '{args[i]}' is not an option here, or its value is missing.");
                    error.WriteLine(Usage);
                    return 2;
            }
        }

        if (!File.Exists(workbookPath))
        {
            error.WriteLine($"build-word-file: no workbook '{workbookPath}' (run it from the repository root, or name it with --workbook).");
            return 1;
        }

        byte[] built;
        Dictionary<int, GmDataInfo> quests;
        try
        {
            var problems = new List<string>();
            (built, quests) = Build(workbookPath, problems);
            if (problems.Count > 0)
            {
                error.WriteLine($"build-word-file: {problems.Count} problem(s) in '{workbookPath}'; the word file was not written:");
                foreach (var problem in problems)
                {
                    error.WriteLine("  " + problem);
                }

                return 1;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or KeyNotFoundException or VSerializationException)
        {
            error.WriteLine($"build-word-file: {e.Message}");
            return 1;
        }

        var summary = $"{quests.Count} words ({string.Join(", ", quests.Values.OfType<GmDataInfo_QuestTable>().GroupBy(r => r.Grade).OrderBy(g => g.Key).Select(g => $"grade {g.Key}: {g.Count()}"))})";
        if (check)
        {
            if (File.Exists(outputPath) && File.ReadAllBytes(outputPath).AsSpan().SequenceEqual(built))
            {
                output.WriteLine($"build-word-file: '{outputPath}' is up to date with '{workbookPath}': {summary}");
                return 0;
            }

            error.WriteLine($"build-word-file: '{outputPath}' is not what '{workbookPath}' builds; run build-word-file to rebuild it.");
            return 1;
        }

        // A half-written word file would stop the game from starting.
        try
        {
            SafeFile.WriteWhole(outputPath, built);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"build-word-file: cannot write '{outputPath}': {e.Message}");
            return 1;
        }

        output.WriteLine($"build-word-file: {summary} from '{workbookPath}' into '{outputPath}'");
        return 0;
    }

    /// <summary>The word file's bytes, built the way the game's registry writes itself, with the problems found on the way.</summary>
    internal static (byte[] Bytes, Dictionary<int, GmDataInfo> Quests) Build(string workbookPath, List<string> problems)
    {
        var capture = new MemoryLogSink();
        var sinks = EngineLog.Sinks;
        var folder = Directory.CreateTempSubdirectory("wordvale-word-file-");
        EngineLog.SetSinks(capture);
        try
        {
            var workbook = VDataInfoManager.LoadExcel(workbookPath);
            var registry = GmDataInfoManager.Instance ?? new GmDataInfoManager();
            registry.Clear();
            registry.ImportExcelDatas(workbook);
            var quests = GmDataInfoManager.GetDataInfos(eDataInfoType.QuestTable);
            problems.AddRange(WordListCheck.Check(workbook.GetSheet("QuestTable"), quests, capture.Entries.Select(e => ColourTag().Replace(e.Message, ""))));

            // The registry's own writer makes the file, so the bytes are exactly what the game's save path gives.
            var file = Path.Combine(folder.FullName, "WordvaleText.txt");
            registry.WriteAllBinaryDataInfos(file);
            var bytes = File.ReadAllBytes(file);

            // Load it back as the game does, so a file the game could not load is never shipped.
            registry.Clear();
            registry.ReadAllBinaryDataInfos(bytes);
            if (!SameWords(quests, GmDataInfoManager.GetDataInfos(eDataInfoType.QuestTable)))
            {
                throw new InvalidDataException("The word file just written does not load back as the words imported.");
            }

            return (bytes, quests);
        }
        finally
        {
            EngineLog.SetSinks([.. sinks]);
            folder.Delete(recursive: true);
        }
    }

    private static bool SameWords(Dictionary<int, GmDataInfo> expected, Dictionary<int, GmDataInfo> actual) =>
        expected.Count == actual.Count && expected.All(pair =>
            actual.TryGetValue(pair.Key, out var other)
            && pair.Value is GmDataInfo_QuestTable a && other is GmDataInfo_QuestTable b
            && (a.Key, a.Grade, a.EnglishWord, a.KoreaWord, a.QuestDataValidity) == (b.Key, b.Grade, b.EnglishWord, b.KoreaWord, b.QuestDataValidity));

    [GeneratedRegex("</?color(=[a-z]+)?>")]
    private static partial Regex ColourTag();
}
