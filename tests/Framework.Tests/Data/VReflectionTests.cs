/*
 * Tests VReflection against small nested fixture classes: serializing fields and properties to
 * binary, sorting members by name, finding and caching methods, and getting or setting values by
 * name. Serialization tests pass a delegate to Bytes, which returns what was written, so
 * expectations are literal little-endian byte arrays. Reading tests wrap such arrays in a
 * BinaryReader and also check the stream position, because the data holds no member names and a
 * miscount would shift every later value. The fixtures' member names therefore fix the expected
 * bytes: renaming a field or property can reorder them.
 */
using System.Reflection;
using System.Text;

namespace Velnix.Tests.Data;

// The method cache is process-wide and unlocked, so these run with the other users of it.
[Collection(FrameworkStatics.Name)]
public sealed class VReflectionTests
{
#pragma warning disable CS0169, CS0414, CS0649 // Fixture fields exist to be reached by reflection.
    /// <summary>
    /// Declares b before A, so that name order (1, then 2) and declaration order (2, then 1) give
    /// different bytes.
    /// </summary>
    private sealed class TwoInts
    {
        public int b = 2;
        public int A = 1;
    }

    /// <summary>
    /// The accented letter takes two bytes in UTF-8, which shows that the length prefix counts
    /// bytes (3) and not characters (2).
    /// </summary>
    private sealed class Text
    {
        public string s = "hé";
    }

    /// <summary>
    /// In name order the list comes last (after, before, items), although it is declared between
    /// the two numbers. Both numbers have been handled by the time the unlisted type is reached.
    /// </summary>
    private sealed class WithList
    {
        public int after = 7;
        public List<int> items = [1];
        public int before = 5;
    }

    /// <summary>
    /// Has one public field for each type in the reader table, so a type added there needs a field
    /// here to be covered by the round trip.
    /// </summary>
    private sealed class Everything
    {
        public bool a1;
        public byte a2;
        public sbyte a3;
        public short a4;
        public ushort a5;
        public int a6;
        public uint a7;
        public long a8;
        public ulong a9;
        public float b1;
        public double b2;
        public decimal b3;
        public char b4;
        public string b5 = "";
    }

    /// <summary>
    /// Holds one private and one protected field plus a private method, to show which inherited
    /// members a lookup through Derived can reach.
    /// </summary>
    private class Base
    {
        private int _hidden;
        protected int Shared;

        private string Secret(int x) => "secret " + x;
    }

    private sealed class Derived : Base
    {
        private int _own = 3;

        public int Sum(int a, int b) => a + b + _own;

        public void Fail() => throw new InvalidOperationException("from the method");

        private string Whisper(string text) => text.ToLowerInvariant();
    }

    /// <summary>
    /// Gives each accessor shape one property: public pair, getter only, setter only, private
    /// setter and indexer.
    /// </summary>
    private sealed class Props
    {
        private int _writeOnly;

        public int Plain { get; set; }

        public int ReadOnly => 9;

        public int WriteOnly
        {
            set => _writeOnly = value;
        }

        /// <summary>
        /// Exposes what WriteOnly stored, as that property has no getter to check it with.
        /// </summary>
        public int Seen => _writeOnly;

        public int PrivateSet { get; private set; }

        public int this[int i] => i;
    }
#pragma warning restore CS0169, CS0414, CS0649

    /// <summary>
    /// The inner using closes the writer, and so flushes it, before the bytes are taken. ToArray
    /// still works on a MemoryStream that the writer has closed.
    /// </summary>
    private static byte[] Bytes(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream))
        {
            write(writer);
        }
        return stream.ToArray();
    }

    [Fact]
    public void Fields_are_written_in_name_order_as_the_standard_writer_encodes_them()
    {
        Assert.Equal([1, 0, 0, 0, 2, 0, 0, 0], Bytes(w => VReflection.WriteAllFields(w, new TwoInts())));
        // Length prefix 3, then 'h' (0x68) and the two UTF-8 bytes of 'é'.
        Assert.Equal([0x03, 0x68, 0xC3, 0xA9], Bytes(w => VReflection.WriteAllFields(w, new Text())));
        // A null object writes nothing and does not throw, whereas reading into a null object
        // throws.
        Assert.Empty(Bytes(w => VReflection.WriteAllFields(w, null)));
    }

    [Fact]
    public void Every_readable_type_round_trips()
    {
        // Each value differs from the default of its field, so a field that reading skipped would
        // show up in the comparison.
        var source = new Everything
        {
            a1 = true, a2 = 200, a3 = -5, a4 = -300, a5 = 60000, a6 = -70000, a7 = 4000000000, a8 = long.MinValue,
            a9 = ulong.MaxValue, b1 = 1.5f, b2 = -2.25, b3 = -12.345m, b4 = '가', b5 = "단어 word",
        };
        var bytes = Bytes(w => VReflection.WriteAllFields(w, source));
        var copy = new Everything();
        using var reader = new BinaryReader(new MemoryStream(bytes));
        VReflection.ReadAllFields(reader, copy);

        // Ending exactly at the end of the stream shows that reader and writer agree on the size
        // of every value.
        Assert.Equal(reader.BaseStream.Length, reader.BaseStream.Position);
        foreach (var field in typeof(Everything).GetFields())
        {
            Assert.Equal(field.GetValue(source), field.GetValue(copy));
        }
    }

    [Fact]
    public void Unlisted_types_are_skipped_on_read_and_refused_on_write()
    {
        var target = new WithList();
        var list = target.items;
        using (var reader = new BinaryReader(new MemoryStream([9, 0, 0, 0, 8, 0, 0, 0])))
        {
            VReflection.ReadAllFields(reader, target);
        }
        // The eight bytes hold just two numbers: 9 goes to after and 8 to before. Nothing is
        // consumed for the list, which keeps its instance.
        Assert.Equal((9, 8), (target.after, target.before));
        Assert.Same(list, target.items);

        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        var error = Assert.Throws<InvalidOperationException>(() => VReflection.WriteAllFields(writer, new WithList()));
        Assert.Equal("Failed to find write method for type " + typeof(List<int>).FullName, error.Message);
        writer.Flush();
        // The two numbers (4 + 4 bytes) were written before the list was refused, so a failed
        // write leaves partial output in the stream.
        Assert.Equal(8, stream.Length);

        Assert.Throws<ArgumentNullException>(() => VReflection.ReadAllFields(new BinaryReader(new MemoryStream()), null!));
        // The exception for the null string arrives as itself, not wrapped by reflection:
        // Assert.Throws accepts only the exact type.
        Assert.Throws<ArgumentNullException>(() => VReflection.WriteAllFields(writer, new Text { s = null! }));
    }

    [Fact]
    public void The_tables_hold_the_readers_and_writers_of_the_form()
    {
        Type[] readable =
        [
            typeof(bool), typeof(byte), typeof(sbyte), typeof(char), typeof(short), typeof(ushort), typeof(int),
            typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(string),
        ];
        // Compared as sets, since the order of the table's keys is of no importance.
        Assert.Equal(readable.ToHashSet(), VReflection.ReadMethods.Keys.ToHashSet());
        Assert.Equal(nameof(BinaryReader.ReadInt32), VReflection.ReadMethods[typeof(int)].Name);
        // The writer table may hold more than the reader table: byte[] and char[] can be written
        // but not read back, as their raw output carries no length.
        Assert.Superset(readable.ToHashSet(), VReflection.WriteMethods.Keys.ToHashSet());
        Assert.True(VReflection.HasWriteMethod(typeof(byte[])) && VReflection.HasWriteMethod(typeof(char[])));
        Assert.False(VReflection.HasReadMethod(typeof(byte[])));
        Assert.False(VReflection.HasWriteMethod(typeof(List<int>)));

        using var reader = new BinaryReader(new MemoryStream([1, 2, 3]));
        // An unlisted type gives null and consumes nothing, so the next read still gets the first
        // byte, 1.
        Assert.Null(VReflection.Read(reader, typeof(DateTime)));
        Assert.Equal(0, reader.BaseStream.Position);
        Assert.Equal((byte)1, VReflection.Read(reader, typeof(byte)));

        // The arrays go out without a length prefix, as 1, 2 and then 'h' (0x68). The refused
        // DateTime returns false and adds no bytes.
        Assert.Equal([1, 2, 0x68], Bytes(w =>
        {
            Assert.True(VReflection.Write(w, typeof(byte[]), new byte[] { 1, 2 }));
            Assert.True(VReflection.Write(w, typeof(char[]), "h".ToCharArray()));
            Assert.False(VReflection.Write(w, typeof(DateTime), DateTime.UnixEpoch));
        }));
    }

    [Fact]
    public void Properties_are_read_through_public_setters_and_written_from_public_getters()
    {
        var source = new Props { Plain = 4, WriteOnly = 1 };
        // Name order: Plain, PrivateSet, ReadOnly, Seen; WriteOnly has no getter and the indexer is no value.
        var bytes = Bytes(w => VReflection.WriteAllProperties(w, source));
        Assert.Equal([4, 0, 0, 0, 0, 0, 0, 0, 9, 0, 0, 0, 1, 0, 0, 0], bytes);

        // Reading consumes a value for every readable property and stores it where a public setter exists.
        var target = new Props();
        // Writing emits nothing for WriteOnly, but reading expects a value for it, last in name
        // order. The appended 6 supplies it; the 0, 9 and 1 before it are consumed and dropped.
        using var reader = new BinaryReader(new MemoryStream([.. bytes, 6, 0, 0, 0]));
        VReflection.ReadAllProperties(reader, target);
        Assert.Equal((4, 0, 6), (target.Plain, target.PrivateSet, target.Seen));
        Assert.Equal(reader.BaseStream.Length, reader.BaseStream.Position);
    }

    [Fact]
    public void Members_sort_by_invariant_linguistic_name_order()
    {
        var names = new[] { "zeta", "Banana", "apple", "Cherry", "b", "A", "_x", "mango", "Apple", "delta", "epsilon", "x2", "x10", "Yak" };
        var members = names.Select(n => (MemberInfo)new FakeMember(n)).ToList();
        VReflection.SortMembersList(members);
        var expected = names.Order(StringComparer.InvariantCulture).ToArray();
        Assert.Equal(expected, members.Select(m => m.Name));
        // Ordinal order would put "Banana" before "apple", since capitals have lower codes. This
        // check also fails if the runtime compares invariant culture ordinally, in which case the
        // two lists above could agree and hide it.
        Assert.True(Array.IndexOf(expected, "apple") < Array.IndexOf(expected, "Banana"));
    }

    [Fact]
    public void Methods_are_found_by_name_at_any_access_and_only_found_ones_are_cached()
    {
        var obj = new Derived();
        // 2 + 3 plus the private field's 3.
        Assert.Equal(8, VReflection.InvokeMethod(obj, "Sum", 2, 3));
        Assert.Equal("hi", VReflection.InvokeMethod(obj, "Whisper", "HI"));
        Assert.True(VReflection.IsCached(typeof(Derived), "Sum"));

        // Inherited private methods are not the class's own.
        Assert.Null(VReflection.InvokeMethod(obj, "Secret", 1));
        Assert.False(VReflection.HasMethod(obj, "Missing"));
        Assert.False(VReflection.IsCached(typeof(Derived), "Missing"));

        // The method's own exception reaches the caller, not a TargetInvocationException around
        // it.
        Assert.Throws<InvalidOperationException>(() => VReflection.InvokeMethod(obj, "Fail"));
        Assert.Equal([typeof(int), typeof(int)], VReflection.GetMethodParameterTypes(typeof(Derived), "Sum"));
        Assert.Null(VReflection.GetMethodParameterTypes(typeof(Derived), "Missing"));

        var sum = VReflection.FindMethod(typeof(Derived), "Sum");
        Assert.Equal("b", VReflection.GetParamName(sum, 1));
        // Sum has parameters 0 and 1 only. An index past the end and a null method both give an
        // empty name instead of throwing.
        Assert.Equal("", VReflection.GetParamName(sum, 2));
        Assert.Equal("", VReflection.GetParamName(null, 0));

        // Bytes is private, so static methods too are found at any access, while an instance
        // method such as Sum does not count.
        Assert.True(VReflection.HasStaticMethod(typeof(VReflectionTests), nameof(Bytes)));
        Assert.False(VReflection.HasStaticMethod(typeof(Derived), "Sum"));
    }

    [Fact]
    public void Member_values_by_name()
    {
        var obj = new Derived();
        Assert.Equal(3, VReflection.GetFieldValue(obj, "_own", -1));
        // A private field of the base class is not found through Derived, so the fallback comes
        // back, as it does for a null object.
        Assert.Equal(-1, VReflection.GetFieldValue(obj, "_hidden", -1));
        Assert.Equal(-1, VReflection.GetFieldValue<int>(null, "_own", -1));
        // The fallback stands in for a missing field, not for a null value: the field exists, so
        // its null is returned.
        Assert.Null(VReflection.GetFieldValue<string?>(new Text { s = null! }, "s", "default"));
        // The type of the fallback decides the result type. A field that exists with another type
        // throws and does not fall back.
        Assert.Throws<InvalidCastException>(() => VReflection.GetFieldValue(obj, "_own", "text"));

        VReflection.SetFieldValue(obj, "Shared", 5);
        // Setting an unknown name is ignored without an error.
        VReflection.SetFieldValue(obj, "Nothing", 5);
        Assert.Equal(5, VReflection.GetFieldValue2(obj, "Shared", null));

        var props = new Props();
        VReflection.SetPropertyValue(props, "Plain", 12);
        Assert.Equal(12, VReflection.GetPropertyValue(props, "Plain", 0));
        Assert.Equal("none", VReflection.GetPropertyValue2(props, "Missing", "none"));

        var fieldNames = VReflection.FindAllFields(obj).Select(f => f.Name).ToHashSet();
        Assert.Contains("_own", fieldNames);
        Assert.Contains("Shared", fieldNames);
        Assert.DoesNotContain("_hidden", fieldNames);
        Assert.All(VReflection.FindAllMembers(obj, fields: false, properties: false, methods: true), m => Assert.Equal(MemberTypes.Method, m.MemberType));
    }

    /// <summary>
    /// Lets the sorting test use arbitrary names without declaring real members for them. Only Name
    /// carries data; the other overrides are there because MemberInfo declares them abstract.
    /// </summary>
    private sealed class FakeMember(string name) : MemberInfo
    {
        public override string Name => name;

        public override MemberTypes MemberType => MemberTypes.Custom;

        public override Type? DeclaringType => null;

        public override Type? ReflectedType => null;

        public override object[] GetCustomAttributes(bool inherit) => [];

        public override object[] GetCustomAttributes(Type attributeType, bool inherit) => [];

        public override bool IsDefined(Type attributeType, bool inherit) => false;
    }
}
