/*
 * Records contact notifications as text in the order they arrive, so that tests can compare whole
 * sequences.
 */
namespace Wordvale.Engine.Tests.Physics;

/// <summary>Writes every contact notification it hears as "kind:other".</summary>
public sealed class ContactProbe : Behaviour, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D, ICollisionEnter2D, ICollisionExit2D
{
    public List<string> Heard { get; } = [];

    /// <summary>
    /// Take leaves this list alone, so contact details can still be read after the text entries are
    /// cleared.
    /// </summary>
    public List<Collision2D> Collisions { get; } = [];

    public Action<Collider2D>? OnEnter { get; set; }

    public void OnTriggerEnter2D(Collider2D other)
    {
        Heard.Add("trigger-enter:" + other.Name);
        // Runs after the entry is written, so the enter is recorded even if the callback throws or
        // destroys the object.
        OnEnter?.Invoke(other);
    }

    public void OnTriggerStay2D(Collider2D other) => Heard.Add("trigger-stay:" + other.Name);

    public void OnTriggerExit2D(Collider2D other) => Heard.Add("trigger-exit:" + other.Name);

    public void OnCollisionEnter2D(Collision2D collision)
    {
        Heard.Add("collision-enter:" + collision.Other.Name);
        Collisions.Add(collision);
    }

    public void OnCollisionExit2D(Collision2D collision) => Heard.Add("collision-exit:" + collision.Other.Name);

    public List<string> Take()
    {
        // Copied first, because clearing Heard would also empty a list returned by reference.
        var copy = Heard.ToList();
        Heard.Clear();
        return copy;
    }
}
