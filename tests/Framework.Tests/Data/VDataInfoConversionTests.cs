/*
 * Pins down how VDataInfo turns cell text into typed field values. Most cases go through
 * AutoConvert as rows of one table, each with a target type, an input and the expected result,
 * where null means that no value is produced. The remaining tests call the static parsers directly
 * for what the table cannot show: culture, exceptions, separators and the typed enum parse.
 */
using System.Collections;
using Wordvale.Engine;

namespace Velnix.Tests.Data;

public sealed class VDataInfoConversionTests
{
    /// <summary>
    /// Apple is the zero value, and so it is what an unknown name becomes inside an enum array.
    /// </summary>
    public enum eFruit
    {
        Apple,
        Pear,
        Max,
    }

    private static readonly VDataInfo Record = new ProbeRecord();

    /// <summary>
    /// Arrays keep a slot for each part and lists drop the parts they cannot use: "1,2,,3" gives
    /// [1, 2, 0, 3] as int[] but {1, 2, 3} as List&lt;int&gt;. Empty text gives an empty array or
    /// map but a null list. Enum names must match in case, and a number such as "1" is not taken as
    /// one. Types without a conversion, such as double[] or DateTime, give null.
    /// </summary>
    public static TheoryData<Type, string?, object?> Conversions => new()
    {
        { typeof(bool), " TRUE ", true },
        { typeof(bool), "yes", false },
        { typeof(bool), "false", false },
        { typeof(int), " 42 ", 42 },
        { typeof(int), "x", 0 },
        { typeof(int), "3.5", 0 },
        { typeof(long), "12345678901", 12345678901L },
        { typeof(float), "1.5", 1.5f },
        { typeof(double), "-2.25", -2.25d },
        { typeof(double), null, 0d },
        { typeof(string), "as is ", "as is " },
        { typeof(string), null, null },
        { typeof(eFruit), "Pear", eFruit.Pear },
        { typeof(eFruit), "pear", null },
        { typeof(eFruit), "1", null },
        { typeof(Vector3), "\"1.5,2,3\"", new Vector3(1.5f, 2f, 3f) },
        { typeof(Vector3), "1,2", Vector3.Zero },
        { typeof(int[]), "1,2,,3", new[] { 1, 2, 0, 3 } },
        { typeof(int[]), "", Array.Empty<int>() },
        { typeof(bool[]), "true#no true", new[] { true, false, true } },
        { typeof(long[]), "5 x", new[] { 5L, 0L } },
        { typeof(float[]), "0.5,x", new[] { 0.5f, 0f } },
        { typeof(string[]), "a,,b", new[] { "a", "", "b" } },
        { typeof(eFruit[]), "Pear,Plum", new[] { eFruit.Pear, eFruit.Apple } },
        { typeof(List<int>), "1,2,,3", new List<int> { 1, 2, 3 } },
        { typeof(List<int>), "", null },
        { typeof(List<long>), "x#9", new List<long> { 9 } },
        { typeof(List<float>), "0.25 y", new List<float> { 0.25f } },
        { typeof(List<string>), "a,,b", new List<string> { "a", "b" } },
        { typeof(List<eFruit>), "Pear,Plum,Apple", new List<eFruit> { eFruit.Pear, eFruit.Apple } },
        { typeof(Dictionary<int, string>), "1,a#2,b#3", new Dictionary<int, string> { [1] = "a", [2] = "b" } },
        { typeof(Dictionary<string, int>), "", new Dictionary<string, int>() },
        { typeof(double[]), "1,2", null },
        { typeof(int[,]), "1,2", null },
        { typeof(List<double>), "1,2", null },
        { typeof(DateTime), "2024-01-01", null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void AutoConvert_gives_the_value_of_each_field_type(Type type, string? input, object? expected)
    {
        var value = Record.AutoConvert(type, input);

        if (expected is null)
        {
            Assert.Null(value);
            return;
        }

        Assert.IsType(expected.GetType(), value);
        // A string is itself a sequence of characters, so it is kept out and compared whole. Other
        // sequences are compared element by element and in order.
        if (expected is IEnumerable sequence and not string)
        {
            Assert.Equal(sequence.Cast<object>(), ((IEnumerable)value!).Cast<object>());
        }
        else
        {
            Assert.Equal(expected, value);
        }
    }

    [Fact]
    public void Conversions_read_numbers_in_invariant_form_whatever_the_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German uses the comma for decimals and the point for grouping, so a parser that followed
        // the culture would read "1.5" as 15.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(1.5f, VDataInfo.ParseFloat("1.5"));
            Assert.Equal(new Vector3(1.5f, 0f, -2f), VDataInfo.ParseVector3("1.5,0,-2"));
            Assert.Equal(new Dictionary<int, float> { [1] = 0.5f }, Record.AutoConvert(typeof(Dictionary<int, float>), "1,0.5"));
        }
        finally
        {
            // Restored even when an assertion fails, so that later code on this thread does not
            // inherit the German culture.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// A wrong number of parts gives a zero vector, as the table shows, but three parts with a bad
    /// one among them raise an error.
    /// </summary>
    [Fact]
    public void A_vector_part_that_is_not_a_number_is_a_format_error() =>
        Assert.Throws<FormatException>(() => VDataInfo.ParseVector3("1,b,3"));

    [Fact]
    public void A_map_skips_malformed_entries_and_raises_on_a_repeated_key_or_a_bad_key()
    {
        var map = new Dictionary<int, string>();
        // An entry counts only if it has exactly two parts: "junk" has one and "2,b,c" has three,
        // so keys 1 and 3 remain.
        VDataInfo.ParseDictionary("1,a#junk#2,b,c#3,c", map, typeof(int), typeof(string), '#', ',');
        Assert.Equal([new(1, "a"), new(3, "c")], map.OrderBy(p => p.Key));

        // Key 4 is not in the map beforehand; the clash is between the two entries of this one
        // text.
        Assert.Throws<ArgumentException>(() => VDataInfo.ParseDictionary("4,x#4,y", map, typeof(int), typeof(string), '#', ','));
        Assert.Throws<FormatException>(() => VDataInfo.ParseDictionary("z,x", map, typeof(int), typeof(string), '#', ','));
    }

    [Fact]
    public void Splitting_uses_the_given_separators_or_the_three_defaults()
    {
        // Null separators mean the defaults '#', ',' and space, while an empty array means no
        // splitting at all, so "a b" stays whole.
        Assert.Equal(["a", "b", "c", "d"], VDataInfo.SplitSeparator("a#b,c d", null));
        Assert.Equal(["a#b", "c d"], VDataInfo.SplitSeparator("a#b,c d", [',']));
        Assert.Equal(["a b"], VDataInfo.SplitSeparator("a b", []));
        Assert.Empty(VDataInfo.SplitSeparator(null, null));
        Assert.Equal([2, 0], VDataInfo.ParseIntArray("2;x", [';']));
    }

    /// <summary>
    /// The same unknown name becomes Apple in an enum array; here the caller can tell it from a
    /// real value.
    /// </summary>
    [Fact]
    public void The_typed_enum_parse_gives_none_for_an_unknown_name() =>
        Assert.Equal((eFruit?)null, VDataInfo.ParseEnum<eFruit>("Plum"));

    private sealed class ProbeRecord : VDataInfo;
}
