using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Voxalon.EndToEnd.Tests;

/// <summary>
/// A match autoplayed in the window leaves a replay that reproduces it headless, and that plays
/// back in the window frame for frame like the match did, without touching the store.
/// </summary>
public class ReplayWindowTests(ITestOutputHelper output)
{
    /// <summary>Where the window was on the screen: stored by the window, not by the match, so a headless replay cannot know it.</summary>
    private static readonly string[] _windowKeys = ["WindowX", "WindowY", "WindowWidth", "WindowHeight"];

    private static string WithoutWindowPlacement(string line)
    {
        var match = JsonNode.Parse(line)!.AsObject();
        var prefs = match["prefs"]!.AsObject();
        foreach (var k in _windowKeys) prefs.Remove(k);
        return match.ToJsonString();
    }

    private static async Task<(int code, string stdout, string stderr)> Headless(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Tools.GameDll());
        psi.ArgumentList.Add("--headless");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        var stdout = p.StandardOutput.ReadToEndAsync(timeout.Token);
        var stderr = p.StandardError.ReadToEndAsync(timeout.Token);
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await stdout, await stderr);
    }

    /// <summary>The share of pixels that differ between two shots, leaving out the viewer's status line and control bar.</summary>
    /// <summary>
    /// The share of pixels two pictures of one moment may differ by: a frame's motion of the
    /// characters near the camera. A different moment of the match, or a different match, differs
    /// by far more (the tower crumbles, the camera follows).
    /// </summary>
    private const double SameMomentShare = 0.03;

    private static double Differing(Png.Image a, Png.Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return 1.0;
        int top = 40, bottom = a.Height - 70, differ = 0, all = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < a.Width; x++, all++)
                if (a.At(x, y) != b.At(x, y)) differ++;
        return differ / (double)all;
    }

    [WindowFact]
    public async Task AWindowedMatchsReplay_ReproducesItHeadless_AndPlaysBackInTheWindowAsItLooked()
    {
        var dir = Directory.CreateTempSubdirectory("voxalon-replay-").FullName;
        try
        {
            string prefs = Path.Combine(dir, "prefs.db"), report = Path.Combine(dir, "window.jsonl");
            IReadOnlyList<string> played;
            using (var s = new WindowSession("--autoplay", "--matches", "1", "--seed", "5", "--prefs", prefs, "--report", report, "--screenshot-interval", "1"))
            {
                Assert.Equal(0, s.WaitForExit(300));
                played = s.Screenshots();
            }
            string windowLine = File.ReadAllLines(report).Single();
            string replay = Path.Combine(dir, "replays", "replay-000001.vxreplay");
            Assert.True(File.Exists(replay), "the windowed match left no replay");

            // Headless, the replay writes the windowed match's line (but for where the window stood).
            string replayed = Path.Combine(dir, "replayed.jsonl");
            var (code, _, stderr) = await Headless("--replay", replay, "--report", replayed);
            Assert.True(code == 0, stderr);
            Assert.Equal(WithoutWindowPlacement(windowLine), WithoutWindowPlacement(File.ReadAllLines(replayed).Single()));

            // In the window: the store given is never opened, and the pictures are the match's at the same game times.
            var storeBefore = File.ReadAllBytes(prefs);
            using var w = new WindowSession("--replay", replay, "--prefs", prefs, "--screenshot-interval", "1");
            Assert.Equal(0, w.WaitForExit(300));
            Assert.Contains("replay: over", w.Log);
            Assert.Equal(storeBefore, File.ReadAllBytes(prefs));
            var shown = Regex.Match(w.Log, @"replay: the match is shown from ([0-9.]+) s");
            Assert.True(shown.Success, w.Log);
            double from = double.Parse(shown.Groups[1].Value, CultureInfo.InvariantCulture);

            // The run-up to the match goes by in one window frame and one shot (at its end); shot n
            // after it is taken at the same game second as the match's shot n + offset.
            var shots = w.Screenshots();
            int offset = (int)Math.Floor(from) - 1;
            int pairs = Math.Min(15, Math.Min(shots.Count, played.Count - offset) - 1), identical = 0;
            Assert.True(pairs >= 10, $"{shots.Count} replay shots, {played.Count} of the match");
            for (int n = 2; n <= pairs + 1; n++)
            {
                double d = Differing(Png.Read(shots[n - 1]), Png.Read(played[n + offset - 1]));
                output.WriteLine($"replay shot {n} / match shot {n + offset}: {d:P2} of pixels differ");
                if (d < SameMomentShare) identical++;
            }
            // Most shots land on the match's very moment, give or take a frame of the characters' motion.
            Assert.True(identical * 2 >= pairs, $"only {identical} of {pairs} shots show the match's moment (under {SameMomentShare:P0} of pixels differ)");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
