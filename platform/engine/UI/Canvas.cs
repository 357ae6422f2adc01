using Wordvale.Engine.Core;
using Wordvale.Engine.Log;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Rendering;

namespace Wordvale.Engine.UI;

/// <summary>
/// The root of a user-interface tree, drawn over the world in screen space. A root canvas sizes
/// its own rectangle to the screen divided by its scale, so children lay out in canvas units
/// while world space below it is the screen in pixels (origin lower left). Canvases draw in
/// ascending <see cref="SortOrder"/>, equal orders in the order they were enabled. A canvas
/// below another canvas is an ordinary part of the outer tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly Vector2 CentrePivot = new(0.5f, 0.5f);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 follows the screen's width, 1 its height, between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"Canvas '{Name}' needs an object with a rectangle transform.");

    /// <summary>True when no canvas sits above this one, so it owns a screen.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsAlive)
                {
                    return false;
                }
            }
            return true;
        }
    }

    internal long EnableSequence { get; private set; }

    /// <summary>The scale for a screen of the given size.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        }
        var reference = ReferenceResolution;
        if (reference.x <= 0f || reference.y <= 0f)
        {
            return 1f;
        }
        // Blending in log space makes a screen twice as wide and half as tall come out even at 0.5.
        var byWidth = MathF.Log2(screenWidth / reference.x);
        var byHeight = MathF.Log2(screenHeight / reference.y);
        var match = FloatMath.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, byWidth + (byHeight - byWidth) * match);
    }

    /// <summary>Sizes and places the canvas rectangle over the whole screen.</summary>
    internal void FitScreen(int screenWidth, int screenHeight)
    {
        var scale = ComputeScale(screenWidth, screenHeight);
        Scale = scale;
        var rt = RectTransform;
        var localScale = new Vector3(scale, scale, 1f);
        if (rt.LocalScale != localScale)
        {
            rt.LocalScale = localScale;
        }
        if (rt.LocalRotation != Quaternion.Identity)
        {
            rt.LocalRotation = Quaternion.Identity;
        }
        rt.SetLayout(Vector2.Zero, Vector2.Zero, CentrePivot, new Vector2(screenWidth / scale, screenHeight / scale), new Vector2(screenWidth * 0.5f, screenHeight * 0.5f));
    }

    protected override void OnEnable()
    {
        EnableSequence = UiSystem.NextSequence();
        UiSystem.Of(Engine).Register(this);
        if (Transform is not Wordvale.Engine.Core.RectTransform)
        {
            EngineLog.Error($"Canvas on '{Transform.Path}' has no rectangle transform; it draws nothing.");
            return;
        }
        // Lay out at once, so rects read right in the same frame the canvas appears.
        if (IsRootCanvas)
        {
            var screen = Screen.Of(Engine);
            FitScreen(screen.Width, screen.Height);
        }
    }

    protected override void OnDisable() => UiSystem.Of(Engine).Unregister(this);
}
