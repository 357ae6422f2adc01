
/*
 * Drives VSoundManager through its music, ambient, effect and speech calls, and reads the outcome
 * from its channels and from RecordingAudioBackend, which lists started sounds and live voices.
 * Create adds the component to a new object, and creation itself starts MainBGM when the sound
 * switch is on. Tests that want another start therefore set the static switches before Create, or
 * clear the recorder after it. Time moves only through Host.Step, so fades and intervals can be
 * checked at exact moments.
 */
namespace Velnix.Tests.Media;

[Collection(FrameworkStatics.Name)]
public sealed class VSoundManagerTests : IDisposable
{
    private readonly MediaContent _content = new("Sound/BGM/MainBGM", "Sound/BGM/BattleBGM", "Sound/BGM/Calm", "Sound/Env/Birds", "Sound/Etc/Sfx_Pop", "Sound/Etc/apple");

    public void Dispose() => _content.Dispose();

    private HeadlessHost Host => _content.Host.Host;

    private RecordingAudioBackend Recorder => Host.AudioRecorder;

    private VSoundManager Create()
    {
        var obj = SceneObject.Create("Sound", null);
        return obj.AddComponent<VSoundManager>();
    }

    [Fact]
    public void Creation_starts_the_main_music_and_the_same_name_again_changes_nothing_until_stopped()
    {
        var sound = Create();

        Assert.Same(sound, VSoundManager.Instance);
        Assert.Equal("MainBGM", sound.BgmChannel.Clip!.ResourcePath.Split('/')[^1]);
        Assert.True(sound.BgmChannel.IsPlaying);
        Assert.True(sound.BgmChannel.Loop);
        // Moves the playback position away from zero, so that a restart by the next call would
        // show.
        Host.Step(30);
        var position = sound.BgmChannel.PlaybackPosition;

        // The name equals PrevBgmName, so the whole call is ignored, including its different loop
        // and fade arguments.
        sound.PlayBGM("MainBGM", loop: false, fadeInOut: true);
        Assert.True(sound.BgmChannel.Loop);
        Assert.False(sound.IsFading);
        Assert.Equal(position, sound.BgmChannel.PlaybackPosition);

        // A failed lookup must not overwrite the remembered name, or the music still playing could
        // be started a second time.
        sound.PlayBGM("NoSuchMusic");
        Assert.Equal("MainBGM", sound.PrevBgmName);

        sound.StopBGM();
        Assert.Equal("", sound.PrevBgmName);
        Assert.True(_content.Host.Log.Contains("StopBGM"));
        // Stopping emptied the remembered name, so the same music is accepted again and begins at
        // position 0.
        sound.PlayBGM("MainBGM");
        Assert.True(sound.BgmChannel.IsPlaying);
        Assert.Equal(0f, sound.BgmChannel.PlaybackPosition);
    }

    /// <summary>
    /// The incoming volume gains 0.9 over 1.8 seconds, or 0.05 in a frame of 0.1 seconds: after 17
    /// frames it is 0.1 + 0.85 = 0.95. The outgoing one falls at the same rate, 1 - 0.85 = 0.15.
    /// Frame 18 brings the new music to 1 and stops the old.
    /// </summary>
    [Fact]
    public void A_cross_fade_raises_the_new_music_from_a_tenth_to_full_in_one_point_eight_seconds()
    {
        var sound = Create();
        var main = sound.BgmChannel.Clip;
        Host.Step(6, 0.1f);

        sound.PlayBGM("BattleBGM", fadeInOut: true);

        Assert.Same(main, sound.OutgoingBgmChannel.Clip);
        Assert.True(sound.OutgoingBgmChannel.IsPlaying);
        Assert.Equal(0.1f, sound.BgmChannel.Volume, 3);
        Host.Step(17, 0.1f);
        Assert.True(sound.IsFading);
        Assert.Equal(0.95f, sound.BgmChannel.Volume, 3);
        Assert.Equal(0.15f, sound.OutgoingBgmChannel.Volume, 3);
        Host.Step(1, 0.1f);
        Assert.False(sound.IsFading);
        Assert.Equal(1f, sound.BgmChannel.Volume, 3);
        Assert.False(sound.OutgoingBgmChannel.IsPlaying);
    }

    [Fact]
    public void A_cross_fade_without_music_playing_only_fades_in()
    {
        // With the switch off during creation MainBGM does not start, which leaves the later fade
        // nothing to hand to the outgoing channel.
        VEngineBase.Sound = false;
        var sound = Create();
        VEngineBase.Sound = true;

        sound.PlayBGM("Calm", fadeInOut: true);

        Assert.True(sound.IsFading);
        Assert.Null(sound.OutgoingBgmChannel.Clip);
        Assert.Equal(0.1f, sound.BgmChannel.Volume, 3);
    }

    [Fact]
    public void With_the_sound_switch_off_nothing_plays_but_music_is_still_loaded()
    {
        VEngineBase.Sound = false;
        var sound = Create();

        Assert.Null(sound.BgmChannel.Clip);
        Assert.Null(sound.PlayEffectSync("Sfx_Pop"));
        Assert.Null(Host.Run(() => sound.PlayEffectAsync("Sfx_Pop")));
        Assert.Null(sound.PlayEnvBGM("Birds"));
        Assert.Null(sound.PlayEnvBGM3("Birds", 5f));
        Assert.Empty(Recorder.Started);

        VEngineBase.Sound = true;
        sound.PlayBGM("BattleBGM");
        Assert.True(sound.BgmChannel.IsPlaying);
        // A single start in the whole recording proves that none of the calls made with the switch
        // off reached the backend.
        Assert.Equal("Sound/BGM/BattleBGM", Assert.Single(Recorder.Started).Clip.ResourcePath);
    }

    [Fact]
    public void The_repeating_ambient_sound_restarts_on_its_interval_at_full_scale_until_stopped()
    {
        var sound = Create();
        // Drops the start of MainBGM from the recording.
        Recorder.Clear();

        sound.PlayEnvBGM3("Birds", 5f, 0.5f);
        // 16 seconds at an interval of 5 give starts at about 0, 5, 10 and 15 seconds, hence four.
        // Only the first uses the 0.5 passed in.
        Host.Step(160, 0.1f);
        var starts = Recorder.Started.Where(r => r.Clip.ResourcePath == "Sound/Env/Birds").ToList();

        Assert.Equal(4, starts.Count);
        Assert.Equal(0.5f, starts[0].Volume, 3);
        Assert.All(starts.Skip(1), r => Assert.Equal(1f, r.Volume, 3));

        sound.StopEnvBGM();
        // Six more seconds are longer than one interval, so a repeat that survived the stop would
        // show up as a fifth start.
        Host.Step(60, 0.1f);
        Assert.Equal(4, Recorder.Started.Count(r => r.Clip.ResourcePath == "Sound/Env/Birds"));
        Assert.True(_content.Host.Log.Contains("Load EnvSound:Birds"));
    }

    [Fact]
    public void Words_are_spoken_on_the_speech_channel_which_ducks_the_music_and_stops_with_the_effects()
    {
        var sound = Create();
        Host.Step();
        var music = Recorder.Voices.Single(v => v.Clip.ResourcePath == "Sound/BGM/MainBGM");
        Assert.Equal(1f, music.Volume);

        Assert.NotNull(sound.PlaySpeechSync("apple", 2f));
        Assert.Null(sound.PlaySpeechSync("Missing"));
        // 0.12 seconds is enough for the ducking to settle at 0.35 while the word is still
        // playing.
        Host.Step(6, 0.02f);

        Assert.Equal(AudioCategory.Speech, sound.SpeechChannel.Category);
        Assert.Equal(1, sound.SpeechChannel.OneShotCount);
        Assert.Equal(0, sound.EffectChannel.OneShotCount);
        // Looked up by voice id, so it is the same music voice turned down and not a restarted
        // one.
        Assert.Equal(0.35f, Recorder.Voices.Single(v => v.Voice == music.Voice).Volume, 3);
        sound.StopEffect();
        Assert.Equal(0, sound.SpeechChannel.OneShotCount);
    }

    [Fact]
    public void Effects_play_as_overlapping_one_shots_from_the_effect_folder()
    {
        var sound = Create();
        Recorder.Clear();

        Assert.NotNull(sound.PlayEffectSync("apple", 2f));
        Assert.NotNull(sound.PlayEffectSync("Sfx_Pop"));
        Assert.Null(sound.PlayEffectSync("Missing"));

        Assert.Equal(["Sound/Etc/apple", "Sound/Etc/Sfx_Pop"], Recorder.Started.Select(r => r.Clip.ResourcePath));
        Assert.All(Recorder.Started, r => Assert.True(r.OneShot));
        Assert.Equal(2, sound.EffectChannel.OneShotCount);
        // A clip missing on the synchronous path is looked up again next time.
        Assert.False(sound.HasEffectEntry("Missing"));
    }

    /// <summary>
    /// The asynchronous path stores an entry even when its load gives nothing, and the synchronous
    /// path trusts that entry. Sfx_Pop therefore stays silent although its file exists.
    /// </summary>
    [Fact]
    public void An_asynchronous_effect_that_finds_nothing_keeps_its_name_silent_for_both_paths()
    {
        var sound = Create();
        Recorder.Clear();

        // The default source has no loader.
        Assert.Null(Host.Run(() => sound.PlayEffectAsync("Sfx_Pop")));
        Assert.True(sound.HasEffectEntry("Sfx_Pop"));
        Assert.Null(sound.PlayEffectSync("Sfx_Pop"));

        // PlayEffect turns an empty name away before storing anything, while PlayEffectAsync
        // stores an entry for it.
        sound.PlayEffect("");
        Assert.False(sound.HasEffectEntry(""));
        Host.Run(() => sound.PlayEffectAsync("", Vector3.Zero, 0f, 10f));
        Assert.True(sound.HasEffectEntry(""));
        Assert.Empty(Recorder.Started);
    }

    [Fact]
    public void With_engine_resources_as_the_default_both_effect_paths_reach_the_same_clip()
    {
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        VSoundManager.EffectBasePath = "Sound/Etc";
        var sound = Create();
        Recorder.Clear();

        var clip = Host.Run(() => sound.PlayEffectAsync("Sfx_Pop", new Vector3(4, 0, 0), 1f, 8f));

        // The second call gets the very same clip object, so the two paths share one entry.
        Assert.Same(clip, sound.PlayEffectSync("Sfx_Pop"));
        Assert.Equal(2, Recorder.Started.Count());
        Assert.Equal(8f, sound.EffectChannel.MaxDistance);
        // Placing an effect moves the manager's own object, so the position is shared by whatever
        // plays from it.
        Assert.Equal(new Vector3(4, 0, 0), sound.Transform.Position);
    }

    [Fact]
    public void Setting_the_volume_mid_fade_moves_the_music_at_once_but_the_fade_keeps_its_end()
    {
        var sound = Create();
        sound.PlayBGM("BattleBGM", fadeInOut: true);

        sound._volume = 0.5f;

        Assert.Equal(0.5f, sound.BgmChannel.Volume, 3);
        Assert.Equal(1f, sound.OutgoingBgmChannel.Volume, 3);
        Host.Step(9, 0.1f);
        // The fade still runs to the volume captured at the switch.
        Assert.True(sound.IsFading);
        // The fade adds to the current volume at its usual 0.5 a second: 0.5 + 9 x 0.05 = 0.95. It
        // does not recompute the volume from the time elapsed, which would give 0.55.
        Assert.Equal(0.95f, sound.BgmChannel.Volume, 3);
        // It ends on reaching full volume, here about 1 second in, well before the usual 1.8.
        Host.Step(2, 0.1f);
        Assert.False(sound.IsFading);
    }
}
