using Voxalon.Engine.Audio;
using Xunit.Abstractions;

namespace Voxalon.Engine.Tests.Audio;

public class MusicTests(ITestOutputHelper output)
{
    /// <summary>A stretch this long that sounds again (nearly) sample for sample is heard as the song repeating.</summary>
    const int WindowBars = 3;
    const double SameCorrelation = 0.99;

    /// <summary>
    /// The shortest lag, in whole bars, at which some stretch of <see cref="WindowBars"/> bars comes
    /// again with a correlation of <see cref="SameCorrelation"/> or more (the loop wraps); the
    /// loop's own length when none does.
    /// </summary>
    internal static double RepeatSeconds(float[] song, double barSeconds)
    {
        int bar = (int)Math.Round(barSeconds * AudioClip.DefaultSampleRate);
        int bars = song.Length / bar;
        for (int lag = 1; lag < bars; lag++)
        {
            for (int start = 0; start < bars; start++)
            {
                if (Correlation(song, start * bar, ((start + lag) % bars) * bar, WindowBars * bar) >= SameCorrelation)
                    return lag * barSeconds;
            }
        }
        return song.Length / (double)AudioClip.DefaultSampleRate;
    }

    static double Correlation(float[] s, int a, int b, int n)
    {
        double ab = 0, aa = 0, bb = 0;
        // Every fourth sample is plenty to tell a copy from new music.
        for (int i = 0; i < n; i += 4)
        {
            double x = s[(a + i) % s.Length], y = s[(b + i) % s.Length];
            ab += x * y; aa += x * x; bb += y * y;
        }
        return aa <= 0 || bb <= 0 ? 0 : ab / Math.Sqrt(aa * bb);
    }

    public static TheoryData<string, float> Songs()
    {
        var data = new TheoryData<string, float>();
        for (int i = 0; i < MusicComposer.Songs.Length; i++) data.Add($"music_{i}", MusicComposer.Songs[i].Bpm);
        data.Add(SoundLibrary.MenuMusic, MusicComposer.Menu.Bpm);
        return data;
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void EverySong_RunsAMinuteBeforeItRepeats(string name, float bpm)
    {
        var song = SoundLibrary.Get(name).samples;
        double repeat = RepeatSeconds(song, 4 * 60.0 / bpm);
        output.WriteLine($"{name}: loop {song.Length / (double)AudioClip.DefaultSampleRate:0.0} s, repeats after {repeat:0.0} s");
        Assert.True(repeat >= 60, $"{name} repeats after {repeat:0.0} s");
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void EverySong_NeverFallsSilent(string name, float bpm)
    {
        // A gap in the music would read as the sound dropping out: some voice always sounds.
        var song = SoundLibrary.Get(name).samples;
        int window = AudioClip.DefaultSampleRate / 50;
        for (int at = 0; at + window <= song.Length; at += window)
        {
            double sum = 0;
            for (int i = at; i < at + window; i++) sum += song[i] * song[i];
            double db = 10 * Math.Log10(sum / window + 1e-20);
            Assert.True(db > -60, $"{name} ({bpm} bpm) is near silent ({db:0} dB) at {at / (double)AudioClip.DefaultSampleRate:0.00} s");
        }
    }

    [Fact]
    public void TheMenuCue_IsCalmerThanTheMatchSongs()
    {
        Assert.True(MusicComposer.Menu.Bpm < MusicComposer.Songs.Min(s => s.Bpm));
    }
}

public class FuseTests(ITestOutputHelper output)
{
    [Fact]
    public void TheFuseLoop_KeepsLittleAboveSixKilohertz()
    {
        // The fuse hisses for as long as the bomb ticks: its top end is kept low so it never grates.
        var fuse = SoundLibrary.Build("fuse").samples;
        var hp1 = new OnePoleHighPass(6000f, AudioClip.DefaultSampleRate);
        var hp2 = new OnePoleHighPass(6000f, AudioClip.DefaultSampleRate);
        var high = fuse.Select(x => hp2.Process(hp1.Process(x))).ToArray();
        double db = Signal.GainToDb(Signal.Rms(high) / Signal.Rms(fuse));
        output.WriteLine($"fuse: energy above 6 kHz {db:0.0} dB under the whole");
        Assert.True(db < -12, $"the fuse's top end sits only {-db:0.0} dB under the whole");
    }
}
