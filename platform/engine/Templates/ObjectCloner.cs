using System.Collections;
using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.Templates;

/// <summary>
/// Copies a live object tree the way a template would have made it: names, flags, placement,
/// components and every serialized member. Values are copied deeply (arrays, lists, settings
/// objects, bindings); references to objects or components inside the copied tree point to their
/// copies, references outside it stay. Members of types a template cannot hold keep the defaults
/// their constructors give, as run-time state is not a setting.
/// </summary>
internal sealed class ObjectCloner
{
    // Settings that contain themselves would copy forever; deeper than this is left at its default.
    private const int MaxDepth = 16;

    private readonly Dictionary<EngineObject, EngineObject> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy)> _components = [];

    public static SceneObject Clone(SceneObject original, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        if (!original.IsAlive)
        {
            throw new InvalidOperationException($"Cannot instantiate '{original.Name}': it has been destroyed.");
        }
        var engine = parent?.Engine ?? original.Engine;
        var cloner = new ObjectCloner();
        var root = cloner.CopyTree(engine, original, null);
        foreach (var (from, to) in cloner._components)
        {
            foreach (var member in SerializedMember.Of(from.GetType()).Values)
            {
                if (IsCopyable(member.Type))
                {
                    member.Set(to, cloner.Copy(member.Get(from), 0));
                }
            }
            if (from is Behaviour { Enabled: false })
            {
                ((Behaviour)to).Enabled = false;
            }
        }
        if (placement is var (position, rotation))
        {
            Template.PlaceAt(engine, root, parent, position, rotation);
        }
        else
        {
            engine.Place(root, parent, worldPositionStays: false);
        }
        return root;
    }

    private SceneObject CopyTree(GameEngine engine, SceneObject original, SceneObject? parent)
    {
        var from = original.Transform;
        var copy = engine.CreateDetached(original.Name, from is RectTransform);
        _copies[original] = copy;
        _copies[from] = copy.Transform;
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }
        copy.Layer = original.Layer;
        copy.Tag = original.Tag;
        var to = copy.Transform;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (from is RectTransform rf && to is RectTransform rt)
        {
            rt.SetLayout(rf.AnchorMin, rf.AnchorMax, rf.Pivot, rf.SizeDelta, rf.AnchoredPosition);
        }
        if (parent is not null)
        {
            to.SetParent(parent.Transform, worldPositionStays: false);
        }
        foreach (var component in original.ComponentList)
        {
            if (component is Transform || !component.IsAlive)
            {
                continue;
            }
            var made = copy.AddComponent(Create(component.GetType()));
            _copies[component] = made;
            _components.Add((component, made));
        }
        foreach (var child in from.Children)
        {
            if (child.IsAlive)
            {
                CopyTree(engine, child.SceneObject, copy);
            }
        }
        return copy;
    }

    private static Component Create(Type type)
    {
        if (type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            throw new InvalidOperationException($"Cannot copy a {type.Name}: it has no parameterless constructor.");
        }
        return (Component)Activator.CreateInstance(type, nonPublic: true)!;
    }

    private object? Copy(object? value, int depth)
    {
        switch (value)
        {
            case null or string or Asset:
                return value;
            case EngineObject o:
                return _copies.TryGetValue(o, out var copy) ? copy : o;
            case MethodBinding b:
                return new MethodBinding { Target = (Component?)Copy(b.Target, depth), Method = b.Method, Argument = Copy(b.Argument, depth) };
            case Array array:
                var newArray = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    newArray.SetValue(Copy(array.GetValue(i), depth), i);
                }
                return newArray;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    newList.Add(Copy(item, depth));
                }
                return newList;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || !TemplateValueReader.IsSettings(type) || IsLeafValue(type))
        {
            return value;
        }
        if (depth >= MaxDepth)
        {
            return type.IsValueType ? value : null;
        }
        // A settings object: a new one, or a copy of the struct's box, with each member copied.
        var target = type.IsValueType ? CopyBox(value) : Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var member in SerializedMember.Of(type).Values)
        {
            if (IsCopyable(member.Type))
            {
                member.Set(target, Copy(member.Get(value), depth + 1));
            }
        }
        return target;
    }

    // The engine's vectors, colours and rectangles hold no references and copy as they are.
    private static bool IsLeafValue(Type t) =>
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Color32) || t == typeof(Rect);

    // A boxed struct's copy, so writing its members leaves the original untouched.
    private static object CopyBox(object boxed) => System.Runtime.CompilerServices.RuntimeHelpers.GetObjectValue(boxed)!;

    /// <summary>The member types a template could have set; only those are copied.</summary>
    private static bool IsCopyable(Type t)
    {
        if (t.IsArray)
        {
            return t.GetArrayRank() == 1 && IsCopyable(t.GetElementType()!);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsCopyable(t.GetGenericArguments()[0]);
        }
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            return IsCopyable(inner);
        }
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || IsLeafValue(t)
            || typeof(Asset).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t) || t == typeof(MethodBinding)
            || t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t)
            || TemplateValueReader.IsSettings(t);
    }
}
