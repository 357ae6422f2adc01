using System.Globalization;

namespace Wordvale.Tools.Art;

/// <summary>A straight (not premultiplied) 8-bit RGBA colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public bool IsClear => A == 0;

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Hex(string hex)
    {
        if (hex.Length is not (7 or 9) || hex[0] != '#')
        {
            throw new FormatException($"'{hex}' is not a colour of the form #rrggbb or #rrggbbaa");
        }
        byte Part(int i) => byte.Parse(hex.AsSpan(1 + 2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgba(Part(0), Part(1), Part(2), hex.Length == 9 ? Part(3) : (byte)255);
    }

    /// <summary>The colour a fraction <paramref name="t"/> of the way to <paramref name="other"/>.</summary>
    public Rgba Mix(Rgba other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        static byte L(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
        return new Rgba(L(R, other.R, t), L(G, other.G, t), L(B, other.B, t), L(A, other.A, t));
    }

    public Rgba WithAlpha(byte alpha) => this with { A = alpha };

    // Shading toward a cool dark and a warm light keeps colours lively instead of muddy.
    public Rgba Darker(float amount = 0.25f) => Mix(new Rgba(40, 24, 64, A), amount);

    public Rgba Lighter(float amount = 0.25f) => Mix(new Rgba(255, 250, 230, A), amount);
}
