using System.Text;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Services;
using Xunit.Abstractions;

namespace Voxalon.Game.Tests.AI;

/// <summary>
/// Whole games of every world, booted as a headless launch boots them, with the autoplay bot as the
/// player and a world forced: a few sessions of consecutive matches per world (so the opponents'
/// skill follows the player's results as in play). Prints match lengths, the player's places,
/// opponents' places by skill, how opponents leave layers (off the floor's edge or through a hole),
/// tiles dropped per opponent, bumps and bomb passes. Prints only: the figures are for people.
/// </summary>
[Trait("Category", "Bench")]
public class ModesBench(ITestOutputHelper output)
{
    /// <summary>Matches per world; CI turns it down (at least one session is played).</summary>
    public const string MatchesVariable = "VOXALON_MODES_BENCH_MATCHES";
    public const int DefaultMatches = 48;
    /// <summary>When set, only the worlds it names (comma-separated tags) are played; the others pass at once.</summary>
    public const string WorldsVariable = "VOXALON_MODES_BENCH_WORLDS";
    /// <summary>Consecutive matches of one booted game.</summary>
    public const int MatchesPerSession = 6;
    public const float MaxSecondsPerMatch = 400f;

    [Theory]
    [InlineData(TowerDesigns.StandardTag)]
    [InlineData(TowerDesigns.SnakeTag)]
    [InlineData(TowerDesigns.HiddenDoorTag)]
    [InlineData(TowerDesigns.BombTagTag)]
    public void World_PlayedByTheAutoplayPlayer_PrintsBalanceFigures(string world)
    {
        var only = Environment.GetEnvironmentVariable(WorldsVariable);
        if (!string.IsNullOrWhiteSpace(only) && !only.Split(',', StringSplitOptions.TrimEntries).Contains(world)) return;
        int wanted = int.TryParse(Environment.GetEnvironmentVariable(MatchesVariable), out var n) && n > 0 ? n : DefaultMatches;
        int sessions = Math.Max(1, (wanted + MatchesPerSession - 1) / MatchesPerSession);
        int perSession = Math.Min(MatchesPerSession, wanted);
        var results = new List<ModeMatch>[sessions];
        Parallel.For(0, sessions, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
            i => results[i] = PlaySession(world, seed: 5 + 101 * i, perSession));
        var matches = results.SelectMany(r => r).ToList();
        output.WriteLine(Report(world, matches));
        Assert.NotEmpty(matches);
    }

    /// <summary>One booted game playing <paramref name="count"/> matches of <paramref name="world"/> in a row.</summary>
    internal static List<ModeMatch> PlaySession(string world, int seed, int count)
    {
        using var host = GameBoot.Create(new BootOptions
        {
            Seed = seed,
            Prefs = new MemoryPreferenceStore(),
            SetPrefs = new[] { ("AskedForRating", "1") },
            Input = new AutoplayBot(seed),
            Clock = new GameTimeClock(),
            Deterministic = true,
            RethrowExceptions = true,
            World = world,
        });
        var watcher = new ModeMatchWatcher(host);
        host.AdvanceUntil(() => watcher.Matches.Count >= count, count * MaxSecondsPerMatch);
        return watcher.Matches.ToList();
    }

    private static double Median(IEnumerable<double> xs)
    {
        var l = xs.OrderBy(x => x).ToList();
        return l.Count == 0 ? double.NaN : l[l.Count / 2];
    }

    internal static string Report(string world, IReadOnlyList<ModeMatch> matches)
    {
        var sb = new StringBuilder();
        if (matches.Count == 0) return $"{world}: no match finished";
        var lengths = matches.Select(m => (double)m.Seconds).OrderBy(x => x).ToList();
        // A win is the player's success: first place, or a podium place in the hidden-door world.
        int wins = matches.Count(m => m.Success);
        sb.AppendLine($"== {world}: {matches.Count} matches, {matches[0].Characters.Count} characters each");
        sb.AppendLine($"player wins {wins}/{matches.Count} ({wins / (double)matches.Count:P0}); first place {matches.Count(m => m.PlayerPlace == 1)}; " +
            $"mean place {matches.Average(m => m.PlayerPlace):F2}; places: " +
            string.Join(" ", matches.GroupBy(m => m.PlayerPlace).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}")));
        sb.AppendLine($"length (game seconds): min {lengths[0]:F0}, median {Median(lengths):F0}, max {lengths[^1]:F0}; " +
            $"{lengths.Count(l => l >= 30 && l <= 150)} of {lengths.Count} within 30-150; sorted: " + string.Join(" ", lengths.Select(l => l.ToString("F0"))));
        var opponents = matches.SelectMany(m => m.Characters.Where(c => !c.IsPlayer)).ToList();
        sb.AppendLine("opponents' mean place by skill (1 = winner; count): " + string.Join("  ",
            opponents.GroupBy(o => o.Skill).OrderBy(g => g.Key).Select(g => $"s{g.Key} {g.Average(o => o.Place):F2} ({g.Count()})")));
        // Winners (the podium in the hidden-door world) and the worst places, so a skill's mean can be read apart.
        int n = matches[0].Characters.Count;
        sb.AppendLine("opponents by skill: won / in the last three places: " + string.Join("  ",
            opponents.GroupBy(o => o.Skill).OrderBy(g => g.Key).Select(g =>
                $"s{g.Key} {g.Count(o => o.Won) / (double)g.Count():P0} / {g.Count(o => o.Place > n - 3) / (double)g.Count():P0}")));
        var winners = matches.SelectMany(m => m.Characters.Where(c => c.Won)).ToList();
        if (winners.Count > 0)
            sb.AppendLine($"winners whose last fall was off a floor's edge: {winners.Count(c => c.LastFallOffTheEdge)} of {winners.Count}");
        var falls = matches.SelectMany(m => m.Falls.Where(f => !f.IsPlayer)).ToList();
        if (falls.Count > 0)
            sb.AppendLine($"opponent falls from a layer: {falls.Count}; off the edge {falls.Count(f => f.OffTheEdge) / (double)falls.Count:P0}, " +
                $"through a hole {falls.Count(f => !f.OffTheEdge) / (double)falls.Count:P0}; per layer (top first): " +
                string.Join(" ", falls.GroupBy(f => f.Layer).OrderByDescending(g => g.Key).Select(g => $"L{g.Key} {g.Count()} ({g.Count(f => f.OffTheEdge) / (double)g.Count():P0} edge)")) +
                "; off the edge while " + string.Join(", ", falls.Where(f => f.OffTheEdge).GroupBy(f => f.Phase).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}")));
        if (falls.Count > 0)
            sb.AppendLine("opponents' falls per match, share off the edge and of those the share after a push, by skill: " + string.Join("  ",
                falls.GroupBy(f => f.Skill).OrderBy(g => g.Key).Select(g =>
                    $"s{g.Key} {g.Count() / (double)opponents.Count(o => o.Skill == g.Key):F1} ({g.Count(f => f.OffTheEdge) / (double)g.Count():P0} edge, " +
                    $"{g.Count(f => f.OffTheEdge && f.Pushed) / (double)Math.Max(1, g.Count(f => f.OffTheEdge)):P0} pushed)")) +
                $"; edge falls after a push {falls.Count(f => f.OffTheEdge && f.Pushed) / (double)Math.Max(1, falls.Count(f => f.OffTheEdge)):P0}");
        var playerFalls = matches.SelectMany(m => m.Falls.Where(f => f.IsPlayer)).ToList();
        if (playerFalls.Count > 0)
        {
            sb.AppendLine($"player falls: {playerFalls.Count}, off the edge {playerFalls.Count(f => f.OffTheEdge) / (double)playerFalls.Count:P0}");
            // When each leaves a layer: who stays up longest, who reaches the bottom first.
            sb.AppendLine("median seconds into the match of a fall from each layer, player / opponents: " + string.Join("  ",
                falls.Concat(playerFalls).GroupBy(f => f.Layer).OrderByDescending(g => g.Key).Select(g =>
                    $"L{g.Key} {Median(g.Where(f => f.IsPlayer).Select(f => (double)f.Seconds)):F0} / {Median(g.Where(f => !f.IsPlayer).Select(f => (double)f.Seconds)):F0}")));
        }
        sb.AppendLine($"tiles dropped per opponent: mean {opponents.Average(o => o.Tiles):F1}, median {Median(opponents.Select(o => (double)o.Tiles)):F0}; " +
            $"by the player: mean {matches.Average(m => m.Characters.First(c => c.IsPlayer).Tiles):F1}");
        sb.AppendLine($"bumps per match: median {Median(matches.Select(m => (double)m.Bumps)):F0}, min {matches.Min(m => m.Bumps)}, max {matches.Max(m => m.Bumps)}; " +
            $"per second {matches.Sum(m => m.Bumps) / (double)matches.Sum(m => m.Seconds):F1}");
        if (matches.Any(m => m.BombPasses > 0 || m.Mode == GameMode.BombTag))
            sb.AppendLine($"bomb passes per match: mean {matches.Average(m => m.BombPasses):F1}; by the player {matches.Sum(m => m.PlayerBombPasses)} in all, " +
                $"the player out while holding it in {matches.Count(m => m.PlayerBombed)}; the player's time to elimination median " +
                $"{Median(matches.Where(m => !m.Success).Select(m => (double)m.Seconds)):F0} s");
        // What ended each short match: the bomb (when the player took it, with how much fuse; a
        // negative fuse is the explosion's delay left) or a fall.
        var shortOnes = matches.Where(m => m.Seconds < 30).OrderBy(m => m.Seconds).ToList();
        if (shortOnes.Count > 0)
            sb.AppendLine("matches under 30 s: " + string.Join("; ", shortOnes.Select(m => $"{m.Seconds:F1} s " + (m.PlayerBombed
                ? $"out holding the bomb, taken at {m.PlayerTookBombAt:F1} s with {m.FuseLeftWhenTaken:F1} s of fuse"
                : $"fell (place {m.PlayerPlace})"))));
        return sb.ToString();
    }
}
