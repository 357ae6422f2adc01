
/*
 * Switches a window object along with the scene, after the base enables and before the base
 * disables.
 */
namespace Velnix.Wordvale;

/// <summary>The lobby: shows its window while active.</summary>
public class GmScene_Lobby : VScene
{
    public SceneObject? Window_Lobby;

    protected override void OnEnable()
    {
        base.OnEnable();
        Window_Lobby?.SetActive(true);
    }

    protected override void OnDisable()
    {
        // A window already destroyed, or never set, is skipped.
        if (Window_Lobby is { IsAlive: true } window)
        {
            window.SetActive(false);
        }
        base.OnDisable();
    }
}
