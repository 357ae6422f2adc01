using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Input;

/// <summary>
/// The mouse, or the first touch: position in screen pixels with the origin at the bottom left,
/// y up, as the current frame sees it.
/// </summary>
public sealed class Pointer
{
    private const int ButtonCount = 3;

    private readonly ButtonTrack[] _buttons = new ButtonTrack[ButtonCount];
    private readonly Vector2[] _pressPositions = new Vector2[ButtonCount];
    private readonly Vector2[] _pendingPressPositions = new Vector2[ButtonCount];
    private Vector2 _pendingPosition;
    private Vector2 _pendingScroll;
    private bool _hasPosition;
    private bool _hadPosition;

    public Vector2 Position { get; private set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Wheel movement of this frame in notches; y positive away from the user, x positive to the right.</summary>
    public Vector2 Scroll { get; private set; }

    /// <summary>Size of the screen (the window's drawing area) in pixels, as the host reports it.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>
    /// True when the position lies on the screen; the edges count as inside. With no screen size
    /// reported yet every position counts as inside.
    /// </summary>
    public bool IsInsideScreen =>
        ScreenSize == Vector2.Zero ||
        Position.x >= 0f && Position.y >= 0f && Position.x <= ScreenSize.x && Position.y <= ScreenSize.y;

    public bool IsHeld(PointerButton button) => IsButton(button) && _buttons[(int)button].Held;

    public bool WasPressed(PointerButton button) => IsButton(button) && _buttons[(int)button].Pressed;

    public bool WasReleased(PointerButton button) => IsButton(button) && _buttons[(int)button].Released;

    /// <summary>Where the button last went down.</summary>
    public Vector2 PressPosition(PointerButton button) => IsButton(button) ? _pressPositions[(int)button] : default;

    internal bool IsPrimaryDown => _buttons[0].IsDown;

    internal Vector2 PendingPosition => _pendingPosition;

    private static bool IsButton(PointerButton button) => (uint)button < ButtonCount;

    internal void MoveTo(Vector2 position)
    {
        _pendingPosition = position;
        _hasPosition = true;
    }

    internal void Down(PointerButton button)
    {
        if (IsButton(button) && _buttons[(int)button].Down())
        {
            _pendingPressPositions[(int)button] = _pendingPosition;
        }
    }

    internal void Up(PointerButton button)
    {
        if (IsButton(button))
        {
            _buttons[(int)button].Up();
        }
    }

    internal void AddScroll(Vector2 notches) => _pendingScroll += notches;

    internal void SetScreenSize(Vector2 size) => ScreenSize = size;

    internal void ReleaseAll()
    {
        for (var i = 0; i < ButtonCount; i++)
        {
            _buttons[i].Up();
        }
    }

    internal void Commit()
    {
        // The first position reported is where the pointer is, not a movement.
        Delta = _hadPosition ? _pendingPosition - Position : default;
        _hadPosition = _hasPosition;
        Position = _pendingPosition;
        Scroll = _pendingScroll;
        _pendingScroll = default;
        for (var i = 0; i < ButtonCount; i++)
        {
            _buttons[i].Commit();
            if (_buttons[i].Pressed)
            {
                _pressPositions[i] = _pendingPressPositions[i];
            }
        }
    }
}
