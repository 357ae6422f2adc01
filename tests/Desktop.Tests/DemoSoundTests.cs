using System.Buffers.Binary;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The demo's button plays a chime: clicked through the host's own input path, the sound reaches
/// OpenAL Soft's wave writer; without the click the recording stays silent.
/// </summary>
[Collection(HostWindowCollection.Name)]
public sealed class DemoSoundTests : IDisposable
{
    // The button is the widget panel's second row: 16 px margin, 12 px padding, a 34 px title and 12 px spacing.
    private const string ButtonCentre = "1074,624";

    private readonly string _folder = Directory.CreateTempSubdirectory("wordvale-demo-wave-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private async Task<int> LoudestSample(params string[] extra)
    {
        var wave = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".wav");
        var config = Path.Combine(_folder, Path.GetFileNameWithoutExtension(wave) + ".conf");
        File.WriteAllText(config, $"[general]\ndrivers=wave\nchannels=stereo\nsample-type=int16\nfrequency=44100\n\n[wave]\nfile={wave}\n");
        var run = await HostProcess.RunAsync(
            new Dictionary<string, string> { ["ALSOFT_CONF"] = config, ["ALSOFT_DRIVERS"] = "wave" },
            ["--scene", "Demo", "--frames", "60", .. extra]);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(File.Exists(wave), "OpenAL wrote no wave file.\n" + run.Output);
        return Loudest(File.ReadAllBytes(wave));
    }

    [Fact]
    public async Task Clicking_the_button_plays_its_chime_and_nothing_plays_unasked()
    {
        Assert.InRange(await LoudestSample("--click", ButtonCentre), 2000, short.MaxValue);
        Assert.InRange(await LoudestSample(), 0, 50);
    }

    /// <summary>The largest 16-bit sample of a RIFF wave's data chunk.</summary>
    private static int Loudest(byte[] file)
    {
        var at = 12;
        while (at + 8 <= file.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(file, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 4));
            if (id == "data")
            {
                // The writer may not have patched the size; take what is there.
                var end = size <= 0 || at + 8 + size > file.Length ? file.Length : at + 8 + size;
                var loudest = 0;
                for (var i = at + 8; i + 1 < end; i += 2)
                {
                    loudest = Math.Max(loudest, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(i))));
                }
                return loudest;
            }
            at += 8 + size;
        }
        Assert.Fail("The wave file has no data chunk.");
        return 0;
    }
}
