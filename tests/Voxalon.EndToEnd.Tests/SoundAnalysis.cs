using System.Globalization;
using System.Text;

namespace Voxalon.EndToEnd.Tests;

/// <summary>Level figures of one stretch of a 16-bit stereo recording.</summary>
public readonly record struct SoundStats(string Name, double Seconds, double PeakDbfs, double RmsDbfs, int FullScaleSamples, double LongestSilenceMs)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Name,-12} {Seconds,6:0.0} s  peak {PeakDbfs,6:0.0} dBFS  rms {RmsDbfs,6:0.0} dBFS  full-scale {FullScaleSamples,5}  longest silence {LongestSilenceMs,6:0.0} ms");
}

/// <summary>Measures recordings of the game's output: levels, samples at full scale and gaps of exact silence.</summary>
public static class SoundAnalysis
{
    /// <summary>A sample at either rail of 16 bits: the sum was clipped on its way out.</summary>
    public static bool IsFullScale(short s) => s is short.MaxValue or short.MinValue;

    /// <summary>The first and last frame (exclusive) that are not exactly silent, or (0, 0) for a silent recording.</summary>
    public static (int First, int End) Sounding(short[] interleaved, int channels)
    {
        int frames = interleaved.Length / channels;
        int first = 0;
        while (first < frames && Silent(interleaved, first, channels)) first++;
        if (first == frames) return (0, 0);
        int end = frames;
        while (end > first && Silent(interleaved, end - 1, channels)) end--;
        return (first, end);
    }

    /// <summary>Stats of frames [<paramref name="from"/>, <paramref name="to"/>).</summary>
    public static SoundStats Measure(string name, short[] interleaved, int channels, int rate, int from, int to)
    {
        from = Math.Clamp(from, 0, interleaved.Length / channels);
        to = Math.Clamp(to, from, interleaved.Length / channels);
        double sum = 0;
        int peak = 0, clipped = 0, run = 0, longest = 0;
        for (int f = from; f < to; f++)
        {
            bool silent = true;
            for (int c = 0; c < channels; c++)
            {
                short s = interleaved[f * channels + c];
                int a = Math.Abs((int)s);
                if (a > peak) peak = a;
                if (IsFullScale(s)) clipped++;
                if (s != 0) silent = false;
                sum += (double)s * s;
            }
            run = silent ? run + 1 : 0;
            if (run > longest) longest = run;
        }
        int n = Math.Max(1, (to - from) * channels);
        return new SoundStats(name, (to - from) / (double)rate, Db(peak / 32768.0), Db(Math.Sqrt(sum / n) / 32768.0), clipped, longest * 1000.0 / rate);
    }

    /// <summary>
    /// Cuts a recording at the frames where named parts begin (in order) and measures each part
    /// up to the next, the last up to <paramref name="end"/>.
    /// </summary>
    public static List<SoundStats> Sections(short[] interleaved, int channels, int rate, IReadOnlyList<(string Name, long Frame)> starts, int end)
    {
        var list = new List<SoundStats>();
        for (int i = 0; i < starts.Count; i++)
        {
            int from = (int)starts[i].Frame;
            int to = i + 1 < starts.Count ? (int)starts[i + 1].Frame : end;
            if (to > from) list.Add(Measure(starts[i].Name, interleaved, channels, rate, from, to));
        }
        return list;
    }

    /// <summary>Where (seconds into the recording) exact silences longer than <paramref name="minMs"/> start, and how long they last.</summary>
    public static List<(double At, double Ms)> Silences(short[] interleaved, int channels, int rate, int from, int to, double minMs)
    {
        var list = new List<(double, double)>();
        int run = 0;
        for (int f = from; f <= to; f++)
        {
            if (f < to && Silent(interleaved, f, channels)) { run++; continue; }
            if (run * 1000.0 / rate > minMs) list.Add(((f - run) / (double)rate, run * 1000.0 / rate));
            run = 0;
        }
        return list;
    }

    public static string Table(IEnumerable<SoundStats> rows)
    {
        var sb = new StringBuilder();
        foreach (var r in rows) sb.AppendLine(r.ToString());
        return sb.ToString();
    }

    private static bool Silent(short[] s, int frame, int channels)
    {
        for (int c = 0; c < channels; c++) if (s[frame * channels + c] != 0) return false;
        return true;
    }

    private static double Db(double linear) => linear <= 0 ? -120 : Math.Max(-120, 20 * Math.Log10(linear));
}
