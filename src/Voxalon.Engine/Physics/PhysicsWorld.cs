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
    // Transforms of live colliders and bodies that changed since the last sync, and what sits on them.
    private readonly List<Transform> _moved = new();
    private readonly List<Rigidbody> _movedBodies = new();
    private readonly List<Collider> _movedColliders = new();
    private static readonly Comparison<Rigidbody> _byBodyIndex = static (a, b) => a.index.CompareTo(b.index);
    private static readonly Comparison<Collider> _byLiveIndex = static (a, b) => a.liveIndex.CompareTo(b.liveIndex);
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
        var world = new World
        {
            // Only static colliders sleep (Rigidbody bodies never do, see ConfigureNewBody): an awake
            // static body has all its neighbour pairs enumerated and its bounds refreshed every step.
            AllowDeactivation = true,
            // Gravity is applied by each Rigidbody before the step, together with forces and drag.
            Gravity = JVector.Zero,
            BroadPhaseFilter = new PairFilter(this),
        };
        world.DynamicTree.Filter = TreePairFilter;
        // The tree's own optimisation works for a budget of real milliseconds, so its shape (and with
        // it the order pairs are found and solved in) would differ from run to run: off, so that a
        // seed and the same inputs give the same simulation bit for bit.
        world.DynamicTree.EnableAutomaticOptimization = false;
        world.SolveMode = SolveMode.Deterministic;
        return world;
    }

    /// <summary>
    /// Pairs that can never touch never enter the tree's pair set, so the step does not walk them:
    /// two static colliders (their bodies stay static for life) and triggers (found by queries; a
    /// collider that becomes or stops being a trigger gets a new shape). Layers can change at any
    /// time, so they are checked by <see cref="PairFilter"/> each step instead.
    /// </summary>
    private bool TreePairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == bodyB) return false;
        if (bodyA != null && bodyB != null && bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static) return false;
        if (_byShape.TryGetValue(a.ShapeId, out var ca) && ca.isTrigger) return false;
        if (_byShape.TryGetValue(b.ShapeId, out var cb) && cb.isTrigger) return false;
        return true;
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
        Watch(c.tf);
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
        Unwatch(c.tf!);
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
        Watch(rb.tf);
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
        Unwatch(rb.tf!);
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
        var scaled = total > 0f ? Scale(sum, mass / total) : Scale(_identity, 0.4f * mass * 0.25f);
        body.SetMassInertia(scaled, mass, false);
    }

    private static readonly JSymmetricMatrix _identity = new(1f, 0f, 0f, 1f, 0f, 1f);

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

    /// <summary>Hulls built for hexagonal prisms, one per size a prism is authored at; for tests.</summary>
    internal int HexPrototypeCount => _hexPrototypes.Count;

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

    private void Watch(Transform t)
    {
        if (t.physicsUsers++ == 0) t.physics = this;
    }

    private void Unwatch(Transform t)
    {
        if (--t.physicsUsers > 0) return;
        t.physicsUsers = 0;
        t.physics = null;
    }

    /// <summary>Called by a watched transform when it (or an ancestor) changed.</summary>
    internal void TransformMoved(Transform t)
    {
        if (_disposed) return;
        t.physicsMoved = true;
        _moved.Add(t);
    }

    /// <summary>Applies pending collider changes and code moves of transforms to the bodies; steps and queries do it themselves.</summary>
    public void SyncTransforms()
    {
        if (_world == null && _pending.Count == 0) return;
        ProcessPending();
        if (_moved.Count > 0) SyncMoved();
        ProcessPending();
    }

    /// <summary>
    /// Follows the transforms that changed since the last sync: bodies first, then colliders, each
    /// in the order of the world's lists (as a scan of every body and collider would visit them).
    /// </summary>
    private void SyncMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t.physicsMoved = false;
            if (t.physics != this) continue;
            var comps = t.gameObject.components;
            for (int k = 0; k < comps.Count; k++)
            {
                switch (comps[k])
                {
                    case Rigidbody rb when rb.body != null && rb.tf == t && rb.tf.version != rb.syncedVersion:
                        _movedBodies.Add(rb);
                        break;
                    case Collider c when c.physicsId != 0 && c.tf == t && t.version != c.syncedVersion:
                        _movedColliders.Add(c);
                        break;
                }
            }
        }
        _moved.Clear();
        if (_movedBodies.Count > 1) _movedBodies.Sort(_byBodyIndex);
        for (int i = 0; i < _movedBodies.Count; i++)
        {
            var rb = _movedBodies[i];
            if (rb.body != null && rb.tf!.version != rb.syncedVersion) rb.PoseFromTransform(force: false);
        }
        _movedBodies.Clear();
        if (_movedColliders.Count > 1) _movedColliders.Sort(_byLiveIndex);
        for (int i = 0; i < _movedColliders.Count; i++)
        {
            var c = _movedColliders[i];
            if (c.physicsId != 0 && c.tf!.version != c.syncedVersion && !c.queued) TransformChanged(c);
        }
        _movedColliders.Clear();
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

    /// <summary>
    /// A collider's transform changed: follow it, stretch a static shape that can be stretched, or
    /// rebuild when its body, scale or offset changed.
    /// </summary>
    private void TransformChanged(Collider c)
    {
        var t = c.tf!;
        c.syncedVersion = t.version;
        var rb = FindRigidbody(t, liveOnly: true);
        if (rb != c.rb)
        {
            Queue(c);
            return;
        }
        bool restretched = false;
        var absScale = JitterMath.Abs(t.lossyScale);
        if (absScale != c.builtScale)
        {
            if (rb != null ? !Resize(c, rb, t, absScale) : !Restretch(c, t, absScale))
            {
                Queue(c);
                return;
            }
            if (rb != null) return;
            restretched = true;
        }
        if (rb == null) MoveStatic(c, t.position.ToJ(), t.rotation.ToJ(), restretched);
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
        // A collider switched off and on again (a detector's window, a tile brought back) reuses
        // the shape it had when nothing it was built from has changed since.
        bool reuse = !c.spareStale;
        var spare = c.spareShape;
        c.spareShape = null;
        c.spareStale = false;
        RigidBodyShape shape;
        if (rb == null && c.TryGetStretch(absScale, out var stretch))
        {
            // A static shape that can follow scale changes in place: its unscaled shape, and a
            // stretched view of it for the times it is scaled or offset.
            if (!reuse || c.plainShape == null || c.stretchedShape == null)
            {
                c.plainShape = c.CreateShape(this, Vector3.One);
                c.stretchedShape = new StretchedShape(c.plainShape, offset.ToJ(), stretch.ToJ());
            }
            else c.stretchedShape.Set(offset.ToJ(), stretch.ToJ());
            shape = stretch == Vector3.One && offset == Vector3.Zero ? c.plainShape : c.stretchedShape;
            _byShape[c.plainShape.ShapeId] = c;
            _byShape[c.stretchedShape.ShapeId] = c;
        }
        else
        {
            c.plainShape = null;
            c.stretchedShape = null;
            if (reuse && spare != null && c.spareRb == rb && c.spareScale == absScale && c.spareOffset == offset && c.spareRotation == rotation)
                shape = spare;
            else
            {
                shape = c.CreateShape(this, absScale);
                if (offset != Vector3.Zero || rotation != Quaternion.Identity)
                {
                    var m = JMatrix.CreateFromQuaternion(rotation.ToJ());
                    shape = new TransformedShape(shape, offset.ToJ(), m);
                }
            }
        }
        c.spareRb = null;
        // Known before it enters the tree, whose pair filter looks it up.
        _byShape[shape.ShapeId] = c;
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
            // Back to sleep in the step after a move.
            body.DeactivationTime = TimeSpan.Zero;
            body.Friction = _staticFriction;
            body.Position = t.position.ToJ();
            body.Orientation = t.rotation.ToJ();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            ReserveContacts(body);
            c.body = body;
            c.ownsBody = true;
        }
        c.syncedVersion = t.version;
    }

    /// <summary>Contact sets a static body gets room for when it is made, not at its first touch.</summary>
    internal const int ReservedStaticContacts = 4;

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSetOf(RigidBody body);

    private static bool _contactSetUnavailable;

    /// <summary>
    /// The library's set of a body's contacts gets its storage at the first contact, and a tile is
    /// first touched in play: an allocation for nearly every new contact of a match. The set is
    /// sized when the tile's body is made instead. Its order of enumeration is that of insertion
    /// whatever the capacity, so the simulation stays the same. The set is not public; a library
    /// without the field costs the allocation again, nothing else.
    /// </summary>
    private static void ReserveContacts(RigidBody body)
    {
        if (_contactSetUnavailable) return;
        try { ContactSetOf(body)?.EnsureCapacity(ReservedStaticContacts); }
        catch (MissingFieldException) { _contactSetUnavailable = true; }
    }

    /// <summary>Gives a static collider's shape its new scale in place (no new body or shape); false when it cannot.</summary>
    private bool Restretch(Collider c, Transform t, Vector3 absScale)
    {
        var stretched = c.stretchedShape;
        if (stretched == null || !c.ownsBody || c.body == null || !c.TryGetStretch(absScale, out var stretch)) return false;
        var offset = c.center * t.lossyScale;
        RigidBodyShape want;
        if (stretch == Vector3.One && offset == Vector3.Zero) want = c.plainShape!;
        else
        {
            stretched.Set(offset.ToJ(), stretch.ToJ());
            want = stretched;
        }
        if (want != c.shape)
        {
            c.body.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
            c.body.AddShape(want, MassInertiaUpdateMode.Preserve);
            c.shape = want;
        }
        c.builtScale = absScale;
        c.builtOffset = offset;
        return true;
    }

    /// <summary>
    /// Gives a body's collider its new scale by resizing its shape (a character growing), then puts
    /// the shape back into the body as a rebuild would, without making a new one; false when the
    /// shape cannot take the new size or its place in the body changed.
    /// </summary>
    private bool Resize(Collider c, Rigidbody rb, Transform t, Vector3 absScale)
    {
        var shape = c.shape;
        var body = rb.body;
        if (shape == null || body == null || c.body != body) return false;
        Vector3 offset;
        Quaternion rotation;
        if (rb.tf == t)
        {
            offset = c.center * t.lossyScale;
            rotation = Quaternion.Identity;
        }
        else OffsetInBody(c, rb, out offset, out rotation);
        // An offset shape is wrapped; the wrapping must stay as a rebuild would make it.
        bool wrapped = c.builtOffset != Vector3.Zero || c.builtRotation != Quaternion.Identity;
        bool wrap = offset != Vector3.Zero || rotation != Quaternion.Identity;
        if (wrapped != wrap || rotation != c.builtRotation) return false;
        var inner = shape;
        if (wrapped)
        {
            if (shape is not TransformedShape w || shape is StretchedShape) return false;
            inner = w.OriginalShape;
        }
        if (!c.TryResize(inner, absScale)) return false;
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        if (wrapped) ((TransformedShape)shape).Translation = offset.ToJ();
        rb.colliders.Remove(c);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rb.colliders.Add(c);
        c.builtScale = absScale;
        c.builtOffset = offset;
        RefreshMass(rb);
        return true;
    }

    /// <summary>
    /// Moves a static collider's body (a tile's drop animation moves it every frame). The library's
    /// setters would take the shape out of the tree and put it back on every move; like the tree's
    /// own update of moving shapes, it goes back in only when its bounds leave the margin it was
    /// inserted with, as the pairs it can form were found from that margin. The rest of a move is
    /// as the setters do it: contact points are dropped (bodies touching it never sleep here, so
    /// none needs waking, and a static body has no inertia to turn).
    /// </summary>
    private void MoveStatic(Collider c, in JVector p, in JQuaternion q, bool reshaped)
    {
        var body = c.body!;
        bool move = body.Position != p;
        bool turn = !body.Orientation.Equals(q);
        if (!move && !turn && !reshaped) return;
        ref var data = ref body.Data;
        data.Position = p;
        data.Orientation = q;
        body.ClearContactCache();
        var shape = c.shape!;
        shape.UpdateWorldBoundingBox();
        var tree = _world!.DynamicTree;
        if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) tree.Update(shape);
    }

    /// <summary>Moves a body to a pose with one broadphase update; false when it was already there.</summary>
    internal static bool SetPose(RigidBody body, in JVector p, in JQuaternion q)
    {
        bool moveP = body.Position != p;
        bool turn = !body.Orientation.Equals(q);
        if (turn && moveP)
        {
            // The orientation setter would refresh the broadphase once more just before the position's.
            body.Data.Orientation = q;
            body.Position = p;
        }
        else if (moveP) body.Position = p;
        else if (turn) body.Orientation = q;
        return moveP || turn;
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
        // Kept for the next Attach, which takes it if it was built from the same things.
        var shape = c.shape;
        var rb = c.rb;
        var plain = c.plainShape;
        var stretched = c.stretchedShape;
        ForgetShape(c);
        c.spareShape = shape;
        c.spareRb = rb;
        c.spareScale = c.builtScale;
        c.spareOffset = c.builtOffset;
        c.spareRotation = c.builtRotation;
        c.plainShape = plain;
        c.stretchedShape = stretched;
    }

    /// <summary>Drops a collider's shapes, spares included, and its entries in the shape map.</summary>
    private void ForgetShape(Collider c)
    {
        if (c.shape != null) _byShape.Remove(c.shape.ShapeId);
        if (c.plainShape != null) _byShape.Remove(c.plainShape.ShapeId);
        if (c.stretchedShape != null) _byShape.Remove(c.stretchedShape.ShapeId);
        c.plainShape = null;
        c.stretchedShape = null;
        c.spareShape = null;
        c.spareRb = null;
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
            Unwatch(c.tf!);
            c.physicsId = 0;
            c.liveIndex = c.triggerIndex = -1;
            c.queued = false;
        }
        foreach (var rb in _bodies)
        {
            rb.colliders.Clear();
            rb.BodyRemoved();
            rb.index = -1;
            Unwatch(rb.tf!);
        }
        foreach (var t in _moved) t.physicsMoved = false;
        _moved.Clear();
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
