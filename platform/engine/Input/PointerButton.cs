namespace Wordvale.Engine.Input;

/// <summary>Mouse buttons; <see cref="Primary"/> is also the first touch.</summary>
public enum PointerButton
{
    Primary,
    Secondary,
    Middle,
}
