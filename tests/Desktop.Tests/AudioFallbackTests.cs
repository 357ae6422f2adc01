/*
 * Tests what happens when sound is missing or goes away. Two tests run an engine in this process
 * on LosingDevice, wrapped in a FallbackAudioBackend, and unplug it by setting Lost; two others
 * start the desktop host as a child process and search its output. The rest check the sound card
 * decision and the volume setting as plain function calls. The constructor points EngineLog at a
 * sink of the test's own and Dispose takes it away again, since that log is shared by the whole
 * process.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Wordvale.Desktop.Audio;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so tests in this one cannot write into
/// each other's log sinks.
/// </summary>
[Collection(EngineLogCollection.Name)]
public sealed class AudioFallbackTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly GameEngine _engine = new();
    private readonly LosingDevice _device = new();
    private readonly AudioSystem _audio;
    private readonly AudioChannel _channel;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with an empty log and a
    /// device that still works.
    /// </summary>
    public AudioFallbackTests()
    {
        EngineLog.SetSinks(_log);
        // The lambda reads LastId when it is called, not now, so the fallback can learn the last
        // handle given out up to the moment of the switch.
        _audio = new AudioSystem(_engine, new FallbackAudioBackend(_device, () => _device.LastId));
        _channel = new SceneObject("speaker").AddComponent<AudioChannel>();
    }

    public void Dispose()
    {
        _audio.Dispose();
        EngineLog.SetSinks();
    }

    /// <summary>
    /// At 100 samples to the second, Clip(10f) is 1000 zero samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new(new short[(int)(seconds * 100)], 1, 100) { Name = "beep" };

    [Fact]
    public void Losing_the_device_switches_to_silence_once_and_play_goes_on()
    {
        _channel.Clip = Clip(10f);
        _channel.Play();
        _engine.Step(0.1);
        Assert.True(_channel.IsPlaying);
        Assert.Equal(0.1f, _channel.PlaybackPosition, 3);

        // From here each call to the device throws, so the next Step passes only if the fallback
        // catches that and switches over.
        _device.Lost = true;
        _engine.Step(0.1);
        Assert.True(((FallbackAudioBackend)_audio.Backend).IsSilent);
        // The device's voice is gone with it; the channel sees it as ended.
        Assert.False(_channel.IsPlaying);

        // The channel has to be started again by hand; the voice it had is not carried over to the
        // silent backend.
        _channel.Play();
        _channel.PlayOneShot(Clip(0.3f));
        _engine.Step(0.2);
        Assert.True(_channel.IsPlaying);
        Assert.Equal(0.2f, _channel.PlaybackPosition, 3);
        Assert.Equal(1, _channel.OneShotCount);
        // The one-shot lasts 0.3 seconds: after 0.2 it still counts, after 0.4 it is over. This
        // shows that the silent backend keeps time.
        _engine.Step(0.2);
        Assert.Equal(0, _channel.OneShotCount);
        // Only the first Play reached the device; the two voices started after the loss went to
        // the silent backend.
        Assert.Equal(1, _device.Starts);

        // Single fails on none and on several, so the switch must be announced exactly once and
        // not at each step.
        var warning = Assert.Single(_log.Entries, e => e.Severity == LogSeverity.Warning);
        Assert.Contains("without sound", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Voices_started_after_the_switch_never_reuse_a_device_handle()
    {
        _channel.Clip = Clip(10f);
        _channel.Play();
        _channel.PlayOneShot(Clip(10f));
        _device.Lost = true;
        var backend = (FallbackAudioBackend)_audio.Backend;
        // No Step comes between the loss and this call, so Start itself meets the dead device and
        // must still return a voice.
        var after = backend.Start(new VoiceStart(Clip(1f), 1f, 1f, 0f, false, 0f, false, "test"));
        // A channel may still hold an old device handle. If a new voice got the same id, a call
        // meant for the old sound would act on the new one.
        Assert.True(after.Id > _device.LastId);
        // Id 1 stands for a voice from before the loss, which must count as ended.
        Assert.True(backend.IsFinished(new AudioVoice(1)));
        Assert.False(backend.IsFinished(after));
    }

    [Fact]
    public async Task The_host_without_an_audio_device_runs_silently_and_says_so_once()
    {
        // Fails instead of passing quietly, so that a run without a display is not taken for a
        // good one.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Assert.Fail("No display: run these tests under xvfb-run (scripts/test.sh does).");
        }
        var home = Directory.CreateTempSubdirectory("wordvale-host-home-").FullName;
        try
        {
            var info = HostProcess.StartInfo(home, ["--frames", "5"]);
            // A driver that does not exist leaves OpenAL without a device, as on a machine with no sound card.
            info.Environment["ALSOFT_DRIVERS"] = "no-such-driver";
            var log = await RunToEnd(info);
            Assert.Single(log.Split('\n'), line => line.Contains("No audio device", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [Theory]
    // No card, no sound server, nothing chosen: OpenAL goes to its null output.
    [InlineData(null, null, null, true)]
    [InlineData("--- no soundcards ---\n", null, null, true)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", null, null, false)]
    [InlineData(null, "ALSOFT_DRIVERS=wave", null, false)]
    [InlineData(null, "ALSOFT_CONF=/etc/alsoft.conf", null, false)]
    [InlineData(null, "PULSE_SERVER=tcp:host", null, false)]
    [InlineData(null, "XDG_RUNTIME_DIR=/run/user/1000", "/run/user/1000/pipewire-0", false)]
    [InlineData(null, "XDG_RUNTIME_DIR=/run/user/1000", null, true)]
    public void Without_a_card_or_a_sound_server_openal_is_sent_to_its_null_output(string? cards, string? variable, string? existing, bool quiet)
    {
        // Each row sets at most one variable, written NAME=value. Only the text between the first
        // and second '=' is kept, so a value must not contain one.
        var environment = variable is null ? new Dictionary<string, string>() : new Dictionary<string, string> { [variable.Split('=')[0]] = variable.Split('=')[1] };
        // Environment, card list and file check are all passed in, so the result does not depend
        // on the machine. The last two rows differ only in whether pipewire-0 exists: a runtime
        // directory alone does not count as a sound server.
        Assert.Equal(quiet, SoundCardCheck.NothingToPlayOn(name => environment.GetValueOrDefault(name), cards, path => path == existing));
    }

    [Fact]
    public async Task The_host_on_a_machine_without_a_sound_card_writes_one_warning_and_no_alsa_lines()
    {
        // && binds before ||: leave when not on Linux, or when the card list exists and has a
        // digit. A listed card starts with its number, as in " 0 [PCH", while "--- no soundcards
        // ---" has none.
        if (!OperatingSystem.IsLinux() || File.Exists("/proc/asound/cards") && File.ReadAllText("/proc/asound/cards").Any(char.IsDigit))
        {
            // A machine with a card plays through it; nothing to show here.
            return;
        }
        var home = Directory.CreateTempSubdirectory("wordvale-host-home-").FullName;
        try
        {
            var info = HostProcess.StartInfo(home, ["--frames", "5"]);
            // Each of these can point to a sound output, as the rows of the theory above show, so
            // the child must not inherit them.
            foreach (var name in new[] { "ALSOFT_DRIVERS", "ALSOFT_CONF", "PULSE_SERVER", "XDG_RUNTIME_DIR" })
            {
                info.Environment.Remove(name);
            }
            var log = await RunToEnd(info);
            Assert.DoesNotContain("ALSA", log, StringComparison.Ordinal);
            Assert.Single(log.Split('\n'), line => line.Contains("No audio device", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Needs a start info that redirects both output streams. Returns standard output followed by
    /// standard error, so the order of lines between the two is lost and callers can only search or
    /// count.
    /// </summary>
    private static async Task<string> RunToEnd(ProcessStartInfo info)
    {
        using var process = Process.Start(info)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A host that hangs makes the wait throw after two minutes instead of holding up the test
        // run.
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(guard.Token);
        var log = await output + await errors;
        // The log is the failure message, so a crash of the host shows its own output.
        Assert.True(process.ExitCode == 0, log);
        return log;
    }

    [Theory]
    [InlineData(null, 1f, false)]
    [InlineData("0.25", 0.25f, false)]
    [InlineData("0", 0f, false)]
    [InlineData("1.5", 1f, true)]
    [InlineData("loud", 1f, true)]
    public void The_volume_setting_becomes_the_master_volume(string? value, float expected, bool warns)
    {
        var settings = new Settings();
        // Null means that the setting was never made, which gives full volume without a warning;
        // "1.5" and "loud" also end at 1 but must warn.
        if (value is not null)
        {
            settings.Set(DesktopAudio.VolumeSetting, value);
        }
        Assert.Equal(expected, DesktopAudio.Volume(settings));
        // The warning is recognised by the quoted setting name, caught by the sink from the
        // constructor.
        Assert.Equal(warns, _log.Contains("'volume'"));
    }

    /// <summary>A device that works until it is told it has been unplugged, then throws as MonoGame does.</summary>
    private sealed class LosingDevice : IAudioBackend
    {
        /// <summary>
        /// Does the real work while the device is present, so voices advance and end without any
        /// sound hardware.
        /// </summary>
        private readonly SilentAudioBackend _inner = new();

        public bool Lost { get; set; }

        public int Starts { get; private set; }

        /// <summary>
        /// Keeps its value after the loss, when the fallback and the handle test still need it.
        /// </summary>
        public int LastId { get; private set; }

        public AudioVoice Start(in VoiceStart start)
        {
            // Comes before the count, so a start on a lost device throws and leaves Starts and
            // LastId as they were.
            Check();
            Starts++;
            var voice = _inner.Start(start);
            LastId = voice.Id;
            return voice;
        }

        public void Stop(AudioVoice voice) => Check(() => _inner.Stop(voice));

        public void Pause(AudioVoice voice) => Check(() => _inner.Pause(voice));

        public void Resume(AudioVoice voice) => Check(() => _inner.Resume(voice));

        public void SetVolume(AudioVoice voice, float volume) => Check(() => _inner.SetVolume(voice, volume));

        public void SetPitch(AudioVoice voice, float pitch) => Check(() => _inner.SetPitch(voice, pitch));

        public void SetPan(AudioVoice voice, float pan) => Check(() => _inner.SetPan(voice, pan));

        public void SetLoop(AudioVoice voice, bool loop) => Check(() => _inner.SetLoop(voice, loop));

        public float GetPosition(AudioVoice voice)
        {
            // An Action cannot hand back a value, so methods with a result check first and then
            // ask the inner backend.
            Check();
            return _inner.GetPosition(voice);
        }

        public void SetPosition(AudioVoice voice, float seconds) => Check(() => _inner.SetPosition(voice, seconds));

        public bool IsFinished(AudioVoice voice)
        {
            Check();
            return _inner.IsFinished(voice);
        }

        public void Update(double realDeltaSeconds) => Check(() => _inner.Update(realDeltaSeconds));

        /// <summary>
        /// Throws too once the device is lost, so whoever lets go of a dead device must expect
        /// that.
        /// </summary>
        public void Dispose() => Check();

        /// <summary>
        /// The action runs only while the device is present; after the loss the inner backend is
        /// not touched and its voices stay as they were.
        /// </summary>
        private void Check(Action? then = null)
        {
            if (Lost)
            {
                throw new NoAudioHardwareException("the device was unplugged");
            }
            then?.Invoke();
        }
    }
}
