/*
 * Pairs samples with the channel count and rate that give them meaning; the constructor checks
 * both, so the divisions behind frame count and duration never meet zero.
 */
namespace Wordvale.Engine.Resources;

/// <summary>Decoded sound: interleaved signed 16-bit PCM samples.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(short[] samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        }
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        }
        // The array is kept, not copied, so later writes by the caller change the clip.
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public short[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>
    /// One frame holds a sample per channel: 7 stereo samples give 3 frames, the odd one dropped.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Slot for the audio backend's copy.</summary>
    public object? BackendData { get; set; }
}
