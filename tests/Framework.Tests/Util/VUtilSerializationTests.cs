/*
 * Exercises VUtil's binary, JSON and waiting helpers on real buffers and files. xUnit builds a new
 * instance per test, so each test works in a temporary folder of its own, which Dispose deletes
 * with its contents. The nested Settings type serves two opposite ends: the binary writer must
 * refuse it, while the JSON test needs its mix of public, private and unserialized members.
 */
using Wordvale.Engine;

namespace Velnix.Tests.Util;

public sealed class VUtilSerializationTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vutil-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    [Serializable]
    internal sealed class Settings
    {
        public int Level;
        public string? Name;
        public List<int> Scores = [];
        public Vector3 Where;

        [NonSerialized]
        public int Scratch;

        private int _hidden = 5;

        public int Property { get; set; } = 8;

        public int Hidden => _hidden;
    }

    [Fact]
    public void The_serializable_buffers_are_the_whole_1_MiB_buffer_written_bytes_first()
    {
        var stream = VUtil.MakeSerializableStream(s => s.Write([1, 2, 3]));
        var writer = VUtil.MakeSerializableWriter(w => w.Write(0x04030201));

        Assert.Equal(1048576, stream.Length);
        // The fourth byte must still be 0 although the later writer call stored a 4 at that
        // position of its own result, so one call may not overwrite what an earlier one returned.
        Assert.Equal([1, 2, 3, 0], stream[..4]);
        Assert.Equal(1048576, writer.Length);
        // BinaryWriter stores the low byte first, so 0x04030201 comes out as 1, 2, 3, 4.
        Assert.Equal([1, 2, 3, 4, 0], writer[..5]);
        Assert.All(stream[3..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void The_deserializable_wrappers_read_the_buffer_from_its_start()
    {
        var fromStream = 0;
        var fromReader = 0;
        VUtil.MakeDeserializableStream([7, 8], s => fromStream = s.ReadByte());
        VUtil.MakeDeserializableReader([1, 2, 3, 4], r => fromReader = r.ReadInt32());

        Assert.Equal((7, 0x04030201), (fromStream, fromReader));
    }

    [Fact]
    public void Binary_files_round_trip_and_a_missing_file_gives_the_default()
    {
        var path = PathOf("colour.bin");
        Assert.True(VUtil.SerializeBinary(path, new Color32(10, 20, 30, 40)));

        Assert.Equal(new Color32(10, 20, 30, 40), VUtil.DeserializeBinary<Color32>(path));
        Assert.Equal(new Color32(10, 20, 30, 40), VUtil.DeserializeBinary<Color32>(File.ReadAllBytes(path)));
        Assert.Null(VUtil.DeserializeBinary<string>(PathOf("missing.bin")));
        // Here the file exists but holds a Color32, so asking for a string is a type error, unlike
        // the missing file above, which gives null.
        Assert.Throws<InvalidCastException>(() => VUtil.DeserializeBinary<string>(path));
    }

    [Fact]
    public void A_failing_write_is_passed_on_and_leaves_the_file_as_it_was()
    {
        var path = PathOf("bad.bin");
        VUtil.SerializeBinary(path, new Color32(1, 2, 3, 4));
        var before = File.ReadAllBytes(path);

        // The path already holds a good Color32, so a writer that emptied the file before it
        // failed would be caught by the comparison below.
        Assert.Throws<VSerializationException>(() => VUtil.SerializeBinary(path, new Settings()));

        Assert.Equal(before, File.ReadAllBytes(path));
        File.Delete(path);
    }

    [Fact]
    public void Whole_registry_files_go_through_the_file_layer()
    {
        var path = PathOf("registry.bin");
        VUtil.WriteAllBinaryDataInfos(path, new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), VUtil.ReadAllBinaryDataInfos(path));
        // Unlike DeserializeBinary, this read reports a missing file instead of giving a default.
        Assert.Throws<FileNotFoundException>(() => VUtil.ReadAllBinaryDataInfos(PathOf("none.bin")));
    }

    [Fact]
    public void Json_holds_the_public_serializable_fields_only_and_reads_back()
    {
        var settings = new Settings { Level = 3, Name = "곰", Scores = [1, 2], Where = new Vector3(1, 2, 3), Scratch = 9, Property = 1 };

        var json = VUtil.ToJson(settings);
        var read = VUtil.FromJson<Settings>(json)!;
        var untyped = (Settings)VUtil.FromJson(json, typeof(Settings))!;

        Assert.DoesNotContain("Scratch", json, StringComparison.Ordinal);
        Assert.DoesNotContain("Property", json, StringComparison.Ordinal);
        Assert.DoesNotContain("_hidden", json, StringComparison.Ordinal);
        Assert.DoesNotContain(" ", json, StringComparison.Ordinal);
        // Scratch went in as 9 and Property as 1, but neither is in the JSON, so the new object
        // shows 0 and the initializer's 8.
        Assert.Equal((3, "곰", new Vector3(1, 2, 3), 0, 8), (read.Level, read.Name, read.Where, read.Scratch, read.Property));
        Assert.Equal([1, 2], read.Scores);
        Assert.Equal(3, untyped.Level);
    }

    [Fact]
    public void WaitSync_returns_once_the_operation_is_done_or_the_predicate_holds()
    {
        VUtil.WaitSync(Task.CompletedTask);
        var never = new TaskCompletionSource();
        var asked = 0;
        // The task never completes, so only the predicate can end the wait. It holds on its first
        // call, and the count of 1 proves it was not asked again.
        VUtil.WaitSync(never.Task, () => ++asked > 0);
        Assert.Equal(1, asked);
    }
}
