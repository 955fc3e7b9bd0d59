namespace Voxalon.Engine.Audio;

/// <summary>
/// An amplitude envelope: a smooth attack to full level, an exponential decay to the sustain level,
/// a hold at that level, and an exponential release to silence. It starts and ends at exactly 0,
/// so a sound shaped by it cannot click.
/// </summary>
public readonly record struct Envelope
{
    /// <summary>How fast the exponential segments fall: about -30 dB two thirds of the way along.</summary>
    public const float DefaultSteepness = 5f;

    /// <summary>Seconds from silence to full level (raised-cosine shape).</summary>
    public float Attack { get; init; }

    /// <summary>Seconds from full level down to <see cref="Sustain"/>.</summary>
    public float Decay { get; init; }

    /// <summary>The level held after the decay, 0..1.</summary>
    public float Sustain { get; init; }

    /// <summary>Seconds the sustain level is held.</summary>
    public float Hold { get; init; }

    /// <summary>Seconds from the sustain level to silence.</summary>
    public float Release { get; init; }

    /// <summary>Curvature of the decay and release; larger falls away faster at first.</summary>
    public float Steepness { get; init; }

    /// <summary>Total seconds until the envelope reaches silence.</summary>
    public float Duration => Attack + Decay + Hold + Release;

    /// <summary>
    /// A classic attack-decay-sustain-release shape with an explicit hold time. A sustain above zero
    /// always gets a release of at least <see cref="MinimumReleaseSeconds"/> so it cannot end on a step.
    /// </summary>
    public static Envelope Adsr(float attack, float decay, float sustain, float hold, float release,
        float steepness = DefaultSteepness)
    {
        float level = Math.Clamp(sustain, 0f, 1f);
        float minimumRelease = level > 0f ? MinimumReleaseSeconds : 0f;
        return new()
        {
            Attack = MathF.Max(attack, 0f),
            Decay = MathF.Max(decay, 0f),
            Sustain = level,
            Hold = MathF.Max(hold, 0f),
            Release = MathF.Max(release, minimumRelease),
            Steepness = steepness,
        };
    }

    /// <summary>The shortest release a sustained envelope gets: long enough to avoid a click.</summary>
    public const float MinimumReleaseSeconds = 0.003f;

    /// <summary>A struck sound: a quick rise, then an exponential fall to silence over <paramref name="decay"/>.</summary>
    public static Envelope Percussive(float attack, float decay, float steepness = DefaultSteepness) =>
        Adsr(attack, decay, 0f, 0f, 0f, steepness);

    /// <summary>The level at <paramref name="t"/> seconds after the start; 0 before and after.</summary>
    public float At(float t)
    {
        if (t < 0f) return 0f;
        if (t < Attack) return 0.5f - 0.5f * MathF.Cos(MathF.PI * t / Attack);
        t -= Attack;
        if (t < Decay) return Sustain + (1f - Sustain) * ExpFall(t / Decay, Steepness);
        t -= Decay;
        if (t < Hold) return Sustain;
        t -= Hold;
        if (t < Release) return Sustain * ExpFall(t / Release, Steepness);
        return 0f;
    }

    /// <summary>
    /// An exponential fall from 1 at x = 0 to exactly 0 at x = 1 (the exponential minus its value at the
    /// end, rescaled), so it has the natural shape of a dying sound without a leftover step.
    /// </summary>
    public static float ExpFall(float x, float steepness = DefaultSteepness)
    {
        if (x <= 0f) return 1f;
        if (x >= 1f) return 0f;
        if (steepness < 1e-3f) return 1f - x;
        float end = MathF.Exp(-steepness);
        return (MathF.Exp(-steepness * x) - end) / (1f - end);
    }
}
