namespace Voxalon.Engine.Audio;

/// <summary>
/// One pitched voice: a wave shape following a pitch <see cref="Sweep"/>, shaped by an
/// <see cref="Envelope"/>, with optional vibrato, tremolo and a gentle low-pass. Render it with
/// <see cref="Synth.Add(float[], int, float, in Tone, bool)"/>; it lasts as long as its envelope.
/// </summary>
public readonly record struct Tone
{
    public Tone() { }

    public Waveform Wave { get; init; } = Waveform.Sine;

    public Sweep Pitch { get; init; } = Sweep.Constant(440f);

    public Envelope Envelope { get; init; } = Envelope.Percussive(0.005f, 0.25f);

    /// <summary>Amplitude at the envelope's peak.</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>Edge sharpness of <see cref="Waveform.Square"/>; ignored by the other shapes.</summary>
    public float Sharpness { get; init; } = 3f;

    /// <summary>Starting phase in cycles; 0 starts a sine or triangle at zero.</summary>
    public double Phase { get; init; }

    public float VibratoHz { get; init; }

    /// <summary>Vibrato depth: the pitch swings this many cents either way.</summary>
    public float VibratoCents { get; init; }

    /// <summary>When above zero, the vibrato dies away with this time constant (a spring settling).</summary>
    public float VibratoFadeSeconds { get; init; }

    public float TremoloHz { get; init; }

    /// <summary>How far the tremolo dips the level, 0..1; it starts at full level.</summary>
    public float TremoloDepth { get; init; }

    /// <summary>Cut-off of a two-stage one-pole low-pass over the voice; null leaves it open.</summary>
    public Sweep? LowPass { get; init; }
}
