namespace Wordvale.Engine.UI;

/// <summary>Emphasis of a run of text; hosts without a bold or italic face may draw it plain.</summary>
[Flags]
public enum FontStyle : byte
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
}
