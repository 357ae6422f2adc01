using System.Runtime.CompilerServices;
using Wordvale.Engine;
using Wordvale.Engine.UI;

namespace Velnix;

/// <summary>
/// Component look-ups on scene objects, some cached per object for the rest of the run. The
/// caches hold their objects weakly, so a destroyed object never answers for a new one and its
/// entries go when it does.
/// </summary>
public static class VSceneObjectExtensions
{
    private static readonly ConditionalWeakTable<SceneObject, Dictionary<Type, Component?>> s_SceneObjectComponentMap = new();
    private static readonly ConditionalWeakTable<SceneObject, Dictionary<Type, Component?>> s_SceneObjectParentComponentMap = new();
    private static readonly ConditionalWeakTable<SceneObject, Dictionary<Type, Component?>> s_SceneObjectInactiveParentComponentMap = new();
    private static readonly ConditionalWeakTable<SceneObject, Dictionary<Type, object>> s_SceneObjectComponentsMap = new();
    private static readonly ConditionalWeakTable<SceneObject, Dictionary<Type, object>> s_SceneObjectParentComponentsMap = new();

    /// <summary>The component of that type on the object (or below it with <paramref name="hierachy"/>); a new one on the object when there is none.</summary>
    public static Component GetOrAddComponent(this SceneObject parentGO, Type type, bool hierachy)
    {
        ArgumentNullException.ThrowIfNull(parentGO);
        return (hierachy ? FindBelow(parentGO, type) : parentGO.GetComponent(type)) ?? parentGO.AddComponent(type);
    }

    public static T GetOrAddComponent<T>(this SceneObject parentGO, bool hierachy)
        where T : Component => (T)parentGO.GetOrAddComponent(typeof(T), hierachy);

    /// <summary>The object's own <typeparamref name="T"/>; only a found one is cached, so a miss asks again next time.</summary>
    public static T? GetCachedComponent<T>(this SceneObject sceneObject)
        where T : Component => CachedFound(s_SceneObjectComponentMap, sceneObject, static o => o.GetComponent<T>());

    public static T? GetCachedParentComponent<T>(this SceneObject sceneObject)
        where T : Component => CachedFound(s_SceneObjectParentComponentMap, sceneObject, static o => o.GetComponentInParent<T>());

    /// <summary>The first <typeparamref name="T"/> up from the object, inactive objects included; found or not, cached.</summary>
    public static T? GetCachedInactiveComponentInParent<T>(this SceneObject sceneObject)
        where T : Component
    {
        var map = s_SceneObjectInactiveParentComponentMap.GetOrCreateValue(sceneObject);
        if (map.TryGetValue(typeof(T), out var cached))
        {
            return Alive(cached) as T;
        }

        T? found = null;
        for (var t = sceneObject.Transform; t != null && found == null; t = t.Parent)
        {
            found = t.SceneObject.GetComponent<T>();
        }

        map[typeof(T)] = found;
        return found;
    }

    /// <summary>All the object's <typeparamref name="T"/> components, cached on first use even when there are none.</summary>
    public static List<T> GetCachedComponents<T>(this SceneObject sceneObject)
        where T : Component => CachedList(s_SceneObjectComponentsMap, sceneObject, static o => o.GetComponents<T>());

    public static List<T> GetCachedParentComponents<T>(this SceneObject sceneObject)
        where T : Component => CachedList(s_SceneObjectParentComponentsMap, sceneObject, static o =>
        {
            var all = new List<T>();
            for (var t = o.Transform; t != null; t = t.Parent)
            {
                all.AddRange(t.SceneObject.GetComponents<T>());
            }

            return all;
        });

    /// <summary>True for a reference to an object the engine has destroyed.</summary>
    public static bool IsDestroyed(this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsAlive;

    public static string GetTextValue(this Dropdown dropdown) => dropdown.SelectedText ?? "";

    private static T? CachedFound<T>(ConditionalWeakTable<SceneObject, Dictionary<Type, Component?>> cache, SceneObject sceneObject, Func<SceneObject, T?> find)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var map = cache.GetOrCreateValue(sceneObject);
        if (map.TryGetValue(typeof(T), out var cached) && Alive(cached) is T hit)
        {
            return hit;
        }

        var found = find(sceneObject);
        if (found != null)
        {
            map[typeof(T)] = found;
        }

        return found;
    }

    private static List<T> CachedList<T>(ConditionalWeakTable<SceneObject, Dictionary<Type, object>> cache, SceneObject sceneObject, Func<SceneObject, List<T>> find)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var map = cache.GetOrCreateValue(sceneObject);
        if (!map.TryGetValue(typeof(T), out var cached))
        {
            cached = find(sceneObject);
            map[typeof(T)] = cached;
        }

        return (List<T>)cached;
    }

    // A cached component that was destroyed since reads as none.
    private static Component? Alive(Component? component) => component != null && component.IsAlive ? component : null;

    private static Component? FindBelow(SceneObject root, Type type)
    {
        if (root.GetComponent(type) is { } own)
        {
            return own;
        }

        foreach (var child in root.Transform.Children)
        {
            if (FindBelow(child.SceneObject, type) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
