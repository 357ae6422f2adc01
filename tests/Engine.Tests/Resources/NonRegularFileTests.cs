using System.Diagnostics;

namespace Wordvale.Engine.Tests.Resources;

/// <summary>
/// Content entries that are no regular files: a named pipe would hang the load waiting for a
/// writer, a device or a huge file would be read for ever. Each is refused with an error line
/// naming it, without being opened, and the rest of the content loads.
/// </summary>
[Collection(EngineLogCollection.Name)]
public sealed class NonRegularFileTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly ContentFolder _content = new();

    public void Dispose()
    {
        _content.Dispose();
        _log.Dispose();
    }

    internal static void MakePipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Each kind of content file, as a pipe, and one far larger than any content file may be.</summary>
    public static TheoryData<string, string> Entries => new()
    {
        { "Gui/pipe.png", "not a regular file" },
        { "Levels/pipe.template", "not a regular file" },
        { "Texts/pipe.txt", "not a regular file" },
        { "Sound/pipe.wav", "not a regular file" },
        { "Fonts/pipe.ttf", "not a regular file" },
        { "Texts/huge.txt", "is larger than the 256 MiB" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_pipe_or_an_oversized_file_in_content_is_refused_without_being_read(string file, string says)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var full = Path.Combine(_content.Root, file);
        if (file.Contains("huge", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Sparse: the size is declared, the disk holds nothing.
            using var stream = File.Create(full);
            stream.SetLength(RegularFiles.MaxContentBytes + 1);
        }
        else
        {
            MakePipe(full);
        }
        _content.Write("Texts/fine.txt", "fine");
        var path = file[..file.LastIndexOf('.')];

        Assert.Null(_content.Resources.Load(path));

        var error = Assert.Single(_log.Errors);
        Assert.StartsWith($"{file}: cannot be loaded", error, StringComparison.Ordinal);
        Assert.Contains(says, error, StringComparison.Ordinal);
        Assert.Equal("fine", _content.Resources.Load<TextAsset>("Texts/fine")!.Text);
    }

    [Fact]
    public void The_bounded_read_stops_at_the_bound_however_long_the_file_goes_on()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // A device declares no size and never ends; only the read's own bound stops it.
        Assert.False(RegularFiles.IsRegular("/dev/zero"));
        var file = Path.Combine(_content.Root, "grow.bin");
        File.WriteAllBytes(file, new byte[3000]);

        Assert.Equal(3000, RegularFiles.ReadAllBytes(file, 3000).Length);
        Assert.Throws<InvalidDataException>(() => RegularFiles.ReadAllBytes(file, 2999));
        Assert.Throws<IOException>(() => RegularFiles.ReadAllBytes("/dev/zero", 1 << 20));
    }
}
