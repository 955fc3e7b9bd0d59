/*
 * Checks which tile FindTargetPosition picks on small hand-built layers, where the candidates and
 * their values can be worked out in advance. Each test lays out cells, places an opponent, sets
 * its skill directly or through Start where needed, and compares the chosen tile and aimed point
 * with the expected ones. The cases cover skill, powerups, tiles claimed by others, missing floor,
 * the jetpack, hidden doors and dropping straight down. Loops clear currentTileTarget before each
 * call so that every round chooses afresh.
 */
using System.Numerics;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.AI;

public class TargetChoiceTests
{
    /// <summary>
    /// Distance in the horizontal plane, since an opponent's position may include its height above
    /// the layer.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    // A row of four tiles; the opponent stands 1.5 before the first, so only the first two are in reach:
    // the first is worth 1 + 3, the second 2 + 4.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]  // passes over the better of two candidates
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    public void Choice_BetweenTwoCandidates_OnlyTheBestTakeTheBetter(int skill, int expectedIndex)
    {
        using var a = new AiArena();
        var cells = new[] { new Hex(0, 0), new Hex(1, 0), new Hex(2, 0), new Hex(3, 0) };
        var layer = a.Layer(cells);
        // The row's direction is taken from two real cell positions, so the opponent stands
        // exactly in line with it, 1.5 units before the first tile, whatever the hex orientation.
        var dir = Vector3.Normalize(AiArena.Cell(cells[1]) - AiArena.Cell(cells[0]));
        var ai = a.Opponent(layer, AiArena.Cell(cells[0]) - 1.5f * dir);
        ai.skillLevel = skill;

        // The candidates are worth 4 and 6. Skill 5 takes the 6; skills 2 to 4 pass over the best
        // but must leave one candidate, so they get the 4; skill 1 orders from worst to best and
        // gets the 4 as well.
        ai.FindTargetPosition();

        Assert.Same(AiArena.Tile(layer, cells[expectedIndex]), ai.currentTileTarget);
        Assert.True(Flat(ai.TargetPosition, ai.currentTileTarget!.transform.position) <= AIMovementControl.TargetScatter);
        Assert.Equal(layer.transform.position.Y, ai.TargetPosition.Y);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    public void Choice_NextToAPowerupTile_OnlySkillOneHeadsForIt(int skill, bool takesPowerup)
    {
        using var a = new AiArena();
        var layer = a.Layer(HexLayout.Hexagon(3));
        var powerupTile = AiArena.Tile(layer, new Hex(1, 0));
        // A powerup takes 999 off a tile's value, which puts it at the very end of the order.
        // Skill 1 starts from that end and heads for it, while the higher skills find better tiles
        // first.
        AiArena.PlacePowerup(powerupTile);
        var ai = a.Opponent(layer, Vector3.Zero);
        ai.skillLevel = skill;

        ai.FindTargetPosition();

        Assert.NotNull(ai.currentTileTarget);
        Assert.Equal(takesPowerup, ReferenceEquals(powerupTile, ai.currentTileTarget));
    }

    [Fact]
    public void Choice_PowerupTileAloneInReach_IsTakenEvenBySkillFive()
    {
        using var a = new AiArena();
        var layer = a.Layer(new[] { new Hex(0, 0), new Hex(6, 0) });
        var only = AiArena.Tile(layer, new Hex(0, 0));
        AiArena.PlacePowerup(only);
        var ai = a.Opponent(layer, Vector3.Zero);
        ai.skillLevel = 5;

        ai.FindTargetPosition();

        // The penalty ranks a tile but does not exclude it: with the other tile six cells away and
        // out of reach, a strongly negative value still wins as the sole candidate.
        Assert.Same(only, ai.currentTileTarget);
    }

    // Hexagon of radius 1 plus one tile beyond (1, 0): the centre is worth 6 + 8, the tile (1, 0) 4 + 8, the rest less.
    [Fact]
    public void Choice_TwoOpponentsWithTheSameBestTile_TheSecondTakesItsNextCandidate()
    {
        using var a = new AiArena();
        var layer = a.Layer(HexLayout.Hexagon(1).Append(new Hex(2, 0)).ToList());
        var first = a.Opponent(layer, Vector3.Zero, name: "First");
        var second = a.Opponent(layer, Vector3.Zero, name: "Second");
        a.Start(5, first, second);

        // The order of the calls matters: the first opponent claims the centre, worth 14, and the
        // second, standing on the same spot, has to move on to (1, 0), worth 12.
        first.FindTargetPosition();
        second.FindTargetPosition();

        Assert.Same(AiArena.Tile(layer, new Hex(0, 0)), first.currentTileTarget);
        Assert.Same(AiArena.Tile(layer, new Hex(1, 0)), second.currentTileTarget);
    }

    [Fact]
    public void Choice_OnlyCandidateClaimedByAnother_IsTakenAnyway()
    {
        using var a = new AiArena();
        var layer = a.Layer(new[] { new Hex(0, 0), new Hex(6, 0) });
        var first = a.Opponent(layer, Vector3.Zero, name: "First");
        var second = a.Opponent(layer, Vector3.Zero, name: "Second");
        a.Start(5, first, second);

        first.FindTargetPosition();
        second.FindTargetPosition();

        var tile = AiArena.Tile(layer, new Hex(0, 0));
        Assert.Same(tile, first.currentTileTarget);
        // A claim is a preference and not a lock. The last candidate is taken even if somebody
        // holds it, so an opponent is not left without a target.
        Assert.Same(tile, second.currentTileTarget);
    }

    [Fact]
    public void Choice_NoTileInReach_LooksFartherForStandingFloor()
    {
        using var a = new AiArena();
        var layer = a.Layer(new[] { new Hex(0, 0), new Hex(8, 0) });
        var ai = a.Opponent(layer, AiArena.Cell(new Hex(5, 0)));
        ai.skillLevel = 5;
        // Guards the setup: the nearer tile is three cells away and already beyond the normal
        // reach, so any target found must come from the wider search.
        Assert.True(Flat(AiArena.Cell(new Hex(5, 0)), AiArena.Cell(new Hex(8, 0))) > AIMovementControl.maxDistanceGoto);

        ai.FindTargetPosition();

        Assert.Contains(ai.currentTileTarget, layer.allTiles);
    }

    [Fact]
    public void Choice_NoTileEvenFarther_LeavesTheOldTargetAndPoint()
    {
        using var a = new AiArena();
        var layer = a.Layer(new[] { new Hex(0, 0), new Hex(20, 0) });
        var ai = a.Opponent(layer, Vector3.Zero);
        ai.FindTargetPosition();
        var tile = ai.currentTileTarget;
        var point = ai.TargetPosition;
        Assert.NotNull(tile);

        // Ten cells from either tile, beyond even the wider search. The choice must then leave
        // both the target and its point untouched instead of clearing them.
        ai.Character!.transform.position = AiArena.OnLayer(layer, AiArena.Cell(new Hex(10, 0)));
        ai.FindTargetPosition();

        Assert.Same(tile, ai.currentTileTarget);
        Assert.Equal(point, ai.TargetPosition);
    }

    [Fact]
    public void Choice_WithTheJetpackOn_TakesAnyTileOfTheLayerHoweverFar()
    {
        using var a = new AiArena();
        var layer = a.Layer(HexLayout.Hexagon(6));
        var ai = a.Opponent(layer, AiArena.Cell(new Hex(-6, 3)));
        ai.skillLevel = 5;
        ai.Character!.ActivateJetpack(100f, layer);
        var me = ai.Character.transform.position;
        float farthest = 0f;
        var seen = new HashSet<WorldTileControl>();

        // Choices in flight vary, so many rounds are needed to show their spread. A radius-6
        // hexagon has 127 tiles, of which more than 50 must turn up.
        for (int i = 0; i < 300; i++)
        {
            ai.currentTileTarget = null;
            ai.FindTargetPosition();
            var t = ai.currentTileTarget!;
            Assert.Contains(t, layer.allTiles);
            // In flight the aimed point is the tile's exact position, without the scatter used on
            // foot.
            Assert.Equal(t.transform.position, ai.TargetPosition);
            farthest = MathF.Max(farthest, Flat(me, t.transform.position));
            seen.Add(t);
        }

        Assert.True(farthest > 2f * AIMovementControl.maxDistanceGoto, $"farthest target {farthest}");
        Assert.True(seen.Count > 50);
    }

    /// <summary>
    /// The expected share is skill divided by 6: 1/6, 3/6 and 5/6.
    /// </summary>
    [Theory]
    [InlineData(1, 1f / 6f)]
    [InlineData(3, 0.5f)]
    [InlineData(5, 5f / 6f)]
    public void HiddenDoor_LayerWithAHole_GoesForTheHoleMoreOftenTheBetterItIs_ElseChoosesNearby(int skill, float share)
    {
        using var a = new AiArena(seed: 3);
        var layer = a.Layer(HexLayout.Hexagon(5));
        // The flags are set before InitializeHiddenDoor runs, so the layer is initialised with
        // exactly one breakable tile. Dropping that tile afterwards opens the hole.
        foreach (var t in layer.allTiles) t.canBreak = false;
        var door = AiArena.Tile(layer, new Hex(2, -1));
        door.canBreak = true;
        layer.InitializeHiddenDoor();
        Assert.True(door.TryDrop(null, false, false));
        var ai = a.Opponent(layer, Vector3.Zero, GameMode.HiddenDoor);
        ai.skillLevel = skill;
        const int choices = 2000;
        int holes = 0;

        for (int i = 0; i < choices; i++)
        {
            ai.currentTileTarget = null;
            ai.FindTargetPosition();
            var t = ai.currentTileTarget!;
            if (ReferenceEquals(t, door))
            {
                // The hole is aimed at exactly, since a scattered point could miss it, and it is
                // exempt from the reach and scatter checks that follow for ordinary tiles.
                Assert.Equal(t.transform.position, ai.TargetPosition);
                holes++;
                continue;
            }
            // An open door takes the whole layer down soon: no crossing it for untried tiles.
            Assert.True(Flat(t.transform.position, ai.Character!.transform.position) <= AIMovementControl.maxDistanceGoto, $"choice {i}: {t.name}");
            Assert.True(Flat(ai.TargetPosition, t.transform.position) <= AIMovementControl.TargetScatter + 1e-4f);
        }

        // With 2000 choices the standard deviation of the share is at most about 0.011, so a
        // margin of 0.05 leaves room for chance yet still tells the three skills apart.
        Assert.InRange(holes / (float)choices, share - 0.05f, share + 0.05f);
    }

    [Fact]
    public void HiddenDoor_EveryTileDiscovered_MakesTheNormalChoice()
    {
        using var a = new AiArena();
        var layer = a.Layer(HexLayout.Hexagon(5));
        foreach (var t in layer.allTiles)
        {
            t.canBreak = false;
            // Touching a tile that cannot break leaves it standing but marks it as discovered, so
            // nothing untried remains to search for.
            t.TryDrop(null, false, false);
            Assert.True(t.isDiscovered);
        }
        var ai = a.Opponent(layer, Vector3.Zero, GameMode.HiddenDoor);
        ai.skillLevel = 5;

        for (int i = 0; i < 50; i++)
        {
            ai.currentTileTarget = null;
            ai.FindTargetPosition();
            var t = ai.currentTileTarget!;
            Assert.True(Flat(t.transform.position, ai.Character!.transform.position) <= AIMovementControl.maxDistanceGoto);
            // 25 is the plain value of a tile with intact floor around it, 6 + 19, so discovered
            // tiles carry no bonus or penalty.
            Assert.Equal(25f, ai.ReturnTileData(t, 1f, false, false).tileValue);
        }
    }

    [Fact]
    public void DropStraightDown_InALayerWhereItDroppedNothing_ChoosesNothing()
    {
        using var a = new AiArena();
        var layer = a.Layer(HexLayout.Hexagon(3));
        var ai = a.Opponent(layer, Vector3.Zero);
        ai.dropStraightDown = true;

        ai.FindTargetPosition();
        Assert.Null(ai.currentTileTarget);

        // With dropStraightDown set, the opponent chooses only in a layer recorded as the last one
        // it hit. The same call gives nothing before this assignment and a tile after it.
        ai.Character!.lastHitGroupManager = layer;
        ai.FindTargetPosition();
        Assert.NotNull(ai.currentTileTarget);
    }
}
