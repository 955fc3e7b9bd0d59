namespace Voxalon.Engine.Audio;

/// <summary>
/// A frequency that glides geometrically from one value to another and then stays there: a pitch bend
/// for a tone, or a moving cut-off for a filter. Gliding in ratio rather than in hertz is what the ear
/// hears as an even slide.
/// </summary>
public readonly record struct Sweep
{
    readonly float _logRatio;

    /// <param name="fromHz">Frequency at the start.</param>
    /// <param name="toHz">Frequency reached after <paramref name="seconds"/>, and kept.</param>
    /// <param name="seconds">Length of the glide.</param>
    /// <param name="easing">1 glides evenly; above 1 moves fast first and settles (ease-out); below 1 starts slow.</param>
    public Sweep(float fromHz, float toHz, float seconds, float easing = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fromHz);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(toHz);
        FromHz = fromHz;
        ToHz = toHz;
        Seconds = MathF.Max(seconds, 0f);
        Easing = MathF.Max(easing, 0.05f);
        _logRatio = MathF.Log(toHz / fromHz);
    }

    public float FromHz { get; }

    public float ToHz { get; }

    public float Seconds { get; }

    public float Easing { get; }

    /// <summary>True when the frequency never changes: renderers then skip the per-sample glide.</summary>
    public bool IsConstant => Seconds <= 0f || FromHz == ToHz;

    /// <summary>A frequency that stays put.</summary>
    public static Sweep Constant(float hz) => new(hz, hz, 0f);

    /// <summary>The same glide with both ends multiplied by <paramref name="ratio"/>.</summary>
    public Sweep Scaled(float ratio) => new(FromHz * ratio, ToHz * ratio, Seconds, Easing);

    /// <summary>The frequency at <paramref name="t"/> seconds after the start.</summary>
    public float At(float t)
    {
        if (IsConstant || t >= Seconds) return ToHz;
        if (t <= 0f) return FromHz;
        float x = t / Seconds;
        float eased = Easing == 1f ? x : 1f - MathF.Pow(1f - x, Easing);
        return FromHz * MathF.Exp(_logRatio * eased);
    }
}
