using Xunit.Abstractions;

namespace Voxalon.EndToEnd.Tests;

/// <summary>One whole match in the window, played by the autoplay bot through the pointer.</summary>
public class AutoplayWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void AutoplayedMatch_InTheWindow_GoesFromConsentToTheNextMatch()
    {
        var dir = Directory.CreateTempSubdirectory("voxalon-autoplay-").FullName;
        string prefs = Path.Combine(dir, "prefs.db"), report = Path.Combine(dir, "report.jsonl");
        using var s = new WindowSession("--autoplay", "--matches", "1", "--seed", "3", "--prefs", prefs, "--report", report, "--screenshot-interval", "1.5");
        Assert.Equal(0, s.WaitForExit(300));

        var lines = File.ReadAllLines(report);
        Assert.Single(lines);
        Assert.Contains("\"characters\":12", lines[0]);
        // The end screen was collected through the pointer: its payout is what the store now holds.
        using (var match = System.Text.Json.JsonDocument.Parse(lines[0]))
        {
            var root = match.RootElement;
            int trophies = root.GetProperty("trophiesPaid").GetInt32(), coins = root.GetProperty("coinsPaid").GetInt32();
            Assert.True(trophies > 0 && coins > 0, $"nothing was paid ({trophies} trophies, {coins} coins)");
            var stored = root.GetProperty("prefs");
            Assert.Equal(trophies, stored.GetProperty("Trophy").GetInt32());
            Assert.Equal(coins, stored.GetProperty("ConstantCurrency").GetInt32());
        }

        var shots = s.Screenshots();
        Assert.True(shots.Count >= 4, $"only {shots.Count} screenshots were taken");
        foreach (var shot in new[] { shots[0], shots[shots.Count / 2] })
        {
            var (stdDev, colours) = Png.Variety(Png.Read(shot));
            Assert.True(stdDev > 10 && colours > 30, $"{Path.GetFileName(shot)} is nearly flat (std dev {stdDev:F1}, {colours} colours).");
        }
        // The end screen is somewhere in the last quarter (the very last frame may be the reload's bare sky).
        var ending = shots.Skip(shots.Count * 3 / 4).Select(f => (f, v: Png.Variety(Png.Read(f)))).ToList();
        Assert.Contains(ending, e => e.v.lumaStdDev > 10 && e.v.distinctColours > 30);

        // Keep the pictures for whoever looks at the CI run.
        var keep = Path.Combine(Path.GetTempPath(), "voxalon-artifacts", "autoplay-match");
        Directory.CreateDirectory(keep);
        foreach (var f in shots) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        output.WriteLine($"{shots.Count} screenshots kept in {keep}");
    }
}
