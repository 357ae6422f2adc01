using Wordvale.Kit;

namespace Velnix.Wordvale;

/// <summary>
/// Fits the shared level template to a level of its own size: placed after the level controller on
/// a level's root, at its creation (before the kit's level manager starts) it sets the camera's
/// bounds to the level, moves the checkpoint to the level's middle, dresses the background in the
/// stage's theme (its sky and its sheet's pieces of the same names) and repeats the background
/// layers' pieces until they cover the whole width at their parallax.
/// </summary>
public class GmLevelLayout : GmStageObject
{
    /// <summary>The level's width in tiles; its height is the shared template's.</summary>
    public int Width { get; set; } = 64;

    public const string MeadowSheet = "Art/Tiles";

    /// <summary>The stage's look: the background takes its pieces from "Art/Themes/{Theme}/Tiles"; none keeps the meadow's.</summary>
    public string? Theme { get; set; }

    /// <summary>The colour the camera clears to; none keeps the shared template's sky.</summary>
    public Color? Sky { get; set; }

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
        if (Sky is { } sky && view is not null)
        {
            view.BackgroundColor = sky;
        }
        if (!string.IsNullOrEmpty(Theme))
        {
            Dress(manager.SceneObject, $"Art/Themes/{Theme}/Tiles");
        }
        var halfWidth = (view?.OrthographicSize ?? 5.625f) * 16f / 9f;
        foreach (var layer in manager.SceneObject.GetComponentsInChildren<Parallax>(includeInactive: true))
        {
            Cover(layer, bounds, halfWidth);
        }
    }

    // Every meadow piece of the background takes its namesake from the stage's sheet.
    private void Dress(SceneObject shared, string sheet)
    {
        foreach (var renderer in shared.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            var path = renderer.Sprite?.ResourcePath;
            if (path is null || !path.StartsWith(MeadowSheet + "#", StringComparison.Ordinal))
            {
                continue;
            }
            var themed = sheet + path[MeadowSheet.Length..];
            if (Engine.Resources.Load<Sprite>(themed) is not { } sprite)
            {
                VLogger.WriteError("[GmLevelLayout] '{0}': the theme has no '{1}'; the meadow's piece stays.", SceneObject.Name, themed);
                continue;
            }
            renderer.Sprite = sprite;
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
