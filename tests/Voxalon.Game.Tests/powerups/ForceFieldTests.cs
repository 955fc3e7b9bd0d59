using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Characters;
using Voxalon.Game.Powerups;

namespace Voxalon.Game.Tests.Powerups;

public class ForceFieldTests
{
    /// <summary>A shield collected by <paramref name="owner"/> through the powerup, as a tile hands it out.</summary>
    private static ForceField Shield(TestGame g, CharacterControl owner)
    {
        var kind = GameObject.Instantiate(PowerupTemplates.ForceField).GetComponent<ForceFieldPowerup>()!;
        kind.Activate(owner);
        var shield = owner.GetComponentInChildren<ForceField>();
        Assert.NotNull(shield);
        return shield!;
    }

    /// <summary>The fastest a character moved right after any push it received, and who pushed it then.</summary>
    private sealed class ThrowProbe
    {
        public Vector3 velocity;
        public CharacterControl? by;
        public int pushes;

        public ThrowProbe(CharacterControl c)
        {
            c.characterMovementHandler!.OnCharacterCollided += pusher =>
            {
                pushes++;
                var v = c.rb!.velocity;
                if (new Vector2(v.X, v.Z).Length() <= new Vector2(velocity.X, velocity.Z).Length()) return;
                velocity = v;
                by = pusher;
            };
        }

        public float Speed => new Vector2(velocity.X, velocity.Z).Length();
    }

    [Theory]
    [InlineData(true, false, false, true)]   // an opponent entering the player's shield
    [InlineData(false, true, false, true)]   // the player entering an opponent's shield
    [InlineData(false, true, true, false)]   // ... while carrying a shield of its own
    [InlineData(false, false, false, true)]  // an opponent entering another opponent's shield
    public void EnteringAFreshShield_ThrowsAt25UnitsPerSecond_UnlessThePlayerIsShieldedItself(bool ownerIsPlayer, bool enteringIsPlayer, bool enteringShielded, bool thrown)
    {
        using var g = PowerupFixture.Create();
        g.Frames(1);
        var owner = PowerupFixture.Character("Owner", new Vector3(0f, 10f, 0f), player: ownerIsPlayer);
        var entering = PowerupFixture.Character("Entering", new Vector3(0f, 10f, 8f), player: enteringIsPlayer);
        g.Frames(2);
        owner.ActivateGameplay();
        entering.ActivateGameplay();
        // Opponents' AI would steer them away from where the test puts them.
        foreach (var c in new[] { owner, entering }) if (c.movementController is AIMovementControl ai) ai.enabled = false;
        g.Frames(1);
        if (enteringShielded) Shield(g, entering);
        Shield(g, owner);
        g.Frames(3);
        Assert.Equal(0, owner.Pushes); // the owner's own body inside its fresh shield is not a push

        var probe = new ThrowProbe(entering);
        var ownerProbe = new ThrowProbe(owner);
        entering.rb!.position = owner.transform.position + new Vector3(1.2f, 0f, 0f);
        g.Frames(3);

        if (!thrown)
        {
            Assert.Equal(0f, probe.Speed, 0.5f);
            return;
        }
        var v = probe.velocity;
        Assert.Equal(25f, v.X, 0.5f);
        Assert.Equal(0f, v.Z, 0.5f);
        Assert.Same(owner, probe.by);
        Assert.Same(owner, entering.characterMovementHandler!.lastCharacterThatPushedUs);
        Assert.Equal(1, owner.Pushes);
        Assert.Equal(1, entering.Pushes);
        Assert.Same(entering, owner.characterMovementHandler!.lastCharacterThatPushedUs);
        Assert.Equal(1, ownerProbe.pushes);
        Assert.Equal(0f, ownerProbe.Speed, 0.5f); // counted as pushed, but not moved
    }

    [Fact]
    public void AfterFiveSeconds_TheShieldThrowsNobody_AndReturnsToItsPoolOnceItsParticlesHaveFaded()
    {
        using var g = PowerupFixture.Create();
        g.Frames(1);
        var owner = PowerupFixture.Character("Owner", new Vector3(0f, 10f, 0f));
        var entering = PowerupFixture.Character("Entering", new Vector3(0f, 10f, 8f));
        g.Frames(2);
        owner.ActivateGameplay();
        entering.ActivateGameplay();
        var shield = Shield(g, owner);
        g.Seconds(ForceField.ProtectionSeconds + 0.05f);
        Assert.True(shield.HasDisabled);
        Assert.True(shield.gameObject.activeSelf);

        var probe = new ThrowProbe(entering);
        entering.rb!.position = owner.transform.position + new Vector3(1.2f, 0f, 0f);
        g.Frames(3);
        Assert.Equal(0, probe.pushes);

        g.Seconds(shield.FadeSeconds);
        Assert.False(shield.gameObject.activeSelf);
        Assert.False(shield.Initialized);

        // The pool hands out its other shield first, then this one again: a fresh five seconds for a new owner.
        var other = Shield(g, owner);
        Assert.NotSame(shield, other);
        var again = Shield(g, entering);
        Assert.Same(shield, again);
        Assert.False(again.HasDisabled);
        Assert.Equal(ForceField.ProtectionSeconds, again.ProtectionLeft);
        Assert.Same(entering, again.AttachedCharacter);
    }
}
