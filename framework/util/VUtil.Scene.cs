using System.Runtime.CompilerServices;
using Wordvale.Engine;
using Wordvale.Engine.UI;

namespace Velnix;

/// <summary>
/// Scene objects and transforms: creating, parenting, resetting, searching and destroying them,
/// layers, cached component look-ups and cameras.
/// </summary>
public static partial class VUtil
{
    private const string NoCameraWarning = "No camera exists with the CameraMonitor component. Has this component been added to a camera?";

    // Weak: a destroyed object's entry goes with it and never answers for a new one.
    private static readonly ConditionalWeakTable<SceneObject, Camera> s_SceneObjectCameraMap = new();
    private static readonly ConditionalWeakTable<SceneObject, Dictionary<Type, Component?>> s_SceneObjectComponentMap = new();

    /// <summary>A new empty object; under <paramref name="parentTM"/> (world placement kept) and then reset when asked.</summary>
    public static SceneObject CreateSceneObject(string name, Transform? parentTM = null, bool resetTM = true)
    {
        var obj = new SceneObject(name);
        if (parentTM != null)
        {
            obj.Transform.SetParent(parentTM, worldPositionStays: true);
        }

        if (resetTM)
        {
            ResetTransform(obj.Transform, true);
        }

        return obj;
    }

    public static void SetParent(SceneObject parentGO, SceneObject childGO, bool resetTM = false) =>
        SetParent(parentGO.Transform, childGO.Transform, resetTM);

    public static void SetParent(Transform parentTM, Transform childTM, bool resetTM = false)
    {
        ArgumentNullException.ThrowIfNull(childTM);
        childTM.SetParent(parentTM, worldPositionStays: true);
        if (resetTM)
        {
            ResetTransform(childTM, true);
        }
    }

    public static void DestroyAllChildren(SceneObject parentGO, bool destroyImmediate = false) =>
        DestroyAllChildren(parentGO.Transform, destroyImmediate);

    /// <summary>Destroys every child, last first, and detaches them all, so the parent has no children from now on.</summary>
    public static void DestroyAllChildren(Transform parentTM, bool destroyImmediate = false)
    {
        ArgumentNullException.ThrowIfNull(parentTM);
        var children = parentTM.Children.ToArray();
        for (var i = children.Length - 1; i >= 0; i--)
        {
            if (destroyImmediate)
            {
                parentTM.Engine.DestroyImmediate(children[i].SceneObject);
            }
            else
            {
                SceneObject.Destroy(children[i].SceneObject);
            }
        }

        foreach (var child in children)
        {
            if (child.IsAlive && child.Parent == parentTM)
            {
                child.SetParent(null);
            }
        }
    }

    /// <summary>The first descendant named <paramref name="objName"/>, depth first; the parent itself is not tested.</summary>
    public static Transform? FindTransform(Transform? parentTM, string objName)
    {
        if (parentTM == null)
        {
            return null;
        }

        foreach (var child in parentTM.Children)
        {
            if (child.SceneObject.Name == objName)
            {
                return child;
            }

            if (FindTransform(child, objName) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public static Transform? FindTransform(SceneObject? parentObj, string objName) => FindTransform(parentObj?.Transform, objName);

    public static List<Transform> CollectTransforms(Transform parentTM, string objName)
    {
        var transforms = new List<Transform>();
        CollectTransforms(parentTM, objName, ref transforms);
        return transforms;
    }

    public static void CollectTransforms(Transform parentTM, string objName, ref List<Transform> transforms)
    {
        if (parentTM == null)
        {
            return;
        }

        foreach (var child in parentTM.Children)
        {
            if (child.SceneObject.Name == objName)
            {
                transforms.Add(child);
            }

            CollectTransforms(child, objName, ref transforms);
        }
    }

    public static T? FindTransformComponent<T>(Transform parentTM, string objName)
        where T : class => FindTransform(parentTM, objName)?.SceneObject.GetComponent<T>();

    public static List<T> CollectTransformComponent<T>(Transform parentTM, string objName)
        where T : class => CollectTransforms(parentTM, objName).Select(t => t.SceneObject.GetComponent<T>()).OfType<T>().ToList();

    /// <summary>
    /// The first look-up per object and type is kept, found or not: later calls never look again,
    /// whatever <paramref name="allowParentComponents"/> says.
    /// </summary>
    public static T? GetComponentForType<T>(SceneObject target, bool allowParentComponents)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        var map = s_SceneObjectComponentMap.GetOrCreateValue(target);
        if (map.TryGetValue(typeof(T), out var cached))
        {
            return cached is { IsAlive: true } ? (T)cached : null;
        }

        var found = allowParentComponents ? target.GetComponentInParent<T>(includeInactive: true) : target.GetComponent<T>();
        map[typeof(T)] = found;
        return found;
    }

    /// <summary>
    /// Copies every component of <paramref name="srcGO"/> (its transform aside) onto
    /// <paramref name="destGO"/> with their settings; with <paramref name="allChildren"/> the children
    /// are copied too, under <paramref name="destGO"/>.
    /// </summary>
    public static void CopyAllComponents(SceneObject srcGO, SceneObject destGO, bool allChildren)
    {
        ArgumentNullException.ThrowIfNull(srcGO);
        ArgumentNullException.ThrowIfNull(destGO);
        foreach (var component in srcGO.GetComponents<Component>())
        {
            if (component is Transform)
            {
                continue;
            }

            var copy = destGO.AddComponent(component.GetType());
            CopySettings(component, copy);
        }

        if (allChildren)
        {
            foreach (var child in srcGO.Transform.Children.ToArray())
            {
                var childCopy = CreateSceneObject(child.SceneObject.Name, destGO.Transform, false);
                childCopy.Transform.LocalPosition = child.LocalPosition;
                childCopy.Transform.LocalRotation = child.LocalRotation;
                childCopy.Transform.LocalScale = child.LocalScale;
                CopyAllComponents(child.SceneObject, childCopy, true);
            }
        }
    }

    /// <summary>The camera that shows <paramref name="character"/>: one on it or its parents, else the main camera; cached per character.</summary>
    public static Camera? FindCamera(SceneObject character)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (s_SceneObjectCameraMap.TryGetValue(character, out var cached))
        {
            if (cached.IsAlive)
            {
                return cached;
            }

            s_SceneObjectCameraMap.Remove(character);
        }

        var camera = SearchForCamera(character);
        if (camera == null)
        {
            EngineLog.Warning(NoCameraWarning);
            return null;
        }

        s_SceneObjectCameraMap.AddOrUpdate(character, camera);
        return camera;
    }

    public static Camera? SearchForCamera(SceneObject character)
    {
        ArgumentNullException.ThrowIfNull(character);
        return character.GetComponentInParent<Camera>() ?? character.GetComponentInChildren<Camera>() ?? Camera.Main;
    }

    public static void MoveToLayer(Transform root, string layerName) => MoveToLayer(root, LayerNames.Of(root.Engine).NameToLayer(layerName));

    /// <summary>Sets the layer of the object and of every descendant.</summary>
    public static void MoveToLayer(Transform root, int layer)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.SceneObject.Layer = layer;
        foreach (var child in root.Children)
        {
            MoveToLayer(child, layer);
        }
    }

    public static void SetLayer(SceneObject root, string layerName) => MoveToLayer(root.Transform, layerName);

    public static void SetLayer(Transform root, string layerName) => MoveToLayer(root, layerName);

    public static bool InLayerMask(int layermask, int layer) => layermask.Contains(layer);

    /// <summary>Nothing to do: the engine's renderers keep no shader state to reset.</summary>
    public static void Reset_shaders(List<Renderer> renderers)
    {
    }

    private static void CopySettings(Component from, Component to)
    {
        // The settings a template can set: public writable properties and public fields.
        foreach (var property in from.GetType().GetProperties(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            if (property.CanRead && property.CanWrite && property.GetIndexParameters().Length == 0 && property.DeclaringType != typeof(Component) && property.DeclaringType != typeof(EngineObject)
                && property.GetSetMethod() != null)
            {
                property.SetValue(to, property.GetValue(from));
            }
        }

        foreach (var field in from.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            if (!field.IsInitOnly)
            {
                field.SetValue(to, field.GetValue(from));
            }
        }
    }
}
