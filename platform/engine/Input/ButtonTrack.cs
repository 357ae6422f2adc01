namespace Wordvale.Engine.Input;

/// <summary>
/// One button's state between host events and the frame that sees them. Events only set pending
/// flags, so a press and a release inside one frame both show in that frame instead of cancelling out.
/// </summary>
internal struct ButtonTrack
{
    private bool _down;
    private bool _pressedPending;
    private bool _releasedPending;

    public bool Held { get; private set; }

    public bool Pressed { get; private set; }

    public bool Released { get; private set; }

    /// <summary>The state as last reported, ahead of the frame.</summary>
    public readonly bool IsDown => _down;

    /// <summary>Returns false when the button was already down (a repeat).</summary>
    public bool Down()
    {
        if (_down)
        {
            return false;
        }
        _down = true;
        _pressedPending = true;
        return true;
    }

    public void Up()
    {
        if (_down)
        {
            _down = false;
            _releasedPending = true;
        }
    }

    public void Set(bool down)
    {
        if (down)
        {
            Down();
        }
        else
        {
            Up();
        }
    }

    public void Commit()
    {
        Held = _down;
        Pressed = _pressedPending;
        Released = _releasedPending;
        _pressedPending = false;
        _releasedPending = false;
    }
}
