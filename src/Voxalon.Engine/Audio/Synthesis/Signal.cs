using System.Numerics;
using System.Runtime.InteropServices;

namespace Voxalon.Engine.Audio;

/// <summary>Whole-buffer operations: mixing, levels, fades, soft clipping, loop seams and echoes.</summary>
public static class Signal
{
    /// <summary>The number of samples in <paramref name="seconds"/>, rounded to the nearest.</summary>
    public static int SampleCount(float seconds, int sampleRate) =>
        Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    /// <summary>The gain for a level in decibels (-6 dB is about half).</summary>
    public static float DbToGain(float decibels) => MathF.Pow(10f, decibels / 20f);

    /// <summary>The level of <paramref name="gain"/> in decibels; silence is negative infinity.</summary>
    public static float GainToDb(float gain) => gain > 0f ? 20f * MathF.Log10(gain) : float.NegativeInfinity;

    /// <summary>
    /// Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> at
    /// <paramref name="offset"/>. Without <paramref name="wrap"/> whatever falls outside is dropped;
    /// with it, positions are taken modulo the target's length.
    /// </summary>
    public static void Mix(Span<float> target, ReadOnlySpan<float> source, int offset = 0, float gain = 1f, bool wrap = false)
    {
        int length = target.Length;
        if (length == 0 || source.IsEmpty) return;
        if (!wrap)
        {
            int skip = Math.Max(0, -offset);
            int begin = Math.Max(0, offset);
            int count = Math.Min(source.Length - skip, length - begin);
            if (count > 0) MixChunk(target.Slice(begin, count), source.Slice(skip, count), gain);
            return;
        }
        int index = offset % length;
        if (index < 0) index += length;
        while (!source.IsEmpty)
        {
            int count = Math.Min(source.Length, length - index);
            MixChunk(target.Slice(index, count), source[..count], gain);
            source = source[count..];
            index = 0;
        }
    }

    static void MixChunk(Span<float> target, ReadOnlySpan<float> source, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && target.Length >= Vector<float>.Count)
        {
            var t = MemoryMarshal.Cast<float, Vector<float>>(target);
            var s = MemoryMarshal.Cast<float, Vector<float>>(source[..target.Length]);
            var g = new Vector<float>(gain);
            for (int v = 0; v < t.Length; v++) t[v] += s[v] * g;
            i = t.Length * Vector<float>.Count;
        }
        for (; i < target.Length; i++) target[i] += source[i] * gain;
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>.</summary>
    public static void Scale(Span<float> samples, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && samples.Length >= Vector<float>.Count)
        {
            var v = MemoryMarshal.Cast<float, Vector<float>>(samples);
            var g = new Vector<float>(gain);
            for (int k = 0; k < v.Length; k++) v[k] *= g;
            i = v.Length * Vector<float>.Count;
        }
        for (; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>The largest absolute sample value.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Root-mean-square level; 0 for an empty buffer.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty) return 0f;
        double sum = 0;
        foreach (float s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// Scales the buffer so its peak sits at <paramref name="peakDb"/> dBFS and returns the gain used.
    /// A silent buffer is left alone (gain 1).
    /// </summary>
    public static float NormalizeToPeak(Span<float> samples, float peakDb)
    {
        float peak = Peak(samples);
        if (peak <= 0f) return 1f;
        float gain = DbToGain(peakDb) / peak;
        Scale(samples, gain);
        return gain;
    }

    /// <summary>
    /// Raised-cosine fades over the first and last seconds given, so the buffer starts and ends at
    /// exactly zero and cannot click when it is started or cut.
    /// </summary>
    public static void FadeEdges(Span<float> samples, int sampleRate, float fadeInSeconds, float fadeOutSeconds)
    {
        int fadeIn = Math.Min(SampleCount(fadeInSeconds, sampleRate), samples.Length);
        int fadeOut = Math.Min(SampleCount(fadeOutSeconds, sampleRate), samples.Length);
        for (int i = 0; i < fadeIn; i++)
            samples[i] *= RaisedCosine(i / (float)fadeIn);
        for (int i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= RaisedCosine(i / (float)fadeOut);
    }

    /// <summary>
    /// Rounds peaks off with a tanh curve: <paramref name="drive"/> near 0 is almost linear, 2-3 squashes
    /// loud moments warmly. Full scale maps to full scale, so normalise to full scale first for the
    /// drive to mean the same on every sound.
    /// </summary>
    public static void SoftClip(Span<float> samples, float drive)
    {
        float k = MathF.Max(drive, 1e-3f);
        float norm = 1f / MathF.Tanh(k);
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(k * samples[i]) * norm;
    }

    /// <summary>
    /// Turns a sound rendered a little longer than one loop into a seamless loop of
    /// <paramref name="loopLength"/> samples: the overhang past the loop end is faded into the start
    /// (equal power, which suits noise), so the last sample leads straight into the first.
    /// </summary>
    public static float[] CrossfadeLoop(ReadOnlySpan<float> rendered, int loopLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(loopLength);
        int overlap = rendered.Length - loopLength;
        if (overlap < 1 || overlap > loopLength)
            throw new ArgumentException($"Need between 1 and {loopLength} samples past the loop end, got {overlap}.", nameof(rendered));
        var loop = rendered[..loopLength].ToArray();
        for (int i = 0; i < overlap; i++)
        {
            float x = i / (float)overlap;
            float angle = 0.5f * MathF.PI * x;
            loop[i] = rendered[i] * MathF.Sin(angle) + rendered[loopLength + i] * MathF.Cos(angle);
        }
        return loop;
    }

    /// <summary>
    /// Adds a feedback echo to a buffer that is one period of a loop: echoes leaving the end come back
    /// at the start, so the result is as seamless as the input.
    /// </summary>
    public static void EchoCircular(Span<float> samples, int delaySamples, float feedback, float wet)
    {
        int length = samples.Length;
        if (length == 0 || delaySamples <= 0 || wet == 0f) return;
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        var echo = new float[length];
        // Each pass carries the echo once more around the loop; stop when what is left is inaudible.
        int echoesPerPass = Math.Max(1, length / delaySamples);
        int passes = feedback <= 0f ? 2 : 2 + (int)MathF.Ceiling(MathF.Log(1e-5f) / MathF.Log(feedback) / echoesPerPass);
        int delay = delaySamples % length;
        for (int pass = 0; pass < passes; pass++)
        {
            int from = length - delay;
            for (int n = 0; n < length; n++)
            {
                if (from == length) from = 0;
                echo[n] = samples[from] + feedback * echo[from];
                from++;
            }
        }
        for (int n = 0; n < length; n++) samples[n] += wet * echo[n];
    }

    static float RaisedCosine(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
}
