using System.Numerics;

namespace Voxalon.Engine;

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A body that moves its object in its parent's XY plane (canvas units for UI pieces): gravity,
/// linear drag and forces, integrated once per fixed step. It collides with nothing; it is for
/// confetti, sparks and other pieces that only fly.
/// </summary>
public class Rigidbody2D : Behaviour
{
    /// <summary>Acceleration of gravity before <see cref="gravityScale"/>, in units per second squared.</summary>
    public static readonly Vector2 Gravity = new(0f, -9.81f);

    public float mass = 1f;
    public float gravityScale = 1f;
    /// <summary>Share of the velocity lost per second.</summary>
    public float drag;
    /// <summary>Degrees per second about the view axis.</summary>
    public float angularVelocity;

    [NotCopied] public Vector2 velocity;
    private Vector2 _force;

    /// <summary>Applies a force (kept until the next step) or an impulse (changes the velocity at once).</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        float m = mass > 0f ? mass : 1f;
        if (mode == ForceMode2D.Impulse) velocity += force / m;
        else _force += force;
    }

    protected internal override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        float m = mass > 0f ? mass : 1f;
        velocity += (Gravity * gravityScale + _force / m) * dt;
        _force = Vector2.Zero;
        if (drag > 0f) velocity *= MathF.Max(0f, 1f - drag * dt);
        if (transform is RectTransform rt) rt.anchoredPosition += velocity * dt;
        else transform.localPosition += new Vector3(velocity * dt, 0f);
        if (angularVelocity != 0f)
            transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angularVelocity * dt * MathF.PI / 180f);
    }
}
