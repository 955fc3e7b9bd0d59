/*
 * Supplies the box form of a collider: authored edge lengths times the transform's scale become a
 * Jitter box. CreateShape and TryResize share Size, so a resized box matches a newly built one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Voxalon.Engine;

/// <summary>A box of <see cref="size"/> (full edge lengths in local units) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Authored] private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            // An unchanged size returns early, so the spare shape is not marked stale.
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(PhysicsWorld owner, Vector3 absScale)
    {
        var s = Size(absScale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override bool TryResize(RigidBodyShape shape, Vector3 absScale)
    {
        if (shape is not BoxShape box) return false;
        box.Size = Size(absScale).ToJ();
        return true;
    }

    private Vector3 Size(Vector3 absScale)
    {
        // Negative sizes count as positive and flat ones get a minimum thickness: size (2, 0, -1)
        // at scale (1, 3, 2) gives (2, 0.0001, 2).
        var s = JitterMath.Abs(_size) * absScale;
        return new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}
