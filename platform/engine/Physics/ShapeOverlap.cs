/*
 * Decides whether two shapes overlap by taking them to world space and passing them to one of two
 * routines, polygon against polygon or polygon against circle; two circles are compared directly.
 * Both entry points read each body's current transform, so a body moved earlier in the step is
 * tested at its new place. World vertices and normals go into stack buffers owned by the entry
 * point, and helpers fill or slice these, so nothing is kept between calls. Vertex i and normal i
 * must describe the edge from vertex i to the next one.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Wordvale.Engine.Mathematics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace Wordvale.Engine.Physics;

/// <summary>
/// Exact overlap tests of convex polygons and circles in world space: separating axes for
/// polygons, the nearest point for circles. Written here because the library's general test
/// allocates on every call, and trigger and overlap queries run for many pairs each step.
/// Touching counts as overlapping.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>
    /// Sizes each stack buffer and caps what ToWorld copies, so the two must change together. It
    /// must stay at least 4, because BoxAllNormals writes four normals into such a buffer.
    /// </summary>
    public const int MaxVertices = 8;

    /// <summary>Whether two fixtures' shapes overlap where their bodies stand now.</summary>
    public static bool Test(Fixture a, Fixture b)
    {
        a.Body.GetTransform(out var xa);
        b.Body.GetTransform(out var xb);
        Span<AVector2> va = stackalloc AVector2[MaxVertices];
        Span<AVector2> na = stackalloc AVector2[MaxVertices];
        Span<AVector2> vb = stackalloc AVector2[MaxVertices];
        Span<AVector2> nb = stackalloc AVector2[MaxVertices];
        switch (a.Shape, b.Shape)
        {
            case (PolygonShape pa, PolygonShape pb):
                var ca = ToWorld(pa, xa, va, na);
                var cb = ToWorld(pb, xb, vb, nb);
                return Polygons(va[..ca], na[..ca], vb[..cb], nb[..cb]);
            case (PolygonShape pa, CircleShape cb2):
                var n1 = ToWorld(pa, xa, va, na);
                return PolygonCircle(va[..n1], na[..n1], Apply(xb, cb2.Position), cb2.Radius);
            case (CircleShape ca2, PolygonShape pb):
                var n2 = ToWorld(pb, xb, vb, nb);
                return PolygonCircle(vb[..n2], nb[..n2], Apply(xa, ca2.Position), ca2.Radius);
            case (CircleShape c1, CircleShape c2):
                var d = Apply(xa, c1.Position) - Apply(xb, c2.Position);
                var r = c1.Radius + c2.Radius;
                // Comparing squares avoids a root: radii 1 and 2 with centres 3 apart give 9 <= 9,
                // a touch.
                return d.X * d.X + d.Y * d.Y <= r * r;
            default:
                // A pair with any other kind of shape counts as not overlapping.
                return false;
        }
    }

    /// <summary>Whether a fixture overlaps a box given by its corners and its two edge normals.</summary>
    public static bool Test(Fixture fixture, ReadOnlySpan<AVector2> box, ReadOnlySpan<AVector2> boxNormals)
    {
        fixture.Body.GetTransform(out var xf);
        Span<AVector2> v = stackalloc AVector2[MaxVertices];
        Span<AVector2> n = stackalloc AVector2[MaxVertices];
        switch (fixture.Shape)
        {
            case PolygonShape p:
                var count = ToWorld(p, xf, v, n);
                return Polygons(box, boxNormals, v[..count], n[..count]);
            case CircleShape c:
                // The buffer n is free here, since a circle has no normals of its own to store.
                return PolygonCircle(box, BoxAllNormals(boxNormals, n), Apply(xf, c.Position), c.Radius);
            default:
                return false;
        }
    }

    // The circle test walks the edges, so it needs one normal per edge of the box.
    private static ReadOnlySpan<AVector2> BoxAllNormals(ReadOnlySpan<AVector2> two, Span<AVector2> into)
    {
        // With normals (1, 0) and (0, 1) this gives down, right, up, left, so the box corners must
        // run counter-clockwise from the lower left.
        into[0] = two[1] * -1f;
        into[1] = two[0];
        into[2] = two[1];
        into[3] = two[0] * -1f;
        return into[..4];
    }

    private static int ToWorld(PolygonShape p, in XForm xf, Span<AVector2> vertices, Span<AVector2> normals)
    {
        var count = Math.Min(p.Vertices.Count, MaxVertices);
        for (var i = 0; i < count; i++)
        {
            vertices[i] = Apply(xf, p.Vertices[i]);
            // A normal is a direction, so it is turned but not shifted by the body's position.
            normals[i] = Rotate(xf, p.Normals[i]);
        }
        // Callers slice their buffers to this count, or unused slots would be read as vertices.
        return count;
    }

    private static AVector2 Rotate(in XForm xf, AVector2 v) =>
        new(xf.q.R * v.X - xf.q.i * v.Y, xf.q.i * v.X + xf.q.R * v.Y);

    private static AVector2 Apply(in XForm xf, AVector2 v) => xf.p + Rotate(xf, v);

    /// <summary>
    /// Two convex shapes are apart only if some edge normal of either separates them, so one such
    /// axis settles it. A box needs just two normals because its opposite edges share an axis.
    /// </summary>
    private static bool Polygons(ReadOnlySpan<AVector2> va, ReadOnlySpan<AVector2> na, ReadOnlySpan<AVector2> vb, ReadOnlySpan<AVector2> nb)
    {
        foreach (var axis in na)
        {
            if (Separated(va, vb, axis))
            {
                return false;
            }
        }
        foreach (var axis in nb)
        {
            if (Separated(va, vb, axis))
            {
                return false;
            }
        }
        return true;
    }

    private static bool Separated(ReadOnlySpan<AVector2> va, ReadOnlySpan<AVector2> vb, AVector2 axis)
    {
        Project(va, axis, out var minA, out var maxA);
        Project(vb, axis, out var minB, out var maxB);
        // Strict comparisons keep touching as overlap: ranges 0 to 1 and 1 to 2 are not separated.
        return maxA < minB || maxB < minA;
    }

    private static void Project(ReadOnlySpan<AVector2> v, AVector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (var p in v)
        {
            var d = p.X * axis.X + p.Y * axis.Y;
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    private static bool PolygonCircle(ReadOnlySpan<AVector2> v, ReadOnlySpan<AVector2> n, AVector2 centre, float radius)
    {
        var inside = true;
        for (var i = 0; i < v.Length; i++)
        {
            var d = centre - v[i];
            // Signed distance of the centre from the edge's line, positive outside; it is
            // comparable with the radius only if the normals have unit length.
            var s = d.X * n[i].X + d.Y * n[i].Y;
            if (s > radius)
            {
                return false;
            }
            inside &= s <= 0f;
        }
        if (inside)
        {
            // A centre within all edges overlaps even when the circle is too small to reach any of
            // them, which the edge walk below would miss.
            return true;
        }
        // Near a corner the first loop is not enough. For a square from 0 to 1 and a circle at
        // (1.5, 1.5) of radius 0.6, both distances are 0.5, yet the corner is at squared distance
        // 0.5, above 0.36, so there is no overlap.
        var r2 = radius * radius;
        for (var i = 0; i < v.Length; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Length];
            var ab = b - a;
            var len2 = ab.X * ab.X + ab.Y * ab.Y;
            // Clamping keeps the nearest point on the edge between its ends; an edge of zero
            // length uses its start and avoids dividing by zero.
            var t = len2 > 0f ? FloatMath.Clamp01(((centre.X - a.X) * ab.X + (centre.Y - a.Y) * ab.Y) / len2) : 0f;
            var px = a.X + ab.X * t - centre.X;
            var py = a.Y + ab.Y * t - centre.Y;
            if (px * px + py * py <= r2)
            {
                return true;
            }
        }
        return false;
    }
}
