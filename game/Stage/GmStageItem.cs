using System.Collections;

namespace Velnix.Wordvale;

/// <summary>
/// A dropped item carrying a word: thrown up when it appears, inert for half a second, then
/// collected by the first touch of the pupil's character, which reports its word to the level.
/// </summary>
public class GmStageItem : GmStageObject, ITriggerEnter2D
{
    public const float ArmDelay = 0.5f;

    public NSetting Setting = new();

    private BoxCollider2D? _boxCollider2D;
    private Rigidbody2D? _rigidbody2D;

    public class NSetting
    {
        public string? ItemName;
        public WorldText? ItemText;
        public int MaxFontSize = 240;
    }

    internal bool IsArmed => _boxCollider2D is { Enabled: true };

    protected override void OnCreate()
    {
        _boxCollider2D = GetComponent<BoxCollider2D>();
        if (_boxCollider2D is not null)
        {
            _boxCollider2D.Enabled = false;
        }
        _rigidbody2D = GetComponent<Rigidbody2D>();
    }

    protected override void OnEnable()
    {
        _rigidbody2D?.AddForce(new Vector2(0f, 400f), ForceMode2D.Force);
        StartRoutine(ActiveCollision());
    }

    public IEnumerator ActiveCollision()
    {
        yield return Wait.Seconds(ArmDelay);
        if (_boxCollider2D is not null)
        {
            _boxCollider2D.Enabled = true;
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<GmMainActor>() is null)
        {
            return;
        }
        SceneObject.Destroy(SceneObject);
        GmStageGameLevel.Instance?.OnPickupItem(Setting.ItemText?.Text ?? "");
    }
}
