/*
 * Tests a dictionary of text settings that keeps its order and is stored as key=value lines. Each
 * test runs on a headless host whose data folder lies in a temporary directory; relative file
 * names resolve against that folder, and absolute ones are used unchanged. Most checks go through
 * Table, which fills a dictionary in the given order, and then through Save, Load or a typed
 * getter. Dispose ends the host before it deletes the directory.
 */
using System.Text;
using Wordvale.Engine;

namespace Velnix.Tests.Util;

[Collection(FrameworkStatics.Name)]
public sealed class SimpleDictionaryTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("settings-").FullName;
    private readonly HeadlessHost _host;

    /// <summary>
    /// The data folder is one level below _root, so a file that escaped from it would land in
    /// _root, where a test can look for it and Dispose removes it.
    /// </summary>
    public SimpleDictionaryTests() => _host = new HeadlessHost(persistentDataPath: Path.Combine(_root, "data"));

    private string DataFolder => Path.Combine(_root, "data");

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private static SimpleDictionary Table(params (string Key, string Value)[] entries)
    {
        var table = new SimpleDictionary();
        foreach (var (key, value) in entries)
        {
            table.Set(key, value);
        }

        return table;
    }

    [Fact]
    public void Save_and_load_use_the_same_data_folder_and_keep_order()
    {
        Table(("a", "1"), ("b", "x=y"), ("empty", "")).Save("prefs.txt");
        var path = Path.Combine(DataFolder, "prefs.txt");
        // A line is split at its first equals sign, so the value "x=y" survives the round trip,
        // and an empty value still writes its line.
        Assert.Equal("a=1\nb=x=y\nempty=\n", File.ReadAllText(path));
        Assert.False(File.ReadAllBytes(path).AsSpan().StartsWith(Encoding.UTF8.Preamble));

        var loaded = new SimpleDictionary();
        loaded.Load("prefs.txt");
        Assert.Equal(3, loaded.Count());
        Assert.Equal("x=y", loaded.Get("b"));

        // Absolute paths are used as they are.
        var elsewhere = Path.Combine(_root, "abs.txt");
        Table(("k", "v")).Save(elsewhere);
        loaded.Load(elsewhere);
        Assert.Equal("v", loaded.Get("k"));
    }

    [Fact]
    public void Loading_reads_lines_as_they_stand()
    {
        Directory.CreateDirectory(DataFolder);
        // Trace: the byte order mark is dropped, "=skipped" has no key and "no equals" no
        // separator, so both are passed over. A lone carriage return also ends a line, spaces
        // around key and value are kept, and the last line needs no line end. That leaves k, " a "
        // and last.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("=skipped\r\nno equals\rk=\n a = b \r\nk=second\nlast=1")).ToArray();
        File.WriteAllBytes(Path.Combine(DataFolder, "odd.txt"), bytes);
        var table = new SimpleDictionary();
        // Load empties the table first, so this entry is gone afterwards and reads as an empty
        // string, like any absent key.
        table.Set("stale", "gone");
        table.Load("odd.txt");
        Assert.Equal(3, table.Count());
        Assert.Equal("second", table.Get("k")); // replaced, first position kept
        Assert.Equal(" b ", table.Get(" a "));
        Assert.Equal("1", table.Get("last"));
        Assert.Equal("", table.Get("stale"));
    }

    [Fact]
    public void A_file_of_broken_text_loads_what_it_can_and_saves_back_whole()
    {
        Directory.CreateDirectory(DataFolder);
        // The byte 0xC3 begins a two-byte character but an equals sign follows, so it becomes a
        // replacement character that serves as the key of the second entry. The zero byte stays in
        // the value of k as it is.
        File.WriteAllBytes(Path.Combine(DataFolder, "broken.txt"), [(byte)'k', (byte)'=', 0xFF, 0xFE, 0, (byte)'\n', 0xC3, (byte)'=', (byte)'v', (byte)'\n', (byte)'a', (byte)'=', (byte)'1']);
        var table = new SimpleDictionary();
        table.Load("broken.txt");
        Assert.Equal(3, table.Count());
        Assert.Equal("\uFFFD\uFFFD\0", table.Get("k")); // undecodable bytes read as replacement characters
        Assert.Equal("1", table.Get("a"));
        table.Save("broken.txt");
        var again = new SimpleDictionary();
        again.Load("broken.txt");
        Assert.Equal(3, again.Count());
        Assert.Equal(table.Get("k"), again.Get("k"));
    }

    [Fact]
    public void A_missing_or_unreadable_file_loads_as_empty()
    {
        var table = Table(("old", "1"));
        table.Load("missing.txt");
        Assert.Equal(0, table.Count());
        // A folder under that name makes the read itself fail, which ends as an empty table just
        // as a missing file does.
        Directory.CreateDirectory(Path.Combine(DataFolder, "a-folder"));
        table.Load("a-folder");
        Assert.Equal(0, table.Count());
    }

    /// <summary>
    /// Written out, each of these would read back as something else: an empty key is skipped on
    /// loading, an equals sign in the key moves the split, and a line break cuts the entry in two.
    /// </summary>
    [Theory]
    [InlineData("", "v")]
    [InlineData("a=b", "v")]
    [InlineData("line\nbreak", "v")]
    [InlineData("k", "two\nlines")]
    [InlineData("k", "carriage\rreturn")]
    public void Entries_the_file_cannot_hold_are_refused_and_the_old_file_stays(string key, string value)
    {
        Table(("keep", "me")).Save("prefs.txt");
        var table = Table(("fine", "1"), (key, value));
        var e = Assert.Throws<ArgumentException>(() => table.Save("prefs.txt"));
        Assert.Contains("cannot be saved", e.Message);
        Assert.Equal("keep=me\n", File.ReadAllText(Path.Combine(DataFolder, "prefs.txt")));
        // A single file in the folder shows that a refused save leaves no partial or temporary
        // file behind.
        Assert.Single(Directory.GetFiles(DataFolder));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/../../escape.txt")]
    [InlineData("..")]
    public void Relative_names_may_not_leave_the_data_folder(string name)
    {
        Assert.Throws<ArgumentException>(() => Table(("k", "v")).Save(name));
        Assert.Throws<ArgumentException>(() => new SimpleDictionary().Load(name));
        Assert.False(File.Exists(Path.Combine(_root, "escape.txt")));
    }

    [Fact]
    public void Set_keeps_position_and_remove_then_set_moves_to_the_end()
    {
        var table = Table(("a", "1"), ("b", "2"));
        // Setting an existing key replaces its value in place. Only removing it and setting it
        // again moves it behind b.
        table.Set("a", "3");
        table.Remove("missing");
        table.Remove("a");
        table.Set("a", "4");
        table.Save("order.txt");
        Assert.Equal("b=2\na=4\n", File.ReadAllText(Path.Combine(DataFolder, "order.txt")));
    }

    /// <summary>
    /// Spaces around a value are ignored and true is read in any case. A number that is not whole
    /// gives 0 as an integer, and "1" does not count as true.
    /// </summary>
    [Theory]
    [InlineData("42", 42, 42f, false)]
    [InlineData(" -7 ", -7, -7f, false)]
    [InlineData("12ab", 0, 0f, false)]
    [InlineData("1.5", 0, 1.5f, false)]
    [InlineData("TRUE", 0, 0f, true)]
    [InlineData(" true ", 0, 0f, true)]
    [InlineData("1", 1, 1f, false)]
    public void Typed_getters_read_values_or_give_their_zero(string text, int asInt, float asFloat, bool asBool)
    {
        var table = Table(("v", text));
        Assert.Equal(asInt, table.GetInt("v"));
        Assert.Equal(asFloat, table.GetFloat("v"));
        Assert.Equal(asBool, table.GetBool("v"));
        Assert.Equal(0, table.GetInt("missing"));
        Assert.False(table.GetBool("missing"));
    }

    /// <summary>
    /// Characters at positions 0, 2, 4 and so on are each read as one digit, and those between are
    /// skipped whatever they are. The array has length / 2 + 1 entries, so "12" gives 1 and then 0
    /// for the position past its end.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", new[] { 1, 2, 3 })]
    [InlineData("7", new[] { 7 })]
    [InlineData("", new[] { 0 })]
    [InlineData("1,2,", new[] { 1, 2, 0 })]
    [InlineData("12", new[] { 1, 0 })]
    [InlineData("x;9", new[] { 0, 9 })]
    public void GetIntArray_reads_single_digits_at_even_positions(string text, int[] expected) =>
        Assert.Equal(expected, Table(("v", text)).GetIntArray("v"));

    /// <summary>
    /// With a separator numbers may have several digits, and an empty piece counts as 0.
    /// </summary>
    [Theory]
    [InlineData("10,20,3", new[] { 10, 20, 3 })]
    [InlineData("5,,6", new[] { 5, 0, 6 })]
    [InlineData("42", new[] { 42 })]
    [InlineData("", new[] { 0 })]
    public void GetIntArray_with_a_separator_reads_pieces(string text, int[] expected) =>
        Assert.Equal(expected, Table(("v", text)).GetIntArray("v", ","));

    /// <summary>
    /// A piece must parse at each step of its length, not only as a whole: "-5" fails because its
    /// first prefix is "-", and " 5" because its first is a space.
    /// </summary>
    [Theory]
    [InlineData("-5,1", ",")]
    [InlineData(" 5,1", ",")]
    [InlineData("5,x", ",")]
    [InlineData("1,2", ",,")] // a longer separator never counts: the one piece "1,2" does not parse
    public void GetIntArray_pieces_that_do_not_parse_at_every_prefix_raise(string text, string separator) =>
        Assert.Throws<FormatException>(() => Table(("v", text)).GetIntArray("v", separator));

    [Fact]
    public void GetFloatArray_needs_every_piece_to_be_a_number()
    {
        // An exponent is accepted, so 3e2 is 300. An empty piece raises here, where GetIntArray
        // gives 0, and a missing key raises too because it reads as one empty piece.
        var table = Table(("v", "1.5;-2;3e2"), ("gap", "1;;2"));
        Assert.Equal([1.5f, -2f, 300f], table.GetFloatArray("v", ';'));
        Assert.Throws<FormatException>(() => table.GetFloatArray("gap", ';'));
        Assert.Throws<FormatException>(() => table.GetFloatArray("missing", ';'));
    }
}
