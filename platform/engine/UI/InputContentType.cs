namespace Wordvale.Engine.UI;

/// <summary>What a text field accepts from typing and how it shows it.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Any text, shown as one mask character per character.</summary>
    Password,

    /// <summary>Digits, with a minus sign only in front.</summary>
    IntegerNumber,

    /// <summary>Digits and one decimal point, with a minus sign only in front.</summary>
    DecimalNumber,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
}
