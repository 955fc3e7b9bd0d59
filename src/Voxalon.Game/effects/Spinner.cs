using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Effects;

/// <summary>Turns its object about a local axis at a steady rate (a propeller, a halo, a stun ring).</summary>
public class Spinner : Behaviour
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 360f;

    protected override void Update()
    {
        if (axis == Vector3.Zero) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degreesPerSecond * Mathv.Deg2Rad * Time.deltaTime);
        transform.localRotation = transform.localRotation * q;
    }
}
