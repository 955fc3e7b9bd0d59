namespace Voxalon.Engine;

/// <summary>A value drawn uniformly between <see cref="min"/> and <see cref="max"/> (a constant when they are equal).</summary>
public struct MinMax
{
    public float min;
    public float max;

    public MinMax(float value) { min = value; max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator MinMax(float v) => new(v);

    public readonly float Pick(RandomSource r) => min == max ? min : r.Range(min, max);
    public readonly float average => (min + max) * 0.5f;
    public override readonly string ToString() => min == max ? $"{min}" : $"[{min}, {max}]";
}

/// <summary>A colour drawn between two colours (per channel mix of one random amount), or a constant.</summary>
public struct ColorRange
{
    public Color min;
    public Color max;

    public ColorRange(Color c) { min = c; max = c; }
    public ColorRange(Color min, Color max) { this.min = min; this.max = max; }

    public static implicit operator ColorRange(Color c) => new(c);

    public readonly Color Pick(RandomSource r) => min == max ? min : Color.Lerp(min, max, r.value);
}

/// <summary>A colour (with alpha) as a piecewise-linear function of time 0..1. Immutable.</summary>
public sealed class Gradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public Gradient(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.");
        var sorted = keys.OrderBy(k => k.time).ToArray();
        _times = sorted.Select(k => k.time).ToArray();
        _colors = sorted.Select(k => k.color).ToArray();
    }

    /// <summary>White that fades out over the life.</summary>
    public static Gradient FadeOut() => new((0f, Color.white), (0.6f, Color.white), (1f, Color.white.WithAlpha(0f)));
    /// <summary>Fades in quickly, holds, fades out.</summary>
    public static Gradient FadeInOut() => new((0f, Color.white.WithAlpha(0f)), (0.12f, Color.white), (0.65f, Color.white), (1f, Color.white.WithAlpha(0f)));
    public static Gradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public Color Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        for (int i = 1; i <= last; i++)
        {
            if (t > _times[i]) continue;
            float span = _times[i] - _times[i - 1];
            float u = span <= 0f ? 1f : (t - _times[i - 1]) / span;
            return Color.Lerp(_colors[i - 1], _colors[i], u);
        }
        return _colors[last];
    }
}
