using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.UI;

/// <summary>
/// A visible user-interface element: it adds draw commands for its rectangle and can be the
/// target of pointer ray casts. Its colour is multiplied by the state tint of a control that
/// drives it and by the alpha of the canvas groups above.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Convenience for fades: the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.a;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether pointer ray casts stop at this graphic (also when it is fully transparent).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a control's colour states apply on top of <see cref="Color"/>.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs an object with a rectangle transform.");

    /// <summary>True when the screen point falls on this graphic.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Adds this graphic's commands; <paramref name="context"/> applies alpha, clip and the screen mapping.</summary>
    protected internal abstract void Populate(UiDrawContext context);

    internal Color DrawColor(float groupAlpha)
    {
        var c = Color * StateTint;
        c.a *= groupAlpha;
        return c;
    }
}
