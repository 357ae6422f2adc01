/*
 * Turns the JSON members of a component or settings object into assignments, checking and
 * converting values at compile time so that instances only have to create them. ReadMembers
 * matches keys to serialized members and passes each value to Read, which picks a reader by the
 * declared type and calls itself for array items and nested settings. References and bindings go
 * through the compiler, which turns paths into node indexes, so it must already know the nodes
 * they name. Resources are loaded through the loader during the read. Problems are thrown as
 * errors made from the JSON item at fault.
 */
using System.Reflection;
using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Resources;
using Wordvale.Engine.Json;

namespace Wordvale.Engine.Templates;

/// <summary>
/// Reads member values for their declared types: numbers, strings, booleans, enums (by name or
/// number), vectors and rectangles as arrays, colours as "#RRGGBB[AA]" or arrays, arrays and
/// lists, plain settings objects, resources by path, references {"ref": "path"} and method
/// bindings. Anything else is an error naming the place.
/// </summary>
internal sealed class TemplateValueReader(TemplateCompiler compiler, ResourceLoader loader)
{
    private static readonly string[] ReferenceKeys = ["ref"];
    private static readonly string[] BindingKeys = ["target", "component", "method", "argument"];

    /// <summary>
    /// Keys in reserved are skipped, being the caller's to read; a key that is neither reserved nor
    /// a serialized member is an error. Members absent from the JSON get no assignment and so keep
    /// the value the instance already has.
    /// </summary>
    public List<Assignment> ReadMembers(JsonItem json, Type type, string[] reserved)
    {
        var members = SerializedMember.Of(type);
        var result = new List<Assignment>();
        foreach (var (key, value) in json.Members)
        {
            if (Array.IndexOf(reserved, key) >= 0)
            {
                continue;
            }
            if (!members.TryGetValue(key, out var member))
            {
                throw value.Error(UnknownMember(type, key, members));
            }
            // The label grows as reading goes deeper: Type.key here, then Type.key[2] for the
            // third item of an array. The JSON item stays with the assignment for errors found
            // later.
            result.Add(new Assignment(member, Read(value, member.Type, $"{type.Name}.{key}"), value));
        }
        return result;
    }

    /// <summary>
    /// A member whose name differs only in case is suggested first; failing that, the members are
    /// listed in ordinal order so the message is stable.
    /// </summary>
    private static string UnknownMember(Type type, string key, IReadOnlyDictionary<string, SerializedMember> members)
    {
        var near = members.Keys.FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));
        var hint = near is not null
            ? $"; did you mean '{near}'?"
            : members.Count == 0 ? "; it has no serialized members" : $"; serialized members: {string.Join(", ", members.Keys.Order(StringComparer.Ordinal))}";
        return $"{type.Name} has no serialized field or property '{key}'{hint}";
    }

    /// <summary>
    /// The order of the tests matters: null is settled before a reader sees the value, and settings
    /// objects come last because IsSettings would also accept types with their own notation, such
    /// as Vector2 and Color.
    /// </summary>
    public ValueSource Read(JsonItem v, Type t, string what)
    {
        // Nullable types are value types, so they must be unwrapped before the null check below,
        // which refuses null for value types.
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            return v.IsNull ? ConstantValue.Null : Read(v, inner, what);
        }
        if (v.IsNull)
        {
            return t.IsValueType ? throw v.Error($"{what} is a {t.Name} and cannot be null") : ConstantValue.Null;
        }
        if (t == typeof(string))
        {
            return new ConstantValue(v.AsString(what));
        }
        if (t == typeof(bool))
        {
            return new ConstantValue(v.AsBool(what));
        }
        // Enums must come before numbers: Type.GetTypeCode reports an enum's underlying type, so
        // ReadNumber would take it and refuse names.
        if (t.IsEnum)
        {
            return new ConstantValue(ReadEnum(v, t, what));
        }
        // A null result means that the type is not one of the numeric ones, and the search goes
        // on; a bad number throws instead.
        if (ReadNumber(v, t, what) is { } number)
        {
            return new ConstantValue(number);
        }
        if (t == typeof(Vector2))
        {
            var f = v.AsFloats(what, 2, 2);
            return new ConstantValue(new Vector2(f[0], f[1]));
        }
        if (t == typeof(Vector3))
        {
            // With two numbers z is 0, so [1, 2] becomes (1, 2, 0).
            var f = v.AsFloats(what, 2, 3);
            return new ConstantValue(new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f));
        }
        if (t == typeof(Quaternion))
        {
            return new ConstantValue(ReadRotation(v, what));
        }
        if (t == typeof(Rect))
        {
            var f = v.AsFloats(what, 4, 4);
            return new ConstantValue(new Rect(f[0], f[1], f[2], f[3]));
        }
        if (t == typeof(Color))
        {
            return new ConstantValue(ReadColor(v, what));
        }
        if (t == typeof(Color32))
        {
            return new ConstantValue(ReadColor32(v, what));
        }
        if (typeof(Asset).IsAssignableFrom(t))
        {
            return new ConstantValue(ReadAsset(v, t, what));
        }
        if (t == typeof(MethodBinding))
        {
            return ReadBinding(v, what);
        }
        // An interface member is filled by a component that implements it. Collection interfaces
        // such as IList are kept out and end at the error below.
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t.IsInterface && !IsCollection(t))
        {
            return ReadReference(v, t, what);
        }
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var element = t.GetElementType()!;
            return new ArrayValue(element, ReadItems(v, element, what));
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new ListValue(t, ReadItems(v, t.GetGenericArguments()[0], what));
        }
        // Nested settings reserve no keys. NestedValue applies these assignments to the object the
        // owner already holds, or to a new one if there is none.
        if (IsSettings(t))
        {
            v.ExpectObject(what);
            return new NestedValue(t, [.. ReadMembers(v, t, [])]);
        }
        throw v.Error($"{what} has type {t.Name}, which templates cannot set");
    }

    private ValueSource[] ReadItems(JsonItem v, Type element, string what)
    {
        v.ExpectArray(what);
        // The count is charged before the array is allocated or an item read, and each level
        // charges its own: [[1, 2], [3]] costs 2 + 2 + 1 = 5.
        compiler.Spend(v.Items.Count, v);
        var items = new ValueSource[v.Items.Count];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = Read(v.Items[i], element, $"{what}[{i}]");
        }
        return items;
    }

    /// <summary>
    /// Each result is cast to the exact type before it is boxed, because a List&lt;short&gt;, for
    /// one, refuses a boxed int. AsInteger gets the target type's range, so the cast loses nothing.
    /// </summary>
    private static object? ReadNumber(JsonItem v, Type t, string what)
    {
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Single:
                return v.AsFloat(what);
            case TypeCode.Double:
                return v.AsDouble(what);
            case TypeCode.Int32:
                return (int)v.AsInteger(what, int.MinValue, int.MaxValue);
            case TypeCode.Int64:
                return v.AsInteger(what, long.MinValue, long.MaxValue);
            case TypeCode.Int16:
                return (short)v.AsInteger(what, short.MinValue, short.MaxValue);
            case TypeCode.Byte:
                return (byte)v.AsInteger(what, byte.MinValue, byte.MaxValue);
            case TypeCode.SByte:
                return (sbyte)v.AsInteger(what, sbyte.MinValue, sbyte.MaxValue);
            case TypeCode.UInt16:
                return (ushort)v.AsInteger(what, ushort.MinValue, ushort.MaxValue);
            case TypeCode.UInt32:
                return (uint)v.AsInteger(what, uint.MinValue, uint.MaxValue);
            // AsInteger's bounds are longs, so the range for ulong ends at long.MaxValue.
            case TypeCode.UInt64:
                return (ulong)v.AsInteger(what, 0, long.MaxValue);
            // Other types, char and decimal among them, are left to the later tests in Read.
            default:
                return null;
        }
    }

    /// <summary>
    /// A number must be a defined value unless the enum has the Flags attribute, where combinations
    /// of bits need no name of their own. Names must match in case.
    /// </summary>
    private static object ReadEnum(JsonItem v, Type t, string what)
    {
        var flags = t.IsDefined(typeof(FlagsAttribute));
        if (v.Kind == JsonKind.Number)
        {
            var value = Enum.ToObject(t, v.AsInteger(what, long.MinValue, long.MaxValue));
            return flags || Enum.IsDefined(t, value) ? value : throw v.Error($"{what}: {v.AsNumberText(what)} is not a value of {t.Name}");
        }
        var text = v.AsString(what);
        var names = Enum.GetNames(t);
        // Names are checked one by one because Enum.Parse would also accept digits in a string.
        // Without Flags the whole text is one name, so "A, B" is refused.
        var parts = flags ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
        foreach (var part in parts)
        {
            if (Array.IndexOf(names, part) < 0)
            {
                throw v.Error($"{what}: '{part}' is not a {t.Name}; expected {(flags ? "names from" : "one of")}: {string.Join(", ", names)}");
            }
        }
        // Enum.Parse takes the comma-separated list itself and combines the values: names worth 1
        // and 4 give 5.
        return Enum.Parse(t, text);
    }

    /// <summary>
    /// A single number turns about z, so 90 means the same as [0, 0, 90].
    /// </summary>
    public static Quaternion ReadRotation(JsonItem v, string what)
    {
        if (v.Kind == JsonKind.Number)
        {
            return Quaternion.Euler(0f, 0f, v.AsFloat(what));
        }
        var e = v.AsFloats($"{what} (degrees: a number about z, or [x, y, z])", 3, 3);
        return Quaternion.Euler(e[0], e[1], e[2]);
    }

    private static Color ReadColor(JsonItem v, string what)
    {
        if (v.Kind == JsonKind.String)
        {
            var text = v.AsString(what);
            return Color.TryParseHtml(text, out var c) ? c : throw v.Error($"{what}: '{text}' is not a colour like \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        // Alpha is 1 when only three numbers are given.
        var f = v.AsFloats($"{what} (a colour: \"#RRGGBB[AA]\" or [r, g, b, a] from 0 to 1)", 3, 4);
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    /// <summary>
    /// Text is read as for Color and converted, but arrays differ: whole numbers from 0 to 255,
    /// with alpha 255 when left out.
    /// </summary>
    private static Color32 ReadColor32(JsonItem v, string what)
    {
        if (v.Kind == JsonKind.String)
        {
            return ReadColor(v, what);
        }
        // Called only for its check of the length and its fuller message; the items are read again
        // below as integers in range.
        v.AsFloats($"{what} (a colour: \"#RRGGBB[AA]\" or [r, g, b, a] from 0 to 255)", 3, 4);
        var c = v.Items.Select(i => (byte)i.AsInteger(what, 0, 255)).ToArray();
        return new Color32(c[0], c[1], c[2], c.Length > 3 ? c[3] : (byte)255);
    }

    private Asset? ReadAsset(JsonItem v, Type t, string what)
    {
        var path = v.AsString($"{what} (a resource path)");
        Asset? asset;
        // Loading may compile another template. Its error is thrown again from this value, so the
        // message names both the place that asked and the cause, which is kept as the inner
        // exception.
        try
        {
            asset = loader.Load(path, t);
        }
        catch (TemplateException e)
        {
            throw v.Error($"{what}: the template '{path}' has an error: {e.Message}", e);
        }
        if (asset is null && !path.Contains('#') && loader.HasFile(path, t))
        {
            // The file is there but cannot be decoded: the loader has logged that, naming it. The
            // member stays empty, so its object draws or plays nothing and the rest still loads.
            return null;
        }
        // A null asset gets here when the loader has no such file for the type, or when the path
        // contains '#', which the allowance above leaves out.
        return asset ?? throw v.Error($"{what}: no {t.Name} at resource path '{path}'");
    }

    private ReferenceValue ReadReference(JsonItem v, Type t, string what)
    {
        v.ExpectObject($"{what} (a reference {{\"ref\": \"path\"}})");
        v.ExpectKeys("a reference", ReferenceKeys);
        var pathItem = v.Get("ref") ?? throw v.Error($"{what}: a reference needs \"ref\", the path of an object in this file");
        var path = pathItem.AsString("ref");
        var node = compiler.Resolve(path, 0, pathItem);
        return ReferenceTo(node, t, path, pathItem);
    }

    /// <summary>
    /// Picks what the member's type asks for on the node: the object, its transform, or the first
    /// component in list order that fits the type. The index j counts within the node;
    /// ReferenceValue adds the node's ComponentStart when an instance is made.
    /// </summary>
    private ReferenceValue ReferenceTo(int node, Type t, string path, JsonItem at)
    {
        var target = compiler.Node(node);
        if (t == typeof(SceneObject))
        {
            return new ReferenceValue(node, ReferenceValue.ObjectOnly);
        }
        // RectTransform is met only by a rect node; on another node it goes on to the component
        // search.
        if (t == typeof(Transform) || t == typeof(RectTransform) && target.IsRect)
        {
            return new ReferenceValue(node, ReferenceValue.TransformOnly);
        }
        for (var j = 0; j < target.Components.Count; j++)
        {
            if (t.IsAssignableFrom(target.Components[j].Type))
            {
                return new ReferenceValue(node, j);
            }
        }
        throw at.Error($"'{path}' has no {t.Name}");
    }

    /// <summary>
    /// Each step needs the one before: the path gives the node, the component name gives a type,
    /// the node must have a component of that type, and the method is looked up on the named type
    /// with the argument's type. Without "target" the path is ".".
    /// </summary>
    private BindingValue ReadBinding(JsonItem v, string what)
    {
        v.ExpectObject($"{what} (a method binding)");
        v.ExpectKeys("a method binding", BindingKeys);
        var targetItem = v.Get("target");
        var targetPath = targetItem?.AsString("target") ?? ".";
        var node = compiler.Resolve(targetPath, 0, targetItem ?? v);
        var componentItem = v.Get("component") ?? throw v.Error($"{what}: a binding needs \"component\", the type whose method it calls");
        // Resolve sets problem whenever it returns null, so the error has a message.
        var type = loader.Types.Resolve(componentItem.AsString("component"), out var problem) ?? throw componentItem.Error(problem!);
        var target = ReferenceTo(node, type, targetPath, componentItem);
        var methodItem = v.Get("method") ?? throw v.Error($"{what}: a binding needs \"method\"");
        var method = methodItem.AsString("method");
        var (argument, argumentType) = ReadArgument(v.Get("argument"));
        // Checked here so that a wrong name or argument type fails when the template compiles; the
        // result is dropped, as the binding keeps the method by name.
        if (MethodBinding.Resolve(type, method, argumentType) is null)
        {
            throw methodItem.Error($"{type.Name} has no public method '{method}' taking {(argumentType is null ? "nothing" : argumentType.Name)}");
        }
        return new BindingValue(target, method, argument);
    }

    /// <summary>
    /// No declared type guides an argument, so the JSON kind decides its type, and that type takes
    /// part in choosing the method. A missing or null argument means a method without parameters.
    /// </summary>
    private (ValueSource Value, Type? Type) ReadArgument(JsonItem? item)
    {
        switch (item?.Kind)
        {
            case null or JsonKind.Null:
                return (ConstantValue.Null, null);
            case JsonKind.String:
                return (new ConstantValue(item.AsString("argument")), typeof(string));
            case JsonKind.Bool:
                return (new ConstantValue(item.AsBool("argument")), typeof(bool));
            // Only whole numbers that fit an int become one: 5 gives an int, while 5.5 and
            // 3000000000 fall to the next case and give floats.
            case JsonKind.Number when item.IsWholeNumber && long.Parse(item.AsNumberText("argument"), System.Globalization.CultureInfo.InvariantCulture) is >= int.MinValue and <= int.MaxValue:
                return (new ConstantValue((int)item.AsInteger("argument", int.MinValue, int.MaxValue)), typeof(int));
            case JsonKind.Number:
                return (new ConstantValue(item.AsFloat("argument")), typeof(float));
            // An object is read as a reference to a scene object; an array ends here too and fails
            // ReadReference's check for an object.
            default:
                return (ReadReference(item, typeof(SceneObject), "argument"), typeof(SceneObject));
        }
    }

    private static bool IsCollection(Type t) => typeof(System.Collections.IEnumerable).IsAssignableFrom(t);

    /// <summary>
    /// A class needs a parameterless constructor, public or not, because NestedValue creates the
    /// object when the member holds none; a struct can be made without one. Engine objects are
    /// excluded, being set as resources or references instead.
    /// </summary>
    internal static bool IsSettings(Type t) =>
        !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && !t.IsPointer && !t.IsGenericType
        && !typeof(Delegate).IsAssignableFrom(t) && !typeof(EngineObject).IsAssignableFrom(t)
        && !(t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)
        && (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);
}
