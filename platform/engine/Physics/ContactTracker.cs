using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Wordvale.Engine;

/// <summary>
/// Turns the library's touching contacts into enter, stay and exit notifications per pair of
/// colliders. It compares the touching pairs after each step with those of the step before
/// instead of using the library's callbacks, so nothing runs while the world is locked, a
/// collider of many shapes counts once, and a removed shape simply ends its pairs.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<long, Pair> _pairs = [];
    private readonly List<long> _ended = [];
    private int _stamp;

    private struct Pair
    {
        public Collider2D A;
        public Collider2D B;
        public int Stamp;
        public bool IsTrigger;
        public bool IsNew;
    }

    /// <summary>Collects this step's notifications into <paramref name="events"/>, in a stable order.</summary>
    public void Collect(List<BodyLink> links, List<ContactEvent> events)
    {
        _stamp++;
        foreach (var link in links)
        {
            if (link.Body.BodyType != BodyType.Static)
            {
                Visit(link.Body);
            }
            if (link.Twin is not null)
            {
                Visit(link.Twin);
            }
        }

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

    private void Visit(Body body)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (!contact.IsTouching)
            {
                continue;
            }
            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b || ReferenceEquals(a.Link, b.Link) || a.Link is null || b.Link is null)
            {
                continue;
            }
            var trigger = a.IsTrigger || b.IsTrigger;
            // A twin stands in for a kinematic body only where the library gives that body no contacts.
            var viaTwin = fa.Body.Tag is TwinTag || fb.Body.Tag is TwinTag;
            if (viaTwin && !trigger)
            {
                continue;
            }
            if (a.Id > b.Id)
            {
                (a, b) = (b, a);
            }
            var key = ((long)a.Id << 32) | (uint)b.Id;
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var existed);
            if (existed)
            {
                if (pair.Stamp == _stamp)
                {
                    continue;
                }
                pair.Stamp = _stamp;
                pair.IsNew = false;
                continue;
            }
            pair.A = a;
            pair.B = b;
            pair.Stamp = _stamp;
            pair.IsTrigger = trigger;
            pair.IsNew = true;
            _pendingEnters.Add((key, contact));
        }
    }

    private readonly List<(long Key, Contact Contact)> _pendingEnters = [];

    // Enters go after exits and stays, so a listener sees a pair end before a new one begins.
    private void AddEnters(List<ContactEvent> events)
    {
        foreach (var (key, contact) in _pendingEnters)
        {
            var pair = _pairs[key];
            if (pair.IsTrigger)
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
        _pendingEnters.Clear();
    }

    private static Vector2 VelocityOf(Collider2D c) => c.Link?.VelocityBeforeStep ?? default;
}
