using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// Seedable random source (xoshiro128**). Integer ranges are [min, max), float ranges [min, max].
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) { InitState(seed); }

    public void InitState(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref z); _s1 = (uint)SplitMix(ref z); _s2 = (uint)SplitMix(ref z); _s3 = (uint)SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => FromUnit(min, max, value);

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public float value => UnitFromBits(NextUInt());

    /// <summary>The top 24 bits as a fraction of 2^24 - 1, so 0 and 1 are both reachable.</summary>
    internal static float UnitFromBits(uint bits) => (bits >> 8) / 16777215f;

    /// <summary>Maps a unit value onto [min, max] without leaving it.</summary>
    internal static float FromUnit(float min, float max, float unit)
    {
        float r = min + (max - min) * unit;
        // With ends far apart in magnitude the sum can round one step past an end.
        return min <= max ? Math.Clamp(r, min, max) : Math.Clamp(r, max, min);
    }

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }
}

/// <summary>The current host's random source in the usual static form.</summary>
public static class Rng
{
    private static RandomSource R => GameHost.Current.Random;
    public static int Range(int min, int max) => R.Range(min, max);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float value => R.value;
    public static Vector3 insideUnitSphere => R.insideUnitSphere;
    public static Vector2 insideUnitCircle => R.insideUnitCircle;
    public static Vector3 onUnitSphere => R.onUnitSphere;
    public static void InitState(int seed) => R.InitState(seed);
}
