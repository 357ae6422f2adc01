using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Wordvale.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Wordvale.Engine.Mathematics.Vector2;

namespace Wordvale.Engine.Physics;

/// <summary>
/// A shape of the physics world on this object. It belongs to the rigid body on its object or the
/// nearest ancestor with one; without a rigid body it is static. Disabling it removes its shapes
/// (the other side hears an exit); enabling it again reports overlaps that already exist as enters.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 _offset;
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;

    internal readonly List<Fixture> Fixtures = new(1);
    internal BodyLink? Link;
    internal int BuiltLayer;
    internal int QueryStamp;

    /// <summary>Identifies the collider in the world's pair table; never reused.</summary>
    internal int Id;

    /// <summary>The shape's centre relative to the object, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            Rebuild();
        }
    }

    /// <summary>A trigger reports overlaps but pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            // A trigger's shapes leave the library's contacts, so rebuild the filter too.
            Rebuild();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            foreach (var f in Fixtures)
            {
                f.Friction = value;
            }
        }
    }

    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            foreach (var f in Fixtures)
            {
                f.Restitution = value;
            }
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody2D? AttachedRigidbody => Link?.Rigidbody;

    /// <summary>True while the collider's shapes are in the world.</summary>
    public bool IsInWorld => Link is not null;

    /// <summary>Whether the physics world counts this collider on one of the layers of <paramref name="layerMask"/>.</summary>
    public bool IsOnLayers(int layerMask) => (layerMask & (1 << PhysicsWorld2D.LayerOf(SceneObject))) != 0;

    /// <summary>
    /// Where a ray first meets this collider's shapes, as they stand in the world. For callers that
    /// picked their candidates with one query (an overlap around a moving box) and then cast many
    /// short rays: each ray then costs no search of the world. Shapes that contain the origin are not
    /// hit, as with the world's ray cast; a collider outside the world is never hit.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit)
    {
        hit = default;
        var dir = direction.Normalized;
        if (Link is null || !(distance > 0f) || dir == Vector2.Zero)
        {
            return false;
        }
        var input = new RayCastInput { Point1 = origin.ToAether(), Point2 = (origin + dir * distance).ToAether(), MaxFraction = 1f };
        var found = false;
        for (var f = 0; f < Fixtures.Count; f++)
        {
            var fixture = Fixtures[f];
            for (var child = 0; child < fixture.Shape.ChildCount; child++)
            {
                if (fixture.RayCast(out var output, ref input, child) && (!found || output.Fraction < hit.Fraction))
                {
                    found = true;
                    hit = new RaycastHit2D(this, origin + dir * (output.Fraction * distance), output.Normal.ToEngine(), output.Fraction * distance, output.Fraction);
                }
            }
        }
        return found;
    }

    protected override void OnEnable() => PhysicsWorld2D.Of(Engine).AddCollider(this);

    protected override void OnDisable() => PhysicsWorld2D.Of(Engine).RemoveCollider(this);

    /// <summary>Re-creates the shapes after a change of size or offset.</summary>
    protected void Rebuild()
    {
        if (Link is not null)
        {
            PhysicsWorld2D.Of(Engine).RebuildCollider(this);
        }
    }

    /// <summary>
    /// Adds this collider's fixtures to <paramref name="body"/>. <paramref name="toBody"/> maps a point
    /// in the collider object's local space to the body's local space.
    /// </summary>
    internal abstract void CreateShapes(Body body, in ShapePlacement toBody, List<Fixture> created);

    internal void ApplyMaterial(Fixture f)
    {
        f.IsSensor = _isTrigger;
        f.Friction = _friction;
        f.Restitution = _bounciness;
        f.Tag = this;
    }
}

/// <summary>Places shapes of a collider into its body: a scale, then a rotation and a shift.</summary>
internal readonly struct ShapePlacement(Vector2 scale, float cos, float sin, Vector2 shift)
{
    public Vector2 Scale { get; } = scale;

    public AVector2 Point(Vector2 local)
    {
        var x = local.x * Scale.x;
        var y = local.y * Scale.y;
        return new AVector2(cos * x - sin * y + shift.x, sin * x + cos * y + shift.y);
    }

    /// <summary>The rectangle from <paramref name="min"/> to <paramref name="max"/> in the collider's space, as a shape of the body.</summary>
    // The library puts the corners in counter-clockwise order itself, so a mirroring scale needs no care here.
    public PolygonShape Rectangle(Vector2 min, Vector2 max) => new(
        new Vertices(4)
        {
            Point(min),
            Point(new Vector2(max.x, min.y)),
            Point(max),
            Point(new Vector2(min.x, max.y)),
        },
        1f);
}
