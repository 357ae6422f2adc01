using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// The kit's pause without a pause menu: the game's time scale goes to 0 (so fixed steps,
/// physics and game-time routines stop) and every character, which reads <see cref="IsPaused"/>,
/// is frozen; un-pausing restores the time scale, drops the fixed-step time that piled up and the
/// presses made while paused.
/// Optionally the pause button and the loss of window focus pause too.
/// </summary>
public sealed class PauseFacility
{
    private readonly GameEngine _engine;
    private float _savedTimeScale = 1f;

    private PauseFacility(GameEngine engine)
    {
        _engine = engine;
        KitInputManager.Of(engine);
        engine.AddSystem(KitSlots.Pause, ReadInput);
    }

    public static PauseFacility Of(GameEngine engine) =>
        engine.Services.GetOrAdd(engine, static e => new PauseFacility(e));

    public bool IsPaused { get; private set; }

    /// <summary>
    /// The pause came from the player (the pause button, or leaving the window), not from the
    /// game's own code: the level shows a notice for it, as the player must learn how to go on.
    /// </summary>
    public bool IsPausedByPlayer { get; private set; }

    /// <summary>Whether the pause button (Esc, P, Start) toggles the pause; screens that own pausing leave it off.</summary>
    public bool TogglesOnPauseButton { get; set; }

    /// <summary>Whether losing the window's focus pauses.</summary>
    public bool PausesOnFocusLoss { get; set; }

    public void PauseWithoutMenu()
    {
        if (IsPaused)
        {
            return;
        }
        IsPaused = true;
        _savedTimeScale = _engine.Time.TimeScale;
        _engine.Time.TimeScale = 0f;
        KitEventChannel.Of(_engine).Trigger(new KitEvent(KitEventType.Pause));
    }

    public void UnPause()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        IsPausedByPlayer = false;
        _engine.Time.TimeScale = _savedTimeScale;
        _engine.Time.ResetFixedAccumulator();
        KitInputManager.Of(_engine).ClearPresses();
        KitEventChannel.Of(_engine).Trigger(new KitEvent(KitEventType.UnPause));
    }

    public void Toggle()
    {
        if (IsPaused)
        {
            UnPause();
        }
        else
        {
            PauseWithoutMenu();
        }
    }

    private void ReadInput()
    {
        var input = KitInputManager.Of(_engine);
        if (TogglesOnPauseButton && input.PausePressed)
        {
            Toggle();
            IsPausedByPlayer = IsPaused;
            // The press that un-paused must not also act in the game.
            input.ClearPresses();
        }
        if (PausesOnFocusLoss && _engine.Services.Get<InputService>() is { HasFocus: false } && !IsPaused)
        {
            PauseWithoutMenu();
            IsPausedByPlayer = true;
        }
    }
}
