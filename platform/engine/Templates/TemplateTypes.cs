using System.Linq.Expressions;
using System.Reflection;
using Wordvale.Engine.Core;

namespace Wordvale.Engine.Templates;

/// <summary>
/// The component types that templates may name, by full name ("Wordvale.Kit.Health") or by
/// short name when only one registered type has it ("Health"). Nothing else is ever created
/// from a name in a file. The engine's own types are registered; each assembly with components
/// registers itself (<see cref="RegisterAssembly"/>) before its templates load.
/// </summary>
public sealed class TemplateTypes
{
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<Component>> _factories = [];

    public IEnumerable<Type> All => _factories.Keys;

    /// <summary>
    /// Registers every public concrete component type the assembly defines; an assembly's internal
    /// helpers stay out, so they never make a short name ambiguous (<see cref="Register"/> adds one explicitly).
    /// </summary>
    public void RegisterAssembly(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var type in types)
        {
            if (type is { IsVisible: true } && CanCreate(type))
            {
                Register(type);
            }
        }
    }

    public void Register<T>() where T : Component, new() => Register(typeof(T));

    public void Register(Type type)
    {
        if (!CanCreate(type))
        {
            throw new ArgumentException($"{type.FullName} is not a component type a template can create (concrete, not a transform, with a parameterless constructor).", nameof(type));
        }
        if (_factories.ContainsKey(type))
        {
            return;
        }
        _factories.Add(type, MakeFactory(type));
        var full = type.FullName ?? type.Name;
        _byFullName[full] = type;
        _byFullName[full.Replace('+', '.')] = type;
        if (!_byShortName.TryGetValue(type.Name, out var list))
        {
            _byShortName[type.Name] = list = [];
        }
        list.Add(type);
    }

    /// <summary>The registered type for <paramref name="name"/>; otherwise null and why.</summary>
    public Type? Resolve(string name, out string? problem)
    {
        problem = null;
        if (_byFullName.TryGetValue(name, out var type))
        {
            return type;
        }
        if (_byShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                return list[0];
            }
            problem = $"type name '{name}' is ambiguous; write one of: {string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}";
            return null;
        }
        var near = _byShortName.Keys.Concat(_byFullName.Keys).FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        problem = near is null
            ? $"unknown component type '{name}' (not registered for templates)"
            : $"unknown component type '{name}'; did you mean '{near}'?";
        return null;
    }

    internal Func<Component> FactoryFor(Type type) => _factories[type];

    private static bool CanCreate(Type type) =>
        typeof(Component).IsAssignableFrom(type)
        && !typeof(Transform).IsAssignableFrom(type)
        && type is { IsAbstract: false, ContainsGenericParameters: false }
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private static Func<Component> MakeFactory(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!;
        return Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile();
    }
}
