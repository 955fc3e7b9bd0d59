/*
 * Drives characters on a small CharacterField and checks their growth, stun, jetpack, haptics,
 * outfits, entrance and winning turn. A test spawns its characters, advances at least one frame so
 * they are set up, then acts and reads the result. Activate starts play but leaves an opponent's
 * AI off, so the test alone steers it. Time passes only through Frames, Seconds or Host.Step, and
 * stored preferences are filled in before the field is built.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Tests.Characters;

public class CharacterStateTests
{
    [Fact]
    public void IncrementScore_GrowsEveryHundredPoints_RaisingSizedUpOnceWithTheOldSize()
    {
        using var f = new CharacterField(radius: 3);
        var c = f.Spawn(true, Vector3.Zero);
        f.Frames(1);
        var log = new List<string>();
        // The handlers write down the values at the moment of each event, so the log pins both the
        // order of events and which fields have already changed when they fire.
        c.CharacterTileScoreChanged += x => log.Add($"tile {x.Tiles} score {x.Score}");
        c.CharacterSizedUp += x => log.Add($"sized {x.Size} score {x.Score}");
        c.CharacterScoreChanged += x => log.Add($"score {x.Score} size {x.Size}");

        c.IncrementScore(99, true);
        c.IncrementScore(1, false);
        // The tile count rises before its points are added, hence "tile 1 score 0". At 100 points
        // the sized-up event sees the new score but still size 0, and the score event that follows
        // sees size 1.
        Assert.Equal(new[] { "tile 1 score 0", "score 99 size 0", "sized 0 score 100", "score 100 size 1" }, log);
        // Scale is 1 plus 0.25 for each size, so size 1 gives 1.25 and size 3 below gives 1.75.
        Assert.Equal(new Vector3(1.25f), c.TargetScale);
        Assert.Single(f.Host.Haptics.Ticks, t => t.kind == HapticKind.Medium);

        log.Clear();
        c.IncrementScore(220, false); // 100 -> 320 crosses two hundreds: one event
        Assert.Equal(new[] { "sized 1 score 320", "score 320 size 3" }, log);
        Assert.Equal(new Vector3(1.75f), c.TargetScale);
    }

    [Fact]
    public void GrowthSpring_BringsTheBodyToItsTargetScale()
    {
        using var f = new CharacterField(radius: 3);
        var c = f.Spawn(false, Vector3.Zero);
        f.Frames(1);
        c.IncrementScore(100, false);
        var scales = new List<float>();
        // Sampling each frame catches the short overshoot, and 150 frames are enough for the
        // spring to settle.
        for (int i = 0; i < 150; i++) { f.Frames(1); scales.Add(c.transform.localScale.X); }
        Assert.True(scales.Max() > 1.26f); // springs past the target
        Assert.Equal(1.25f, scales[^1], 3);
        Assert.Equal(c.transform.localScale.X, c.transform.localScale.Y);
    }

    [Fact]
    public void Stun_StopsTheCharacterForItsTime_ThenItMovesAgain_AndCanBeStunnedAgain()
    {
        using var f = new CharacterField(radius: 4);
        var striker = f.Spawn(false, new Vector3(2f, 0f, 0f));
        var c = f.Spawn(true, Vector3.Zero);
        f.Frames(1);
        f.Activate(c);
        f.Frames(2);
        var h = c.characterMovementHandler!;
        // The order to move stays in force through the stun, so the standstill checked later comes
        // from the stun and not from a lack of input.
        h.SetMovementStatus(true, new Vector3(5f, 0f, 0f));
        f.Frames(2);

        Assert.True(c.Stun(1f, striker));
        Assert.Equal(Vector3.Zero, c.rb!.velocity);
        Assert.False(h.CanMove);
        Assert.Same(striker, h.lastCharacterThatPushedUs);
        // Read before another frame runs, while the credit timer still has its full value.
        Assert.Equal(CharacterControl.StunKillCreditSeconds, h.lastPushTimer);
        var halo = c.StunObject!;
        Assert.True(halo.activeInHierarchy);
        Assert.True(halo.transform.IsChildOf(c.transform));
        // A stun during a stun is refused and gives no second haptic tick, as the count below
        // shows.
        Assert.False(c.Stun(1f, null));
        Assert.Equal(1, f.Host.Haptics.Ticks.Count(t => t.kind == HapticKind.Medium));

        f.Seconds(0.5f);
        // Only the horizontal speed counts, since Flatten drops the vertical part.
        Assert.True(Mathv.Flatten(c.rb.velocity).Length() < 0.01f);
        // 0.5 + 0.6 = 1.1 seconds, just past the one-second stun.
        f.Seconds(0.6f);
        Assert.True(h.CanMove);
        Assert.False(halo.activeSelf);
        Assert.True(c.Stun(1f, null));
    }

    /// <summary>
    /// The flame goes on and off more than once as time runs out: lit at 1.99 and 1.5, dark at 1.3,
    /// lit at 0.31 and dark at 0.2. A single cut-off time would fail these cases.
    /// </summary>
    [Theory]
    [InlineData(1.3f, false)]
    [InlineData(1.5f, true)]
    [InlineData(0.2f, false)]
    [InlineData(0.31f, true)]
    [InlineData(1.99f, true)]
    public void JetpackFlame_FlickersDuringTheLastTwoSeconds(float timeLeft, bool shows)
        => Assert.Equal(shows, CharacterControl.FlameShowsAt(timeLeft));

    [Fact]
    public void Jetpack_HoldsTheFlierAboutTwoUnitsOverItsLayer_CappingItsFall_ThenStops()
    {
        using var f = new CharacterField(radius: 3);
        var c = f.Spawn(false, Vector3.Zero);
        f.Frames(1);
        f.Activate(c);
        // Starts far above the hover height and already falling fast, so both the fall cap and the
        // settling are put to work.
        c.transform.position = new Vector3(0f, 9f, 0f);
        c.rb!.velocity = new Vector3(0f, -12f, 0f);
        c.ActivateJetpack(5f, f.Layers[0]);
        Assert.True(c.jetpackEmitting);
        var ys = new List<float>();
        var vys = new List<float>();
        bool flickered = false;
        // Five seconds take about 250 steps of 0.02. The limit of 400 ends the loop if the jetpack
        // never stops.
        while (c.jetpackActive && ys.Count < 400)
        {
            f.Host.Step(0.02f);
            ys.Add(c.rb.position.Y);
            vys.Add(c.rb.velocity.Y);
            // Counts only while the jetpack is active, because the flame also goes out when it
            // ends.
            if (!c.jetpackEmitting && c.jetpackActive) flickered = true;
        }
        Assert.InRange(ys.Count * 0.02f, 4.9f, 5.1f);
        // Each step starts no faster than 5 down (a free fall from -12 would only speed up); within a
        // step the thrust towards the hover height adds a little more.
        Assert.All(vys, v => Assert.True(v >= -6.5f, $"fell at {v}"));
        Assert.True(vys.Take(5).Max() > -6.5f && vys[0] > -12f);
        // Skips the first 3 seconds (150 × 0.02), in which the flier drops from 9 and settles.
        var late = ys.Skip(150).ToList();
        Assert.All(late, y => Assert.InRange(y, 1.2f, 3.4f));
        Assert.True(flickered);
        Assert.False(c.jetpackEmitting);
    }

    [Fact]
    public void Haptics_PlayerDroppingABurstOfTiles_FeelsATrainOfLightTicks()
    {
        using var f = new CharacterField(radius: 3);
        var c = f.Spawn(true, Vector3.Zero);
        f.Frames(1);
        c.characterMovementHandler!.enabled = true;
        f.Frames(1);
        // Where three tiles meet, so the detector overlaps all three at once.
        c.characterMovementHandler.characterCollider!.SetPosition(new Vector3(TileTemplates.TileRadius + TileTemplates.TileGap * 0.5f, 0.15f, 0f));
        // The ticks are spaced out in time, so the whole train needs a while to play after the
        // tiles drop together.
        f.Seconds(1f);
        var ticks = f.Host.Haptics.Ticks.Where(t => t.kind == HapticKind.Light).Select(t => t.time).ToList();
        // One tick for each tile credited: a burst is queued, not merged into one.
        Assert.Equal(c.Tiles, ticks.Count);
        Assert.True(ticks.Count >= 3);
        // The small allowance covers float rounding in the tick times.
        for (int i = 1; i < ticks.Count; i++) Assert.True(ticks[i] - ticks[i - 1] >= 0.05f - 1e-4f);
    }

    [Fact]
    public void Opponents_AtRankZero_NeverWearHats_LaterRanksSometimesDo()
    {
        foreach (var (trophies, expectHats) in new[] { (0, false), (500, true) })
        {
            var prefs = new MemoryPreferenceStore();
            // Must be stored before the field is created, as the opponents' outfits depend on it.
            prefs.SetInt("Trophy", trophies);
            using var f = new CharacterField(radius: 5, prefs: prefs, extra: _ => { });
            // Eleven in a row from x = -4.5 to 4.5, 0.9 apart.
            var opponents = Enumerable.Range(0, 11).Select(i => f.Spawn(false, new Vector3(i * 0.9f - 4.5f, 0f, 0f))).ToList();
            f.Frames(1);
            int hats = opponents.Count(o => o.skinManager!.currentHat != null);
            // Only some against none is checked, since hats are not given to all opponents.
            Assert.Equal(expectHats, hats > 0);
            Assert.Equal(11, opponents.Select(o => o.skinManager!.thisSkin).Distinct().Count());
            Assert.All(opponents, o => Assert.Equal(o.skinManager!.thisSkin!.playerMat!.color, o.characterUIColor));
        }
    }

    [Fact]
    public void Player_WearsTheActiveSkinAndHat_AndIsShownAlreadyEntered()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("ActiveSkin", "Tiger");
        prefs.SetString("ActiveHat", "Crown");
        using var f = new CharacterField(radius: 3, prefs: prefs);
        var p = f.Spawn(true, Vector3.Zero);
        var o = f.Spawn(false, new Vector3(1.5f, 0f, 0f));
        f.Frames(2);
        Assert.Equal("Tiger", p.skinManager!.thisSkin!.tag);
        Assert.Equal("Crown", p.skinManager.thisHat!.tag);
        Assert.True(p.skinManager.currentHat!.activeSelf);
        Assert.Same(p.skinManager.thisSkin.playerMat, p.BodyRenderer!.sharedMaterial);
        Assert.True(p.isPlayer);
        Assert.False(o.isPlayer);
        Assert.Equal(CharacterTemplates.EnteredState, p.Anim!.GetCurrentAnimatorStateInfo(CharacterControl.EntranceLayer).name);
        // An opponent waits until DelayEntrance is called. With a delay of 0.3 it is still waiting
        // at 0.2 seconds, entering at 0.4 and done at 1.4.
        Assert.Equal(CharacterTemplates.WaitingState, o.Anim!.GetCurrentAnimatorStateInfo(CharacterControl.EntranceLayer).name);
        o.DelayEntrance(0.3f);
        f.Seconds(0.2f);
        Assert.Equal(CharacterTemplates.WaitingState, o.Anim.GetCurrentAnimatorStateInfo(CharacterControl.EntranceLayer).name);
        f.Seconds(0.2f);
        Assert.Equal(CharacterControl.EntranceState, o.Anim.GetCurrentAnimatorStateInfo(CharacterControl.EntranceLayer).name);
        f.Seconds(1f);
        Assert.Equal(CharacterTemplates.EnteredState, o.Anim.GetCurrentAnimatorStateInfo(CharacterControl.EntranceLayer).name);
    }

    [Fact]
    public void Winner_TurnsToFaceTheCamera()
    {
        using var f = new CharacterField(radius: 3, extra: _ =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            // The camera lies along +X from the character, so facing it means a forward of UnitX.
            // Its height of 8 must not tilt the body, hence the check on Y.
            cam.transform.position = new Vector3(10f, 8f, 0f);
            cam.AddComponent<Camera>();
        });
        var c = f.Spawn(false, Vector3.Zero);
        var other = f.Spawn(false, new Vector3(-2f, 0f, 0f));
        f.Frames(1);
        // Leaves one character standing, which makes it win inside this call.
        other.Kill(null);
        Assert.True(c.hasWon);
        f.Seconds(1f);
        Assert.True(Vector3.Dot(c.transform.forward, Vector3.UnitX) > 0.99f);
        Assert.Equal(0f, c.transform.forward.Y, 4);
    }
}
