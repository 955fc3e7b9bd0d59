/*
 * Follows the lives of Snake tiles from the tile's own count to what is drawn: the pips, their
 * places and materials, and the colours merged into batches. Stand builds a two-layer tower in a
 * running test game, which the test then disposes of. Touches go through TryDrop, which spends a
 * life and returns false while any is left. The last test changes the colour-vision setting and
 * steps frames so that the batcher can follow.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Profile;

namespace Voxalon.Game.Tests.Arena;

public class SnakeLivesTests
{
    /// <summary>
    /// The first frame lets the managers start before the tower is instantiated, the second lets
    /// the tower settle in the scene. The caller must dispose of g.
    /// </summary>
    private static (TestGame g, WorldTileTowerGroupManager tower) Stand(GameMode mode, int seed = 3)
    {
        var g = ArenaFixture.Create(seed);
        g.Frames(1);
        var tower = ArenaFixture.Stand(ArenaFixture.Design(mode, 2, 4));
        g.Frames(1);
        return (g, tower);
    }

    [Fact]
    public void ASnakeTile_ShowsOnePipPerLifeLeft_OneFewerAtEachTouch_InADiceLayout()
    {
        var (g, tower) = Stand(GameMode.Snake);
        using var _ = g;
        var tiles = tower.allTowerElements[0].allTiles.ToList();
        Assert.All(tiles, t => Assert.Equal(t.TileLife, t.PipsShown));
        foreach (var tile in tiles.Where(t => t.TileLife >= 3).Take(4))
        {
            // A tile with 3 lives shows 3, 2 and 1 pips before its three touches, then none, and
            // it still stands.
            for (int life = tile.TileLife; life > 0; life--)
            {
                Assert.Equal(life, tile.PipsShown);
                // The tile's own renderer is among the results and must be left out for the count
                // to match the pips.
                var shown = tile.GetComponentsInChildren<MeshRenderer>().Where(r => r != tile.rend).ToList();
                Assert.Equal(life, shown.Count);
                // Distinct places on the top, and each pip in the colour meant for this life.
                Assert.Equal(life, shown.Select(r => r.transform.localPosition).Distinct().Count());
                Assert.All(shown, r => Assert.Same(GameContent.Current.Palette.SnakePips[life], r.sharedMaterial));
                Assert.All(shown, r => Assert.True(r.transform.localPosition.Length() < TileTemplates.TileRadius * 0.7f));
                Assert.False(tile.TryDrop(null, false, true));
            }
            Assert.Equal(0, tile.PipsShown);
        }
    }

    [Theory]
    [InlineData(GameMode.Standard)]
    [InlineData(GameMode.HiddenDoor)]
    public void TilesOfOtherModes_CarryNoPips(GameMode mode)
    {
        var (g, tower) = Stand(mode);
        using var _ = g;
        // An instantiated template carries the (Clone) suffix, so both names are tried.
        Assert.All(tower.allTowerElements.SelectMany(l => l.allTiles), t => Assert.Null(t.transform.Find("Lives(Clone)") ?? t.transform.Find("Lives")));
    }

    [Fact]
    public void ChangingThePaletteMidMatch_RecoloursTilesAlreadyMergedIntoBatches()
    {
        var (g, tower) = Stand(GameMode.Snake);
        using var _ = g;
        var batcher = new StaticBatcher();
        var world = g.Host.Rendering();
        for (int i = 0; i < StaticBatcher.SettleFrames + 2; i++) { g.Frames(1); batcher.Update(world); }
        var tileMesh = GameContent.Current.Arena.TileMesh;
        var chunk = batcher.Chunks.First(c => c.sourceMesh == tileMesh && c.shownCount > 0);
        // Copied, because a recolour may write into the same buffer, and the comparison would then
        // see no change.
        var before = chunk.colors.ToArray();
        int merged = batcher.MergedCount;

        AccessibilitySettings.SetColorVision(ColorVision.RedGreenStrong);
        for (int i = 0; i < StaticBatcher.SettleFrames + 2; i++) { g.Frames(1); batcher.Update(world); }

        var after = batcher.Chunks.First(c => c.sourceMesh == tileMesh && c.shownCount > 0).colors;
        Assert.Equal(merged, batcher.MergedCount);
        Assert.NotEqual(before, after.ToArray());
        Assert.Equal(ColorVision.RedGreenStrong, GameContent.Current.Palette.Vision);
        var life = tower.allTowerElements[0].allTiles[0].TileLife;
        Assert.Equal(Color.FromHex(ColorVisionPalettes.RedGreen.SnakeLives[life]), GameContent.Current.Palette.SnakeSet.altMaterials[life]!.color);
    }
}
