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

public class MatchSoundTests
{
    [WindowAndSoundFact]
    [Trait("Category", "EndToEnd")]
    public void AutoplayedMatch_MakesSound()
    {
        using var sink = new PulseAudioSink();
        using var recording = sink.Record();
        var dir = Directory.CreateTempSubdirectory("voxalon-sound-").FullName;
        using var s = new WindowSession(sink.GameEnvironment, "--autoplay", "--matches", "1", "--seed", "5", "--prefs", Path.Combine(dir, "prefs.db"), "--screenshot-interval", "5");
        Assert.Equal(0, s.WaitForExit(300));
        var samples = recording.Stop();
        Assert.NotEmpty(samples);
        int peak = samples.Max(v => Math.Abs((int)v));
        // Music plays under the effects; anything above the noise floor shows the game reached the device.
        Assert.True(peak >= 2000, $"the match's recording ({samples.Length / PulseAudioSink.Channels} frames) peaks at {peak} only.\n{s.Log}");
        Assert.DoesNotContain("No audio device could be opened", s.Log);
    }
}
