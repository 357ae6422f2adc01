using System.Collections;
using Wordvale.Engine;

namespace Velnix.Tests.Util;

[Collection(FrameworkStatics.Name)]
public sealed class VUtilGeneralTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vutil-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public enum eColour
    {
        Red,
        Green,
        Max,
    }

    [Theory]
    [InlineData("10 20 30", 2, true, 20)]
    [InlineData("10", 3, false, -1)] // no such word: unchanged
    [InlineData("10 x 30", 2, false, -1)] // no number: unchanged, and said so
    [InlineData("10  30", 2, false, -1)] // double space: an empty word
    [InlineData("-5", 1, true, -5)]
    [InlineData("5", 0, false, -1)]
    public void Sscanf_reads_one_word_or_reports_failure(string text, int count, bool ok, int expected)
    {
        var value = -1;
        Assert.Equal(ok, VUtil.Sscanf(text, count, ref value));
        Assert.Equal(expected, value);

        var f = -1f;
        Assert.Equal(ok, VUtil.Sscanf(text, count, ref f));
        Assert.Equal(expected, f);

        var l = -1L;
        VUtil.Sscanf(text, count, ref l);
        Assert.Equal(expected, l);
    }

    [Theory]
    [InlineData("1 2 3", ' ', true, 1f, 2f, 3f)]
    [InlineData("1.5,-2,3e1,9", ',', true, 1.5f, -2f, 30f)]
    [InlineData("1,2", ',', false, 7f, 7f, 7f)]
    [InlineData("1,x,3", ',', false, 7f, 7f, 7f)] // a bad piece is a failure, not a 0
    public void TryParse_reads_three_numbers_or_keeps_the_vector(string text, char separator, bool ok, float x, float y, float z)
    {
        var v = new Vector3(7f, 7f, 7f);
        Assert.Equal(ok, VUtil.TryParse(text, ref v, separator));
        Assert.Equal(new Vector3(x, y, z), v);
    }

    [Theory]
    [InlineData("Green", eColour.Green)]
    [InlineData("green", eColour.Max)]
    [InlineData("", eColour.Max)]
    [InlineData(null, eColour.Max)]
    [InlineData("1", eColour.Max)]
    [InlineData("Red, Green", eColour.Max)]
    public void ParseEnum_takes_exact_member_names_only(string? text, eColour expected)
    {
        Assert.Equal(expected, VUtil.ParseEnum(text!, eColour.Max));
        Assert.Equal(expected == eColour.Max ? null : expected, VUtil.ParseEnum(typeof(eColour), text!));
    }

    [Fact]
    public void Type_lookups()
    {
        Assert.Equal(typeof(VUtil), VUtil.GetType("Velnix.VUtil"));
        Assert.Equal(typeof(VUtil), VUtil.GetGlobalType("Velnix.VUtil"));
        Assert.Equal(typeof(VUtil), VUtil.GetGlobalType("Velnix.VUtil")); // cached
        Assert.Equal(typeof(SceneObject), VUtil.FindType(typeof(SceneObject).FullName!));
        Assert.Equal(typeof(SimpleDictionary), VUtil.NameToType("SimpleDictionary"));
        Assert.Null(VUtil.GetGlobalType("No.Such.Type"));
        Assert.Null(VUtil.OldGetType("No.Such.Type"));
        Assert.Equal(typeof(VUtil), VUtil.MakeGenericTypeName(typeof(VUtil)));
        Assert.Equal(typeof(SceneObject).Namespace + ".Transform", VUtil.TypeToString(typeof(FakeEngine.Velnix.Transform)).Replace("FakeEngine.", ""));
        Assert.Equal(typeof(int), VUtil.GetCollectionType(typeof(int[])));
        Assert.Equal(typeof(string), VUtil.GetCollectionType(typeof(List<string>)));
        Assert.Equal(typeof(KeyValuePair<string, int>), VUtil.GetCollectionType(typeof(Dictionary<string, int>)));
        Assert.Null(VUtil.GetCollectionType(typeof(string)));
        Assert.True(VUtil.IsSubclassOf<Exception>(new ArgumentException()));
        Assert.False(VUtil.IsSubclassOf<ArgumentException>(new Exception()));
        Assert.True(VUtil.IsSameType(new Exception(), new ArgumentException()));
        Assert.False(VUtil.IsSameType<Exception>(new ArgumentException(), exactType: true));
        Assert.IsType<List<int>>(VUtil.CreatePropertyInstance(typeof(Derived), "Items"));
        Assert.Null(VUtil.CreatePropertyInstance(typeof(Derived), "Abstract"));
        Assert.Null(VUtil.CreatePropertyInstance(typeof(Derived), "Missing"));
    }

    [Fact]
    public void An_empty_type_name_is_logged_and_gives_null()
    {
        using var fw = new FrameworkHost();
        Assert.Null(VUtil.GetType(""));
        Assert.Contains("[ERROR] type_name is null.", fw.Log.Messages(LogSeverity.Error));
    }

    private class Base
    {
        private List<int> Items { get; set; } = [];

        protected Stream? Abstract { get; set; }
    }

    private sealed class Derived : Base;

    private sealed class Holder
    {
        public List<int> List = [1, 2];
        public int[] Numbers = [3];
        public string? Name = "n";
        private readonly int _secret = 9;

        public int Secret => _secret;
    }

    [Fact]
    public void Clones_copy_collections_deeply_and_object_fields_by_reference()
    {
        var holder = new Holder();
        var copy = VUtil.CloneProcedure(holder);
        Assert.NotSame(holder, copy);
        Assert.Same(holder.List, copy.List);
        Assert.Equal(9, copy.Secret);

        var lists = new List<Holder> { holder };
        var listCopy = VUtil.CloneProcedure(lists);
        Assert.NotSame(lists, listCopy);
        Assert.NotSame(holder, listCopy[0]);

        var map = new Dictionary<string, int[]> { ["a"] = [1] };
        var mapCopy = VUtil.CloneProcedure(map);
        Assert.NotSame(map["a"], mapCopy["a"]);
        Assert.Equal([1], mapCopy["a"]);
        Assert.Equal("s", VUtil.CloneProcedure("s"));
        Assert.Null(VUtil.CloneProcedure<Holder?>(null));
    }

    [Fact]
    public void A_collection_that_holds_itself_is_refused_not_a_crash()
    {
        var loop = new ArrayList();
        loop.Add(loop);
        Assert.Throws<InvalidOperationException>(() => VUtil.CloneProcedure(loop));
    }

    [Fact]
    public void DataCopy_clones_non_null_fields_into_an_existing_object()
    {
        var target = new Holder { Name = "keep" };
        var source = new Holder { Name = null, List = [5] };
        VUtil.DataCopy(target, source);
        Assert.Equal("keep", target.Name); // null fields leave the target alone
        Assert.Equal([5], target.List);
        Assert.NotSame(source.List, target.List);

        var into = new int[3];
        VUtil.DataCopy(into, new[] { 1, 2 });
        Assert.Equal([1, 2, 0], into);
        Assert.Throws<ArgumentException>(() => VUtil.DataCopy(new int[1], new[] { 1, 2 }));
    }

    [Fact]
    public void Memset_fills_the_count_across_blocks()
    {
        var target = new int[3000];
        VUtil.Memset(target, 7, 2500);
        Assert.All(target[..2500], v => Assert.Equal(7, v));
        Assert.All(target[2500..], v => Assert.Equal(0, v));
        VUtil.Memset(target, 1);
        Assert.All(target, v => Assert.Equal(1, v));
        Assert.Throws<ArgumentOutOfRangeException>(() => VUtil.Memset(target, 1, 3001));
    }

    [Fact]
    public void Swaps_pairs_and_shuffles_keep_the_elements()
    {
        int a = 1, b = 2;
        VUtil.Swap(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
        var pair = VUtil.MakePair<List<int>>("k");
        Assert.Equal("k", pair.Key);
        Assert.Empty(pair.Value);
        Assert.Equal(new KeyValuePair<int, string?>(0, null), VUtil.MakePair<int, string?>());

        var list = Enumerable.Range(0, 50).ToList();
        VUtil.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        var array = Enumerable.Range(0, 50).ToArray();
        VUtil.Shuffle(array);
        Assert.Equal(Enumerable.Range(0, 50), array.Order());
        var single = new[] { 1, 2 };
        VUtil.Shuffle(single, 1); // count − 1 = 0 swaps
        Assert.Equal([1, 2], single);
    }

    [Fact]
    public void Folders_copy_and_refuse_a_copy_into_themselves()
    {
        var source = Path.Combine(_folder, "src");
        VUtil.CreateFolder(Path.Combine(source, "sub"));
        File.WriteAllText(Path.Combine(source, "a.txt"), "a");
        File.WriteAllText(Path.Combine(source, "sub", "b.txt"), "b");
        var flat = Path.Combine(_folder, "flat");
        VUtil.DirectoryCopy(source, flat, false);
        Assert.True(File.Exists(Path.Combine(flat, "a.txt")));
        Assert.False(VUtil.ExistsFolder(Path.Combine(flat, "sub")));
        var deep = Path.Combine(_folder, "deep");
        VUtil.DirectoryCopy(source, deep, true);
        Assert.Equal("b", File.ReadAllText(Path.Combine(deep, "sub", "b.txt")));

        Assert.Throws<ArgumentException>(() => VUtil.DirectoryCopy(source, Path.Combine(source, "sub", "again"), true));
        var missing = Assert.Throws<DirectoryNotFoundException>(() => VUtil.DirectoryCopy(Path.Combine(_folder, "none"), deep, true));
        Assert.StartsWith("Source directory does not exist or could not be found: ", missing.Message);

        Assert.ThrowsAny<IOException>(() => VUtil.DeleteFolder(deep, false));
        VUtil.DeleteFolder(deep, true);
        VUtil.DeleteFolder(deep, true); // already gone: nothing
        Assert.False(VUtil.ExistsFolder(deep));
        Assert.Equal(source, VUtil.GetFolderName(Path.Combine(source, "a.txt")));
        Assert.Equal(Path.Combine("a", "b", "c"), VUtil.CombinePath("a", "b", "c"));
    }

    public sealed class XmlRecord
    {
        public string Word = "";
        public int Grade;
    }

    [Fact]
    public void Xml_round_trips_and_a_wrong_type_is_a_cast_error()
    {
        var path = Path.Combine(_folder, "record.xml");
        VUtil.SerializeXML(path, new XmlRecord { Word = "사과", Grade = 3 });
        var back = VUtil.DeserializeXML<XmlRecord>(path)!;
        Assert.Equal(("사과", 3), (back.Word, back.Grade));
        Assert.ThrowsAny<InvalidOperationException>(() => VUtil.DeserializeXML<Holder>(path));
    }

    private static IEnumerator Steps(List<string> seen, object? last)
    {
        seen.Add("a");
        yield return null;
        yield return Nested(seen);
        seen.Add("c");
        yield return last;
        seen.Add("never");
    }

    private static IEnumerator Nested(List<string> seen)
    {
        seen.Add("b");
        yield return null;
    }

    [Fact]
    public void WaitRoutine_runs_nested_routines_and_stops_at_a_wait_it_cannot_honour()
    {
        using var fw = new FrameworkHost();
        var seen = new List<string>();
        VUtil.WaitRoutine(Steps(seen, null));
        Assert.Equal(["a", "b", "c", "never"], seen);

        seen.Clear();
        VUtil.WaitRoutine(Steps(seen, Wait.Seconds(1f)));
        Assert.Equal(["a", "b", "c"], seen);
        Assert.Contains(fw.Log.Entries, e => e.Message.Contains("game time", StringComparison.Ordinal));

        seen.Clear();
        fw.Log.Clear();
        VUtil.WaitRoutine(Steps(seen, Wait.RealSeconds(1f)));
        Assert.Equal(["a", "b", "c"], seen);
        Assert.Empty(fw.Log.Entries);
    }

    private sealed class Registry : IDataInfoManager
    {
        public List<string> Calls { get; } = [];

        public void Clear() => Calls.Add("Clear");

        public void WriteAllBinaryDataInfos(string filename) => Calls.Add("Write");

        public object ReadAllBinaryDataInfos(string filename)
        {
            Calls.Add("Read " + filename);
            return this;
        }
    }

    [Fact]
    public async Task LoadExcelDataInfos_needs_the_workbook_in_streaming_assets()
    {
        using var fw = new FrameworkHost();
        var registry = new Registry();
        Assert.False(await VUtil.LoadExcelDataInfos("missing.xlsx", "tables.bin", registry));
        Assert.Contains("[Error]File Not Found.missing.xlsx", fw.Log.Messages(LogSeverity.Error));
        Assert.Empty(registry.Calls);
    }

    [Fact]
    public void Console_lines_and_fixed_answers()
    {
        var saved = Console.Out;
        var capture = new StringWriter();
        Console.SetOut(capture);
        try
        {
            VUtil.WriteLog("{0} + {1}", 1, 2);
            VUtil.Log("at", new Vector3(1f, 2.25f, -3f));
        }
        finally
        {
            Console.SetOut(saved);
        }

        Assert.Equal($"1 + 2{Environment.NewLine}at(1.0, 2.3, -3.0){Environment.NewLine}", capture.ToString());
        Assert.Equal(0, VUtil.GetStageInUrl());
        Assert.Equal(Environment.CurrentManagedThreadId, VUtil.CurrentThreadID);
    }
}
