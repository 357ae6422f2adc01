/*
 * Checks which of the user's own speech clips are taken up when the game boots, and what plays in
 * place of a refused one. The clips folder is filled, or left out, before Boot, since the accepted
 * names are settled by the time Boot returns. The tests then compare GmTeacherVoices, the clips
 * played and the log. GmTeacherVoices keeps static state that outlives the game fixture, so it is
 * reset after each test.
 */
using System.Text;
using Wordvale.Kit;
using Wordvale.Testing;

namespace Velnix.Wordvale.Tests.Stage;

/// <summary>A teacher's clips in the user's data replace the shipped speech; a damaged one is refused and the shipped clip plays.</summary>
[Collection(GameStatics.Name)]
public sealed class TeacherVoiceTests : IDisposable
{
    private readonly GameFixture _game = new();

    /// <summary>
    /// xUnit runs this after every test; without the reset, the names accepted by one test would
    /// still be there for the next.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        GmTeacherVoices.ResetForTests();
    }

    private string Voices => Path.Combine(_game.Host.Application.PersistentDataPath, GmTeacherVoices.FolderName);

    [Fact]
    public void A_teachers_clip_replaces_the_shipped_one_by_its_name_in_NFC_and_a_damaged_one_falls_back()
    {
        Directory.CreateDirectory(Voices);
        // The meaning's name decomposed, as some systems write Korean file names; the word's clip damaged.
        File.WriteAllBytes(Path.Combine(Voices, GameFixture.Meaning.Normalize(NormalizationForm.FormD) + ".wav"), TestWav.Tone(0.3f));
        File.WriteAllBytes(Path.Combine(Voices, GameFixture.Word + ".ogg"), Encoding.ASCII.GetBytes("OggS but nothing more"));
        File.WriteAllText(Path.Combine(Voices, "notes.txt"), "not a clip");
        // A sound clip beside the damaged one: the .ogg wins the name, and its failure does not
        // bring the .wav in.
        File.WriteAllBytes(Path.Combine(Voices, GameFixture.Word + ".wav"), TestWav.Tone(0.3f));
        // The upper-case extension is the point here: the file is skipped with a warning.
        File.WriteAllBytes(Path.Combine(Voices, "Pear.WAV"), TestWav.Tone(0.3f));
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();
        _game.Play();
        // Loads the hit effect beforehand, so that its place in the order of clips below does not
        // depend on loading time.
        _game.Host.Run(() => VSoundManager.Instance!.getEffectSoundAsync("Sfx_Hit"));

        // Drops what the start of play has sounded, leaving only the clips that the hit sets off.
        _game.Audio.Clear();
        _game.Enemies[0].GetComponent<Health>()!.Damage(1);
        _game.Host.Step(60);

        // Shipped clips show up under their resource path, the teacher's clip under its bare name.
        Assert.Equal(["Sound/Etc/apple", "Sound/Etc/Sfx_Hit", GameFixture.Meaning.Normalize(NormalizationForm.FormD)], _game.Played().Select(p => p.Clip));
        Assert.Equal([GameFixture.Meaning], GmTeacherVoices.Names);
        Assert.Single(_game.Errors, e => e.Contains("apple.ogg", StringComparison.Ordinal));
        Assert.Contains(_game.Log.Messages(LogSeverity.Warning), m => m.Contains("'Pear.WAV' is not read", StringComparison.Ordinal));
        Assert.Single(_game.Log.Messages(LogSeverity.Warning), m => m == "[GmTeacherVoices] Both 'apple.ogg' and 'apple.wav' are in the folder; only 'apple.ogg' is read.");
        Assert.Contains(_game.Log.Messages(LogSeverity.Information),
            m => m == $"[GmTeacherVoices] The teacher's pronunciations (1): {GameFixture.Meaning}; refused, the shipped speech plays: apple");
    }

    [Fact]
    public void Without_the_folder_the_shipped_speech_plays_and_nothing_is_logged()
    {
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();
        _game.Play();

        Assert.Empty(GmTeacherVoices.Names);
        Assert.DoesNotContain(_game.Log.Entries, e => e.Message.Contains("GmTeacherVoices", StringComparison.Ordinal));
        Assert.Null(GmTeacherVoices.Find(GameFixture.Word));
    }

    [Fact]
    public void A_pipe_among_the_clips_is_refused_without_hanging_the_start()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        Directory.CreateDirectory(Voices);
        // Opening a named pipe that has no writer blocks, so the loader has to reject it by its
        // file type before it reads.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(Voices, GameFixture.Word + ".wav")]))
        {
            mkfifo.WaitForExit();
        }
        // A good clip next to the pipe shows that one refusal does not stop the rest from loading.
        File.WriteAllBytes(Path.Combine(Voices, GameFixture.Meaning + ".wav"), TestWav.Tone(0.3f));
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();

        Assert.Equal([GameFixture.Meaning], GmTeacherVoices.Names);
        Assert.Single(_game.Errors, e => e.Contains("apple.wav: cannot be loaded", StringComparison.Ordinal) && e.Contains("not a regular file", StringComparison.Ordinal));
    }
}
