using Xunit.Abstractions;

namespace Voxalon.EndToEnd.Tests;

/// <summary>Runs when both the window tools and PulseAudio are there (or demands them in CI).</summary>
public sealed class WindowAndSoundFactAttribute : FactAttribute
{
    public WindowAndSoundFactAttribute()
    {
        var missing = WindowSession.Missing ?? PulseAudioSink.Missing;
        if (missing != null && Environment.GetEnvironmentVariable("VOXALON_REQUIRE_WINDOW_TESTS") != "1")
            Skip = $"{missing} not found; install xvfb, xdotool, pulseaudio and pulseaudio-utils to hear a match.";
    }
}

public class MatchSoundTests(ITestOutputHelper output)
{
    /// <summary>
    /// A gap of exact silence longer than this while the music plays is a dropout. The stream
    /// starved at boot and on every main-thread stall (45-77 ms). The sound server fills a refill
    /// that comes too late with silence, in steps of a quarter of its buffer (15 ms of 60 ms); on a
    /// machine loaded several times over its cores such a gap still happens now and then.
    /// </summary>
    private const double MaxSilenceMs = 20;

    [WindowAndSoundFact]
    [Trait("Category", "EndToEnd")]
    public void AutoplayedMatch_SoundsCleanWithoutDropouts()
    {
        using var sink = new PulseAudioSink();
        using var recording = sink.Record();
        var dir = Directory.CreateTempSubdirectory("voxalon-sound-").FullName;
        var parts = new List<(string Name, long Frame)>();
        string[] args =
        [
            "--autoplay", "--matches", "1", "--seed", "5", "--prefs", Path.Combine(dir, "prefs.db"),
            // Every powerup in play, and screenshots saved often: each save stalls the main thread.
            "--set-pref", "Jetpack=1", "--set-pref", "ForceField=1", "--set-pref", "Lightning=1", "--set-pref", "Respawn=1",
            "--screenshot-interval", "2",
        ];
        using var s = new WindowSession(sink.GameEnvironment, args);
        s.LineReceived += line =>
        {
            const string prefix = "autoplay: ";
            if (!line.StartsWith(prefix, StringComparison.Ordinal)) return;
            string? part = line[prefix.Length..] switch
            {
                "GDPR" or "Pregame" => "start screen",
                "GameStarting" => "countdown",
                "Ingame" => "play",
                "Failure" or "Success" => "end screen",
                _ => null,
            };
            lock (parts) if (part != null && (parts.Count == 0 || parts[^1].Name != part)) parts.Add((part, recording.Frames));
        };
        Assert.Equal(0, s.WaitForExit(300));
        var samples = recording.Stop();
        const int ch = PulseAudioSink.Channels, rate = PulseAudioSink.Rate;
        var (first, end) = SoundAnalysis.Sounding(samples, ch);
        Assert.True(end > first, $"the match's recording ({samples.Length / ch} frames) is silent.\n{s.Log}");
        Assert.DoesNotContain("No audio device could be opened", s.Log);

        List<(string Name, long Frame)> cuts;
        lock (parts) cuts = parts.Select(p => (p.Name, Math.Max(p.Frame, first))).ToList();
        if (cuts.Count == 0 || cuts[0].Frame > first) cuts.Insert(0, ("start screen", first));
        var sections = SoundAnalysis.Sections(samples, ch, rate, cuts, end);
        var whole = SoundAnalysis.Measure("whole", samples, ch, rate, first, end);
        output.WriteLine(SoundAnalysis.Table([.. sections, whole]));
        if (Environment.GetEnvironmentVariable("VOXALON_SOUND_REPORT") is { Length: > 0 } reportPath)
        {
            File.WriteAllText(reportPath, SoundAnalysis.Table([.. sections, whole]) + string.Join("\n", cuts.Select(c => $"{c.Name} at {c.Frame / (double)rate:0.00} s"))
                + $"\nsilences over {MaxSilenceMs} ms at: " + string.Join(", ", SoundAnalysis.Silences(samples, ch, rate, first, end, MaxSilenceMs).Select(x => $"{x.At:0.00} s ({x.Ms:0} ms)")));
        }

        Assert.True(whole.PeakDbfs > -30, $"the match's recording peaks at {whole.PeakDbfs:0.0} dBFS only.\n{s.Log}");
        // The bot plays in real time, so the match's length varies from run to run (50-80 s seen).
        Assert.True(whole.Seconds > 40, $"the recording holds {whole.Seconds:0.0} s of sound; the match is meant to last about a minute.");
        Assert.True(whole.FullScaleSamples == 0, $"{whole.FullScaleSamples} samples reached full scale (the mix clipped):\n{SoundAnalysis.Table(sections)}");
        Assert.True(whole.LongestSilenceMs <= MaxSilenceMs, $"the sound dropped out for {whole.LongestSilenceMs:0.0} ms while the music played:\n{SoundAnalysis.Table(sections)}");
        Assert.Contains(sections, x => x.Name == "play");
        // Effects are placed in the arena, so the two channels differ during play.
        var play = sections.First(x => x.Name == "play");
        int playFrom = (int)cuts.First(c => c.Name == "play").Frame;
        int differing = 0;
        for (int f = playFrom; f < playFrom + (int)(play.Seconds * rate); f++)
            if (samples[f * ch] != samples[f * ch + 1]) differing++;
        Assert.True(differing > rate, $"left and right differ on {differing} frames of play only: the effects are not placed");
    }
}
