using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// The kit's events of one engine. Listeners added or removed while an event is delivered take
/// effect from the next event; a listener that throws is logged and the others still hear it.
/// </summary>
public sealed class KitEventChannel
{
    private readonly List<IKitEventListener> _listeners = [];
    private IKitEventListener[] _snapshot = [];
    private bool _dirty;

    public static KitEventChannel Of(GameEngine engine) =>
        engine.Services.GetOrAdd(engine, static _ => new KitEventChannel());

    public int ListenerCount => _listeners.Count;

    public void StartListening(IKitEventListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
            _dirty = true;
        }
    }

    public void StopListening(IKitEventListener listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void Trigger(KitEvent e)
    {
        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }
        foreach (var listener in _snapshot)
        {
            if (listener is EngineObject { IsAlive: false })
            {
                continue;
            }
            try
            {
                listener.OnKitEvent(e);
            }
            catch (Exception ex)
            {
                EngineLog.Error($"{listener.GetType().Name} threw {ex.GetType().Name} on the kit event {e.Type}: {ex.Message}", ex);
            }
        }
    }
}
