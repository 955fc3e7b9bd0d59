/*
 * Runs the built game as a separate process and judges it from outside, by its screenshots,
 * printed lines and exit code. Three tests go through WindowSession, which supplies a private
 * display, and the last starts the process itself because it needs the display to be absent. Runs
 * are bounded by a frame count passed on the command line, so a test can wait for the game to quit
 * on its own.
 */
namespace Voxalon.EndToEnd.Tests;

/// <summary>The game in a real window under Xvfb, driven by xdotool like a person.</summary>
public class WindowTests
{
    [WindowFact]
    public void UiSandbox_ClicksAButtonAndDragsTheList_ScreenshotsShowAPicture()
    {
        using var s = new WindowSession("--sandbox", "ui", "--frames", "3600", "--screenshot-interval", "0.5");
        // Frames are being drawn (and the layout done) once the first screenshot exists; a busy machine may need a while.
        Assert.True(s.WaitFor(() => s.Screenshots().Count > 0, 30), "The window drew nothing.\n" + s.Log);
        bool clicked = false;
        // A click can be lost on a busy machine, so it is tried up to four times, with up to 4 s
        // for the log line after each. The log is never cleared, so a late answer to an earlier
        // click also counts.
        for (int attempt = 0; attempt < 4 && !clicked; attempt++)
        {
            s.Click(155, 220);   // the PLAY button of the 540 x 960 window
            clicked = s.WaitForLog("ui sandbox: play clicked", 4);
        }
        Assert.True(clicked, "The button did not react to the click.\n" + s.Log);
        bool dragged = false;
        for (int attempt = 0; attempt < 4 && !dragged; attempt++)
        {
            s.Drag(270, 790, 270, 700);
            dragged = s.WaitForLog("ui sandbox: leaderboard dragged", 4);
        }
        Assert.True(dragged, "The list did not follow the drag.\n" + s.Log);
        // Longer than the 0.5 screenshot interval, so that a picture taken after the drag can be
        // on disk.
        Thread.Sleep(800);
        var shots = s.Screenshots();
        Assert.NotEmpty(shots);
        var img = Png.Read(shots[^1]);
        Assert.Equal((540, 960), (img.Width, img.Height));
        var (stdDev, colours) = Png.Variety(img);
        Assert.True(stdDev > 12, $"The screenshot is nearly uniform (luma std dev {stdDev:F1}).");
        Assert.True(colours > 40, $"The screenshot has only {colours} coarse colours.");
    }

    [WindowFact]
    public void TilesSandbox_DrawsALitFieldAndQuitsCleanlyAtItsFrameLimit()
    {
        using var s = new WindowSession("--sandbox", "tiles", "--frames", "120", "--screenshot-interval", "0.5");
        Assert.Equal(0, s.WaitForExit(60));
        var shots = s.Screenshots();
        Assert.NotEmpty(shots);
        var img = Png.Read(shots[^1]);
        var (stdDev, colours) = Png.Variety(img);
        Assert.True(stdDev > 12 && colours > 40, $"The tiles sandbox drew a flat picture (std dev {stdDev:F1}, {colours} colours).");
        // The sky at the top is lighter than the black of a failed frame.
        var (r, g, b, _) = img.At(img.Width / 2, 10);
        // Out of a possible 765, so the three channels must average above 100.
        Assert.True(r + g + b > 300, $"The top of the frame is dark ({r},{g},{b}).");
    }

    [WindowFact]
    public void Game_WithNoSoundDevice_SaysSoInOneLine_AndPrintsNothingElse()
    {
        string emptyAlsaConfig = Path.GetTempFileName();
        var dir = Directory.CreateTempSubdirectory("voxalon-silent-").FullName;
        try
        {
            // Both sound routes are closed: the Pulse socket path lies in a new, empty directory
            // where nothing listens, and the ALSA configuration is a zero-byte file that defines
            // no device.
            var environment = new Dictionary<string, string>
            {
                ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-such-server"),
                ["ALSA_CONFIG_PATH"] = emptyAlsaConfig,
            };
            using var s = new WindowSession(environment, "--frames", "600", "--prefs", Path.Combine(dir, "prefs.db"));
            Assert.Equal(0, s.WaitForExit(90));
            var lines = s.Log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // The log merges standard output and standard error, so one extra line on either fails
            // the comparison.
            Assert.Equal(new[] { "No audio device could be opened; the game runs silently." }, lines);
        }
        finally
        {
            File.Delete(emptyAlsaConfig);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A plain Fact, since it needs neither Xvfb nor xdotool.
    /// </summary>
    [Fact]
    public void Game_WithoutADisplay_ExitsWithAClearMessage()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Tools.GameDll());
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("5");
        psi.Environment.Remove("DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30000));
        Assert.NotEqual(0, p.ExitCode);
        Assert.Contains("DISPLAY", err);
        // .NET starts each stack trace line this way, so an unhandled exception would be caught
        // here even if its message named DISPLAY.
        Assert.DoesNotContain("   at ", err);
    }
}
