using System.Numerics;

namespace Voxalon.Engine;

/// <summary>Vector, rotation and scalar helpers with the usual component-engine meanings.</summary>
public static class Mathv
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0 to avoid dividing by zero. The ends may run downwards: InverseLerp(10,
    /// 0, 2.5) is -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Clamp01(t));

    /// <summary>Steps towards the target by at most maxDelta, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // Returning the target itself avoids rounding error on arrival. The zero test matters when
        // maxDelta is negative, where the division below would give NaN.
        if (len <= maxDelta || len == 0f) return target;
        return current + d / len * maxDelta;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len == 0f) return target;
        return current + d / len * maxDelta;
    }

    /// <summary>Turns the direction towards the target by at most maxRadians and changes its length by at most maxMagnitudeDelta.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxMagnitudeDelta)
    {
        float curLen = current.Length(), tarLen = target.Length();
        float newLen = MoveTowards(curLen, tarLen, maxMagnitudeDelta);
        if (curLen < 1e-6f || tarLen < 1e-6f)
            return MoveTowards(current, target, maxMagnitudeDelta);
        var from = current / curLen;
        var to = target / tarLen;
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle <= maxRadians || angle < 1e-6f)
            return to * newLen;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: every perpendicular axis is a shortest turn. Prefer the up axis (its part
            // perpendicular to the direction), so a turn between horizontal directions stays horizontal.
            axis = MathF.Abs(from.Y) < 0.99f ? Vector3.UnitY - from * from.Y : Vector3.Cross(from, Vector3.UnitX);
        }
        axis = Vector3.Normalize(axis);
        var q = Quaternion.CreateFromAxisAngle(axis, maxRadians);
        return Vector3.Normalize(Vector3.Transform(from, q)) * newLen;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>Rotation whose forward (+Z) looks along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // An up that is zero or parallel to forward gives no right vector, so a world axis well
        // away from forward replaces it.
        if (r.LengthSquared() < 1e-12f)
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        // Up is rebuilt at right angles to the other two, so the caller's up is only a hint.
        // Forward +Z with up +Y gives right +X and up +Y, the identity.
        var u = Vector3.Cross(f, r);
        // Columns: right, up, forward (left-handed convention: +Z forward, +Y up, +X right).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        // System.Numerics uses row vectors, so the axes fill the matrix rows and the quaternion
        // carries +Z onto f.
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Euler angles in degrees applied Z, then X, then Y (the usual engine order).</summary>
    public static Quaternion Euler(float xDeg, float yDeg, float zDeg)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, xDeg * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yDeg * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zDeg * Deg2Rad);
        // A quaternion product applies its right-hand factor first, hence Z, X, Y. Reordering the
        // factors changes the rotation.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 deg) => Euler(deg.X, deg.Y, deg.Z);

    public static float Angle(Vector3 a, Vector3 b)
    {
        // One square root of the multiplied squared lengths gives the product of both lengths, so
        // neither input needs normalizing.
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rad2Deg;
    }

    public static Vector3 Flatten(Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // Squared lengths are compared so that vectors within the limit skip the root. Squaring
        // drops the sign of max, so it must not be negative. (3, 0, 4) limited to 2.5 becomes
        // (1.5, 0, 2).
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }

    /// <summary>Smooth Hermite step of t in [0, 1].</summary>
    public static float SmoothStep01(float t) { t = Clamp01(t); return t * t * (3f - 2f * t); }

    /// <summary>Ease-out with overshoot (a pop that settles).</summary>
    public static float EaseOutBack(float t, float overshoot = 1.70158f)
    {
        // Shifting t to [-1, 0] makes the curve start at 0 and end at 1 for any overshoot. With
        // the default, t = 0.5 already gives about 1.088.
        t = Clamp01(t) - 1f;
        return t * t * ((overshoot + 1f) * t + overshoot) + 1f;
    }

    public static float EaseOutCubic(float t) { t = 1f - Clamp01(t); return 1f - t * t * t; }
    public static float EaseInCubic(float t) { t = Clamp01(t); return t * t * t; }
}
