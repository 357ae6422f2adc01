/*
 * Exercises the make-speech command, mostly end to end. The first test reads the repository's
 * committed content and compares clips, manifest and effect names with the word file's records.
 * The generation and name-clash tests build a small word file and an empty sound folder in a
 * temporary directory, then call Program.Run with both and judge it by exit code, messages and the
 * files left behind. The loudness test skips the command and calls Speech.Normalise on synthetic
 * samples.
 */
using Velnix;
using Wordvale.Tools.Sound;

namespace Wordvale.Tools.Tests;

/// <summary>Runs the real flite, espeak-ng and oggenc (the test script installs them).</summary>
[Collection(RegistryStatics.Name)]
public sealed class MakeSpeechCommandTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no test sees another's clips or word file.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wv-speech-").FullName;

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        VDataInfoManager.ResetForTests();
    }

    [Fact]
    public void Every_word_and_meaning_of_the_committed_word_file_has_its_clip_and_no_effect_bears_their_names()
    {
        var content = Path.Combine(CheckContentCommandTests.RepositoryRoot(), "content");
        var records = MakeSpeechCommand.Records(File.ReadAllBytes(Path.Combine(content, "00. DataInfo", "WordvaleText.txt")));
        // A manifest line is tab-separated: the clip's path without its extension, then the voice
        // that spoke it. A path listed twice makes ToDictionary throw, which also fails the test.
        var manifest = File.ReadAllLines(Path.Combine(content, MakeSpeechCommand.Manifest))
            .Where(l => !l.StartsWith('#'))
            .ToDictionary(l => l[..l.IndexOf('\t')], l => l.Split('\t')[1]);
        var rebuild = "rebuild the clips with `dotnet run --project tools/Wordvale.Tools -- make-speech` and commit them";

        // Lookup ignores case while the value keeps the word's own spelling, so the loop over
        // files can tell an exact clip name from one that merely resembles it.
        var texts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var r in records)
        {
            foreach (var (text, voice) in new[] { (r.EnglishWord ?? "", Speech.English.ToString()), (r.KoreaWord ?? "", Speech.Korean.ToString()) })
            {
                Assert.True(File.Exists(Path.Combine(content, "Sound", "Etc", text + ".ogg")), $"key {r.Key}: no clip for '{text}'; {rebuild}");
                Assert.True(manifest.TryGetValue("Sound/Etc/" + text, out var made) && made == voice, $"key {r.Key}: '{text}' is not spoken by the voice {voice}; {rebuild}");
                texts[text] = text;
            }
        }
        foreach (var file in Directory.GetFiles(Path.Combine(content, "Sound", "Etc")))
        {
            var stem = Path.GetFileNameWithoutExtension(file);
            // For the word 'cat', cat.ogg passes as its own clip, while cat.wav or Cat.ogg fails.
            // A file whose stem matches no text passes.
            Assert.False(
                texts.TryGetValue(stem, out var text) && Path.GetFileName(file) != text + ".ogg",
                $"the effect {Path.GetFileName(file)} bears the name of the word or meaning '{text}'");
        }
    }

    [Fact]
    public void Makes_each_clip_once_at_one_loudness_reproducibly_and_again_only_when_its_line_changes()
    {
        // Three rows hold six texts, but the two cats share one meaning, hence five clips.
        var words = WordFile([1, 1, "cat", "고양이"], [2, 2, "kitty", "고양이"], [3, 1, "dog", "개"]);
        var content = Content("a");

        Assert.Contains("5 of 5 clips made", Run(words, content));
        var clips = Directory.GetFiles(Path.Combine(content, "Sound", "Etc"), "*.ogg").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(["cat.ogg", "dog.ogg", "kitty.ogg", "개.ogg", "고양이.ogg"], clips);
        foreach (var name in new[] { "cat", "고양이" })
        {
            var clip = OggVorbisDecoder.Decode(File.ReadAllBytes(Path.Combine(content, "Sound", "Etc", name + ".ogg")));
            Assert.InRange(clip.Length, 0.2f, 2f);
            var peak = clip.Samples.Max(s => Math.Abs(s / 32768f));
            Assert.InRange(peak, 0.3f, 0.95f);
            // The first and last samples together stay within 300 of 32768, under 1% of full
            // scale, so a clip starts and ends without a click.
            Assert.InRange(Math.Abs(clip.Samples[0]) + Math.Abs(clip.Samples[^1]), 0, 300);
        }
        Assert.Contains("0 of 5 clips made", Run(words, content));
        Assert.Equal(0, Program.Run(["make-speech", "--words", words, "--content", content, "--check"], TextWriter.Null, TextWriter.Null));

        // A second, empty folder forces every clip to be made afresh. The comparison covers the
        // manifest too, since the file listing has no filter.
        var again = Content("b");
        Run(words, again);
        foreach (var file in Directory.GetFiles(Path.Combine(content, "Sound", "Etc")))
        {
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(again, "Sound", "Etc", Path.GetFileName(file))));
        }

        // A changed line (another voice, say) makes that clip again; a word gone takes its clips with it.
        var manifest = Path.Combine(content, "Sound", "Etc", "Speech.manifest");
        // The tab in the prefix limits the edit to the entry for exactly 'cat'.
        File.WriteAllLines(manifest, File.ReadAllLines(manifest).Select(l => l.StartsWith("Sound/Etc/cat\t", StringComparison.Ordinal) ? l.Replace(Speech.English.ToString(), "flite slt") : l));
        // The check only reports: the run after it still finds one clip to make.
        Assert.Equal(1, Program.Run(["make-speech", "--words", words, "--content", content, "--check"], TextWriter.Null, TextWriter.Null));
        Assert.Contains("1 of 5 clips made", Run(words, content));
        // This overwrites the same word file. Without the dog row three texts remain, and the
        // dog's word and meaning are the two removed.
        words = WordFile([1, 1, "cat", "고양이"], [2, 2, "kitty", "고양이"]);
        var complaint = new StringWriter();
        Assert.Equal(1, Program.Run(["make-speech", "--words", words, "--content", content, "--check"], TextWriter.Null, complaint));
        Assert.Contains("Sound/Etc/dog.ogg (to remove)", complaint.ToString());
        var said = Run(words, content);
        Assert.False(File.Exists(Path.Combine(content, "Sound", "Etc", "dog.ogg")));
        Assert.False(File.Exists(Path.Combine(content, "Sound", "Etc", "개.ogg")));
        Assert.DoesNotContain("Sound/Etc/dog", File.ReadAllText(manifest));
        Assert.Contains("0 of 3 clips made", said);
        Assert.Contains("2 removed", said);
    }

    [Fact]
    public void An_effect_that_bears_a_word_s_name_stops_the_run_before_anything_is_made()
    {
        var words = WordFile([1, 1, "cat", "고양이"]);
        var content = Content("a");
        // The capital C shows that the clash is found regardless of case.
        File.WriteAllBytes(Path.Combine(content, "Sound", "Etc", "Cat.wav"), [0]);
        var error = new StringWriter();

        Assert.Equal(1, Program.Run(["make-speech", "--words", words, "--content", content], TextWriter.Null, error));

        Assert.Contains("the effect 'Sound/Etc/Cat.wav' bears the name of the word or meaning 'cat'", error.ToString());
        Assert.Equal(["Cat.wav"], Directory.GetFiles(Path.Combine(content, "Sound", "Etc")).Select(Path.GetFileName));
    }

    [Fact]
    public void Loudness_is_brought_to_the_target_whatever_the_level_spoken()
    {
        // A quiet and a loud tone burst with silence around them.
        foreach (var level in new[] { 0.05f, 0.6f })
        {
            var pcm = new short[22050];
            // A square wave that flips every 25 samples, 441 Hz at this rate, lasting 10000
            // samples. Its RMS equals its level, so the two inputs differ twelvefold.
            for (var i = 5000; i < 15000; i++)
            {
                pcm[i] = (short)(level * 32767 * ((i / 25 % 2 == 0) ? 1 : -1));
            }
            var samples = Speech.Normalise(pcm, 22050);

            // The silence of 5000 samples before and 7050 after must be trimmed to at most about
            // 441 a side, which is 20 ms.
            Assert.InRange(samples.Length, 10000, 10000 + 2 * 441 + 1);
            // Skipping 500 samples clears the longest allowed lead-in, and the 9000 taken end
            // before the burst does, so only tone is measured.
            var rms = Math.Sqrt(samples.Skip(500).Take(9000).Average(s => s * s));
            Assert.InRange(rms, Speech.TargetRms * 0.95, Speech.TargetRms * 1.05);
            Assert.Equal(0f, samples[0]);
        }
    }

    private static string Run(string words, string content)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.True(Program.Run(["make-speech", "--words", words, "--content", content], output, error) == 0, error.ToString());
        return output.ToString();
    }

    private string Content(string name)
    {
        var content = Path.Combine(_folder, name);
        Directory.CreateDirectory(Path.Combine(content, "Sound", "Etc"));
        return content;
    }

    /// <summary>
    /// Each call in a test writes to the same path, so a later word file replaces the earlier one.
    /// </summary>
    private string WordFile(params object?[][] rows) => TestWordFile.Write(_folder, rows);
}
