namespace Wordvale.Tools.Sound;

/// <summary>
/// One synthesized sound: an oscillator gliding from <see cref="From"/> to <see cref="To"/> Hz over
/// <see cref="Seconds"/>, shaped by an attack-decay-sustain-release envelope that always ends at
/// silence inside the voice's length, so sounds never click when they stop or loop.
/// </summary>
public sealed record Voice(Wave Wave, double From, double To, double Seconds, float Volume)
{
    /// <summary>Share of a square wave's period spent high (0.125, 0.25, 0.5 are the chip choices).</summary>
    public double Duty { get; init; } = 0.5;

    public double Attack { get; init; } = 0.004;

    /// <summary>Time from full level down to <see cref="Sustain"/>.</summary>
    public double Decay { get; init; } = 0.08;

    public float Sustain { get; init; } = 0.7f;

    public double Release { get; init; } = 0.03;

    /// <summary>Pitch wobble as a fraction of the frequency, at <see cref="VibratoRate"/> Hz.</summary>
    public double VibratoDepth { get; init; }

    public double VibratoRate { get; init; } = 6;

    /// <summary>Strength of a one-pole low-pass (0 off, toward 1 darker): softens a square's buzz.</summary>
    public float Soften { get; init; }
}
