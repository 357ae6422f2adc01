using Wordvale.Engine.Core;

namespace Wordvale.Engine.UI;

/// <summary>Draws a text field's caret over its text; made by the field when it is first focused.</summary>
internal sealed class CaretGraphic : Graphic
{
    public InputField? Field { get; set; }

    protected internal override void Populate(UiDrawContext context)
    {
        if (Field is not { IsAlive: true } field || field.CaretBox() is not { } box)
        {
            return;
        }
        var label = field.TextComponent!;
        // Keep this object's local space the label's: stretched over it with the same pivot.
        if (RectTransform.Pivot != label.RectTransform.Pivot)
        {
            RectTransform.Pivot = label.RectTransform.Pivot;
        }
        var color = field.CaretColor;
        color.a *= context.GroupAlpha;
        context.AddQuad(box, color, null, default);
    }
}
