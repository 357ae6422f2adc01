using System.Collections;
using Wordvale.Engine.Core;
using Wordvale.Engine.Json;

namespace Wordvale.Engine.Templates;

/// <summary>The objects and components of one instantiation, which references point into.</summary>
internal sealed class InstanceContext(SceneObject?[] objects, Component[] components, int[] componentStart)
{
    public SceneObject?[] Objects { get; } = objects;

    public Component[] Components { get; } = components;

    public int[] ComponentStart { get; } = componentStart;
}

/// <summary>A compiled value of a template: creates the value for each new instance.</summary>
internal abstract class ValueSource
{
    public abstract object? Create(InstanceContext context);

    /// <summary>The same value with node references moved by <paramref name="offset"/>, for a template nested in another.</summary>
    public virtual ValueSource Relocate(int offset) => this;
}

/// <summary>One member set to one value; <see cref="Source"/> is where the file says so, for errors.</summary>
internal readonly record struct Assignment(SerializedMember Member, ValueSource Value, JsonItem Source)
{
    public void Apply(object target, InstanceContext context)
    {
        if (Value is NestedValue nested)
        {
            Member.Set(target, nested.Fill(Member.Get(target), context));
        }
        else
        {
            Member.Set(target, Value.Create(context));
        }
    }

    public Assignment Relocate(int offset) => this with { Value = Value.Relocate(offset) };

    /// <summary>Later assignments win; a settings object set twice merges member by member.</summary>
    public static void Merge(List<Assignment> into, IEnumerable<Assignment> later)
    {
        foreach (var a in later)
        {
            var i = into.FindIndex(x => x.Member == a.Member);
            if (i < 0)
            {
                into.Add(a);
            }
            else if (into[i].Value is NestedValue old && a.Value is NestedValue overriding)
            {
                into[i] = a with { Value = old.MergedWith(overriding) };
            }
            else
            {
                into[i] = a;
            }
        }
    }
}

/// <summary>Numbers, strings, enums, vectors, colours, assets: shared safely by every instance.</summary>
internal sealed class ConstantValue(object? value) : ValueSource
{
    public static readonly ConstantValue Null = new(null);

    public object? Value { get; } = value;

    public override object? Create(InstanceContext context) => Value;
}

internal sealed class ArrayValue(Type elementType, ValueSource[] items) : ValueSource
{
    // Arrays of constants are copied from one prototype instead of being filled item by item.
    private readonly Array? _prototype = items.All(i => i is ConstantValue) ? Fill(elementType, items, null) : null;

    public override object? Create(InstanceContext context) => _prototype is not null ? _prototype.Clone() : Fill(elementType, items, context);

    public override ValueSource Relocate(int offset) =>
        _prototype is not null ? this : new ArrayValue(elementType, [.. items.Select(i => i.Relocate(offset))]);

    private static Array Fill(Type elementType, ValueSource[] items, InstanceContext? context)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            array.SetValue(items[i] is NestedValue n ? n.Fill(null, context!) : items[i].Create(context!), i);
        }
        return array;
    }
}

internal sealed class ListValue(Type listType, ValueSource[] items) : ValueSource
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<int, IList>> Factories = new();

    private readonly Func<int, IList> _create = Factories.GetOrAdd(listType, static t =>
    {
        var capacity = System.Linq.Expressions.Expression.Parameter(typeof(int));
        var ctor = t.GetConstructor([typeof(int)])!;
        return System.Linq.Expressions.Expression.Lambda<Func<int, IList>>(System.Linq.Expressions.Expression.New(ctor, capacity), capacity).Compile();
    });

    public override object? Create(InstanceContext context)
    {
        var list = _create(items.Length);
        foreach (var item in items)
        {
            list.Add(item is NestedValue n ? n.Fill(null, context) : item.Create(context));
        }
        return list;
    }

    public override ValueSource Relocate(int offset) => new ListValue(listType, [.. items.Select(i => i.Relocate(offset))]);
}

/// <summary>
/// A plain settings object (class or struct): its members are set on the instance the owner's
/// constructor made, so defaults written in code stay for the members a template leaves out.
/// </summary>
internal sealed class NestedValue(Type type, Assignment[] assignments) : ValueSource
{
    public Type Type { get; } = type;

    public override object? Create(InstanceContext context) => Fill(null, context);

    public object Fill(object? existing, InstanceContext context)
    {
        var target = existing ?? Activator.CreateInstance(Type, nonPublic: true)!;
        foreach (var a in assignments)
        {
            a.Apply(target, context);
        }
        return target;
    }

    public NestedValue MergedWith(NestedValue later)
    {
        var merged = new List<Assignment>(assignments);
        Assignment.Merge(merged, later.Assignments);
        return new NestedValue(Type, [.. merged]);
    }

    public IReadOnlyList<Assignment> Assignments => assignments;

    public override ValueSource Relocate(int offset) => new NestedValue(Type, [.. assignments.Select(a => a.Relocate(offset))]);
}

/// <summary>An object of the template (<see cref="ObjectOnly"/>), its transform (<see cref="TransformOnly"/>) or one of its components.</summary>
internal sealed class ReferenceValue(int node, int component) : ValueSource
{
    public const int ObjectOnly = -1;
    public const int TransformOnly = -2;

    public int Node { get; } = node;

    public int Component { get; } = component;

    public override object? Create(InstanceContext context) => Component switch
    {
        ObjectOnly => context.Objects[Node],
        TransformOnly => context.Objects[Node]!.Transform,
        _ => context.Components[context.ComponentStart[Node] + Component],
    };

    public override ValueSource Relocate(int offset) => new ReferenceValue(Node + offset, Component);
}

internal sealed class BindingValue(ReferenceValue target, string method, ValueSource argument) : ValueSource
{
    public override object? Create(InstanceContext context) => new MethodBinding
    {
        Target = (Component?)target.Create(context),
        Method = method,
        Argument = argument.Create(context),
    };

    public override ValueSource Relocate(int offset) => new BindingValue((ReferenceValue)target.Relocate(offset), method, argument.Relocate(offset));
}
