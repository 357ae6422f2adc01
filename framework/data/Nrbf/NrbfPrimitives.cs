namespace Velnix;

/// <summary>The primitive types a data file may hold (fixed-size ones only), and their recorded names.</summary>
internal static class NrbfPrimitives
{
    // One entry per primitive; its recorded name is the type's full name.
    private static readonly (NrbfPrimitive Primitive, Type Type)[] s_all =
    [
        (NrbfPrimitive.Int32, typeof(int)), (NrbfPrimitive.Boolean, typeof(bool)), (NrbfPrimitive.Single, typeof(float)),
        (NrbfPrimitive.Byte, typeof(byte)), (NrbfPrimitive.Int64, typeof(long)), (NrbfPrimitive.Double, typeof(double)),
        (NrbfPrimitive.Int16, typeof(short)), (NrbfPrimitive.UInt16, typeof(ushort)), (NrbfPrimitive.UInt32, typeof(uint)),
        (NrbfPrimitive.UInt64, typeof(ulong)), (NrbfPrimitive.SByte, typeof(sbyte)),
    ];

    public static NrbfPrimitive Of(Type type)
    {
        foreach (var (primitive, clrType) in s_all)
        {
            if (clrType == type)
            {
                return primitive;
            }
        }

        return NrbfPrimitive.None;
    }

    public static Type? ClrType(NrbfPrimitive primitive)
    {
        foreach (var (candidate, clrType) in s_all)
        {
            if (candidate == primitive)
            {
                return clrType;
            }
        }

        return null;
    }

    /// <summary>The primitive type recorded as <paramref name="fullName"/> ("System.Int32"), or null.</summary>
    public static Type? Named(string fullName)
    {
        foreach (var (_, clrType) in s_all)
        {
            if (clrType.FullName == fullName)
            {
                return clrType;
            }
        }

        return null;
    }

    /// <summary>Bytes of a raw value; 0 for the kinds a data file never holds.</summary>
    public static int Size(NrbfPrimitive primitive) => primitive switch
    {
        NrbfPrimitive.Boolean or NrbfPrimitive.Byte or NrbfPrimitive.SByte => 1,
        NrbfPrimitive.Int16 or NrbfPrimitive.UInt16 => 2,
        NrbfPrimitive.Int32 or NrbfPrimitive.UInt32 or NrbfPrimitive.Single => 4,
        NrbfPrimitive.Int64 or NrbfPrimitive.UInt64 or NrbfPrimitive.Double => 8,
        _ => 0,
    };
}
