using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// A place a dead player comes back to. It becomes the level manager's current checkpoint when a
/// player character enters its trigger; <see cref="Order"/> keeps an earlier one from taking over
/// from a later one that was already reached.
/// </summary>
public sealed class Checkpoint : Behaviour, ITriggerEnter2D
{
    public int Order { get; set; }

    /// <summary>Where the player comes back, relative to the checkpoint.</summary>
    public Vector2 SpawnOffset { get; set; }

    public Vector2 SpawnPosition => (Vector2)Transform.Position + SpawnOffset;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponentInParent<Character>() is not { Type: CharacterType.Player, IsDead: false })
        {
            return;
        }
        var manager = GetComponentInParent<LevelManager>() ?? Engine.FindObjectOfType<LevelManager>();
        manager?.Reach(this);
    }
}
