/*
 * Starts three headless autoplay games at once with the same seed, each with its store and report
 * in a temporary folder of its own, then compares the reports as text against the first launch's.
 */
using System.Diagnostics;

namespace Voxalon.EndToEnd.Tests;

/// <summary>
/// Separate launches with one seed and a fresh store report the same matches, line for line, even
/// while they run side by side and compete for the machine (as they do in CI).
/// </summary>
public class HeadlessDeterminismTests
{
    private const int Launches = 3;

    private static async Task<string> PlayHeadless(string dir, int seed, int matches)
    {
        string report = Path.Combine(dir, "report.jsonl");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Tools.GameDll());
        foreach (var a in new[] { "--headless", "--autoplay", "--matches", matches.ToString(), "--seed", seed.ToString(),
                     "--report", report, "--prefs", Path.Combine(dir, "prefs.db"), "--set-pref", "Level=4", "--set-pref", "ConstantCurrency=3000" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        // Both pipes are drained while the game runs; a full one would block its writes and hold
        // up the exit awaited below.
        var stdout = p.StandardOutput.ReadToEndAsync(timeout.Token);
        var stderr = p.StandardError.ReadToEndAsync(timeout.Token);
        await p.WaitForExitAsync(timeout.Token);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await stderr}");
        await stdout;
        return await File.ReadAllTextAsync(report);
    }

    [Fact]
    public async Task SameSeed_SideBySideLaunches_WriteTheSameReport()
    {
        // ToArray creates the folders once; a lazy query would make new ones on each pass, and the
        // clean-up would miss those the games used.
        var dirs = Enumerable.Range(0, Launches).Select(_ => Directory.CreateTempSubdirectory("voxalon-det-").FullName).ToArray();
        try
        {
            // Each call starts its process before its first await, so the launches overlap.
            var reports = await Task.WhenAll(dirs.Select(d => PlayHeadless(d, seed: 1, matches: 2)));
            var lines = reports.Select(r => r.Split('\n', StringSplitOptions.RemoveEmptyEntries)).ToArray();
            // Two matches give two lines; without this check, empty reports would pass the loop
            // below.
            Assert.Equal(2, lines[0].Length);
            for (int i = 1; i < Launches; i++)
                for (int m = 0; m < lines[0].Length; m++)
                    Assert.True(lines[0][m] == lines[i][m], $"launch {i + 1}, match {m + 1} differs:\n{lines[0][m]}\n{lines[i][m]}");
        }
        finally { foreach (var d in dirs) Directory.Delete(d, recursive: true); }
    }
}
