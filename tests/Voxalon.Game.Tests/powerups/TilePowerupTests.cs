/*
 * Runs collected powerups against small towers and follows their effects over simulated time. Each
 * test creates a fixture game, builds a tower, places a powerup on a layer's centre tile and calls
 * Activate directly, so no character has to walk into it. Time moves only through Frames and
 * Seconds, and the waits are chosen to fall just before or just after a duration ends.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Powerups;
using Voxalon.Game.Tests.Arena;

namespace Voxalon.Game.Tests.Powerups;

public class TilePowerupTests
{
    /// <summary>
    /// Gives the ring distance between two tiles by dividing their flat distance by the spacing of
    /// neighbouring hexagon centres. Off the main axes the straight line is shorter than the ring
    /// count: ring 2 gives 1.73 or 2 and ring 3 gives 2.65 or 3, which round correctly. Ring 4 can
    /// give 3.46, which rounds to 3, so the result holds up to three rings.
    /// </summary>
    private static int Steps(WorldTileControl from, WorldTileControl to)
    {
        var a = from.transform.localPosition;
        var b = to.transform.localPosition;
        float spacing = MathF.Sqrt(3f) * TileTemplates.TileRadius + TileTemplates.TileGap;
        return (int)MathF.Round(new Vector2(a.X - b.X, a.Z - b.Z).Length() / spacing);
    }

    [Fact]
    public void Respawn_BringsBackTheTwoRingsAroundIt_EachOnce_NotItsOwnTileNorTheThirdRing()
    {
        using var g = PowerupFixture.Create();
        g.Frames(1);
        var tower = PowerupFixture.Tower(g, 2, 3);
        var layer = tower.allTowerElements[0];
        var own = PowerupFixture.Centre(layer);
        var collector = PowerupFixture.Character("Collector", new Vector3(0f, 40f, 0f));
        var respawn = PowerupFixture.Place<RespawnPowerup>(PowerupTemplates.Respawn, own);
        var field = ArenaFixture.Tiles(layer).Where(t => t != own).ToList();
        // The centre tile stays up here because it carries the powerup; it drops later, under the
        // collector.
        foreach (var t in field) Assert.True(t.TryDrop(null, true, true));
        g.Seconds(TileTemplates.DropSeconds + 0.1f); // the fallen tiles are hidden

        Assert.True(own.TryDrop(collector, false, false));
        respawn.Activate(collector);
        g.Seconds(TileTemplates.ReturnSeconds + 0.1f);

        var back = field.Where(t => !t.hasDropped).ToList();
        // Ring 1 has 6 tiles and ring 2 has 12, which makes 18.
        Assert.Equal(18, back.Count);
        Assert.All(back, t => Assert.InRange(Steps(own, t), 1, 2));
        Assert.All(field.Except(back), t => Assert.Equal(3, Steps(own, t)));
        Assert.True(own.hasDropped);
        // Sorting by name ignores the order of return, while a tile listed twice or left out would
        // still make the sequences differ. The neighbour lists get the same duplicate check below.
        Assert.Equal(back.OrderBy(t => t.name), layer.allTiles.OrderBy(t => t.name));
        foreach (var t in back)
            Assert.Equal(t.surroundingTiles.Count, t.surroundingTiles.Distinct().Count());
        Assert.Equal(1, collector.Powerups);
    }

    [Fact]
    public void ASecondJetpack_WhileFlying_RestartsTheFiveSecondsOverTheNewTilesLayer()
    {
        using var g = PowerupFixture.Create();
        g.Frames(1);
        var tower = PowerupFixture.Tower(g, 3, 1);
        var top = tower.allTowerElements[0];
        var next = tower.allTowerElements[1];
        var flyer = PowerupFixture.Character("Flyer", top.transform.position + Vector3.UnitY * 2f, gravity: true);
        g.Frames(1);
        flyer.ActivateGameplay();

        var first = PowerupFixture.Place<JetpackPowerup>(PowerupTemplates.Jetpack, PowerupFixture.Centre(top));
        first.Activate(flyer);
        Assert.True(flyer.jetpackActive);
        Assert.Same(top, flyer.jetpackWorldTileManager);
        // Three of the five seconds pass, leaving about two when the second jetpack is taken.
        g.Seconds(3f);
        Assert.InRange(flyer.JetpackTimeLeft, 1.9f, 2.1f);

        var second = PowerupFixture.Place<JetpackPowerup>(PowerupTemplates.Jetpack, PowerupFixture.Centre(next));
        second.Activate(flyer);
        Assert.Equal(JetpackPowerup.JetpackTimer, flyer.JetpackTimeLeft);
        Assert.Same(next, flyer.jetpackWorldTileManager);
        // The 4.8 seconds outlast the first jetpack's remaining 2, so the timer was renewed.
        // Ending by 5.2 shows that it was reset to 5 and not extended to 7.
        g.Seconds(4.8f);
        Assert.True(flyer.jetpackActive);
        g.Seconds(0.4f);
        Assert.False(flyer.jetpackActive);
        Assert.Equal(2, flyer.Powerups);
    }

    [Fact]
    public void Collected_ThePowerupPopsAndIsGoneAfterAFifthOfASecond()
    {
        using var g = PowerupFixture.Create();
        g.Frames(1);
        var tower = PowerupFixture.Tower(g, 2, 1);
        var who = PowerupFixture.Character("Collector", new Vector3(0f, 40f, 0f));
        var tile = PowerupFixture.Centre(tower.allTowerElements[0]);
        var p = PowerupFixture.Place<RespawnPowerup>(PowerupTemplates.Respawn, tile);
        var look = p.GetComponent<PowerupLook>()!;
        g.Frames(1);
        Assert.False(look.IsPopping);

        p.Activate(who);
        Assert.True(look.IsPopping);
        // The powerup is still alive at 0.15 seconds and gone at 0.25, which brackets the 0.2
        // second pop.
        g.Seconds(0.15f);
        Assert.True(p.IsAlive());
        g.Seconds(0.1f);
        Assert.False(p.IsAlive());
    }
}
