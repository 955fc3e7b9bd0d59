using System.Numerics;
using Voxalon.Game.Match;

namespace Voxalon.Game.Audio;

/// <summary>
/// Where a sound in the arena sits for the ears: it falls off with its distance from the listener
/// (the player the camera follows, else the camera) and pans by where it lies across the view.
/// </summary>
public static class SoundPlacement
{
    /// <summary>Closer than this a sound plays at its full level.</summary>
    public const float NearDistance = 4f;
    /// <summary>Beyond this a sound is not played at all (it would be too quiet to tell apart).</summary>
    public const float FarDistance = 30f;
    /// <summary>Sideways offset, in metres, that puts a sound fully to one side (before <see cref="MaxPan"/>).</summary>
    public const float PanWidth = 9f;
    /// <summary>Even a sound far to one side keeps a little of it in the other ear, as a room would.</summary>
    public const float MaxPan = 0.8f;

    /// <summary>Level factor (0 = not heard) and pan for a sound at <paramref name="source"/>.</summary>
    public static (float Gain, float Pan) Place(Vector3 source, Vector3 listener, Vector3 right)
    {
        var offset = source - listener;
        float d = offset.Length();
        if (!float.IsFinite(d) || d >= FarDistance) return (0f, 0f);
        // Inverse distance beyond the near zone, eased to zero towards the far edge so nothing pops in or out.
        float gain = NearDistance / MathF.Max(NearDistance, d);
        float edge = Math.Clamp((FarDistance - d) / (FarDistance * 0.25f), 0f, 1f);
        gain *= edge;
        float side = right.LengthSquared() > 1e-6f ? Vector3.Dot(offset, Vector3.Normalize(right)) : 0f;
        float pan = Math.Clamp(side / PanWidth, -1f, 1f) * MaxPan;
        return (gain, pan);
    }

    /// <summary>The same, heard from the match's listener; centred at full level when there is no camera.</summary>
    public static (float Gain, float Pan) Place(Vector3 source)
    {
        var camera = CameraControl.Instance;
        if (camera == null) return (1f, 0f);
        var follow = camera.followCharacter;
        var listener = follow != null && follow ? follow.transform.position : camera.transform.position;
        return Place(source, listener, camera.transform.right);
    }
}
