namespace Wordvale.Tools.Sound;

/// <summary>
/// The short interface and game sounds under "Sound/Etc", each a few synthesized voices. Their names
/// all start with <see cref="Prefix"/>: the words' speech clips share the folder and are named by the
/// words themselves, so no effect may ever be mistaken for a word.
/// </summary>
public static class SoundEffects
{
    public const string Prefix = "Sfx_";

    /// <summary>Every effect by its resource name.</summary>
    public static IReadOnlyList<(string Name, float[] Samples)> All() =>
    [
        ("Sfx_Click", Click()),
        ("Sfx_Jump", Jump()),
        ("Sfx_Hit", Hit()),
        ("Sfx_Pickup", Pickup()),
        ("Sfx_Hurt", Hurt()),
        ("Sfx_Button_Touch", ButtonTouch()),
        .. Velnix.Wordvale.GmEnemyKinds.All.Select(kind => (HitSoundPrefix + kind, HitVoiceOf(kind)())),
    ];

    /// <summary>What each kind's hit sound is named: the prefix and the kind.</summary>
    public const string HitSoundPrefix = "Sfx_Hit_";

    private static readonly Dictionary<string, Func<float[]>> HitVoices = new(StringComparer.Ordinal)
    {
        ["Bunny"] = HitBunny,
        ["Frog"] = HitFrog,
        ["Chick"] = HitChick,
        ["Piggy"] = HitPiggy,
        ["Bear"] = HitBear,
    };

    /// <summary>A kind of the game's list without a voice here is a mistake to name, not a silent hit.</summary>
    private static Func<float[]> HitVoiceOf(string kind) =>
        HitVoices.TryGetValue(kind, out var voice)
            ? voice
            : throw new InvalidOperationException($"The animal kind '{kind}' has no hit sound: add its voice to SoundEffects.HitVoices.");

    // Each enemy kind answers a hit in its own voice over a soft shared bonk, quiet enough that the
    // spoken word played with it stays clear.
    public static float[] HitBunny() => Mix(0.2, [
        .. Bonk(0.6f),
        (0, new Voice(Wave.Square, 1500, 2100, 0.09, 0.2f) { Duty = 0.25, Attack = 0.002, Decay = 0.05, Sustain = 0.5f, Release = 0.03, Soften = 0.5f }),
        (Synth.Samples(0.08), new Voice(Wave.Square, 1900, 1600, 0.08, 0.14f) { Duty = 0.25, Attack = 0.002, Decay = 0.04, Sustain = 0.4f, Release = 0.03, Soften = 0.5f }),
    ]);

    public static float[] HitFrog() => Mix(0.26, [
        .. Bonk(0.6f),
        (0, new Voice(Wave.Square, 210, 150, 0.22, 0.26f) { Duty = 0.125, Attack = 0.004, Decay = 0.12, Sustain = 0.5f, Release = 0.06, VibratoDepth = 0.25, VibratoRate = 32, Soften = 0.65f }),
    ]);

    public static float[] HitChick() => Mix(0.22, [
        .. Bonk(0.5f),
        (0, new Voice(Wave.Triangle, 2300, 3100, 0.07, 0.3f) { Attack = 0.002, Decay = 0.04, Sustain = 0.5f, Release = 0.02 }),
        (Synth.Samples(0.1), new Voice(Wave.Triangle, 2500, 3300, 0.08, 0.26f) { Attack = 0.002, Decay = 0.04, Sustain = 0.5f, Release = 0.03 }),
    ]);

    public static float[] HitPiggy() => Mix(0.26, [
        .. Bonk(0.6f),
        (0, new Voice(Wave.Sawtooth, 380, 280, 0.2, 0.22f) { Attack = 0.005, Decay = 0.1, Sustain = 0.6f, Release = 0.06, VibratoDepth = 0.08, VibratoRate = 14, Soften = 0.75f }),
    ]);

    public static float[] HitBear() => Mix(0.3, [
        .. Bonk(0.8f),
        (0, new Voice(Wave.Square, 120, 85, 0.26, 0.24f) { Duty = 0.5, Attack = 0.006, Decay = 0.14, Sustain = 0.5f, Release = 0.08, VibratoDepth = 0.1, VibratoRate = 24, Soften = 0.8f }),
    ]);

    private static (int, Voice)[] Bonk(float level) =>
    [
        (0, new Voice(Wave.Noise, 8000, 3000, 0.07, 0.22f * level) { Attack = 0.001, Decay = 0.05, Sustain = 0.1f, Release = 0.02 }),
        (0, new Voice(Wave.Triangle, 200, 60, 0.12, 0.3f * level) { Attack = 0.001, Decay = 0.08, Sustain = 0.3f, Release = 0.04 }),
    ];

    // The message box's button sound: a rounder, lower pop than the click.
    public static float[] ButtonTouch() => Mix(0.09, [
        (0, new Voice(Wave.Triangle, 520, 880, 0.07, 0.45f) { Attack = 0.002, Decay = 0.05, Sustain = 0.3f, Release = 0.02 }),
        (0, new Voice(Wave.Square, 1040, 1300, 0.05, 0.12f) { Duty = 0.25, Attack = 0.001, Decay = 0.03, Sustain = 0.2f, Release = 0.015, Soften = 0.6f }),
    ]);

    // A soft tick: short and high enough to confirm a press without being sharp.
    public static float[] Click() => Mix(0.06, [
        (0, new Voice(Wave.Square, 1400, 1000, 0.045, 0.35f) { Duty = 0.5, Attack = 0.001, Decay = 0.03, Sustain = 0.2f, Release = 0.015, Soften = 0.5f }),
        (0, new Voice(Wave.Triangle, 700, 500, 0.05, 0.3f) { Attack = 0.001, Decay = 0.03, Sustain = 0.3f, Release = 0.02 }),
    ]);

    // A rising "boing".
    public static float[] Jump() => Mix(0.22, [
        (0, new Voice(Wave.Square, 280, 760, 0.2, 0.32f) { Duty = 0.25, Decay = 0.15, Sustain = 0.35f, Release = 0.05, Soften = 0.35f }),
        (0, new Voice(Wave.Triangle, 140, 380, 0.18, 0.25f) { Decay = 0.12, Sustain = 0.4f, Release = 0.05 }),
    ]);

    // A bonk: a noise burst over a falling thump, with headroom for the music under it.
    public static float[] Hit() => Mix(0.2, [
        (0, new Voice(Wave.Noise, 9000, 2500, 0.12, 0.35f) { Attack = 0.001, Decay = 0.08, Sustain = 0.1f, Release = 0.03 }),
        (0, new Voice(Wave.Square, 260, 70, 0.16, 0.3f) { Duty = 0.5, Attack = 0.001, Decay = 0.1, Sustain = 0.3f, Release = 0.05, Soften = 0.6f }),
        (0, new Voice(Wave.Triangle, 180, 50, 0.18, 0.32f) { Attack = 0.001, Decay = 0.12, Sustain = 0.3f, Release = 0.05 }),
    ]);

    // Two bright notes a fourth apart: the sound of getting something.
    public static float[] Pickup() => Mix(0.32, [
        (0, new Voice(Wave.Square, Synth.Note("B5"), Synth.Note("B5"), 0.07, 0.28f) { Duty = 0.25, Decay = 0.04, Sustain = 0.8f, Release = 0.01, Soften = 0.3f }),
        (Synth.Samples(0.07), new Voice(Wave.Square, Synth.Note("E6"), Synth.Note("E6"), 0.24, 0.28f) { Duty = 0.25, Decay = 0.18, Sustain = 0.15f, Release = 0.06, Soften = 0.3f }),
        (Synth.Samples(0.07), new Voice(Wave.Triangle, Synth.Note("E5"), Synth.Note("E5"), 0.22, 0.2f) { Decay = 0.15, Sustain = 0.2f, Release = 0.06 }),
    ]);

    // A falling wobble, sad but not scary.
    public static float[] Hurt() => Mix(0.34, [
        (0, new Voice(Wave.Noise, 4000, 1500, 0.06, 0.2f) { Attack = 0.001, Decay = 0.04, Sustain = 0.2f, Release = 0.02 }),
        (0, new Voice(Wave.Square, 620, 180, 0.32, 0.3f) { Duty = 0.5, Decay = 0.2, Sustain = 0.5f, Release = 0.08, VibratoDepth = 0.06, VibratoRate = 18, Soften = 0.5f }),
        (0, new Voice(Wave.Triangle, 310, 90, 0.3, 0.25f) { Decay = 0.2, Sustain = 0.5f, Release = 0.08, VibratoDepth = 0.06, VibratoRate = 18 }),
    ]);

    private static float[] Mix(double seconds, IReadOnlyList<(int Start, Voice Voice)> voices)
    {
        var buffer = new float[Synth.Samples(seconds)];
        foreach (var (start, voice) in voices)
        {
            Synth.Render(buffer, start, voice);
        }
        return buffer;
    }
}
