using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Wordvale.Desktop.Audio;

namespace Wordvale.Desktop.Tests;

/// <summary>Tests that open OpenAL or read the engine log run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioOutputCollection
{
    public const string Name = "audio output";
}

[Collection(AudioOutputCollection.Name)]
public sealed class AudioOutputTests
{
    private const int ToneHz = 440;

    [Fact]
    public void A_played_clip_reaches_the_device_as_its_tone_and_stop_silences_it()
    {
        var folder = Directory.CreateTempSubdirectory("wordvale-wave-").FullName;
        try
        {
            var wav = Path.Combine(folder, "out.wav");
            UseWaveOutput(folder, wav);
            var engine = new GameEngine();
            using var audio = DesktopAudio.Install(engine);
            Assert.False(((FallbackAudioBackend)audio.Backend).IsSilent, "OpenAL found no device although the wave driver was configured.");
            var speaker = new SceneObject("speaker").AddComponent<AudioChannel>();
            speaker.Clip = Tone(seconds: 1f);
            speaker.Loop = true;

            speaker.Play();
            RunFor(engine, 0.8);
            Assert.True(speaker.IsPlaying);
            Assert.InRange(speaker.PlaybackPosition, 0.5f, 1f);
            speaker.Stop();
            RunFor(engine, 0.6);

            Assert.True(File.Exists(wav), "OpenAL wrote no WAV: was it opened in this test process before the configuration was set?");
            var (samples, rate) = ReadWave(wav);
            var loud = FindLoudRun(samples, rate);
            Assert.True(loud.Length >= rate / 2, $"Only {loud.Length} frames of sound were recorded.");
            var seconds = (double)loud.Length / rate;
            var crossings = ZeroCrossings(samples.AsSpan(loud.Start, loud.Length));
            Assert.InRange(crossings / seconds / 2, ToneHz * 0.95, ToneHz * 1.05);
            var tail = samples.AsSpan(samples.Length - rate / 5);
            Assert.True(Rms(tail) < 0.001, $"Still sounding after Stop: RMS {Rms(tail):0.####}.");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Points OpenAL Soft at its wave writer; it reads the variable when it first opens a device.</summary>
    private static void UseWaveOutput(string folder, string wav)
    {
        var config = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(config, $"[general]\ndrivers=wave\nchannels=stereo\nsample-type=int16\nfrequency=44100\n\n[wave]\nfile={wav}\n");
        // The native library reads the process environment, which Environment.SetEnvironmentVariable does not change on Unix.
        Assert.Equal(0, SetEnv("ALSOFT_CONF", config, 1));
        Assert.Equal(0, SetEnv("ALSOFT_DRIVERS", "wave", 1));
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>Steps the engine in real time; the device plays in real time, so this test has to wait.</summary>
    private static void RunFor(GameEngine engine, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            engine.Step(now - last);
            last = now;
            Thread.Sleep(10);
        }
    }

    private static AudioClip Tone(float seconds)
    {
        const int rate = 44100;
        var samples = new short[(int)(rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(short.MaxValue * 0.5 * Math.Sin(2 * Math.PI * ToneHz * i / rate));
        }
        return new AudioClip(samples, 1, rate) { Name = "tone" };
    }

    /// <summary>The left channel in [-1, 1]. The writer may not have closed the file, so data runs to its end.</summary>
    private static (float[] Samples, int Rate) ReadWave(string path)
    {
        byte[] bytes;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        int channels = 0, rate = 0, bits = 0, offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset + 4));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(offset + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(offset + 22));
            }
            else if (id == "data")
            {
                Assert.Equal(16, bits);
                var data = bytes.AsSpan(offset + 8);
                var frames = data.Length / (2 * channels);
                var samples = new float[frames];
                for (var i = 0; i < frames; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2 * channels)..]) / 32768f;
                }
                return (samples, rate);
            }
            offset += 8 + Math.Max(0, size);
        }
        throw new InvalidDataException("The recorded WAV has no data chunk.");
    }

    /// <summary>The longest run of 10 ms blocks that are clearly not silent.</summary>
    private static (int Start, int Length) FindLoudRun(float[] samples, int rate)
    {
        var block = rate / 100;
        (int Start, int Length) best = (0, 0);
        var runStart = -1;
        for (var i = 0; i + block <= samples.Length; i += block)
        {
            var loud = Rms(samples.AsSpan(i, block)) > 0.02;
            if (loud && runStart < 0)
            {
                runStart = i;
            }
            if (runStart >= 0 && (!loud || i + 2 * block > samples.Length))
            {
                var end = loud ? i + block : i;
                if (end - runStart > best.Length)
                {
                    best = (runStart, end - runStart);
                }
                runStart = -1;
            }
        }
        return best;
    }

    private static double Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Sign changes with hysteresis, so the dither around silence does not count.</summary>
    private static int ZeroCrossings(ReadOnlySpan<float> samples)
    {
        var count = 0;
        var sign = 0;
        foreach (var s in samples)
        {
            var now = s > 0.05f ? 1 : s < -0.05f ? -1 : sign;
            if (sign != 0 && now != sign)
            {
                count++;
            }
            sign = now;
        }
        return count;
    }
}
