using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Voxalon.Engine.Storage;
using Xunit.Abstractions;

namespace Voxalon.EndToEnd.Tests;

/// <summary>
/// Kills the headless game with SIGKILL at random moments, many times over on one store file, and
/// reopens the store after each kill: it must open, coins, trophies and level never go backwards,
/// and they must be those of the last finished match or of the one in flight, complete. The kill
/// moments lean towards the instants right after a match ends and right after its reward is
/// collected, timed on the progress lines a headless run prints on stdout.
/// VOXALON_KILL_RUNS sets the number of runs (default 4, a CI-sized run), VOXALON_KILL_SEED the
/// choice of moments, VOXALON_KILL_MODE "strict" fails on any loss, "report" (the default) lists them.
/// </summary>
public sealed partial class KillAtAnyMomentTests(ITestOutputHelper output)
{
    private const string Coins = "ConstantCurrency", Trophies = "Trophy", Level = "Level";

    private readonly record struct Stored(int Level, int Trophy, int Coins)
    {
        public override string ToString() => $"Level {Level}, Trophy {Trophy}, coins {Coins}";
    }

    private enum Moment { AfterMatchEnd, AfterCollect, Anywhere }

    private sealed record Plan(Moment Moment, int Match, int DelayMs)
    {
        public override string ToString() => Moment == Moment.Anywhere ? $"{DelayMs} ms after launch" : $"{DelayMs} ms after match {Match} {(Moment == Moment.AfterMatchEnd ? "ended" : "paid")}";
    }

    /// <summary>What one run printed: per match its end (stored values then) and its latest payout.</summary>
    private sealed class Progress
    {
        public readonly Dictionary<int, Stored> Ended = new();
        public readonly Dictionary<int, (int trophies, int coins)> Paid = new();
    }

    [Fact]
    public void Store_Survives_Kills_AtAnyMoment_LosingAtMostTheMatchInFlight()
    {
        int runs = EnvInt("VOXALON_KILL_RUNS", 4);
        int seed = EnvInt("VOXALON_KILL_SEED", 1);
        bool strict = string.Equals(Environment.GetEnvironmentVariable("VOXALON_KILL_MODE"), "strict", StringComparison.OrdinalIgnoreCase);
        var rng = new Random(seed);
        string dir = Directory.CreateTempSubdirectory("voxalon-kill-").FullName;
        string store = Path.Combine(dir, "prefs.db");

        var previous = Reopen(store, dir).stored;
        int kills = 0, inFlightWhole = 0, complete = 0;
        var losses = new List<string>();
        var lossKinds = new Dictionary<string, int>();
        var hardFailures = new List<string>();
        var byMoment = new Dictionary<Moment, int>();

        for (int run = 1; run <= runs; run++)
        {
            var plan = Choose(rng);
            string report = Path.Combine(dir, $"report-{run}.jsonl");
            var (killed, progress, stdout) = RunAndKill(store, report, plan, gameSeed: rng.Next(1, 10_000));
            Stored raw, now;
            int pendingTrophies, pendingCoins;
            // A payout left pending is the player's: the next launch pays it, so it counts as stored.
            try { (raw, pendingTrophies, pendingCoins) = Reopen(store, dir); now = raw with { Trophy = raw.Trophy + pendingTrophies, Coins = raw.Coins + pendingCoins }; }
            catch (Exception e)
            {
                hardFailures.Add($"run {run} ({plan}): the store did not open: {e.Message}");
                break;
            }
            if (killed) { kills++; byMoment[plan.Moment] = byMoment.GetValueOrDefault(plan.Moment) + 1; }

            // The last finished match is the last complete report line (else the values before this run).
            var finished = ReportLines(report);
            var last = finished.Count > 0 ? finished[^1] : (match: 0, stored: previous);
            int inFlight = last.match + 1;
            string where = $"run {run} ({plan}{(killed ? "" : ", ran to its end")})";

            foreach (var (name, before, after) in new[] { (Level, previous.Level, now.Level), (Trophies, previous.Trophy, now.Trophy), (Coins, previous.Coins, now.Coins) })
                if (after < before) hardFailures.Add($"{where}: {name} went backwards from {before} to {after}");

            if (now == last.stored) { if (progress.Ended.ContainsKey(inFlight)) inFlightWhole++; }
            else if (progress.Ended.TryGetValue(inFlight, out var atEnd) && progress.Paid.TryGetValue(inFlight, out var paid)
                     && now.Level == atEnd.Level && now.Trophy == atEnd.Trophy + paid.trophies && now.Coins >= atEnd.Coins + paid.coins)
                complete++; // more coins than the payout: a promotion's reward, saved in the same step
            else if (progress.Ended.TryGetValue(inFlight, out var ended) && !progress.Paid.ContainsKey(inFlight)
                     && pendingTrophies + pendingCoins > 0 && raw == ended)
                complete++; // killed before collect: the match and its payout were saved together, pending
            else
            {
                string kind = Classify(progress, inFlight, now);
                lossKinds[kind] = lossKinds.GetValueOrDefault(kind) + 1;
                losses.Add($"{where}: {kind}; stored {now}, last finished match {last.stored}");
                output.WriteLine("  stdout of that run: " + stdout.Replace("\n", " | "));
            }
            previous = now;
        }

        var summary = new StringBuilder();
        summary.AppendLine(CultureInfo.InvariantCulture, $"{runs} runs, {kills} kills ({string.Join(", ", byMoment.OrderBy(k => k.Key).Select(k => $"{k.Value} {k.Key}"))}); after the kill: {complete} with the match in flight complete, {inFlightWhole} with it lost whole, {losses.Count} lost part of what was earned{(lossKinds.Count > 0 ? ": " + string.Join("; ", lossKinds.Select(k => $"{k.Value}x {k.Key}")) : "")}.");
        foreach (var l in losses) summary.AppendLine(l);
        foreach (var f in hardFailures) summary.AppendLine("FAIL " + f);
        output.WriteLine(summary.ToString());
        Directory.Delete(dir, recursive: true);

        Assert.True(hardFailures.Count == 0, summary.ToString());
        if (strict) Assert.True(losses.Count == 0, summary.ToString());
    }

    /// <summary>What a mixed state says was lost, from what the run printed about the match in flight.</summary>
    private static string Classify(Progress progress, int inFlight, Stored now)
    {
        if (!progress.Ended.TryGetValue(inFlight, out var atEnd)) return "values changed outside a match";
        if (now == atEnd) return "match counted, reward never paid";
        if (progress.Paid.TryGetValue(inFlight, out var paid))
        {
            int coinsDue = atEnd.Coins + paid.coins;
            if (now.Level == atEnd.Level && now.Trophy == atEnd.Trophy + paid.trophies && now.Coins < coinsDue)
                return now.Coins == atEnd.Coins ? "trophies paid, no coins credited" : "trophies paid, coins short";
            return $"not the paid result (due Trophy {atEnd.Trophy + paid.trophies}, coins {coinsDue})";
        }
        return $"match counted, reward partly paid";
    }

    private static Plan Choose(Random rng)
    {
        double r = rng.NextDouble();
        int match = rng.Next(1, 3);
        // Half of the aimed kills land within a few milliseconds, the rest over the following moments.
        int Soon(int spreadMs) => rng.Next(2) == 0 ? rng.Next(0, 15) : rng.Next(0, spreadMs);
        if (r < 0.4) return new Plan(Moment.AfterMatchEnd, match, Soon(400));
        if (r < 0.8) return new Plan(Moment.AfterCollect, match, Soon(800));
        return new Plan(Moment.Anywhere, 0, rng.Next(300, 16_000));
    }

    /// <summary>Runs the game on the store and kills it as planned; false if it quit first.</summary>
    private static (bool killed, Progress progress, string stdout) RunAndKill(string store, string report, Plan plan, int gameSeed)
    {
        int matches = plan.Moment == Moment.Anywhere ? 2 : plan.Match + 1;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Tools.GameDll(), "--headless", "--autoplay", "--seed", gameSeed.ToString(CultureInfo.InvariantCulture),
                     "--matches", matches.ToString(CultureInfo.InvariantCulture), "--prefs", store, "--report", report })
            psi.ArgumentList.Add(a);
        using var game = new Process { StartInfo = psi };
        var progress = new Progress();
        var stdout = new StringBuilder();
        using var trigger = new ManualResetEventSlim();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (progress)
            {
                stdout.AppendLine(e.Data);
                var m = ProgressLine().Match(e.Data);
                if (!m.Success) return;
                int n = int.Parse(m.Groups["match"].Value, CultureInfo.InvariantCulture);
                var stored = new Stored(Int(m, "level"), Int(m, "trophy"), Int(m, "coins"));
                if (m.Groups["what"].Value == "ended") progress.Ended[n] = stored;
                else progress.Paid[n] = (Int(m, "paidTrophies"), Int(m, "paidCoins"));
                bool due = n == plan.Match && (plan.Moment == Moment.AfterMatchEnd ? m.Groups["what"].Value == "ended" : m.Groups["what"].Value == "paid");
                if (due) trigger.Set();
            }
        };
        game.ErrorDataReceived += (_, _) => { };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var launched = Stopwatch.StartNew();
        bool killed = false;
        if (plan.Moment == Moment.Anywhere)
        {
            if (!game.WaitForExit(plan.DelayMs)) killed = Kill(game);
        }
        else
        {
            // Waits for the line, then for the delay, spinning for the short ones so they stay short.
            while (!trigger.Wait(20) && !game.HasExited && launched.Elapsed.TotalSeconds < 90) { }
            if (trigger.IsSet)
            {
                var since = Stopwatch.StartNew();
                while (since.ElapsedMilliseconds < plan.DelayMs && !game.HasExited) { if (plan.DelayMs - since.ElapsedMilliseconds > 20) Thread.Sleep(5); }
            }
            if (!game.HasExited) killed = Kill(game);
        }
        if (!game.WaitForExit(30_000)) throw new TimeoutException("The game neither quit nor died.");
        game.WaitForExit();
        lock (progress) return (killed, progress, stdout.ToString());
    }

    private static bool Kill(Process game)
    {
        try { game.Kill(); return true; } // SIGKILL on Unix
        catch (InvalidOperationException) { return false; } // it had quit
    }

    /// <summary>Opens the store as the game would at its next launch, and reads the three values.</summary>
    private static (Stored stored, int pendingTrophies, int pendingCoins) Reopen(string store, string dir)
    {
        var warnings = new List<string>();
        using (var s = SqlitePreferenceStore.Open(store, warnings.Add))
        {
            var aside = Directory.GetFiles(dir, "*.corrupt-*");
            if (aside.Length > 0) throw new InvalidOperationException($"the store was set aside as corrupt ({string.Join(", ", warnings)})");
            return (new Stored(s.GetInt(Level, 1), s.GetInt(Trophies), s.GetInt(Coins)), s.GetInt("PendingTrophies"), s.GetInt("PendingCoins"));
        }
    }

    /// <summary>The complete lines of a run's report: the match number and the values stored when it was written.</summary>
    private static List<(int match, Stored stored)> ReportLines(string report)
    {
        var lines = new List<(int, Stored)>();
        if (!File.Exists(report)) return lines;
        foreach (var line in File.ReadAllLines(report))
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                var p = root.GetProperty("prefs");
                lines.Add((root.GetProperty("match").GetInt32(), new Stored(p.GetProperty(Level).GetInt32(), p.GetProperty(Trophies).GetInt32(), p.GetProperty(Coins).GetInt32())));
            }
            catch (JsonException) { } // cut short by the kill
        }
        return lines;
    }

    private static int Int(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    [GeneratedRegex(@"^match (?<match>\d+) (?<what>ended|paid): (?:(?<paidTrophies>\d+) trophies, (?<paidCoins>\d+) coins|\w+); stored Level (?<level>-?\d+), Trophy (?<trophy>-?\d+), ConstantCurrency (?<coins>-?\d+)$")]
    private static partial Regex ProgressLine();
}
