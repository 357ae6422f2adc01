using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// The framework's singleton: the first <typeparamref name="T"/> standing in the loaded scenes,
/// or else a new one on a scene object named after the full class name that survives scene
/// changes. Once the application quits it gives none, so shutdown code cannot create one.
/// A destroyed instance counts as absent and the next read searches again.
/// </summary>
public class VSingleton<T> : Behaviour
    where T : VSingleton<T>
{
    private static readonly object _syncobj = new();
    private static T? _instance;
    private static bool _appIsClosing;

    // The quitting application is this engine; one built after it (a new run, in tests) starts afresh.
    private static GameEngine? _closingEngine;

    public static T? Instance
    {
        get
        {
            if (_appIsClosing)
            {
                if (ReferenceEquals(_closingEngine, GameEngine.CurrentOrNull))
                {
                    return null;
                }
                _appIsClosing = false;
                _closingEngine = null;
            }
            lock (_syncobj)
            {
                if (_instance is null || !_instance.IsAlive)
                {
                    _instance = FindOrCreate();
                }
                return _instance;
            }
        }
    }

    private static T FindOrCreate()
    {
        var engine = GameEngine.Current;
        var found = engine.FindObjectsOfType<T>();
        if (found.Count > 0)
        {
            if (found.Count > 1)
            {
                EngineLog.Error("There is more than one " + typeof(T).Name + " in the scene.");
            }
            return found[0];
        }
        var name = typeof(T).FullName ?? typeof(T).Name;
        var holder = engine.FindObject(name) ?? new SceneObject(name);
        holder.MarkPersistent();
        return (T)holder.AddComponent(typeof(T));
    }

    protected override void OnApplicationQuit()
    {
        _appIsClosing = true;
        _closingEngine = Engine;
    }
}
