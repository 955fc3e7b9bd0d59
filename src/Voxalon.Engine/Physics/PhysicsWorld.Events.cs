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

    private readonly record struct NewContact(long Key, Arbiter Arbiter, Collider A, Collider B);
    private readonly record struct NewOverlap(long Key, Collider Trigger, Collider Other);

    private readonly struct PendingEvent(Collider a, Collider b, Collision? forA, Collision? forB)
    {
        public readonly Collider A = a, B = b;
        public readonly int IdA = a.physicsId, IdB = b.physicsId;
        public readonly Collision? ForA = forA, ForB = forB;
        public bool IsTrigger => ForA == null;
        public bool StillLive => A.physicsId == IdA && B.physicsId == IdB;
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static readonly Comparison<NewContact> ByContactKey = static (x, y) => x.Key.CompareTo(y.Key);
    private static readonly Comparison<NewOverlap> ByOverlapKey = static (x, y) => x.Key.CompareTo(y.Key);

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
        _newOverlaps.Sort(ByOverlapKey);
        foreach (var n in _newOverlaps) _events.Add(new PendingEvent(n.Trigger, n.Other, null, null));
    }

    /// <summary>
    /// The touching pairs are read from the bodies' contacts after every step (the library does not
    /// report contacts that vanish with a removed shape); pairs not touching in the step before are new.
    /// </summary>
    private void ScanContacts()
    {
        _touchingNext.Clear();
        _newContacts.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            foreach (var arb in _bodies[i].body!.Contacts)
            {
                ref ContactData cd = ref arb.Handle.Data;
                if ((cd.UsageMask & 0xF) == 0) continue;
                if (!_byShape.TryGetValue(cd.Key.Key1, out var c1) || !_byShape.TryGetValue(cd.Key.Key2, out var c2)) continue;
                long key = PairKey(c1.physicsId, c2.physicsId);
                if (!_touchingNext.Add(key)) continue;
                if (!_touching.Contains(key)) _newContacts.Add(new NewContact(key, arb, c1, c2));
            }
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
        _newContacts.Sort(ByContactKey);
        foreach (var n in _newContacts)
            _events.Add(new PendingEvent(n.A, n.B, MakeCollision(n.Arbiter, n.A, n.B), MakeCollision(n.Arbiter, n.B, n.A)));
    }

    /// <summary>The contact as <paramref name="receiver"/> sees it: normals point from the other collider towards it.</summary>
    private static Collision MakeCollision(Arbiter arb, Collider receiver, Collider other)
    {
        ref ContactData cd = ref arb.Handle.Data;
        // The library's normal points from Body1 towards Body2.
        float sign = arb.Body1 == receiver.body ? -1f : 1f;
        var p1 = arb.Body1.Position.ToV();
        var p2 = arb.Body2.Position.ToV();
        int count = 0;
        for (int i = 0; i < 4; i++) if ((cd.UsageMask & (1u << i)) != 0) count++;
        var points = new ContactPoint[count];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref ContactData.Contact c = ref Slot(ref cd, i);
            var a = p1 + c.RelativePosition1.ToV();
            var b = p2 + c.RelativePosition2.ToV();
            var normal = c.Normal.ToV();
            points[n++] = new ContactPoint((a + b) * 0.5f, normal * sign, Vector3.Dot(b - a, normal));
        }
        var vSelf = receiver.rb?.velocityBeforeStep ?? Vector3.Zero;
        var vOther = other.rb?.velocityBeforeStep ?? Vector3.Zero;
        return new Collision { collider = other, contacts = points, relativeVelocity = vOther - vSelf };
    }

    private static ref ContactData.Contact Slot(ref ContactData cd, int i)
    {
        if (i == 0) return ref cd.Contact0;
        if (i == 1) return ref cd.Contact1;
        if (i == 2) return ref cd.Contact2;
        return ref cd.Contact3;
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
                Deliver(e.A, e.B, e.ForA);
                if (!e.StillLive) continue;
                Deliver(e.B, e.A, e.ForB);
            }
        }
        finally { _dispatching.Clear(); }
    }

    private void Deliver(Collider receiver, Collider other, Collision? collision)
    {
        var own = receiver.gameObject;
        CallOn(own, other, collision);
        var rbObject = receiver.rb?.gameObject;
        if (rbObject != null && rbObject != own) CallOn(rbObject, other, collision);
    }

    /// <summary>Disabled behaviours still get contact calls; behaviours of inactive objects do not.</summary>
    private void CallOn(GameObject go, Collider other, Collision? collision)
    {
        if (!go.running) return;
        int start = _receivers.Count;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && ContactCallbacks.Wants(b.GetType(), collision != null)) _receivers.Add(b);
        try
        {
            for (int i = start; i < _receivers.Count; i++)
            {
                var b = _receivers[i];
                if (b.IsDestroyed || !b.awoken || !go.running) continue;
                try
                {
                    if (collision != null) b.OnCollisionEnter(collision);
                    else b.OnTriggerEnter(other);
                }
                catch (Exception e) when (!_host.Options.RethrowExceptions)
                {
                    string what = collision != null ? "OnCollisionEnter" : "OnTriggerEnter";
                    _host.Log.Error($"{e.GetType().Name} in {b.GetType().Name}.{what} on '{go.name}': {e.Message}");
                }
            }
        }
        finally { _receivers.RemoveRange(start, _receivers.Count - start); }
    }

    /// <summary>Which behaviour types override the contact callbacks, found once per type.</summary>
    private static class ContactCallbacks
    {
        private static readonly Dictionary<Type, (bool collision, bool trigger)> Cache = new();

        public static bool Wants(Type t, bool collision)
        {
            (bool collision, bool trigger) info;
            lock (Cache)
            {
                if (!Cache.TryGetValue(t, out info))
                {
                    info = (Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision)), Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider)));
                    Cache[t] = info;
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
