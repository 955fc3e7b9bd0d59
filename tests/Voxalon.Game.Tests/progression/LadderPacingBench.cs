using System.Text;
using System.Text.Json;
using Voxalon.Game.Arena;
using Voxalon.Game.Progression;
using Voxalon.Game.Tests.AI;
using Xunit.Abstractions;

namespace Voxalon.Game.Tests.Progression;

/// <summary>
/// How long the shipped ladder lasts: the autoplay player's places and scores measured in every
/// world (a few sessions each), then many simulated climbs of the ladder paid by the payout rule,
/// never, one match in three, and always tripled. Prints the matches to each rank (median, and the
/// 10th and 90th percentiles).
/// </summary>
[Trait("Category", "Bench")]
public class LadderPacingBench(ITestOutputHelper output)
{
    /// <summary>Sessions per world (of <see cref="ModesBench.MatchesPerSession"/> matches); CI turns it down.</summary>
    public const string SessionsVariable = "VOXALON_LADDER_BENCH_SESSIONS";
    /// <summary>A file to keep the measured results in and read them back from (to try ladders without playing again).</summary>
    public const string SamplesVariable = "VOXALON_LADDER_BENCH_SAMPLES";
    public const int DefaultSessions = 3;
    public const int Climbers = 400;

    [Fact]
    public void ShippedLadder_ClimbedWithMeasuredResults_PrintsMatchesToEachRank()
    {
        var results = Measure();
        var sb = new StringBuilder();
        foreach (var (world, list) in results.OrderBy(kv => kv.Key))
            sb.AppendLine($"{world}: {list.Count} matches, mean place {list.Average(r => r.Place):F2}, mean score {list.Average(r => r.Score):F0}, " +
                $"mean trophies paid (no bonus, not tripled) {list.Average(r => MatchPayout.For(r.Place, r.Score, false).Trophies):F1}");
        var ranks = RanksCatalogue.Ranks();
        sb.AppendLine("matches to reach each rank: median [10th-90th percentile]");
        sb.AppendLine("rank".PadRight(12) + string.Join("", new[] { "never tripled", "one in three", "always tripled" }.Select(h => h.PadRight(20))));
        var columns = new[] { 0.0, 1.0 / 3.0, 1.0 }.Select(rate =>
            Enumerable.Range(0, Climbers).Select(i => LadderPacing.Climb(results, rate, seed: 7000 + i)).ToList()).ToList();
        for (int k = 0; k <= ranks.Count; k++)
        {
            sb.Append((k < ranks.Count ? $"{k} {ranks[k].name}" : "top of it").PadRight(12));
            foreach (var climbs in columns)
            {
                var m = climbs.Select(c => c[k] < 0 ? int.MaxValue : c[k]).OrderBy(x => x).ToList();
                string F(int x) => x == int.MaxValue ? ">1000" : x.ToString();
                sb.Append($"{F(m[m.Count / 2])} [{F(m[m.Count / 10])}-{F(m[m.Count * 9 / 10])}]".PadRight(20));
            }
            sb.AppendLine();
        }
        output.WriteLine(sb.ToString());
        Assert.NotEmpty(results);
    }

    private static Dictionary<string, List<LadderPacing.Result>> Measure()
    {
        var file = Environment.GetEnvironmentVariable(SamplesVariable);
        if (!string.IsNullOrEmpty(file) && File.Exists(file))
            return JsonSerializer.Deserialize<Dictionary<string, List<LadderPacing.Result>>>(File.ReadAllText(file))!;
        int sessions = int.TryParse(Environment.GetEnvironmentVariable(SessionsVariable), out var n) && n > 0 ? n : DefaultSessions;
        var worlds = TowerDesigns.Designs.Select(d => d.Tag).ToList();
        var jobs = worlds.SelectMany(w => Enumerable.Range(0, sessions).Select(i => (w, i))).ToList();
        var played = new List<ModeMatch>[jobs.Count];
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
            j => played[j] = ModesBench.PlaySession(jobs[j].w, seed: 900 + 37 * jobs[j].i, ModesBench.MatchesPerSession));
        var results = worlds.ToDictionary(w => w, _ => new List<LadderPacing.Result>());
        for (int j = 0; j < jobs.Count; j++)
            results[jobs[j].w].AddRange(played[j].Select(m => new LadderPacing.Result(m.PlayerPlace, m.PlayerScore)));
        if (!string.IsNullOrEmpty(file)) File.WriteAllText(file, JsonSerializer.Serialize(results));
        return results;
    }
}
