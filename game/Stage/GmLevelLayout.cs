using Wordvale.Kit;

namespace Velnix.Wordvale;

/// <summary>
/// Fits the shared level template to a level of its own size: placed after the level controller on
/// a level's root, at its creation (before the kit's level manager starts) it sets the camera's
/// bounds to the level, moves the checkpoint to the level's middle and repeats the background
/// layers' pieces until they cover the whole width at their parallax.
/// </summary>
public class GmLevelLayout : GmStageObject
{
    /// <summary>The level's width in tiles; its height is the shared template's.</summary>
    public int Width { get; set; } = 64;

    /// <summary>The stage's look, named for the level's reader; the tiles name their own sheet.</summary>
    public string? Theme { get; set; }

    protected override void OnCreate()
    {
        if (GetComponent<GmStageGameLevel>()?.KitLevelManager is not { } manager)
        {
            VLogger.WriteError("[GmLevelLayout] '{0}' has no level controller with a kit level manager before it.", SceneObject.Name);
            return;
        }
        var old = manager.LevelBounds ?? new Rect(0f, 0f, Width, 14f);
        var bounds = new Rect(old.x, old.y, Width, old.height);
        manager.LevelBounds = bounds;
        foreach (var checkpoint in manager.SceneObject.GetComponentsInChildren<Checkpoint>(includeInactive: true))
        {
            var p = checkpoint.Transform.Position;
            checkpoint.Transform.Position = new Vector3(bounds.x + MathF.Round(bounds.width * 0.5f), p.y, p.z);
        }
        var view = manager.Camera?.GetComponent<Camera>();
        var halfWidth = (view?.OrthographicSize ?? 5.625f) * 16f / 9f;
        foreach (var layer in manager.SceneObject.GetComponentsInChildren<Parallax>(includeInactive: true))
        {
            Cover(layer, bounds, halfWidth);
        }
    }

    // A layer at factor f shows, at camera x, its own x from c(1 - f) - w to c(1 - f) + w: copies of
    // its last piece are added at the same spacing until the camera's rightmost place is covered.
    private static void Cover(Parallax layer, Rect bounds, float halfWidth)
    {
        var pieces = layer.Transform.ChildCount;
        if (pieces < 2)
        {
            return;
        }
        var last = layer.Transform.GetChild(pieces - 1);
        var spacing = last.LocalPosition.x - layer.Transform.GetChild(pieces - 2).LocalPosition.x;
        if (spacing <= 0.5f)
        {
            return;
        }
        var needed = (bounds.XMax - halfWidth) * (1f - layer.Factor.x) + halfWidth + spacing;
        var x = last.LocalPosition.x;
        var n = 0;
        while (x < needed && n++ < 200)
        {
            x += spacing;
            var copy = SceneObject.Instantiate(last.SceneObject, layer.Transform);
            copy.Transform.LocalPosition = new Vector3(x, last.LocalPosition.y, last.LocalPosition.z);
            copy.Name = last.SceneObject.Name + "+" + n;
        }
    }
}
