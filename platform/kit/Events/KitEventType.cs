/*
 * Tells listeners what happened; PauseFacility sends Pause and UnPause without a character.
 */
namespace Wordvale.Kit;

public enum KitEventType
{
    LevelStart,
    PlayerDeath,
    Respawn,
    Pause,
    UnPause,
}
