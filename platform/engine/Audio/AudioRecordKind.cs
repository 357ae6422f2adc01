namespace Wordvale.Engine.Audio;

public enum AudioRecordKind
{
    Started,

    /// <summary>Stopped before its end.</summary>
    Stopped,

    /// <summary>A non-looping voice played to its end.</summary>
    Finished,
}
