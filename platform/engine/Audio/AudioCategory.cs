namespace Wordvale.Engine.Audio;

/// <summary>
/// What kind of sound a channel plays. The mixer keeps a volume per category, and speech
/// ducks the music so that a spoken word is never drowned.
/// </summary>
public enum AudioCategory
{
    Effects,
    Music,
    Speech,
}
