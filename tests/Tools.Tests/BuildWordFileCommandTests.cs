/*
 * Tests the build-word-file command, which turns a workbook's QuestTable sheet into the word file
 * the game loads. Most tests write a small workbook into a temporary folder, run the command
 * through Program.Run, and check its exit code, its messages and the output file; one compares the
 * committed word file with a fresh build. The command and the game's loader use process-wide
 * state, so the class belongs to a collection that does not run in parallel, and Dispose resets
 * the registry.
 */
using Velnix;
using Velnix.Wordvale;
using Wordvale.Engine;
using Wordvale.Tools.Xlsx;

namespace Wordvale.Tools.Tests;

/// <summary>The command sets the registry and the engine log's sinks while it runs.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RegistryStatics
{
    public const string Name = "registry statics";
}

[Collection(RegistryStatics.Name)]
public sealed class BuildWordFileCommandTests : IDisposable
{
    private static readonly object?[] Header = ["Key", "Grade", "EnglishWord", "KoreaWord"];

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and Dispose runs after
    /// each.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wv-word-file-").FullName;

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        VDataInfoManager.ResetForTests();
    }

    [Fact]
    public void The_committed_word_file_is_what_the_command_builds_from_the_committed_workbook()
    {
        var folder = Path.Combine(RepositoryRoot(), "content", "00. DataInfo");
        var committed = File.ReadAllBytes(Path.Combine(folder, "WordvaleText.txt"));
        var problems = new List<string>();

        // Calls Build directly rather than the command line, to get the bytes and the problem list
        // without writing over the committed file.
        var (built, quests) = BuildWordFileCommand.Build(Path.Combine(folder, "WordvaleExcel.xlsx"), problems);

        Assert.Empty(problems);
        Assert.True(
            built.AsSpan().SequenceEqual(committed),
            "content/00. DataInfo/WordvaleText.txt is out of date: rebuild it with `dotnet run --project tools/Wordvale.Tools -- build-word-file` and commit it.");
        // Equal bytes alone would also pass if workbook and word file had both lost most of their
        // rows; this floor catches that.
        Assert.True(quests.Count >= 500);
    }

    [Fact]
    public void Builds_a_word_file_the_game_loads_and_checks_it_against_the_workbook()
    {
        var workbook = Workbook([1, 3, "cat", "고양이"], [2, 4, "ice cream", "아이스크림"]);
        var output = Path.Combine(_folder, "WordvaleText.txt");
        var said = new StringWriter();

        Assert.Equal(0, Program.Run(["build-word-file", "--workbook", workbook, "--output", output], said, TextWriter.Null));
        Assert.Contains("2 words (grade 3: 1, grade 4: 1)", said.ToString());
        // The pattern would also match a leftover beside the output, such as a temporary file
        // sharing its name, so the single match shows none remains.
        Assert.Equal(["WordvaleText.txt"], Directory.GetFiles(_folder, "WordvaleText*").Select(Path.GetFileName));

        // Reads the file back through the game's own loader, so the check does not rest on the
        // command's report of what it wrote.
        GmDataInfoManager.LoadAll(new TextAsset(File.ReadAllBytes(output)));
        var words = GmDataInfoManager.GetDataInfos(eDataInfoType.QuestTable).Values.Cast<GmDataInfo_QuestTable>();
        Assert.Equal([(1, 3, "cat", "고양이", true), (2, 4, "ice cream", "아이스크림", true)], words.Select(w => (w.Key, w.Grade, w.EnglishWord, w.KoreaWord, w.QuestDataValidity)));

        Assert.Equal(0, Program.Run(["build-word-file", "--workbook", workbook, "--output", output, "--check"], TextWriter.Null, TextWriter.Null));
        // Replaces the workbook under the same path but leaves the word file alone, so --check
        // must go from 0 to 1.
        File.WriteAllBytes(workbook, XlsxWriter.Write([new XlsxSheet("QuestTable", [Header, [1, 3, "dog", "개"]])]));
        var error = new StringWriter();
        Assert.Equal(1, Program.Run(["build-word-file", "--workbook", workbook, "--output", output, "--check"], TextWriter.Null, error));
        Assert.Contains("is not what", error.ToString());
    }

    [Fact]
    public void A_workbook_with_problems_names_each_and_leaves_the_word_file_as_it_was()
    {
        // The header is row 1, so the entry with key k is not always on row k + 1: the second
        // entry repeats key 1 on row 3, and key 3 stands on row 5. Each entry from the second on
        // breaks a rule or sets up a clash with another.
        var workbook = Workbook(
            [1, 3, "cat", "고양이"],
            [1, 3, "dog", "개"],
            [2, "x", "pen", "펜"],
            [3, 4, "milk"],
            [4, 5, "../sound", "소리"],
            [6, 5, "sun", "해"],
            [7, 5, "Sun", "태양"],
            [8, 6, "sun", " "],
            [9, 1, "SUN", "큰 해"],
            [10, 1, "sfx_hit", "때림"],
            [11, 1, "pear", "배#1"],
            [12, 1, "해", "태양"],
            [13, 1, "Nul", "없음"]);
        var output = Path.Combine(_folder, "WordvaleText.txt");
        File.WriteAllText(output, "previous");
        var error = new StringWriter();

        Assert.Equal(1, Program.Run(["build-word-file", "--workbook", workbook, "--output", output], TextWriter.Null, error));

        var said = error.ToString();
        Assert.Contains("the word file was not written", said);
        Assert.Contains("row 3: the key 1 is already the key of row 2", said);
        // The cell "x" is not a number and reaches the check as grade 0.
        Assert.Contains("key 2: the grade 0 is not a school grade", said);
        // Columns count from zero here, so column 3 is KoreaWord, the cell the "milk" row lacks.
        Assert.Contains("[Exception]Load [QuestTable]-Row 5 has 3 cell(s); column 3 is beyond them.", said);
        Assert.Contains("DataKey  :  3  -  [ 한국 뜻 없음 ]", said);
        Assert.Contains("key 4: '../sound' cannot name a sound file", said);
        // Key 5 is in no row; key 3 has one, but its row is too short to count.
        Assert.Contains("missing: 3, 5", said);
        Assert.Contains("key 7: 'Sun' is already a word of grade 5 (key 6)", said);
        Assert.Contains("key 8: the meaning ' ' has spaces", said);
        // Key 8 repeats key 6's "sun" with the same spelling in another grade, which is allowed;
        // only its blank meaning is reported. Key 7 is already reported as a duplicate within
        // grade 5, so it must not get the case message as well.
        Assert.DoesNotContain("key 8: 'sun'", said);
        Assert.DoesNotContain("key 8: the word", said);
        Assert.DoesNotContain("key 7: the word", said);
        Assert.Contains("key 9: the word 'SUN' differs only in case from 'sun' (key 6)", said);
        // The prefix is matched without regard to case.
        Assert.Contains("key 10: the word 'sfx_hit' starts with 'Sfx_'", said);
        Assert.Contains("key 11: the meaning '배#1' cannot name a sound file", said);
        Assert.Contains("key 12: '해' is both a word and a meaning (key 6)", said);
        // NUL is a reserved device name on Windows, in any case.
        Assert.Contains("key 13: 'Nul' cannot name a sound file", said);
        Assert.Equal("previous", File.ReadAllText(output));
    }

    [Fact]
    public void A_mistyped_huge_key_is_one_gap_problem_not_a_list_of_every_gap()
    {
        var workbook = Workbook([1, 3, "cat", "고양이"], [int.MaxValue, 3, "dog", "개"]);
        var error = new StringWriter();

        Assert.Equal(1, Program.Run(["build-word-file", "--workbook", workbook, "--output", Path.Combine(_folder, "out.txt")], TextWriter.Null, error));

        // The gap runs from 2 to 2147483646; the message stops after its first twenty keys, 2 to
        // 21.
        Assert.Contains("missing: 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21 ...", error.ToString());
    }

    [Theory]
    [InlineData("no such.xlsx", "no workbook")]
    [InlineData("not-a-workbook.xlsx", "not a zip archive")]
    [InlineData("other-sheet.xlsx", "no sheet named 'QuestTable'")]
    public void A_missing_or_unreadable_workbook_is_a_clear_error(string name, string expected)
    {
        // Both bad files are written for every case and the name picks one; "no such.xlsx" is
        // never created.
        File.WriteAllText(Path.Combine(_folder, "not-a-workbook.xlsx"), "<html>404</html>");
        File.WriteAllBytes(Path.Combine(_folder, "other-sheet.xlsx"), XlsxWriter.Write([new XlsxSheet("Words", [Header])]));
        var error = new StringWriter();

        Assert.Equal(1, Program.Run(["build-word-file", "--workbook", Path.Combine(_folder, name), "--output", Path.Combine(_folder, "out.txt")], TextWriter.Null, error));

        Assert.Contains(expected, error.ToString());
        Assert.False(File.Exists(Path.Combine(_folder, "out.txt")));
    }

    /// <summary>
    /// Wrong arguments give exit code 2, apart from the 1 for a workbook that fails.
    /// </summary>
    [Fact]
    public void Unknown_arguments_print_the_usage() =>
        Assert.Equal(2, Program.Run(["build-word-file", "--force"], TextWriter.Null, TextWriter.Null));

    /// <summary>
    /// Writes the rows under the header to one fixed path, so a second call in a test replaces the
    /// first workbook.
    /// </summary>
    private string Workbook(params object?[][] rows)
    {
        var path = Path.Combine(_folder, "WordvaleExcel.xlsx");
        File.WriteAllBytes(path, XlsxWriter.Write([new XlsxSheet("QuestTable", [Header, .. rows])]));
        return path;
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Wordvale.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Wordvale.slnx above the test's folder.");
    }
}
