/*
 * Tests the bomb tag mode: who gets the bomb first, how a push or contact passes it on, how the
 * fuse and the explosion run, and what is cleaned up afterwards. Match sets up the bomb, a player
 * and some opponents, and the bomb has no holder until Start switches the game to Ingame. The
 * tests then push or kill characters and advance simulated time, reading the holder from a static
 * member of the bomb. Because that holder and the game manager are static, a match has to be
 * disposed before the next one begins.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.BombTag;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Tests.Powerups;

namespace Voxalon.Game.Tests.BombTag;

public class BombTagTests
{
    private sealed class Match : IDisposable
    {
        public readonly TestGame g;
        public readonly CharacterControl player;
        public readonly List<CharacterControl> opponents = new();
        public readonly BombTagBombControl bomb;

        /// <summary>
        /// Leaves the match unstarted, so a test can look at the state before Start. Opponents
        /// stand 3 units apart, at x = 3, 6, 9 and so on, so that they don't touch and pass the
        /// bomb by themselves.
        /// </summary>
        public Match(int opponentCount, int seed = 1)
        {
            g = PowerupFixture.Create(seed);
            g.Frames(1);
            bomb = GameObject.Instantiate(BombTemplate.Bomb).GetComponent<BombTagBombControl>()!;
            player = PowerupFixture.Character("Player", new Vector3(0f, 10f, 0f), player: true);
            for (int i = 0; i < opponentCount; i++) opponents.Add(PowerupFixture.Character("Opponent" + i, new Vector3(3f * (i + 1), 10f, 0f)));
            g.Frames(2);
        }

        public void Start() => GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);

        public CharacterControl? Holder => BombTagBombControl.attachedCharacter;

        /// <summary><paramref name="pusher"/> bumps the holder, as a contact between them would.</summary>
        public void Push(CharacterControl pusher) => Holder!.characterMovementHandler!.Push(Vector3.UnitX, pusher, false, false);

        /// <summary>
        /// Picks the first opponent not listed. The player is never returned, and First throws if
        /// no opponent is left, so the match needs enough of them.
        /// </summary>
        public CharacterControl OtherThan(params CharacterControl[] not) => opponents.First(o => !not.Contains(o));

        public void Dispose() => g.Dispose();
    }

    [Fact]
    public void TheHolderOfAFinishedMatch_IsCollected_OnceItsSceneIsUnloaded()
    {
        var (g, holder) = PlayUntilHeld();
        using (g)
        {
            g.Host.Scenes.LoadScene("Main");
            g.Frames(2);
            // The first collection queues unreachable objects that have finalizers, and the second
            // frees them once those have run.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            Assert.False(holder.IsAlive, "the last holder of the bomb keeps its unloaded scene reachable");
            Assert.Null(BombTagBombControl.attachedCharacter);
        }
    }

    /// <summary>
    /// Without inlining, the locals that refer to the match and its holder end with this method's
    /// frame. Inlined into the test, they could keep the holder reachable and make the collection
    /// check fail.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (TestGame, WeakReference) PlayUntilHeld()
    {
        var m = new Match(1);
        m.Start();
        Assert.NotNull(m.Holder);
        m.g.Frames(2);
        // Hands out a weak reference alone, and the game itself for the caller to dispose;
        // returning the match would keep its characters reachable.
        return (m.g, new WeakReference(m.Holder));
    }

    /// <summary>
    /// Several seeds show that the choice of the opponent over the player is a rule and not a lucky
    /// draw.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheFirstHolder_IsTheOpponent_WithThePlayerAndOneOpponentAlive(int seed)
    {
        using var m = new Match(1, seed);
        Assert.Null(m.Holder);
        m.Start();
        Assert.Same(m.opponents[0], m.Holder);
        Assert.Equal(BombTagBombControl.explodeTimerMax, m.bomb.explodeTimer);
    }

    [Fact]
    public void ThePlayerAlone_GetsTheBomb()
    {
        using var m = new Match(0);
        m.Start();
        Assert.Same(m.player, m.Holder);
    }

    [Fact]
    public void APassThreeSecondsBeforeTheEnd_LeavesTheNewHolderThree_ThenItGoesOff()
    {
        using var m = new Match(3);
        m.Start();
        var first = m.Holder!;
        // Leaves 3 s on the fuse. Passing the bomb doesn't reset it, so the taker gets those 3 s
        // and not a full fuse.
        m.g.Seconds(BombTagBombControl.explodeTimerMax - 3f);
        var taker = m.OtherThan(first);
        m.Push(taker);

        Assert.Same(taker, m.Holder);
        Assert.InRange(m.bomb.explodeTimer, 2.95f, 3.02f);
        // 2.9 s leave about 0.1 s of fuse, and the next 0.2 s end about 0.1 s into the explosion.
        m.g.Seconds(2.9f);
        Assert.False(m.bomb.isExploding);
        m.g.Seconds(0.2f);
        Assert.True(m.bomb.isExploding);
        // Ends about 0.05 s before the explosion takes effect; the 0.1 s after it pass that point
        // by as much. The next holder then starts with a nearly full fuse.
        m.g.Seconds(BombTagBombControl.applyExplodeTimerMax - 0.15f);
        Assert.True(taker.isAlive);
        m.g.Seconds(0.1f);
        Assert.False(taker.isAlive);
        Assert.True(first.isAlive);
        Assert.NotSame(taker, m.Holder);
        Assert.False(m.bomb.isExploding);
        Assert.InRange(m.bomb.explodeTimer, BombTagBombControl.explodeTimerMax - 0.1f, BombTagBombControl.explodeTimerMax);
    }

    [Fact]
    public void APushDuringTheExplosion_PassesTheBomb_AndTheNewHolderIsEliminated()
    {
        using var m = new Match(3);
        m.Start();
        var first = m.Holder!;
        m.g.Seconds(BombTagBombControl.explodeTimerMax + 0.5f);
        Assert.True(m.bomb.isExploding);
        var taker = m.OtherThan(first);
        m.Push(taker);
        Assert.Same(taker, m.Holder);

        // Waits for the rest of the explosion that was already 0.5 s old, plus a small margin. The
        // pass neither stops nor restarts it.
        m.g.Seconds(BombTagBombControl.applyExplodeTimerMax - 0.5f + 0.05f);
        Assert.False(taker.isAlive);
        Assert.True(first.isAlive);
    }

    [Fact]
    public void TwoPushesAFiftiethApart_MoveTheBombOnce_ALaterOneMovesItAgain()
    {
        using var m = new Match(3);
        m.Start();
        var first = m.Holder!;
        var second = m.OtherThan(first);
        var third = m.OtherThan(first, second);

        m.Push(second);
        // After a pass the bomb stays put for about a tenth of a second: a push at 0.05 s is
        // ignored, one at 0.11 s counts.
        m.g.Seconds(0.05f);
        m.Push(third);
        Assert.Same(second, m.Holder);
        Assert.Same(second, BombCarrier.Current); // what the opponents read

        m.g.Seconds(0.06f);
        m.Push(third);
        Assert.Same(third, m.Holder);
    }

    public enum Bump { BiggerHolderIntoSmaller, SmallerIntoBiggerHolder, EqualSizes, TwoOthers }

    /// <summary>A contact between two characters, each running its half as the physics would.</summary>
    private static void Contact(CharacterControl a, CharacterControl b)
    {
        // Both halves run at the same instant, so a bomb handed over by the first must not be
        // handed straight back by the second.
        a.characterMovementHandler!.PushFromContact(b.characterMovementHandler!, b);
        b.characterMovementHandler!.PushFromContact(a.characterMovementHandler!, a);
    }

    [Theory]
    [InlineData(Bump.BiggerHolderIntoSmaller)]
    [InlineData(Bump.SmallerIntoBiggerHolder)]
    [InlineData(Bump.EqualSizes)]
    [InlineData(Bump.TwoOthers)]
    public void AContactWithTheHolder_HandsTheBombOnOnce_WhoeverIsBigger(Bump bump)
    {
        using var m = new Match(3);
        m.Start();
        var holder = m.Holder!;
        var other = m.OtherThan(holder);
        var third = m.OtherThan(holder, other);
        // The bigger one gets size 2. For EqualSizes and TwoOthers both stay at 1.
        holder.Size = bump == Bump.BiggerHolderIntoSmaller ? 2 : 1;
        other.Size = bump == Bump.SmallerIntoBiggerHolder ? 2 : 1;

        if (bump == Bump.TwoOthers) Contact(other, third);
        else Contact(holder, other);

        // A bigger holder is pushed by nobody: its own push hands the bomb to the one it bumps.
        Assert.Same(bump == Bump.TwoOthers ? holder : other, m.Holder);
        // Longer than the tenth of a second during which passes are ignored, so a late hand-back
        // would show here.
        m.g.Seconds(0.2f);
        Assert.Same(bump == Bump.TwoOthers ? holder : other, m.Holder);
    }

    [Fact]
    public void AHoldersPush_WithinATenthOfAJump_IsIgnored()
    {
        using var m = new Match(3);
        m.Start();
        var first = m.Holder!;
        var second = m.OtherThan(first);
        var third = m.OtherThan(first, second);
        m.Push(second);
        m.g.Seconds(0.05f);
        // Here the holder is the one who pushes, and the bomb goes to the character being pushed.
        // The same short wait after a pass applies in this direction.
        third.characterMovementHandler!.Push(Vector3.UnitX, second, false, false);
        Assert.Same(second, m.Holder);
        m.g.Seconds(0.06f);
        third.characterMovementHandler!.Push(Vector3.UnitX, second, false, false);
        Assert.Same(third, m.Holder);
    }

    [Fact]
    public void InTheFirstHalfMinute_TheBombGoesOffOnce()
    {
        // Nobody passes it: every fuse burns down in full. A match lasts at least half a minute
        // unless the player holds the bomb at its first explosion.
        using var m = new Match(4);
        m.Start();
        m.g.Seconds(30f);
        // Holds if fuse and explosion together fit once into 30 s but not twice. The default seed
        // fixes who holds the bomb, and the count covers opponents, so the one eliminated must be
        // among them.
        Assert.Equal(1, m.opponents.Count(o => !o.isAlive));
    }

    [Fact]
    public void WhileThePlayerHoldsIt_TheEdgesPulse_AndFadeAtHalfPerSecondOnceItPasses()
    {
        using var m = new Match(2);
        m.Start();
        m.Push(m.player);
        Assert.Same(m.player, m.Holder);
        var volume = CameraControl.Instance!.postProcessingVolume!;

        // Sampled over one period of 2 pi / 5 seconds: 0.35 + 0.35 sin(5 t).
        var seen = new List<float>();
        // At 60 frames per second a period of 1.257 s takes 75.4 frames, so 76 cover it and pass
        // both the peak and the trough.
        for (int i = 0; i < 76; i++)
        {
            m.g.Frames(1);
            seen.Add(m.bomb.vignetteValue);
            Assert.Equal(m.bomb.vignetteValue, volume.weight);
        }
        Assert.InRange(seen.Max(), 0.69f, 0.7f);
        Assert.InRange(seen.Min(), 0f, 0.01f);
        Assert.Equal(BombTagBombControl.VignetteMid + BombTagBombControl.VignetteSwing * MathF.Sin(m.bomb.vignetteTimer), m.bomb.vignetteValue, 1e-5f);

        m.g.Seconds(0.11f);
        float before = m.bomb.vignetteValue;
        m.Push(m.opponents[0]);
        m.g.Seconds(0.2f);
        // 0.2 s at half a unit per second take off 0.1. The tolerance is a little more than the
        // change in one frame.
        Assert.Equal(MathF.Max(0f, before - 0.1f), m.bomb.vignetteValue, 0.012f);
        // Even from the peak of 0.7 the fade takes 1.4 s, and by now 1.7 s have passed. The value
        // must stop at exactly 0 and not go below it.
        m.g.Seconds(1.5f);
        Assert.Equal(0f, m.bomb.vignetteValue);
        Assert.Equal(0f, volume.weight);
    }

    [Fact]
    public void AHolderEliminatedAnotherWay_PassesAFreshBomb_AndAWinningHolderRemovesIt()
    {
        using var m = new Match(2);
        m.Start();
        m.g.Seconds(4f);
        var first = m.Holder!;
        // No frame runs between the kill and the checks, so the bomb must move on within the call
        // itself, with its fuse set back to the full time.
        first.Kill(null);
        var second = m.Holder!;
        Assert.NotSame(first, second);
        Assert.True(second.isAlive);
        Assert.Equal(BombTagBombControl.explodeTimerMax, m.bomb.explodeTimer);

        // Two left: eliminating the one without the bomb makes the holder the winner.
        var loser = new[] { m.player }.Concat(m.opponents).First(c => c.isAlive && c != second);
        // Kept in a local, because the bomb is gone by the time the explosion is checked.
        var explosion = m.bomb.explodeSystem!;
        loser.Kill(null);
        Assert.True(second.hasWon);
        m.g.Frames(1);
        Assert.False(m.bomb.IsAlive());
        Assert.True(explosion.gameObject.IsAlive()); // left to finish on its own
        // Without a parent the effect isn't destroyed along with the bomb it was attached to.
        Assert.Null(explosion.transform.parent);
        Assert.Null(BombTagBombControl.Instance);
        Assert.Null(BombCarrier.Current);
    }

    [Fact]
    public void TheBomb_WaitsAboveTheTopLayersMiddle_UntilTheMatchStarts()
    {
        using var g = PowerupFixture.Create();
        g.Frames(1);
        var tower = PowerupFixture.Tower(g, 2, 2);
        var bomb = GameObject.Instantiate(BombTemplate.Bomb).GetComponent<BombTagBombControl>()!;
        g.Frames(1);
        var top = tower.allTowerElements[0];
        // The mean of the tile positions gives the middle of the top layer, whatever the layout of
        // its tiles.
        var centre = top.allTiles.Aggregate(Vector3.Zero, (s, t) => s + t.transform.position) / top.allTiles.Count;
        Assert.Equal(centre.X, bomb.transform.position.X, 1e-3f);
        Assert.Equal(centre.Z, bomb.transform.position.Z, 1e-3f);
        Assert.InRange(bomb.transform.position.Y - centre.Y, 0.4f, 0.6f);
        // Time alone must not start anything: after 3 s without a match there is still no holder
        // and the fuse is untouched.
        g.Seconds(3f);
        Assert.Null(BombTagBombControl.attachedCharacter);
        Assert.Equal(BombTagBombControl.explodeTimerMax, bomb.explodeTimer);
    }
}
