/*
 * Turns an authored radius and full height into a Jitter capsule, or a sphere when no straight
 * part remains. Sizes does the scaling for both CreateShape and TryResize, and both must use the
 * same 1e-4 threshold to agree on the kind of shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Voxalon.Engine;

/// <summary>
/// A capsule along the local Y axis: <see cref="height"/> is the full height including both caps.
/// A height of at most twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Authored] private float _radius = 0.5f;
    [Authored] private float _height = 2f;

    public float radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(PhysicsWorld owner, Vector3 absScale)
    {
        Sizes(absScale, out float r, out float straight);
        return straight > 1e-4f ? new CapsuleShape(r, straight) : new SphereShape(r);
    }

    internal override bool TryResize(RigidBodyShape shape, Vector3 absScale)
    {
        Sizes(absScale, out float r, out float straight);
        if (straight > 1e-4f && shape is CapsuleShape capsule)
        {
            capsule.Radius = r;
            capsule.Length = straight;
            return true;
        }
        if (straight <= 1e-4f && shape is SphereShape sphere)
        {
            sphere.Radius = r;
            return true;
        }
        // The new sizes cross between capsule and sphere, which are different classes, so the
        // existing shape cannot be adjusted.
        return false;
    }

    private void Sizes(Vector3 absScale, out float r, out float straight)
    {
        // The cross-section must stay round, so the larger of the X and Z scales sets the radius.
        r = Positive(MathF.Abs(_radius) * MathF.Max(absScale.X, absScale.Z));
        // The caps take one scaled radius at each end. The defaults give 2 - 1 = 1, while X scale
        // 2 gives 2 - 2 = 0, a sphere. A negative result also means a sphere.
        straight = MathF.Abs(_height) * absScale.Y - 2f * r;
    }
}
