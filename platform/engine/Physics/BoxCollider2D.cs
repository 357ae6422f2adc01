/*
 * Supplies a rectangular shape to the collider base class; a new size is checked, stored and then
 * rebuilt into the world through Rebuild.
 */
using nkast.Aether.Physics2D.Dynamics;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Physics;

/// <summary>An axis-aligned box in the object's space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            // Written as a negated test so that NaN, which fails each comparison, is refused too.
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
        var half = _size * 0.5f;
        created.Add(body.CreateFixture(toBody.Rectangle(Offset - half, Offset + half)));
    }
}
