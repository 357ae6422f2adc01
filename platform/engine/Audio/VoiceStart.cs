using Wordvale.Engine.Resources;

namespace Wordvale.Engine.Audio;

/// <summary>
/// What a backend needs to start a voice. <see cref="Volume"/> is the final gain in [0, 1],
/// <see cref="Pitch"/> a playback-rate factor (1 is the clip's own speed), <see cref="Pan"/>
/// in [-1, 1] from left to right, <see cref="Position"/> the start point in seconds.
/// <see cref="Source"/> names the channel's object, for records and diagnostics.
/// </summary>
public readonly record struct VoiceStart(
    AudioClip Clip,
    float Volume,
    float Pitch,
    float Pan,
    bool Loop,
    float Position,
    bool OneShot,
    string Source);
