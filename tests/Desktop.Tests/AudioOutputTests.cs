/*
 * Plays clips through the desktop audio backend and checks the sound that OpenAL Soft writes to a
 * WAV file. WaveOutput points OpenAL at its wave driver before a test opens the device, and the
 * tests then share that one growing file. A playback test notes wave.Frames, plays an AudioChannel
 * while RunFor steps the engine in real time, and takes the new samples with Recorded. LoudSpan,
 * QuietBlocks, Frequency and Rms turn those samples into times, gaps, pitches and levels to assert
 * on. The test of freed sound effects drives MonoGameAudioBackend directly and counts its effects
 * instead.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Wordvale.Desktop.Audio;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// Tests that open OpenAL or read the engine log run one at a time, and share one wave writer:
/// OpenAL takes its configuration from the first device the process opens.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioOutputCollection : ICollectionFixture<WaveOutput>
{
    public const string Name = "audio output";
}

/// <summary>
/// OpenAL Soft's wave writer, set up once for the test process: OpenAL reads its configuration
/// when it first opens a device, and the file then grows for as long as the process runs.
/// </summary>
public sealed class WaveOutput : IDisposable
{
    public WaveOutput()
    {
        Folder = Directory.CreateTempSubdirectory("wordvale-wave-").FullName;
        File = Path.Combine(Folder, "out.wav");
        var config = Path.Combine(Folder, "alsoft.conf");
        // Stereo int16 makes a frame 4 bytes, which Frames divides by, and the frequency must
        // equal AudioOutputTests.Rate, which Recorded asserts. The File property hides the File
        // class inside this type, hence the full System.IO.File.
        System.IO.File.WriteAllText(config, $"[general]\ndrivers=wave\nchannels=stereo\nsample-type=int16\nfrequency=44100\n\n[wave]\nfile={File}\n");
        // The native library reads the process environment, which Environment.SetEnvironmentVariable does not change on Unix.
        Assert.Equal(0, AudioOutputTests.SetEnv("ALSOFT_CONF", config, 1));
        Assert.Equal(0, AudioOutputTests.SetEnv("ALSOFT_DRIVERS", "wave", 1));
    }

    public string Folder { get; }

    public string File { get; }

    /// <summary>Frames written so far; what a test plays comes after.</summary>
    public long Frames => System.IO.File.Exists(File) ? Math.Max(0, new FileInfo(File).Length - 80) / 4 : 0;

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

[Collection(AudioOutputCollection.Name)]
public sealed class AudioOutputTests(WaveOutput wave)
{
    private const int Rate = 44100;

    [Fact]
    public void A_played_clip_reaches_the_device_as_its_tone_and_stop_silences_it()
    {
        var (engine, audio) = Open();
        using (audio)
        {
            // The file also holds what earlier tests played, so the position is taken before Play.
            var from = wave.Frames;
            var speaker = new SceneObject("speaker").AddComponent<AudioChannel>();
            speaker.Clip = Tone(1f, 440);
            speaker.Loop = true;

            speaker.Play();
            RunFor(engine, 0.8);
            Assert.True(speaker.IsPlaying);
            Assert.InRange(speaker.PlaybackPosition, 0.5f, 1f);
            speaker.Stop();
            // The wait after Stop must outlast the 0.2 s tail checked below, or the tail would
            // still contain the tone.
            RunFor(engine, 0.6);

            var samples = Recorded(from);
            var (start, end) = LoudSpan(samples);
            Assert.True(end - start >= Rate / 2, $"Only {end - start} frames of sound were recorded.");
            // 440 Hz with 5% either way.
            Assert.InRange(Frequency(samples, start, end), 418, 462);
            var tail = samples.AsSpan(samples.Length - Rate / 5);
            Assert.True(Rms(tail) < 0.001, $"Still sounding after Stop: RMS {Rms(tail):0.####}.");
        }
    }

    [Fact]
    public void A_loop_started_halfway_plays_the_rest_then_the_whole_clip_without_a_gap()
    {
        var (engine, audio) = Open();
        using (audio)
        {
            var from = wave.Frames;
            var speaker = new SceneObject("speaker").AddComponent<AudioChannel>();
            // Low first half, high second half: the order heard shows where playback started and wrapped.
            var low = Tone(0.5f, 440);
            var high = Tone(0.5f, 660);
            speaker.Clip = new AudioClip([.. low.Samples, .. high.Samples], 1, Rate) { Name = "two tones" };
            speaker.Loop = true;
            speaker.PlaybackPosition = 0.5f;

            speaker.Play();
            RunFor(engine, 1.3);
            // 0.5 s plus 1.3 s of play is 1.8 s, which wraps in the 1 s clip to about 0.8 s.
            Assert.InRange(speaker.PlaybackPosition, 0.7f, 1f);
            speaker.Stop();
            RunFor(engine, 0.3);

            var samples = Recorded(from);
            var (start, end) = LoudSpan(samples);
            Assert.True(QuietBlocks(samples, start, end) == 0, "The loop has a gap where it wraps.");
            // Times count from the first loud block, so device latency drops out. From there 660
            // Hz should sound until 0.5 s, 440 Hz until 1.0 s, then 660 Hz again; the windows
            // below keep clear of those changes.
            int At(double seconds) => start + (int)(seconds * Rate);
            Assert.InRange(Frequency(samples, At(0.05), At(0.45)), 627, 693);
            Assert.InRange(Frequency(samples, At(0.6), At(0.95)), 418, 462);
            Assert.InRange(Frequency(samples, At(1.1), At(1.2)), 627, 693);
        }
    }

    [Fact]
    public void A_sound_effect_is_freed_once_its_clip_is_collected_and_not_while_a_voice_plays_it()
    {
        using var backend = new MonoGameAudioBackend();
        var voice = StartForgottenClip(backend);
        Assert.Equal(1, backend.EffectCount);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The clip may be gone by now, but its voice still plays, so Sweep has to keep the effect.
        // After Stop below, the same collect and sweep must free it.
        backend.Sweep();
        Assert.Equal(1, backend.EffectCount);
        Assert.False(backend.IsFinished(voice));

        backend.Stop(voice);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        backend.Sweep();
        Assert.Equal(0, backend.EffectCount);
    }

    [Theory]
    [InlineData(4000)]
    [InlineData(96000)]
    public void A_clip_at_a_sample_rate_sound_effects_do_not_take_plays_at_its_own_pitch(int rate)
    {
        var (engine, audio) = Open();
        using (audio)
        {
            var from = wave.Frames;
            var speaker = new SceneObject("speaker").AddComponent<AudioChannel>();
            speaker.Clip = Tone(0.6f, 440, rate);

            speaker.Play();
            Assert.True(speaker.IsPlaying);
            Assert.Equal(0f, speaker.PlaybackPosition, 3);
            RunFor(engine, 0.9);

            var samples = Recorded(from);
            var (start, end) = LoudSpan(samples);
            // The 0.6 s clip is 26460 frames at the device rate, and 22050 to 30870 are allowed.
            // Samples made for 4000 Hz but played at 8000 Hz would last 0.3 s and sound at 880 Hz,
            // failing both checks.
            Assert.InRange(end - start, Rate / 2, Rate * 7 / 10);
            Assert.InRange(Frequency(samples, start, end), 418, 462);
        }
    }

    // Not inlined, so no local of the caller keeps the clip alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static AudioVoice StartForgottenClip(MonoGameAudioBackend backend) =>
        backend.Start(new VoiceStart(Tone(1f, 440), 0f, 1f, 0f, Loop: true, Position: 0f, OneShot: false, "forgotten"));

    /// <summary>
    /// Gives a test its own engine with desktop audio installed; the caller disposes the audio
    /// system. The IsSilent check stops the test here when no device opened, rather than later with
    /// an empty recording.
    /// </summary>
    private static (GameEngine Engine, AudioSystem Audio) Open()
    {
        var engine = new GameEngine();
        var audio = DesktopAudio.Install(engine);
        Assert.False(((FallbackAudioBackend)audio.Backend).IsSilent, "OpenAL found no device although the wave driver was configured.");
        return (engine, audio);
    }

    /// <summary>
    /// Returns the left channel from the given frame on. A start beyond the end is clamped and
    /// gives an empty array, which LoudSpan then reports as silent.
    /// </summary>
    private float[] Recorded(long fromFrame)
    {
        Assert.True(File.Exists(wave.File), "OpenAL wrote no WAV: was it opened in this test process before the configuration was set?");
        var (samples, rate) = ReadWave(wave.File);
        Assert.Equal(Rate, rate);
        return samples[(int)Math.Min(fromFrame, samples.Length)..];
    }

    /// <summary>
    /// Returns 0 on success, which WaveOutput asserts; a non-zero overwrite replaces a value
    /// already set.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    internal static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>Steps the engine in real time; the device plays in real time, so this test has to wait.</summary>
    private static void RunFor(GameEngine engine, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            // Each step gets the real time since the previous one, so the steps add up to the
            // clock however long a sleep or step takes.
            engine.Step(now - last);
            last = now;
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Makes a mono sine at half of full scale, so ReadWave gives it back with a peak near 0.5 if
    /// nothing changes its volume. The length is rate times seconds: 0.6 s at 4000 Hz is 2400
    /// samples.
    /// </summary>
    private static AudioClip Tone(float seconds, int hz, int rate = Rate)
    {
        var samples = new short[(int)(rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(short.MaxValue * 0.5 * Math.Sin(2 * Math.PI * hz * i / rate));
        }
        return new AudioClip(samples, 1, rate) { Name = $"{hz} Hz" };
    }

    /// <summary>The left channel in [-1, 1]. The writer may not have closed the file, so data runs to its end.</summary>
    internal static (float[] Samples, int Rate) ReadWave(string path)
    {
        byte[] bytes;
        // The sharing flags let the file be opened while OpenAL still holds it for writing.
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Chunks start at byte 12, after "RIFF", a 4-byte size and the form type.
        int channels = 0, rate = 0, bits = 0, offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset + 4));
            if (id == "fmt ")
            {
                // Offsets count from the chunk's start: 8 bytes of id and size, then a 2-byte
                // format tag, so channels are at 10, the rate at 12 and the bits per sample at 22.
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(offset + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(offset + 22));
            }
            else if (id == "data")
            {
                // The format chunk has to come before the data; otherwise bits is still 0 and this
                // assertion fails.
                Assert.Equal(16, bits);
                var data = bytes.AsSpan(offset + 8);
                // Integer division drops a last frame that is only partly written.
                var frames = data.Length / (2 * channels);
                var samples = new float[frames];
                for (var i = 0; i < frames; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2 * channels)..]) / 32768f;
                }
                return (samples, rate);
            }
            // A negative size counts as 0, so the offset still moves on by at least the 8-byte
            // header and the loop ends.
            offset += 8 + Math.Max(0, size);
        }
        throw new InvalidDataException("The recorded WAV has no data chunk.");
    }

    /// <summary>From the first to the end of the last 10 ms block that is clearly not silent.</summary>
    private static (int Start, int End) LoudSpan(float[] samples)
    {
        // A block is 441 frames. Start stays at the first block whose RMS passes 0.02 while end
        // follows the latest one, so quiet blocks in between stay inside the span. A shorter
        // remainder at the end is not looked at.
        const int block = Rate / 100;
        int start = -1, end = -1;
        for (var i = 0; i + block <= samples.Length; i += block)
        {
            if (Rms(samples.AsSpan(i, block)) > 0.02)
            {
                start = start < 0 ? i : start;
                end = i + block;
            }
        }
        Assert.True(start >= 0, "The recording is silent.");
        return (start, end);
    }

    /// <summary>
    /// Counts the blocks in the span that miss LoudSpan's threshold. Starting at LoudSpan's start
    /// keeps both on the same block grid, so 0 means that no 10 ms block fell quiet.
    /// </summary>
    private static int QuietBlocks(float[] samples, int start, int end)
    {
        const int block = Rate / 100;
        var quiet = 0;
        for (var i = start; i + block <= end; i += block)
        {
            quiet += Rms(samples.AsSpan(i, block)) > 0.02 ? 0 : 1;
        }
        return quiet;
    }

    /// <summary>
    /// A sine changes sign twice a cycle: 440 crossings in 0.5 s are 220 cycles, or 440 Hz. The
    /// range must not be empty and must lie inside the samples.
    /// </summary>
    private static double Frequency(float[] samples, int start, int end) =>
        ZeroCrossings(samples.AsSpan(start, end - start)) / 2.0 / ((double)(end - start) / Rate);

    /// <summary>
    /// Root of the mean square, with 0 for an empty span instead of a division by zero. A sine with
    /// a peak of 0.5 gives about 0.35.
    /// </summary>
    internal static double Rms(ReadOnlySpan<float> samples)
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
            // Between -0.05 and 0.05 the last sign is kept, so 0.2, 0.03, -0.02, -0.2 counts one
            // change. Sign is 0 until a first sample leaves that band, and that first one is not
            // counted.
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
