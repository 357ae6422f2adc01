namespace Wordvale.Engine.Audio;

/// <summary>
/// Lowers one category while another sounds: while a voice of <see cref="Trigger"/> plays, the
/// gain of <see cref="Target"/> falls linearly to <see cref="DuckedGain"/> within
/// <see cref="AttackSeconds"/>, and after the last one ends it rises back to 1 within
/// <see cref="ReleaseSeconds"/>. It runs on real time, so a paused game still brings the music back.
/// </summary>
public sealed class AudioDucking
{
    public bool Enabled { get; set; } = true;

    public AudioCategory Trigger { get; set; } = AudioCategory.Speech;

    public AudioCategory Target { get; set; } = AudioCategory.Music;

    public float DuckedGain { get; set; } = 0.35f;

    public float AttackSeconds { get; set; } = 0.08f;

    public float ReleaseSeconds { get; set; } = 0.3f;

    /// <summary>The gain the target category has now, from <see cref="DuckedGain"/> to 1.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Moves the gain by one frame of <paramref name="realDeltaSeconds"/>.</summary>
    internal void Advance(bool triggerSounding, double realDeltaSeconds)
    {
        var floor = Math.Clamp(DuckedGain, 0f, 1f);
        var goal = Enabled && triggerSounding ? floor : 1f;
        if (Gain == goal)
        {
            return;
        }
        var span = 1f - floor;
        var seconds = goal < Gain ? AttackSeconds : ReleaseSeconds;
        var step = seconds <= 0f || span <= 0f ? 1f : (float)(Math.Max(0, realDeltaSeconds) * span / seconds);
        Gain = goal < Gain ? Math.Max(goal, Gain - step) : Math.Min(goal, Gain + step);
    }
}
