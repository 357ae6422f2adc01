/*
 * Looks up the character's kit parts once, at creation, and hands the Character out through
 * KitCharacter, which is null before that and when the object has none.
 */
using Wordvale.Kit;

namespace Velnix.Wordvale;

/// <summary>Marks the pupil's character (the kit's first player) and holds its kit parts.</summary>
public class GmMainActor : GmBaseObject
{
    public NSetting Setting = new();

    private Character? _kitCharacter;
    private CharacterMotor2D? _kitController;
    private CharacterPause? _kitCharacterPause;
    private CharacterHorizontalMovement? _kitCharacterHorizontalMovement;
    private SpriteAnimator? _animator;

    public class NSetting
    {
    }

    internal Character? KitCharacter => _kitCharacter;

    protected override void OnCreate()
    {
        _kitCharacter = GetComponent<Character>();
        _kitController = GetComponent<CharacterMotor2D>();
        _kitCharacterPause = GetComponent<CharacterPause>();
        _kitCharacterHorizontalMovement = GetComponent<CharacterHorizontalMovement>();
        // Searched through the children as well, inactive ones included, while the parts above are
        // looked up on this object.
        _animator = GetComponentInChildren<SpriteAnimator>(includeInactive: true);
    }
}
