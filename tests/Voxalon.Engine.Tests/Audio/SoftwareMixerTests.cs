/*
 * Drives SoftwareMixer directly, with no host or sound device: a test posts Start, Set and Stop
 * for numbered voices, then pulls audio with Render and inspects the floats or the mixer's
 * counters. Output is interleaved stereo, so frame f has its left sample at 2 * f and its right at
 * 2 * f + 1. Sound comes out later by the look-ahead, which tests that match positions must add.
 * The closing tests cover rendering on another thread and allocation once warm.
 */
using Voxalon.Engine.Audio;

namespace Voxalon.Engine.Tests.Audio;

public class SoftwareMixerTests
{
    const int Rate = AudioClip.DefaultSampleRate;
    /// <summary>
    /// Turns decibels into linear amplitude: 10^(dB / 20).
    /// </summary>
    static readonly float _ceiling = MathF.Pow(10f, SoftwareMixer.CeilingDb / 20f);

    static AudioClip Sine(string name, float seconds, float amplitude, float hz = 440f)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return new AudioClip(name, s);
    }

    static AudioClip Constant(float value, float seconds) => new("dc", Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray());

    /// <summary>Renders <paramref name="seconds"/> in device-sized blocks.</summary>
    static float[] Render(SoftwareMixer m, float seconds, int block = 512)
    {
        // Two floats per frame, and the last block may be shorter: 0.25 s is 22050 floats, 21
        // blocks of 1024 and one of 546.
        var all = new float[(int)(seconds * Rate) * 2];
        for (int at = 0; at < all.Length; at += block * 2)
            m.Render(all.AsSpan(at, Math.Min(block * 2, all.Length - at)));
        return all;
    }

    [Theory]
    [InlineData(1, 0.7f)]
    [InlineData(8, 0.7f)]
    [InlineData(24, 0.99f)]
    public void PiledUpVoices_NeverPassTheCeiling(int voices, float amplitude)
    {
        var m = new SoftwareMixer();
        // Voices differ in frequency, in pan (-0.5, 0 or 0.5) and in start time, 3 ms apart, so
        // their peaks pile up unevenly.
        for (int i = 0; i < voices; i++)
            m.Start(i + 1, Sine($"s{i}", 0.5f, amplitude, 200f + 37f * i), false, new VoiceState(1f, 1f, false, (i % 3 - 1) * 0.5f), i * 0.003);
        var output = Render(m, 0.6f);
        Assert.All(output, x => Assert.InRange(x, -_ceiling - 1e-6f, _ceiling + 1e-6f));
        // Without this lower bound, a mixer that rendered silence would pass the ceiling check.
        Assert.True(output.Max(MathF.Abs) > 0.5f * MathF.Min(_ceiling, amplitude), "the limiter should not crush the sum to silence");
    }

    [Fact]
    public void AQuietVoice_PassesUntouched_OnlyLate_ByTheLookAhead()
    {
        var m = new SoftwareMixer();
        var clip = Sine("quiet", 0.2f, 0.25f);
        m.Start(1, clip, false, new VoiceState(1f, 1f, false));
        var output = Render(m, 0.25f);
        int late = (int)(SoftwareMixer.LookAheadSeconds * Rate);
        for (int i = 0; i < clip.samples.Length - 1; i += 97)
        {
            Assert.Equal(clip.samples[i], output[2 * (i + late)], 4);
            Assert.Equal(clip.samples[i], output[2 * (i + late) + 1], 4);
        }
        Assert.True(m.LowestLimiterGain >= 0.999f);
    }

    /// <summary>
    /// A centred voice keeps its full level on both sides; panning only takes level away from the
    /// far side.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 1f)]
    public void Pan_PlacesTheVoiceBetweenTheSpeakers(float pan, float left, float right)
    {
        var m = new SoftwareMixer();
        m.Start(1, Constant(0.5f, 0.2f), false, new VoiceState(1f, 1f, false, pan));
        var output = Render(m, 0.1f);
        Assert.Equal(0.5f * left, output[2 * 2000], 3);
        Assert.Equal(0.5f * right, output[2 * 2000 + 1], 3);
    }

    [Fact]
    public void Delay_StartsTheVoiceLate()
    {
        var m = new SoftwareMixer();
        m.Start(1, Constant(0.5f, 0.2f), false, new VoiceState(1f, 1f, false), delaySeconds: 0.01);
        var output = Render(m, 0.05f);
        // Dividing the index by two turns a float position into a frame. 0.01 s is 441 frames, to
        // which the look-ahead is added, with one frame of slack for rounding.
        int first = Array.FindIndex(output, x => x != 0f) / 2;
        int expected = (int)(0.01 * Rate) + (int)(SoftwareMixer.LookAheadSeconds * Rate);
        Assert.InRange(first, expected - 1, expected + 1);
    }

    [Fact]
    public void Stopping_FadesOutWithoutAStep_AndEndsTheVoice()
    {
        var m = new SoftwareMixer();
        m.Start(1, Constant(0.5f, 5f), true, new VoiceState(1f, 1f, false));
        Render(m, 0.05f);
        m.Stop(1, finished: false);
        var output = Render(m, 0.05f);
        float largestStep = 0f;
        // Compares neighbouring left samples. A hard cut from 0.5 would step by 0.5, ten times the
        // limit.
        for (int f = 1; f < output.Length / 2; f++) largestStep = MathF.Max(largestStep, MathF.Abs(output[2 * f] - output[2 * f - 2]));
        Assert.True(largestStep < 0.05f, $"the stop stepped by {largestStep}");
        Assert.Equal(0f, output[^2]);
        Assert.Equal(0, m.ActiveVoices);
    }

    [Fact]
    public void AFinishedOneShot_RingsToItsOwnEnd_ButAStoppedLoopEnds()
    {
        var m = new SoftwareMixer();
        m.Start(1, Constant(0.3f, 0.1f), false, new VoiceState(1f, 1f, false));
        m.Start(2, Constant(0.3f, 5f), true, new VoiceState(1f, 1f, false));
        Render(m, 0.02f);
        m.Stop(1, finished: true);
        m.Stop(2, finished: true);
        Render(m, 0.05f);
        // 0.07 s have been rendered: the 0.1 s one-shot still has sound left though it was marked
        // finished, while the loop has ended.
        Assert.Equal(1, m.ActiveVoices);
        Render(m, 0.1f);
        Assert.Equal(0, m.ActiveVoices);
    }

    [Fact]
    public void Pitch_ResamplesTheClip()
    {
        var m = new SoftwareMixer();
        // The second VoiceState argument is the pitch: at 2, the 0.1 s clip sounds for 0.05 s, so
        // about 2205 frames are non-zero.
        m.Start(1, Constant(0.2f, 0.1f), false, new VoiceState(1f, 2f, false));
        var output = Render(m, 0.1f);
        int sounding = 0;
        for (int f = 0; f < output.Length / 2; f++) if (output[2 * f] != 0f) sounding++;
        Assert.InRange(sounding, (int)(0.05f * Rate) - 3, (int)(0.05f * Rate) + 3);
    }

    [Fact]
    public async Task RenderingOnAnotherThread_WhileTheMainThreadPosts_StaysConsistent()
    {
        var m = new SoftwareMixer();
        var clip = Sine("s", 0.05f, 0.5f);
        using var cts = new CancellationTokenSource();
        var device = Task.Run(() =>
        {
            var block = new float[1024];
            while (!cts.IsCancellationRequested) m.Render(block);
        });
        for (int i = 1; i <= 2000; i++)
        {
            m.Start(i, clip, false, new VoiceState(0.5f, 1f, false));
            if (i % 3 == 0) m.Set(i - 1, new VoiceState(0.2f, 1.5f, false, 0.3f));
            if (i % 5 == 0) m.Stop(i - 2, finished: false);
        }
        cts.Cancel();
        // Awaiting the task rethrows anything Render threw, and the time limit turns a hang into a
        // failure.
        await device.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(device.IsCompletedSuccessfully);
    }
    [Fact]
    public void StartingSounds_OnceWarm_AllocatesNothing()
    {
        // A match starts sounds every few frames; the window's frames must not feed the collector for it.
        var m = new SoftwareMixer();
        var clip = Sine("tick", 0.01f, 0.5f);
        var block = new float[2 * 512];
        void Play(int rounds)
        {
            for (int i = 0; i < rounds; i++)
            {
                m.Start(1 + i % 6, clip, false, new VoiceState(1f, 1f, false));
                if (i % 3 == 0) m.Stop(1 + (i + 1) % 6, finished: false);
                m.Render(block);
            }
        }
        // The first 60 rounds let the mixer make what it keeps for reuse; only the 300 after them
        // are measured. Sharing one clip and one block between rounds keeps the test's own
        // allocations out of the count.
        Play(60);
        Assert.Equal(0, Allocations.Of(() => Play(300)));
        Assert.True(m.FramesRendered > 0);
    }
}
