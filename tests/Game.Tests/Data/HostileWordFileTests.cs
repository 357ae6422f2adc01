/*
 * Feeds damaged binary object streams to the registry reader and checks that it answers with
 * VSerializationException and bounded memory use. Most tests start from s_valid, a well-formed
 * two-word file, and damage it by truncation, by a named patch from Damage, or by random edits
 * from Mutate; others build a stream by hand or serialize the wrong root. Load is the shared check
 * that turns the expected exception into its message. Building or reading a registry touches
 * static state, so VDataInfoManager is reset around each test.
 */
using System.Text;
using Wordvale.Engine;
using static Velnix.Wordvale.Tests.Data.WordFixtures;

namespace Velnix.Wordvale.Tests.Data;

/// <summary>Damaged and hostile word files: each must end in one clear error, never a crash, hang or huge allocation.</summary>
[Collection(GameStatics.Name)]
public sealed class HostileWordFileTests : IDisposable
{
    /// <summary>
    /// Built once for the class and never changed: the helpers return new arrays, so a test cannot
    /// spoil the bytes for the next one.
    /// </summary>
    private static readonly byte[] s_valid = MakeValid();

    public HostileWordFileTests()
    {
        VDataInfoManager.ResetForTests();
        EngineLog.SetSinks();
    }

    public void Dispose() => VDataInfoManager.ResetForTests();

    private static byte[] MakeValid()
    {
        var bytes = Ours(Registry(Word(1, 3, "apple", "사과"), Word(2, 4, "bear", "곰")));
        // Building the registry made it the current one, so it is dropped again once its bytes are
        // taken.
        VDataInfoManager.ResetForTests();
        return bytes;
    }

    /// <summary>
    /// Assert.Throws accepts the exact exception type only, so a stray IndexOutOfRangeException or
    /// OutOfMemoryException fails the test that called this.
    /// </summary>
    private static string Load(byte[] bytes)
    {
        var registry = new GmDataInfoManager();
        return Assert.Throws<VSerializationException>(() => registry.ReadAllBinaryDataInfos(bytes)).Message;
    }

    /// <summary>
    /// Gives a text as the stream stores it, with its byte length in front: "apple" becomes 5 and
    /// then five letters. The single length byte holds for texts of up to 127 UTF-8 bytes; longer
    /// ones need a multi-byte prefix.
    /// </summary>
    private static byte[] Lps(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        return [(byte)utf8.Length, .. utf8];
    }

    private static byte[] Replace(byte[] bytes, byte[] find, byte[] with, int occurrence = 0)
    {
        var at = -1;
        for (var i = 0; i <= occurrence; i++)
        {
            // The search runs on a slice that starts one past the previous hit, so at + 1 is added
            // to turn its result back into an index of the whole array.
            at = bytes.AsSpan(at + 1).IndexOf(find) + at + 1;
            Assert.True(at >= 0 && bytes.AsSpan(at).StartsWith(find), "fixture pattern not found");
        }

        // The replacement may differ in length from the pattern; the tail is taken from behind the
        // old pattern.
        return [.. bytes[..at], .. with, .. bytes[(at + find.Length)..]];
    }

    /// <summary>
    /// Finds a pattern, counting occurrences from zero, and fails the test if there are too few.
    /// Without that check a change of the fixture's layout would make the patches hit unrelated
    /// bytes.
    /// </summary>
    private static int IndexOf(byte[] bytes, byte[] find, int occurrence = 0)
    {
        var at = -1;
        for (var i = 0; i <= occurrence; i++)
        {
            var next = bytes.AsSpan(at + 1).IndexOf(find);
            Assert.True(next >= 0, "fixture pattern not found");
            at += next + 1;
        }

        return at;
    }

    /// <summary>
    /// Four bytes in the machine's order, which must be little-endian to match the stream: 5
    /// becomes 5, 0, 0, 0.
    /// </summary>
    private static byte[] Int32(int value) => BitConverter.GetBytes(value);

    /// <summary>
    /// Overwrites bytes in place and keeps the total length, so the records behind the patch stay
    /// where they were.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, params byte[] with) => [.. bytes[..at], .. with, .. bytes[(at + with.Length)..]];

    [Fact]
    public void Every_truncation_is_reported_as_such()
    {
        // Stops one byte short of the full file, which is valid. Length 0, the empty input, is
        // included.
        for (var length = 0; length < s_valid.Length; length++)
        {
            var message = Load(s_valid[..length]);
            Assert.True(
                message.Contains("truncated", StringComparison.Ordinal) || message.Contains("too short", StringComparison.Ordinal) || message.Contains("left", StringComparison.Ordinal),
                $"cut at {length}: {message}");
        }
    }

    /// <summary>
    /// The first text of each pair selects a case in Damage, the second must occur in the error. A
    /// label that Damage does not list falls into its default branch, the version patch, so the two
    /// lists must be kept in step.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "record type outside the graph", "record type 21 is not expected" },
        { "system class without types", "record SystemClassWithMembers is not expected" },
        { "unknown record type", "record type 99 is not expected" },
        { "huge string length", "string of 2147483647 bytes, but only" },
        { "string length over 31 bits", "bad string length prefix" },
        { "invalid UTF-8", "not valid UTF-8" },
        { "huge pair count", "claims 2147483647 elements" },
        { "negative member count", "claims -1 members" },
        { "unknown class", "class 'Velnix.Wordvale.GmDataInfo_QuestTablf' is not allowed" },
        { "a system class of the runtime", "class 'System.IO.DirectoryInfo' is not allowed" },
        { "dangling reference", "reference to #999, which the stream does not hold" },
        { "duplicate id", "object id 11 appears twice" },
        { "array holding itself", "must be a System.Collections.Generic.Dictionary" },
        { "pair value is the registry", "must be a Velnix.Wordvale.GmDataInfo, not Velnix.Wordvale.GmDataInfoManager" },
        { "undeclared library", "library id 77 is used before it is declared" },
        { "version 2", "format version 2.0 is not 1.0" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Each_damage_is_one_clear_error_naming_it(string damage, string expected)
    {
        var message = Load(Damage(damage));
        Assert.Contains(expected, message, StringComparison.Ordinal);
        Assert.StartsWith("Binary object stream, byte ", message, StringComparison.Ordinal);
    }

    // Patches of the two-word file; its layout: root #1, library #2, _allDatas #3, the map #4,
    // its comparer #5 and pair array #6, then the words #8 and #10 with their strings.
    private static byte[] Damage(string damage)
    {
        var v = s_valid;
        var word = Lps("Velnix.Wordvale.GmDataInfo_QuestTable");

        // The first mention of the word class is the pairs' value type; the second opens the first word.
        var wordName = IndexOf(v, word, occurrence: 1);
        // Five bytes precede the class name: the record type and a four-byte object id. Patching
        // this offset changes the record type alone.
        var wordRecord = wordName - 5;
        // Points at the length byte of "apple"; its first letter is one further on.
        var apple = IndexOf(v, Lps("apple"));
        switch (damage)
        {
            case "record type outside the graph":
                return Patch(v, wordRecord, 21);
            case "system class without types":
                return Patch(v, wordRecord, 2);
            case "unknown record type":
                return Patch(v, wordRecord, 99);
            // Each prefix byte carries seven bits, low ones first: four times 0xFF gives 28 set
            // bits and 0x07 adds three more, which makes 2147483647. The patch also covers the
            // first four letters, which does not matter because the length is refused first.
            case "huge string length":
                return Patch(v, apple, 0xFF, 0xFF, 0xFF, 0xFF, 0x07);
            // The fifth byte now carries seven bits instead of three, which pushes the length past
            // 31 bits.
            case "string length over 31 bits":
                return Patch(v, apple, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F);
            // The length byte stays right, so only the decoding of the text can fail; 0xFF occurs
            // nowhere in valid UTF-8.
            case "invalid UTF-8":
                return Patch(v, apple + 1, 0xFF, 0xFE);
            // Offset 5 steps over the array's kind byte and its four-byte rank, and so lands on
            // the length, here 2.
            case "huge pair count":
                // Single array, rank 1, two items, of a system class: the pair array.
                return Patch(v, IndexOf(v, [0, 1, 0, 0, 0, 2, 0, 0, 0, 3]) + 5, Int32(int.MaxValue));
            // The member count directly follows the class name.
            case "negative member count":
                return Patch(v, wordName + word.Length, Int32(-1));
            // Changes only the last letter, so the name keeps its length and differs from an
            // allowed one by a single character.
            case "unknown class":
                return Patch(v, wordName + word.Length - 1, (byte)'f');
            // The new name is shorter, 23 bytes against 33, so it is spliced in with its own
            // length byte instead of being patched over the old one.
            case "a system class of the runtime":
                var root = IndexOf(v, Lps("Velnix.Wordvale.GmDataInfoManager"));
                var rootName = Lps("Velnix.Wordvale.GmDataInfoManager").Length;
                return [.. v[..root], .. Lps("System.IO.DirectoryInfo"), .. v[(root + rootName)..]];
            // Byte 9 opens a reference record and the target's id follows. This one pointed at the
            // comparer, #5.
            case "dangling reference":
                return Replace(v, [9, .. Int32(5)], [9, .. Int32(999)]);
            // The four bytes before a string's length are its object id; 11 is already taken by an
            // earlier object.
            case "duplicate id":
                return Patch(v, IndexOf(v, Lps("bear")) - 4, Int32(11));
            // The reference to the map, #4, is turned back to the array that contains it, #3.
            case "array holding itself":
                return Replace(v, [9, .. Int32(4)], [9, .. Int32(3)]);
            // The first pair's value, word #8, is swapped for the root, which exists but has the
            // wrong type.
            case "pair value is the registry":
                return Replace(v, [9, .. Int32(8)], [9, .. Int32(1)]);
            case "undeclared library":
                // Count, the five member names, five binary types and three primitive codes; then the library id.
                var at = wordName + word.Length + 4;
                for (var i = 0; i < 5; i++)
                {
                    // Steps over one member name: its length byte and as many bytes as that says.
                    at += 1 + v[at];
                }

                return Patch(v, at + 5 + 3, Int32(77));
            // Serves "version 2": one type byte and two four-byte ids come first, so the major
            // version starts at byte 9.
            default:
                return Patch(v, 9, Int32(2));
        }
    }

    [Fact]
    public void Many_arrays_of_nulls_cannot_claim_more_memory_than_the_stream_could_fill()
    {
        // Each array of maps claims as many items as bytes are left and fills them with one run of nulls:
        // a few bytes apiece that would otherwise cost megabytes each.
        var dictionary = Encoding.UTF8.GetBytes(typeof(Dictionary<int, GmDataInfo>).FullName!.Split("[[")[0] + "[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089],[Velnix.Wordvale.GmDataInfo, Wordvale.Game]]");
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // Stream header: record type 0, root id 1, header id -1, version 1.0. The arrays take ids
        // from 2 up, so the root is never supplied; the memory limit has to stop the read before
        // that matters.
        w.Write((byte)0);
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        const int arrays = 4000;
        // 120,000 items in each of 4,000 arrays claim 480 million references in total, far more
        // than the stream has bytes.
        var length = arrays * 30;
        for (var id = 2; id < arrays + 2; id++)
        {
            w.Write((byte)7);
            w.Write(id);
            w.Write((byte)0);
            w.Write(1);
            w.Write(length);
            w.Write((byte)3);
            // The class name is longer than 127 bytes, so its length needs the multi-byte form
            // that Lps does not produce.
            w.Write7BitEncodedInt(dictionary.Length);
            w.Write(dictionary);
            w.Write((byte)14);
            w.Write(length);
        }

        w.Write((byte)11);
        // Taken before ToArray, so the copy of the stream counts towards the 64 MiB allowed below.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var message = Load(stream.ToArray());

        Assert.Contains("more than a stream of", message, StringComparison.Ordinal);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 64L << 20, $"{allocated} bytes: {message}");
    }

    [Theory]
    [InlineData("word")]
    [InlineData("string")]
    [InlineData("map")]
    public void A_root_that_is_not_a_registry_is_refused(string root)
    {
        object graph = root switch
        {
            "word" => Word(1, 3, "apple", "사과"),
            "string" => "apple",
            _ => new Dictionary<int, GmDataInfo> { [1] = Word(1, 3, "apple", "사과") },
        };

        var message = Load(Ours(graph));

        Assert.Contains("not a Velnix.VDataInfoManager", message, StringComparison.Ordinal);
    }

    [Fact]
    public void Random_mutations_of_a_valid_file_end_in_a_clear_error_or_a_sound_registry()
    {
        // The fixed seed makes each run repeat the same edits, so a run number from a failure
        // message can be reproduced.
        var random = new Random(20261223);
        var outcomes = new Dictionary<string, int>();
        for (var run = 0; run < 3000; run++)
        {
            var bytes = Mutate(s_valid, random);
            var before = GC.GetAllocatedBytesForCurrentThread();
            string outcome;
            try
            {
                new GmDataInfoManager().ReadAllBinaryDataInfos(bytes);
                outcome = "read";
            }
            catch (VSerializationException)
            {
                outcome = "refused";
            }
            catch (Exception e)
            {
                // The bytes are printed in hex so that a failing input can be kept as a test of
                // its own.
                Assert.Fail($"run {run}: {e.GetType().Name}: {e.Message}\n{Convert.ToHexString(bytes)}");
                // Assert.Fail already throws; this line tells the compiler that outcome is always
                // set after the try.
                throw;
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 1 << 20, $"run {run} allocated {allocated} bytes for a {bytes.Length}-byte stream");
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }

        // Guards the test itself: if the edits stopped doing harm, the loop would pass without
        // trying the error paths. On failure the message shows both tallies.
        Assert.True(outcomes.GetValueOrDefault("refused") > 1000, string.Join(", ", outcomes));
    }

    /// <summary>
    /// Applies one to three random edits to a copy: flip a bit, set, insert or remove a byte, write
    /// an integer, or cut the tail. Later edits act on the result of earlier ones.
    /// </summary>
    private static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = valid.ToList();
        for (var edits = random.Next(1, 4); edits > 0; edits--)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                case 3:
                    bytes.RemoveAt(at);
                    break;
                case 4:
                    // Interesting integers where counts, ids and lengths live.
                    var value = new[] { 0, -1, 1, 2, 255, 0x7FFFFFFF, int.MinValue, 0x10000 }[random.Next(8)];
                    // Writes the value low byte first, as the stream does, and stops at the end of
                    // the list when fewer than four bytes are left.
                    for (var i = 0; i < 4 && at + i < bytes.Count; i++)
                    {
                        bytes[at + i] = (byte)(value >> (8 * i));
                    }

                    break;
                // Ends the cut stream with 11, the end record, so that it looks finished although
                // objects may be missing.
                default:
                    bytes.RemoveRange(at, bytes.Count - at);
                    bytes.Add(11);
                    break;
            }
        }

        return [.. bytes];
    }
}
