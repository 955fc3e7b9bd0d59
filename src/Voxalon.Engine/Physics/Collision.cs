using System.Numerics;

namespace Voxalon.Engine;

/// <summary>One point of a contact: a world position and the normal pointing towards the receiving collider.</summary>
/// <param name="separation">Distance between the two surfaces at this point; negative while they overlap.</param>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation = 0f)
{
    /// <summary>The same point as the other collider sees it.</summary>
    public ContactPoint Flipped() => this with { normal = -normal };
}

/// <summary>A new contact as the receiver sees it: the other collider and the contact points (normals towards the receiver).</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public required Collider collider { get; init; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public required ContactPoint[] contacts { get; init; }
    /// <summary>The other body's velocity minus the receiver's, both as they were before the step that made the contact.</summary>
    public Vector3 relativeVelocity { get; init; }
    public ContactPoint GetContact(int i) => contacts[i];
    public int contactCount => contacts.Length;
}
