using System.Numerics;

namespace Voxalon.Engine;

/// <summary>The nearest collider a ray met: where, with which surface normal, at which distance.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform transform => collider.transform;
}
