using System.Reflection;
using System.Reflection.Emit;

namespace Wordvale.Architecture.Tests;

/// <summary>
/// Reads method bodies for the static fields they store to or load, following the calls that
/// <see cref="Follow"/> picks; enough IL to tell which statics a reset reaches.
/// </summary>
internal static class ILFields
{
    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(c => c.Value);

    /// <summary>
    /// Fields stored to (stsfld, or through their address) and loaded anywhere in the walk; a followed
    /// method's calls into its own type are followed too.
    /// </summary>
    public static (HashSet<FieldInfo> Stored, HashSet<FieldInfo> Loaded) Reached(MethodBase start, Func<MethodBase, bool> follow)
    {
        var stored = new HashSet<FieldInfo>(FieldKey.Comparer);
        var loaded = new HashSet<FieldInfo>(FieldKey.Comparer);
        var seen = new HashSet<MethodBase>();
        var pending = new Stack<MethodBase>();
        pending.Push(start);
        while (pending.TryPop(out var method))
        {
            if (!seen.Add(method) || method.GetMethodBody()?.GetILAsByteArray() is not { } il)
            {
                continue;
            }
            var module = method.Module;
            var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            for (var at = 0; at < il.Length;)
            {
                var code = il[at] == 0xFE ? Codes[unchecked((short)(0xFE00 | il[at + 1]))] : Codes[il[at]];
                at += code.Size;
                var operand = at;
                at += OperandSize(code.OperandType, il, at);
                if (code.OperandType == OperandType.InlineField)
                {
                    var field = Resolve<FieldInfo>(() => module.ResolveField(BitConverter.ToInt32(il, operand), typeArgs, methodArgs));
                    if (field is { IsStatic: true })
                    {
                        // A store through the field's address (a struct set to its default) counts as a store.
                        (code == OpCodes.Stsfld || code == OpCodes.Ldsflda ? stored : loaded).Add(field);
                    }
                }
                else if (code.OperandType == OperandType.InlineMethod)
                {
                    var callee = Resolve<MethodBase>(() => module.ResolveMethod(BitConverter.ToInt32(il, operand), typeArgs, methodArgs));
                    if (callee is not null && (follow(callee) || callee.DeclaringType == method.DeclaringType && follow(method)))
                    {
                        pending.Push(callee);
                    }
                }
            }
        }
        return (stored, loaded);
    }

    private static T? Resolve<T>(Func<T?> resolve) where T : class
    {
        try
        {
            return resolve();
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}

/// <summary>A field by its definition, so a generic type's field is one field whatever its arguments.</summary>
internal static class FieldKey
{
    public static readonly IEqualityComparer<FieldInfo> Comparer = EqualityComparer<FieldInfo>.Create(
        (a, b) => a!.MetadataToken == b!.MetadataToken && a.Module == b.Module,
        f => HashCode.Combine(f.MetadataToken, f.Module));
}
