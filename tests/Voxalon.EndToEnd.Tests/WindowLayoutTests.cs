using Voxalon.Engine;

namespace Voxalon.EndToEnd.Tests;

/// <summary>
/// The live window resized by xdotool through tall, small, landscape and 21:9 shapes while the bot
/// plays a match: at every shape each screen it reaches keeps the layout rules (nothing visible off
/// the window, no overlapping controls, no clipped text), read from the UI tree the game writes
/// beside each screenshot.
/// </summary>
public class WindowLayoutTests
{
    private static readonly (int w, int h)[] _shapes = { (540, 960), (1280, 720), (480, 640), (2560, 1080), (1080, 1920) };

    [WindowFact]
    public void EveryScreenTheBotReaches_KeepsTheLayoutRules_AsTheWindowIsResizedLive()
    {
        var dir = Directory.CreateTempSubdirectory("voxalon-layout-").FullName;
        try
        {
            using var s = new WindowSession(2600, 2000, null, "--prefs", Path.Combine(dir, "prefs.db"), "--autoplay", "--matches", "1", "--seed", "5",
                "--set-pref", "WindowWidth=540", "--set-pref", "WindowHeight=960", "--set-pref", "WindowX=0", "--set-pref", "WindowY=0",
                "--screenshot-interval", "0.5");
            var deadline = DateTime.UtcNow.AddSeconds(240);
            int i = 0;
            // Through consent, the start screen, the match, the end screen and its statistics, until the game quits.
            while (DateTime.UtcNow < deadline)
            {
                var (w, h) = _shapes[i++ % _shapes.Length];
                try { s.XdoTool(5, "windowsize", s.WindowId, w.ToString(), h.ToString()); }
                catch (InvalidOperationException) { break; } // the window is gone: the match is over
                Thread.Sleep(2500);
            }
            Assert.Equal(0, s.WaitForExit(60));

            var trees = Directory.GetFiles(s.ScreenshotDirectory, "*.ui.json").OrderBy(f => f, StringComparer.Ordinal)
                .Select(f => (file: Path.GetFileName(f), tree: UILayoutCheck.FromJson(File.ReadAllText(f)))).ToList();
            Assert.True(trees.Count > 20, $"Only {trees.Count} UI trees were written.\n{s.Log}");
            foreach (var (w, h) in _shapes)
                Assert.True(trees.Count(t => t.tree.Width == w && t.tree.Height == h) >= 2, $"No UI tree at {w}x{h}.");

            // A problem counts when the next picture at the same size still shows it: a window
            // mid-resize or a panel mid-animation is let off.
            var problems = new List<string>();
            for (int k = 0; k + 1 < trees.Count; k++)
            {
                var (a, b) = (trees[k].tree, trees[k + 1].tree);
                if (a.Width != b.Width || a.Height != b.Height) continue;
                var next = UILayoutCheck.Check(b).Select(p => p.ToString()).ToHashSet();
                foreach (var p in UILayoutCheck.Check(a))
                    if (next.Contains(p.ToString())) problems.Add($"{trees[k].file} {a.Width}x{a.Height}: {p}");
            }
            Assert.True(problems.Count == 0, $"{problems.Count} layout problems:\n" + string.Join("\n", problems.Distinct().Take(40)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
