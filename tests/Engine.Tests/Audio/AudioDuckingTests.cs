namespace Wordvale.Engine.Tests.Audio;

[Collection(EngineLogCollection.Name)]
public sealed class AudioDuckingTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.02f);
    private readonly AudioChannel _music;
    private readonly AudioChannel _speech;
    private readonly AudioChannel _effects;

    public AudioDuckingTests()
    {
        var obj = new SceneObject("sound");
        _music = obj.AddComponent<AudioChannel>();
        _music.Category = AudioCategory.Music;
        _music.Clip = Clip("music", 30f);
        _music.Loop = true;
        _music.Play();
        _speech = obj.AddComponent<AudioChannel>();
        _speech.Category = AudioCategory.Speech;
        _effects = obj.AddComponent<AudioChannel>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static AudioClip Clip(string name, float seconds) => new(new short[(int)(seconds * 1000)], 1, 1000) { Name = name };

    private float MusicGain() => _host.AudioRecorder.Voices.Single(v => v.Clip.Name == "music").Volume;

    // Gain of the music after each frame of 0.02 s, from the frame that starts the word on.
    private List<float> Follow(int frames)
    {
        var gains = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            gains.Add(MusicGain());
        }
        return gains;
    }

    [Fact]
    public void Speech_lowers_the_music_to_35_percent_in_80_ms_and_it_comes_back_over_300_ms_after_the_last_word()
    {
        _speech.PlayOneShot(Clip("word", 0.5f));
        var gains = Follow(60);

        // Down in four frames of 20 ms, linearly.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(1f - 0.65f * (i + 1) / 4f, gains[i], 0.002f);
        }
        // Held while the word sounds: it ends in frame 25 (0.5 s) and is let go in that frame's mix.
        Assert.All(gains.Skip(3).Take(22), g => Assert.Equal(0.35f, g, 0.002f));
        // Back to full over 15 frames (300 ms), and no further.
        Assert.Equal(0.35f + 0.65f / 15f, gains[25], 0.002f);
        Assert.Equal(0.35f + 0.65f * 7f / 15f, gains[31], 0.002f);
        Assert.True(gains[38] < 1f);
        Assert.All(gains.Skip(39), g => Assert.Equal(1f, g, 0.002f));
    }

    [Fact]
    public void Effects_do_not_duck_a_second_word_keeps_it_down_and_the_game_clock_does_not_matter()
    {
        _effects.PlayOneShot(Clip("hit", 0.3f));
        Assert.All(Follow(10), g => Assert.Equal(1f, g));

        // Paused game: the mixer runs on real time.
        _host.Engine.Time.TimeScale = 0f;
        _speech.PlayOneShot(Clip("word", 0.2f));
        Follow(8);
        _speech.PlayOneShot(Clip("meaning", 0.2f));
        Assert.All(Follow(9), g => Assert.Equal(0.35f, g, 0.002f));
        Assert.Equal(1f, Follow(20)[^1], 0.002f);
    }

    [Fact]
    public void Category_volumes_and_the_ducking_multiply_with_the_channel_and_master_volumes()
    {
        var audio = _host.Audio;
        _music.Volume = 0.8f;
        audio.MasterVolume = 0.5f;
        audio.SetCategoryVolume(AudioCategory.Music, 0.5f);
        _host.Step();
        Assert.Equal(0.2f, MusicGain(), 0.002f);

        _speech.PlayOneShot(Clip("word", 1f));
        Follow(5);
        Assert.Equal(0.2f * 0.35f, MusicGain(), 0.002f);

        audio.Ducking.Enabled = false;
        Assert.Equal(0.2f, Follow(20)[^1], 0.002f);
        Assert.Throws<ArgumentOutOfRangeException>(() => audio.SetCategoryVolume(AudioCategory.Speech, float.NaN));
        // A category no mixer knows is refused where it is set, not met in every frame's mix.
        Assert.Throws<ArgumentOutOfRangeException>(() => _music.Category = (AudioCategory)7);
        Assert.Throws<ArgumentOutOfRangeException>(() => audio.SetCategoryVolume((AudioCategory)7, 1f));
        Assert.Equal(AudioCategory.Music, _music.Category);
    }
}
