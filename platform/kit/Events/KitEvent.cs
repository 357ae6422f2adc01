namespace Wordvale.Kit;

/// <summary>A game event of the kit; <see cref="Character"/> is the one it concerns, if any.</summary>
public readonly record struct KitEvent(KitEventType Type, Character? Character = null);
