/*
 * Pins how an opponent rates the tiles it might move to and how its skill level changes the
 * choice. A tile's value comes from the floor standing one and two steps around it, then from its
 * distance and, in bomb tag, from the other players. The sort orders candidates by that value, and
 * the skill level decides how much of the good end stays available. The level itself is drawn from
 * the stored performance history.
 */
using System.Numerics;
using Voxalon.Engine.Storage;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.AI;

public class TileValueTests
{
    /// <summary>
    /// A whole neighbourhood gives 6 neighbours plus the 19 tiles within two steps, the centre
    /// among them. Dropping (1, 0) costs one neighbour and two of the 19, as the corner (2, 0) is
    /// reached only through it: 5 + 17 = 22.
    /// </summary>
    [Theory]
    [InlineData("full", 25f)]
    [InlineData("powerup", 25f - 999f)]
    [InlineData("neighbour dropped", 5f + 17f)]    // the corner behind it is out of reach of the rest
    [InlineData("ring tile dropped", 6f + 18f)]
    public void TileValue_CountsTheStandingFloorAround_MinusNineNineNineOnAPowerup(string field, float expected)
    {
        using var a = new AiArena();
        var layer = a.Layer(HexLayout.Hexagon(4));
        var centre = AiArena.Tile(layer, new Hex(0, 0));
        switch (field)
        {
            case "powerup": AiArena.PlacePowerup(centre); break;
            case "neighbour dropped": AiArena.Tile(layer, new Hex(1, 0)).TryDrop(null, true, false); break;
            case "ring tile dropped": AiArena.Tile(layer, new Hex(2, 0)).TryDrop(null, true, false); break;
        }
        var ai = a.Opponent(layer, Vector3.Zero);

        var data = ai.ReturnTileData(centre, 0.5f, bombTag: false, carrier: false);

        Assert.Equal(expected, data.tileValue);
    }

    [Theory]
    [InlineData(2f, 0f, false, false, 25f)]
    [InlineData(0f, 0f, false, false, 25f)]           // a tile right under the opponent is not infinitely good
    [InlineData(6f, 0f, false, false, 12.5f)]         // the bomb carrier's long reach weighs nearer tiles higher
    [InlineData(1f, 4f, true, true, 25f + 25f)]       // the carrier is drawn to tiles near others
    [InlineData(1f, 4f, true, false, 25f + 4f)]       // everyone else prefers tiles far from them
    [InlineData(1f, 9999f, true, true, 25f + 100f / 9999f)]
    public void CalculateTileValue_WeighsFloorByNearness_AndOthersInBombTag(float distance, float toOthers, bool useOthers, bool chase, float expected)
    {
        // The floor is 6 + 19 = 25 in each row, and at distance 6 it counts half. A chaser adds
        // 100 / toOthers, so 100 / 4 = 25, while the others add toOthers itself, 4.
        var data = new AIMovementControl.TileData { distance = distance, numNeighbors = 6, numNeighborsNeighbors = 19, distanceToOtherPlayers = toOthers };
        data.CalculateTileValue(useOthers, chase);
        Assert.Equal(expected, data.tileValue, 3);
    }

    // Candidates by id (1..5) with values 5, 3, 9, 3, 7: ids 2 and 4 tie.
    [Theory]
    [InlineData(5, GameMode.Standard, new[] { 3, 5, 1, 2, 4 })]
    [InlineData(4, GameMode.Standard, new[] { 5, 1, 2, 4 })]
    [InlineData(3, GameMode.Standard, new[] { 1, 2, 4 })]
    [InlineData(2, GameMode.Standard, new[] { 2, 4 })]
    [InlineData(1, GameMode.Standard, new[] { 2, 4, 1, 5, 3 })]
    [InlineData(1, GameMode.BombTag, new[] { 2, 4, 1, 5, 3 })]
    [InlineData(3, GameMode.BombTag, new[] { 1, 2, 4 })]
    [InlineData(5, GameMode.BombTag, new[] { 3, 5, 1, 2, 4 })]
    public void SortListBasedOnSkill_OrdersStably_AndPassesOverTheBestForMiddleSkills(int skill, GameMode mode, int[] expectedIds)
    {
        using var a = new AiArena();
        var layer = a.Layer(HexLayout.Hexagon(1));
        var ai = a.Opponent(layer, Vector3.Zero, mode);
        ai.skillLevel = skill;
        int[] values = { 5, 3, 9, 3, 7 };
        var list = values.Select((v, i) =>
        {
            // The id travels in distanceToOtherPlayers, which leaves the value alone as useOthers
            // is false; with no second ring and distance 1 the value is v itself.
            var d = new AIMovementControl.TileData { distance = 1f, numNeighbors = v, distanceToOtherPlayers = i + 1 };
            d.CalculateTileValue(false, false);
            return d;
        }).ToList();

        // Sorts and trims the list in place: skill 5 keeps 9, 7, 5, 3, 3, while skill 3 loses the
        // best two and keeps 5, 3, 3. Skill 1 runs upwards from the worst, with id 2 still ahead
        // of 4.
        ai.SortListBasedOnSkill(list);

        Assert.Equal(expectedIds, list.Select(d => (int)d.distanceToOtherPlayers));
    }

    [Theory]
    [InlineData("", new[] { 1f / 7, 2f / 7, 2f / 7, 2f / 7, 0f })]
    [InlineData("1,1,1", new[] { 0f, 0f, 0.25f, 0.5f, 0.25f })]
    [InlineData("0.2", new[] { 0.25f, 0.5f, 0.25f, 0f, 0f })]
    public void CheckSetAILevel_DrawsAroundThePlayersRecentResults(string history, float[] expected)
    {
        var prefs = new MemoryPreferenceStore();
        using var a = new AiArena(seed: 7, prefs: prefs);
        PrefKeys.Performance.Set(history);
        var layer = a.Layer(HexLayout.Hexagon(1));
        var ai = a.Opponent(layer, Vector3.Zero);
        const int draws = 20_000;
        var counts = new int[6];
        for (int i = 0; i < draws; i++)
        {
            ai.CheckSetAILevel();
            counts[ai.skillLevel]++;
        }
        Assert.Equal(0, counts[0]);
        // For a share of 0.5 over 20,000 draws one standard deviation is about 0.0035, so 0.015
        // leaves more than four of them.
        for (int skill = 1; skill <= 5; skill++)
            Assert.InRange(counts[skill] / (float)draws, expected[skill - 1] - 0.015f, expected[skill - 1] + 0.015f);
    }
}
