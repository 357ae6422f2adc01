namespace Wordvale.Engine.UI;

/// <summary>What a text does with lines wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break lines at spaces (inside words only when a word alone is too wide).</summary>
    Wrap,

    /// <summary>Keep each line whole, running past the rectangle.</summary>
    Overflow,
}
