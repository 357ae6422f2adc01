/*
 * Builds a small scene and window from one template and checks that sprites, references, animation
 * clips, tile maps and event calls arrive on the live components. The art is written first,
 * because the template names its sprites by path. The test then clicks the button and advances the
 * animator, on the instance and on a copy of it, and reads the calls recorded by each Window.
 */
using Wordvale.Engine.Tests.Resources;
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tests.Templates;

/// <summary>The format against the engine's own renderers and widgets, as content uses them.</summary>
public sealed class EngineComponentTemplateTests : IDisposable
{
    private readonly TemplateFixture _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_world_and_a_window_built_from_one_file()
    {
        _t.Content.Write("Art/Hero.png", ContentFolder.Png(32, 16, (_, _) => new Color32(9, 9, 9, 255)))
            .Write("Art/Hero.sheet", """{ "sprites": [ { "name": "walk_0", "rect": [0, 0, 16, 16] }, { "name": "walk_1", "rect": [16, 0, 16, 16] } ] }""");
        var template = _t.Parse("""
            {
              "name": "Stage",
              "children": [
                { "name": "Hero", "components": [
                  { "type": "SpriteRenderer", "Sprite": "Art/Hero#walk_0", "SortingOrder": 2, "FlipX": true },
                  { "type": "SpriteAnimator", "Target": { "ref": "Hero" }, "DefaultClip": "walk",
                    "Clips": [ { "Name": "walk", "Frames": ["Art/Hero#walk_0", "Art/Hero#walk_1"], "FrameRate": 8, "Events": [ { "Frame": 1, "Name": "step", "Call": { "target": "Window", "component": "Everything", "method": "Say", "argument": "step" } } ] } ] } ] },
                { "name": "Ground", "components": [
                  { "type": "TileMap", "Sheet": "Art/Hero", "Rows": ["##", " #"], "Legend": [ { "Symbol": "#", "Tile": 1 } ] } ] },
                { "name": "Window", "rect": { "sizeDelta": [200, 100] }, "components": [ { "type": "Everything" } ],
                  "children": [
                    { "name": "Ok", "rect": { "anchoredPosition": [0, -30] }, "components": [
                      { "type": "Image", "Color": "#FFCC00" },
                      { "type": "Button", "TargetGraphic": { "ref": "Window/Ok" },
                        "OnClick": [ { "target": "Window", "component": "Everything", "method": "Say", "argument": "ok" } ] } ] }
                  ] }
              ]
            }
            """);

        var stage = template.Instantiate(_t.Engine);

        var hero = stage.Find("Hero")!;
        var renderer = hero.GetComponent<SpriteRenderer>()!;
        Assert.Equal(("walk_0", 2, true), (renderer.Sprite!.Name, renderer.SortingOrder, renderer.FlipX));
        var clip = hero.GetComponent<SpriteAnimator>()!.FindClip("walk")!;
        // The template's ref names only the object 'Hero', yet Target holds its SpriteRenderer, so
        // the reference is resolved to the component the property needs.
        Assert.Same(renderer, hero.GetComponent<SpriteAnimator>()!.Target);
        Assert.Equal(["walk_0", "walk_1"], clip.Frames.Select(f => f.Name));
        Assert.Equal((8f, "step"), (clip.FrameRate, clip.Events[0].Name));
        var map = stage.Find("Ground")!.GetComponent<TileMap>()!;
        Assert.Equal(["##", " #"], map.Rows);
        Assert.Equal(1, map.Legend[0].Tile);

        var ok = stage.Find("Window/Ok")!;
        Assert.Equal(new Vector2(0, -30), ok.RectTransform!.AnchoredPosition);
        Assert.Same(ok.GetComponent<Image>(), ok.GetComponent<Button>()!.TargetGraphic);
        // The click must reach the method named under OnClick with its argument, which the Window
        // records as 'ok'.
        ok.GetComponent<Button>()!.Click();
        Assert.Equal(["ok"], stage.Find("Window")!.GetComponent<Everything>()!.Calls);

        // A clip event calls into its own instance, and so does a live copy's.
        var copy = SceneObject.Instantiate(stage);
        foreach (var instance in new[] { stage, copy })
        {
            var animator = instance.Find("Hero")!.GetComponent<SpriteAnimator>()!;
            animator.Play("walk");
            // At 8 frames a second one frame lasts 1 / 8 = 0.125 seconds, so this single advance
            // reaches frame 1, where the 'step' event sits.
            animator.Advance(0.125f);
        }
        Assert.Equal(["ok", "step"], stage.Find("Window")!.GetComponent<Everything>()!.Calls);
        // The copy was made after the click but its list holds no 'ok', so recorded calls are not
        // copied. A 'step' landing in the wrong Window would show as an extra entry in one list
        // and a gap in the other.
        Assert.Equal(["step"], copy.Find("Window")!.GetComponent<Everything>()!.Calls);
    }
}
