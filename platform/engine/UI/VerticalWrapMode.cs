namespace Wordvale.Engine.UI;

/// <summary>What a text does with lines below its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Drop the lines that do not fit whole.</summary>
    Truncate,

    /// <summary>Draw every line, running past the rectangle.</summary>
    Overflow,
}
