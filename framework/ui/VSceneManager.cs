using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// Switches between the game's scenes inside one engine scene. The scenes are the
/// <see cref="VScene"/> behaviours on this object and below it, collected when the manager is
/// created and keyed by object name; a change deactivates the current scene's object and
/// activates the next one's, and completes inside the call.
/// </summary>
public class VSceneManager : Behaviour
{
    private readonly Dictionary<string, VScene> _scenes = new(StringComparer.Ordinal);
    private VScene? _startScene;

    public static VSceneManager? Instance { get; set; }

    public Dictionary<string, VScene> Scenes => _scenes;

    /// <summary>The scene that stays active at creation and that the manager changes to when it starts.</summary>
    public VScene? StartScene
    {
        get => _startScene;
        set => _startScene = value;
    }

    public VScene? ActiveScene
    {
        get => VScene.Current;
        set => VScene.Current = value;
    }

    protected override void OnCreate()
    {
        Instance = this;
        // Hierarchy order, so of two scenes of one name the later one is kept.
        foreach (var scene in SceneObject.GetComponentsInChildren<VScene>(includeInactive: true))
        {
            AddScene(scene);
        }
        foreach (var scene in _scenes.Values.ToArray())
        {
            if (!ReferenceEquals(scene, _startScene))
            {
                scene.SceneObject.SetActive(false);
            }
        }
    }

    protected override void OnStart()
    {
        if (_startScene is not null)
        {
            ChangeScene(_startScene).Forget("VSceneManager.ChangeScene");
        }
    }

    public void AddScene(VScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scenes[scene.Name] = scene;
    }

    /// <summary>Forgets the scene and destroys its object. Another scene registered under the same name stays.</summary>
    public void RemoveScene(VScene? scene)
    {
        if (scene is null)
        {
            return;
        }
        if (_scenes.TryGetValue(scene.Name, out var registered) && ReferenceEquals(registered, scene))
        {
            _scenes.Remove(scene.Name);
        }
        SceneObject.Destroy(scene.SceneObject);
    }

    public VScene? FindScene(string key) => key is not null && _scenes.TryGetValue(key, out var scene) ? scene : null;

    public VScene? GetFirstScene()
    {
        foreach (var scene in _scenes.Values)
        {
            return scene;
        }
        return null;
    }

    /// <summary>
    /// Changes to <paramref name="scene"/>: false for a missing scene (logging "NULL scene") or the
    /// current one; otherwise the old scene's disable step, the switch, the new scene's enable
    /// step and <paramref name="fun_changed"/>, all before the task is returned.
    /// <paramref name="fun_progress"/> and <paramref name="use_fade"/> have no effect.
    /// </summary>
    public Task<bool> ChangeScene(VScene? scene, Action? fun_changed = null, Action<float>? fun_progress = null, bool use_fade = false)
    {
        try
        {
            return Task.FromResult(Change(scene, fun_changed));
        }
        catch (Exception e)
        {
            return Task.FromException<bool>(e);
        }
    }

    public Task<bool> ChangeScene(string scene_name, Action? fun_changed = null, Action<float>? fun_progress = null, bool use_fade = false) =>
        ChangeScene(FindScene(scene_name), fun_changed, null, false);

    /// <summary>Changes to the scene named after <typeparamref name="T"/>'s short class name.</summary>
    public Task<bool> ChangeScene<T>(Action? fun_changed = null, Action<float>? fun_progress = null, bool use_fade = false)
        where T : VScene =>
        ChangeScene(typeof(T).Name, fun_changed, fun_progress, use_fade);

    private static bool Change(VScene? scene, Action? fun_changed)
    {
        // A destroyed scene is as absent as a missing one.
        if (scene is null || !scene.IsAlive)
        {
            VLogger.WriteError("NULL scene");
            return false;
        }
        var current = VScene.Current;
        if (ReferenceEquals(scene, current))
        {
            scene.SceneObject.SetActive(true);
            return false;
        }
        if (current is not null && current.IsAlive)
        {
            // Its disable step runs while it is still current.
            current.SceneObject.SetActive(false);
        }
        VScene.Current = scene;
        scene.SceneObject.SetActive(true);
        fun_changed?.Invoke();
        return true;
    }

    /// <summary>Forgets the manager and the current scene; for tests.</summary>
    public static void ResetForTests()
    {
        Instance = null;
        VScene.Current = null;
    }
}
