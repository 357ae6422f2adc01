/*
 * Keeps a list of links, each tying one library body to a scene object and its colliders, and runs
 * the simulation, the attachment of shapes and the queries on top of it. Rigid bodies and
 * colliders come and go through the Add and Remove methods, which use Attach and Detach so that a
 * collider's link, its fixtures and the link's collider list change together. Step walks the links
 * in a fixed order and passes the tracker's events to Deliver. Queries share fields with callbacks
 * made once in the constructor, so one query must end before the next begins.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Wordvale.Engine.Core;
using Wordvale.Engine.Log;
using Wordvale.Engine.Mathematics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Wordvale.Engine.Mathematics.Vector2;
using Vector3 = Wordvale.Engine.Mathematics.Vector3;

namespace Wordvale.Engine.Physics;

/// <summary>
/// The 2D physics world of one engine, stepped once per fixed step after the behaviours' fixed
/// steps. Each step: poses that code changed are pushed into the bodies, the world steps, bodies'
/// poses are written back into their transforms, then trigger and collision notifications go to
/// the behaviours on each collider's object. Notifications run after the step, when the world is
/// unlocked, so listeners may create, enable, disable and destroy bodies and colliders freely.
/// </summary>
public sealed class PhysicsWorld2D
{
    private readonly GameEngine _engine;
    private readonly World _world;
    /// <summary>
    /// The order is not stable: RemoveLink moves the last link into the freed place. A link's Slot
    /// must equal its index here.
    /// </summary>
    private readonly List<BodyLink> _links = [];
    /// <summary>
    /// Keyed by object, so that several colliders on one object without a rigid body share a single
    /// static body.
    /// </summary>
    private readonly Dictionary<SceneObject, BodyLink> _staticLinks = [];
    private readonly ContactTracker _contacts;
    /// <summary>
    /// Filled by Collect and emptied by Deliver within the same step.
    /// </summary>
    private readonly List<ContactEvent> _events = [];
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _overlapCallback;
    private Vector2 _gravity = new(0f, -9.81f);
    /// <summary>
    /// The last id given out. Ids start at 1, so 0 on a collider means it has none yet.
    /// </summary>
    private int _nextColliderId;
    /// <summary>
    /// Number of the current overlap query; a collider whose QueryStamp equals it is already in the
    /// results.
    /// </summary>
    private int _queryStamp;

    // State of the query in progress, so the library's callbacks need no closures.
    private uint _queryMask;
    private bool _queryTriggers;
    private Collider2D? _rayHit;
    private AVector2 _rayPoint;
    private AVector2 _rayNormal;
    /// <summary>
    /// Part of the ray's length at the nearest hit so far, 0 at the origin and 1 at the end.
    /// </summary>
    private float _rayFraction;
    private List<Collider2D>? _overlapResults;
    private readonly AVector2[] _overlapBox = new AVector2[4];
    private readonly AVector2[] _overlapNormals = new AVector2[2];

    private PhysicsWorld2D(GameEngine engine)
    {
        _engine = engine;
        _world = new World(_gravity.ToAether());
        // The tracker holds the same matrix object, so it sees a changed layer pair at the next
        // Collect, while the fixtures hold copies of the masks and need RefilterAll.
        _contacts = new ContactTracker(_world, Layers);
        _rayCallback = OnRayHit;
        _overlapCallback = OnOverlapCandidate;
        Layers.Changed += RefilterAll;
        engine.AddSystem(FrameSlot.Physics, Step);
    }

    /// <summary>The physics world of <paramref name="engine"/>, created on first use.</summary>
    public static PhysicsWorld2D Of(GameEngine engine) =>
        engine.Services.GetOrAdd(engine, static e => new PhysicsWorld2D(e));

    /// <summary>Units per second squared; one unit is one tile.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            // The library's world applies its own gravity; this copy is the one PushPoses uses for
            // bodies that ignore it.
            _gravity = value;
            _world.Gravity = value.ToAether();
        }
    }

    public LayerMatrix2D Layers { get; } = new();

    /// <summary>Bodies in the world, static holders of colliders included; for tests and diagnostics.</summary>
    public int BodyCount => _links.Count;

    /// <summary>
    /// The order matters: PushPoses also records the velocities that Collect needs after the step
    /// has changed them, and Deliver waits until Collect has finished walking the links, because
    /// listeners may add or remove some.
    /// </summary>
    private void Step()
    {
        var dt = _engine.Time.FixedDeltaTime;
        PushPoses();
        _world.Step(dt);
        PullPoses();
        _contacts.Collect(_links, _events);
        Deliver();
    }

    /// <summary>
    /// Pushes poses that code gave transforms into their bodies now, instead of at the next step,
    /// for queries that must see objects moved earlier in the same step.
    /// </summary>
    public void SyncTransforms()
    {
        // Moves poses only; gravity, layer changes and VelocityBeforeStep wait for PushPoses. The
        // pose is marked as synced, so the next step does not push it again.
        for (var i = 0; i < _links.Count; i++)
        {
            PushPose(_links[i]);
        }
    }

    /// <summary>
    /// Compares the transform with the pose last exchanged and not with the body, so a pose that
    /// PullPoses wrote does not count as moved by code.
    /// </summary>
    private static void PushPose(BodyLink link)
    {
        var t = link.Owner.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (position != link.SyncedPosition || rotation != link.SyncedRotation)
        {
            link.Body.SetTransform(new AVector2(position.x, position.y), AetherMath.ZAngle(rotation));
            // The step does not move a sleeping dynamic body and PullPoses skips it, so one that
            // code has moved must be awake to fall or settle from its new place.
            link.Body.Awake = true;
            link.SyncedPosition = position;
            link.SyncedRotation = rotation;
        }
    }

    private void PushPoses()
    {
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            PushPose(link);
            var rb = link.Rigidbody;
            var body = link.Body;
            // Read before the step alters it; the tracker subtracts two of these to get the
            // relative velocity of a collision.
            link.VelocityBeforeStep = body.LinearVelocity.ToEngine();
            if (rb is not null && body.BodyType == BodyType.Dynamic && body.IgnoreGravity && rb.GravityScale != 0f && body.Awake)
            {
                // Gravity by hand for bodies with their own scale. Multiplying by the mass makes
                // the acceleration independent of it: a scale of 2 with gravity −9.81 gives
                // −19.62. The force lasts one step, so it is applied anew in each, and sleeping
                // bodies are left out because a force would wake them.
                body.ApplyForce(_gravity.ToAether() * (rb.GravityScale * body.Mass));
            }
            var colliders = link.Colliders;
            for (var c = 0; c < colliders.Count; c++)
            {
                // Nothing reports a layer change to this class, so it is noticed here by comparing
                // with the layer the filter was last built from.
                if (colliders[c].SceneObject.Layer != colliders[c].BuiltLayer)
                {
                    ApplyFilter(colliders[c]);
                }
            }
        }
    }

    private void PullPoses()
    {
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            // The && binds before the ||: static bodies are skipped, and dynamic ones only while
            // asleep. A kinematic body is read back in either case.
            if (!link.IsMoving || !link.Body.Awake && link.Body.BodyType == BodyType.Dynamic)
            {
                continue;
            }
            var t = link.Owner.Transform;
            var p = link.Body.Position;
            var old = t.Position;
            if (p.X != old.x || p.Y != old.y)
            {
                // The 2D world knows no z, so the transform keeps its own.
                t.Position = new Vector3(p.X, p.Y, old.z);
            }
            if (!link.Body.FixedRotation)
            {
                var angle = link.Body.Rotation;
                // The angle read back from a quaternion carries rounding errors, so a tiny
                // difference is not taken as a turn.
                if (MathF.Abs(angle - AetherMath.ZAngle(t.Rotation)) > 1e-6f)
                {
                    // This replaces the whole rotation, so a tilt about x or y is lost once the
                    // body turns.
                    t.Rotation = AetherMath.FromZAngle(angle);
                }
            }
            // Read from the transform and not from the body, so that rounding on the way in does
            // not look like a move by code at the next push.
            link.SyncedPosition = t.Position;
            link.SyncedRotation = t.Rotation;
        }
    }

    private void Deliver()
    {
        // Listeners may add bodies and colliders, which can end in another step's notifications only.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // A is the collider with the lower id, since the tracker orders its pairs so; it hears
            // first.
            Notify(e.A, e.B, e, flip: false);
            Notify(e.B, e.A, e, flip: true);
        }
        _events.Clear();
    }

    private static void Notify(Collider2D self, Collider2D other, in ContactEvent e, bool flip)
    {
        // An object already asked to go hears no more: two touches in one step do not count twice.
        if (!self.IsAlive || !self.SceneObject.IsAlive || self.IsDestroyPending || self.SceneObject.IsDestroyPending)
        {
            return;
        }
        var components = self.SceneObject.ComponentList;
        // The count taken here keeps components added by a listener from hearing this event; the
        // second test in the loop keeps the index valid when a listener removes some.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            // Checked at each component's turn, so one that an earlier listener has just disabled
            // is passed over.
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b)
            {
                continue;
            }
            // A throwing listener must not stop the others. If the exception left Deliver, the
            // events would stay in the list and be delivered again after the next step.
            try
            {
                switch (e.Kind)
                {
                    case ContactEventKind.TriggerEnter when b is ITriggerEnter2D l:
                        l.OnTriggerEnter2D(other);
                        break;
                    case ContactEventKind.TriggerStay when b is ITriggerStay2D l:
                        l.OnTriggerStay2D(other);
                        break;
                    case ContactEventKind.TriggerExit when b is ITriggerExit2D l:
                        l.OnTriggerExit2D(other);
                        break;
                    case ContactEventKind.CollisionEnter when b is ICollisionEnter2D l:
                        // The event is stored as seen from A, so B gets both vectors negated: a
                        // normal of (1, 0) becomes (−1, 0). The point is in world space and serves
                        // both.
                        l.OnCollisionEnter2D(flip
                            ? new Collision2D(other, self, -e.Normal, e.Point, -e.RelativeVelocity)
                            : new Collision2D(other, self, e.Normal, e.Point, e.RelativeVelocity));
                        break;
                    case ContactEventKind.CollisionExit when b is ICollisionExit2D l:
                        l.OnCollisionExit2D(new Collision2D(other, self, default, default, default));
                        break;
                }
            }
            catch (Exception ex)
            {
                EngineLog.Error($"{b.GetType().Name} on '{b.Transform.Path}' threw {ex.GetType().Name} in a {e.Kind} notification: {ex.Message}", ex);
            }
        }
    }

    // ---- bodies and colliders ----

    internal void AddRigidbody(Rigidbody2D rb)
    {
        if (rb.Link is not null)
        {
            return;
        }
        var t = rb.Transform;
        var body = _world.CreateBody(new AVector2(t.Position.x, t.Position.y), AetherMath.ZAngle(t.Rotation), Rigidbody2D.ToAether(rb.BodyType));
        rb.Configure(body);
        // The synced pose starts as the one the body was created with, so the next push sees no
        // move.
        var link = new BodyLink(rb.SceneObject, body, rb) { SyncedPosition = t.Position, SyncedRotation = t.Rotation };
        // Must be set before the search below, because FindRigidbody passes over rigid bodies
        // without a link.
        rb.Link = link;
        AddLink(link);
        // Colliders already in the world below this body now move with it.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider2D>())
        {
            // The same rule as for a collider that enters the world: the nearest body in the world.
            if (c.Link is not null && FindRigidbody(c) == rb)
            {
                // RemoveCollider and not Detach, so that a static body left empty is removed and a
                // former rigid body gets its mass applied again.
                RemoveCollider(c);
                Attach(c, link);
            }
        }
        // Attach leaves the mass alone, so it is applied once, after the last collider has moved
        // over.
        rb.ApplyMass();
    }

    internal void RemoveRigidbody(Rigidbody2D rb)
    {
        if (rb.Link is not { } link)
        {
            return;
        }
        // A copy, because Detach takes colliders out of the link's own list.
        var colliders = link.Colliders.ToArray();
        foreach (var c in colliders)
        {
            Detach(c);
        }
        // Cleared before the colliders are added again, or FindRigidbody would find this same
        // rigid body.
        rb.Link = null;
        RemoveLink(link);
        // They fall back to an outer body, or become static.
        foreach (var c in colliders)
        {
            // Colliders that are themselves inactive or disabled by now stay out of the world.
            if (c.IsActiveAndEnabled)
            {
                AddCollider(c);
            }
        }
    }

    internal void ChangeBodyType(Rigidbody2D rb)
    {
        if (rb.Link is not { } link)
        {
            return;
        }
        link.Body.BodyType = Rigidbody2D.ToAether(rb.BodyType);
        // The library works out the mass afresh when the type changes, so the rigid body's own
        // setting is applied again.
        rb.ApplyMass();
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.Link is not null)
        {
            return;
        }
        // The id outlives removal. The tracker keys its pairs by it, so a collider taken out and
        // put back between two steps continues a touch that still lasts instead of entering again.
        if (c.Id == 0)
        {
            c.Id = ++_nextColliderId;
        }
        var rb = FindRigidbody(c);
        // A rigid body that FindRigidbody returns has a link, so a static body is used only when
        // none was found.
        var link = rb?.Link ?? StaticLinkOf(c.SceneObject);
        Attach(c, link);
        rb?.ApplyMass();
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.Link is not { } link)
        {
            return;
        }
        Detach(c);
        // Works on the link taken above, because Detach has cleared c.Link. A rigid body's link
        // stays even without colliders.
        if (link.Rigidbody is null && link.Colliders.Count == 0)
        {
            _staticLinks.Remove(link.Owner);
            RemoveLink(link);
        }
        link.Rigidbody?.ApplyMass();
    }

    /// <summary>
    /// Keeps the collider on its present link, so a static body whose only collider is resized is
    /// not destroyed and created again.
    /// </summary>
    internal void RebuildCollider(Collider2D c)
    {
        if (c.Link is not { } link)
        {
            return;
        }
        Detach(c);
        Attach(c, link);
        link.Rigidbody?.ApplyMass();
    }

    /// <summary>
    /// Walks from the collider's own object up through its parents. A rigid body that is not in the
    /// world is passed over, and the search goes on to an outer one.
    /// </summary>
    private static Rigidbody2D? FindRigidbody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody2D>() is { Link: not null } rb)
            {
                return rb;
            }
        }
        return null;
    }

    private BodyLink StaticLinkOf(SceneObject owner)
    {
        if (_staticLinks.TryGetValue(owner, out var link))
        {
            return link;
        }
        var t = owner.Transform;
        var body = _world.CreateBody(new AVector2(t.Position.x, t.Position.y), AetherMath.ZAngle(t.Rotation), BodyType.Static);
        link = new BodyLink(owner, body, null) { SyncedPosition = t.Position, SyncedRotation = t.Rotation };
        _staticLinks.Add(owner, link);
        AddLink(link);
        return link;
    }

    private void AddLink(BodyLink link)
    {
        link.Slot = _links.Count;
        _links.Add(link);
    }

    private void RemoveLink(BodyLink link)
    {
        // Fills the gap with the last link, so nothing has to shift: removing slot 1 of 4 moves
        // the link at 3 to 1 and drops index 3. If the link is itself the last, it is written onto
        // itself, which is why its Slot becomes −1 only afterwards.
        var last = _links[^1];
        _links[link.Slot] = last;
        last.Slot = link.Slot;
        _links.RemoveAt(_links.Count - 1);
        link.Slot = -1;
        _world.Remove(link.Body);
    }

    private void Attach(Collider2D c, BodyLink link)
    {
        c.Link = link;
        link.Colliders.Add(c);
        var placement = PlacementOf(c, link);
        // The collider is already linked here, so it counts as in the world without fixtures, and
        // a later RebuildCollider tries again.
        if (placement.Scale.x == 0f || placement.Scale.y == 0f)
        {
            EngineLog.Warning($"Collider '{c.Transform.Path}' is scaled to nothing; it has no shape until its scale grows.");
            return;
        }
        c.CreateShapes(link.Body, placement, c.Fixtures);
        foreach (var f in c.Fixtures)
        {
            c.ApplyMaterial(f);
        }
        ApplyFilter(c);
    }

    private void Detach(Collider2D c)
    {
        if (c.Link is not { } link)
        {
            return;
        }
        foreach (var f in c.Fixtures)
        {
            link.Body.Remove(f);
        }
        // CreateShapes only adds to this list, so removed fixtures left in it would be treated as
        // live ones after the next Attach.
        c.Fixtures.Clear();
        link.Colliders.Remove(c);
        c.Link = null;
    }

    private static ShapePlacement PlacementOf(Collider2D c, BodyLink link)
    {
        var t = c.Transform;
        var s = t.LossyScale;
        var scale = new Vector2(s.x, s.y);
        // Here the two spaces differ in scale only. Static bodies belong to the collider's own
        // object, so they take this branch; the rest is for colliders below a rigid body.
        if (ReferenceEquals(link.Owner, c.SceneObject))
        {
            return new ShapePlacement(scale, 1f, 0f, Vector2.Zero);
        }
        var bodyAngle = link.Body.Rotation;
        // Turns the offset between the two objects back by the body's angle, from world into body
        // space. With the body at (2, 0) turned by 90 degrees and the collider at (2, 3), the
        // offset (0, 3) becomes a shift of (3, 0).
        var (sin, cos) = MathF.SinCos(-bodyAngle);
        var d = (Vector2)t.Position - link.Body.Position.ToEngine();
        var shift = new Vector2(cos * d.x - sin * d.y, sin * d.x + cos * d.y);
        // What remains of the collider's rotation once the body's is taken off: 120 degrees on a
        // body at 90 leaves 30.
        var angle = AetherMath.ZAngle(t.Rotation) - bodyAngle;
        var (sa, ca) = MathF.SinCos(angle);
        return new ShapePlacement(scale, ca, sa, shift);
    }

    private void ApplyFilter(Collider2D c)
    {
        var layer = LayerOf(c.SceneObject);
        // Stores the raw number and not the result of LayerOf, since PushPoses compares it with
        // the raw layer; otherwise an out-of-range layer would be filtered again in every step.
        c.BuiltLayer = c.SceneObject.Layer;
        // One bit per layer: layer 3 gives the category 8.
        var category = (Category)(int)(1u << layer);
        // Triggers take no part in the library's contacts; their overlaps are found by query.
        var mask = c.IsTrigger ? Category.None : (Category)(int)Layers.MaskOf(layer);
        foreach (var f in c.Fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
    }

    private void RefilterAll()
    {
        foreach (var link in _links)
        {
            foreach (var c in link.Colliders)
            {
                ApplyFilter(c);
            }
        }
    }

    /// <summary>
    /// The cast turns negative numbers into large ones, so one test covers both ends: −1 and 32
    /// both count as layer 0. Filters, trigger pairs and queries share this rule and so agree.
    /// </summary>
    internal static int LayerOf(SceneObject o) => (uint)o.Layer < LayerMatrix2D.LayerCount ? o.Layer : 0;

    // ---- queries ----

    /// <summary>
    /// The nearest collider on the layers of <paramref name="layerMask"/> along a ray. Shapes that
    /// contain the origin are not hit, so a ray may start inside its own caster.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit, bool includeTriggers = true)
    {
        hit = default;
        var dir = direction.Normalized;
        // The negated test also refuses a NaN distance; a zero direction gives no ray to cast.
        if (!(distance > 0f) || dir == Vector2.Zero)
        {
            return false;
        }
        _queryMask = (uint)layerMask;
        _queryTriggers = includeTriggers;
        _rayHit = null;
        // The far end of the ray. The null test in OnRayHit admits a first hit at exactly this
        // fraction, which the strict comparison alone would drop.
        _rayFraction = 1f;
        var end = origin + dir * distance;
        _world.RayCast(_rayCallback, origin.ToAether(), end.ToAether());
        if (_rayHit is null)
        {
            return false;
        }
        // The fraction is of the whole ray, so 0.25 of a distance of 8 is a hit 2 units away.
        hit = new RaycastHit2D(_rayHit, _rayPoint.ToEngine(), _rayNormal.ToEngine(), _rayFraction * distance, _rayFraction);
        // Cleared so that the world does not hold on to the collider between queries.
        _rayHit = null;
        return true;
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture))
        {
            // −1 tells the library to ignore this fixture and go on with the ray at its present
            // length.
            return -1f;
        }
        // The library reports hits in no order: keep the nearest and clip the ray to it.
        if (fraction < _rayFraction || _rayHit is null)
        {
            _rayHit = (Collider2D)fixture.Tag;
            _rayPoint = point;
            _rayNormal = normal;
            _rayFraction = fraction;
        }
        return fraction;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> each collider on the layers of <paramref name="layerMask"/>
    /// that overlaps a box (rotated by <paramref name="angleDegrees"/>), once each; returns how many it added.
    /// </summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, List<Collider2D> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(size.x > 0f && size.y > 0f))
        {
            return 0;
        }
        var (sin, cos) = MathF.SinCos(angleDegrees * FloatMath.Deg2Rad);
        var half = size * 0.5f;
        // The box's bounds, for the broad phase.
        var ex = MathF.Abs(cos) * half.x + MathF.Abs(sin) * half.y;
        // At 90 degrees a half size of (2, 1) gives ex 1 and ey 2, apart from rounding.
        var ey = MathF.Abs(sin) * half.x + MathF.Abs(cos) * half.y;
        var bounds = new AABB(new AVector2(center.x - ex, center.y - ey), new AVector2(center.x + ex, center.y + ey));
        var u = new AVector2(cos, sin);
        var v = new AVector2(-sin, cos);
        var c0 = center.ToAether();
        // The corners run counter-clockwise from the box's own lower left; u and v are its unit
        // axes and serve as normals, one for each pair of parallel sides.
        _overlapBox[0] = c0 - u * half.x - v * half.y;
        _overlapBox[1] = c0 + u * half.x - v * half.y;
        _overlapBox[2] = c0 + u * half.x + v * half.y;
        _overlapBox[3] = c0 - u * half.x + v * half.y;
        _overlapNormals[0] = u;
        _overlapNormals[1] = v;
        _overlapResults = results;
        _queryMask = (uint)layerMask;
        _queryTriggers = includeTriggers;
        // A new number makes the marks of earlier queries lapse without a visit to the colliders.
        _queryStamp++;
        // Entries the caller already had in the list stay and are not counted.
        var before = results.Count;
        _world.QueryAABB(_overlapCallback, ref bounds);
        _overlapResults = null;
        return results.Count - before;
    }

    private bool OnOverlapCandidate(Fixture fixture)
    {
        if (!Accepts(fixture))
        {
            // True asks the library for the next fixture; false would end the query.
            return true;
        }
        var c = (Collider2D)fixture.Tag;
        if (c.QueryStamp == _queryStamp)
        {
            return true;
        }
        // The broad phase reports padded bounds; only an exact test counts.
        if (ShapeOverlap.Test(fixture, _overlapBox, _overlapNormals))
        {
            // Marked only on a hit, so when one shape of a collider misses, its other shapes are
            // still tested.
            c.QueryStamp = _queryStamp;
            _overlapResults!.Add(c);
        }
        return true;
    }

    private bool Accepts(Fixture fixture)
    {
        // ApplyMaterial sets the tag; this test is what lets both callbacks cast it without a
        // check.
        if (fixture.Tag is not Collider2D c)
        {
            return false;
        }
        if (fixture.IsSensor && !_queryTriggers)
        {
            return false;
        }
        // Uses the object's present layer and not the one built into the filter, so a layer change
        // counts in queries before the next step.
        return (_queryMask & (1u << LayerOf(c.SceneObject))) != 0;
    }
}
