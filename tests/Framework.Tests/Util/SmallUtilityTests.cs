/*
 * Covers helpers that need no engine host: interpolation, a timer, bit masks, text parsing,
 * collections and reflection. Each test works on values it makes itself, so the class has no
 * set-up, clean-up or shared collection. Many cases pin down behaviour at the edges, such as ties,
 * empty input and values out of range.
 */
namespace Velnix.Tests.Util;

public sealed class SmallUtilityTests
{
    [Fact]
    public void LerpHelper_reaches_its_target_after_a_total_step_of_1()
    {
        var lerp = new LerpHelper();
        lerp.SetTarget(0f, 10f);
        Assert.Equal(5f, lerp.Lerp(0.5f));
        // Steps add up and stop at 1: 0.5 + 0.7 is held at 1, which gives the target of 10.
        Assert.Equal(10f, lerp.Lerp(0.7f));
        Assert.Equal(10f, lerp.Value);

        // A new target starts the sum again at 0. The step of -3 is held at 0 rather than stored
        // as a debt, so 0.25 then gives 4 + 0.25 × 4 = 5.
        lerp.SetTarget(4f, 8f);
        Assert.Equal(4f, lerp.Lerp(-3f)); // never below the start
        Assert.Equal(5f, lerp.Lerp(0.25f));
    }

    [Fact]
    public void TimerHelper_fires_strictly_past_its_interval_and_keeps_the_rest()
    {
        var timer = new TimerHelper(1f);
        Assert.False(timer.Update(0.9f));
        Assert.True(timer.Update(0.4f)); // 1.3 → keeps 0.3
        Assert.False(timer.Update(0.6f)); // 0.9
        // 0.9 + 0.2 is 1.1, past the interval. This fires only because the 0.3 left over from the
        // first firing was kept.
        Assert.True(timer.Update(0.2f));

        // Halves add up to exactly 1 in binary floating point, so this tests the boundary itself
        // and not a rounding error.
        var exact = new TimerHelper(1f);
        Assert.False(exact.Update(0.5f));
        Assert.False(exact.Update(0.5f)); // exactly 1.0 does not fire
    }

    [Theory]
    [InlineData(0b1010, 0b1000, true)]
    [InlineData(0b1010, 0b1010, true)]
    [InlineData(0b1010, 0b1011, false)]
    [InlineData(-1, 0, false)] // an empty flag is never set
    public void IsMaskSet_needs_every_bit(int flags, int flag, bool expected)
    {
        Assert.Equal(expected, VBitMask.IsMaskSet(flags, flag));
        // The long overload is tested on the upper 32 bits. The cast to uint keeps a negative
        // value from being sign-extended over that half.
        Assert.Equal(expected, VBitMask.IsMaskSet((long)flags << 32 | (uint)flags, (long)flag << 32));
    }

    [Fact]
    public void Set_and_unset_masks()
    {
        // Setting 0110 gives 0111, and clearing 0011 leaves 0100; clearing a bit that is already
        // off does no harm.
        var flags = 0b0001;
        VBitMask.SetMask(ref flags, 0b0110);
        VBitMask.UnsetMask(ref flags, 0b0011);
        Assert.Equal(0b0100, flags);
        var wide = 1L;
        // Bit 40 lies beyond an int, so the constant must be 1L; with a plain 1 the shift would
        // wrap round to bit 8.
        VBitMask.SetMask(ref wide, 1L << 40);
        VBitMask.UnsetMask(ref wide, 1L);
        Assert.Equal(1L << 40, wide);
    }

    /// <summary>
    /// Comma, slash, space, tab and line feed all split. An index past the end or below zero gives
    /// an empty string instead of raising.
    /// </summary>
    [Theory]
    [InlineData("a,b/c", 2, "c")]
    [InlineData("a,b/c", 5, "")]
    [InlineData("a  b", 1, "")] // empty pieces are kept
    [InlineData("x\ty\nz", 2, "z")]
    [InlineData("one", -1, "")]
    public void GetToken_splits_at_five_separators(string text, int token, string expected) =>
        Assert.Equal(expected, text.GetToken(token));

    [Theory]
    [InlineData("42", 42)]
    [InlineData(" -7 ", -7)]
    [InlineData("12ab", 0)]
    [InlineData(null, 0)]
    public void Integer_readers_give_0_on_bad_text(string? text, int expected)
    {
        Assert.Equal(expected, text.ToInt());
        Assert.Equal(expected, text.ToLong());
        Assert.Equal((short)expected, text.ToShort());
        Assert.Equal(string.IsNullOrEmpty(text), text.IsEmpty());
    }

    [Fact]
    public void Integer_readers_refuse_values_outside_their_width()
    {
        // 70000 exceeds the short maximum of 32767. It reads as 0 and is not wrapped to 4464.
        Assert.Equal(0, "70000".ToShort());
        Assert.Equal(0, "99999999999".ToInt());
        Assert.Equal(99999999999L, "99999999999".ToLong());
    }

    [Fact]
    public void Dictionary_helpers()
    {
        var d = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        Assert.Equal(2, d.GetValue("b", -1));
        Assert.Equal(-1, d.GetValue("z", -1));
        d.TryAdd("a", 100);
        Assert.Equal(1, d["a"]);
        d.SetValue("a", 10);
        d.TryRemove("missing");
        Assert.Equal(3, d.Count);
        d.TryRemove("b");
        // The test is on the values: a was set to 10 and goes, c holds 3 and stays.
        d.RemoveAll(v => v > 5);
        Assert.Equal(["c"], d.Keys);
    }

    [Fact]
    public void List_helpers()
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };
        Assert.False(list.AddUnique(3));
        Assert.True(list.AddUnique(6));
        // Shrinking cuts from the end and leaves the fill value unused; growing appends it until
        // the size is reached.
        list.Resize(3, 0);
        Assert.Equal([1, 2, 3], list);
        list.Resize(5, 9);
        Assert.Equal([1, 2, 3, 9, 9], list);
        Assert.True(((int[]?)null).IsNullOrEmpty());
        Assert.True(Array.Empty<int>().IsNullOrEmpty());
        Assert.False(new[] { 1 }.IsNullOrEmpty());
    }

    [Fact]
    public void Sequence_helpers()
    {
        var items = new[] { (Key: 1, Name: "a"), (Key: 3, Name: "b"), (Key: 3, Name: "c"), (Key: 1, Name: "d") };
        // Ties go opposite ways: of equal keys MinBy takes the first, a and not d, while MaxBy
        // takes the last, c and not b. The class name is written out because System.Linq has
        // methods of the same names.
        Assert.Equal("a", LinqExtensions.MinBy(items, i => i.Key).Name);
        Assert.Equal("c", LinqExtensions.MaxBy(items, i => i.Key).Name);
        Assert.Null(LinqExtensions.MaxBy(Array.Empty<string>(), s => s.Length));
        Assert.Equal(2, items.FindIndex(i => i.Name == "c"));
        Assert.Equal(-1, items.FindIndex(i => i.Name == "z"));
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => LinqExtensions.FindIndex<int>(null!, _ => true)).ParamName);
        Assert.Equal("predicate", Assert.Throws<ArgumentNullException>(() => items.FindIndex(null!)).ParamName);

        var seen = new List<string>();
        LinqExtensions.ForEach(items, i => seen.Add(i.Name));
        Assert.Equal(["a", "b", "c", "d"], seen);

        // Equality by the routine alone: names compared without case.
        string[] a = ["One", "two", "Three"], b = ["one", "THREE"];
        Func<string?, string?, bool> same = (x, y) => string.Equals(x, y, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(["two"], a.Except(b, same));
        Assert.Equal(["One", "Three"], a.Intersect(b, same));
        // The hash is the same for every value. Otherwise "One" and "one" could land in different
        // buckets and the routine would never be asked to compare them.
        Assert.Equal(0, new LambdaComparer<string>(same).GetHashCode("anything"));
    }

    /// <summary>
    /// Has one field, one property and one method, so that each kind of member can be put to the
    /// helpers.
    /// </summary>
    [Serializable]
    private sealed class Tagged
    {
        public int Field = 5;

        public string Property => "p";

        public void Method()
        {
        }
    }

    private sealed class Derived : Exception;

    [Fact]
    public void Member_helpers_read_fields_and_properties_only()
    {
        var t = new Tagged();
        var type = typeof(Tagged);
        Assert.Equal(5, type.GetField("Field")!.GetValue(t));
        Assert.Equal("p", type.GetProperty("Property")!.GetValue(t));
        // A method has no value to read, so the result is null rather than an exception, as it is
        // for a null member.
        Assert.Null(type.GetMethod("Method").GetValue(t));
        Assert.Null(((System.Reflection.MemberInfo?)null).GetValue(t));
        Assert.Equal(typeof(int), type.GetField("Field").GetMemberType());
        Assert.Null(type.GetMethod("Method").GetMemberType());
        Assert.True(type.HasAttribute<SerializableAttribute>());
        Assert.False(typeof(Derived).HasAttribute<ObsoleteAttribute>());
        Assert.NotNull(type.GetAttribute<SerializableAttribute>());
        Assert.Null(type.GetAttribute<ObsoleteAttribute>());
    }
}
