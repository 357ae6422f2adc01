namespace Wordvale.Kit;

/// <summary>Lets the kit's pause freeze this character and restore its motion afterwards.</summary>
public sealed class CharacterPause : CharacterAbility
{
    public bool IsPaused => Owner is { IsFrozen: true };

    public void PauseCharacter() => Owner?.Freeze();

    public void UnPauseCharacter() => Owner?.Unfreeze();
}
