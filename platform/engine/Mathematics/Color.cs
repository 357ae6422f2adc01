/*
 * Holds a colour as four floats and converts it to and from 8-bit channels and html codes.
 * Arithmetic and LerpUnclamped don't clamp; the limit comes at the conversion to Color32, where
 * ToByte clamps and rounds each channel. TryParseHtml and ToHtml both go through Color32, so html
 * text has 8-bit precision.
 */
using System.Runtime.CompilerServices;

namespace Wordvale.Engine.Mathematics;

/// <summary>An RGBA colour with float channels, nominally 0..1 (arithmetic may leave that range).</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);

    /// <summary>The slightly warm yellow of common game engines rather than pure (1, 1, 0), so ported colours look the same.</summary>
    public static Color Yellow => new(1f, 0.92f, 0.016f);

    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Clamping t keeps the result between a and b; t = 1.5 gives b, where LerpUnclamped would go
    /// half the distance beyond it.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, FloatMath.Clamp01(t));

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (hex digits in either case); alpha defaults to opaque.</summary>
    public static bool TryParseHtml(string? html, out Color color)
    {
        // Set first so that each failing return leaves transparent black, the default value.
        color = default;
        // Four characters is the shortest form, "#RGB"; the length test also keeps html[0] from
        // failing on an empty string.
        if (html is null || html.Length < 4 || html[0] != '#')
        {
            return false;
        }
        var digits = html.AsSpan(1);
        // Alpha starts at 255, so the forms without alpha digits come out opaque.
        Span<byte> channels = [0, 0, 0, 255];
        switch (digits.Length)
        {
            case 3 or 4:
                for (var i = 0; i < digits.Length; i++)
                {
                    var v = HexValue(digits[i]);
                    if (v < 0)
                    {
                        return false;
                    }
                    // Times 17 repeats the digit: 8 becomes 136 (0x88) and F becomes 255, so
                    // "#F80" equals "#FF8800".
                    channels[i] = (byte)(v * 17);
                }
                break;
            case 6 or 8:
                for (var i = 0; i < digits.Length / 2; i++)
                {
                    var hi = HexValue(digits[2 * i]);
                    var lo = HexValue(digits[2 * i + 1]);
                    if (hi < 0 || lo < 0)
                    {
                        return false;
                    }
                    channels[i] = (byte)(hi * 16 + lo);
                }
                break;
            default:
                return false;
        }
        color = new Color32(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>"#RRGGBB" when opaque, otherwise "#RRGGBBAA"; channels are clamped and rounded to 8 bits.</summary>
    public readonly string ToHtml()
    {
        // Converted first, so the test for opaque sees the rounded alpha: 0.999 becomes 255 and is
        // left out.
        Color32 c = this;
        return c.a == 255 ? $"#{c.r:X2}{c.g:X2}{c.b:X2}" : $"#{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}";
    }

    /// <summary>
    /// Returns -1 for any other character, which TryParseHtml tests before using the digit.
    /// </summary>
    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Dividing by 255 makes 255 exactly 1, and ToByte brings each byte back unchanged.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>
    /// Adding 0.5 before the cast, which truncates, rounds to nearest: 0.5 gives 127.5 + 0.5 = 128.
    /// Clamp01 keeps the value in byte range and turns NaN into 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static byte ToByte(float channel) => (byte)(FloatMath.Clamp01(channel) * 255f + 0.5f);

    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);

    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);

    /// <summary>Tinting: channel by channel, alpha included.</summary>
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    public static Color operator *(Color c, float s) => new(c.r * s, c.g * s, c.b * s, c.a * s);

    public static Color operator *(float s, Color c) => new(c.r * s, c.g * s, c.b * s, c.a * s);

    /// <summary>
    /// A float division: s = 0 gives infinities or NaN, not an exception.
    /// </summary>
    public static Color operator /(Color c, float s) => new(c.r / s, c.g / s, c.b / s, c.a / s);

    public static bool operator ==(Color a, Color b) => a.r == b.r && a.g == b.g && a.b == b.b && a.a == b.a;

    public static bool operator !=(Color a, Color b) => !(a == b);

    /// <summary>
    /// Differs from == for NaN: float.Equals treats NaN as equal to NaN, so such a colour can still
    /// be found as a dictionary key.
    /// </summary>
    public readonly bool Equals(Color other) =>
        r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString("F2");

    public readonly string ToString(string format) => MathFormat.Tuple(format, r, g, b, a);
}
