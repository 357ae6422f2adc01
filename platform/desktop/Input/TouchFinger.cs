namespace Wordvale.Desktop.Input;

/// <summary>A finger on a touch screen, its position a share of the window's width and height from the top left.</summary>
public readonly record struct TouchFinger(long Id, float X, float Y);
