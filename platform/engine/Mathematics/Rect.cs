using System.Globalization;

namespace Wordvale.Engine.Mathematics;

/// <summary>
/// An axis-aligned rectangle: (x, y) is its minimum corner (bottom-left with y up) and
/// width and height its extent. Setting an edge moves only that edge.
/// </summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.x, position.y, size.x, size.y)
    {
    }

    public static Rect Zero => default;

    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float XMin
    {
        readonly get => x;
        set
        {
            width += x - value;
            x = value;
        }
    }

    public float YMin
    {
        readonly get => y;
        set
        {
            height += y - value;
            y = value;
        }
    }

    public float XMax
    {
        readonly get => x + width;
        set => width = value - x;
    }

    public float YMax
    {
        readonly get => y + height;
        set => height = value - y;
    }

    /// <summary>Setting the centre moves the rectangle and keeps its size.</summary>
    public Vector2 Center
    {
        readonly get => new(x + width * 0.5f, y + height * 0.5f);
        set
        {
            x = value.x - width * 0.5f;
            y = value.y - height * 0.5f;
        }
    }

    public Vector2 Size
    {
        readonly get => new(width, height);
        set
        {
            width = value.x;
            height = value.y;
        }
    }

    /// <summary>The minimum corner; setting it moves the rectangle and keeps its size (unlike <see cref="Min"/>).</summary>
    public Vector2 Position
    {
        readonly get => new(x, y);
        set
        {
            x = value.x;
            y = value.y;
        }
    }

    /// <summary>The minimum corner; setting it moves those edges only, so the maximum corner stays.</summary>
    public Vector2 Min
    {
        readonly get => new(x, y);
        set
        {
            XMin = value.x;
            YMin = value.y;
        }
    }

    public Vector2 Max
    {
        readonly get => new(x + width, y + height);
        set
        {
            XMax = value.x;
            YMax = value.y;
        }
    }

    /// <summary>Minimum edges are inside, maximum edges outside, so tiled rectangles never both claim a point.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= x && point.x < x + width && point.y >= y && point.y < y + height;

    /// <summary>True when the interiors meet; rectangles that only touch along an edge do not overlap.</summary>
    public readonly bool Overlaps(Rect other) =>
        other.x < x + width && other.x + other.width > x && other.y < y + height && other.y + other.height > y;

    public static bool operator ==(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;

    public static bool operator !=(Rect a, Rect b) => !(a == b);

    public readonly bool Equals(Rect other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() => ToString("F2");

    public readonly string ToString(string format)
    {
        var inv = CultureInfo.InvariantCulture;
        return $"(x:{x.ToString(format, inv)}, y:{y.ToString(format, inv)}, width:{width.ToString(format, inv)}, height:{height.ToString(format, inv)})";
    }
}
