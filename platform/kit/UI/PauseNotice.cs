using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Shows its child objects (a "paused" panel with how to go on) while the player has paused the
/// kit, by the pause button or by leaving the window, and hides them otherwise; a pause the game
/// makes in code (behind a tutorial, a result) shows nothing of it.
/// </summary>
public sealed class PauseNotice : Behaviour
{
    private PauseFacility? _pause;

    public bool IsShown { get; private set; }

    protected override void OnEnable()
    {
        _pause = PauseFacility.Of(Engine);
        Apply(force: true);
    }

    // Per-frame steps run at a time scale of 0, so the notice follows the pause while it lasts.
    protected override void OnUpdate() => Apply(force: false);

    private void Apply(bool force)
    {
        var shown = _pause is { IsPausedByPlayer: true };
        if (shown == IsShown && !force)
        {
            return;
        }
        IsShown = shown;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetActive(shown);
        }
    }
}
