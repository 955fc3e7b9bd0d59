/*
 * Checks window placement across three launches of the game that share one preferences file. The
 * first launch is resized and moved from outside and left to quit, the second must come up with
 * the same geometry, and the third gets an unreachable position and must come up centred. The
 * launches depend on each other in that order, since the later ones pass no size of their own.
 */
using System.Text.RegularExpressions;

namespace Voxalon.EndToEnd.Tests;

/// <summary>The window opens again as it was left: a real window under Xvfb (1280 x 1024), moved and sized by xdotool.</summary>
public partial class WindowStateTests
{
    /// <summary>
    /// Singleline lets the dot cross line breaks, because xdotool prints position and geometry on
    /// separate lines. Only the position may carry a minus sign.
    /// </summary>
    [GeneratedRegex(@"Position:\s*(-?\d+),(-?\d+).*?Geometry:\s*(\d+)x(\d+)", RegexOptions.Singleline)]
    private static partial Regex GeometryLine();

    private static (int x, int y, int w, int h) Geometry(WindowSession s)
    {
        var m = GeometryLine().Match(s.XdoTool(5, "getwindowgeometry", s.WindowId));
        Assert.True(m.Success, "xdotool printed no geometry.");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value));
    }

    [WindowFact]
    public void SizeAndPosition_AreRestoredAtTheNextLaunch_AndAnOffScreenWindowOpensCentred()
    {
        var dir = Directory.CreateTempSubdirectory("voxalon-window-").FullName;
        var prefs = Path.Combine(dir, "prefs.db");
        try
        {
            using (var s = new WindowSession("--prefs", prefs, "--set-pref", "GDPR=1", "--frames", "400"))
            {
                s.XdoTool(5, "windowsize", s.WindowId, "700", "800");
                s.XdoTool(5, "windowmove", s.WindowId, "150", "100");
                // Polled, since the X server and the game take up the two requests in their own
                // time.
                Assert.True(s.WaitFor(() => Geometry(s) == (150, 100, 700, 800), 5), $"xdotool could not place the window: {Geometry(s)}.");
                Assert.Equal(0, s.WaitForExit(120));
            }
            using (var s = new WindowSession("--prefs", prefs, "--frames", "60"))
            {
                Assert.True(s.WaitFor(() => Geometry(s) == (150, 100, 700, 800), 5), $"The window opened at {Geometry(s)}, not where it was left.\n{s.Log}");
                Assert.Equal(0, s.WaitForExit(60));
            }
            // Left on a monitor that is not there any more: centred on this one, at its size.
            using (var s = new WindowSession("--prefs", prefs, "--set-pref", "WindowX=5000", "--set-pref", "WindowY=-3000", "--frames", "60"))
            {
                // Only the position is overridden, so the stored 700 x 800 still applies: (1280 -
                // 700) / 2 = 290 and (1024 - 800) / 2 = 112.
                Assert.True(s.WaitFor(() => Geometry(s) == ((1280 - 700) / 2, (1024 - 800) / 2, 700, 800), 5), $"The window opened at {Geometry(s)}, not centred.\n{s.Log}");
                Assert.Equal(0, s.WaitForExit(60));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
