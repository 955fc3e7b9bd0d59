using System.Buffers;
using System.Runtime.CompilerServices;

namespace Voxalon.Engine.Audio;

/// <summary>
/// Renders voices into sample buffers by adding to what is there. With <c>wrap</c> set, whatever
/// runs past the end of the buffer continues from its start, which is how music loops are made seamless:
/// the buffer is one period of a repeating signal.
/// </summary>
/// <remarks>
/// Rendering is the whole cost of building the sound library, so a voice is made in three tight passes
/// over a scratch block: the raw source with its state in locals, the envelope (each exponential
/// segment advanced by one multiplication per sample), and the add into the buffer. The level follows
/// <see cref="Envelope.At"/> to within float rounding. Safe to call from several threads at once.
/// </remarks>
public static class Synth
{
    const float Ln2 = 0.6931472f;

    /// <summary>Filter sweeps retune every this many samples: far finer than the ear follows, and cheaper.</summary>
    const int SweepStride = 8;

    /// <summary>Adds <paramref name="tone"/> to <paramref name="buffer"/>, starting <paramref name="startSeconds"/> in.</summary>
    public static void Add(float[] buffer, int sampleRate, float startSeconds, in Tone tone, bool wrap = false)
    {
        if (!Place(buffer.Length, sampleRate, startSeconds, tone.Envelope.Duration, wrap, out int first, out int count, out int index))
            return;
        float[] scratch = ArrayPool<float>.Shared.Rent(count);
        try
        {
            var voice = scratch.AsSpan(0, count);
            RenderTone(voice, sampleRate, tone);
            ApplyEnvelope(voice, sampleRate, tone.Envelope, tone.Gain);
            Signal.Mix(buffer, voice[first..], index, 1f, wrap);
        }
        finally
        {
            ArrayPool<float>.Shared.Return(scratch);
        }
    }

    /// <summary>Adds <paramref name="noise"/> to <paramref name="buffer"/>, starting <paramref name="startSeconds"/> in.</summary>
    public static void Add(float[] buffer, int sampleRate, float startSeconds, in NoiseBurst noise, bool wrap = false)
    {
        if (!Place(buffer.Length, sampleRate, startSeconds, noise.Envelope.Duration, wrap, out int first, out int count, out int index))
            return;
        float[] scratch = ArrayPool<float>.Shared.Rent(count);
        try
        {
            var voice = scratch.AsSpan(0, count);
            RenderNoise(voice, sampleRate, noise);
            ApplyEnvelope(voice, sampleRate, noise.Envelope, noise.Gain);
            Signal.Mix(buffer, voice[first..], index, 1f, wrap);
        }
        finally
        {
            ArrayPool<float>.Shared.Return(scratch);
        }
    }

    /// <summary>
    /// Where a voice lands: it has <paramref name="count"/> samples to render, of which the first
    /// <paramref name="first"/> fall before an unwrapped buffer (they still run through the filters),
    /// and the first one kept goes to <paramref name="index"/>.
    /// </summary>
    static bool Place(int length, int sampleRate, float startSeconds, float durationSeconds, bool wrap,
        out int first, out int count, out int index)
    {
        int start = (int)MathF.Round(startSeconds * sampleRate);
        count = (int)MathF.Ceiling(durationSeconds * sampleRate);
        first = 0;
        index = 0;
        if (length == 0 || count <= 0) return false;
        if (wrap)
        {
            index = start % length;
            if (index < 0) index += length;
            return true;
        }
        if (start >= length || start + count <= 0) return false;
        first = Math.Max(0, -start);
        index = Math.Max(start, 0);
        count = Math.Min(count, length - start);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void RenderTone(Span<float> voice, int sampleRate, in Tone tone)
    {
        float invRate = 1f / sampleRate;
        var wave = tone.Wave;
        float[]? table = Oscillator.TableFor(wave, tone.Sharpness);
        Sweep pitch = tone.Pitch;
        bool constantPitch = pitch.IsConstant;
        float constantHz = pitch.ToHz;
        float vibratoHz = tone.VibratoHz;
        bool vibrato = vibratoHz > 0f && tone.VibratoCents != 0f;
        float vibratoOctaves = tone.VibratoCents / 1200f;
        float vibratoFade = tone.VibratoFadeSeconds > 0f ? -1f / tone.VibratoFadeSeconds : 0f;
        float tremoloHz = tone.TremoloHz;
        float tremoloDepth = tone.TremoloDepth;
        bool tremolo = tremoloHz > 0f && tremoloDepth > 0f;
        double startPhase = tone.Phase - Math.Floor(tone.Phase);
        double phase = startPhase;
        // Table shapes run on a 32-bit fixed-point phase: it wraps by itself and needs no floor.
        uint fixedPhase = (uint)(ulong)(startPhase * Oscillator.FixedPhaseTurn);
        double fixedPerHz = invRate * Oscillator.FixedPhaseTurn;
        bool plain = constantPitch && !vibrato && !tremolo && table is not null;

        if (plain)
        {
            uint fixedStep = (uint)(ulong)(constantHz * fixedPerHz);
            for (int n = 0; n < voice.Length; n++)
            {
                voice[n] = Oscillator.Lookup(table!, fixedPhase);
                fixedPhase += fixedStep;
            }
        }
        else
        {
            for (int n = 0; n < voice.Length; n++)
            {
                float t = n * invRate;
                float hz = constantPitch ? constantHz : pitch.At(t);
                if (vibrato)
                {
                    float depth = vibratoOctaves * (vibratoFade < 0f ? MathF.Exp(vibratoFade * t) : 1f);
                    hz *= Exp2Small(depth * Oscillator.Sine(vibratoHz * t));
                }
                float value;
                if (table is not null)
                {
                    value = Oscillator.Lookup(table, fixedPhase);
                    fixedPhase += (uint)(ulong)(hz * fixedPerHz);
                }
                else
                {
                    double step = hz * invRate;
                    value = wave == Waveform.Triangle ? Oscillator.Triangle(phase) : Oscillator.Saw(phase, step);
                    phase += step;
                    if (phase >= 1.0) phase -= Math.Floor(phase);
                }
                if (tremolo)
                    value *= 1f - tremoloDepth * 0.5f * (1f - Oscillator.Sine(tremoloHz * t + 0.25));
                voice[n] = value;
            }
        }

        if (tone.LowPass is { } cutoff)
            LowPass(voice, sampleRate, cutoff);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void RenderNoise(Span<float> voice, int sampleRate, in NoiseBurst noise)
    {
        var random = new Xorshift32(noise.Seed);
        for (int n = 0; n < voice.Length; n++) voice[n] = random.NextSigned();
        if (noise.HighPass is { } highCut)
        {
            var highPass = new OnePoleHighPass(highCut.FromHz, sampleRate);
            float invRate = 1f / sampleRate;
            bool sweep = !highCut.IsConstant;
            for (int n = 0; n < voice.Length; n++)
            {
                if (sweep && n % SweepStride == 0) highPass.SetCutoff(highCut.At(n * invRate));
                voice[n] = highPass.Process(voice[n]);
            }
        }
        if (noise.LowPass is { } lowCut)
            LowPass(voice, sampleRate, lowCut);
    }

    /// <summary>Two one-pole low-passes in a row, a gentle 12 dB per octave; the cut-off may sweep.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void LowPass(Span<float> voice, int sampleRate, Sweep cutoff)
    {
        var a = new OnePoleLowPass(cutoff.FromHz, sampleRate);
        var b = a;
        if (cutoff.IsConstant)
        {
            for (int n = 0; n < voice.Length; n++) voice[n] = b.Process(a.Process(voice[n]));
            return;
        }
        float invRate = 1f / sampleRate;
        for (int n = 0; n < voice.Length; n++)
        {
            if (n % SweepStride == 0)
            {
                float hz = cutoff.At(n * invRate);
                a.SetCutoff(hz);
                b.SetCutoff(hz);
            }
            voice[n] = b.Process(a.Process(voice[n]));
        }
    }

    /// <summary>2 to the power <paramref name="x"/> for |x| below about 0.1 (vibrato depths), to well under a cent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Exp2Small(float x)
    {
        float y = x * Ln2;
        return 1f + y * (1f + y * (0.5f + y * (1f / 6f)));
    }

    /// <summary>Multiplies the voice by its envelope and gain, one segment at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void ApplyEnvelope(Span<float> voice, int sampleRate, in Envelope envelope, float gain)
    {
        int count = voice.Length;
        float invRate = 1f / sampleRate;
        float attack = envelope.Attack, decay = envelope.Decay, sustain = envelope.Sustain;
        float hold = envelope.Hold, release = envelope.Release, steepness = envelope.Steepness;
        int attackEnd = Math.Min(count, (int)MathF.Ceiling(attack * sampleRate));
        int decayEnd = Math.Min(count, Math.Max(attackEnd, (int)MathF.Ceiling((attack + decay) * sampleRate)));
        int holdEnd = Math.Min(count, Math.Max(decayEnd, (int)MathF.Ceiling((attack + decay + hold) * sampleRate)));
        int n = 0;

        for (; n < attackEnd; n++)
            voice[n] *= gain * (0.5f - 0.5f * MathF.Cos(MathF.PI * n * invRate / attack));

        n = Fall(voice, n, decayEnd, attack, decay, steepness, sampleRate, gain * (1f - sustain), gain * sustain);

        if (holdEnd > n)
        {
            Signal.Scale(voice[n..holdEnd], gain * sustain);
            n = holdEnd;
        }

        Fall(voice, n, count, attack + decay + hold, release, steepness, sampleRate, gain * sustain, 0f);
    }

    /// <summary>
    /// An exponential segment from sample <paramref name="from"/> to <paramref name="to"/>: level
    /// <c>floor + span * ExpFall(x)</c>, with x running 0..1 over <paramref name="length"/> seconds from <paramref name="startSeconds"/>.
    /// </summary>
    static int Fall(Span<float> voice, int from, int to, float startSeconds, float length, float steepness, int sampleRate,
        float span, float floor)
    {
        if (to <= from) return from;
        float invRate = 1f / sampleRate;
        if (steepness < 1e-3f)
        {
            for (int n = from; n < to; n++)
                voice[n] *= floor + span * MathF.Max(0f, 1f - (n * invRate - startSeconds) / length);
            return to;
        }
        double tail = Math.Exp(-steepness);
        double scale = span / (1 - tail);
        double fall = Math.Exp(-steepness * (from * invRate - startSeconds) / length);
        double factor = Math.Exp(-steepness / (length * sampleRate));
        for (int n = from; n < to; n++)
        {
            double level = (fall - tail) * scale;
            voice[n] *= floor + (level > 0 ? (float)level : 0f);
            fall *= factor;
        }
        return to;
    }
}
