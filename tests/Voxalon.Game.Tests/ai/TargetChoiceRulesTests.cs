using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.AI;

/// <summary>The choice's rules on their own: no host, no tiles, no opponents.</summary>
public class TargetChoiceRulesTests
{
    [Theory]
    [InlineData(0.5f, 6, 19, false, false, false, 0f, 25f)]
    [InlineData(0.5f, 6, 19, true, false, false, 0f, 25f - 999f)]
    [InlineData(3f, 6, 19, false, false, false, 0f, 25f)]          // the edge of the reach still counts fully
    [InlineData(6f, 6, 19, false, false, false, 0f, 12.5f)]        // beyond it floor counts for less
    [InlineData(0f, 6, 19, false, false, false, 0f, 25f)]          // underfoot is not infinitely good
    [InlineData(1f, 6, 19, false, true, true, 4f, 25f + 25f)]      // the carrier is drawn to the others
    [InlineData(1f, 6, 19, false, true, false, 4f, 25f + 4f)]      // everyone else keeps away from them
    [InlineData(1f, 6, 19, true, true, true, 9999f, 25f - 999f + 100f / 9999f)]
    [InlineData(1f, 0, 0, false, false, false, 0f, 0f)]            // an island is worth nothing
    public void TileValue_IsTheFloorAroundWeighedByNearness(float distance, int n, int nn, bool powerup, bool useOthers, bool chase, float toOthers, float expected)
    {
        Assert.Equal(expected, TargetChoice.TileValue(distance, n, nn, powerup, useOthers, chase, toOthers), 3);
    }

    /// <summary>Candidates tagged 1..n (in <see cref="AIMovementControl.TileData.distanceToOtherPlayers"/>) with the given values.</summary>
    private static List<AIMovementControl.TileData> Candidates(params int[] values) => values.Select((v, i) =>
    {
        var d = new AIMovementControl.TileData { distance = 1f, numNeighbors = v, distanceToOtherPlayers = i + 1 };
        d.CalculateTileValue(false, false);
        return d;
    }).ToList();

    private static int[] Tags(List<AIMovementControl.TileData> list) => list.Select(d => (int)d.distanceToOtherPlayers).ToArray();

    // One order in every mode. Values 5, 3, 9, 3, 7 for tags 1..5: tags 2 and 4 tie and keep their order.
    [Theory]
    [InlineData(5, new[] { 5, 3, 9, 3, 7 }, new[] { 3, 5, 1, 2, 4 })]
    [InlineData(4, new[] { 5, 3, 9, 3, 7 }, new[] { 5, 1, 2, 4 })]
    [InlineData(3, new[] { 5, 3, 9, 3, 7 }, new[] { 1, 2, 4 })]
    [InlineData(2, new[] { 5, 3, 9, 3, 7 }, new[] { 2, 4 })]
    [InlineData(1, new[] { 5, 3, 9, 3, 7 }, new[] { 2, 4, 1, 5, 3 })]
    [InlineData(3, new[] { 1, 2 }, new[] { 1 })]        // two candidates: one passed over, the worse taken
    [InlineData(2, new[] { 4, 8 }, new[] { 1 })]     // never more than count - 1
    [InlineData(2, new[] { 4 }, new[] { 1 })]
    [InlineData(4, new int[0], new int[0])]
    [InlineData(4, new[] { 2, 2 }, new[] { 2 })]   // a short list: the fixed count still holds
    // Nine candidates, values 9..1: a long list is passed over by share, a quarter per skill below 5.
    [InlineData(5, new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1 }, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(4, new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1 }, new[] { 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(3, new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1 }, new[] { 5, 6, 7, 8, 9 })]
    [InlineData(2, new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1 }, new[] { 7, 8, 9 })]
    [InlineData(1, new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1 }, new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1 })]
    public void SortForSkill_OrdersStably_AndPassesOverTheBestForMiddleSkills(int skill, int[] values, int[] expectedTags)
    {
        var list = Candidates(values);
        TargetChoice.SortForSkill(list, skill);
        Assert.Equal(expectedTags, Tags(list));
    }

    [Theory]
    [InlineData(new int[0], new int[0], -1)]
    [InlineData(new[] { 1, 2, 3 }, new int[0], 0)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2 }, 2)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 2 }, 0)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2, 3 }, 2)]   // everything claimed: the last candidate is taken anyway
    [InlineData(new[] { 7 }, new[] { 7 }, 0)]
    public void Claim_TakesTheFirstUnclaimed_ElseTheLast(int[] ordered, int[] claimed, int expected)
    {
        var asked = new List<int>();
        int taken = TargetChoice.Claim(ordered.ToList(), t => { asked.Add(t); return !claimed.Contains(t); });
        Assert.Equal(expected, taken);
        // The last candidate is never asked about: it is taken whatever others hold.
        if (ordered.Length > 0) Assert.DoesNotContain(ordered[^1], asked);
    }

    [Fact]
    public void Claim_WithoutAnyoneToAsk_TakesTheFirst()
    {
        Assert.Equal(0, TargetChoice.Claim(new List<int> { 4, 5 }, null));
    }

    [Theory]
    [InlineData(0.5f, new[] { 1f / 7, 2f / 7, 2f / 7, 2f / 7, 0f })]
    [InlineData(1f, new[] { 0f, 0f, 0.25f, 0.5f, 0.25f })]
    [InlineData(0.2f, new[] { 0.25f, 0.5f, 0.25f, 0f, 0f })]
    [InlineData(0f, new[] { 0.5f, 0.5f, 0f, 0f, 0f })]
    public void DrawSkill_IsUniformAroundFiveTimesTheAverage_RoundedHalfToEven(float average, float[] expected)
    {
        var random = new RandomSource(7);
        const int draws = 20_000;
        var counts = new int[6];
        for (int i = 0; i < draws; i++) counts[TargetChoice.DrawSkill(average, random)]++;
        Assert.Equal(0, counts[0]);
        for (int skill = 1; skill <= 5; skill++)
            Assert.InRange(counts[skill] / (float)draws, expected[skill - 1] - 0.015f, expected[skill - 1] + 0.015f);
    }

    [Fact]
    public void DrawSkill_TakesExactlyOneDrawFromTheSource()
    {
        // Seeded matches depend on every opponent taking the same number of draws.
        var a = new RandomSource(3);
        var b = new RandomSource(3);
        TargetChoice.DrawSkill(0.5f, a);
        b.Range(1f, 4.5f);
        Assert.Equal(b.NextUInt(), a.NextUInt());
    }
}
