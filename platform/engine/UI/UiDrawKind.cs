namespace Wordvale.Engine.UI;

/// <summary>What a UI draw command asks the host to do.</summary>
public enum UiDrawKind : byte
{
    /// <summary>Fill a rectangle with a sprite region (or plain colour when there is no sprite).</summary>
    Quad,

    /// <summary>Draw one run of text of one colour and style.</summary>
    Text,

    /// <summary>Start clipping to a rectangle (already intersected with any outer clip).</summary>
    PushClip,

    /// <summary>Return to the clip that was in force before the matching push.</summary>
    PopClip,
}
