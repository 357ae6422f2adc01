namespace Wordvale.Engine.Rendering;

/// <summary>Where a text block sits relative to its anchor point.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class TextAlignmentExtensions
{
    /// <summary>The anchor's place across the block: 0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAlignment alignment) => ((int)alignment % 3) * 0.5f;

    /// <summary>The anchor's place up the block: 0 bottom, 0.5 middle, 1 top.</summary>
    public static float Vertical(this TextAlignment alignment) => 1f - ((int)alignment / 3) * 0.5f;
}
