using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = Wordvale.Engine.Mathematics.Vector2;

namespace Wordvale.Engine.Physics;

/// <summary>
/// Turns touching pairs into enter, stay and exit notifications per pair of colliders. It
/// compares the pairs touching after each step with those of the step before, instead of using
/// the library's callbacks, so nothing runs while the world is locked, a collider of many shapes
/// counts once, and a removed shape simply ends its pairs.
/// Solid pairs come from the library's contacts. Trigger pairs are found here, by querying around
/// the shapes of every moving body: the library gives kinematic bodies no contacts with static or
/// kinematic ones, and its sensor test allocates, so triggers take no part in its contacts at all.
/// </summary>
internal sealed class ContactTracker
{
    private readonly World _world;
    private readonly LayerMatrix2D _layers;
    private readonly Dictionary<long, Pair> _pairs = [];
    private readonly List<long> _ended = [];
    private readonly List<(long Key, Contact? Contact)> _entered = [];
    private readonly List<ContactEvent> _switched = [];
    private readonly QueryReportFixtureDelegate _triggerCallback;
    private Fixture? _probe;
    private int _stamp;

    public ContactTracker(World world, LayerMatrix2D layers)
    {
        _world = world;
        _layers = layers;
        _triggerCallback = OnTriggerCandidate;
    }

    private struct Pair
    {
        public Collider2D A;
        public Collider2D B;
        public int Stamp;
        public bool IsTrigger;
        public bool IsNew;
    }

    /// <summary>Collects this step's notifications into <paramref name="events"/>: exits and stays first, then enters.</summary>
    public void Collect(List<BodyLink> links, List<ContactEvent> events)
    {
        _stamp++;
        foreach (var link in links)
        {
            if (link.Body.BodyType == BodyType.Static)
            {
                continue;
            }
            VisitContacts(link.Body);
            FindTriggers(link);
        }

        events.AddRange(_switched);
        _switched.Clear();
        _ended.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp != _stamp)
            {
                _ended.Add(key);
                events.Add(new ContactEvent(pair.IsTrigger ? ContactEventKind.TriggerExit : ContactEventKind.CollisionExit, pair.A, pair.B, default, default, default));
            }
            else if (pair.IsTrigger && !pair.IsNew)
            {
                events.Add(new ContactEvent(ContactEventKind.TriggerStay, pair.A, pair.B, default, default, default));
            }
        }
        foreach (var key in _ended)
        {
            _pairs.Remove(key);
        }
        AddEnters(events);
    }

    private void VisitContacts(Body body)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.IsTouching && contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
            {
                Touch(a, b, trigger: false, contact);
            }
        }
    }

    private void FindTriggers(BodyLink link)
    {
        var colliders = link.Colliders;
        link.Body.GetTransform(out var xf);
        for (var c = 0; c < colliders.Count; c++)
        {
            var fixtures = colliders[c].Fixtures;
            for (var f = 0; f < fixtures.Count; f++)
            {
                _probe = fixtures[f];
                // The bounds kept with a fixture date from its creation; work them out where the body is now.
                _probe.Shape.ComputeAABB(out var bounds, ref xf, 0);
                _world.QueryAABB(_triggerCallback, ref bounds);
            }
        }
        _probe = null;
    }

    private bool OnTriggerCandidate(Fixture other)
    {
        var probe = _probe!;
        if (other.Tag is not Collider2D b || probe.Tag is not Collider2D a || ReferenceEquals(a.Link, b.Link))
        {
            return true;
        }
        if (!(a.IsTrigger || b.IsTrigger) || !_layers.Collides(PhysicsWorld2D.LayerOf(a.SceneObject), PhysicsWorld2D.LayerOf(b.SceneObject)))
        {
            return true;
        }
        // Two moving bodies find each other twice; the pair counts once.
        if (IsCounted(a, b))
        {
            return true;
        }
        if (ShapeOverlap.Test(probe, other))
        {
            Touch(a, b, trigger: true, contact: null);
        }
        return true;
    }

    private bool IsCounted(Collider2D a, Collider2D b) =>
        _pairs.TryGetValue(Key(a, b), out var pair) && pair.Stamp == _stamp;

    private static long Key(Collider2D a, Collider2D b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void Touch(Collider2D a, Collider2D b, bool trigger, Contact? contact)
    {
        if (ReferenceEquals(a.Link, b.Link) || a.Link is null || b.Link is null)
        {
            return;
        }
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }
        var key = Key(a, b);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var existed);
        if (existed)
        {
            if (pair.Stamp == _stamp)
            {
                return;
            }
            pair.Stamp = _stamp;
            pair.IsNew = false;
            if (pair.IsTrigger == trigger)
            {
                return;
            }
            // One side turned trigger or solid while they touch: the old kind of touch ends and the new one begins.
            _switched.Add(new ContactEvent(pair.IsTrigger ? ContactEventKind.TriggerExit : ContactEventKind.CollisionExit, pair.A, pair.B, default, default, default));
        }
        pair.A = a;
        pair.B = b;
        pair.Stamp = _stamp;
        pair.IsTrigger = trigger;
        pair.IsNew = true;
        _entered.Add((key, contact));
    }

    private void AddEnters(List<ContactEvent> events)
    {
        foreach (var (key, contact) in _entered)
        {
            var pair = _pairs[key];
            if (pair.IsTrigger || contact is null)
            {
                events.Add(new ContactEvent(ContactEventKind.TriggerEnter, pair.A, pair.B, default, default, default));
                continue;
            }
            contact.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            var point = contact.Manifold.PointCount > 0 ? points[0].ToEngine() : default;
            var n = normal.ToEngine();
            // The library's normal points from fixture A to fixture B; ours from pair.A to pair.B.
            if (!ReferenceEquals(contact.FixtureA.Tag, pair.A))
            {
                n = -n;
            }
            var relative = VelocityOf(pair.B) - VelocityOf(pair.A);
            events.Add(new ContactEvent(ContactEventKind.CollisionEnter, pair.A, pair.B, n, point, relative));
        }
        _entered.Clear();
    }

    private static Vector2 VelocityOf(Collider2D c) => c.Link?.VelocityBeforeStep ?? default;
}
