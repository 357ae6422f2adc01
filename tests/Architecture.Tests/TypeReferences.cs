/*
 * Collects the types that one type depends on, for the layer tests. Of reads the base type,
 * interfaces, attributes and member signatures, and AddBody decodes each method's IL and resolves
 * the tokens of instructions that name a type, field or method. Whatever is found passes through
 * Add, so the set holds element types and open generic definitions, never arrays or closed
 * generics. The opcode tables are filled once by the static constructor and only read after that.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Wordvale.Architecture.Tests;

/// <summary>
/// Every type a compiled type uses: in its signatures and attributes, and in its method bodies,
/// read from the IL, so a reference made only inside code is seen too.
/// </summary>
internal static class TypeReferences
{
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Indexed by the opcode byte itself; the second table is for opcodes that start with 0xFE and
    /// is indexed by their second byte.
    /// </summary>
    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static TypeReferences()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            // Value is a signed short, negative for two-byte opcodes. As a ushort, ceq is 0xFE01,
            // and masking with 0xff gives its index, 1.
            var value = (ushort)code.Value;
            if (code.Size == 1)
            {
                OneByte[value] = code;
            }
            else
            {
                TwoByte[value & 0xff] = code;
            }
        }
    }

    /// <summary>
    /// Does not go into nested types; the folder test still covers them, because Assembly.GetTypes
    /// lists them as types of their own.
    /// </summary>
    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        Add(found, type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Add(found, i);
        }
        AddAttributes(found, type.CustomAttributes);
        foreach (var f in type.GetFields(Declared))
        {
            Add(found, f.FieldType);
            AddAttributes(found, f.CustomAttributes);
        }
        foreach (var p in type.GetProperties(Declared))
        {
            Add(found, p.PropertyType);
        }
        foreach (var e in type.GetEvents(Declared))
        {
            Add(found, e.EventHandlerType);
        }
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi)
            {
                Add(found, mi.ReturnType);
            }
            foreach (var p in m.GetParameters())
            {
                Add(found, p.ParameterType);
            }
            AddAttributes(found, m.CustomAttributes);
            AddBody(found, m);
        }
        return found;
    }

    private static void AddAttributes(HashSet<Type> found, IEnumerable<CustomAttributeData> attributes)
    {
        foreach (var a in attributes)
        {
            Add(found, a.AttributeType);
        }
    }

    private static void AddBody(HashSet<Type> found, MethodBase method)
    {
        var body = method.GetMethodBody();
        // Abstract and extern methods have no IL body.
        if (body is null)
        {
            return;
        }
        // A local's type may be named by no instruction, so the locals are read as well.
        foreach (var local in body.LocalVariables)
        {
            Add(found, local.LocalType);
        }
        var il = body.GetILAsByteArray() ?? [];
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters, which cannot be resolved
        // without these arguments.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // Each turn must step over exactly one opcode and its operand; one wrong size and operand
        // bytes would be read as opcodes from there on.
        for (var at = 0; at < il.Length;)
        {
            // For a prefixed opcode the increment inside the index moves to the second byte, so
            // the at++ below ends at the operand in both cases.
            var code = il[at] == 0xfe ? TwoByte[il[++at]] : OneByte[il[at]];
            at++;
            switch (code.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    AddMember(found, module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs));
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // The operand is a count followed by that many four-byte targets: three
                    // targets take 4 + 12 = 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += OperandSize(code.OperandType);
                    break;
            }
        }
    }

    private static void AddMember(HashSet<Type> found, MemberInfo? member)
    {
        switch (member)
        {
            case Type t:
                Add(found, t);
                break;
            case FieldInfo f:
                Add(found, f.DeclaringType);
                Add(found, f.FieldType);
                break;
            case MethodBase m:
                Add(found, m.DeclaringType);
                if (m is MethodInfo mi)
                {
                    Add(found, mi.ReturnType);
                    // Catches a type named only between the angle brackets of a call.
                    foreach (var a in mi.IsGenericMethod ? mi.GetGenericArguments() : [])
                    {
                        Add(found, a);
                    }
                }
                break;
        }
    }

    /// <summary>
    /// Holds the fixed sizes only; a switch must be handled before this, as its size depends on the
    /// IL. The default of 4 covers tokens, strings, 32-bit numbers and long branches.
    /// </summary>
    private static int OperandSize(OperandType type) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    // Arrays, references and generic arguments count as uses of the types inside them.
    private static void Add(HashSet<Type> found, Type? type)
    {
        // Null comes, for one, from the base type of an interface. A generic parameter is a
        // placeholder and belongs to no folder.
        if (type is null || type.IsGenericParameter)
        {
            return;
        }
        // Recursion peels one level at a time, so Uri[][] ends as Uri.
        if (type.HasElementType)
        {
            Add(found, type.GetElementType());
            return;
        }
        // Stack<Uri[]> adds Uri through its argument and then Stack<> itself, which is why callers
        // must look for the open definition.
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (var a in type.GetGenericArguments())
            {
                Add(found, a);
            }
            type = type.GetGenericTypeDefinition();
        }
        found.Add(type);
    }
}
