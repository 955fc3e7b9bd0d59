/*
 * Checks who gets the points when a character is eliminated: the one who last pushed or stunned
 * it, as long as the credit has not run out. Each test takes a fresh field from Setup, lets one
 * character strike another, passes some time and then calls Kill on the victim with no killer
 * named. The credit therefore can come only from what the victim remembers of the earlier strike.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Tests.Characters;

public class KillCreditTests
{
    /// <summary>
    /// The caller owns the returned field and has to dispose it.
    /// </summary>
    private static (CharacterField f, CharacterControl pusher, CharacterControl victim) Setup()
    {
        var f = new CharacterField(radius: 3);
        var pusher = f.Spawn(false, new Vector3(-1.5f, 0f, 0f));
        var victim = f.Spawn(false, new Vector3(1.5f, 0f, 0f));
        f.Spawn(false, new Vector3(0f, 0f, 1.5f)); // a third one, so the victim's elimination ends nothing
        f.Frames(1);
        victim.characterMovementHandler!.enabled = true;
        return (f, pusher, victim);
    }

    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.1f, false)]
    public void PushCredit_LastsTwoSecondsAfterThePushHasRunOut(float secondsAfter, bool credited)
    {
        var (f, pusher, victim) = Setup();
        using var _ = f;
        var h = victim.characterMovementHandler!;
        h.Push(new Vector3(1.5f, 0f, 0f), pusher, false, false);
        // The countdown stands still while the push runs.
        Assert.True(f.Host.AdvanceUntil(() => !h.Pushed, 1f));
        // Restarted at 2 when the push ran out, in this frame's physics step; the frame's own time came off since.
        Assert.InRange(h.lastPushTimer, CharacterMovementHandler.lastPushTimerMax - 1f / 60f - 1e-4f, CharacterMovementHandler.lastPushTimerMax);

        // The timer stands at about 2 here, so 1.9 seconds leave about 0.1 of credit and 2.1
        // seconds run past its end.
        f.Seconds(secondsAfter);
        victim.Kill(null);

        Assert.Equal(credited ? 1 : 0, pusher.Kills.Count);
        Assert.Equal(credited ? CharacterControl.KillPoints : 0, pusher.Score);
        Assert.Equal(credited, f.Host.Log.Contains(LogLevel.Info, CharacterControl.KillLogMessage));
        if (credited) Assert.Same(victim, pusher.Kills[0]);
    }

    [Fact]
    public void CountdownDoesNotRunWhilePushed()
    {
        var (f, pusher, victim) = Setup();
        using var _ = f;
        var h = victim.characterMovementHandler!;
        h.Push(new Vector3(30f, 0f, 0f), pusher, false, false); // 3.75 s of push
        // Longer than the 2 seconds of credit, so a countdown that ran during the push would be
        // over by now; instead it is still exactly at its maximum.
        f.Seconds(3f);
        Assert.True(h.Pushed);
        Assert.Equal(CharacterMovementHandler.lastPushTimerMax, h.lastPushTimer);
        Assert.Same(pusher, h.lastCharacterThatPushedUs);
    }

    [Theory]
    [InlineData(2.8f, true)]
    [InlineData(3.2f, false)]
    public void StunCredit_LastsThreeSeconds(float seconds, bool credited)
    {
        var (f, striker, victim) = Setup();
        using var _ = f;
        // The credit is counted from the strike and does not depend on the 1 passed here: a kill
        // 2.8 seconds later still counts, one after 3.2 does not.
        Assert.True(victim.Stun(1f, striker));
        f.Seconds(seconds);
        victim.Kill(null);
        Assert.Equal(credited ? 1 : 0, striker.Kills.Count);
    }

    [Fact]
    public void KillCredit_IsScoredBeforeTheVictimsKilledEventIsRaised()
    {
        var (f, pusher, victim) = Setup();
        using var _ = f;
        victim.characterMovementHandler!.Push(Vector3.UnitX, pusher, true, false);
        var order = new List<string>();
        pusher.CharacterKillScoreChanged += c => order.Add("credit " + c.Score);
        victim.CharacterKilled += c => order.Add("killed");
        victim.Kill(null);
        // The score in the first entry shows that the points are already added when the score
        // event is raised.
        Assert.Equal(new[] { "credit 25", "killed" }, order);
    }
}
