using System.Globalization;
using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Writes a health as "current/maximum" in whole numbers into a text, whenever it changes. Without
/// a target it shows the first player of the level manager in the scene. Put it on the object of
/// the user-interface text that shows the health.
/// </summary>
public sealed class HealthDisplay : Behaviour, IKitEventListener
{
    private int _shownCurrent = int.MinValue;
    private int _shownMaximum = int.MinValue;
    private LevelManager? _manager;

    public Health? Target { get; set; }

    /// <summary>The user-interface text to write into (by default the one on this object).</summary>
    public Wordvale.Engine.UI.Text? Label { get; set; }

    /// <summary>A world-space text to write into as well, e.g. above a character.</summary>
    public WorldText? WorldLabel { get; set; }

    public string Text { get; private set; } = string.Empty;

    public event Action<string>? TextChanged;

    protected override void OnCreate() => Label ??= GetComponent<Wordvale.Engine.UI.Text>();

    protected override void OnEnable() => KitEventChannel.Of(Engine).StartListening(this);

    protected override void OnDisable() => KitEventChannel.Of(Engine).StopListening(this);

    // Added to a live object in code, the display may come before its text; it is there by the start step.
    // The level manager is looked up here and at each level start, not every frame while there is none.
    protected override void OnStart()
    {
        Label ??= GetComponent<Wordvale.Engine.UI.Text>();
        _manager = Engine.FindObjectOfType<LevelManager>();
    }

    public void OnKitEvent(KitEvent e)
    {
        if (e.Type == KitEventType.LevelStart)
        {
            _manager = Engine.FindObjectOfType<LevelManager>();
        }
    }

    protected override void OnLateUpdate()
    {
        var health = Target is { IsAlive: true } t ? t : FindPlayerHealth();
        if (health is null)
        {
            return;
        }
        var current = health.CurrentHealth;
        var maximum = health.MaximumHealth;
        if (current == _shownCurrent && maximum == _shownMaximum)
        {
            return;
        }
        _shownCurrent = current;
        _shownMaximum = maximum;
        Text = string.Create(CultureInfo.InvariantCulture, $"{current}/{maximum}");
        if (Label is { IsAlive: true } label)
        {
            label.Value = Text;
        }
        if (WorldLabel is { IsAlive: true } world)
        {
            world.Text = Text;
        }
        TextChanged?.Invoke(Text);
    }

    private Health? FindPlayerHealth() => _manager is { IsAlive: true } manager ? manager.FirstPlayer?.Health : null;
}
