using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Voxalon.Engine.Audio;

/// <summary>The basic wave shapes a <see cref="Tone"/> can use.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>A square with rounded edges (see <see cref="Oscillator.SoftSquare"/>).</summary>
    Square,
    /// <summary>A band-limited sawtooth; the brightest shape, best kept behind a low-pass.</summary>
    Saw,
}

/// <summary>
/// Wave shapes as functions of phase, measured in cycles (0..1 is one period; any value is allowed).
/// Each returns a value in -1..1 and starts at 0 for phase 0 except the saw, so tones start without a step.
/// </summary>
public static class Oscillator
{
    const int TableBits = 12;
    const int TableSize = 1 << TableBits;
    const int MaxCachedSquares = 64;

    /// <summary>Bits of a fixed-point phase (a full 32-bit turn) below the table index: they interpolate.</summary>
    const int FractionBits = 32 - TableBits;

    /// <summary>One full cycle of a fixed-point phase: phase steps are frequency / rate times this.</summary>
    internal const double FixedPhaseTurn = 4294967296.0;

    // Tables with linear interpolation are several times cheaper than sine or tanh calls; the sine
    // is accurate to about 3e-7, far below 16-bit resolution.
    static readonly float[] _sineTable = BuildTable(p => Math.Sin(2.0 * Math.PI * p));
    // Piecewise linear with its corners on table points, so interpolating the table is exact.
    static readonly float[] _triangleTable = BuildTable(p => Triangle(p));
    static readonly ConcurrentDictionary<float, float[]> _squareTables = new();

    /// <summary>The purest shape: a fundamental alone.</summary>
    public static float Sine(double phase) => Lookup(_sineTable, phase - Math.Floor(phase));

    /// <summary>Odd harmonics falling fast: a sine with a little more body, still soft.</summary>
    public static float Triangle(double phase)
    {
        double p = phase + 0.25;
        p -= Math.Floor(p);
        return (float)(1.0 - 4.0 * Math.Abs(p - 0.5));
    }

    /// <summary>
    /// A square whose edges are rounded by saturating a sine: <paramref name="sharpness"/> near 1 is
    /// almost a sine, 3-5 a warm square, 10 and above nearly hard edges.
    /// </summary>
    public static float SoftSquare(double phase, float sharpness) =>
        Lookup(SoftSquareTable(sharpness), phase - Math.Floor(phase));

    /// <summary>
    /// A rising sawtooth with its jump smoothed over one sample step (polyBLEP), so it does not alias
    /// into a harsh fizz. <paramref name="phaseStep"/> is the phase advance per sample (frequency / rate).
    /// </summary>
    public static float Saw(double phase, double phaseStep)
    {
        double p = phase - Math.Floor(phase);
        double value = 2.0 * p - 1.0;
        double dt = Math.Clamp(Math.Abs(phaseStep), 1e-9, 0.5);
        if (p < dt)
        {
            double x = p / dt;
            value -= x + x - x * x - 1.0;
        }
        else if (p > 1.0 - dt)
        {
            double x = (p - 1.0) / dt;
            value -= x * x + x + x + 1.0;
        }
        return (float)value;
    }

    /// <summary>One sample of <paramref name="wave"/>; <paramref name="sharpness"/> only shapes the square.</summary>
    public static float Sample(Waveform wave, double phase, double phaseStep, float sharpness) => wave switch
    {
        Waveform.Sine => Sine(phase),
        Waveform.Triangle => Triangle(phase),
        Waveform.Square => SoftSquare(phase, sharpness),
        Waveform.Saw => Saw(phase, phaseStep),
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, null),
    };

    /// <summary>One period of a shape, for <see cref="Lookup"/>; null for the saw, which depends on the step.</summary>
    internal static float[]? TableFor(Waveform wave, float sharpness) => wave switch
    {
        Waveform.Sine => _sineTable,
        Waveform.Triangle => _triangleTable,
        Waveform.Square => SoftSquareTable(sharpness),
        _ => null,
    };

    /// <summary>Interpolated table read at a fixed-point phase, which wraps around by itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Lookup(float[] table, uint phase)
    {
        uint i = phase >> FractionBits;
        float frac = (phase & ((1u << FractionBits) - 1)) * (1f / (1 << FractionBits));
        float a = table[i];
        return a + (table[i + 1] - a) * frac;
    }

    /// <summary>Interpolated table read; <paramref name="phase"/> must already be in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Lookup(float[] table, double phase)
    {
        double index = phase * TableSize;
        int i = (int)index;
        // A phase a hair below zero wraps to exactly 1.0 in double arithmetic.
        if ((uint)i >= TableSize) return table[0];
        float frac = (float)(index - i);
        return table[i] + (table[i + 1] - table[i]) * frac;
    }

    static float[] SoftSquareTable(float sharpness)
    {
        float k = MathF.Max(sharpness, 0.01f);
        if (_squareTables.TryGetValue(k, out var table)) return table;
        double norm = 1.0 / Math.Tanh(k);
        table = BuildTable(p => Math.Tanh(k * Math.Sin(2.0 * Math.PI * p)) * norm);
        // Sounds use a handful of fixed sharpness values; an open-ended sweep of them should not grow the cache forever.
        if (_squareTables.Count < MaxCachedSquares) _squareTables.TryAdd(k, table);
        return table;
    }

    static float[] BuildTable(Func<double, double> shape)
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i < TableSize; i++)
            table[i] = (float)shape(i / (double)TableSize);
        table[TableSize] = table[0];
        return table;
    }
}
