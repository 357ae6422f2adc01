using Wordvale.Engine.Resources;

namespace Wordvale.Engine.Audio;

/// <summary>
/// One entry of a <see cref="RecordingAudioBackend"/>: what happened to which voice, when (game
/// time, real time and frame of its engine), and how the voice stood at that moment.
/// </summary>
public readonly record struct AudioRecord(AudioRecordKind Kind, double Time, double RealTime, long Frame, VoiceState Voice)
{
    public string Source => Voice.Source;

    public AudioClip Clip => Voice.Clip;

    public float Volume => Voice.Volume;

    public bool OneShot => Voice.OneShot;

    public override string ToString() =>
        $"{Kind} {Clip.Name} on {Source} at {Time:0.###} s, volume {Volume:0.###}{(OneShot ? ", one-shot" : "")}{(Voice.Loop ? ", loop" : "")}";
}
