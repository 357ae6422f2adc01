using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Wordvale.Engine.Physics;

/// <summary>A circle in the object's space; its radius scales by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A circle needs a positive radius.");
            }
            _radius = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(Body body, in ShapePlacement toBody, List<Fixture> created)
    {
        var scale = MathF.Max(MathF.Abs(toBody.Scale.x), MathF.Abs(toBody.Scale.y));
        var shape = new CircleShape(_radius * scale, 1f) { Position = toBody.Point(Offset) };
        created.Add(body.CreateFixture(shape));
    }
}
