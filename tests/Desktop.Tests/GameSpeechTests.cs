using System.Diagnostics;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Desktop.Audio;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The shipped game through the desktop's audio output into OpenAL's wave writer: a hit on an
/// animal is heard as its English word and, half a second later, its Korean meaning.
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
    public void A_hit_is_heard_as_the_word_then_its_meaning_and_then_quiet()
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
            // Past the fade-in the pupil leaves the help book and the tutorial; the level plays.
            GmWindow_MainGame.Instance!.OnClick_CloseHelpPopup();
            GmWindow_MainGame.Instance.OnClick_TutorialPopup();
            RunFor(engine, 0.1);
            Assert.Equal(eGameState.Playing, GmNetDataCenter.GameState);
            VSoundManager.Instance!.StopBGM();
            var enemy = GmStageGameLevel.Instance!.GameSetting.EnemyRoot!.GetComponentsInChildren<GmStageActor>()
                .First(e => e.GetComponent<Wordvale.Kit.Health>()!.CurrentHealth > 1);
            var english = engine.Resources.Load<AudioClip>("Sound/Etc/" + enemy.Setting.DropItem)!;
            var korean = engine.Resources.Load<AudioClip>("Sound/Etc/" + enemy.Setting.KoreanWordSound)!;
            // The hit sound loads on a worker the first time; loaded, it starts inside the hit.
            RunFor(engine, 0.4);

            var from = wave.Frames;
            enemy.GetComponent<Wordvale.Kit.Health>()!.Damage(1);
            var speechEnd = Math.Max(english.Length, GmStageActor.KoreanSoundDelay + korean.Length);
            RunFor(engine, speechEnd + 0.6);

            var (all, rate) = AudioOutputTests.ReadWave(wave.File);
            Assert.Equal(Rate, rate);
            var samples = all.AsSpan((int)Math.Min(from, all.Length));
            // The hit's own sound is over by 0.35 s; from then until the speech ends only the voices sound.
            Assert.True(Loud(samples, 0.35, speechEnd - 0.1), $"Speech of '{enemy.Setting.DropItem}' and '{enemy.Setting.KoreanWordSound}' was not heard.");
            Assert.True(Loud(samples, GmStageActor.KoreanSoundDelay + 0.05, GmStageActor.KoreanSoundDelay + korean.Length - 0.1), "The meaning was not heard after its delay.");
            Assert.True(AudioOutputTests.Rms(Window(samples, speechEnd + 0.25, speechEnd + 0.5)) < 0.002, "Still sounding after the speech.");
        }
        finally
        {
            engine.Shutdown();
            Directory.Delete(data, recursive: true);
        }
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
