/*
 * Opens shipped levels in a headless host and compares the built scene with the row's width, theme
 * and sky colour. The stage and level are passed through static fields of GmNetDataCenter, and the
 * level is reached through static instances, so Dispose resets the statics after each row. The log
 * sink is kept because the last check reads the errors the layout step reported.
 */
using Velnix;
using Velnix.Wordvale;
using Wordvale.Kit;

namespace Wordvale.Desktop.Tests;

/// <summary>Shipped levels of every theme, opened headless: the shared template fitted to each level's width and look.</summary>
[Collection(AudioOutputCollection.Name)]
public sealed class LevelLayoutTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly HeadlessHost _host;

    public LevelLayoutTests() => _host = GameScene.NewHost(_log);

    public void Dispose()
    {
        _host.Dispose();
        EngineLog.SetSinks();
        GameScene.ResetStatics();
    }

    [Theory]
    [InlineData(2, 1, 72, "Forest", "#A8DCC0")]
    [InlineData(4, 5, 112, "Snow", "#C9E3FF")]
    [InlineData(6, 5, 128, "Castle", "#1D1B3A")]
    public void A_level_places_its_checkpoint_in_its_middle_wears_its_theme_and_its_far_layers_reach_its_end(int stage, int level, int width, string theme, string sky)
    {
        _host.LoadScene("Scenes/Game");
        _host.Step();
        // Both numbers are set before ChangeScene, since the main game scene takes its level from
        // them. The two steps afterwards let the scene open before its instance is read.
        GmNetDataCenter.Stage = stage;
        GmNetDataCenter.GameLevel = level;
        GmRoot.Instance!.Manager.SceneManager!.ChangeScene("GmScene_MainGame");
        _host.Step(2);
        var manager = GmStageGameLevel.Instance!.KitLevelManager!;
        var bounds = manager.LevelBounds!.Value;

        Assert.Equal(width, bounds.width);
        var checkpoints = manager.SceneObject.GetComponentsInChildren<Checkpoint>(includeInactive: true);
        Assert.NotEmpty(checkpoints);
        // The middle is rounded to a whole unit: a width of 72 puts the checkpoint 36 units right
        // of the level's left edge.
        Assert.All(checkpoints, c => Assert.Equal(bounds.x + MathF.Round(width * 0.5f), c.Transform.Position.x));

        // Every piece of the shared background comes from the theme's sheet, none from the meadow's.
        var pieces = manager.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Select(r => r.Sprite?.ResourcePath).Where(p => p is not null && p.StartsWith("Art/", StringComparison.Ordinal)).ToList();
        // The # ends the sheet's path, so the two prefixes cannot match each other's sheets.
        Assert.Contains(pieces, p => p!.StartsWith($"Art/Themes/{theme}/Tiles#", StringComparison.Ordinal));
        Assert.DoesNotContain(pieces, p => p!.StartsWith("Art/Tiles#", StringComparison.Ordinal));
        var view = manager.Camera!.GetComponent<Camera>()!;
        Assert.True(Color.TryParseHtml(sky, out var expectedSky));
        Assert.Equal(expectedSky, view.BackgroundColor);

        // At the level's right end the camera sees each layer up to (xMax - w)(1 - f) + w in its own units.
        var halfWidth = view.OrthographicSize * 16f / 9f;
        // Layers with fewer than two children are left out, as they are no row of pieces whose end
        // could be measured.
        var layers = manager.SceneObject.GetComponentsInChildren<Parallax>(includeInactive: true).Where(l => l.Transform.ChildCount >= 2).ToList();
        Assert.NotEmpty(layers);
        foreach (var layer in layers)
        {
            // Takes the last child's position as the layer's end, which relies on the children
            // being ordered from left to right.
            var last = layer.Transform.GetChild(layer.Transform.ChildCount - 1).LocalPosition.x;
            // For example, with XMax 72, a half width of 8 and a factor of 0.5, the layer must
            // reach (72 - 8) * 0.5 + 8 = 40. A factor of 0 demands the full 72, a factor of 1 only
            // 8.
            var seen = (bounds.XMax - halfWidth) * (1f - layer.Factor.x) + halfWidth;
            Assert.True(last >= seen, $"{layer.SceneObject.Name} ends at {last}, the camera sees to {seen}");
        }
        Assert.DoesNotContain(_log.Messages(LogSeverity.Error), m => m.StartsWith("[GmLevelLayout]", StringComparison.Ordinal));
    }
}
