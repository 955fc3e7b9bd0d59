/*
 * Checks the shipped powerup kinds twice: first as catalogue records and templates, then through
 * what a booted game does with them. The catalogue tests read the records by index, so they depend
 * on the order that the first assertion fixes, and the validation cases append one bad record to
 * that same list. The scene tests boot a whole game, one with unlock tags in its preference store
 * and one in a bomb tag world, and inspect the result after a few frames.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Arena;
using Voxalon.Game.BombTag;
using Voxalon.Game.Core;
using Voxalon.Game.Effects;
using Voxalon.Game.Powerups;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.Powerups;

public class PowerupsContentTests
{
    [Fact]
    public void TheShippedKinds_AreTheFourUnlockTags_EachPlacingItsOwnPowerup()
    {
        var records = PowerupCatalogue.Records();
        Assert.Equal(new[] { "Jetpack", "ForceField", "Lightning", "Respawn" }, records.Select(r => r.tag));
        Assert.IsType<JetpackPowerup>(records[0].o!.GetComponent<Powerup>());
        Assert.IsType<ForceFieldPowerup>(records[1].o!.GetComponent<Powerup>());
        Assert.IsType<LightningPowerup>(records[2].o!.GetComponent<Powerup>());
        Assert.IsType<RespawnPowerup>(records[3].o!.GetComponent<Powerup>());
        Assert.All(records, r => Assert.NotNull(r.o!.GetComponent<PowerupLook>()));

        // The strike hangs off the Lightning record as its first piece of additional information.
        // Its collider is a trigger that starts disabled, so a freshly placed strike touches
        // nothing until something enables it.
        var strike = records[2].o!.GetComponent<Powerup>()!.additionalPowerupInformation[0].obj!.GetComponent<LightningStrikeControl>()!;
        Assert.NotNull(strike.system);
        Assert.True(strike.zapCollider!.isTrigger);
        Assert.False(strike.zapCollider.enabled);

        var shield = PoolsCatalogue.Pools().Single(p => p.tag == ForceFieldPowerup.PoolTag).template!;
        Assert.NotNull(shield.GetComponent<ForceField>());
        Assert.True(shield.GetComponent<SphereCollider>()!.isTrigger);

        var bomb = BombTemplate.Bomb.GetComponent<BombTagBombControl>()!;
        Assert.NotNull(bomb.fuse);
        Assert.Same(bomb.transform, bomb.explodeSystem!.transform.parent);
    }

    /// <summary>
    /// Each record breaks one rule and is otherwise acceptable. The second is valid by itself and
    /// fails because the shipped list it joins already holds a Jetpack.
    /// </summary>
    public static TheoryData<PowerupInformation, string> BadRecords => new()
    {
        { new PowerupInformation { tag = "", probability = 1, totalNumberAllowed = 1, o = PowerupTemplates.Jetpack }, "no tag" },
        { new PowerupInformation { tag = "Jetpack", probability = 1, totalNumberAllowed = 1, o = PowerupTemplates.Jetpack }, "Two powerup kinds" },
        { new PowerupInformation { tag = "X", probability = 0, totalNumberAllowed = 1, o = PowerupTemplates.Jetpack }, "weight of 0" },
        { new PowerupInformation { tag = "X", probability = 1, totalNumberAllowed = 0, o = PowerupTemplates.Jetpack }, "at least 1" },
        { new PowerupInformation { tag = "X", probability = 1, totalNumberAllowed = 1, o = GameObject.CreateTemplate("Plain") }, "no template carrying" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void Validate_RejectsABadRecord(PowerupInformation bad, string says)
    {
        // The same exception type covers the different rules, so the message fragment is what
        // proves that the expected rule rejected the record.
        var records = PowerupCatalogue.Records();
        records.Add(bad);
        var e = Assert.Throws<InvalidOperationException>(() => PowerupCatalogue.Validate(records));
        Assert.Contains(says, e.Message);
    }

    [Theory]
    [InlineData(new string[0], new string[0])]
    [InlineData(new[] { "Jetpack" }, new[] { "Jetpack" })]
    [InlineData(new[] { "Respawn", "ForceField", "Lightning" }, new[] { "ForceField", "Lightning", "Respawn" })]
    public void TheMainScene_PlacesOnlyTheKindsWhoseUnlockIsStored(string[] unlocked, string[] placed)
    {
        var prefs = new MemoryPreferenceStore();
        // An unlock is an integer stored under the powerup's own tag, and it must be in the store
        // before the game boots.
        foreach (var tag in unlocked) prefs.SetInt(tag, 1);
        using var g = new BootedGame(consent: true, prefs: prefs);
        g.Frames(2);

        // The placed kinds follow catalogue order, not the order of unlocking: storing Respawn,
        // ForceField, Lightning yields ForceField, Lightning, Respawn.
        Assert.Equal(placed, g.GM.allPowerups.Select(p => p.tag));
        Assert.Same(BombTemplate.Bomb, g.GM.bombTagObject);
    }

    [Fact]
    public void ABombTagMatch_HasOneBombOverTheTower_ThatGoesToAnOpponentWhenPlayBegins()
    {
        using var g = new BootedGame(consent: true, world: TowerDesigns.BombTagTag);
        g.Until(() => LoadScreenControl.GameLoaded, 6f, "the world is loaded");
        g.Frames(2);
        var bombs = g.Host.Scenes.FindObjectsOfType<BombTagBombControl>().ToList();
        Assert.Single(bombs);
        var top = WorldTileTowerGroupManager.Instance!.allTowerElements[0];
        Assert.InRange(bombs[0].transform.position.Y - top.transform.position.Y, 0.3f, 0.7f);

        // No frame runs between this call and the read of the holder, so the state change itself
        // must hand over the bomb.
        g.GM.SetGameState(GameManager.GameState.Ingame);
        var holder = BombTagBombControl.attachedCharacter;
        Assert.NotNull(holder);
        Assert.False(holder!.isPlayer);
    }
}
