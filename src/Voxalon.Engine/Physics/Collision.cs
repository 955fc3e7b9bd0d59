using System.Numerics;

namespace Voxalon.Engine;

/// <summary>One point of a contact: a world position and the normal pointing towards the receiving collider.</summary>
/// <param name="separation">Distance between the two surfaces at this point; negative while they overlap.</param>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation = 0f)
{
    /// <summary>The same point as the other collider sees it.</summary>
    public ContactPoint Flipped() => this with { normal = -normal };
}

/// <summary>
/// A new contact as the receiver sees it: the other collider and the contact points (normals towards the receiver).
/// A value, so delivering one feeds the garbage collector nothing; a handler may keep it.
/// </summary>
public readonly struct Collision
{
    private readonly ContactPoint _point;

    public Collision(Collider collider, in ContactPoint point, Vector3 relativeVelocity)
    {
        this.collider = collider;
        _point = point;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>The contact points (one: where the surfaces meet).</summary>
    public ContactPoints contacts => new(_point);
    /// <summary>The other body's velocity minus the receiver's, both as they were before the step that made the contact.</summary>
    public Vector3 relativeVelocity { get; }
    public ContactPoint GetContact(int i) => contacts[i];
    public int contactCount => collider is null ? 0 : 1;
}

/// <summary>The points of a <see cref="Collision"/>, indexed like an array.</summary>
public readonly struct ContactPoints(ContactPoint point)
{
    public int Length => 1;
    public ContactPoint this[int i] => i == 0 ? point : throw new IndexOutOfRangeException($"A collision holds one contact point; {i} was asked for.");
}
