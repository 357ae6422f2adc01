namespace Velnix;

/// <summary>Flag operations on 32- and 64-bit masks.</summary>
public static class VBitMask
{
    public static void SetMask(ref int flags, int flagValue) => flags |= flagValue;

    public static void SetMask(ref long flags, long flagValue) => flags |= flagValue;

    public static void UnsetMask(ref int flags, int flagValue) => flags &= ~flagValue;

    public static void UnsetMask(ref long flags, long flagValue) => flags &= ~flagValue;

    /// <summary>True when <paramref name="flag"/> has bits and all of them are set; an empty flag is never set.</summary>
    public static bool IsMaskSet(int flags, int flag) => flag != 0 && (flags & flag) == flag;

    public static bool IsMaskSet(long flags, long flag) => flag != 0 && (flags & flag) == flag;
}
