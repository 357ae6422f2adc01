/*
 * Represents a box by centre and size and derives its corners from them on demand. Growing goes
 * the other way: Encapsulate takes the current corners, stretches them to the new point, and
 * MinMax turns them back into centre and size.
 */
namespace Wordvale.Engine.Mathematics;

/// <summary>An axis-aligned box: a centre and a full size. The world's renderers give it a z extent of 0.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Size;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public readonly Vector3 Extents => Size * 0.5f;

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromRect(Rect rect) => new(new Vector3(rect.Center.x, rect.Center.y, 0f), new Vector3(rect.width, rect.height, 0f));

    /// <summary>
    /// Expects min &lt;= max on each axis; it doesn't sort them. Corners (0, 0, 0) and (4, 2, 0)
    /// give centre (2, 1, 0) and size (4, 2, 0).
    /// </summary>
    public static Bounds MinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void Encapsulate(Vector3 point) => this = MinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>
    /// Edges count as inside. A flat box from FromRect contains just points with z exactly 0.
    /// </summary>
    public readonly bool Contains(Vector3 point) =>
        point.x >= Min.x && point.x <= Max.x && point.y >= Min.y && point.y <= Max.y && point.z >= Min.z && point.z <= Max.z;

    public readonly bool Equals(Bounds other) => Center == other.Center && Size == other.Size;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Center: {Center}, Size: {Size}";
}
