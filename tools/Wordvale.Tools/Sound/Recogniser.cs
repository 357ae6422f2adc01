using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Wordvale.Tools.Sound;

/// <summary>
/// Pronunciations of English words from the recogniser's dictionary (CMUdict's format: a word,
/// "(2)"-style marks for its further pronunciations, then its phones). A word the dictionary
/// lacks is tried as two words it has ("toothache" as "tooth" and "ache").
/// </summary>
internal sealed class Pronunciations
{
    // Enough spellings of one phrase; the longest words have four or five.
    private const int MostPerPhrase = 64;

    private readonly Dictionary<string, List<string>> _words = new(StringComparer.Ordinal);

    public static Pronunciations Read(string file)
    {
        var dictionary = new Pronunciations();
        foreach (var line in File.ReadLines(file, Encoding.UTF8))
        {
            var parts = line.Split([' ', '\t'], 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || line.StartsWith(";;;", StringComparison.Ordinal))
            {
                continue;
            }
            var word = parts[0];
            var mark = word.IndexOf('(', StringComparison.Ordinal);
            word = mark > 0 ? word[..mark] : word;
            var phones = string.Join(' ', parts[1].Split('#', 2)[0].Split(' ', StringSplitOptions.RemoveEmptyEntries));
            if (phones.Length == 0)
            {
                continue;
            }
            if (!dictionary._words.TryGetValue(word, out var list))
            {
                dictionary._words[word] = list = [];
            }
            list.Add(phones);
        }
        return dictionary;
    }

    /// <summary>The phrase's words as the recogniser spells them: lower case, split at spaces.</summary>
    public static string[] Tokens(string phrase) => phrase.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The pronunciations of one word; empty when neither it nor two parts of it are known.</summary>
    public IReadOnlyList<string> Of(string token)
    {
        if (_words.TryGetValue(token, out var known))
        {
            return known;
        }
        for (var split = token.Length - 1; split > 0; split--)
        {
            if (_words.TryGetValue(token[..split], out var head) && _words.TryGetValue(token[split..], out var tail))
            {
                return [.. head.SelectMany(h => tail.Select(t => h + " " + t))];
            }
        }
        return [];
    }

    /// <summary>Every way the phrase may be said, word after word; empty when a word is unknown.</summary>
    public HashSet<string> OfPhrase(string phrase)
    {
        var spellings = new List<string> { "" };
        foreach (var token in Tokens(phrase))
        {
            var each = Of(token);
            spellings = [.. spellings.SelectMany(s => each.Select(p => s.Length == 0 ? p : s + " " + p)).Take(MostPerPhrase)];
        }
        return spellings.Count == 1 && spellings[0].Length == 0 ? [] : [.. spellings];
    }

    /// <summary>
    /// Whether <paramref name="heard"/> counts as <paramref name="expected"/>: the same words, or
    /// words the dictionary says the same way (know and no, read and red), which no recogniser can tell apart.
    /// </summary>
    public bool SoundsAlike(string expected, string heard) =>
        string.Join(' ', Tokens(expected)) == string.Join(' ', Tokens(heard)) || OfPhrase(expected).Overlaps(OfPhrase(heard));
}

/// <summary>
/// Recognises short clips, each one of a list of English words, with Debian's pocketsphinx: its
/// batch decoder, the en-us acoustic model, and a JSGF grammar whose only sentences are the words.
/// One decoder takes every clip in the order given, so the same clips give the same results.
/// </summary>
internal static class Recogniser
{
    public const string ModelFolder = "/usr/share/pocketsphinx/model/en-us";

    public const string DictionaryFile = ModelFolder + "/cmudict-en-us.dict";

    /// <summary>The rate the en-us model was trained at.</summary>
    public const int SampleRate = 16000;

    public const string Install = "apt-get install -y pocketsphinx pocketsphinx-en-us";

    /// <summary>The dictionary the recogniser uses; throws <see cref="IOException"/> when it is not installed.</summary>
    public static Pronunciations Dictionary()
    {
        if (!File.Exists(DictionaryFile) || !Directory.Exists(Path.Combine(ModelFolder, "en-us")))
        {
            throw new IOException($"pocketsphinx's en-us model is not installed ({DictionaryFile}); install it first: {Install}");
        }
        return Pronunciations.Read(DictionaryFile);
    }

    /// <summary>
    /// What the recogniser heard in each clip (16-bit mono at <see cref="SampleRate"/>), choosing
    /// among <paramref name="words"/>, each of which must have a pronunciation; "" where it heard none.
    /// </summary>
    public static string[] Recognise(IReadOnlyList<string> words, IReadOnlyList<short[]> clips, Pronunciations dictionary)
    {
        var folder = Directory.CreateTempSubdirectory("wordvale-recognise-");
        try
        {
            // Words and their phones reach the decoder as numbered tokens, so no spelling can break the grammar's syntax.
            var tokens = new Dictionary<string, string>(StringComparer.Ordinal);
            var names = new Dictionary<string, string>(StringComparer.Ordinal);
            var dict = new StringBuilder();
            var rules = new List<string>();
            foreach (var word in words)
            {
                var sequence = new List<string>();
                foreach (var token in Pronunciations.Tokens(word))
                {
                    if (!tokens.TryGetValue(token, out var id))
                    {
                        var phones = dictionary.Of(token);
                        if (phones.Count == 0)
                        {
                            throw new ArgumentException($"'{word}' has no pronunciation in the recogniser's dictionary");
                        }
                        tokens[token] = id = $"w{tokens.Count + 1}";
                        names[id] = token;
                        for (var i = 0; i < phones.Count; i++)
                        {
                            dict.Append(i == 0 ? id : $"{id}({i + 1})").Append(' ').Append(phones[i]).Append('\n');
                        }
                    }
                    sequence.Add(id);
                }
                rules.Add(string.Join(' ', sequence));
            }
            var grammar = $"#JSGF V1.0;\ngrammar words;\npublic <word> = {string.Join("\n  | ", rules.Distinct())};\n";
            File.WriteAllText(Path.Combine(folder.FullName, "words.dict"), dict.ToString());
            File.WriteAllText(Path.Combine(folder.FullName, "words.jsgf"), grammar);

            var control = new StringBuilder();
            for (var i = 0; i < clips.Count; i++)
            {
                var raw = new byte[clips[i].Length * 2];
                for (var s = 0; s < clips[i].Length; s++)
                {
                    BinaryPrimitives.WriteInt16LittleEndian(raw.AsSpan(2 * s), clips[i][s]);
                }
                File.WriteAllBytes(Path.Combine(folder.FullName, Utterance(i) + ".raw"), raw);
                control.Append(Utterance(i)).Append('\n');
            }
            File.WriteAllText(Path.Combine(folder.FullName, "clips.ctl"), control.ToString());

            var hypotheses = Path.Combine(folder.FullName, "heard.txt");
            ToolProcess.Run("pocketsphinx_batch",
            [
                "-hmm", Path.Combine(ModelFolder, "en-us"),
                "-dict", Path.Combine(folder.FullName, "words.dict"),
                "-jsgf", Path.Combine(folder.FullName, "words.jsgf"),
                "-ctl", Path.Combine(folder.FullName, "clips.ctl"),
                "-cepdir", folder.FullName,
                "-cepext", ".raw",
                "-adcin", "yes",
                "-adchdr", "0",
                "-samprate", $"{SampleRate}",
                "-hyp", hypotheses,
                "-logfn", Path.Combine(folder.FullName, "decoder.log"),
            ], input: null, Install);

            var heard = new string[clips.Count];
            Array.Fill(heard, "");
            foreach (var line in File.Exists(hypotheses) ? File.ReadAllLines(hypotheses) : [])
            {
                // "w12 w40 (0007 -1693)": the tokens heard, then the utterance and its score.
                var open = line.LastIndexOf('(');
                var close = line.LastIndexOf(')');
                if (open < 0 || close < open)
                {
                    continue;
                }
                var utterance = line[(open + 1)..close].Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (int.TryParse(utterance, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index < clips.Count)
                {
                    heard[index] = string.Join(' ', line[..open].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => names.GetValueOrDefault(t, t)));
                }
            }
            return heard;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static string Utterance(int index) => index.ToString("D4", CultureInfo.InvariantCulture);
}
