namespace Voxalon.Engine.Audio;

/// <summary>
/// Seeded white noise shaped by an <see cref="Envelope"/> and coloured by optional high- and low-pass
/// filters whose cut-offs may sweep: hiss, whooshes, splashes, thuds. Filters only take energy away,
/// so a darker burst needs more <see cref="Gain"/> to sound as loud.
/// </summary>
public readonly record struct NoiseBurst
{
    public NoiseBurst() { }

    public Envelope Envelope { get; init; } = Envelope.Percussive(0.002f, 0.1f);

    public float Gain { get; init; } = 1f;

    /// <summary>Cut-off of a two-stage one-pole low-pass; null leaves the top open.</summary>
    public Sweep? LowPass { get; init; }

    /// <summary>Cut-off of a one-pole high-pass; null leaves the bottom open.</summary>
    public Sweep? HighPass { get; init; }

    public uint Seed { get; init; } = 1;
}
