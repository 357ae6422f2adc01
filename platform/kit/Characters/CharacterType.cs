namespace Wordvale.Kit;

public enum CharacterType
{
    /// <summary>Driven by the kit's input manager.</summary>
    Player,

    /// <summary>Driven by a brain on the same object.</summary>
    AI,
}
