using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Wordvale.Engine;

/// <summary>An axis-aligned box in the object's space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.x > 0f && value.y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a positive width and height.");
            }
            _size = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(Body body, in ShapePlacement toBody, List<Fixture> created)
    {
        var hx = _size.x * 0.5f;
        var hy = _size.y * 0.5f;
        var o = Offset;
        var vertices = new Vertices(4)
        {
            toBody.Point(new Vector2(o.x - hx, o.y - hy)),
            toBody.Point(new Vector2(o.x + hx, o.y - hy)),
            toBody.Point(new Vector2(o.x + hx, o.y + hy)),
            toBody.Point(new Vector2(o.x - hx, o.y + hy)),
        };
        // A negative scale mirrors the box; keep the winding counter-clockwise.
        if (toBody.Scale.x * toBody.Scale.y < 0f)
        {
            vertices.Reverse();
        }
        created.Add(body.CreateFixture(new PolygonShape(vertices, 1f)));
    }
}
