using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Input;

/// <summary>
/// A touch control drawn on the screen that feeds actions. <see cref="Area"/> is in screen pixels,
/// origin bottom left; the UI that draws the control keeps it in step with its rectangle.
/// Controls take effect once added to <see cref="InputService.OnScreenControls"/>.
/// </summary>
public abstract class OnScreenControl
{
    public Rect Area { get; set; }

    /// <summary>A disabled control reads as released and takes no contacts.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Joysticks claim their contact; buttons then ignore it.</summary>
    internal virtual bool ClaimsContacts => false;

    internal abstract void Evaluate(IReadOnlyList<TouchContact> contacts, List<int> claimed);
}
