/*
 * Plays a fixed set of seeded standard matches in parallel through MatchHarness.Play, then judges
 * them as one sample. The figures are printed before the first assertion, so a failing run still
 * shows the numbers behind it. The checks cover match length, the spread over layers and whether
 * higher skill earns better places; Report only formats text and decides nothing.
 */
using System.Text;
using Xunit.Abstractions;

namespace Voxalon.Game.Tests.AI;

/// <summary>
/// Whole standard matches over many seeds, twelve AI-steered characters with skills spread from 1
/// to 5: prints match lengths, places by skill, layers per opponent and how characters leave
/// layers, and checks that matches are worth watching.
/// </summary>
[Trait("Category", "Bench")]
public class StandardMatchBench(ITestOutputHelper output)
{
    /// <summary>
    /// Also sets the pass mark for match length: 32 * 3 / 4 = 24 matches must fall within the good
    /// range.
    /// </summary>
    public const int Seeds = 32;
    /// <summary>
    /// Game seconds, not wall-clock time; both bounds are inclusive wherever they are used.
    /// </summary>
    public const float ShortestGood = 40f;
    public const float LongestGood = 150f;

    [Fact]
    public void StandardWorld_OverManySeeds_LastsAboutAMinute_SpreadsOverLayers_AndRewardsSkill()
    {
        // Each iteration writes only its own slot, so no lock is needed and results stay in seed
        // order however the threads are scheduled.
        var matches = new MatchOutcome[Seeds];
        Parallel.For(0, Seeds, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) },
            i => matches[i] = MatchHarness.Play(seed: 1000 + i));
        var opponents = matches.SelectMany(m => m.Characters).ToList();
        output.WriteLine(Report(matches));

        // Must precede the place checks: a match cut off at the harness's time limit gives
        // characters still alive without a win place 0, which would drag the means down.
        Assert.All(matches, m => Assert.True(m.Finished, $"seed {m.Seed} was still going after {m.Seconds:F0} s"));
        var lengths = matches.Select(m => m.Seconds).OrderBy(x => x).ToList();
        // With 32 sorted lengths this is index 16, the upper of the two middle values.
        Assert.InRange(lengths[lengths.Count / 2], ShortestGood, LongestGood);
        Assert.True(lengths.Count(l => l >= ShortestGood && l <= LongestGood) >= Seeds * 3 / 4, "most matches last 40 to 150 s");
        Assert.True(opponents.Count(o => o.LayersDropped > 1) > opponents.Count / 2, "most opponents drop tiles on more than one layer");
        // Averages over characters, not over skills, so a more common skill weighs more. Lower is
        // better, and Average throws if no character has a requested skill.
        double Mean(params int[] skills) => opponents.Where(o => skills.Contains(o.Skill)).Average(o => o.Place);
        Assert.True(Mean(5) < Mean(1), $"skill 5 places {Mean(5):F2} on average, skill 1 {Mean(1):F2}");
        Assert.True(Mean(4, 5) < Mean(1, 2), $"skills 4-5 place {Mean(4, 5):F2} on average, skills 1-2 {Mean(1, 2):F2}");
    }

    /// <summary>
    /// Returns NaN for an empty sequence instead of throwing, which lets the report print a rank
    /// that no match reached.
    /// </summary>
    private static double Median(IEnumerable<float> xs)
    {
        var l = xs.OrderBy(x => x).ToList();
        return l.Count == 0 ? double.NaN : l[l.Count / 2];
    }

    private static string Report(IReadOnlyList<MatchOutcome> matches)
    {
        var sb = new StringBuilder();
        var lengths = matches.Select(m => m.Seconds).OrderBy(x => x).ToList();
        sb.AppendLine($"{matches.Count} standard matches, 12 characters each");
        sb.AppendLine($"length (game seconds): min {lengths[0]:F0}, median {lengths[lengths.Count / 2]:F0}, mean {lengths.Average():F0}, max {lengths[^1]:F0}; " +
            $"{lengths.Count(l => l >= ShortestGood && l <= LongestGood)} of {lengths.Count} within {ShortestGood:F0}-{LongestGood:F0}");
        sb.AppendLine("  sorted: " + string.Join(" ", lengths.Select(l => l.ToString("F0"))));

        var all = matches.SelectMany(m => m.Characters).ToList();
        // The k-th elimination of each match, as a share of its length: one by one, or all at the end?
        var order = matches.Select(m => m.Characters.Where(o => !float.IsNaN(o.EliminatedAt)).Select(o => o.EliminatedAt / m.Seconds).OrderBy(x => x).ToList()).ToList();
        // Twelve characters allow eleven eliminations before one is left. Matches with k or fewer
        // are skipped for that rank; going out at 30 s of a 60 s match counts as 50%.
        sb.AppendLine("eliminations, median share of the match gone by then: " + string.Join("  ",
            Enumerable.Range(0, 11).Select(k => $"#{k + 1} {Median(order.Where(o => o.Count > k).Select(o => o[k])):P0}")));
        sb.AppendLine("places by skill (mean place, 1 = winner; share in the top three; count):");
        foreach (var g in all.GroupBy(o => o.Skill).OrderBy(g => g.Key))
            sb.AppendLine($"  skill {g.Key}: {g.Average(o => o.Place):F2}  top three {g.Count(o => o.Place <= 3) / (double)g.Count():P0}  ({g.Count()})");

        sb.AppendLine("layers an opponent dropped tiles on: " + string.Join(", ",
            all.GroupBy(o => o.LayersDropped).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}")) +
            $"; more than one: {all.Count(o => o.LayersDropped > 1) / (double)all.Count:P0}");
        sb.AppendLine($"tiles per opponent: mean {all.Average(o => o.Tiles):F0}; pushes per opponent: mean {all.Average(o => o.Pushes):F1}");

        var falls = matches.SelectMany(m => m.Falls).ToList();
        // Edge and push shares can overlap, since one fall may be both; the shares by phase split
        // all falls. The double cast avoids integer division.
        sb.AppendLine($"falls from a layer: {falls.Count}; off the floor's edge {falls.Count(f => f.OffTheFloor) / (double)falls.Count:P0}, " +
            $"after a push {falls.Count(f => f.Pushed) / (double)falls.Count:P0}; while " +
            string.Join(", ", falls.GroupBy(f => f.Phase).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count() / (double)falls.Count:P0}")));
        sb.AppendLine("seconds on a layer before leaving it: " + string.Join("  ",
            falls.GroupBy(f => f.Layer).OrderByDescending(g => g.Key).Select(g => $"layer {g.Key}: {g.Average(f => f.SecondsOnLayer):F1}")));
        return sb.ToString();
    }
}
