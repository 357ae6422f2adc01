/*
 * Names a character's movement state; Character tests Dead first, then Hurt, Attacking, airborne,
 * grounded.
 */
namespace Wordvale.Kit;

public enum CharacterMovementState
{
    Idle,
    Walking,
    Jumping,
    Falling,
    Attacking,
    Hurt,
    Dead,
}
