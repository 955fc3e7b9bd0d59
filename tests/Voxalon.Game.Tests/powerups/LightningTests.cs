/*
 * Checks which tiles a collected lightning strikes, when the strikes land and whom they stun.
 * Collect drops the centre tile of the top layer and activates the powerup, which puts a
 * LightningStrikeControl under each chosen tile; Strikes gathers those for inspection. The tests
 * then step time and look at dropped tiles, stuns and the collector's score. Between places a
 * character where two strikes reach it.
 */
using System.Numerics;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Powerups;
using Voxalon.Game.Tests.Arena;

namespace Voxalon.Game.Tests.Powerups;

public class LightningTests
{
    /// <summary>A lightning on the centre tile of the top layer, collected: its own tile drops first, as a touch drops it.</summary>
    private static (LightningPowerup bolt, WorldTileControl own, WorldTileGroupManager layer) Collect(TestGame g, WorldTileTowerGroupManager tower, CharacterControl collector)
    {
        var layer = tower.allTowerElements[0];
        var own = PowerupFixture.Centre(layer);
        var bolt = PowerupFixture.Place<LightningPowerup>(PowerupTemplates.Lightning, own);
        // The drop comes before Activate, so the collector's own tile is already gone when the
        // targets are chosen.
        Assert.True(own.TryDrop(collector, false, false));
        bolt.Activate(collector);
        return (bolt, own, layer);
    }

    /// <summary>
    /// Goes through the fixture's tile list because struck tiles leave layer.allTiles as soon as
    /// they are chosen. Inactive children are included, so a strike still counts after it has been
    /// switched off.
    /// </summary>
    private static List<LightningStrikeControl> Strikes(WorldTileGroupManager layer)
        => ArenaFixture.Tiles(layer).SelectMany(t => t.GetComponentsInChildren<LightningStrikeControl>(true)).ToList();

    [Theory]
    [InlineData(0, 0)]  // no other tile: nothing to strike
    [InlineData(1, 6)]  // six others: delays 0.9 down to 0.4
    [InlineData(2, 10)] // eighteen others: ten strikes, 0.9 down to 0, eight tiles spared
    public void Collecting_StrikesUpToTenOtherStandingTiles_WithDelaysFromNineTenthsDown(int radius, int expected)
    {
        using var g = PowerupFixture.Create();
        g.Frames(1);
        var tower = PowerupFixture.Tower(g, 2, radius);
        var collector = PowerupFixture.Character("Collector", new Vector3(0f, 40f, 0f));
        g.Frames(1);
        // Counted before collecting, less the centre tile: a radius of 1 gives 6 others, a radius
        // of 2 gives 6 + 12 = 18.
        int others = ArenaFixture.Tiles(tower.allTowerElements[0]).Count - 1;

        var (_, own, layer) = Collect(g, tower, collector);
        var strikes = Strikes(layer);

        Assert.Equal(expected, strikes.Count);
        // Strikes come back in tile order, not in order of delay, so they are sorted before being
        // compared with the expected steps of a tenth.
        var delays = strikes.Select(s => s.delay).OrderByDescending(d => d).ToArray();
        var wanted = Enumerable.Range(0, expected).Select(i => (9 - i) / 10f).ToArray();
        Assert.Equal(wanted, delays, new FloatTolerance(1e-5f));
        Assert.All(strikes, s =>
        {
            Assert.Same(collector, s.triggeredCharacter);
            Assert.Same(s.tile, s.transform.parent!.GetComponent<WorldTileControl>());
            Assert.NotSame(own, s.tile);
            Assert.DoesNotContain(s.tile!, layer.allTiles);
        });
        Assert.Equal(strikes.Count, strikes.Select(s => s.tile).Distinct().Count());
        // The collector's own tile has left the list too. With a radius of 2, 19 tiles less the
        // own one and ten struck leave 8.
        Assert.Equal(others - expected, layer.allTiles.Count);
        Assert.Equal(1, collector.Powerups);

        // One second outlasts the longest delay of 0.9, so the last strike has landed as well.
        g.Seconds(1f);
        Assert.All(strikes, s => Assert.True(s.tile!.hasDropped));
        Assert.Equal(0, collector.Score); // struck tiles score nothing for anyone
    }

    private sealed class FloatTolerance(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        /// <summary>
        /// Values within the tolerance count as equal and must therefore share a hash code; a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    /// <summary>The point between two neighbouring tiles of the ring around the centre: inside the zap of both.</summary>
    private static Vector3 Between(WorldTileGroupManager layer, int k)
    {
        var centre = PowerupFixture.Centre(layer);
        var ring = centre.surroundingTilesConstant;
        var a = ring[k];
        // Two ring tiles that also neighbour each other, so the midpoint lies on their shared side
        // and not across the centre.
        var b = ring.First(t => t != a && a.surroundingTilesConstant.Contains(t));
        var mid = (a.transform.position + b.transform.position) * 0.5f;
        return mid + Vector3.UnitY * PowerupTemplates.ZapHeight;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void ACharacterCaughtByTwoStrikes_IsStunnedOnce_AndScoresTheCollectorTenOnce()
    {
        using var g = PowerupFixture.Create();
        g.Frames(1);
        // A radius of 1 leaves six other tiles, under the limit of ten, so both tiles beside the
        // victim are certain to be struck.
        var tower = PowerupFixture.Tower(g, 2, 1);
        var layer = tower.allTowerElements[0];
        var collector = PowerupFixture.Character("Collector", new Vector3(0f, 60f, 0f));
        var victim = PowerupFixture.Character("Victim", Between(layer, 0));
        g.Frames(2);
        var stunsSeen = new List<float>();

        Collect(g, tower, collector);
        var caughtBy = Strikes(layer).Count(s => Flat(s.tile!.transform.position - victim.transform.position) < TileTemplates.TileRadius);
        Assert.False(victim.IsStunned);
        for (int i = 0; i < 60; i++)
        {
            bool was = victim.IsStunned;
            g.Frames(1);
            // Only the change from free to stunned is recorded, so a stun lasting many frames adds
            // one entry.
            if (!was && victim.IsStunned) stunsSeen.Add(g.Host.Time.time);
        }
        Assert.Equal(2, caughtBy);
        Assert.Single(stunsSeen);
        Assert.Equal(LightningStrikeControl.StunPoints, collector.Score);
        Assert.Same(collector, victim.characterMovementHandler!.lastCharacterThatPushedUs);
    }

    [Fact]
    public void TheCollector_IsNeverStunnedByItsOwnStrikes()
    {
        using var g = PowerupFixture.Create();
        g.Frames(1);
        var tower = PowerupFixture.Tower(g, 2, 1);
        var layer = tower.allTowerElements[0];
        var collector = PowerupFixture.Character("Collector", Between(layer, 2));
        g.Frames(2);

        Collect(g, tower, collector);
        bool everStunned = false;
        for (int i = 0; i < 60; i++)
        {
            g.Frames(1);
            everStunned |= collector.IsStunned;
        }

        // Without this check the test would also pass if no strike had ever gone off.
        Assert.All(Strikes(layer), s => Assert.True(s.DidFire));
        Assert.False(everStunned);
        Assert.Equal(0, collector.Score);
    }
}
