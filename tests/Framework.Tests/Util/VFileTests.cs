using System.Text;
using Wordvale.Engine;

namespace Velnix.Tests.Util;

[Collection(FrameworkStatics.Name)]
public sealed class VFileTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Each test has its own folder. Handles have to be closed before Dispose deletes it, since an
    /// open file can block the deletion.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vfile-").FullName;

    public VFileTests() => VEngineContextUtil.Install(_host.Engine);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_folder, name);

    // Sets the handle's readers and writers directly, as no opening operation combines them.
    private sealed class Mixed : VFile
    {
        public Mixed(string path)
            : base(path)
        {
            // The reader and the writer sit on different streams, so the test can tell which of
            // them Stream returns.
            _text_reader = new StreamReader(new MemoryStream([1]));
            _binary_writer = new BinaryWriter(File.Create(path));
        }
    }

    [Fact]
    public void OpenBinary_gives_none_for_a_missing_file_and_empties_an_existing_one_for_writing()
    {
        var path = PathOf("data.bin");
        Assert.Null(VFile.OpenBinary(path, read: true));

        File.WriteAllBytes(path, [1, 2, 3]);
        using (var file = VFile.OpenBinary(path, read: false)!)
        {
            // The length is 0 before anything has been written: opening for writing already
            // empties the file.
            Assert.Equal(0, new FileInfo(path).Length);
            file.BinaryWriter!.Write(7);
        }

        using var reader = VFile.OpenBinary(path, read: true)!;
        Assert.Equal(7, reader.BinaryReader!.ReadInt32());

        // Opened without sharing: nobody else may touch the file meanwhile.
        Assert.Throws<IOException>(() => File.OpenRead(path));
    }

    [Fact]
    public void Stream_is_the_binary_writers_before_the_text_readers_and_disposal_closes_once()
    {
        var file = new Mixed(PathOf("mixed.bin"));
        Assert.Same(file.BinaryWriter!.BaseStream, file.Stream);

        file.Dispose();
        file.Dispose();
        file.Close();

        // A closed handle answers with null instead of throwing ObjectDisposedException.
        Assert.Null(file.Stream);
        Assert.Null(file.ReadLine());
        // Opening with no sharing succeeds only if the handle has really been released.
        using var again = File.Open(PathOf("mixed.bin"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    [Fact]
    public void Text_is_written_without_a_byte_order_mark_and_read_honouring_one()
    {
        var path = PathOf("text.txt");
        VFile.WriteAllText(path, "사과 apple");
        Assert.Equal(Encoding.UTF8.GetBytes("사과 apple"), File.ReadAllBytes(path));

        // EF BB BF is the UTF-8 byte order mark. It must not turn up as an extra character in
        // front of the text.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("곰")]);
        Assert.Equal("곰", VFile.ReadAllText(path));
        Assert.Equal("곰", VUtil.ReadAllText(path));
    }

    [Fact]
    public void OpenText_works_under_the_persistent_folder_line_by_line()
    {
        using (var writer = VFile.OpenText("notes/lines.txt", read: false))
        {
            Assert.Equal(_host.Application.PersistentDataPath + "/notes/lines.txt", writer.FullName);
            writer.WriteLine("one");
            writer.WriteLine("둘");
        }

        using var reader = VFile.OpenText("notes/lines.txt", read: true);
        Assert.Equal("one", reader.ReadLine());
        Assert.Equal("둘", reader.ReadLine());
        Assert.Null(reader.ReadLine());

        using var missing = VFile.OpenText("notes/none.txt", read: true);
        Assert.Null(missing.ReadLine());
        Assert.Equal("", _host.Run(async () => await missing.ReadLineAsync()));
    }

    [Fact]
    public async Task Reading_a_missing_file_asynchronously_gives_none_at_once_without_the_main_thread()
    {
        // Called off the main thread, with no frame stepped: anything but an immediate answer would wait forever.
        var text = VFile.ReadAllTextAsync(PathOf("missing.txt"), main_thread: true);
        var bytes = VFile.ReadAllBytesAsync(PathOf("missing.bin"));

        // Tested before the awaits, so a task that is still waiting fails the test and does not
        // hang it.
        Assert.True(text.IsCompleted && bytes.IsCompleted);
        Assert.Null(await text);
        Assert.Null(await bytes);
    }

    [Fact]
    public void Each_whole_file_operation_awaited_on_a_worker_resumes_on_the_main_thread_in_a_later_frame()
    {
        var path = PathOf("async.bin");
        var resumed = new List<(string Operation, bool OnMainThread, bool LaterFrame)>();
        byte[]? read = null;
        string? text = null;

        // Each awaits on a pool thread with no context of its own, so nothing but the operation brings it back;
        // the note is taken right after the operation's await, before any other await could move it.
        void FromWorker(string operation, Func<Action, Task> body)
        {
            var started = _host.Engine.Time.FrameCount;
            Pump(Task.Run(() => body(() => resumed.Add((operation, _host.Engine.IsMainThread, _host.Engine.Time.FrameCount > started)))));
        }

        FromWorker("WriteAllBytesAsync", async note =>
        {
            await VFile.WriteAllBytesAsync(path, [4, 5, 6]);
            note();
        });
        FromWorker("ReadAllBytesAsync", async note =>
        {
            read = await VFile.ReadAllBytesAsync(path);
            note();
        });
        FromWorker("WriteAllTextAsync", async note =>
        {
            await VFile.WriteAllTextAsync(path, "끝");
            note();
        });
        FromWorker("ReadAllTextAsync", async note =>
        {
            text = await VFile.ReadAllTextAsync(path);
            note();
        });

        Assert.Equal(
            [("WriteAllBytesAsync", true, true), ("ReadAllBytesAsync", true, true), ("WriteAllTextAsync", true, true), ("ReadAllTextAsync", true, true)],
            resumed);
        Assert.Equal([4, 5, 6], read);
        Assert.Equal("끝", text);
    }

    [Fact]
    public void A_failure_on_the_worker_reaches_the_awaiting_code()
    {
        var path = PathOf("no-such-folder/x.txt");
        Assert.ThrowsAny<IOException>(() => RunWithWorkers(async () => await VFile.WriteAllTextAsync(path, "x")));
    }

    private void RunWithWorkers(Func<Task> start)
    {
        // Started inside a frame, so its awaits capture the engine's context rather than the test runner's.
        Task? task = null;
        _host.Engine.RunOnMainThread(() => task = start());
        _host.Step();
        Pump(task!);
    }

    // Real file work finishes on a pool thread in its own time: frames are stepped whenever it has
    // posted its continuation, so no frame count can run out before the disk answers.
    private void Pump(Task task)
    {
        var context = _host.Engine.MainThread;
        while (!task.IsCompleted)
        {
            Assert.True(SpinWait.SpinUntil(() => context.PendingCount > 0 || task.IsCompleted, TimeSpan.FromSeconds(30)), "the file work never came back");
            _host.Step();
        }

        task.GetAwaiter().GetResult();
    }

    [Fact]
    public void Binary_data_goes_through_a_new_serializer_and_a_memory_stream()
    {
        var path = PathOf("colour.bin");
        VBinaryFormatter? writing = null;
        // The formatter is kept so it can be compared with the shared one below; the file must be
        // written with a separate instance.
        VFile.WriteAllBinaryDatas(path, (formatter, stream) =>
        {
            writing = formatter;
            formatter.Serialize(stream, new Color32(10, 20, 30, 40));
        });

        object? read = null;
        Assert.True(VFile.ReadAllBinaryDatas(path, (formatter, stream) => read = formatter.Deserialize(stream)));

        Assert.Equal(new Color32(10, 20, 30, 40), read);
        Assert.NotSame(VSerialization.GetBinaryFormatter(), writing);
        // Unlike the asynchronous readers, which give null for a missing file, this one throws.
        Assert.Throws<FileNotFoundException>(() => VFile.ReadAllBinaryDatas(PathOf("none.bin"), (_, _) => { }));
    }

    [Fact]
    public void A_failing_writer_routine_leaves_no_file()
    {
        var path = PathOf("failed.bin");
        // The routine's exception reaches the caller, and no empty or half-written file may be
        // left for a later read to take as data.
        Assert.Throws<InvalidOperationException>(() => VFile.WriteAllBinaryDatas(path, (_, _) => throw new InvalidOperationException()));
        Assert.False(VFile.Exists(path));
    }
}
