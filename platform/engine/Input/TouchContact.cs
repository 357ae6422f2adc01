using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Input;

/// <summary>
/// A finger (or the held primary mouse button, <see cref="Id"/> 0) on the screen in this frame.
/// A contact is listed from the frame it went down to the frame it went up, both included.
/// </summary>
public readonly record struct TouchContact(int Id, Vector2 Position, bool Pressed, bool Released)
{
    /// <summary>The id of the contact made by the primary pointer button.</summary>
    public const int PointerId = 0;

    public bool Held => !Released;
}
