/*
 * Fills a canvas with panels of up to 24 button rows, each row normally holding a stretched label.
 * A running count is checked before each panel, row and label, so a positive request is met
 * exactly and the last panel may stay partly filled.
 */
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tests.UI;

/// <summary>A busy screen for steady-frame checks: panels of rows laid out by groups, with images, texts, buttons and a mask.</summary>
internal static class UiSceneBuilder
{
    /// <summary>Builds panels until about <paramref name="rectangles"/> rectangle transforms exist; returns how many.</summary>
    public static int Build(Canvas canvas, int rectangles)
    {
        var count = 0;
        var panelIndex = 0;
        while (count < rectangles)
        {
            var panel = SceneObject.CreateUI("panel" + panelIndex, canvas.Transform);
            // Five columns 250 apart hold panels 240 wide; the sixth panel lands on the first
            // again, so larger scenes overlap instead of leaving the screen.
            panel.RectTransform!.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(240, 600), new Vector2(panelIndex % 5 * 250, 50));
            panel.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.4f);
            panel.AddComponent<RectMask>();
            panel.AddComponent<CanvasGroup>().Alpha = 0.9f;
            var group = panel.AddComponent<VerticalLayoutGroup>();
            group.Spacing = 2;
            group.ChildControlWidth = true;
            group.ChildForceExpandWidth = true;
            count++;
            // A full panel counts 1 + 24 × 2 = 49 rectangles. For 500, ten full panels make 490
            // and the eleventh stops after its fifth row, which gets no label.
            for (var i = 0; i < 24 && count < rectangles; i++)
            {
                var row = SceneObject.CreateUI("row" + i, panel.Transform);
                row.RectTransform!.SizeDelta = new Vector2(200, 30);
                row.AddComponent<Image>();
                row.AddComponent<Button>();
                count++;
                if (count < rectangles)
                {
                    var label = SceneObject.CreateUI("label", row.Transform);
                    label.RectTransform!.Stretch();
                    var text = label.AddComponent<Text>();
                    text.Value = $"<color=#ffcc00>{i}</color> word 단어 {panelIndex}";
                    text.FontSize = 18;
                    count++;
                }
            }
            panelIndex++;
        }
        return count;
    }
}
