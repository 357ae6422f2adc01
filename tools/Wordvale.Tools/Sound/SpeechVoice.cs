using System.Text.RegularExpressions;

namespace Wordvale.Tools.Sound;

/// <summary>
/// One voice of one Debian speech synthesizer, and the Vorbis quality its clips are kept at. The
/// text always reaches the synthesizer in a file; the voice's name goes on its command line (and,
/// for festival, into a Scheme expression), so only plain names of installed voices are taken.
/// </summary>
internal abstract partial record SpeechVoice(string Name)
{
    /// <summary>The encoder quality (oggenc's scale, -1 to 10).</summary>
    public int Quality { get; init; } = 1;

    /// <summary>The program that speaks ("espeak-ng", "flite", "festival").</summary>
    public abstract string Synthesizer { get; }

    /// <summary>How to install the synthesizer and this voice.</summary>
    public abstract string Install { get; }

    /// <summary>The synthesizer and its version as the speech manifest records it ("flite 2.2").</summary>
    public abstract string Version();

    /// <summary>Speaks the text in <paramref name="textFile"/> into the WAV file <paramref name="wavFile"/>.</summary>
    public abstract void Speak(string textFile, string wavFile);

    /// <summary>
    /// A voice named as on check-speech's command line: "espeak-ng:en-us", "flite:rms",
    /// "festival:cmu_us_slt_arctic_hts". Throws <see cref="ArgumentException"/> saying what is wrong.
    /// </summary>
    public static SpeechVoice Parse(string name)
    {
        var (synthesizer, voice) = name.IndexOf(':', StringComparison.Ordinal) is var colon and > 0
            ? (name[..colon], name[(colon + 1)..])
            : (name, "");
        if (!PlainName().IsMatch(voice))
        {
            throw new ArgumentException($"'{name}' names no voice: write SYNTHESIZER:VOICE (espeak-ng:en-us, flite:rms, festival:cmu_us_slt_arctic_hts), the voice in letters, digits, '-' and '_'");
        }
        return synthesizer switch
        {
            "espeak-ng" => new EspeakVoice(voice, 140),
            "flite" => new FliteVoice(voice),
            "festival" => new FestivalVoice(voice),
            _ => throw new ArgumentException($"'{synthesizer}' is not a synthesizer here: espeak-ng, flite or festival"),
        };
    }

    /// <summary>How the voice is named on check-speech's command line.</summary>
    public string Id => $"{Synthesizer}:{Name}";

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_-]*$")]
    private static partial Regex PlainName();
}

/// <summary>An espeak-ng voice at a speaking rate in words a minute.</summary>
internal sealed record EspeakVoice : SpeechVoice
{
    public EspeakVoice(string name, int wordsPerMinute)
        : base(name) => WordsPerMinute = wordsPerMinute;

    public int WordsPerMinute { get; }

    private const string Program = "espeak-ng";

    public override string Synthesizer => Program;

    public override string Install => "apt-get install -y espeak-ng";

    /// <summary>"espeak-ng 1.51": the version without the data folder espeak-ng also prints.</summary>
    public override string Version()
    {
        var line = ToolProcess.Run(Program, ["--version"], input: null, Install).Output;
        var marker = "text-to-speech:";
        var at = line.IndexOf(marker, StringComparison.Ordinal);
        var version = at < 0 ? "" : line[(at + marker.Length)..].Trim().Split(' ', 2)[0];
        return version.Length == 0 ? throw new IOException($"{Program} printed no version: {line.Trim()}") : $"{Program} {version}";
    }

    public override void Speak(string textFile, string wavFile) =>
        ToolProcess.Run(Program, ["-v", Name, "-s", $"{WordsPerMinute}", "-f", textFile, "-w", wavFile], input: null, Install);

    /// <summary>How the voice is written in the speech manifest (as before other synthesizers were used).</summary>
    public override string ToString() => $"{Name} -s {WordsPerMinute}";
}

/// <summary>One of flite's built-in voices (Debian's flite package: kal, kal16, awb, rms, slt).</summary>
internal sealed record FliteVoice : SpeechVoice
{
    public FliteVoice(string name)
        : base(name)
    {
    }

    private const string Program = "flite";

    public override string Synthesizer => Program;

    public override string Install => "apt-get install -y flite";

    /// <summary>"flite 2.2", from "version: flite-2.2-current Sep 2018".</summary>
    public override string Version()
    {
        // flite ends with exit code 1 after printing its version.
        var line = ToolProcess.Run(Program, ["--version"], input: null, Install, anyExitCode: true).Output;
        var match = Regex.Match(line, @"flite-([0-9][0-9.]*)");
        return match.Success ? $"{Program} {match.Groups[1].Value}" : throw new IOException($"{Program} printed no version: {line.Trim()}");
    }

    public override void Speak(string textFile, string wavFile)
    {
        // flite reads an unknown name as a voice file to load, and falls back to its default
        // voice when that fails: only names it lists are passed.
        var listed = ToolProcess.Run(Program, ["-lv"], input: null, Install).Output;
        if (!listed.Split([' ', '\n', ':'], StringSplitOptions.RemoveEmptyEntries).Contains(Name, StringComparer.Ordinal))
        {
            throw new IOException($"flite has no voice '{Name}'; it has{listed[(listed.IndexOf(':') + 1)..].TrimEnd()}");
        }
        ToolProcess.Run(Program, ["-voice", Name, "-f", textFile, "-o", wavFile], input: null, Install);
    }

    public override string ToString() => $"{Program} {Name}";
}

/// <summary>A festival voice installed from a Debian festvox package, spoken through text2wave.</summary>
internal sealed record FestivalVoice : SpeechVoice
{
    public FestivalVoice(string name)
        : base(name)
    {
    }

    private const string VoiceFolder = "/usr/share/festival/voices";

    public override string Synthesizer => "festival";

    public override string Install => "apt-get install -y festival festvox-us-slt-hts";

    /// <summary>"festival 2.5.0", from "festival: Festival Speech Synthesis System: 2.5.0:release December 2017".</summary>
    public override string Version()
    {
        var line = ToolProcess.Run("festival", ["--version"], input: null, Install).Output;
        var match = Regex.Match(line, @"System: ([0-9][0-9.]*)");
        return match.Success ? $"festival {match.Groups[1].Value}" : throw new IOException($"festival printed no version: {line.Trim()}");
    }

    public override void Speak(string textFile, string wavFile)
    {
        // The name goes into a Scheme expression, and festival reports an unknown voice but still
        // succeeds: only installed voices (a folder per voice, under a language folder) are taken.
        var installed = Directory.Exists(VoiceFolder) && Directory.EnumerateDirectories(VoiceFolder).Any(d => Directory.Exists(Path.Combine(d, Name)));
        if (!installed)
        {
            throw new IOException($"festival has no voice '{Name}' (none under {VoiceFolder}); install it first, for example: {Install}");
        }
        var result = ToolProcess.Run("text2wave", ["-eval", $"(voice_{Name})", textFile, "-o", wavFile], input: null, Install);
        if (result.Errors.Contains("ERROR", StringComparison.Ordinal))
        {
            throw new IOException($"festival failed with the voice {Name}: {result.Errors.Trim()}");
        }
    }

    public override string ToString() => $"festival {Name}";
}
