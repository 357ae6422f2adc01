using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>Decides what an AI character wants each fixed step, by setting its intents.</summary>
public abstract class CharacterBrain : Behaviour
{
    /// <summary>Called by the character before its abilities run.</summary>
    public abstract void Think(Character character, float dt);
}
