using System.Numerics;

namespace Voxalon.Engine;

public readonly record struct ContactPoint(Vector3 point, Vector3 normal);

/// <summary>A new contact as the receiver sees it: the other collider and the contact points (normals towards the receiver).</summary>
public sealed class Collision
{
    public required Collider collider { get; init; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public required ContactPoint[] contacts { get; init; }
    public Vector3 relativeVelocity { get; init; }
    public ContactPoint GetContact(int i) => contacts[i];
    public int contactCount => contacts.Length;
}
