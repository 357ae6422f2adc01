namespace Wordvale.Engine.UI;

/// <summary>
/// One frame of input for the event system: the pointer in screen pixels (origin lower left),
/// its button this frame, the scroll, the characters typed and the editing keys pressed.
/// Typed text may carry control characters in typing order: '\b' is a backspace, '\r' or '\n'
/// an enter, '\t' a tab and '\u007f' a delete.
/// </summary>
public readonly record struct UiInput
{
    public Vector2 PointerPosition { get; init; }

    /// <summary>False when there is no pointer (no mouse, no touch): nothing is hovered.</summary>
    public bool HasPointer { get; init; }

    public bool PointerPressed { get; init; }

    public bool PointerHeld { get; init; }

    public bool PointerReleased { get; init; }

    /// <summary>Wheel or touch-pad scroll; positive y scrolls up.</summary>
    public Vector2 Scroll { get; init; }

    public string? Text { get; init; }

    public UiKeys Keys { get; init; }

    /// <summary>The pointer resting at a point with its button up.</summary>
    public static UiInput At(Vector2 position) => new() { PointerPosition = position, HasPointer = true };
}
