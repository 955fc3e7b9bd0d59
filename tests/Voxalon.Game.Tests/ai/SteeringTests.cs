/*
 * Drives AI opponents through a small arena and checks which tile they aim at, which phase they
 * are in and which movement command they leave on their character. Many tests build a floor, place
 * characters, call Start and then move the character by hand between frames, because choosing,
 * running and arriving show up in successive frames. Others call FindTargetPosition directly,
 * which gives a choice without any steering. Tower and SnakeLayer build the shared floors, while
 * Command and Flat yield the vectors that are compared. The bomb tests also set the static
 * BombCarrier.Current, and do so after Start.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.BombTag;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.AI;

public class SteeringTests
{
    /// <summary>
    /// Reads the last command stored on the movement handler, so a frame that issues no command
    /// still shows the previous one; several tests rely on that by storing a recognisable vector
    /// first.
    /// </summary>
    private static Vector3 Command(AIMovementControl ai) => ai.Character!.characterMovementHandler!.movementVector;
    /// <summary>
    /// Drops the height, since characters stand above the layer while target points lie on it;
    /// without this the vertical gap would distort directions and distances.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // Two authored layers of radius 3 stand at 24 and 8, with the builder's copy of the second at 20.
    private static (AiArena a, WorldTileTowerGroupManager tower) Tower(GameMode mode = GameMode.Standard, int topScore = 2, int lowerScore = 2)
    {
        // The arena is handed to the caller undisposed, which is why callers hold it with "using
        // var _ = a". Index 0 is the layer at 24, index 1 the copy at 20 and index 2 the layer at
        // 8.
        var a = new AiArena();
        return (a, a.Tower(mode, (3, topScore), (3, lowerScore)));
    }

    /// <summary>
    /// The second and third rows each change one condition of the first: skill 4 instead of 5, or
    /// dropStraightDown switched on. Either change alone is enough to stop the opponent from
    /// looking ahead.
    /// </summary>
    [Theory]
    [InlineData(5, false, true)]
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    public void Falling_SkillFive_AlreadyTargetsATileInTheLayerBelow(int skill, bool dropStraightDown, bool looksAhead)
    {
        var (a, tower) = Tower();
        using var _ = a;
        var from = tower.allTowerElements[1];
        var below = tower.allTowerElements[2];
        var ai = a.Opponent(from, Vector3.Zero);
        ai.dropStraightDown = dropStraightDown;
        a.Start(skill, ai);

        // Between the layers at 20 and 8, out of both bands.
        ai.Character!.transform.position = new Vector3(1f, 15f, 0.5f);
        // Clearing the group matters as much as the position: a group found after the frame must
        // then come from looking ahead, not be left over from the layer the opponent started on.
        ai.Character.currentWorldTileGroup = null;
        a.Game.Frames(1);

        // Without looking ahead, an opponent between layers has neither a group nor a target, and
        // the frame must get through that state without inventing one.
        if (!looksAhead)
        {
            Assert.Null(ai.Character.currentWorldTileGroup);
            Assert.Null(ai.currentTileTarget);
            return;
        }
        Assert.Same(below, ai.Character.currentWorldTileGroup);
        Assert.Same(below, ai.currentTileTarget!.parentGroupManager);

        // The first frame adopted the layer and chose a tile; the command to run there is expected
        // one frame later.
        a.Game.Frames(1);
        var toTarget = Flat(ai.TargetPosition - ai.Character.transform.position);
        Assert.Equal(AIMovementControl.Phase.Running, ai.CurrentPhase);
        // A dot product of unit vectors above 0.999 allows about 2.5 degrees of deviation, so the
        // test fixes the direction of the run but not its speed.
        Assert.True(Vector3.Dot(Vector3.Normalize(Command(ai)), Vector3.Normalize(toTarget)) > 0.999f);
    }

    [Theory]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]   // only the weakest hold back
    [InlineData(4, true, false)]
    [InlineData(2, false, false)]
    [InlineData(1, true, false, GameMode.HiddenDoor)]   // its floor never gives way: walking on only walks it off the edge
    [InlineData(2, true, false, GameMode.HiddenDoor)]
    [InlineData(2, true, true, GameMode.Snake)]
    public void HoldBack_WeakOpponentInALayerWorthMoreThanThePlayers_WalksOnWithoutChoosing(int skill, bool dropDownToReachPlayer, bool holdsBack,
        GameMode mode = GameMode.Standard)
    {
        // The opponent's layer is worth 5 and the player's 2, so dropping down would cost points.
        // That difference is what makes a weak opponent hold back; the rows then vary skill, the
        // dropDownToReachPlayer flag and the mode.
        var (a, tower) = Tower(mode, topScore: 5, lowerScore: 2);
        using var _ = a;
        var top = tower.allTowerElements[0];
        var player = a.Player(tower.allTowerElements[1], Vector3.Zero, mode);
        var ai = a.Opponent(top, Vector3.Zero, mode);
        ai.dropDownToReachPlayer = dropDownToReachPlayer;
        a.Start(skill, ai);
        Assert.Same(player, ai.PlayerCharacter);
        // A marker command of length 5. If it is unchanged after the frames, the steering issued
        // nothing; if it differs, the steering took over.
        var last = new Vector3(3f, 0f, 4f);
        ai.Character!.characterMovementHandler!.SetMovementStatus(true, last);

        a.Game.Frames(3);

        if (holdsBack)
        {
            // Holding back means no target and an untouched command: the opponent keeps walking
            // the way it was already going instead of stopping.
            Assert.Null(ai.currentTileTarget);
            Assert.Equal(last, Command(ai));
            Assert.Equal(AIMovementControl.Phase.HoldingBack, ai.CurrentPhase);
        }
        else
        {
            Assert.Same(top, ai.currentTileTarget!.parentGroupManager);
            Assert.NotEqual(last, Command(ai));
        }
    }

    [Fact]
    public void HoldBack_PlayerEliminated_NoLongerApplies()
    {
        var (a, tower) = Tower(topScore: 5, lowerScore: 2);
        using var _ = a;
        var top = tower.allTowerElements[0];
        var player = a.Player(tower.allTowerElements[1], Vector3.Zero);
        var ai = a.Opponent(top, Vector3.Zero);
        a.Opponent(top, new Vector3(2f, 0f, 0f), name: "Bystander"); // so that the player's elimination leaves no winner
        a.Start(2, ai);
        // The player dies after Start, so the opponent has already been set up with a living
        // player and must notice the change while running. The hasWon check guards the setup: a
        // finished match would make the final assertion meaningless.
        player.Kill(null);
        Assert.False(ai.Character!.hasWon);

        a.Game.Frames(1);

        Assert.Same(top, ai.currentTileTarget!.parentGroupManager);
    }

    /// <summary>A Snake layer whose tiles all have touches left but the one at <paramref name="last"/>, worn down to its last.</summary>
    private static WorldTileGroupManager SnakeLayer(AiArena a, Hex last, bool bottom = false)
    {
        // Both layers are built alike, so the bottom flag changes only where the layer stands in
        // the tower, not its size or score.
        var layers = a.Tower(GameMode.Snake, (4, 2), (4, 2)).allTowerElements;
        var layer = bottom ? layers[^1] : layers[0];
        // Lives are drawn at start; give every tile at least one left, then wear one down.
        foreach (var t in layer.allTiles) Assert.True(t.TileLife >= 1, $"{t.name} starts with {t.TileLife}");
        // Each touch lowers TileLife and must return false, meaning the tile still stands. The
        // loop ends at 0, which is therefore a standing tile whose next touch is its last. First
        // throws if the layer has no tile of that name, so the cell must lie inside the hexagon.
        var worn = layer.allTiles.First(t => t.name == $"Tile {last.q},{last.r}");
        while (worn.TileLife > 0) Assert.False(worn.TryDrop(null, false, false));
        return layer;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(1)]
    public void Snake_AimsAtTheTileOnItsLastTouch_WhateverTheFloorAroundBetterTiles(int skill)
    {
        using var a = new AiArena();
        var last = new Hex(2, -1);
        var layer = SnakeLayer(a, last);
        var ai = a.Opponent(layer, Vector3.Zero, GameMode.Snake);
        a.Start(skill, ai);

        // Called directly instead of running a frame, so the opponent is still at the centre and
        // the worn tile at (2, -1) is judged from there.
        ai.FindTargetPosition();

        Assert.Equal($"Tile {last.q},{last.r}", ai.currentTileTarget!.name);
        // The aimed point is scattered around the tile's centre; the extra 1e-4 absorbs float
        // rounding at the edge of that scatter.
        Assert.True(Flat(ai.TargetPosition - ai.currentTileTarget.transform.position).Length() <= AIMovementControl.TargetScatter + 1e-4f);
    }

    [Theory]
    [InlineData(1, 0)]   // the weakest go for the last touch, as on the floors above
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    public void Snake_OnTheBottomFloor_AllButTheWeakestKeepToTilesWithTouchesToSpare(int skill, int spare)
    {
        using var a = new AiArena();
        var last = new Hex(2, -1);
        var layer = SnakeLayer(a, last, bottom: true);
        // Confirms that the layer really counts as the lowest one, because the expected caution
        // applies there and not on the floors above.
        Assert.Equal(1, layer.worldLayer);
        var ai = a.Opponent(layer, Vector3.Zero, GameMode.Snake);
        a.Start(skill, ai);
        // The highest life among tiles in normal reach. It caps what can be demanded below: a
        // skill-5 opponent wants 3 touches to spare, but if the sturdiest tile nearby has 2, then
        // Min(3, 2) = 2 is enough.
        int most = layer.allTiles.Where(t => Flat(t.transform.position - ai.Character!.transform.position).Length() <= AIMovementControl.maxDistanceGoto)
            .Max(t => t.TileLife);

        for (int i = 0; i < 20; i++)
        {
            // The target is cleared so that each of the 20 rounds is a fresh choice; one round
            // could satisfy the rule by luck.
            ai.currentTileTarget = null;
            ai.FindTargetPosition();
            var t = ai.currentTileTarget!;
            if (spare == 0) Assert.Equal($"Tile {last.q},{last.r}", t.name);
            else Assert.True(t.TileLife >= Math.Min(spare, most), $"skill {skill} chose {t.name} with {t.TileLife} left");
        }
    }

    [Fact]
    public void Snake_OnTheBottomFloor_NoTileWithTheTouchesItWants_TakesTheSturdiestThereAre()
    {
        using var a = new AiArena();
        var layer = SnakeLayer(a, new Hex(2, -1), bottom: true);
        // Everything else worn down to one touch to spare: fewer than a skill-5 opponent wants.
        foreach (var t in layer.allTiles.Where(t => t.name != "Tile 2,-1"))
            while (t.TileLife > 1) Assert.False(t.TryDrop(null, false, false));
        // At this point the tile at (2, -1) has 0 touches to spare and the others 1. Skill 5 looks
        // for 3, finds none, and must settle for 1 rather than fall back to the worn tile or to no
        // target.
        var ai = a.Opponent(layer, Vector3.Zero, GameMode.Snake);
        a.Start(5, ai);

        ai.FindTargetPosition();

        Assert.Equal(1, ai.currentTileTarget!.TileLife);
    }

    [Fact]
    public void Snake_NoTileOnItsLastTouchInReach_ChoosesByFloor()
    {
        using var a = new AiArena();
        // The worn tile sits at a corner of the radius-4 layer and the opponent starts on the
        // opposite side, so the preference for last touches finds nothing in reach and the
        // ordinary choice by surrounding floor decides.
        var layer = SnakeLayer(a, new Hex(4, 0));
        var ai = a.Opponent(layer, new Vector3(-3f, 0f, 0f), GameMode.Snake);
        a.Start(5, ai);

        ai.FindTargetPosition();

        Assert.True(ai.currentTileTarget!.TileLife > 0);
    }

    [Fact]
    public void Snake_ArrivingAtATileWithTouchesLeft_StopsAndChoosesAgain_InsteadOfAmblingOn()
    {
        using var a = new AiArena();
        var layer = SnakeLayer(a, new Hex(4, 0));
        var ai = a.Opponent(layer, new Vector3(-3f, 0f, 0f), GameMode.Snake);
        a.Start(5, ai);
        var c = ai.Character!;
        a.Game.Frames(1);
        Assert.NotNull(ai.currentTileTarget);

        // Places the character just beside its aimed point, about 0.11 away, so that the next
        // frame counts as an arrival. SpawnHeight is added because the target point lies at floor
        // level.
        c.transform.position = ai.TargetPosition + new Vector3(0.1f, WorldTileTowerGroupManager.SpawnHeight, 0.05f);
        a.Game.Frames(1);

        // Arrival on a tile that will not give way yet drops the target and zeroes the command in
        // the same frame; the new choice comes one frame later. Ambling on would gain nothing, as
        // the tile still has touches left.
        Assert.True(ai.HasReachedTarget);
        Assert.Null(ai.currentTileTarget);
        Assert.Equal(Vector3.Zero, Command(ai));
        a.Game.Frames(1);
        Assert.NotNull(ai.currentTileTarget);
    }

    /// <summary>
    /// The Standard rows follow 1.25 + 0.25 × skill, giving 1.5, 2 and 2.5 for skills 1, 3 and 5.
    /// In BombTag skill 5 ambles at 2, where that formula would give 2.5.
    /// </summary>
    [Theory]
    [InlineData(1, GameMode.Standard, 1.5f)]
    [InlineData(3, GameMode.Standard, 2f)]
    [InlineData(5, GameMode.Standard, 2.5f)]
    [InlineData(5, GameMode.BombTag, 2f)]   // the pace follows skill in Standard only
    public void Running_ThenArriving_AmblesOnAtItsSkillsPaceInItsFacingDirection_KeepingItsTarget(int skill, GameMode mode, float pace)
    {
        using var a = new AiArena();
        var layer = a.Layer(HexLayout.Hexagon(4));
        var ai = a.Opponent(layer, Vector3.Zero, mode);
        a.Start(skill, ai);
        var c = ai.Character!;

        a.Game.Frames(1);
        var target = ai.currentTileTarget;
        Assert.NotNull(target);
        // Stand back from the point so that the run is at full speed.
        c.transform.position = ai.TargetPosition + new Vector3(-3f, WorldTileTowerGroupManager.SpawnHeight, 0f);
        a.Game.Frames(1);
        Assert.Equal(AIMovementControl.Phase.Running, ai.CurrentPhase);
        Assert.Equal(CharacterMovementHandler.MaxMovementSpeed, Command(ai).Length(), 3);
        // The character was put 3 units to the -X side of its point, so the run must head along
        // +X.
        Assert.True(Vector3.Dot(Vector3.Normalize(Command(ai)), Vector3.UnitX) > 0.999f);

        c.transform.position = ai.TargetPosition + new Vector3(0.1f, WorldTileTowerGroupManager.SpawnHeight, 0.1f);
        a.Game.Frames(1);
        Assert.True(ai.HasReachedTarget);
        Assert.Equal(AIMovementControl.Phase.Ambling, ai.CurrentPhase);
        // The facing is read after the arrival frame, because the ambling command is built from
        // the direction the character faces and not from the direction to the target.
        var facing = c.transform.forward;
        var expected = Vector3.Normalize(Flat(facing)) * pace;
        Assert.True(Vector3.Distance(expected, Command(ai)) < 1e-4f, $"ambles at {Command(ai)}, not {expected}");

        // Once arrived it ambles on while it is still over its tile, away from the point or not.
        var centre = target!.transform.position;
        // Half a unit from the centre is still over the tile, so arrival is not undone by leaving
        // the exact point, and five more frames must not change target, phase or pace.
        c.transform.position = new Vector3(centre.X, c.transform.position.Y, centre.Z) + new Vector3(0f, 0f, -0.5f);
        a.Game.Frames(5);
        Assert.Same(target, ai.currentTileTarget);
        Assert.Equal(AIMovementControl.Phase.Ambling, ai.CurrentPhase);
        Assert.Equal(pace, Command(ai).Length(), 3);
    }

    /// <summary>
    /// One offset leaves the tile along X, the other along Z. At -0.7 along Z the opponent counts
    /// as off the tile, while the ambling test above still counts -0.5 as on it, so the rim lies
    /// between the two.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(0f, -0.7f)]
    public void Ambling_OffItsStandingTile_ChoosesAgainInsteadOfWalkingOn(float dx, float dz)
    {
        using var a = new AiArena();
        var layer = a.Layer(HexLayout.Hexagon(4));
        var ai = a.Opponent(layer, Vector3.Zero);
        a.Start(5, ai);
        var c = ai.Character!;
        a.Game.Frames(1);
        var target = ai.currentTileTarget!;
        c.transform.position = ai.TargetPosition + new Vector3(0.05f, WorldTileTowerGroupManager.SpawnHeight, 0.05f);
        a.Game.Frames(1);
        Assert.Equal(AIMovementControl.Phase.Ambling, ai.CurrentPhase);

        // The hops carried it past the tile's rim and the tile still stands.
        var centre = target.transform.position;
        c.transform.position = new Vector3(centre.X + dx, c.transform.position.Y, centre.Z + dz);
        a.Game.Frames(1);
        // Shows that the target was given up because the opponent left the tile and not because
        // the tile fell, which would clear it as well.
        Assert.False(target.hasDropped);
        Assert.Null(ai.currentTileTarget);
        a.Game.Frames(1);
        Assert.NotNull(ai.currentTileTarget);
        // The sequence takes three frames: the first gives up the target, the second chooses and
        // reports Choosing, the third reports Running.
        Assert.Equal(AIMovementControl.Phase.Choosing, ai.CurrentPhase);
        a.Game.Frames(1);
        Assert.Equal(AIMovementControl.Phase.Running, ai.CurrentPhase);
    }

    [Fact]
    public void TargetDrops_TheOpponentChoosesAnotherStandingTile()
    {
        using var a = new AiArena();
        var layer = a.Layer(HexLayout.Hexagon(4));
        var ai = a.Opponent(layer, Vector3.Zero);
        a.Start(5, ai);
        a.Game.Frames(1);
        var first = ai.currentTileTarget!;

        first.TryDrop(null, true, false);
        // Checked before another frame runs, so it is the drop itself that clears the target. The
        // steering then merely finds it empty and chooses again, which must not return the fallen
        // tile.
        Assert.Null(ai.currentTileTarget);
        a.Game.Frames(1);

        Assert.NotNull(ai.currentTileTarget);
        Assert.NotSame(first, ai.currentTileTarget);
        Assert.Contains(ai.currentTileTarget, layer.allTiles);
    }

    [Fact]
    public void OldTargetDrops_AfterTheOpponentMovedOnToAnotherLayer_ClearsItsCurrentTarget()
    {
        var (a, tower) = Tower();
        using var _ = a;
        var top = tower.allTowerElements[0];
        var next = tower.allTowerElements[1];
        var ai = a.Opponent(top, Vector3.Zero);
        a.Start(5, ai);
        a.Game.Frames(1);
        var old = ai.currentTileTarget!;
        Assert.Same(top, old.parentGroupManager);

        // Position and group are changed together, because the opponent has to stand on the next
        // layer as well as belong to it for its new choice to be made there.
        ai.Character!.transform.position = AiArena.OnLayer(next, Vector3.Zero);
        ai.Character.currentWorldTileGroup = next;
        a.Game.Frames(1);
        Assert.Same(next, ai.currentTileTarget!.parentGroupManager);

        old.TryDrop(null, true, false);

        // The opponent still reacts to its former tile: when that falls, the current target is
        // cleared although it lies in another layer and still stands. The cost is one more choice
        // in a following frame.
        Assert.Null(ai.currentTileTarget);
    }

    [Fact]
    public void Jetpack_RunsAtSix_AndOnArrivalStopsAndChoosesAgain()
    {
        using var a = new AiArena();
        var layer = a.Layer(HexLayout.Hexagon(6));
        var ai = a.Opponent(layer, Vector3.Zero);
        a.Start(5, ai);
        var c = ai.Character!;
        c.ActivateJetpack(100f, layer);
        // A non-zero command is stored first, so that the zero after the first frame proves that
        // choosing in flight stops the character.
        c.characterMovementHandler!.SetMovementStatus(true, new Vector3(7f, 0f, 0f));

        a.Game.Frames(1);
        Assert.Equal(Vector3.Zero, Command(ai));
        var target = ai.currentTileTarget!;

        c.transform.position = ai.TargetPosition + new Vector3(-5f, 0.64f, 0f);
        a.Game.Frames(1);
        // A range instead of an exact value: from 5 units away the flying speed has to be close to
        // 6 without exceeding it, below the 7 stored at the start.
        Assert.InRange(Command(ai).Length(), 5.9f, 6f);

        c.transform.position = ai.TargetPosition + new Vector3(0f, 0.64f, 0f);
        a.Game.Frames(1);
        Assert.Null(ai.currentTileTarget);
        Assert.InRange(Command(ai).Length(), 5.9f, 6f); // no command on arrival: the last one stays
        a.Game.Frames(1);
        Assert.NotNull(ai.currentTileTarget);
        // The stop comes with the new choice, one frame after arrival; in between the character
        // keeps flying on its last command.
        Assert.Equal(Vector3.Zero, Command(ai));
        Assert.True(target.IsAlive());
    }

    /// <summary>
    /// Names where the others are relative to the carrier: 1.5 or 2.5 units away on its own layer,
    /// to either side of the hunting distance of 2, or on a layer below or above it.
    /// </summary>
    public enum BombScene { NeighbourAtOneAndAHalf, NeighbourAtTwoAndAHalf, EveryoneBelow, OthersOnlyAbove }

    [Theory]
    [InlineData(BombScene.NeighbourAtOneAndAHalf)]
    [InlineData(BombScene.NeighbourAtTwoAndAHalf)]
    [InlineData(BombScene.EveryoneBelow)]
    [InlineData(BombScene.OthersOnlyAbove)]
    public void BombCarrier_RunsAtAnyoneWithinTwo_AndKeepsItsCommandWhenEveryoneIsBelow(BombScene scene)
    {
        var (a, tower) = Tower(GameMode.BombTag);
        using var _ = a;
        var layers = tower.allTowerElements;
        // With others above, the carrier starts one layer down so that there is a layer above it;
        // otherwise it starts at the top.
        var carrierLayer = scene == BombScene.OthersOnlyAbove ? layers[1] : layers[0];
        var carrier = a.Opponent(carrierLayer, Vector3.Zero, GameMode.BombTag, "Carrier");
        var otherLayer = scene switch
        {
            BombScene.EveryoneBelow => layers[2],
            BombScene.OthersOnlyAbove => layers[0],
            _ => layers[0],
        };
        var otherAt = scene == BombScene.NeighbourAtTwoAndAHalf ? new Vector3(2.5f, 0f, 0f) : new Vector3(1.5f, 0f, 0f);
        var other = a.Opponent(otherLayer, otherAt, GameMode.BombTag, "Other");
        // The player is about 5.1 units away horizontally, well beyond the hunting distance, so
        // "Other" alone decides whether somebody is near. It shares the other's layer, which keeps
        // "everyone below" and "only above" true.
        a.Player(otherLayer, new Vector3(-1f, 0f, -5f), GameMode.BombTag);
        a.Start(3, carrier);
        BombCarrier.Current = carrier.Character;
        var last = new Vector3(0f, 0f, 5f);
        carrier.Character!.characterMovementHandler!.SetMovementStatus(true, last);

        a.Game.Frames(2);

        switch (scene)
        {
            case BombScene.NeighbourAtOneAndAHalf:
                Assert.Equal(AIMovementControl.Phase.Hunting, carrier.CurrentPhase);
                // The neighbour is straight along +X from the origin, so the command must be full
                // speed on that axis. Hunting goes for the character directly, hence no tile
                // target.
                Assert.Equal(new Vector3(CharacterMovementHandler.MaxMovementSpeed, 0f, 0f), Command(carrier));
                Assert.Null(carrier.currentTileTarget);
                break;
            // With nobody to catch on this layer or above, the carrier waits: it chooses no tile
            // and leaves the stored command as it was.
            case BombScene.EveryoneBelow:
                Assert.Equal(AIMovementControl.Phase.Waiting, carrier.CurrentPhase);
                Assert.Equal(last, Command(carrier));
                Assert.Null(carrier.currentTileTarget);
                break;
            // Covers the neighbour at 2.5 and the others above. Neither allows a direct hunt, yet
            // neither makes the carrier wait, so it chooses a tile on its own layer.
            default:
                Assert.Same(carrierLayer, carrier.currentTileTarget!.parentGroupManager);
                Assert.NotEqual(last, Command(carrier));
                break;
        }
        Assert.True(other.IsAlive());
    }

    [Fact]
    public void BombCarrier_ReachesSeven_AndPrefersTheTileUnderAnother()
    {
        using var a = new AiArena();
        var top = a.Tower(GameMode.BombTag, (6, 2), (6, 2)).allTowerElements[0];
        // Carrier and prey stand 5 units apart. A carrier's tile value gains 100 divided by the
        // tile's distance to the others, for example 25 at distance 4, so tiles near the prey
        // outweigh the surrounding floor.
        var carrier = a.Opponent(top, new Vector3(-2.5f, 0f, 0f), GameMode.BombTag, "Carrier");
        var prey = a.Player(top, new Vector3(2.5f, 0f, 0f), GameMode.BombTag);
        a.Start(5, carrier);
        BombCarrier.Current = carrier.Character;

        carrier.FindTargetPosition();

        var aim = carrier.currentTileTarget!.transform.position;
        // Compared in the horizontal plane, because the prey's position includes its height above
        // the floor.
        Assert.True(Vector2.Distance(new Vector2(aim.X, aim.Z), new Vector2(prey.transform.position.X, prey.transform.position.Z)) < 0.6f, $"carrier aims {aim}");
    }

    [Fact]
    public void BombTag_OthersPreferTilesFarFromTheCarrier()
    {
        using var a = new AiArena();
        var top = a.Tower(GameMode.BombTag, (6, 2), (6, 2)).allTowerElements[0];
        var carrier = a.Opponent(top, new Vector3(1.5f, 0f, 0f), GameMode.BombTag, "Carrier");
        var runner = a.Opponent(top, new Vector3(-1f, 0f, 0f), GameMode.BombTag, "Runner");
        a.Start(5, carrier, runner);
        BombCarrier.Current = carrier.Character;

        runner.FindTargetPosition();

        var flee = runner.currentTileTarget!.transform.position;
        // For anyone but the carrier a tile gains its distance to the carrier as value. Starting
        // at -1 with the carrier at 1.5, the runner must aim beyond -3.5, which is more than 5
        // units from the carrier.
        Assert.True(flee.X < -3.5f, $"runner flees to {flee}");
    }
}
