namespace Wordvale.Tools.Sound;

/// <summary>The oscillator shapes of the synthesizer: the classic sound-chip set.</summary>
public enum Wave
{
    Square,
    Triangle,
    Sawtooth,

    /// <summary>A 15-bit shift register clocked at the voice's frequency, as sound chips made noise.</summary>
    Noise,
}
