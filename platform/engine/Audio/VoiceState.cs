using Wordvale.Engine.Resources;

namespace Wordvale.Engine.Audio;

/// <summary>A voice of a headless backend as it stands: what plays, how loud, and where.</summary>
public readonly record struct VoiceState(
    AudioVoice Voice,
    string Source,
    AudioClip Clip,
    float Volume,
    float Pitch,
    float Pan,
    bool Loop,
    bool OneShot,
    float Position,
    bool Paused);
