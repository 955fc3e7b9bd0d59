using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Match;

/// <summary>Cheap tests of a line of sight against boxes.</summary>
public static class SightLine
{
    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box grown by <paramref name="margin"/> on every side.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Bounds box, float margin)
    {
        var min = box.min - new Vector3(margin);
        var max = box.max + new Vector3(margin);
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float dd = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(dd) < 1e-8f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = 1f / dd;
            float ta = (lo - o) * inv, tb = (hi - o) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return true;
    }
}
