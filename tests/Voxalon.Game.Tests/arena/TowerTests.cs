/*
 * Builds towers of stacked tile layers and checks their heights, neighbour links, breakable tiles,
 * spawns, podium places, powerup draws and colours, then checks the shipped designs themselves.
 * Tests that stand a tower first create an ArenaFixture game held by a using declaration, so it is
 * disposed when its scope ends; the two that only read TowerDesigns data need no game. In a
 * standing tower allTowerElements runs from the top down, so index 0 is the highest layer and ^1
 * the lowest. A stood test tower has one layer more than its design, because the second layer is
 * copied, and the expected counts and indexes below build on that.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Powerups;

namespace Voxalon.Game.Tests.Arena;

public class TowerTests
{
    /// <summary>
    /// Three designed layers must come out as four. The heights are listed top down: the copy sits
    /// 4 above its original and the other gaps are 12, and the hidden-door tower stands 4 higher
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Standard, new[] { 36f, 32f, 20f, 8f })]
    [InlineData(GameMode.HiddenDoor, new[] { 40f, 36f, 24f, 12f })]
    public void Build_AddsACopyOfTheSecondLayer_StacksAndNumbersThem(GameMode mode, float[] heights)
    {
        using var g = ArenaFixture.Create();
        var tower = ArenaFixture.Stand(ArenaFixture.Design(mode, 3));
        Assert.Equal(heights, tower.allTowerElements.Select(l => l.transform.position.Y));
        // worldLayer counts the other way from the list index: the bottom layer is 1 and the top
        // one has the number of layers.
        Assert.Equal(new[] { 4, 3, 2, 1 }, tower.allTowerElements.Select(l => l.worldLayer));
    }

    [Fact]
    public void Build_TheSeaRipples()
    {
        using var g = ArenaFixture.Create();
        var tower = ArenaFixture.Stand(TowerDesigns.Design(TowerDesigns.Designs[0].Tag));
        // Single fails both when there is no renderer named Surface and when there are several, so
        // the design must yield exactly one sea.
        var sea = tower.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.gameObject.name == "Surface");
        Assert.True(sea.sharedMaterial!.waves > 0f);
        Assert.False(sea.sharedMaterial.isPlainOpaque);
    }

    [Fact]
    public void Build_CopiedLayer_TilesPointAtEachOtherNotAtTheOriginals()
    {
        using var g = ArenaFixture.Create();
        var tower = ArenaFixture.Stand(ArenaFixture.Design(GameMode.Standard, 3));
        // Index 1 is the added copy and index 2 the layer it was made from, which the name check
        // below confirms.
        var copy = tower.allTowerElements[1];
        var original = tower.allTowerElements[2];
        Assert.Equal("L1", original.name);
        // The set drops repeated tiles, so the count check below also fails if the copy lists one
        // tile in place of another.
        var copyTiles = ArenaFixture.Tiles(copy).ToHashSet();
        Assert.Equal(copyTiles.Count, ArenaFixture.Tiles(original).Count);
        foreach (var t in copyTiles)
        {
            Assert.Same(copy, t.parentGroupManager);
            // A link left over from copying would lead to a tile of the original layer, which is
            // not in this set, so every neighbour is looked up by membership.
            Assert.All(t.surroundingTiles, n => Assert.Contains(n, copyTiles));
            Assert.All(t.surroundingTilesConstant, n => Assert.Contains(n, copyTiles));
            // Both neighbour lists may hold the same tiles but must be separate objects, otherwise
            // a change made to one would show up in the other.
            Assert.NotSame(t.surroundingTiles, t.surroundingTilesConstant);
        }
        Assert.All(copy.allTiles, t => Assert.Contains(t, copyTiles));
    }

    [Fact]
    public void HiddenDoor_LowerLayersGetFourThreeTwoOneDoors_TopStaysBreakable()
    {
        using var g = ArenaFixture.Create();
        // Five designed layers stand as six, which leaves five below the top for the door counts.
        var tower = ArenaFixture.Stand(ArenaFixture.Design(GameMode.HiddenDoor, 5));
        var layers = tower.allTowerElements;
        Assert.All(layers[0].allTiles, t => Assert.True(t.canBreak));
        // The number of breakable tiles drops by one per layer and stops at one: 4, 3, 2, 1, and
        // then 1 again for the fifth layer down.
        Assert.Equal(new[] { 4, 3, 2, 1, 1 }, layers.Skip(1).Select(l => l.allTiles.Count(t => t.canBreak)));
        // tilesThatCanDrop has to agree with the canBreak flags, so a door chosen in one place but
        // not in the other fails here.
        Assert.All(layers.Skip(1), l => Assert.Equal(l.allTiles.Where(t => t.canBreak), l.tilesThatCanDrop));
    }

    /// <summary>
    /// The bottom layer stands at 8. At 6.1 it is still returned, at exactly 6.0 it is given up, so
    /// the lower limit of 2 is exclusive; 30 above it is still kept, so being far above does not
    /// end the hold on a layer passed in.
    /// </summary>
    [Theory]
    [InlineData(8f - 1.9f, "keep")]
    [InlineData(8f - 2.0f, "none")]
    [InlineData(8f + 30f, "keep")]
    public void ReturnTileGroupForPosition_KeepsTheLayerAboveItsExit(float y, string expected)
    {
        using var g = ArenaFixture.Create();
        var tower = ArenaFixture.Stand(ArenaFixture.Design(GameMode.Standard, 3));
        var bottom = tower.allTowerElements[^1];
        var result = tower.ReturnTileGroupForPosition(y, bottom);
        if (expected == "keep") Assert.Same(bottom, result);
        else Assert.Null(result);
    }

    /// <summary>
    /// Without a current layer the height must lie strictly within 2 of a layer, on either side.
    /// For the layer at 20 that means 18.01 and 21.99 match while 18 and 22 do not, and 14, halfway
    /// between the layers at 8 and 20, matches neither.
    /// </summary>
    [Theory]
    [InlineData(20f - 1.99f, 1)]
    [InlineData(20f + 1.99f, 1)]
    [InlineData(20f + 2.0f, -1)]
    [InlineData(20f - 2.0f, -1)]
    [InlineData(14f, -1)]
    public void ReturnTileGroupForPosition_WithoutALayer_FindsTheBandStrictly(float y, int expectedIndexFromBottom)
    {
        using var g = ArenaFixture.Create();
        var tower = ArenaFixture.Stand(ArenaFixture.Design(GameMode.Standard, 3));
        var result = tower.ReturnTileGroupForPosition(y, null);
        // A negative index stands for no layer expected. Index 1 becomes ^2, the second layer from
        // the bottom, which is the one at 20.
        if (expectedIndexFromBottom < 0) Assert.Null(result);
        else Assert.Same(tower.allTowerElements[^(1 + expectedIndexFromBottom)], result);
    }

    [Fact]
    public void ReturnSuccessPosition_GivesPlacesOneTwoThree_ThenFourAndNone()
    {
        using var g = ArenaFixture.Create();
        var design = TowerDesigns.Design(TowerDesigns.HiddenDoorTag) with { };
        var tower = ArenaFixture.Stand(ArenaFixture.Design(GameMode.HiddenDoor, 2) with { });
        // Only the shipped hidden-door world has a podium; stand that one.
        GameObject.Destroy(tower.gameObject);
        // The destroyed tower gets a frame to go before the next one is stood, so the two are not
        // set up in the same frame.
        g.Frames(1);
        tower = ArenaFixture.Stand(design);
        var places = new List<int>();
        var spots = new List<Transform?>();
        for (int i = 0; i < 4; i++)
        {
            // The place is reset to 0 on each round, so the rising numbers must come from a count
            // the tower keeps and not from the value passed in.
            int place = 0;
            spots.Add(tower.ReturnSuccessPosition(ref place));
            places.Add(place);
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, places);
        // The fourth finisher still gets a number, but there is no podium spot left, so callers
        // must be ready for null together with a place.
        Assert.Null(spots[3]);
        Assert.Equal(3, spots.Take(3).Distinct().Count());
    }

    [Fact]
    public void ReturnRandomPowerup_RespectsWeightsAndPerMatchLimits()
    {
        var a = GameObject.CreateTemplate("A");
        var b = GameObject.CreateTemplate("B");
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        prefs.SetInt("KindA", 1);
        prefs.SetInt("KindB", 1);
        using var g = ArenaFixture.Create(prefs: prefs, setup: gm =>
        {
            // The weights are 1 to 3 and the limits 1 and 5, so a match can hand out six powerups
            // in all.
            gm.allPowerups.Add(new PowerupInformation { tag = "KindA", probability = 1, totalNumberAllowed = 1, o = a });
            gm.allPowerups.Add(new PowerupInformation { tag = "KindB", probability = 3, totalNumberAllowed = 5, o = b });
        });
        g.Frames(1);
        var tower = ArenaFixture.Stand(ArenaFixture.Design(GameMode.HiddenDoor, 2));
        var drawn = new List<GameObject?>();
        // Eight draws go two past the combined limit of six, so the last part of the test sees
        // what an exhausted tower returns.
        for (int i = 0; i < 8; i++) drawn.Add(tower.ReturnRandomPowerup());
        Assert.Equal(1, drawn.Count(x => x == a));
        Assert.Equal(5, drawn.Count(x => x == b));
        // With both limits used up a draw gives null instead of exceeding a limit.
        Assert.Equal(2, drawn.Count(x => x == null));
        int firstA = drawn.IndexOf(a);
        // Once A has reached its limit, its weight must no longer cause empty draws while B is
        // still available. If A comes third, two B were drawn before it and the next 5 - 2 = 3
        // draws must all be B; if A comes sixth, nothing is left to check.
        Assert.All(drawn.Skip(firstA + 1).Take(5 - drawn.Take(firstA).Count(x => x == b)), x => Assert.Same(b, x));
    }

    [Fact]
    public void Build_CountsPlaysOfTheWorld_AndCreatesCharactersOnTheSpawnTiles()
    {
        // One preference store serves both matches, so the play count can add up although the game
        // is created anew in each round.
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        var player = GameObject.CreateTemplate("Player");
        player.AddComponent<CharacterControl>(c => c.isPlayer = true);
        var ai = GameObject.CreateTemplate("AI");
        ai.AddComponent<CharacterControl>();
        for (int match = 0; match < 2; match++)
        {
            using var g = ArenaFixture.Create(prefs: prefs);
            var design = ArenaFixture.Design(GameMode.Snake, 2);
            var tower = ArenaFixture.Stand(design, player, ai);
            // One player plus the design's number of opponents.
            Assert.Equal(1 + design.Opponents, tower.SpawnedCharacters.Count);
            var top = tower.allTowerElements[0];
            foreach (var c in tower.SpawnedCharacters)
            {
                var cc = c.GetComponent<CharacterControl>()!;
                Assert.Equal(GameMode.Snake, cc.gameMode);
                // Characters start 0.64 above the top layer, with 0.01 of tolerance to either
                // side.
                Assert.InRange(c.transform.position.Y - top.transform.position.Y, 0.63f, 0.65f);
                if (cc.isPlayer) continue;
                var flat = Mathv.Flatten(c.transform.forward);
                // The tower's axis runs through x = z = 0, so the negated flat position points at
                // it. With both vectors normalised the dot product is the cosine of the angle
                // between them, and 0.999 allows about 2.6 degrees.
                var toAxis = Vector3.Normalize(Mathv.Flatten(-c.transform.position));
                Assert.True(Vector3.Dot(Vector3.Normalize(flat), toAxis) > 0.999f);
            }
        }
        // Two matches were stood, so the count kept under the design's key must be 2.
        Assert.Equal(2, prefs.GetInt("TestSnake_Plays"));
    }

    [Fact]
    public void ShippedTowers_BuildWithSymmetricNeighbours_AndAPlayerAndTheirOpponentsSpawns()
    {
        using var g = ArenaFixture.Create();
        foreach (var design in TowerDesigns.Designs)
        {
            var template = GameContent.Current.Tower(design.Tag);
            var layers = template.GetComponentsInChildren<WorldTileGroupManager>(true);
            // These are templates that have not been stood, so the layer count equals the
            // design's, without the added copy.
            Assert.Equal(design.Layers.Count, layers.Length);
            foreach (var l in layers)
            {
                var tiles = ArenaFixture.Tiles(l);
                TowerDesigns.CheckNeighbours(l.name, tiles);
                Assert.InRange(tiles.Count, 60, 220);
            }
            // Counts the top layer's tiles by spawn kind. Looking up a kind that no tile has
            // throws, so a layer without a player or opponent spawn fails as well.
            var spawns = ArenaFixture.Tiles(layers[0]).GroupBy(t => t.spawnType).ToDictionary(x => x.Key, x => x.Count());
            Assert.Equal(1, spawns[WorldTileControl.SpawnType.Player]);
            Assert.Equal(design.Opponents, spawns[WorldTileControl.SpawnType.AI]);
            Assert.InRange(design.Opponents, 8, 11);
            // Spawns belong to the top layer only; one lower down would break the one-player count
            // for the tower as a whole.
            Assert.All(layers.Skip(1), l => Assert.DoesNotContain(ArenaFixture.Tiles(l), t => t.spawnType != WorldTileControl.SpawnType.None));
        }
    }

    /// <summary>
    /// The hold-back compares layer values: a weak opponent in a layer worth more than the player's
    /// walks on until it falls towards the player. That only works if the values fall with depth;
    /// with only the bottom layer worth most, it fired on the last layer and walked opponents out.
    /// </summary>
    [Fact]
    public void ShippedTowers_LayerValuesFallWithDepth()
    {
        foreach (var design in TowerDesigns.Designs)
        {
            var scores = design.Layers.Select(l => l.Score).ToList();
            // Neighbouring layers may be worth the same, so 3, 2, 2 passes, while 2, 3 fails at
            // the second layer.
            for (int i = 1; i < scores.Count; i++)
                Assert.True(scores[i] <= scores[i - 1], $"{design.Tag}: layer {design.Layers[i].Name} is worth {scores[i]}, more than the one above it");
            // The loop alone would accept equal values throughout, such as 2, 2, 2, so the two
            // ends must differ strictly.
            Assert.True(scores[^1] < scores[0], $"{design.Tag}: the bottom layer is worth as much as the top");
        }
    }

    /// <summary>
    /// Opponents' equal choices keep the layer's tile order: listed row by row, every opponent on a
    /// whole layer ran towards the first row's edge.
    /// </summary>
    [Theory]
    [InlineData(TowerDesigns.StandardTag)]
    [InlineData(TowerDesigns.BombTagTag)]
    public void ShippedTowers_StandardAndBombTagLayers_ListTheirTilesFromTheCentreOutwards(string tag)
    {
        foreach (var layer in TowerDesigns.Design(tag).Layers)
        {
            // The ring of a cell is its hex distance from the centre cell (0, 0).
            var rings = layer.Cells.Select(h => h.DistanceTo(new Hex(0, 0))).ToList();
            // Only the order between rings matters: 0, 1, 1, 2 passes and 0, 2, 1 fails, while
            // cells of the same ring may come in any order.
            for (int i = 1; i < rings.Count; i++)
                Assert.True(rings[i] >= rings[i - 1], $"{tag}: layer {layer.Name} lists a cell of ring {rings[i]} after one of ring {rings[i - 1]}");
        }
    }

    [Fact]
    public void ApplyColorScheme_ColouringIndexAboveOne_TakesTheSecondAlternative()
    {
        using var g = ArenaFixture.Create();
        var tower = ArenaFixture.Stand(ArenaFixture.Design(GameMode.Standard, 2));
        var layer = tower.allTowerElements[1];
        var tile = layer.allTiles[0];
        // Index 7 lies far outside the two alternatives, so using it directly as an array index
        // would throw; it has to end up at the second one.
        tile.tileColoringIndex = 7;
        var set = GameContent.Current.Palette.Schemes[0].allSets[0];
        layer.ApplyColorScheme(set);
        Assert.Same(set.altMaterials[1], tile.BaseMaterial);
        // The tile's remembered material and the renderer's slot must change together, or what is
        // drawn would differ from what the tile believes it has.
        Assert.Same(set.altMaterials[1], tile.rend!.sharedMaterials[tile.meshRendererMaterialIndex]);
    }

    [Fact]
    public void Layers_BelowTheTop_TakeTheSchemeOfTheLevelInTurn_TopKeepsItsOwn()
    {
        using var g = ArenaFixture.Create();
        g.Frames(1);
        var tower = ArenaFixture.Stand(ArenaFixture.Design(GameMode.Standard, 3));
        g.Frames(1); // tiles read their base colour from the renderer when they start
        var scheme = GameManager.Instance!.ReturnColorScheme()!;
        var palette = GameContent.Current.Palette;
        Assert.Contains(tower.allTowerElements[0].allTiles[0].BaseMaterial, new[] { palette.TopLayer, palette.TopLayerAlt1, palette.TopLayerAlt2 });
        for (int k = 1; k < tower.allTowerElements.Count; k++)
        {
            // The scheme's sets are dealt out from the first layer below the top and start over
            // when they run out: with two sets, layers 1, 2 and 3 take sets 0, 1 and 0.
            var set = scheme.allSets[(k - 1) % scheme.allSets.Length];
            var allowed = new[] { set.baseMaterial, set.altMaterials[0], set.altMaterials[1] };
            Assert.All(tower.allTowerElements[k].allTiles, t => Assert.Contains(t.BaseMaterial, allowed));
        }
    }
}
