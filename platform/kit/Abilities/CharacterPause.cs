namespace Wordvale.Kit;

/// <summary>
/// Pauses and resumes one character, and tells whether it is paused (by itself or by the kit's
/// pause, which every character reads with or without this ability).
/// </summary>
public sealed class CharacterPause : CharacterAbility
{
    public bool IsPaused => Owner is { IsFrozen: true };

    public void PauseCharacter() => Owner?.Freeze();

    public void UnPauseCharacter() => Owner?.Unfreeze();
}
