namespace Wordvale.Engine.Input;

/// <summary>What one button source shows in the current frame.</summary>
public readonly record struct ButtonReading(bool Held, bool Pressed, bool Released);
