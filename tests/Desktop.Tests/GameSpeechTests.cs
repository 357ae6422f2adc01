using System.Diagnostics;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Desktop.Audio;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The shipped game through the desktop's audio output into OpenAL's wave writer: a hit on an
/// animal is heard as its English word and, half a second later, its Korean meaning; a long
/// word is over before its meaning starts, and the music makes room for both.
/// </summary>
[Collection(AudioOutputCollection.Name)]
public sealed class GameSpeechTests(WaveOutput wave) : IDisposable
{
    private const int Rate = 44100;

    public void Dispose()
    {
        EngineLog.SetSinks();
        GameScene.ResetStatics();
    }

    [Fact]
    public void A_hit_is_heard_as_the_word_then_its_meaning_and_then_quiet() => InLevel((engine, _) =>
    {
        VSoundManager.Instance!.StopBGM();
        var enemy = GmStageGameLevel.Instance!.GameSetting.EnemyRoot!.GetComponentsInChildren<GmStageActor>()
            .First(e => e.GetComponent<Wordvale.Kit.Health>()!.CurrentHealth > 1);
        // A fixed place for it: the speech rolls off with distance, which the level's layout must not decide.
        enemy.Transform.Position = new Vector3(12.5f, 2f, 0f);
        var english = engine.Resources.Load<AudioClip>("Sound/Etc/" + enemy.Setting.DropItem)!;
        var korean = engine.Resources.Load<AudioClip>("Sound/Etc/" + enemy.Setting.KoreanWordSound)!;
        // The hit sound loads on a worker the first time; loaded, it starts inside the hit.
        RunFor(engine, 0.4);

        var from = wave.Frames;
        enemy.GetComponent<Wordvale.Kit.Health>()!.Damage(1);
        // A long word's meaning waits for its end.
        var meaningAt = GmWordVoice.DelayAfter(english);
        var speechEnd = Math.Max(english.Length, meaningAt + korean.Length);
        RunFor(engine, speechEnd + 1.3);

        var (all, rate) = AudioOutputTests.ReadWave(wave.File);
        Assert.Equal(Rate, rate);
        var samples = all.AsSpan((int)Math.Min(from, all.Length));
        // The hit's own sound is over by 0.35 s; from then until the speech ends only the voices sound.
        Assert.True(Loud(samples, 0.35, speechEnd - 0.1), $"Speech of '{enemy.Setting.DropItem}' and '{enemy.Setting.KoreanWordSound}' was not heard.");
        Assert.True(Loud(samples, meaningAt + 0.05, meaningAt + korean.Length - 0.1), "The meaning was not heard after its delay.");
        // A starved machine lets the game's clock fall behind the output's, which delays the meaning
        // but never ends it early: quiet must come, within 0.7 s of the ideal end.
        Assert.True(QuietWithin(samples, speechEnd + 0.25, speechEnd + 0.95), "Still sounding after the speech.");
    });

    [Fact]
    public void A_long_word_ends_before_its_meaning_and_the_music_ducks_well_below_the_speech() => InLevel((engine, audio) =>
    {
        // The longest English word of the table, on an animal that takes three hits.
        var longest = GmDataInfoManager.GetDataInfos(eDataInfoType.QuestTable).Values.OfType<GmDataInfo_QuestTable>()
            .Select(w => (Word: w, Clip: engine.Resources.Load<AudioClip>("Sound/Etc/" + w.EnglishWord)))
            .Where(w => w.Clip is not null).OrderBy(w => w.Clip!.Length).Last();
        var enemy = GmStageGameLevel.Instance!.GameSetting.EnemyRoot!.GetComponentsInChildren<GmStageActor>()
            .First(e => e.GetComponent<Wordvale.Kit.Health>()!.CurrentHealth > 1);
        var health = enemy.GetComponent<Wordvale.Kit.Health>()!;
        // A fixed place for it: the speech rolls off with distance, which the level's layout must not decide.
        enemy.Transform.Position = new Vector3(12.5f, 2f, 0f);
        health.MaximumHealth = 3;
        health.Heal(3);
        enemy.Setting.DropItem = longest.Word.EnglishWord;
        enemy.Setting.KoreanWordSound = longest.Word.KoreaWord;
        var english = longest.Clip!.Length;
        var korean = engine.Resources.Load<AudioClip>("Sound/Etc/" + longest.Word.KoreaWord)!.Length;
        var meaningAt = GmWordVoice.DelayAfter(longest.Clip);
        var speechEnd = meaningAt + korean;
        RunFor(engine, 0.4);

        // With the music and the speech turned almost all the way down: the music as the mixer lowers it.
        var ducked = wave.Frames;
        audio.SetCategoryVolume(AudioCategory.Speech, 0.001f);
        health.Damage(1);
        RunFor(engine, speechEnd + 0.8);
        // Without the music: the speech alone, for its level and its envelope.
        VSoundManager.Instance!.StopBGM();
        audio.SetCategoryVolume(AudioCategory.Speech, 1f);
        RunFor(engine, 0.3);
        var alone = wave.Frames;
        health.Damage(1);
        RunFor(engine, speechEnd + 0.4);

        var (all, rate) = AudioOutputTests.ReadWave(wave.File);
        Assert.Equal(Rate, rate);
        // The device's delay from a call to its sound is the same in both takes.
        var delay = Onset(all.AsSpan((int)alone));
        var speech = all.AsSpan((int)alone + delay);
        var music = all.AsSpan((int)ducked + delay);
        var musicFull = AudioOutputTests.Rms(all.AsSpan((int)ducked - Rate, Rate));

        // The word is over before the meaning starts: a quiet moment between them.
        var gap = AudioOutputTests.Rms(Window(speech, english + 0.01, meaningAt - 0.005));
        Assert.True(gap < 0.003, $"'{longest.Word.EnglishWord}' ({english:0.000} s) overlaps its meaning: RMS {gap:0.0000} between them.");
        Assert.True(Loud(speech, meaningAt + 0.02, speechEnd - 0.1), "The meaning was not heard after the word.");

        // While a voice sounds, past the hit's own sound (0.35 s) to the end of the speech: speech against the music under it.
        var (s, m) = WhileSpoken(speech, music, 0.35, speechEnd);
        var back = AudioOutputTests.Rms(Window(music, speechEnd + 0.35, speechEnd + 0.75));
        var db = 20 * Math.Log10(s / Math.Max(m, 1e-6));
        Console.WriteLine($"mix: '{longest.Word.EnglishWord}' {english:0.000} s, meaning at {meaningAt:0.000} s, RMS between them {gap:0.0000}; "
            + $"speech RMS {s:0.0000}; music RMS {musicFull:0.0000} before, {m:0.0000} under the speech ({20 * Math.Log10(Math.Max(m, 1e-6) / musicFull):0.0} dB), {back:0.0000} after; speech over music {db:0.0} dB");
        Assert.True(db >= 6, $"Speech only {db:0.0} dB above the music (speech {s:0.0000}, music {m:0.0000}).");
        Assert.True(m < musicFull * 0.6 && m < back * 0.6, $"The music did not make room: {m:0.0000} under the speech, {musicFull:0.0000} before, {back:0.0000} after.");
    });

    // The shipped game's first level through the desktop's audio output, playing: past the fade-in
    // the pupil leaves the help book and the tutorial.
    private static void InLevel(Action<GameEngine, AudioSystem> play)
    {
        GameScene.ResetStatics();
        EngineLog.SetSinks();
        var data = Directory.CreateTempSubdirectory("wordvale-speech-").FullName;
        var engine = new GameEngine();
        engine.Services.Set(new ApplicationInfo("Wordvale", GameScene.ContentRoot(), PlatformKind.Headless, data));
        using var input = new InputService(engine);
        using var audio = DesktopAudio.Install(engine);
        VEngineContextUtil.Install(engine);
        GmGameTypes.Register(engine);
        try
        {
            engine.Scenes.Load(engine.Resources.Load<Template>("Scenes/Game")!);
            GmNetDataCenter.Stage = 1;
            GmNetDataCenter.GameLevel = 1;
            GmRoot.Instance!.GameSetting.StartScene = "GmScene_MainGame";
            RunFor(engine, 1.5);
            GmWindow_MainGame.Instance!.OnClick_CloseHelpPopup();
            GmWindow_MainGame.Instance.OnClick_TutorialPopup();
            RunFor(engine, 0.1);
            Assert.Equal(eGameState.Playing, GmNetDataCenter.GameState);
            play(engine, audio);
        }
        finally
        {
            engine.Shutdown();
            Directory.Delete(data, recursive: true);
        }
    }

    // RMS of both takes over the 20 ms blocks in which the speech alone sounds.
    private static (double Speech, double Music) WhileSpoken(ReadOnlySpan<float> speech, ReadOnlySpan<float> music, double from, double to)
    {
        double speechSum = 0, musicSum = 0;
        var blocks = 0;
        for (var t = from; t + 0.02 <= to; t += 0.02)
        {
            var s = AudioOutputTests.Rms(Window(speech, t, t + 0.02));
            if (s > 0.01)
            {
                var m = AudioOutputTests.Rms(Window(music, t, t + 0.02));
                speechSum += s * s;
                musicSum += m * m;
                blocks++;
            }
        }
        Assert.True(blocks > 10, "The speech was hardly heard.");
        return (Math.Sqrt(speechSum / blocks), Math.Sqrt(musicSum / blocks));
    }

    // The first 10 ms block that sounds: the hit, its word and the hit sound start together.
    private static int Onset(ReadOnlySpan<float> samples)
    {
        var block = Rate / 100;
        for (var i = 0; i + block <= samples.Length; i += block)
        {
            if (AudioOutputTests.Rms(samples.Slice(i, block)) > 0.01)
            {
                return i;
            }
        }
        return 0;
    }

    // Loud in most 50 ms blocks of the window: speech has short pauses between syllables.
    private static bool Loud(ReadOnlySpan<float> samples, double from, double to)
    {
        var blocks = 0;
        var loud = 0;
        for (var t = from; t + 0.05 <= to; t += 0.05)
        {
            blocks++;
            if (AudioOutputTests.Rms(Window(samples, t, t + 0.05)) > 0.005)
            {
                loud++;
            }
        }
        return blocks > 0 && loud * 3 >= blocks * 2;
    }

    // Some quarter second starting in [from, latest] in which nothing sounds.
    private static bool QuietWithin(ReadOnlySpan<float> samples, double from, double latest)
    {
        for (var t = from; t <= latest; t += 0.05)
        {
            if (AudioOutputTests.Rms(Window(samples, t, t + 0.25)) < 0.002)
            {
                return true;
            }
        }
        return false;
    }

    private static ReadOnlySpan<float> Window(ReadOnlySpan<float> samples, double from, double to)
    {
        var start = Math.Clamp((int)(from * Rate), 0, samples.Length);
        var end = Math.Clamp((int)(to * Rate), start, samples.Length);
        return samples[start..end];
    }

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
}
