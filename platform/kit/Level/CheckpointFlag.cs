using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Shows whether its checkpoint was reached: the down picture until a player gets there, then the
/// up picture, with a sound the moment it goes up.
/// </summary>
public sealed class CheckpointFlag : Behaviour
{
    private Checkpoint? _checkpoint;

    /// <summary>The checkpoint watched; the one on this object or above it unless set.</summary>
    public Checkpoint? Checkpoint { get; set; }

    /// <summary>The renderer showing the flag; the first one on this object or below it unless set.</summary>
    public SpriteRenderer? Renderer { get; set; }

    public Sprite? DownSprite { get; set; }

    public Sprite? UpSprite { get; set; }

    public AudioClip? ReachedSound { get; set; }

    /// <summary>The channel that plays the sound; the one on this object unless set.</summary>
    public AudioChannel? Channel { get; set; }

    protected override void OnEnable() => Connect();

    // Added to a live object in code, the flag may come before its checkpoint and renderer; they are
    // there by the start step.
    protected override void OnStart() => Connect();

    private void Connect()
    {
        Checkpoint ??= GetComponentInParent<Checkpoint>();
        Renderer ??= GetComponentInChildren<SpriteRenderer>();
        Channel ??= GetComponent<AudioChannel>();
        if (_checkpoint is null && Checkpoint is { } checkpoint)
        {
            _checkpoint = checkpoint;
            checkpoint.Reached += OnReached;
        }
        Show(_checkpoint is { IsReached: true });
    }

    protected override void OnDisable()
    {
        if (_checkpoint is not null)
        {
            _checkpoint.Reached -= OnReached;
            _checkpoint = null;
        }
    }

    private void OnReached(Checkpoint checkpoint)
    {
        Show(up: true);
        if (ReachedSound is not null && Channel is { IsAlive: true } channel)
        {
            channel.PlayOneShot(ReachedSound);
        }
    }

    private void Show(bool up)
    {
        if (Renderer is { IsAlive: true } renderer && (up ? UpSprite : DownSprite) is { } sprite)
        {
            renderer.Sprite = sprite;
        }
    }
}
