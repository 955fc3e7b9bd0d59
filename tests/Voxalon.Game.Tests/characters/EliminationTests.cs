/*
 * Covers how a match ends for its characters: the places they get, the events and match state that
 * follow, and what happens to their bodies. In standard play an eliminated character's place is
 * the number still in, itself included, and the last one left wins inside the same Kill call. In
 * hidden-door play winners take the tower's places in order, and a fall counts only once those are
 * gone. Tests spawn characters, advance a frame, then call Kill or Win or let a fall do it. Roster
 * and match state are read from managers the field creates, so it must live for the whole test.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Effects;
using Voxalon.Game.Match;
using Voxalon.Game.Sandboxes;

namespace Voxalon.Game.Tests.Characters;

public class EliminationTests
{
    /// <summary>A hidden-door tower far off to the side (two tiny layers), with its podium places.</summary>
    private static void Tower(Transform[] spots, Transform? endingView = null)
    {
        var tower = new GameObject("Tower");
        tower.transform.position = new Vector3(60f, 0f, 0f);
        // Passing false keeps each layer's local position, so it moves to x = 60 with the tower,
        // well away from the field.
        for (int i = 0; i < 2; i++) CharacterSandbox.BuildLayer("Tower Layer " + i, 1, -3f * i, i, 2).transform.SetParent(tower.transform, false);
        // Fills the caller's array in place, so a test can compare winners' targets with the same
        // transforms. The array's length sets how many places there are.
        for (int i = 0; i < spots.Length; i++)
        {
            var spot = new GameObject("Spot " + i);
            spot.transform.position = new Vector3(i * 2f, 5f, 3f);
            spots[i] = spot.transform;
        }
        tower.AddComponent<WorldTileTowerGroupManager>(t => { t.gameMode = GameMode.HiddenDoor; t.successPositions.AddRange(spots); t.endingCameraTarget = endingView; });
    }

    /// <summary>
    /// Spawns the characters evenly on a circle of radius 2.5, with the player, if wanted, at index
    /// 0. Two characters stand at x = 2.5 and x = -2.5. The frame at the end lets them set up
    /// before a test kills one.
    /// </summary>
    private static List<CharacterControl> Ring(CharacterField f, int count, bool withPlayer)
    {
        var list = new List<CharacterControl>();
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            list.Add(f.Spawn(withPlayer && i == 0, new Vector3(MathF.Cos(a) * 2.5f, 0f, MathF.Sin(a) * 2.5f)));
        }
        f.Frames(1);
        return list;
    }

    [Fact]
    public void EightCharacters_AreEliminatedInPlacesEightDownToTwo_TheSurvivorWinsWithOne()
    {
        using var f = new CharacterField(radius: 4);
        var all = Ring(f, 8, withPlayer: true);
        var opponents = all.Where(c => !c.isPlayer).ToList();
        foreach (var c in opponents) c.Kill(f.Water);

        // The first goes out with eight still in and gets place 8; the seventh goes out with two
        // left and gets place 2.
        Assert.Equal(new[] { 8, 7, 6, 5, 4, 3, 2 }, opponents.Select(c => c.Place));
        var player = all.Single(c => c.isPlayer);
        Assert.True(player.hasWon);
        Assert.Equal(1, player.Place);
        // Nobody was activated and no frame has passed since the win, so the score is the award
        // alone, without tile points.
        Assert.Equal(CharacterControl.WinPoints, player.Score);
        Assert.Equal(GameManager.GameState.Success, GameManager.Instance!.CurrentGameState);
        Assert.All(opponents, c => Assert.False(c.isAlive));
        // Eliminated characters leave allCharacters, while allCharactersConstant keeps the full
        // field of eight.
        Assert.Equal(new[] { player }, AllCharacterManager.Instance!.allCharacters);
        Assert.Equal(8, AllCharacterManager.Instance.allCharactersConstant.Count);
    }

    [Fact]
    public void PlayersElimination_LeavingOneOpponent_MakesItWinInsideTheKill_BeforeFailure()
    {
        using var f = new CharacterField(radius: 4);
        var all = Ring(f, 2, withPlayer: true);
        var player = all[0];
        var opponent = all[1];
        var order = new List<string>();
        bool insideKill = false;
        opponent.CharacterWon += c => order.Add($"won {c.Score} inside {insideKill}");
        GameManager.Instance!.GameStateChanaged += s => order.Add(s.ToString());
        player.CharacterKilled += c => insideKill = true;

        // Raised only around the call, so "inside True" proves that the opponent's win happens
        // during Kill and not in a later frame.
        insideKill = true;
        player.Kill(f.Water);
        insideKill = false;

        // The 50 is WinPoints, already paid when the won event fires. Failure must come after it.
        Assert.Equal(new[] { "won 50 inside True", "Failure" }, order);
        Assert.Equal(2, player.Place);
        Assert.Equal(1, opponent.Place);
    }

    [Fact]
    public void ThreeLeft_OneEliminationIsNoWin_TheNextMakesTheLastOneWin()
    {
        using var f = new CharacterField(radius: 4);
        var all = Ring(f, 3, withPlayer: false);
        all[0].Kill(null);
        Assert.DoesNotContain(all, c => c.hasWon);
        all[1].Kill(null);
        Assert.True(all[2].hasWon);
    }

    [Fact]
    public void Kill_IsFinal_AndAWinnerCannotBeEliminated()
    {
        using var f = new CharacterField(radius: 4);
        var all = Ring(f, 3, withPlayer: false);
        int killed = 0;
        all[0].CharacterKilled += _ => killed++;
        all[0].Kill(null);
        // The second call must do nothing, or the killed event would be raised twice.
        all[0].Kill(null);
        Assert.Equal(1, killed);
        // Two are still in, so this win comes from the direct call and not from being the last one
        // left.
        all[1].Win();
        all[1].Kill(null);
        Assert.True(all[1].isAlive);
        // A second Win pays nothing more.
        int score = all[1].Score;
        all[1].Win();
        Assert.Equal(score, all[1].Score);
    }

    [Fact]
    public void Kill_DisablesSteering_FreesAndTumblesTheBody_AndShowsTheDeadFace()
    {
        using var f = new CharacterField(radius: 4);
        var all = Ring(f, 3, withPlayer: false);
        var c = all[0];
        f.Activate(c);
        f.Frames(2);
        c.Kill(f.Water);
        Assert.False(c.characterMovementHandler!.enabled);
        Assert.False(c.movementController!.enabled);
        // With its constraints lifted the body is free to rotate, which the tumble below needs.
        Assert.Equal(RigidbodyConstraints.None, c.rb!.constraints);
        Assert.Equal(CollisionDetectionMode.Discrete, c.rb.collisionDetectionMode);
        Assert.Same(CharacterArt.DeadFaceMaterial(), c.faceRenderer!.sharedMaterial);
        // The character remembers the water it was given.
        Assert.Same(f.Water, c.deadBounds);
        f.Host.Step(0.02f);
        Assert.True(c.rb.angularVelocity.Length() > 0.1f);
        // The splash comes from the pool, on the water under the character.
        var splash = ResourceManager.Instance!.poolDictionary[PoolsCatalogue.WaterSplash].Last();
        Assert.True(splash.activeSelf);
        Assert.Equal(f.Water!.transform.position.Y + CharacterControl.SplashHeight, splash.transform.position.Y, 4);
    }

    [Fact]
    public void EliminatedCharacter_FloatsOnTheWaterItFellInto()
    {
        using var f = new CharacterField(radius: 3);
        var all = Ring(f, 3, withPlayer: false);
        var c = all[0];
        f.Activate(c);
        // Off the edge: it falls into the water and is eliminated there.
        c.transform.position = new Vector3(8f, 0f, 0f);
        // Here the water itself triggers the elimination. AdvanceUntil returns false if that takes
        // longer than 5 seconds.
        Assert.True(f.Host.AdvanceUntil(() => !c.isAlive, 5f));
        // Lets the plunge die down, so that only the floating is measured.
        f.Seconds(4f);
        float water = f.Water!.transform.position.Y;
        var ys = new List<float>();
        for (int i = 0; i < 120; i++) { f.Frames(1); ys.Add(c.rb!.position.Y); }
        Assert.All(ys, y => Assert.InRange(y, water - 0.4f, water + 0.6f));
        Assert.True(ys.Max() - ys.Min() > 0.01f); // it bobs
        // Flatten removes the vertical bobbing; what remains is sideways drift.
        Assert.True(Mathv.Flatten(c.rb!.velocity).Length() < 0.5f);
    }

    [Fact]
    public void BombKill_HidesEverythingBelowTheCharacter_WithoutSplashOrFloat()
    {
        using var f = new CharacterField(radius: 3);
        var all = Ring(f, 3, withPlayer: false);
        var c = all[0];
        // No water is passed, so there is nothing to splash into or float on.
        c.Kill();
        Assert.False(c.isAlive);
        Assert.Null(c.deadBounds);
        Assert.True(c.gameObject.activeSelf);
        // The search also returns the root's own transform, which stays active and must be left
        // out.
        Assert.All(c.GetComponentsInChildren<Transform>(true).Where(t => t != c.transform), t => Assert.False(t.gameObject.activeSelf));
        // The pool holds its splashes ready as inactive objects, so the check is that none is
        // active, not that the pool is empty.
        Assert.All(ResourceManager.Instance!.poolDictionary[PoolsCatalogue.WaterSplash], o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void Win_DropsEveryTileWithinFiveUnits_CreditsThem_AndStandsOnTheSuccessTile()
    {
        using var f = new CharacterField(radius: 7);
        var all = Ring(f, 2, withPlayer: false);
        var winner = all[0];
        f.Activate(winner);
        f.Activate(all[1]);
        f.Seconds(0.5f);
        // Taken just before the win, because the half second of play may already have brought
        // tiles and points.
        int before = winner.Score, tilesBefore = winner.Tiles;
        winner.Win();
        // A few frames for the drops to happen and be credited.
        f.Frames(4);

        var p = winner.transform.position;
        // Measured on the ground plane only. The 4.2 stays inside the five-unit reach, so tiles
        // right at the rim cannot decide the result.
        var near = f.Tiles().Where(t => Vector2.Distance(new Vector2(t.transform.position.X, t.transform.position.Z), new Vector2(p.X, p.Z)) < 4.2f).ToList();
        Assert.All(near, t => Assert.True(t.hasDropped));
        Assert.Contains(f.Tiles(), t => !t.hasDropped);
        int gained = winner.Tiles - tilesBefore;
        // One tile of slack, as a near tile may have dropped before the count was taken.
        Assert.True(gained >= near.Count - 1);
        // Each tile is worth two points: 10 tiles gained would add 50 + 20.
        Assert.Equal(before + CharacterControl.WinPoints + gained * 2, winner.Score);
        // A kinematic body is not pulled down by gravity, which keeps the winner up once its tiles
        // are gone.
        Assert.True(winner.rb!.isKinematic);
        // Found by the template's name, so the copy must keep that name unchanged.
        Assert.NotNull(winner.transform.GetChild(0).Find(CharacterTemplates.SuccessTileTemplate.name));
        Assert.True(winner.Anim!.GetBool(CharacterControl.SuccessBool));
        Assert.True(winner.faceCamera);
        Assert.False(winner.characterMovementHandler!.enabled);
        // Standing in the air on the golden tile while everything around falls away.
        float y = winner.transform.position.Y;
        f.Seconds(1.5f);
        Assert.Equal(y, winner.transform.position.Y, 3);
    }

    [Fact]
    public void HiddenDoor_NobodyIsEliminatedWhilePlacesRemain_WinnersTakePlacesInOrder()
    {
        // Filled by Tower while the field is being built, so the entries are usable only after the
        // next line.
        Transform[] spots = new Transform[2];
        using var f = new CharacterField(radius: 4, extra: _ => Tower(spots));
        var all = new List<CharacterControl>();
        for (int i = 0; i < 4; i++)
        {
            var c = f.Spawn(false, new Vector3(i - 1.5f, 0f, -1f));
            // Set on each character before the first frame runs; the tower's own mode is set
            // separately.
            c.gameMode = GameMode.HiddenDoor;
            all.Add(c);
        }
        f.Frames(1);

        // Both places are still free, so the fall does not eliminate.
        all[0].Kill(f.Water);
        Assert.True(all[0].isAlive);

        all[1].Win();
        all[2].Win();
        // Places follow the order of the Win calls, and the first winner is sent to the first
        // spot.
        Assert.Equal(1, all[1].Place);
        Assert.Equal(2, all[2].Place);
        Assert.Same(spots[0], all[1].EndTarget);

        // Every place is taken: now the fall counts.
        all[0].Kill(f.Water);
        Assert.False(all[0].isAlive);
        all[3].Win();
        // Two winners and one elimination came first, so this one is fourth. With both spots taken
        // it has no target to glide to.
        Assert.Equal(4, all[3].Place);
        Assert.Null(all[3].EndTarget);

        // Winners glide to their places.
        f.Seconds(4f);
        Assert.True(Vector3.Distance(all[1].transform.position, spots[0].position) < 0.05f);
    }

    [Fact]
    public void HiddenDoor_AFallWhilePlacesRemain_FloatsOnTheWater_AndIsOutWhenTheLastPlaceGoes()
    {
        Transform[] spots = new Transform[2];
        using var f = new CharacterField(radius: 4, extra: _ => Tower(spots));
        var all = new List<CharacterControl>();
        for (int i = 0; i < 3; i++)
        {
            var c = f.Spawn(false, new Vector3(i - 1f, 0f, -1f));
            c.gameMode = GameMode.HiddenDoor;
            all.Add(c);
        }
        f.Frames(1);

        // The zone reports the fall once, while places remain.
        all[0].Kill(f.Water);
        f.Seconds(3f);
        Assert.True(all[0].isAlive);
        // It was never eliminated, yet it must float. Without that it would keep falling during
        // these 3 seconds.
        Assert.True(all[0].transform.position.Y > f.Water!.transform.position.Y - 2f, $"it sank to {all[0].transform.position.Y}");

        all[1].Win();
        f.Seconds(0.5f);
        // One of the two places is still free, so the earlier fall still does not count.
        Assert.True(all[0].isAlive);
        all[2].Win();
        f.Seconds(0.5f);
        // Kill is not called again: the game must remember the fall and act on it once the last
        // place is gone.
        Assert.False(all[0].isAlive);
    }

    [Fact]
    public void HiddenDoor_PlayerWinner_GlidesToItsPlace_ThenTheMatchSucceeds()
    {
        // With a single spot, the player's win takes the only place.
        var spots = new Transform[1];
        using var f = new CharacterField(radius: 4, extra: _ =>
        {
            // The camera rig waits for loading to end before it takes up the player, so the flag
            // is set here.
            LoadScreenControl.GameLoaded = true;
            new GameObject("CameraRig").AddComponent<CameraControl>();
            Tower(spots, new GameObject("Ending View").transform);
        });
        var spot = spots[0];
        var player = f.Spawn(true, Vector3.Zero);
        player.gameMode = GameMode.HiddenDoor;
        f.Spawn(false, new Vector3(2f, 0f, 0f)).gameMode = GameMode.HiddenDoor;
        // The rig takes up the player once loading has ended, a couple of frames in.
        f.Frames(3);
        player.Win();
        // The camera changes inside Win, but the match is not a success until the glide has ended.
        Assert.Equal(CameraControl.CameraState.SuccessHiddenDoor, CameraControl.Instance!.currentState);
        Assert.NotEqual(GameManager.GameState.Success, GameManager.Instance!.CurrentGameState);
        // The run is concluded with the match's end, once the player has reached its place.
        Assert.False(PrefKeys.Performance.Exists);
        // Six seconds at most for the glide; the distance check below shows that success came on
        // arrival.
        Assert.True(f.Host.AdvanceUntil(() => GameManager.Instance.CurrentGameState == GameManager.GameState.Success, 6f));
        Assert.Equal("1", PrefKeys.Performance.Get());
        Assert.True(Vector3.Distance(player.transform.position, spot.position) < 0.06f);
    }

    [Fact]
    public void SnakeWinner_EndsTheMatchLikeStandard()
    {
        using var f = new CharacterField(radius: 4);
        var player = f.Spawn(true, Vector3.Zero);
        var other = f.Spawn(false, new Vector3(2f, 0f, 0f));
        player.gameMode = other.gameMode = GameMode.Snake;
        f.Frames(1);
        other.Kill(null);
        Assert.True(player.hasWon);
        Assert.Equal(1, player.Place);
        // Success is there as soon as Kill returns, with no glide to wait for as in hidden-door
        // play.
        Assert.Equal(GameManager.GameState.Success, GameManager.Instance!.CurrentGameState);
    }
}
