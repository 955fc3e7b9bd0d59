using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Voxalon.EndToEnd.Tests;

/// <summary>
/// The window bench over one autoplayed match: the game's frames are reported apart by phase, next
/// to the tiles sandbox and an empty frame measured in blocks of the same run, with a summary line.
/// </summary>
public class WindowBenchTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Bench_ReportsTheMatchApartFromMenus_NextToTheTilesSandboxAndAnEmptyFrame()
    {
        var dir = Directory.CreateTempSubdirectory("voxalon-bench-").FullName;
        using var s = new WindowSession("--autoplay", "--matches", "1", "--seed", "3", "--prefs", Path.Combine(dir, "prefs.db"), "--bench");
        Assert.Equal(0, s.WaitForExit(400));
        var log = s.Log;
        output.WriteLine(log[Math.Max(0, log.IndexOf("bench:", StringComparison.Ordinal))..]);

        var summary = log.Split('\n').Select(l => l.Trim()).SingleOrDefault(l => l.StartsWith("bench-summary:", StringComparison.Ordinal));
        Assert.NotNull(summary);
        var series = Regex.Matches(summary, @"([a-z-]+) n=(\d+) p50=([\d.]+) p95=([\d.]+)")
            .ToDictionary(m => m.Groups[1].Value, m => (n: int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), p95: double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)));
        // A match is far longer than its menus here; the references run in several blocks (30 frames each, the first 10 of the first block not kept).
        Assert.True(series.TryGetValue("in-match", out var match) && match.n > 1000, $"in-match frames: {summary}");
        Assert.True(series.TryGetValue("menus", out var menus) && menus.n > 0, $"menu frames: {summary}");
        Assert.True(series.TryGetValue("tiles", out var tiles) && tiles.n >= 40, $"tiles frames: {summary}");
        Assert.True(series.TryGetValue("empty", out var empty) && empty.n >= 40, $"empty frames: {summary}");
        Assert.All(series.Values, v => Assert.True(v.p95 > 0));
        // The empty frame is the floor: it draws nothing.
        Assert.True(empty.p95 < tiles.p95, summary);
        var ratio = Regex.Match(summary, @"in-match/tiles p95=([\d.]+)");
        Assert.True(ratio.Success, summary);
        Assert.InRange(double.Parse(ratio.Groups[1].Value, CultureInfo.InvariantCulture), match.p95 / tiles.p95 - 0.02, match.p95 / tiles.p95 + 0.02);
        // The renderer's figures per series: a match draws tiles, the empty frame nothing.
        Assert.Matches(@"in match: mean [1-9]\d* triangles", log);
        Assert.Matches(@"tiles: mean [1-9]\d* triangles", log);
    }
}
