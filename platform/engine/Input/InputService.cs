using Wordvale.Engine.Core;

namespace Wordvale.Engine.Input;

/// <summary>
/// The engine's input: keyboard, pointer, touches, gamepads, text and named actions. Hosts report
/// through <see cref="Feed"/>; once per frame, in <see cref="FrameSlot.InputActions"/>, the service takes
/// what was reported so that every step of the frame sees the same state. In that pass the devices
/// come first, then on-screen controls (sticks before buttons, so a stick's finger is its own),
/// then actions.
/// </summary>
public sealed class InputService : IDisposable
{
    public const int MaxGamepads = 4;

    private readonly GameEngine _engine;
    private readonly IDisposable _system;
    private readonly List<OnScreenControl> _onScreen = [];
    private readonly List<int> _claimed = [];

    /// <summary>Creates the service and plugs it into <paramref name="engine"/>'s frame and services.</summary>
    public InputService(GameEngine engine)
    {
        _engine = engine;
        GamepadSlots = new Gamepad[MaxGamepads];
        for (var i = 0; i < MaxGamepads; i++)
        {
            GamepadSlots[i] = new Gamepad(i);
        }
        Feed = new InputFeed(this);
        engine.Services.Set(this);
        _system = engine.AddSystem(FrameSlot.InputActions, Update);
    }

    /// <summary>The service of an engine; the host sets it up.</summary>
    public static InputService Of(GameEngine engine) => engine.Services.Require<InputService>();

    public InputFeed Feed { get; }

    public Keyboard Keyboard { get; } = new();

    public Pointer Pointer { get; } = new();

    public TouchScreen Touch { get; } = new();

    public IReadOnlyList<Gamepad> Gamepads => GamepadSlots;

    /// <summary>Characters typed this frame, without control characters; empty when none.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Whether the window has the keyboard focus; hosts pause the game when it does not.</summary>
    public bool HasFocus { get; private set; } = true;

    internal bool PendingFocus { get; set; } = true;

    public InputActionMap Actions { get; } = InputActionMap.CreateDefault();

    public IReadOnlyList<OnScreenControl> OnScreenControls => _onScreen;

    internal Gamepad[] GamepadSlots { get; }

    /// <summary>The first connected pad, if any.</summary>
    public Gamepad? FirstGamepad
    {
        get
        {
            foreach (var pad in GamepadSlots)
            {
                if (pad.IsConnected)
                {
                    return pad;
                }
            }
            return null;
        }
    }

    public void AddOnScreenControl(OnScreenControl control)
    {
        ArgumentNullException.ThrowIfNull(control);
        if (!_onScreen.Contains(control))
        {
            _onScreen.Add(control);
        }
    }

    public bool RemoveOnScreenControl(OnScreenControl control) => _onScreen.Remove(control);

    private void Update()
    {
        Keyboard.Commit();
        Pointer.Commit();
        Touch.Commit(Pointer);
        for (var i = 0; i < GamepadSlots.Length; i++)
        {
            GamepadSlots[i].Commit();
        }
        Text = Feed.TakeText();
        HasFocus = PendingFocus;

        _claimed.Clear();
        var contacts = Touch.Contacts;
        for (var pass = 0; pass < 2; pass++)
        {
            var sticks = pass == 0;
            for (var i = 0; i < _onScreen.Count; i++)
            {
                if (_onScreen[i].ClaimsContacts == sticks)
                {
                    _onScreen[i].Evaluate(contacts, _claimed);
                }
            }
        }
        Actions.Update(this);
    }

    /// <summary>Unplugs the service from its engine.</summary>
    public void Dispose()
    {
        _system.Dispose();
        if (_engine.Services.Get<InputService>() == this)
        {
            _engine.Services.Remove<InputService>();
        }
    }
}
