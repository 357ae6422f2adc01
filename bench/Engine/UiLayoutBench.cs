/*
 * Builds one canvas of panels, rows and labels, then times the UI system directly. Setup steps the
 * engine three times so the first layout is done before measuring; the benchmarks then call
 * RunFrame or Raycast without an engine step.
 */
using BenchmarkDotNet.Attributes;
using Wordvale.Engine;
using Wordvale.Engine.UI;

namespace Wordvale.Bench.Engine;

/// <summary>
/// The UI pass over 500 rectangle transforms (panels of rows with images, texts, buttons,
/// masks, groups and layout groups): a steady frame, a frame after the screen changed size (every
/// rectangle and text recomputed), and a pointer ray cast.
/// </summary>
[MemoryDiagnoser]
public class UiLayoutBench
{
    private GameEngine _engine = null!;
    private UiSystem _ui = null!;
    private Screen _screen = null!;
    /// <summary>
    /// Flipped on each resize run, so the size differs from the one before it.
    /// </summary>
    private bool _wide;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _engine = new GameEngine();
        _screen = Screen.Of(_engine);
        var canvas = SceneObject.CreateUI("Canvas").AddComponent<Canvas>();
        Build(canvas, 500);
        _ui = UiSystem.Of(_engine);
        for (var i = 0; i < 3; i++)
        {
            _engine.Step(1 / 60.0);
        }
    }

    [Benchmark]
    public int SteadyLayoutAndDrawList()
    {
        _ui.RunFrame();
        return _ui.DrawList.Count;
    }

    [Benchmark]
    public int LayoutAfterResize()
    {
        // Alternates between 1920 by 1080 and 1280 by 720; passing the same size twice would leave
        // nothing new to lay out.
        _wide = !_wide;
        _screen.Resize(_wide ? 1920 : 1280, _wide ? 1080 : 720);
        _ui.RunFrame();
        return _ui.DrawList.Count;
    }

    [Benchmark]
    public UiRaycastHit? Raycast() => _ui.Raycast(new Vector2(100, 600));

    /// <summary>
    /// Creates exactly the requested number of rectangles, not counting the canvas. A full panel
    /// takes 49: itself, 24 rows and 24 labels. For 500, ten full panels make 490, and the eleventh
    /// adds itself, four labelled rows and one row without a label.
    /// </summary>
    private static void Build(Canvas canvas, int rectangles)
    {
        var count = 0;
        for (var p = 0; count < rectangles; p++)
        {
            var panel = SceneObject.CreateUI("panel" + p, canvas.Transform);
            // The horizontal offsets repeat after five panels: 0, 250, 500, 750, 1000, then 0
            // again, so panel 5 shares the offset of panel 0.
            panel.RectTransform!.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(240, 600), new Vector2(p % 5 * 250, 50));
            panel.AddComponent<Image>();
            panel.AddComponent<RectMask>();
            panel.AddComponent<CanvasGroup>().Alpha = 0.9f;
            var group = panel.AddComponent<VerticalLayoutGroup>();
            group.Spacing = 2;
            group.ChildControlWidth = true;
            group.ChildForceExpandWidth = true;
            count++;
            for (var i = 0; i < 24 && count < rectangles; i++, count++)
            {
                var row = SceneObject.CreateUI("row" + i, panel.Transform);
                row.RectTransform!.SizeDelta = new Vector2(200, 30);
                row.AddComponent<Image>();
                row.AddComponent<Button>();
                // This increment counts the row and the one in the loop header counts the label,
                // so the label is made only if there is room for it.
                if (++count < rectangles)
                {
                    var label = SceneObject.CreateUI("label", row.Transform);
                    label.RectTransform!.Stretch();
                    var text = label.AddComponent<Text>();
                    text.Value = $"<color=#ffcc00>{i}</color> word 단어 {p}";
                    text.FontSize = 18;
                }
            }
        }
    }
}
