using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Voxalon.Engine;

/// <summary>
/// Base of colliders: one convex shape on the object. With a <see cref="Rigidbody"/> on the object or
/// an ancestor the shape becomes part of that body, at its offset from the body; without one it is
/// static. A trigger reports overlaps through OnTriggerEnter and never pushes anything. Sizes are
/// scaled by the transform's lossy scale. Enabling and disabling take effect at once: a disabled
/// collider (or one on an inactive object) has no contacts and raises no events.
/// </summary>
public abstract class Collider : Behaviour
{
    [Authored] private bool _isTrigger;
    [Authored] private Vector3 _center;

    // Run-time state owned by the physics world; none of it is authored, so copies start fresh.
    internal PhysicsWorld? world;
    /// <summary>A fresh id each time the collider becomes live (0 while not), so a re-enabled collider forms new pairs.</summary>
    internal int physicsId;
    internal int liveIndex = -1;
    internal int triggerIndex = -1;
    internal bool queued;
    internal Transform? tf;
    internal RigidBodyShape? shape;
    internal RigidBody? body;
    internal Rigidbody? rb;
    internal bool ownsBody;
    internal int syncedVersion;
    internal Vector3 builtScale;
    internal Vector3 builtOffset;
    internal Quaternion builtRotation;
    // A static collider that can be stretched keeps both views of its one unscaled shape.
    internal RigidBodyShape? plainShape;
    internal StretchedShape? stretchedShape;
    // The shape of the last time the collider was live and what it was built from; set stale when a size changes.
    internal RigidBodyShape? spareShape;
    internal Rigidbody? spareRb;
    internal Vector3 spareScale;
    internal Vector3 spareOffset;
    internal Quaternion spareRotation;
    internal bool spareStale;

    /// <summary>A trigger reports overlaps (OnTriggerEnter on both sides) and has no contact response.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            world?.TriggerChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider belongs to: a Rigidbody on the object or the nearest ancestor; null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => physicsId != 0 ? world!.AttachedRigidbodyOf(this) : PhysicsWorld.FindRigidbody(transform, liveOnly: false);

    /// <summary>World-space box around the shape; empty (all zero) while the collider is not live.</summary>
    public Bounds bounds => world?.BoundsOf(this) ?? default;

    protected internal sealed override void OnEnable() => GameHost.Current.Physics.AddCollider(this);

    protected internal sealed override void OnDisable() => world?.RemoveCollider(this);

    internal override void OnDestroyedInternal()
    {
        world?.RemoveCollider(this);
        DropSpares();
    }

    /// <summary>Called by size setters: the shape is rebuilt before the next step or query.</summary>
    private protected void ShapeChanged()
    {
        spareStale = true;
        world?.ShapeChanged(this);
    }

    private void DropSpares()
    {
        spareShape = null;
        spareRb = null;
        if (shape == null)
        {
            plainShape = null;
            stretchedShape = null;
        }
    }

    /// <summary>The shape at the origin of the object's local frame, sizes multiplied by <paramref name="absScale"/>.</summary>
    internal abstract RigidBodyShape CreateShape(PhysicsWorld owner, Vector3 absScale);

    /// <summary>
    /// For shapes whose scaled form is the unscaled one (<see cref="CreateShape"/> at scale one)
    /// stretched along its local axes: the stretch for <paramref name="absScale"/>. Lets a static
    /// collider follow scale animations without building a new shape each step.
    /// </summary>
    internal virtual bool TryGetStretch(Vector3 absScale, out Vector3 stretch)
    {
        stretch = default;
        return false;
    }

    /// <summary>
    /// Gives <paramref name="shape"/> (made by <see cref="CreateShape"/>) the sizes it would be made
    /// with at <paramref name="absScale"/>; false when that needs another kind of shape.
    /// </summary>
    internal virtual bool TryResize(RigidBodyShape shape, Vector3 absScale) => false;

    /// <summary>Physics sizes must stay positive.</summary>
    private protected static float Positive(float v) => MathF.Max(v, 1e-4f);
}
