using System.Collections;

namespace Velnix.Wordvale;

/// <summary>
/// Speaks words: the English word at once, then its Korean meaning, timed so the two voices
/// never overlap. A short English clip keeps the meaning half a second after it; a clip longer
/// than <see cref="LongWordSeconds"/> lets the meaning follow <see cref="GapSeconds"/> after it ends.
/// </summary>
public static class GmWordVoice
{
    public const float MeaningDelay = 0.5f;
    public const float LongWordSeconds = 0.45f;
    public const float GapSeconds = 0.05f;

    // The speech volume scale of every spoken word.
    private const float VolumeScale = 2f;

    // Missing clips are told once per run, not on every hit.
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    /// <summary>Seconds from the start of the English word to the start of its meaning.</summary>
    public static float DelayAfter(AudioClip? english) =>
        english is { Length: > LongWordSeconds } clip ? clip.Length + GapSeconds : MeaningDelay;

    /// <summary>Speaks one word on the speech channel; the clip, or null when it is not spoken.</summary>
    public static AudioClip? Speak(string? name)
    {
        if (string.IsNullOrEmpty(name) || VSoundManager.Instance is not { } sound)
        {
            return null;
        }
        var clip = sound.PlaySpeechSync(name, VolumeScale);
        if (clip is null && VEngineBase.Sound && s_reported.Add(name))
        {
            VLogger.WriteError("[GmWordVoice] No sound at '{0}'; the word is shown but not spoken.", "Sound/Etc/" + name);
        }
        return clip;
    }

    /// <summary>
    /// A routine that speaks <paramref name="english"/> and then <paramref name="korean"/>; it
    /// belongs to whoever starts it, and a meaning still waiting ends with its owner. It waits in
    /// game time, or in real time where the game is paused (the result popup).
    /// </summary>
    public static IEnumerator WordThenMeaning(string? english, string? korean, bool realTime = false)
    {
        var delay = DelayAfter(Speak(english));
        yield return realTime ? Wait.RealSeconds(delay) : Wait.Seconds(delay);
        Speak(korean);
    }

    /// <summary>Forgets which clips were told missing; for tests.</summary>
    internal static void ResetForTests() => s_reported.Clear();
}
