namespace Wordvale.Engine.UI;

/// <summary>
/// Measures text the way the host will draw it, so the engine can wrap, align and place carets
/// without a window. The desktop host measures with its real fonts; tests use
/// <see cref="FixedAdvanceTextMeasurer"/>. Hosts register theirs as an engine service.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style);

    /// <summary>The distance from one baseline to the next at <paramref name="fontSize"/> pixels.</summary>
    float LineHeight(float fontSize);
}
