/*
 * Supplies the physics shape for a sphere: a changed radius is reported through ShapeChanged, and
 * creating a shape and resizing one in place both take their size from the same helper.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Voxalon.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    [Authored] private float _radius = 0.5f;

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

    internal override RigidBodyShape CreateShape(PhysicsWorld owner, Vector3 absScale) => new SphereShape(Radius(absScale));

    /// <summary>
    /// False means the shape is of another type and was left untouched.
    /// </summary>
    internal override bool TryResize(RigidBodyShape shape, Vector3 absScale)
    {
        if (shape is not SphereShape sphere) return false;
        sphere.Radius = Radius(absScale);
        return true;
    }

    /// <summary>
    /// The sphere stays round under uneven scale: radius -0.5 with scale (1, 3, 2) passes 0.5 * 3 =
    /// 1.5 to Positive.
    /// </summary>
    private float Radius(Vector3 absScale) => Positive(MathF.Abs(_radius) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)));
}
