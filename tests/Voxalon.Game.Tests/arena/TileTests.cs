/*
 * Takes single tiles through their life in a running tower: drop, respawn, Snake touches, hidden
 * doors, crumbling layers and powerups. Stand starts a game and builds the tower; a test then
 * calls TryDrop, moves time on with Frames or Seconds, and reads the lists, materials and scores
 * that follow. TryDrop takes the character, whether the drop is forced and whether a touch caused
 * it, and returns whether the tile fell. A drop takes the tile out of its layer's allTiles, so
 * tests that loop over tiles and drop them work on a copy.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Powerups;

namespace Voxalon.Game.Tests.Arena;

public class TileTests
{
    /// <summary>A powerup kind for tests: records who collected it.</summary>
    private sealed class RecordingPowerup : Powerup
    {
        public readonly List<CharacterControl> collectedBy = new();
        public override void Activate(CharacterControl character)
        {
            collectedBy.Add(character);
            base.Activate(character);
        }
    }

    /// <summary>
    /// setup runs after the game's own content is authored, which is how a test adds a powerup kind
    /// before the tower is built. The caller must dispose of g.
    /// </summary>
    private static (TestGame g, WorldTileTowerGroupManager tower) Stand(GameMode mode, int layers = 2, int radius = 3, int seed = 1, Engine.Storage.MemoryPreferenceStore? prefs = null, Action<GameManager>? setup = null)
    {
        var g = ArenaFixture.Create(seed, prefs, setup);
        g.Frames(1);
        var tower = ArenaFixture.Stand(ArenaFixture.Design(mode, layers, radius));
        g.Frames(1);
        return (g, tower);
    }

    [Theory]
    [InlineData("#7ED9B5")]
    [InlineData("#7EC4F2")]
    [InlineData("#FFD66E")]
    [InlineData("#FFFDF6")]
    public void SideTone_IsClearlyDarker_AndWarmerThanTheTop(string hex)
    {
        var top = Color.FromHex(hex);
        var side = TileSideShade.Tone(top);
        static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

        Assert.InRange(Luma(side), 0.5f * Luma(top), 0.8f * Luma(top));
        // Warmer than the top merely darkened to the same brightness: it leans from blue towards red.
        var plain = top.Shade(Luma(side) / Luma(top));
        // Scaling the top to the side's brightness takes brightness out of the comparison, so a
        // larger r - b means a real shift towards red. The 0.002 keeps rounding from passing as
        // one.
        Assert.True(side.r - side.b > plain.r - plain.b + 0.002f, $"{hex}: side {side} is no warmer than {plain}");
        var material = new Material("top", top);
        Assert.Equal(side, TileSideShade.For(material).color);
        // One side material per top lets tiles share it and lets a palette change reach it.
        Assert.Same(TileSideShade.For(material), TileSideShade.For(material));
    }

    [Fact]
    public void Drop_LeavesNeighboursAndLayer_ComesBackAtTheEndAfterRespawn()
    {
        var (g, tower) = Stand(GameMode.Standard);
        using var _ = g;
        var layer = tower.allTowerElements[0];
        var tile = layer.allTiles[layer.allTiles.Count / 2];
        var neighbour = tile.surroundingTiles[0];
        var who = ArenaFixture.Character("Runner", Vector3.Zero);
        int drops = 0;
        tile.TileDrop += _ => drops++;

        Assert.True(tile.TryDrop(who, false, true));
        // A tile that is already falling refuses even a forced drop and raises no second event.
        Assert.False(tile.TryDrop(who, true, true));
        Assert.Equal(1, drops);
        // surroundingTiles holds the neighbours still standing, while surroundingTilesConstant
        // keeps a neighbour that has dropped.
        Assert.DoesNotContain(tile, neighbour.surroundingTiles);
        Assert.Contains(tile, neighbour.surroundingTilesConstant);
        Assert.DoesNotContain(tile, layer.allTiles);

        g.Seconds(TileTemplates.DropSeconds + 0.1f);
        Assert.False(tile.gameObject.activeSelf);
        Assert.False(tile.collider!.enabled);

        tile.Respawn();
        tile.Respawn(); // a second respawn while it rises changes nothing
        Assert.True(tile.gameObject.activeSelf);
        Assert.True(tile.collider.enabled);
        Assert.Single(layer.allTiles, t => t == tile);
        Assert.Single(neighbour.surroundingTiles, t => t == tile);
        // Returning tiles are appended, so the order of these lists changes with play and an index
        // does not stay with one tile.
        Assert.Same(tile, neighbour.surroundingTiles[^1]);
        Assert.Same(tile, layer.allTiles[^1]);
        // The tile cannot be dropped while it rises; hasDropped reads false again once the return
        // is over.
        Assert.False(tile.TryDrop(who, false, true)); // still returning
        g.Seconds(TileTemplates.ReturnSeconds + 0.1f);
        Assert.False(tile.hasDropped);
        Assert.Equal(tile.RestLocalPosition, tile.transform.localPosition);
        Assert.True(tile.TryDrop(who, false, true));
        Assert.Equal(2, drops);

        // The neighbour subscribed again: its own drop still reaches the respawned tile's list.
        Assert.True(neighbour.TryDrop(who, false, true));
        Assert.DoesNotContain(neighbour, tile.surroundingTiles);
    }

    [Fact]
    public void Drop_FlashesWhiteAndHidesItsChildren_RespawnShowsOnlyTheTile()
    {
        var (g, tower) = Stand(GameMode.Standard);
        using var _ = g;
        var tile = tower.allTowerElements[0].allTiles[3];
        var child = new GameObject("Marker", tile.transform);
        tile.TryDrop(null, true, true);
        g.Frames(2);
        Assert.Same(GameContent.Current.Palette.White, tile.rend!.sharedMaterials[tile.meshRendererMaterialIndex]);
        g.Seconds(TileTemplates.DropSeconds + 0.1f);
        // activeSelf reads the child's own flag, so this is not just the effect of the inactive
        // tile above it.
        Assert.False(child.activeSelf);
        tile.Respawn();
        g.Seconds(TileTemplates.ReturnSeconds + 0.1f);
        Assert.True(tile.gameObject.activeInHierarchy);
        Assert.False(child.activeSelf);
        Assert.Same(tile.BaseMaterial, tile.rend.sharedMaterials[tile.meshRendererMaterialIndex]);
    }

    [Fact]
    public void Snake_TileWithLifeL_ShowsEachLifeColour_AndDropsOnTouchLPlusOne()
    {
        var (g, tower) = Stand(GameMode.Snake, radius: 4, seed: 3);
        using var _ = g;
        var set = GameContent.Current.Palette.SnakeSet;
        var tiles = tower.allTowerElements[0].allTiles.ToList();
        var lives = tiles.Select(t => t.TileLife).ToHashSet();
        // Without a tile of 3 lives the loop below would run zero times and prove nothing.
        Assert.Contains(3, lives);
        Assert.DoesNotContain(0, lives);
        Assert.True(lives.Max() < set.altMaterials.Length);
        foreach (var tile in tiles.Where(t => t.TileLife == 3).Take(3))
        {
            Assert.Same(set.altMaterials[3], tile.BaseMaterial);
            // From 3 lives the touches show materials 2, 1 and 0, and the fourth touch drops the
            // tile.
            for (int touch = 1; touch <= 3; touch++)
            {
                Assert.False(tile.TryDrop(null, false, true));
                Assert.Same(set.altMaterials[3 - touch], tile.BaseMaterial);
            }
            Assert.True(tile.TryDrop(null, false, true));
        }
    }

    [Fact]
    public void Unbreakable_TouchDiscoversOnceForTwoPoints_ForcedDropSpawnsNoArrow()
    {
        var (g, tower) = Stand(GameMode.HiddenDoor, layers: 2);
        using var _ = g;
        var lower = tower.allTowerElements[1];
        var tile = lower.allTiles.First(t => !t.canBreak);
        var first = ArenaFixture.Character("First", Vector3.Zero);
        var second = ArenaFixture.Character("Second", Vector3.Zero);
        // The first touch discovers the tile and pays the layer's score of 2, the default in
        // ArenaFixture.Design; the second finds it discovered and pays nothing. Neither breaks it.
        Assert.False(tile.TryDrop(first, false, true));
        Assert.False(tile.TryDrop(second, false, true));
        Assert.True(tile.isDiscovered);
        Assert.Equal(2, first.Score);
        Assert.Equal(0, second.Score);
        Assert.False(tile.hasDropped);

        int arrowsBefore = ArrowCount();
        // Force overrides canBreak, and the tile falls without leaving the arrow that the touched
        // door below does.
        Assert.True(tile.TryDrop(null, true, true));
        Assert.Equal(arrowsBefore, ArrowCount());

        var door = lower.allTiles.First(t => t.canBreak);
        Assert.True(door.TryDrop(first, false, true));
        Assert.Equal(arrowsBefore + 1, ArrowCount());
    }

    /// <summary>
    /// Arrows are known by their BobAndVanish component. Callers compare counts before and after,
    /// so arrows already in the scene do not matter.
    /// </summary>
    private static int ArrowCount() => GameHost.Current.Scenes.FindObjectsOfType<BobAndVanish>().Count;

    [Fact]
    public void HiddenDoor_SpawnTilesHaveNoMarkerAndNoArrow_OthersCarryAMarker()
    {
        var (g, tower) = Stand(GameMode.HiddenDoor, layers: 2);
        using var _ = g;
        var top = tower.allTowerElements[0];
        var spawn = top.allTiles.First(t => t.spawnType != WorldTileControl.SpawnType.None);
        var plain = top.allTiles.First(t => t.spawnType == WorldTileControl.SpawnType.None);
        Assert.Null(spawn.GetComponentInChildren<SpriteRenderer>());
        Assert.NotNull(plain.GetComponentInChildren<SpriteRenderer>());
        int before = ArrowCount();
        // A spawn tile falls at the first touch like a door, but leaves no arrow.
        Assert.True(spawn.TryDrop(null, false, true));
        Assert.Equal(before, ArrowCount());
    }

    [Fact]
    public void Crumbling_StartsThreeSecondsAfterTheFirstDoor_ThenEveryTwentiethOfASecond_Once()
    {
        var (g, tower) = Stand(GameMode.HiddenDoor, layers: 2);
        using var _ = g;
        var lower = tower.allTowerElements[1];
        var doors = lower.tilesThatCanDrop.ToList();
        Assert.True(doors.Count >= 2);
        var times = new List<double>();
        // Handlers are hung on the tiles before any drop, so times holds the two doors first and
        // then the forced drops in order.
        foreach (var t in lower.allTiles.ToList()) t.TileDrop += _ => times.Add(g.Host.Time.timeAsDouble);
        double t0 = g.Host.Time.timeAsDouble;
        doors[0].TryDrop(null, false, true);
        // The second door falls inside the three-second wait and must neither restart it nor start
        // another.
        g.Seconds(1f);
        doors[1].TryDrop(null, false, true);
        Assert.Equal(new[] { doors[0], doors[1] }, lower.droppedTiles);
        int standing = lower.allTiles.Count;
        // One second has passed, so this reaches 4.5 s plus 0.05 s a tile after the first door:
        // with 35 standing, 6.25 s, while the last fall is due near 3 + 34 * 0.05 = 4.7 s.
        g.Seconds(2.5f + 0.05f * standing + 1f);
        Assert.Empty(lower.allTiles);
        var forced = times.Skip(2).Select(t => t - t0).ToArray();
        // 1.5 / 60 is 0.025 s, the allowance for a drop that has to wait for the next frame.
        Assert.InRange(forced[0], 3.0, 3.0 + 1.5 / 60);
        for (int i = 1; i < forced.Length; i++) Assert.InRange(forced[i] - forced[i - 1], 0.05 - 1e-6, 0.05 + 1.5 / 60);
        Assert.Equal(standing, forced.Length);
    }

    [Fact]
    public void OtherModes_HaveNoDoorLists()
    {
        var (g, tower) = Stand(GameMode.Standard);
        using var _ = g;
        // Outside hidden-door play the lists must still exist and be empty, as Assert.Empty fails
        // on null.
        Assert.All(tower.allTowerElements, l => { Assert.Empty(l.tilesThatCanDrop); Assert.Empty(l.droppedTiles); });
    }

    [Fact]
    public void Powerups_GoOnlyToTheCharacterWhoseTouchDropsTheTile()
    {
        var kind = GameObject.CreateTemplate("TestKind");
        kind.AddComponent<RecordingPowerup>();
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        prefs.SetInt("TestKind", 1);
        var (g, tower) = Stand(GameMode.Standard, layers: 2, radius: 7, seed: 5, prefs: prefs,
            setup: gm => gm.allPowerups.Add(new PowerupInformation { tag = "TestKind", probability = 1, totalNumberAllowed = 60, o = kind }));
        using var _ = g;
        var carriers = tower.allTowerElements.SelectMany(l => l.allTiles).Where(t => t.Powerup != null).ToList();
        // Three carriers are needed, one for each way of dropping tried below.
        Assert.True(carriers.Count >= 3, $"only {carriers.Count} powerups were placed");
        Assert.All(tower.allTowerElements, l => Assert.InRange(l.totalPowerups, 0, 4));
        // Looks two steps out from each carrier; the tile itself turns up among its neighbours'
        // neighbours and is skipped. Powerups are thus at least three steps apart.
        foreach (var t in carriers)
            foreach (var n in t.surroundingTiles)
                Assert.DoesNotContain(n.surroundingTiles.Append(n), x => x != t && x.Powerup != null);

        var who = ArenaFixture.Character("Collector", Vector3.Zero);
        // Taken before the drop, because the tile no longer holds its powerup once it has been
        // collected.
        var forced = (RecordingPowerup)carriers[0].Powerup!;
        carriers[0].TryDrop(null, true, true);             // a layer's timed drop: nobody collects
        var struck = (RecordingPowerup)carriers[1].Powerup!;
        carriers[1].TryDrop(who, false, false);            // a lightning strike: nobody collects
        var touched = (RecordingPowerup)carriers[2].Powerup!;
        carriers[2].TryDrop(who, false, true);
        Assert.Empty(forced.collectedBy);
        Assert.Empty(struck.collectedBy);
        Assert.Equal(new[] { who }, touched.collectedBy);
        Assert.Null(carriers[2].Powerup);
        // who also struck the second tile, so a count of 1 shows that the strike earned nothing.
        Assert.Equal(1, who.Powerups);
        g.Seconds(0.3f);
        Assert.False(touched.IsAlive());
    }

    [Fact]
    public void LayersWorthFive_NeverCarryPowerups()
    {
        // The kind has probability 1, as in the test above where it does get placed, so a total of
        // zero points to the layers' score of 5.
        var kind = GameObject.CreateTemplate("TestKind");
        kind.AddComponent<RecordingPowerup>();
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        prefs.SetInt("TestKind", 1);
        var g = ArenaFixture.Create(5, prefs, gm => gm.allPowerups.Add(new PowerupInformation { tag = "TestKind", probability = 1, totalNumberAllowed = 99, o = kind }));
        using var _ = g;
        g.Frames(1);
        var tower = ArenaFixture.Stand(ArenaFixture.Design(GameMode.Standard, 2, radius: 7, score: 5));
        g.Frames(1);
        Assert.All(tower.allTowerElements, l => Assert.Equal(0, l.totalPowerups));
    }
}
