/*
 * Checks the building blocks of sound synthesis one at a time: the noise generator, envelopes,
 * sweeps, oscillators, voice mixing, filters and whole-buffer operations. Expected values come
 * from closed formulas, from hand-worked small buffers, or from comparing two renders that must
 * agree. Buffers are plain float arrays that Synth.Add mixes into and most Signal operations
 * change in place. Noise uses fixed seeds, so results repeat from run to run.
 */
using Voxalon.Engine.Audio;

namespace Voxalon.Engine.Tests.Audio;

public class SynthesisTests
{
    const int Rate = 44100;

    [Fact]
    public void Xorshift_SameSeedRepeatsAndOtherSeedsDiffer()
    {
        // Xorshift32 is a struct, and each lambda captures the variable itself, so its state moves
        // on between draws. Drawing from a copy would leave the variable's state where it was.
        var a = new Xorshift32(7);
        var b = new Xorshift32(7);
        var c = new Xorshift32(8);
        var first = Enumerable.Range(0, 100).Select(_ => a.NextUInt()).ToArray();

        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => b.NextUInt()));
        Assert.NotEqual(first, Enumerable.Range(0, 100).Select(_ => c.NextUInt()));
    }

    /// <summary>
    /// Seed 0 is included because a plain xorshift never leaves the zero state; the constructor has
    /// to turn it into something usable.
    /// </summary>
    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(0xFFFFFFFFu)]
    public void Xorshift_NoiseIsCentredAndSpansTheRange(uint seed)
    {
        var random = new Xorshift32(seed);
        var values = Enumerable.Range(0, 20000).Select(_ => random.NextSigned()).ToArray();

        Assert.All(values, v => Assert.InRange(v, -1f, 1f));
        // For 20000 uniform values in -1 to 1 the mean strays by about 0.004, so 0.02 leaves wide
        // room while still catching an offset.
        Assert.InRange(values.Average(), -0.02, 0.02);
        Assert.True(values.Min() < -0.99f && values.Max() > 0.99f);
    }

    [Fact]
    public void Xorshift_DefaultValueDoesNotStickAtZero()
    {
        // A default struct skips its constructor and starts with zero state. Without special
        // handling both draws would be 0 and therefore equal.
        var random = default(Xorshift32);

        Assert.NotEqual(random.NextUInt(), random.NextUInt());
    }

    /// <summary>
    /// Each entry needs an attack longer than zero: the test wants 0 at time 0 and 1 at time
    /// Attack, which cannot both hold at one instant. The instant-on envelope therefore appears
    /// only in the next list.
    /// </summary>
    public static TheoryData<Envelope> Envelopes => new()
    {
        Envelope.Percussive(0.002f, 0.3f),
        Envelope.Adsr(0.05f, 0.1f, 0.6f, 0.2f, 0.15f),
        Envelope.Adsr(0.01f, 0.05f, 0.5f, 0.1f, 0.1f, steepness: 0f),
    };

    // A steady level from the first sample, as the noise loops use before their crossfade.
    public static TheoryData<Envelope> EnvelopesWithSteadyStart => new()
    {
        Envelope.Percussive(0.002f, 0.3f),
        Envelope.Adsr(0.05f, 0.1f, 0.6f, 0.2f, 0.15f),
        Envelope.Adsr(0.01f, 0.05f, 0.5f, 0.1f, 0.1f, steepness: 0f),
        Envelope.Adsr(0f, 0f, 1f, 0.1f, 0f),
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void Envelope_StartsAndEndsAtSilenceAndPeaksAtOne(Envelope envelope)
    {
        Assert.Equal(0f, envelope.At(0f), 1e-6f);
        Assert.Equal(1f, envelope.At(envelope.Attack), 1e-5f);
        Assert.Equal(0f, envelope.At(envelope.Duration), 1e-6f);
        Assert.Equal(0f, envelope.At(envelope.Duration + 1f));
    }

    [Fact]
    public void Envelope_SustainWithoutReleaseStillFadesOut()
    {
        // Asks for a release of 0 and must get at least MinimumReleaseSeconds, since a cut from
        // full level would click.
        var envelope = Envelope.Adsr(0f, 0f, 1f, 0.1f, 0f);

        Assert.True(envelope.Release >= Envelope.MinimumReleaseSeconds);
        Assert.Equal(1f, envelope.At(0.05f));
        Assert.Equal(0f, envelope.At(envelope.Duration), 1e-6f);
    }

    [Theory]
    [MemberData(nameof(EnvelopesWithSteadyStart))]
    public void Synth_ShapesAVoiceByItsEnvelope(Envelope envelope)
    {
        // A sine this slow, started at its crest, is a constant 1 for the voice's whole life.
        var tone = new Tone { Pitch = Sweep.Constant(1e-4f), Phase = 0.25, Envelope = envelope, Gain = 0.5f };
        // The extra 0.01 s, 441 samples, checks that the voice adds nothing once its envelope has
        // ended.
        var buffer = new float[Signal.SampleCount(envelope.Duration + 0.01f, Rate)];

        Synth.Add(buffer, Rate, 0f, tone);

        for (int n = 0; n < buffer.Length; n++)
            Assert.Equal(0.5f * envelope.At(n / (float)Rate), buffer[n], 2e-3f);
    }

    [Fact]
    public void Synth_SineToneMatchesTheFormula()
    {
        var tone = new Tone { Pitch = Sweep.Constant(440f), Envelope = Envelope.Adsr(0f, 0f, 1f, 0.5f, 0f) };
        var buffer = new float[Rate / 2];

        Synth.Add(buffer, Rate, 0f, tone);

        // Leaves out the last MinimumReleaseSeconds of the buffer, where the enforced release may
        // already lower the level.
        for (int n = 0; n < buffer.Length - Signal.SampleCount(Envelope.MinimumReleaseSeconds, Rate); n++)
            Assert.Equal(MathF.Sin(2f * MathF.PI * 440f * n / Rate), buffer[n], 1e-3f);
    }

    [Fact]
    public void Synth_WrappedVoiceCarriesItsOverhangToTheStart()
    {
        var tone = new Tone { Wave = Waveform.Triangle, Pitch = new Sweep(300f, 600f, 0.2f), Envelope = Envelope.Percussive(0.01f, 0.3f) };
        // The loop is 0.5 s and the voice starts at 0.4 s, so whatever lies beyond its first 0.1 s
        // overhangs. The straight buffer is two loops long; folding its second half onto its first
        // must give the wrapped result.
        int loop = Rate / 2;
        var wrapped = new float[loop];
        var straight = new float[2 * loop];

        Synth.Add(wrapped, Rate, 0.4f, tone, wrap: true);
        Synth.Add(straight, Rate, 0.4f, tone);

        for (int n = 0; n < loop; n++)
            Assert.Equal(straight[n] + straight[n + loop], wrapped[n], 1e-6f);
    }

    [Fact]
    public void Synth_VoiceStartingBeforeTheBufferKeepsOnlyItsTail()
    {
        var tone = new Tone { Pitch = Sweep.Constant(220f), Envelope = Envelope.Percussive(0.01f, 0.2f) };
        var late = new float[Rate];
        var early = new float[Rate];

        Synth.Add(late, Rate, 0.1f, tone);
        Synth.Add(early, Rate, 0f, tone);

        // 0.1 s is 4410 samples. A later start must only shift the voice, and a start at -0.1 s
        // must drop its first 4410 samples rather than begin the voice anew at sample 0.
        int shift = Signal.SampleCount(0.1f, Rate);
        var clipped = new float[Rate];
        Synth.Add(clipped, Rate, -0.1f, tone);
        for (int n = 0; n < Rate - shift; n++)
            Assert.Equal(late[n + shift], early[n], 1e-6f);
        for (int n = 0; n + shift < Rate; n++)
            Assert.Equal(early[n + shift], clipped[n], 1e-6f);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(8000f, false)]
    public void LowPass_KeepsLowsAndTakesHighs(float hz, bool passes)
    {
        // An ideal first-order low-pass at 500 Hz keeps about 0.98 of a 100 Hz sine and 0.06 of an
        // 8000 Hz one, so the 0.9 and 0.1 limits leave a margin.
        var filter = new OnePoleLowPass(500f, Rate);

        float gain = SteadyGain(hz, x => filter.Process(x));

        if (passes) Assert.True(gain > 0.9f, $"{hz} Hz kept {gain}");
        else Assert.True(gain < 0.1f, $"{hz} Hz kept {gain}");
    }

    [Theory]
    [InlineData(100f, false)]
    [InlineData(8000f, true)]
    public void HighPass_KeepsHighsAndTakesLows(float hz, bool passes)
    {
        // Mirrors the low-pass case: with a 2000 Hz cutoff the ideal gains are about 0.05 at 100
        // Hz and 0.97 at 8000 Hz.
        var filter = new OnePoleHighPass(2000f, Rate);

        float gain = SteadyGain(hz, x => filter.Process(x));

        if (passes) Assert.True(gain > 0.9f, $"{hz} Hz kept {gain}");
        else Assert.True(gain < 0.1f, $"{hz} Hz kept {gain}");
    }

    [Fact]
    public void NormalizeToPeak_PutsThePeakAtTheTarget()
    {
        // The peak is found by magnitude, here the negative -0.4. One gain scales all samples, so
        // signs and ratios survive: the last stays minus half the second.
        float[] samples = [0.1f, -0.4f, 0.2f];

        Signal.NormalizeToPeak(samples, -6f);

        Assert.Equal(Signal.DbToGain(-6f), Signal.Peak(samples), 1e-6f);
        Assert.Equal(-0.5f * samples[1], samples[2], 1e-6f);
    }

    [Fact]
    public void NormalizeToPeak_LeavesSilenceAlone()
    {
        var samples = new float[8];

        // Silence has no peak to divide by, so the gain returned is 1 and the samples stay 0
        // instead of turning into NaN.
        Assert.Equal(1f, Signal.NormalizeToPeak(samples, -3f));
        Assert.All(samples, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void FadeEdges_ZeroesBothEndsAndLeavesTheMiddle()
    {
        var samples = Enumerable.Repeat(0.8f, 1000).ToArray();

        // At a rate of 1000 the fades cover 10 samples at the start and 100 at the end, so indices
        // 10 to 899 must stay untouched and index 5 lies mid-fade.
        Signal.FadeEdges(samples, 1000, 0.01f, 0.1f);

        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        Assert.True(samples[5] is > 0f and < 0.8f);
        Assert.All(samples[10..900], s => Assert.Equal(0.8f, s));
    }

    [Fact]
    public void CrossfadeLoop_LastSampleLeadsIntoTheRenderedContinuation()
    {
        var random = new Xorshift32(3);
        var rendered = Enumerable.Range(0, 1200).Select(_ => random.NextSigned()).ToArray();

        // The 200 samples rendered beyond the loop length are blended into its first 200. The loop
        // then opens on rendered[1000], the sample that follows its last one, rendered[999], so
        // the repeat continues the signal. From index 200 on nothing changes.
        var loop = Signal.CrossfadeLoop(rendered, 1000);

        Assert.Equal(1000, loop.Length);
        Assert.Equal(rendered[1000], loop[0]);
        Assert.Equal(rendered[999], loop[^1]);
        Assert.Equal(rendered[200..1000], loop[200..]);
    }

    [Fact]
    public void EchoCircular_RepeatsAcrossTheSeamWithFallingLevel()
    {
        var samples = new float[100];
        samples[90] = 1f;

        Signal.EchoCircular(samples, delaySamples: 30, feedback: 0.5f, wet: 0.4f);

        // Echoes land 30 samples apart, wrapping past the end; after ten hops they are back at 90,
        // which is why each carries a thousandth extra from the echoes that went round before it.
        Assert.Equal(0.4f, samples[20], 1e-3f);
        Assert.Equal(0.2f, samples[50], 1e-3f);
        Assert.Equal(0.1f, samples[80], 1e-3f);
        Assert.Equal(0.05f, samples[10], 1e-3f);
        // Hops of 30 around 100 samples, starting at 90, only ever land on multiples of 10, so
        // index 89 must stay exactly 0.
        Assert.Equal(0f, samples[89]);
        // Steady state: the echoes of one impulse add up to wet / (1 - feedback).
        Assert.Equal(1f + 0.4f / 0.5f, samples.Sum(), 1e-4f);
    }

    [Fact]
    public void Sweep_GlidesGeometricallyAndHolds()
    {
        var sweep = new Sweep(100f, 400f, 1f);

        Assert.Equal(100f, sweep.At(0f), 1e-3f);
        // Halfway, a geometric glide has covered half the ratio: 100 × √4 = 200. A linear one
        // would be at 250.
        Assert.Equal(200f, sweep.At(0.5f), 1e-2f);
        Assert.Equal(400f, sweep.At(1f));
        Assert.Equal(400f, sweep.At(5f));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    public void Oscillator_StaysWithinFullScaleAndRepeatsEachCycle(Waveform wave)
    {
        for (int i = 0; i < 1000; i++)
        {
            double phase = i / 1000.0;
            float value = Oscillator.Sample(wave, phase, 0.01, 3f);
            Assert.InRange(value, -1.0001f, 1.0001f);
            // Only the fraction of the phase may matter, so three whole cycles later the value
            // must be the same, within double and float rounding.
            Assert.Equal(value, Oscillator.Sample(wave, phase + 3.0, 0.01, 3f), 1e-4f);
        }
    }

    /// <summary>How much of a sine a filter lets through once it has settled (over the second half second).</summary>
    static float SteadyGain(float hz, Func<float, float> filter)
    {
        // Renders one second and measures only its second half, when the filter's start-up
        // transient has died away. The result is an RMS ratio: 1 means unchanged, 0 means fully
        // blocked.
        var input = SineWave(hz, Rate);
        // ToArray runs the filter once over the input in order, which matters because the filter
        // carries state from sample to sample.
        var output = input.Select(filter).ToArray();
        return Signal.Rms(output.AsSpan(Rate / 2)) / Signal.Rms(input.AsSpan(Rate / 2));
    }

    static float[] SineWave(float hz, int count) =>
        Enumerable.Range(0, count).Select(n => MathF.Sin(2f * MathF.PI * hz * n / Rate)).ToArray();
}
