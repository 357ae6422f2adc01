namespace Velnix;

/// <summary>The primitive types a data file may hold (fixed-size ones only), and their recorded names.</summary>
internal static class NrbfPrimitives
{
    public static NrbfPrimitive Of(Type type) =>
        type == typeof(int) ? NrbfPrimitive.Int32
        : type == typeof(bool) ? NrbfPrimitive.Boolean
        : type == typeof(float) ? NrbfPrimitive.Single
        : type == typeof(byte) ? NrbfPrimitive.Byte
        : type == typeof(long) ? NrbfPrimitive.Int64
        : type == typeof(double) ? NrbfPrimitive.Double
        : type == typeof(short) ? NrbfPrimitive.Int16
        : type == typeof(ushort) ? NrbfPrimitive.UInt16
        : type == typeof(uint) ? NrbfPrimitive.UInt32
        : type == typeof(ulong) ? NrbfPrimitive.UInt64
        : type == typeof(sbyte) ? NrbfPrimitive.SByte
        : NrbfPrimitive.None;

    public static Type? ClrType(NrbfPrimitive primitive) => primitive switch
    {
        NrbfPrimitive.Boolean => typeof(bool),
        NrbfPrimitive.Byte => typeof(byte),
        NrbfPrimitive.Double => typeof(double),
        NrbfPrimitive.Int16 => typeof(short),
        NrbfPrimitive.Int32 => typeof(int),
        NrbfPrimitive.Int64 => typeof(long),
        NrbfPrimitive.SByte => typeof(sbyte),
        NrbfPrimitive.Single => typeof(float),
        NrbfPrimitive.UInt16 => typeof(ushort),
        NrbfPrimitive.UInt32 => typeof(uint),
        NrbfPrimitive.UInt64 => typeof(ulong),
        _ => null,
    };

    /// <summary>Bytes of a raw value; 0 for the kinds a data file never holds.</summary>
    public static int Size(NrbfPrimitive primitive) => primitive switch
    {
        NrbfPrimitive.Boolean or NrbfPrimitive.Byte or NrbfPrimitive.SByte => 1,
        NrbfPrimitive.Int16 or NrbfPrimitive.UInt16 => 2,
        NrbfPrimitive.Int32 or NrbfPrimitive.UInt32 or NrbfPrimitive.Single => 4,
        NrbfPrimitive.Int64 or NrbfPrimitive.UInt64 or NrbfPrimitive.Double => 8,
        _ => 0,
    };

    public static string? FullName(NrbfPrimitive primitive) => ClrType(primitive)?.FullName;
}
