/*
 * Checks how AudioChannel turns clips, volume, pitch and distance into voices, using a
 * HeadlessHost whose backend records what starts, stops and finishes. Each test sets up the
 * channel, moves time on with _host.Step where it needs to, and compares the channel's state with
 * the Recorder. Play, Stop and Pause act inside the call, while playback advances, clips finish
 * and a new master volume is heard only as frames are stepped.
 */
namespace Wordvale.Engine.Tests.Audio;

[Collection(EngineLogCollection.Name)]
public sealed class AudioChannelTests : IDisposable
{
    // Frames of 0.1 s keep the clip arithmetic readable.
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f);
    /// <summary>
    /// Set in the constructor, which runs after the field initialisers, so the host already exists
    /// when the scene object is made.
    /// </summary>
    private readonly AudioChannel _channel;

    public AudioChannelTests() => _channel = new SceneObject("sound").AddComponent<AudioChannel>();

    public void Dispose() => _host.Dispose();

    private RecordingAudioBackend Recorder => _host.AudioRecorder;

    /// <summary>
    /// One channel at 1000 samples a second makes a sample a millisecond: 0.25 s is 250 silent
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(new short[(int)(seconds * 1000)], 1, 1000) { Name = name };

    /// <summary>
    /// Writes each record as kind, clip, volume and an "once" mark for one-shots. The format drops
    /// trailing zeros, so full volume reads "1".
    /// </summary>
    private List<string> Journal() => Recorder.Records.Select(r => $"{r.Kind} {r.Clip.Name} {r.Volume:0.##}{(r.OneShot ? " once" : "")}").ToList();

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_all_stop_with_the_channel()
    {
        _channel.Clip = Clip("music", 10f);
        _channel.Volume = 0.5f;
        _channel.Play();
        _channel.PlayOneShot(Clip("hit", 5f), 0.8f);
        // The product with the channel's volume is what gets clamped: 0.5 * 3 = 1.5 is recorded as
        // 1. Clamping the 3 first would have given 0.5.
        _channel.PlayOneShot(Clip("hit", 5f), 3f);
        _host.Step();

        Assert.Equal(3, Recorder.Voices.Count());
        Assert.Equal(2, _channel.OneShotCount);
        Assert.True(_channel.IsPlaying);

        _channel.Stop();
        Assert.Equal(
            ["Started music 0.5", "Started hit 0.4 once", "Started hit 1 once", "Stopped music 0.5", "Stopped hit 0.4 once", "Stopped hit 1 once"],
            Journal());
        Assert.Empty(Recorder.Voices);
        Assert.False(_channel.IsPlaying);
        Assert.Equal(0, _channel.OneShotCount);
    }

    [Fact]
    public void Clips_end_by_themselves_unless_they_loop()
    {
        _channel.Clip = Clip("loop", 0.25f);
        _channel.Loop = true;
        _channel.Play();
        _channel.PlayOneShot(Clip("blip", 0.25f));
        // Four frames are 0.4 s, so the loop has wrapped once and stands at 0.4 - 0.25 = 0.15.
        _host.Step(4);

        Assert.True(_channel.IsPlaying);
        Assert.Equal(0.15f, _channel.PlaybackPosition, 3);
        Assert.Equal(0, _channel.OneShotCount);
        var finished = Assert.Single(Recorder.Records, r => r.Kind == AudioRecordKind.Finished);
        Assert.Equal("blip", finished.Clip.Name);
        // The blip lasts 0.25 s but is only seen to end in the third frame, hence 0.3.
        Assert.Equal(0.3, finished.Time, 6);

        // Clearing the flag lets the current pass play out: 0.1 s is left, well within the next
        // three frames.
        _channel.Loop = false;
        _host.Step(3);
        Assert.False(_channel.IsPlaying);
        Assert.Equal(0f, _channel.PlaybackPosition);
        Assert.Equal(["Started loop 1", "Started blip 1 once", "Finished blip 1 once", "Finished loop 1"], Journal());
    }

    [Fact]
    public void Play_starts_from_the_set_position_resumes_a_pause_and_restarts_a_playing_clip()
    {
        var music = Clip("music", 10f);
        _channel.Clip = music;
        // A position set before Play is where the clip starts; five frames then take it from 4 to
        // 4.5.
        _channel.PlaybackPosition = 4f;
        _channel.Play();
        _host.Step(5);
        Assert.Equal(4.5f, _channel.PlaybackPosition, 3);

        _channel.Pause();
        _host.Step(5);
        Assert.True(_channel.IsPaused);
        Assert.False(_channel.IsPlaying);
        Assert.Equal(4.5f, _channel.PlaybackPosition, 3);

        _channel.Play();
        _host.Step();
        Assert.Equal(4.6f, _channel.PlaybackPosition, 3);
        // Resuming goes on with the same voice, so no second start is recorded.
        Assert.Single(Recorder.Started);

        // Play on a clip that is already playing goes back to the beginning, unlike Play after a
        // pause.
        _channel.Play();
        Assert.Equal(0f, _channel.PlaybackPosition);

        _channel.PlaybackPosition = 7f;
        Assert.Equal(7f, _channel.PlaybackPosition);
        // Positions beyond the end are held to the clip's length, 10 s.
        _channel.PlaybackPosition = 99f;
        Assert.Equal(10f, _channel.PlaybackPosition);

        // Assigning a clip stops and rewinds the channel, even when it is the same clip.
        _channel.Clip = music;
        Assert.False(_channel.IsPlaying);
        Assert.Equal(0f, _channel.PlaybackPosition);
    }

    [Fact]
    public void Volume_and_pitch_reach_playing_voices_and_the_master_volume_the_next_mix()
    {
        _channel.Clip = Clip("music", 10f);
        _channel.Play();
        _channel.PlayOneShot(Clip("hit", 10f), 0.5f);
        _channel.Volume = 0.6f;
        _channel.Pitch = 2f;
        // No frame has been stepped yet, so both changes reach the voices at once; the one-shot
        // gets 0.6 * 0.5 = 0.3.
        Assert.Equal([(0.6f, 2f), (0.3f, 2f)], Recorder.Voices.Select(v => (v.Volume, v.Pitch)));

        _host.Audio.MasterVolume = 0.5f;
        _host.Step();
        Assert.Equal([0.3f, 0.15f], Recorder.Voices.Select(v => v.Volume));
        // At pitch 2 one frame of 0.1 s moves through 0.2 s of the clip.
        Assert.Equal(0.2f, _channel.PlaybackPosition, 3);

        _channel.Volume = 7f;
        Assert.Equal(1f, _channel.Volume);
        // NaN can't be clamped to the range as 7 is, so it is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => _channel.Volume = float.NaN);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(6f, 0.5f)]
    [InlineData(10f, 0f)]
    [InlineData(30f, 0f)]
    public void Spatial_channels_fade_from_the_minimum_to_the_maximum_distance(float distance, float expected)
    {
        // The offset (0.6, 0.8) has length 1, so the channel lies exactly the given distance away
        // in x and y. The fade is linear: at 6 it is (10 - 6) / (10 - 2) = 0.5. The listener's z
        // of -10 must not count, or even distance 0 would be silent.
        var listener = new SceneObject("camera").AddComponent<AudioListener>();
        listener.Transform.Position = new Vector3(100f, 50f, -10f);
        _channel.Spatial = true;
        _channel.MinDistance = 2f;
        _channel.MaxDistance = 10f;
        _channel.Transform.Position = new Vector3(100f + distance * 0.6f, 50f + distance * 0.8f, 0f);
        _channel.Clip = Clip("music", 10f);
        _channel.Play();
        _host.Step();

        Assert.Equal(expected, _channel.Attenuation, 4);
        Assert.Equal(expected, Recorder.Voices.Single().Volume, 4);
    }

    [Fact]
    public void Roll_off_needs_the_spatial_flag_and_is_heard_from_the_newest_listener()
    {
        _channel.MaxDistance = 10f;
        _channel.Transform.Position = new Vector3(20f, 0f, 0f);
        var far = new SceneObject("far").AddComponent<AudioListener>();
        // The listener is 20 units away, twice the maximum, yet without the flag distance has no
        // effect.
        Assert.Equal(1f, _channel.Attenuation);

        _channel.Spatial = true;
        Assert.Equal(0f, _channel.Attenuation);
        var near = new SceneObject("near").AddComponent<AudioListener>();
        near.Transform.Position = new Vector3(20f, 0f, 0f);
        Assert.Same(near, _host.Audio.Listener);
        Assert.Equal(1f, _channel.Attenuation);

        // Disabling the newest listener hands hearing back to the one before it.
        near.Enabled = false;
        Assert.Same(far, _host.Audio.Listener);
    }

    [Fact]
    public void A_disabled_channel_stops_and_refuses_to_play_with_a_warning()
    {
        using var log = new LogCapture();
        _channel.Clip = Clip("music", 10f);
        _channel.Play();
        _channel.PlayOneShot(Clip("hit", 1f));
        _channel.SceneObject.SetActive(false);
        Assert.Empty(Recorder.Voices);

        _channel.Play();
        _channel.PlayOneShot(Clip("hit", 1f));
        // The two starts are those from before the object was switched off; each refused call adds
        // one warning instead.
        Assert.Equal(2, Recorder.Started.Count());
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("'sound'", StringComparison.Ordinal)));

        _channel.SceneObject.SetActive(true);
        _channel.Play();
        Assert.True(_channel.IsPlaying);
        Assert.Throws<ArgumentNullException>(() => _channel.PlayOneShot(null!));
    }

    [Fact]
    public void A_channel_with_no_clip_plays_nothing_and_play_on_enable_starts_the_clip()
    {
        _channel.Play();
        Assert.False(_channel.IsPlaying);
        Assert.Empty(Recorder.Records);

        // The object is built detached so that the clip and flag are set before Place enables the
        // channel.
        var obj = _host.Engine.CreateDetached("ambience");
        var ambience = obj.AddComponent<AudioChannel>();
        ambience.Clip = Clip("wind", 3f);
        ambience.PlayOnEnable = true;
        _host.Engine.Place(obj, parent: null);
        Assert.True(ambience.IsPlaying);
        Assert.Equal("ambience", Recorder.Started.Single().Source);
    }

    [Fact]
    public void Records_carry_the_engine_clocks_of_their_frame()
    {
        _host.Step(3);
        // Stopping game time doesn't stop sound: the 0.15 s clip ends two frames later, with Time
        // still 0.3 but RealTime at 0.5.
        _host.Engine.Time.TimeScale = 0f;
        _channel.PlayOneShot(Clip("hit", 0.15f));
        _host.Step(2);

        Assert.Collection(Recorder.Records,
            r => Assert.Equal((AudioRecordKind.Started, 0.3, 0.3, 3L), (r.Kind, System.Math.Round(r.Time, 6), System.Math.Round(r.RealTime, 6), r.Frame)),
            r => Assert.Equal((AudioRecordKind.Finished, 0.3, 0.5, 5L), (r.Kind, System.Math.Round(r.Time, 6), System.Math.Round(r.RealTime, 6), r.Frame)));
    }
}
