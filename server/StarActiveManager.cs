/*
 * Redraws the star pictures from the counts in StarDataManager when enabled, and again when that
 * manager calls InitStars after loading, fetching or forgetting counts.
 */
using Velnix;
using Velnix.Wordvale;

/// <summary>Shows the stars of the five levels of the current grade and stage, three pictures a level.</summary>
public class StarActiveManager : BaseBehaviour
{
    public SceneObject?[] LevelStars = new SceneObject?[15];

    protected override void OnEnable() => InitStars();

    public void InitStars()
    {
        var store = StarDataManager.Instance;
        var grade = GmNetDataCenter.Grade - 1;
        var stage = GmNetDataCenter.Stage - 1;
        // Without a store, or with grade or stage out of range, each count reads as 0 and the
        // stars are hidden.
        var known = store is not null && grade is >= 0 and < StarDataManager.MAX_GRADE && stage is >= 0 and < StarDataManager.MAX_STAGE;
        for (var i = 0; i < StarDataManager.MAX_LEVEL; i++)
        {
            var count = known ? store!.StarDatas[grade, stage, i] : 0;
            for (var j = 0; j < 3; j++)
            {
                if (i * 3 + j < LevelStars.Length && LevelStars[i * 3 + j] is { IsAlive: true } star)
                {
                    // With i = 1 and count 2, slots 3 and 4 show and 5 hides.
                    star.SetActive(j < count);
                }
            }
        }
    }
}
