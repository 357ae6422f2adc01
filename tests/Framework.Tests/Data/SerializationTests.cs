/*
 * Checks VSerialization against StandardSerializer, mostly by writing an object graph with one and
 * reading it with the other, and in places by comparing the bytes. Ours and ReadOurs wrap the two
 * directions in memory streams, and Chain builds the graph that AssertSameChain walks. Other tests
 * edit or hand-build streams to reach cases a normal write does not give, such as swapped member
 * names, records nested in place and odd boolean bytes. Classes must be registered before use,
 * which the static constructor does for all but the one that has to be refused.
 */
using Wordvale.Engine;
using Wordvale.Testing;

namespace Velnix.Tests.Data;

public sealed class SerializationTests
{
    /// <summary>
    /// Runs once, before the first test instance is made. Unregistered is left out because the
    /// refusal tests depend on its absence.
    /// </summary>
    static SerializationTests()
    {
        VSerialization.RegisterClass<Sample>();
        VSerialization.RegisterClass<Twin>();
        VSerialization.RegisterClass<Link>();
    }

    // Filled only by reading streams.
#pragma warning disable CS0649
    [Serializable]
    internal sealed class Link
    {
        /// <summary>
        /// Next comes before Depth, and Nested writes its values in that same order.
        /// </summary>
        public Link? Next;
        public int Depth;
    }
#pragma warning restore CS0649

    [Serializable]
    internal sealed class Twin
    {
        public int Left;
        public int Rite;
    }

    [Serializable]
    internal sealed class Sample
    {
        public int Id;
        public string? Name;
        public Color32 Tint;
        public Vector3 Where;
        public Quaternion Turn;
        public Color Shade;
        public Vector2 Size;
        public int[]? Numbers;
        public string?[]? Tags;
        public Sample? Next;
        public long Big;
        public double Ratio;
        public byte Small;

        /// <summary>
        /// Chain sets this to 9 and AssertSameChain expects 0 after reading, which shows that the
        /// field is not carried over.
        /// </summary>
        [NonSerialized]
        public int Scratch;
    }

    [Serializable]
    internal sealed class Unregistered
    {
        public int Id;
    }

    private static byte[] Ours(object graph)
    {
        using var stream = new MemoryStream();
        VSerialization.Serialize(stream, graph);
        return stream.ToArray();
    }

    private static object? ReadOurs(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return VSerialization.Deserialize(stream);
    }

    private static Sample Chain()
    {
        // Makes one string object, separate from the interned literal, and refers to it from both
        // Name and Tags[0], so a test can check that reading gives one object back for both. The
        // two nulls side by side in Tags cover a run of empty elements.
        var shared = new string("shared".AsSpan());
        var tail = new Sample { Id = 2, Name = shared, Tags = [shared, null, null, "x"], Tint = new Color32(1, 2, 3, 4) };
        return new Sample
        {
            Id = 1,
            Name = "첫째",
            Tint = new Color32(10, 20, 30, 40),
            Where = new Vector3(1.5f, -2, 3),
            Turn = new Quaternion(0, 0, 0.5f, 1),
            Shade = new Color(0.25f, 0.5f, 0.75f, 1),
            Size = new Vector2(4, 5),
            Numbers = [3, -1, int.MaxValue],
            Tags = [],
            Next = tail,
            Big = long.MinValue,
            Ratio = Math.PI,
            Small = 200,
            Scratch = 9,
        };
    }

    private static void AssertSameChain(Sample expected, Sample actual)
    {
        // Goes on while either chain has a link, so chains of unequal length fail on the null
        // checks. A cyclic graph would keep it running forever, which is why the cycle test
        // compares references instead.
        for (Sample? e = expected, a = actual; e != null || a != null; e = e.Next, a = a!.Next)
        {
            Assert.NotNull(e);
            Assert.NotNull(a);
            Assert.Equal(
                (e.Id, e.Name, e.Tint, e.Where, e.Turn, e.Shade, e.Size, e.Big, e.Ratio, e.Small),
                (a.Id, a.Name, a.Tint, a.Where, a.Turn, a.Shade, a.Size, a.Big, a.Ratio, a.Small));
            Assert.Equal(e.Numbers, a.Numbers);
            Assert.Equal(e.Tags, a.Tags);
            Assert.Equal(0, a.Scratch);
        }
    }

    [Fact]
    public void The_8_bit_colour_comes_back_through_the_shared_serializer()
    {
        var colour = new Color32(10, 20, 30, 40);
        // Three crossings: ours to ours, ours to standard, and standard to ours.
        Assert.Equal(colour, (Color32)ReadOurs(Ours(colour))!);
        Assert.Equal(colour, (Color32)StandardSerializer.Deserialize(Ours(colour)));
        Assert.Equal(colour, (Color32)ReadOurs(StandardSerializer.Serialize(colour))!);
    }

    [Fact]
    public void A_graph_of_every_member_kind_crosses_with_the_standard_serializer_both_ways()
    {
        var graph = Chain();

        // The standard writer declares the engine's library in the middle of the first record's values
        // and refers forward to the second record; ours must read that, and it must read ours.
        AssertSameChain(graph, (Sample)ReadOurs(StandardSerializer.Serialize(graph))!);
        AssertSameChain(graph, (Sample)StandardSerializer.Deserialize(Ours(graph)));
        // Equal bytes are a stricter demand than equal values: record order, numbering and
        // references must match too. Hex text makes a difference readable when it fails.
        Assert.Equal(Convert.ToHexString(StandardSerializer.Serialize(graph)), Convert.ToHexString(Ours(graph)));
    }

    [Fact]
    public void Shared_strings_stay_shared_and_cycles_between_objects_resolve()
    {
        var graph = Chain();
        // Closes a loop of two objects, so the reader meets a reference to the first object before
        // that object is complete.
        graph.Next!.Next = graph;

        var read = (Sample)ReadOurs(Ours(graph))!;

        Assert.Equal(Convert.ToHexString(StandardSerializer.Serialize(graph)), Convert.ToHexString(Ours(graph)));
        Assert.Same(read, read.Next!.Next);
        Assert.Same(read.Next.Name, read.Next.Tags![0]);
    }

    [Fact]
    public void Members_are_matched_by_name_whatever_their_order()
    {
        var bytes = Ours(new Twin { Left = 1, Rite = 2 });

        // The values stay where they are; only the recorded order of the names changes.
        var swapped = Replace(bytes, [.. Lps("Left"), .. Lps("Rite")], [.. Lps("Rite"), .. Lps("Left")]);

        var read = (Twin)ReadOurs(swapped)!;
        Assert.Equal((2, 1), (read.Left, read.Rite));
    }

    /// <summary>
    /// Length-prefixed text: "Left" becomes the byte 4 and its four letters. A single length byte
    /// holds only for ASCII names shorter than 128.
    /// </summary>
    private static byte[] Lps(string text) => [(byte)text.Length, .. System.Text.Encoding.UTF8.GetBytes(text)];

    private static byte[] Replace(byte[] bytes, byte[] find, byte[] with)
    {
        // Replaces the first match only, and fails if there is none, so a changed layout shows up
        // here and not as a confusing read error.
        var at = bytes.AsSpan().IndexOf(find);
        Assert.True(at >= 0);
        return [.. bytes[..at], .. with, .. bytes[(at + find.Length)..]];
    }

    [Theory]
    [InlineData("memory stream")]
    [InlineData("other seekable stream")]
    public void Objects_written_one_after_another_read_back_in_turn_each_leaving_the_position_after_itself(string kind)
    {
        var first = Ours(new Twin { Left = 1, Rite = 2 });
        var second = Ours("둘째");
        var buffer = new MemoryStream();
        buffer.Write([.. first, .. second]);
        buffer.Position = 0;
        using Stream stream = kind == "memory stream" ? buffer : new BufferedStream(buffer, 7);

        var one = (Twin)VSerialization.Deserialize(stream)!;
        // The reader may not leave the stream further on than the object's end, or the next
        // Deserialize would start in the middle of the second one.
        Assert.Equal(first.Length, stream.Position);
        var two = VSerialization.Deserialize(stream);

        Assert.Equal((1, 2), (one.Left, one.Rite));
        Assert.Equal("둘째", two);
        Assert.Equal(first.Length + second.Length, stream.Position);
    }

    // The documented limit is 32 open records; the 33rd record starts at byte 422. Raising the limit must fail here.
    [Theory]
    [InlineData(1, null)]
    [InlineData(32, null)]
    [InlineData(33, "byte 422: records are nested deeper than 32")]
    [InlineData(100_000, "byte 422: records are nested deeper than 32")]
    public void Records_may_nest_inside_each_other_up_to_the_documented_depth(int depth, string? refusal)
    {
        var bytes = Nested(depth);

        // At a depth of 100,000 the refusal must be an exception, since a stack overflow from
        // unchecked recursion would end the test process.
        var error = Record.Exception(() => ReadOurs(bytes));

        if (refusal == null)
        {
            Assert.Null(error);
            var link = (Link)ReadOurs(bytes)!;
            for (var level = 1; level < depth; level++, link = link.Next!)
            {
                Assert.Equal(level, link.Depth);
            }

            Assert.Equal((depth, null), (link.Depth, link.Next));
        }
        else
        {
            Assert.Contains(refusal, Assert.IsType<VSerializationException>(error).Message, StringComparison.Ordinal);
        }
    }

    // A chain of links, each written in place inside the one before (the standard writer would refer to them instead).
    private static byte[] Nested(int depth)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((byte)0);
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        w.Write((byte)12);
        w.Write(1_000_000);
        w.Write("Tests");
        for (var level = 1; level <= depth; level++)
        {
            // Only the first link spells out the class and its members. Later ones give their own
            // number and then 1, the number of the link whose description they reuse.
            if (level == 1)
            {
                w.Write((byte)5);
                w.Write(level);
                w.Write(typeof(Link).FullName!);
                w.Write(2);
                w.Write(nameof(Link.Next));
                w.Write(nameof(Link.Depth));
                w.Write((byte)4);
                w.Write((byte)0);
                w.Write(typeof(Link).FullName!);
                w.Write(1_000_000);
                w.Write((byte)8);
                w.Write(1_000_000);
            }
            else
            {
                w.Write((byte)1);
                w.Write(level);
                w.Write(1);
            }
        }

        w.Write((byte)10);
        // Each Depth follows its Next, and Next holds the whole inner link, so the numbers come
        // out innermost first: for three links, 3, 2, 1.
        for (var level = depth; level >= 1; level--)
        {
            w.Write(level);
        }

        w.Write((byte)11);
        return stream.ToArray();
    }

    [Fact]
    public void Any_nonzero_byte_of_a_boolean_array_reads_as_a_true_equal_to_true()
    {
        var bytes = Ours(new[] { true, false, true });
        // Pins the layout before it is edited: the three elements are followed by one closing
        // byte, so index ^4 is the first element.
        Assert.Equal([1, 0, 1, 11], bytes[^4..]);
        bytes[^4] = 2;

        // A bool holding the raw byte 2 can pass an if and still differ from true when compared,
        // so the reader has to turn it into 1.
        Assert.Equal([true, false, true], (bool[])ReadOurs(bytes)!);
    }

    [Fact]
    public void Writing_a_class_outside_the_allow_list_is_refused()
    {
        var e = Assert.Throws<VSerializationException>(() => Ours(new Unregistered()));
        Assert.Contains(typeof(Unregistered).FullName!, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stream_of_a_class_outside_the_allow_list_is_refused_without_loading_it()
    {
        // The bytes come from the standard writer because ours refuses this class already when
        // writing.
        var e = Assert.Throws<VSerializationException>(() => ReadOurs(StandardSerializer.Serialize(new Unregistered { Id = 1 })));
        Assert.Contains("is not allowed", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shared_serializer_is_built_once_and_new_ones_each_time()
    {
        Assert.Same(VSerialization.GetBinaryFormatter(), VSerialization.GetBinaryFormatter());
        Assert.NotSame(VSerialization.MakeBinaryFormatter(), VSerialization.MakeBinaryFormatter());
    }
}
