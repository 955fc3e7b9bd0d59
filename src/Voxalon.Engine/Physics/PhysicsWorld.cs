using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Voxalon.Engine;

/// <summary>
/// The host's physics world (<see cref="GameHost.Physics"/>), stepped once per fixed step on the
/// main thread. Each step: pending collider changes and code moves of transforms are applied, each
/// body gets its moves, gravity, forces and drag, the library steps single-threaded, poses are
/// written back into transforms, and the new trigger overlaps and contacts of the step are queued;
/// <see cref="DispatchContacts"/> then calls OnTriggerEnter and OnCollisionEnter, in the order the
/// pairs were formed (by the colliders' ids). Same seed and input give bit-identical runs.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Number of object layers the collision matrix covers (layers 0-31).</summary>
    public const int LayerCount = 32;

    private readonly GameHost _host;
    private World? _world;
    private readonly uint[] _layerCollides = new uint[LayerCount];
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _live = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _pending = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly Dictionary<(float radius, float height), ConvexHullShape> _hexPrototypes = new();
    private int _nextColliderId;
    private bool _disposed;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        Array.Fill(_layerCollides, ~0u);
    }

    /// <summary>World gravity in units per second squared, applied to dynamic bodies with <see cref="Rigidbody.useGravity"/>.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report trigger colliders when they are asked to use the global setting.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Friction coefficient of static colliders. Two touching surfaces slide with the larger of their
    /// two coefficients, so a body can never be more slippery than the static floor it stands on.
    /// </summary>
    public float staticFriction
    {
        get => _staticFriction;
        set
        {
            _staticFriction = MathF.Max(0f, value);
            foreach (var c in _live)
                if (c.ownsBody && c.body != null) c.body.Friction = _staticFriction;
        }
    }

    private float _staticFriction = Rigidbody.DefaultFriction;

    /// <summary>Created on first use, so hosts that never simulate pay nothing.</summary>
    internal World World => _world ??= CreateWorld();

    /// <summary>Bodies in the library's world (one per Rigidbody, one per static collider); for tests.</summary>
    internal int LibraryBodyCount
    {
        get
        {
            SyncTransforms();
            if (_world == null) return 0;
            int n = 0;
            foreach (var b in _world.RigidBodies) if (b != _world.NullBody) n++;
            return n;
        }
    }

    private World CreateWorld()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return new World
        {
            // Sleeping bodies detect nothing and wake a step late; the arena needs every step live.
            AllowDeactivation = false,
            // Gravity is applied by each Rigidbody before the step, together with forces and drag.
            Gravity = JVector.Zero,
            BroadPhaseFilter = new PairFilter(this),
        };
    }

    // ---- layer collision matrix ----

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> pass through each other (no contacts, no trigger events), or collide again.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
        }
        else
        {
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }
    }

    /// <summary>Whether contacts and trigger events between the two layers are switched off.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return !LayersCollide(a, b);
    }

    internal bool LayersCollide(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    // ---- registration (called by Collider and Rigidbody as they become live or stop) ----

    internal void AddCollider(Collider c)
    {
        if (c.physicsId != 0 || _disposed) return;
        c.world = this;
        c.physicsId = ++_nextColliderId;
        c.tf = c.transform;
        c.liveIndex = _live.Count;
        _live.Add(c);
        if (c.isTrigger) AddTrigger(c);
        Queue(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.physicsId == 0) return;
        Detach(c);
        SwapRemove(_live, c.liveIndex, static (x, i) => x.liveIndex = i);
        c.liveIndex = -1;
        if (c.triggerIndex >= 0) RemoveTrigger(c);
        c.physicsId = 0;
        c.queued = false;
    }

    internal void TriggerChanged(Collider c)
    {
        if (c.physicsId == 0) return;
        if (c.isTrigger && c.triggerIndex < 0) AddTrigger(c);
        else if (!c.isTrigger && c.triggerIndex >= 0) RemoveTrigger(c);
        Queue(c);
    }

    internal void ShapeChanged(Collider c)
    {
        if (c.physicsId != 0) Queue(c);
    }

    private void AddTrigger(Collider c)
    {
        c.triggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        SwapRemove(_triggers, c.triggerIndex, static (x, i) => x.triggerIndex = i);
        c.triggerIndex = -1;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.body != null || _disposed) return;
        rb.world = this;
        rb.tf = rb.transform;
        rb.body = World.CreateRigidBody();
        rb.ConfigureNewBody();
        RefreshMass(rb);
        rb.index = _bodies.Count;
        _bodies.Add(rb);
        // Live colliders below that now belong to this body move over to it.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>())
            if (c.physicsId != 0) Queue(c);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.body == null) return;
        foreach (var c in rb.colliders)
        {
            ForgetShape(c);
            if (c.physicsId != 0) Queue(c);
        }
        rb.colliders.Clear();
        var body = rb.body;
        rb.BodyRemoved();
        _world?.Remove(body);
        SwapRemove(_bodies, rb.index, static (x, i) => x.index = i);
        rb.index = -1;
    }

    internal void RefreshMass(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        float total = 0f;
        JSymmetricMatrix sum = default;
        foreach (var c in rb.colliders)
        {
            if (c.isTrigger || c.shape == null) continue;
            c.shape.CalculateMassInertia(out var inertia, out _, out float m);
            total += m;
            sum = Add(sum, inertia);
        }
        float mass = rb.mass;
        // Without solid shapes the body still needs a sensible inertia: that of a ball of radius 0.5.
        var scaled = total > 0f ? Scale(sum, mass / total) : Scale(Identity, 0.4f * mass * 0.25f);
        body.SetMassInertia(scaled, mass, false);
    }

    private static readonly JSymmetricMatrix Identity = new(1f, 0f, 0f, 1f, 0f, 1f);

    private static JSymmetricMatrix Add(in JSymmetricMatrix a, in JSymmetricMatrix b)
        => new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);

    private static JSymmetricMatrix Scale(in JSymmetricMatrix a, float s)
        => new(a.M11 * s, a.M12 * s, a.M13 * s, a.M22 * s, a.M23 * s, a.M33 * s);

    private void Queue(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        _pending.Add(c);
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>The nearest Rigidbody on the object or an ancestor (only those with a body when <paramref name="liveOnly"/>).</summary>
    internal static Rigidbody? FindRigidbody(Transform t, bool liveOnly)
    {
        for (Transform? cur = t; cur != null; cur = cur.parent)
        {
            var comps = cur.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && (!liveOnly || rb.body != null)) return rb;
        }
        return null;
    }

    internal Rigidbody? AttachedRigidbodyOf(Collider c)
    {
        if (c.queued) ProcessPending();
        return c.rb;
    }

    internal void Teleport(Rigidbody rb)
    {
        if (rb.body == null) return;
        rb.PoseFromTransform(force: false);
    }

    internal ConvexHullShape HexPrototype(float radius, float height)
    {
        if (!_hexPrototypes.TryGetValue((radius, height), out var proto))
        {
            proto = new ConvexHullShape(HexPrismCollider.BuildTriangles(radius, height));
            _hexPrototypes[(radius, height)] = proto;
        }
        return proto;
    }

    // ---- bringing the library's world up to date ----

    /// <summary>Applies pending collider changes and code moves of transforms to the bodies; steps and queries do it themselves.</summary>
    public void SyncTransforms()
    {
        if (_world == null && _pending.Count == 0) return;
        ProcessPending();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.tf!.version != rb.syncedVersion) rb.PoseFromTransform(force: false);
        }
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (c.tf!.version != c.syncedVersion && !c.queued) TransformChanged(c);
        }
        ProcessPending();
    }

    private void ProcessPending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (!c.queued) continue;
            c.queued = false;
            if (c.physicsId == 0) continue;
            Detach(c);
            Attach(c);
        }
        _pending.Clear();
    }

    /// <summary>A collider's transform changed: follow it, or rebuild when its body, scale or offset changed.</summary>
    private void TransformChanged(Collider c)
    {
        var t = c.tf!;
        c.syncedVersion = t.version;
        var rb = FindRigidbody(t, liveOnly: true);
        if (rb != c.rb || JitterMath.Abs(t.lossyScale) != c.builtScale)
        {
            Queue(c);
            return;
        }
        if (rb == null)
        {
            var body = c.body!;
            var p = t.position.ToJ();
            var q = t.rotation.ToJ();
            if (body.Position != p) body.Position = p;
            if (!body.Orientation.Equals(q)) body.Orientation = q;
        }
        else if (rb.tf != t)
        {
            OffsetInBody(c, rb, out var offset, out var rotation);
            if (offset != c.builtOffset || rotation != c.builtRotation) Queue(c);
        }
    }

    private void Attach(Collider c)
    {
        var t = c.tf!;
        var rb = FindRigidbody(t, liveOnly: true);
        var absScale = JitterMath.Abs(t.lossyScale);
        RigidBodyShape shape = c.CreateShape(this, absScale);
        Vector3 offset;
        Quaternion rotation;
        if (rb == null || rb.tf == t)
        {
            offset = c.center * t.lossyScale;
            rotation = Quaternion.Identity;
        }
        else OffsetInBody(c, rb, out offset, out rotation);
        c.builtScale = absScale;
        c.builtOffset = offset;
        c.builtRotation = rotation;
        if (offset != Vector3.Zero || rotation != Quaternion.Identity)
        {
            var m = JMatrix.CreateFromQuaternion(rotation.ToJ());
            shape = new TransformedShape(shape, offset.ToJ(), m);
        }
        c.shape = shape;
        c.rb = rb;
        if (rb != null)
        {
            c.body = rb.body;
            c.ownsBody = false;
            rb.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.colliders.Add(c);
            RefreshMass(rb);
        }
        else
        {
            var body = World.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.Friction = _staticFriction;
            body.Position = t.position.ToJ();
            body.Orientation = t.rotation.ToJ();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.body = body;
            c.ownsBody = true;
        }
        _byShape[shape.ShapeId] = c;
        c.syncedVersion = t.version;
    }

    private void Detach(Collider c)
    {
        if (c.shape == null) return;
        if (_world == null) { ForgetShape(c); return; }
        if (c.ownsBody) World.Remove(c.body!);
        else if (c.rb != null && c.rb.body != null)
        {
            c.rb.body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.rb.colliders.Remove(c);
            RefreshMass(c.rb);
        }
        ForgetShape(c);
    }

    private void ForgetShape(Collider c)
    {
        if (c.shape != null) _byShape.Remove(c.shape.ShapeId);
        c.shape = null;
        c.body = null;
        c.rb = null;
        c.ownsBody = false;
    }

    /// <summary>
    /// Where a child collider sits in its body's frame, composed from the local transforms between
    /// them so it does not depend on where the body is in the world. Offsets are scaled by the
    /// body's own scale (the library's body frame has none).
    /// </summary>
    private static void OffsetInBody(Collider c, Rigidbody rb, out Vector3 offset, out Quaternion rotation)
    {
        var t = c.tf!;
        var p = c.center;
        var q = Quaternion.Identity;
        for (var cur = t; cur != rb.tf && cur != null; cur = cur.parent)
        {
            p = cur.localPosition + Vector3.Transform(p * cur.localScale, cur.localRotation);
            q = cur.localRotation * q;
        }
        offset = p * rb.tf!.lossyScale;
        rotation = Quaternion.Normalize(q);
    }

    // ---- the step ----

    /// <summary>One fixed step of <paramref name="dt"/> seconds; called by the host after FixedUpdate.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        SyncTransforms();
        if (_world == null) return;
        var g = gravity;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(dt, g);
        _world.Step(dt, multiThread: false);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
        ScanTriggers();
        ScanContacts();
    }

    internal Bounds BoundsOf(Collider c)
    {
        if (c.physicsId == 0) return default;
        if (c.rb is { } rb && rb.tf!.version != rb.syncedVersion) rb.PoseFromTransform(force: false);
        if (!c.queued && c.tf!.version != c.syncedVersion) TransformChanged(c);
        if (c.queued) ProcessPending();
        if (c.shape == null) return default;
        var body = c.body!;
        var q = body.Orientation;
        var p = body.Position;
        c.shape.CalculateBoundingBox(q, p, out var box);
        return Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
    }

    /// <summary>Frees the library's world; called by the host when it is disposed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Anything still live forgets its body, so a late disable or destroy finds nothing to remove.
        foreach (var c in _live)
        {
            ForgetShape(c);
            c.physicsId = 0;
            c.liveIndex = c.triggerIndex = -1;
            c.queued = false;
        }
        foreach (var rb in _bodies)
        {
            rb.colliders.Clear();
            rb.BodyRemoved();
            rb.index = -1;
        }
        _world?.Dispose();
        _world = null;
        _bodies.Clear();
        _live.Clear();
        _triggers.Clear();
        _pending.Clear();
        _byShape.Clear();
        _events.Clear();
    }

    /// <summary>Rejects pairs the game never wants contacts for: triggers (found by queries instead) and ignored layer pairs.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var map = owner._byShape;
            if (!map.TryGetValue(a.ShapeId, out var ca) || !map.TryGetValue(b.ShapeId, out var cb)) return false;
            if (ca.isTrigger || cb.isTrigger) return false;
            return owner.LayersCollide(ca.gameObject.layer, cb.gameObject.layer);
        }
    }
}
