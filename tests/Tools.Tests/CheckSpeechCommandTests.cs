/*
 * Tests the check-speech command, which has speech clips recognised and compares what was heard
 * with the word list, together with the pronunciation dictionary and the resampler it draws on.
 * Run calls the command and returns its exit code and both texts; WordFile writes a small word
 * list into the temporary folder. The clips come from the repository, from a make-speech run
 * inside a test, or from a voice spoken during the check. Dispose deletes the folder and resets
 * the process-wide VDataInfoManager, so a word list loaded by one test does not reach the next.
 */
using Velnix;
using Wordvale.Tools.Sound;

namespace Wordvale.Tools.Tests;

/// <summary>Runs the real pocketsphinx, flite and oggenc (the test script installs them).</summary>
[Collection(RegistryStatics.Name)]
public sealed class CheckSpeechCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wv-check-speech-").FullName;

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        VDataInfoManager.ResetForTests();
    }

    [Fact]
    public void The_committed_english_clips_are_recognised_at_least_four_times_in_five()
    {
        var root = CheckContentCommandTests.RepositoryRoot();
        var content = Path.Combine(root, "content");
        var words = Path.Combine(content, "00. DataInfo", "WordvaleText.txt");

        var (code, output, error) = Run("--words", words, "--content", content, "--min", "80");

        // Drops the lines of recognised words, so that a failure message shows just the misses and
        // the summary.
        var misses = string.Join('\n', output.Split('\n').Where(l => !l.StartsWith("  ok", StringComparison.Ordinal)));
        Assert.True(code == 0, $"{error}{misses}\nThe clips' accuracy fell under 80 %: remake them with make-speech, or keep the voice that measured clearest.");
        Assert.Matches(@"check-speech: \d+ of \d+ words recognised", output);
    }

    [Fact]
    public void A_clip_that_says_another_word_or_is_missing_counts_wrong_and_fails_the_minimum()
    {
        var words = WordFile([1, 1, "cat", "고양이"], [2, 1, "dog", "개"], [3, 1, "fish", "물고기"], [4, 1, "no", "아니"]);
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "Sound", "Etc"));
        // Real clips are needed first, since the checker listens to files; the folder must exist
        // by now, and Sound/Etc is where the clips are read from below.
        Assert.Equal(0, Program.Run(["make-speech", "--words", words, "--content", content], TextWriter.Null, TextWriter.Null));
        var clips = Path.Combine(content, "Sound", "Etc");

        // Shows that all four clips are good before two are spoilt, so the later misses come from
        // the changes and not from a poor voice.
        Assert.Equal(0, Run("--words", words, "--content", content, "--min", "100").Code);

        // The cat clip now says "dog", and the fish clip is gone. Two of four words remain right,
        // 50 %, which is under the minimum of 60, so the exit code becomes 1.
        File.Copy(Path.Combine(clips, "dog.ogg"), Path.Combine(clips, "cat.ogg"), overwrite: true);
        File.Delete(Path.Combine(clips, "fish.ogg"));
        var (code, output, _) = Run("--words", words, "--content", content, "--min", "60");

        Assert.Equal(1, code);
        Assert.Contains("WRONG cat: heard 'dog'", output);
        Assert.Contains("WRONG fish: no clip Sound/Etc/fish.ogg", output);
        Assert.Contains("ok    dog", output);
        Assert.Contains("2 of 4 words recognised (50.0 %)", output);
        Assert.Contains("under the minimum of 60 %", output);
    }

    [Fact]
    public void A_named_voice_is_spoken_and_encoded_now_without_touching_the_content_folder()
    {
        var words = WordFile([1, 1, "apple", "사과"], [2, 1, "window", "창문"]);
        var content = Path.Combine(_folder, "content");

        var (code, output, error) = Run("--words", words, "--content", content, "--voice", "flite:slt", "--quality", "2", "--min", "100");

        Assert.True(code == 0, error + output);
        Assert.Contains("2 of 2 words recognised (100.0 %), flite:slt spoken now (Ogg Vorbis quality 2)", output);
        // The folder was never created: clips spoken for a trial must not be written into the
        // content, where they would pass for the chosen ones.
        Assert.False(Directory.Exists(content));
    }

    /// <summary>
    /// Options, exit code and a piece of the message. Code 2 stands for options that are wrong in
    /// themselves, code 1 for well-formed ones naming a voice the synthesizer does not have.
    /// </summary>
    public static TheoryData<string[], int, string> Refused => new()
    {
        { ["--voice", "flite"], 2, "names no voice" },
        { ["--voice", "say:alex"], 2, "'say' is not a synthesizer here" },
        { ["--voice", "festival:(quit)"], 2, "names no voice" },
        { ["--quality", "2"], 2, "--quality goes with --voice" },
        { ["--voice", "flite:rms", "--quality", "11"], 2, "--quality takes a whole number" },
        { ["--min", "120"], 2, "--min takes a percentage" },
        { ["--min"], 2, "--min takes a percentage" },
        { ["--words"], 2, "'--words' is not an option here, or its value is missing" },
        { ["--voice", "flite:nobody"], 1, "flite has no voice 'nobody'" },
        { ["--voice", "festival:nobody"], 1, "festival has no voice 'nobody'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Wrong_options_and_unknown_voices_are_refused_saying_why(string[] options, int exit, string message)
    {
        var words = WordFile([1, 1, "cat", "고양이"]);

        // The case's options follow a valid --words pair, so a lone "--min" or "--words" stands
        // last and has no value.
        var (code, output, error) = Run(["--words", words, .. options]);

        Assert.Equal(exit, code);
        // Both texts are searched, so a case need not say which writer carries its message.
        Assert.Contains(message, error + output);
    }

    /// <summary>
    /// Words that sound the same cannot be told apart by ear, so "know" heard as "no" counts as
    /// right, and letter case is ignored. A near miss such as "cap", a part of a phrase, or nothing
    /// heard counts as wrong.
    /// </summary>
    [Theory]
    [InlineData("know", "no", true)]
    [InlineData("meat", "meet", true)]
    [InlineData("read", "red", true)]
    [InlineData("right", "write", true)]
    [InlineData("sea", "see", true)]
    [InlineData("weak", "week", true)]
    [InlineData("Ice Cream", "ice cream", true)]
    [InlineData("cat", "cap", false)]
    [InlineData("get up", "get", false)]
    [InlineData("cat", "", false)]
    public void Words_the_dictionary_says_alike_count_as_the_same(string expected, string heard, bool same)
    {
        Assert.Equal(same, Recogniser.Dictionary().SoundsAlike(expected, heard));
    }

    [Fact]
    public void A_word_missing_from_the_dictionary_is_spelt_from_two_words_it_has()
    {
        var dictionary = Recogniser.Dictionary();

        // The sounds of "tooth", T UW TH, followed by those of "ache", EY K.
        Assert.Contains("T UW TH EY K", dictionary.Of("toothache"));
        Assert.Empty(dictionary.Of("zqxv"));
        // One unknown word leaves the whole phrase without a pronunciation, rather than with that
        // of "big" alone.
        Assert.Empty(dictionary.OfPhrase("big zqxv"));
    }

    [Theory]
    [InlineData(1000, 1.0)]   // kept, at its level
    [InlineData(9000, 0.0)]   // above the new Nyquist frequency: filtered out, not folded down
    public void Resampling_to_16_khz_keeps_speech_frequencies_and_drops_those_it_cannot_hold(int hertz, double level)
    {
        // One second of a sine wave with amplitude 10000 at 22050 samples a second, so 16000
        // samples must come back.
        var tone = Enumerable.Range(0, 22050).Select(i => (short)(10000 * Math.Sin(2 * Math.PI * hertz * i / 22050))).ToArray();

        var resampled = Resampler.Resample(tone, 22050, 16000);

        Assert.Equal(16000, resampled.Length);
        // Leaves out 1000 samples at each end, where the filter has no full neighbourhood and the
        // level may differ.
        var middle = resampled.Skip(1000).Take(14000).ToArray();
        // The root mean square divided by that of the input sine, 10000 / √2 or about 7071: 1
        // means full level, 0 silence.
        var rms = Math.Sqrt(middle.Average(s => (double)s * s)) / (10000 / Math.Sqrt(2));
        Assert.InRange(rms, level - 0.02, level + 0.02);
        if (level > 0)
        {
            // Counts upward zero crossings, one per period, to show that the pitch is kept as
            // well: 1000 Hz over 14000 of 16000 samples gives 875, give or take 2. The silent case
            // has no pitch to count.
            var crossings = middle.Zip(middle.Skip(1)).Count(p => p.First < 0 && p.Second >= 0);
            Assert.InRange(crossings, hertz * 14000 / 16000 - 2, hertz * 14000 / 16000 + 2);
        }
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(["check-speech", .. args], output, error);
        return (code, output.ToString(), error.ToString());
    }

    private string WordFile(params object?[][] rows) => TestWordFile.Write(_folder, rows);
}
