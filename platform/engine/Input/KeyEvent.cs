namespace Wordvale.Engine.Input;

/// <summary>A key going down in this frame; <see cref="Repeat"/> when it was already held (auto-repeat).</summary>
public readonly record struct KeyEvent(Key Key, bool Repeat);
