using Wordvale.Kit;

namespace Velnix.Wordvale;

/// <summary>
/// How fast a stage's animals walk, as a share of their template's speed: the first stage's are
/// slower, so a pupil who is still reading the words and finding the keys has time to act.
/// </summary>
public static class GmAnimalPace
{
    public const float FirstStage = 0.7f;

    public static float Of(int stage) => stage <= 1 ? FirstStage : 1f;

    /// <summary>Sets the walking speed of every animal below <paramref name="enemyRoot"/> for the stage, and for the assist mode when it is on.</summary>
    public static void Apply(SceneObject enemyRoot, int stage, bool assisted = false)
    {
        // Assist slows whatever pace the stage gives: one factor on top, in this one place.
        var pace = Of(stage) * GmAssist.Pace(assisted);
        if (pace == 1f)
        {
            return;
        }
        foreach (var walk in enemyRoot.GetComponentsInChildren<CharacterHorizontalMovement>(includeInactive: true))
        {
            walk.WalkSpeed *= pace;
        }
    }
}
