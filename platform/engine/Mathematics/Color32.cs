/*
 * Stores a colour in four bytes, with exact comparison and a rounded blend. Lerp clamps t once and
 * then passes each channel to Blend, which relies on that clamp.
 */
using System.Globalization;

namespace Wordvale.Engine.Mathematics;

/// <summary>An RGBA colour with 8-bit channels, as images and html colour codes store it.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Blends channel by channel with t clamped to 0..1, rounding to the nearest value.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = FloatMath.Clamp01(t);
        return new Color32(Blend(a.r, b.r, t), Blend(a.g, b.g, t), Blend(a.b, b.b, t), Blend(a.a, b.a, t));
    }

    /// <summary>
    /// The byte difference is an int, so it may be negative: 200 to 100 at t = 0.25 gives 200 - 25
    /// + 0.5, cut to 175. With t in 0..1 the sum stays below 256, so the cast can't overflow.
    /// </summary>
    private static byte Blend(byte from, byte to, float t) => (byte)(from + (to - from) * t + 0.5f);

    public static bool operator ==(Color32 a, Color32 b) => a.r == b.r && a.g == b.g && a.b == b.b && a.a == b.a;

    public static bool operator !=(Color32 a, Color32 b) => !(a == b);

    public readonly bool Equals(Color32 other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>
    /// D prints whole numbers; passing X2 to the overload would give hex.
    /// </summary>
    public override readonly string ToString() => ToString("D");

    public readonly string ToString(string format)
    {
        var inv = CultureInfo.InvariantCulture;
        return $"({r.ToString(format, inv)}, {g.ToString(format, inv)}, {b.ToString(format, inv)}, {a.ToString(format, inv)})";
    }
}
