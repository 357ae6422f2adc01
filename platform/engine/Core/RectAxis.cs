namespace Wordvale.Engine.Core;

/// <summary>The two axes of a rectangle.</summary>
public enum RectAxis
{
    Horizontal,
    Vertical,
}
