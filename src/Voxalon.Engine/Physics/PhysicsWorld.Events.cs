using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Voxalon.Engine;

// Trigger overlaps and contacts: found after each step, queued, dispatched by DispatchContacts.
public sealed partial class PhysicsWorld
{
    private HashSet<long> _touching = new(), _touchingNext = new();
    private HashSet<long> _overlapping = new(), _overlappingNext = new();
    private readonly List<NewContact> _newContacts = new();
    private readonly List<NewOverlap> _newOverlaps = new();
    private List<PendingEvent> _events = new(), _dispatching = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly List<Behaviour> _receivers = new();

    private readonly record struct NewContact(long Key, Collider A, Collider B, ContactPoint Point);
    private readonly record struct NewOverlap(long Key, Collider Trigger, Collider Other);

    /// <summary>A trigger overlap, or a contact with its point as A sees it and both velocities from before the step.</summary>
    private readonly struct PendingEvent(Collider a, Collider b, bool isTrigger, ContactPoint point = default, Vector3 velocityA = default, Vector3 velocityB = default)
    {
        public readonly Collider A = a, B = b;
        public readonly int IdA = a.physicsId, IdB = b.physicsId;
        public readonly bool IsTrigger = isTrigger;
        public readonly ContactPoint Point = point;
        public readonly Vector3 VelocityA = velocityA, VelocityB = velocityB;
        public bool StillLive => A.physicsId == IdA && B.physicsId == IdB;
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static readonly Comparison<NewContact> _byContactKey = static (x, y) => x.Key.CompareTo(y.Key);
    private static readonly Comparison<NewOverlap> _byOverlapKey = static (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>
    /// Every live trigger asks the tree which shapes its box touches and keeps those that overlap it
    /// exactly. A pair needs a Rigidbody (dynamic or kinematic) on at least one side, as contacts do.
    /// </summary>
    private void ScanTriggers()
    {
        _overlappingNext.Clear();
        _newOverlaps.Clear();
        var tree = _world!.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.shape == null) continue;
            var tBody = t.body!;
            JQuaternion tq = tBody.Orientation;
            JVector tp = tBody.Position;
            t.shape.CalculateBoundingBox(tq, tp, out var box);
            _proxies.Clear();
            tree.Query(_proxies, box);
            int tLayer = t.gameObject.layer;
            for (int k = 0; k < _proxies.Count; k++)
            {
                if (_proxies[k] is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var o)) continue;
                var oBody = o.body!;
                if (oBody == tBody || (t.rb == null && o.rb == null)) continue;
                if (!LayersCollide(tLayer, o.gameObject.layer)) continue;
                long key = PairKey(t.physicsId, o.physicsId);
                if (_overlappingNext.Contains(key)) continue;
                JQuaternion oq = oBody.Orientation;
                JVector op = oBody.Position;
                if (!NarrowPhase.Overlap(t.shape, s, tq, oq, tp, op)) continue;
                _overlappingNext.Add(key);
                if (!_overlapping.Contains(key)) _newOverlaps.Add(new NewOverlap(key, t, o));
            }
        }
        (_overlapping, _overlappingNext) = (_overlappingNext, _overlapping);
        _newOverlaps.Sort(_byOverlapKey);
        foreach (var n in _newOverlaps) _events.Add(new PendingEvent(n.Trigger, n.Other, isTrigger: true));
    }

    /// <summary>
    /// The touching pairs are found by geometry after every step: each collider of a body is
    /// tested against the shapes near it, and a pair counts while the two surfaces overlap or lie
    /// within <see cref="TouchingGap"/> of each other. The library's own contact points are not a
    /// reliable record of touching: it drops a point once the surfaces have slid a little along
    /// each other and finds a new one only in the next step, so after a step a body sliding over a
    /// floor often holds none (and contacts vanishing with a removed shape are never reported).
    /// Pairs not touching in the step before are new. Pairs of a kinematic body with a static or
    /// kinematic one never touch, as the library gives them no contact response.
    /// </summary>
    private void ScanContacts()
    {
        _touchingNext.Clear();
        _newContacts.Clear();
        var tree = _world!.DynamicTree;
        var grow = new JVector(TouchingGap, TouchingGap, TouchingGap);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.body!;
            bool selfDynamic = body.MotionType == MotionType.Dynamic;
            // Pairs the library holds points for touch for certain; only the others need measuring.
            _heldPoints.Clear();
            foreach (var arb in body.Contacts)
            {
                ref ContactData cd = ref arb.Handle.Data;
                if ((cd.UsageMask & 0xF) != 0) _heldPoints[ShapePairKey(cd.Key.Key1, cd.Key.Key2)] = arb;
            }
            JQuaternion q = body.Orientation;
            JVector p = body.Position;
            for (int k = 0; k < rb.colliders.Count; k++)
            {
                var c = rb.colliders[k];
                if (c.isTrigger || c.shape == null) continue;
                c.shape.CalculateBoundingBox(q, p, out var box);
                box.Min -= grow;
                box.Max += grow;
                _proxies.Clear();
                tree.Query(_proxies, box);
                int layer = c.gameObject.layer;
                for (int j = 0; j < _proxies.Count; j++)
                {
                    if (_proxies[j] is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var o)) continue;
                    if (o.isTrigger || o.body == null || o.body == body) continue;
                    if (!selfDynamic && o.body.MotionType != MotionType.Dynamic) continue;
                    if (!LayersCollide(layer, o.gameObject.layer)) continue;
                    long key = PairKey(c.physicsId, o.physicsId);
                    if (_touchingNext.Contains(key)) continue;
                    ContactPoint point;
                    if (_heldPoints.TryGetValue(ShapePairKey(c.shape.ShapeId, s.ShapeId), out var held))
                    {
                        // Held points may be speculative, ahead of an actual touch.
                        point = HeldPoint(held, c);
                        if (point.separation > TouchingGap) continue;
                    }
                    else
                    {
                        // The tree's boxes are padded; the shapes' own boxes rule most neighbours out cheaply.
                        s.CalculateBoundingBox(o.body.Orientation, o.body.Position, out var other);
                        if (!Overlaps(box, other) || !Measure(c, o, out point)) continue;
                    }
                    _touchingNext.Add(key);
                    if (!_touching.Contains(key)) _newContacts.Add(new NewContact(key, c, o, point));
                }
            }
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
        _newContacts.Sort(_byContactKey);
        foreach (var n in _newContacts)
        {
            var va = n.A.rb?.velocityBeforeStep ?? Vector3.Zero;
            var vb = n.B.rb?.velocityBeforeStep ?? Vector3.Zero;
            _events.Add(new PendingEvent(n.A, n.B, isTrigger: false, n.Point, va, vb));
        }
    }

    private readonly Dictionary<(ulong, ulong), Arbiter> _heldPoints = new();

    private static (ulong, ulong) ShapePairKey(ulong a, ulong b) => a < b ? (a, b) : (b, a);

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b)
        => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>The first point the library holds for a pair, the normal pointing towards <paramref name="a"/>'s body.</summary>
    private static ContactPoint HeldPoint(Arbiter arb, Collider a)
    {
        ref ContactData cd = ref arb.Handle.Data;
        int slot = 0;
        while (slot < 3 && (cd.UsageMask & (1u << slot)) == 0) slot++;
        ref ContactData.Contact c = ref slot == 0 ? ref cd.Contact0 : ref slot == 1 ? ref cd.Contact1 : ref slot == 2 ? ref cd.Contact2 : ref cd.Contact3;
        var pa = arb.Body1.Position.ToV() + c.RelativePosition1.ToV();
        var pb = arb.Body2.Position.ToV() + c.RelativePosition2.ToV();
        var n = c.Normal.ToV();
        // The library's normal points from Body1 towards Body2.
        if (arb.Body1 == a.body) n = -n;
        return new ContactPoint((pa + pb) * 0.5f, Mathv.NormalizedOrZero(n), Vector3.Dot(pb - pa, c.Normal.ToV()));
    }

    /// <summary>Surfaces this close count as touching (a resting body floats a hair above its floor, and rides over seams).</summary>
    public const float TouchingGap = 0.04f;

    /// <summary>
    /// Whether two shapes overlap or lie within <see cref="TouchingGap"/>; if so, the point midway
    /// between their nearest (or deepest) points, the normal pointing from <paramref name="b"/> towards
    /// <paramref name="a"/>, and the separation (negative while they overlap).
    /// </summary>
    private static bool Measure(Collider a, Collider b, out ContactPoint contact)
    {
        contact = default;
        JQuaternion qa = a.body!.Orientation, qb = b.body!.Orientation;
        JVector pa = a.body.Position, pb = b.body.Position;
        if (ApartAlongSomeAxis(a.shape!, qa, pa, b.shape!, qb, pb)) return false;
        JVector pointA, pointB, normal;
        float separation;
        // Most pairs measured rest on each other (slightly overlapping): one call tells it and where.
        // (It can also answer for shapes a little apart, with a negative penetration.)
        if (NarrowPhase.Collision(a.shape!, b.shape!, qa, qb, pa, pb, out pointA, out pointB, out normal, out float penetration))
        {
            separation = -penetration;
            if (separation > TouchingGap) return false;
        }
        else
        {
            if (!NarrowPhase.Distance(a.shape!, b.shape!, qa, qb, pa, pb, out pointA, out pointB, out normal, out float distance)) return false;
            if (distance > TouchingGap) return false;
            separation = distance;
        }
        var n = normal.ToV();
        var aToB = (pointB - pointA).ToV();
        // Point the normal at a: against the direction from a's surface point to b's while apart,
        // and away from b's centre while overlapping (the library's sign differs between the two).
        if (separation > 1e-5f) { if (Vector3.Dot(n, aToB) > 0f) n = -n; }
        else if (Vector3.Dot(n, (pa - pb).ToV()) < 0f) n = -n;
        contact = new ContactPoint(((pointA + pointB) * 0.5f).ToV(), Mathv.NormalizedOrZero(n), separation);
        return true;
    }


    /// <summary>
    /// Room beyond <see cref="TouchingGap"/> that a cheap separating-axis bound must show before the
    /// exact measure is skipped, far above the iterative solvers' tolerance, so skipping never
    /// changes an answer.
    /// </summary>
    internal const float ApartMargin = 0.01f;

    /// <summary>
    /// True when the two shapes lie more than <see cref="TouchingGap"/> plus <see cref="ApartMargin"/>
    /// apart along the line between their bodies, its horizontal part or its vertical part. The
    /// support functions are exact, so the gap along any direction is a lower bound of the distance.
    /// Most measured pairs are a body and the tiles around the one it stands on: apart sideways or
    /// vertically by a clear margin, and the exact measure (two iterative solvers) is the costly part.
    /// </summary>
    internal static bool ApartAlongSomeAxis(RigidBodyShape a, in JQuaternion qa, in JVector pa, RigidBodyShape b, in JQuaternion qb, in JVector pb)
    {
        JVector d = pb - pa;
        float len = d.Length();
        if (len > 1e-6f && GapAlong(a, qa, pa, b, qb, pb, d * (1f / len)) > TouchingGap + ApartMargin) return true;
        var flat = new JVector(d.X, 0f, d.Z);
        float flatLen = flat.Length();
        if (flatLen > 1e-6f && GapAlong(a, qa, pa, b, qb, pb, flat * (1f / flatLen)) > TouchingGap + ApartMargin) return true;
        if (MathF.Abs(d.Y) > 1e-6f && GapAlong(a, qa, pa, b, qb, pb, new JVector(0f, MathF.Sign(d.Y), 0f)) > TouchingGap + ApartMargin) return true;
        return false;
    }

    /// <summary>How far b's nearest extent along the unit direction lies beyond a's farthest (negative when their spans overlap).</summary>
    private static float GapAlong(RigidBodyShape a, in JQuaternion qa, in JVector pa, RigidBodyShape b, in JQuaternion qb, in JVector pb, JVector d)
        => -Extent(b, qb, pb, -d) - Extent(a, qa, pa, d);

    /// <summary>The largest projection of the placed shape on the direction.</summary>
    private static float Extent(RigidBodyShape s, in JQuaternion q, in JVector p, JVector d)
    {
        JVector.ConjugatedTransform(d, q, out var local);
        s.SupportMap(local, out var support);
        JVector.Transform(support, q, out var world);
        return JVector.Dot(world + p, d);
    }

    /// <summary>
    /// Calls OnTriggerEnter and OnCollisionEnter for the pairs of the last step, after it, on the
    /// main thread. Each side's object gets the call, and so does the object of its Rigidbody when
    /// the collider sits on a child. A pair whose collider was disabled or destroyed meanwhile is dropped.
    /// </summary>
    internal void DispatchContacts()
    {
        if (_events.Count == 0) return;
        (_dispatching, _events) = (_events, _dispatching);
        try
        {
            foreach (var e in _dispatching)
            {
                if (!e.StillLive) continue;
                Deliver(e.A, e.B, e.IsTrigger, e.Point, e.VelocityB - e.VelocityA);
                if (!e.StillLive) continue;
                Deliver(e.B, e.A, e.IsTrigger, e.Point.Flipped(), e.VelocityA - e.VelocityB);
            }
        }
        finally { _dispatching.Clear(); }
    }

    /// <summary>
    /// One side's calls: its own object's, then its body's object's, with the same Collision (the
    /// normal points towards the receiver).
    /// </summary>
    private void Deliver(Collider receiver, Collider other, bool isTrigger, in ContactPoint point, Vector3 relativeVelocity)
    {
        var collision = new Collision(other, point, relativeVelocity);
        var own = receiver.gameObject;
        CallOn(own, other, isTrigger, collision);
        var rbObject = receiver.rb?.gameObject;
        if (rbObject != null && rbObject != own) CallOn(rbObject, other, isTrigger, collision);
    }

    /// <summary>Disabled behaviours still get contact calls; behaviours of inactive objects do not.</summary>
    private void CallOn(GameObject go, Collider other, bool isTrigger, in Collision collision)
    {
        if (!go.running) return;
        int start = _receivers.Count;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && ContactCallbacks.Wants(b.GetType(), !isTrigger)) _receivers.Add(b);
        try
        {
            for (int i = start; i < _receivers.Count; i++)
            {
                var b = _receivers[i];
                if (b.IsDestroyed || !b.awoken || !go.running) continue;
                try
                {
                    if (!isTrigger) b.OnCollisionEnter(collision);
                    else b.OnTriggerEnter(other);
                }
                catch (Exception e) when (!_host.Options.RethrowExceptions)
                {
                    string what = !isTrigger ? "OnCollisionEnter" : "OnTriggerEnter";
                    _host.Log.Error($"{e.GetType().Name} in {b.GetType().Name}.{what} on '{go.name}': {e.Message}");
                }
            }
        }
        finally { _receivers.RemoveRange(start, _receivers.Count - start); }
    }

    /// <summary>Which behaviour types override the contact callbacks, found once per type.</summary>
    private static class ContactCallbacks
    {
        private static readonly Dictionary<Type, (bool collision, bool trigger)> _cache = new();

        public static bool Wants(Type t, bool collision)
        {
            (bool collision, bool trigger) info;
            lock (_cache)
            {
                if (!_cache.TryGetValue(t, out info))
                {
                    info = (Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision)), Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider)));
                    _cache[t] = info;
                }
            }
            return collision ? info.collision : info.trigger;
        }

        private static bool Overrides(Type t, string name, Type arg)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [arg], null);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
    }
}
