/*
 * Exercises pushes between characters: how strong a push is, how long it suspends steering, and
 * who gets the credit. Some tests take two frozen characters from Pair and call PushFromContact or
 * Push directly, so no collision interferes with the numbers. Others spawn characters through
 * CharacterField, activate them and let physics or steering act. Spawned characters get one frame
 * to start up before they are pushed or activated, and the host is then stepped by hand when time
 * matters.
 */
using System.Numerics;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Tests.Characters;

public class PushTests
{
    /// <summary>Two characters side by side on a layer, frozen (no physics between them), handlers running.</summary>
    private static (CharacterField f, CharacterControl a, CharacterControl b) Pair(bool aIsPlayer, bool bIsPlayer, int aSize, int bSize)
    {
        var f = new CharacterField(radius: 4);
        var a = f.Spawn(aIsPlayer, new Vector3(-0.4f, 0f, 0f));
        var b = f.Spawn(bIsPlayer, new Vector3(0.4f, 0f, 0f));
        f.Frames(1);
        // Size is reached through score, so size 3 means three times PointsPerSize points. Two
        // sizes of 0 add nothing and leave both characters as they were spawned.
        a.IncrementScore(aSize * CharacterControl.PointsPerSize, false);
        b.IncrementScore(bSize * CharacterControl.PointsPerSize, false);
        // Only the movement handlers are switched on. The bodies stay frozen, so a push shows in
        // PushDirection without moving anyone.
        a.characterMovementHandler!.enabled = true;
        b.characterMovementHandler!.enabled = true;
        return (f, a, b);
    }

    /// <summary>
    /// The rows follow from two rules. Equal sizes push with strength 0.5 and a bigger pusher with
    /// the size difference, and the strength is tripled when the pushed character is an opponent.
    /// Sizes 3 and 1 between opponents give 2 * 3 = 6, which is 60 units/s and 6 / 8 = 0.75 s.
    /// </summary>
    [Theory]
    // pusher is player, pushed is player, sizes, expected speed (units/s) and seconds without steering
    [InlineData(true, false, 0, 0, 15f, 0.1875f)]   // the player bumps an opponent of its size
    [InlineData(false, true, 0, 0, 5f, 0.0625f)]    // an opponent bumps the player of its size
    [InlineData(false, false, 3, 1, 60f, 0.75f)]    // an opponent two sizes bigger bumps another
    [InlineData(false, false, 1, 1, 15f, 0.1875f)]
    public void Contact_PushStrengthSetsSpeedAndSteeringPause(bool pusherIsPlayer, bool pushedIsPlayer, int pusherSize, int pushedSize, float speed, float seconds)
    {
        var (f, pusher, pushed) = Pair(pusherIsPlayer, pushedIsPlayer, pusherSize, pushedSize);
        using var _ = f;
        var handler = pushed.characterMovementHandler!;

        pusher.characterMovementHandler!.PushFromContact(handler, pushed);

        Assert.Equal(speed, handler.PushDirection.Length() * CharacterMovementHandler.PushSpeedPerStrength, 3);
        Assert.Equal(seconds, handler.PushDirection.Length() / CharacterMovementHandler.PushDecayPerSecond, 4);
        Assert.True(handler.Pushed);
        Assert.Same(pusher, handler.lastCharacterThatPushedUs);
        Assert.Equal(1, pusher.Pushes);
        // The pusher stands at X -0.4 and the pushed at 0.4, so the push must point towards +X and
        // have no vertical part.
        Assert.True(handler.PushDirection.X > 0f && handler.PushDirection.Y == 0f);

        // The push fades at 8 a second; steering is suspended until it has run out.
        int steps = 0;
        // The cap of 200 steps makes a push that never fades fail the range check below instead of
        // hanging the test run.
        while (handler.Pushed && steps < 200) { f.Host.Step(f.Host.Time.fixedDeltaTime); steps++; }
        // Steps are whole, so the pause is rounded up: 0.1875 s needs 10 steps of 0.02 s, or 0.2
        // s. The margin leaves room for about two steps.
        Assert.InRange(steps * 0.02f, seconds, seconds + 0.045f);
    }

    [Fact]
    public void Push_GivesTheBodyTenUnitsASecondPerUnitOfStrength()
    {
        using var f = new CharacterField(radius: 4);
        var c = f.Spawn(false, Vector3.Zero);
        f.Frames(1);
        f.Activate(c);
        f.Frames(1);
        var h = c.characterMovementHandler!;
        // Read before the push so that whatever velocity the activated body already has cancels
        // out of the difference.
        var before = c.rb!.velocity;
        // The vertical 4 must be dropped: 1.5 of strength adds 15 units/s along X, while Y stays
        // unchanged in both the velocity and PushDirection.
        h.Push(new Vector3(1.5f, 4f, 0f), null, false, false);
        var after = c.rb.velocity;
        Assert.Equal(15f, after.X - before.X, 3);
        Assert.Equal(before.Y, after.Y, 4);
        Assert.Equal(Vector3.Zero, h.PushDirection with { X = 0f });
    }

    [Fact]
    public void SmallerCharacter_NeverPushesABiggerOne_ButIsPushedByIt()
    {
        var (f, small, big) = Pair(false, false, 1, 2);
        using var _ = f;
        // A refused push must leave no trace on either side: the bigger character is not marked as
        // pushed and the smaller one gets no credit.
        small.characterMovementHandler!.PushFromContact(big.characterMovementHandler!, big);
        big.characterMovementHandler!.PushFromContact(small.characterMovementHandler!, small);

        Assert.False(big.characterMovementHandler.Pushed);
        Assert.Equal(0, small.Pushes);
        Assert.True(small.characterMovementHandler.Pushed);
        Assert.Equal(1, big.Pushes);
        // One size apart: strength 1 times 3 against an opponent.
        Assert.Equal(3f, small.characterMovementHandler.PushDirection.Length(), 4);
    }

    [Fact]
    public void SecondPushDuringARunningPush_IsIgnoredUnlessItOverrides_ButTheCollidedEventAlwaysFires()
    {
        var (f, a, b) = Pair(false, false, 0, 0);
        using var _ = f;
        var h = b.characterMovementHandler!;
        var seen = new List<CharacterControl?>();
        h.OnCharacterCollided += c => seen.Add(c);

        h.Push(new Vector3(1.5f, 0f, 0f), a, false, false);
        for (int i = 0; i < 5; i++) f.Host.Step(0.02f); // 0.1 s into a 0.1875 s push
        // After 0.1 s at 8 a second, about 0.7 of the original 1.5 is left, so the push is still
        // running when the next one arrives.
        var left = h.PushDirection;
        h.Push(new Vector3(0f, 0f, 3f), null, false, false);

        Assert.Equal(left, h.PushDirection);
        Assert.Same(a, h.lastCharacterThatPushedUs);
        Assert.Equal(1, a.Pushes);

        // With both flags set, the new push replaces the running one and its length of 3 is cut to
        // 1. The null pusher also clears the earlier credit.
        h.Push(new Vector3(0f, 0f, 3f), null, true, true);
        Assert.Equal(new Vector3(0f, 0f, 1f), h.PushDirection);
        Assert.Null(h.lastCharacterThatPushedUs);
        // Three calls give three events, including the one whose push was ignored.
        Assert.Equal(new CharacterControl?[] { a, null, null }, seen);
    }

    [Fact]
    public void EqualCharactersColliding_PushEachOtherAndAreBothCredited()
    {
        using var f = new CharacterField(radius: 5);
        var a = f.Spawn(false, new Vector3(-1.6f, 0f, 0f));
        var b = f.Spawn(false, new Vector3(1.6f, 0f, 0f));
        f.Frames(1);
        f.ActivateAll();
        var ha = a.characterMovementHandler!;
        var hb = b.characterMovementHandler!;
        // The condition also drives the test by renewing both steering vectors whenever it is
        // evaluated. The centres start 3.2 apart and close at 6 units/s, so contact comes well
        // within the 2 s limit.
        Assert.True(f.Host.AdvanceUntil(() =>
        {
            ha.SetMovementStatus(true, new Vector3(3f, 0f, 0f));
            hb.SetMovementStatus(true, new Vector3(-3f, 0f, 0f));
            return ha.Pushed || hb.Pushed;
        }, 2f));

        // The loop ends as soon as one of them is pushed, so this checks that the same contact
        // pushed both.
        Assert.True(ha.Pushed && hb.Pushed);
        Assert.Equal(1, a.Pushes);
        Assert.Equal(1, b.Pushes);
        Assert.Same(b, ha.lastCharacterThatPushedUs);
        Assert.Same(a, hb.lastCharacterThatPushedUs);
        // Each flies back to its own side. The threshold of 5 is above the steering speed of 3, so
        // only the push can explain it.
        Assert.True(a.rb!.velocity.X < -5f && b.rb!.velocity.X > 5f);
    }

    /// <summary>
    /// Flattening has to come before the cut. (3, 5, 4) is about 7.07 long and would be shortened
    /// if measured first, but flattened it is (3, 0, 4) with length 5 and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 7f)]
    [InlineData(3f, 5f, 4f, 5f)]
    [InlineData(0f, 9f, 0f, 0f)]
    public void SetMovementStatus_FlattensAndCutsToSeven(float x, float y, float z, float length)
    {
        using var f = new CharacterField(layers: 0);
        var c = f.Spawn(true, Vector3.Zero);
        var h = c.characterMovementHandler!;
        h.SetMovementStatus(true, new Vector3(x, y, z));
        Assert.Equal(0f, h.movementVector.Y);
        Assert.Equal(length, h.movementVector.Length(), 4);
        if (length > 0f && length < 7f) Assert.Equal(new Vector3(3f, 0f, 4f), h.movementVector);
        h.SetMovementStatus(false, null);
        Assert.Equal(Vector3.Zero, h.movementVector);
    }

    [Fact]
    public void Steering_SetsTheHorizontalVelocityEveryStep_KeepingTheVertical()
    {
        using var f = new CharacterField(radius: 4);
        var c = f.Spawn(false, Vector3.Zero);
        f.Frames(1);
        f.Activate(c);
        var h = c.characterMovementHandler!;
        h.SetMovementStatus(true, new Vector3(0f, 0f, 4f));
        f.Host.Step(0.02f);
        f.Host.Step(0.02f);
        var v = c.rb!.velocity;
        Assert.Equal(0f, v.X, 3);
        // The lower bound allows for a little loss of speed within the steps, while the upper one
        // allows only rounding above the steering speed of 4.
        Assert.InRange(v.Z, 3.7f, 4.01f);
        // Facing follows the steering at 14 radians a second at most.
        Assert.True(Vector3.Dot(c.transform.forward, Vector3.UnitZ) > 0.99f);
    }
}
