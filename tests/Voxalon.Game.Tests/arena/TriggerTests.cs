/*
 * Drops bodies onto trigger and finish-line objects and switches a pause overlay on and off, then
 * checks who is eliminated, who wins and whether time runs. Body builds the falling objects, and
 * the first two tests depend on its tag and on whether it has a CharacterControl. Outcomes are
 * read after advancing the game by set times, so start heights and waiting times belong together
 * and must be changed together.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.Arena;

public class TriggerTests
{
    /// <summary>
    /// The tag and the CharacterControl are chosen separately, so a test can build a body that has
    /// just one of the two.
    /// </summary>
    private static GameObject Body(string name, Vector3 at, string tag, bool withCharacter)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>(s => s.radius = 0.3f);
        if (withCharacter) go.AddComponent<CharacterControl>();
        return go;
    }

    [Fact]
    public void WorldBounds_EliminatesCharactersOnly()
    {
        using var g = ArenaFixture.Create();
        var water = new GameObject("Water");
        // Size 4 around a centre of -2 puts the top face at y = 0, so bodies starting at 1 fall
        // into the trigger.
        water.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(50, 4, 50); b.center = new Vector3(0, -2, 0); });
        var bounds = water.AddComponent<WorldBoundsControl>();
        var character = Body("Runner", new Vector3(0, 1, 0), WorldBoundsControl.CharacterTag, true).GetComponent<CharacterControl>()!;
        // This body has the component but not the tag, and the next has the tag but no component;
        // only the first, with both, may be eliminated.
        var untagged = Body("Powerup", new Vector3(2, 1, 0), GameObject.Untagged, true).GetComponent<CharacterControl>()!;
        var tagOnly = Body("Bomb", new Vector3(4, 1, 0), WorldBoundsControl.CharacterTag, false);
        g.Seconds(1.5f);
        Assert.False(character.isAlive);
        Assert.Same(bounds, character.deadBounds);
        Assert.True(untagged.isAlive);
        Assert.True(tagOnly.IsAlive());
    }

    [Fact]
    public void FinishLine_DeclaresTheFirstTwoWinners_ThenFallsAwayAndIsRemoved()
    {
        using var g = ArenaFixture.Create();
        var line = new GameObject("FinishLine");
        line.AddComponent<BoxCollider>(b => b.size = new Vector3(20, 0.4f, 20));
        line.AddComponent<FinishLineControl>(f => f.totalWinners = 2);
        // The start heights 1, 2 and 4 make the three land one after another, which fixes the
        // order of winning.
        var a = Body("A", new Vector3(-3, 1, 0), WorldBoundsControl.CharacterTag, true).GetComponent<CharacterControl>()!;
        var b = Body("B", new Vector3(0, 2, 0), WorldBoundsControl.CharacterTag, true).GetComponent<CharacterControl>()!;
        var c = Body("C", new Vector3(3, 4, 0), WorldBoundsControl.CharacterTag, true).GetComponent<CharacterControl>()!;
        // By now only the lowest body may have arrived; B, from height 2, needs the next half
        // second.
        g.Seconds(0.45f);
        Assert.True(a.hasWon);
        Assert.False(c.hasWon);
        g.Seconds(0.5f);
        Assert.True(b.hasWon);
        Assert.False(c.hasWon);
        // The line started at 0 and drops once its two winners are in, so C finds nothing to win
        // on.
        Assert.True(line.transform.position.Y < 0f);
        Assert.True(g.Host.AdvanceUntil(() => !line.IsAlive(), 12f));
    }

    [Fact]
    public void PauseOverlay_FreezesOnlyARunningMatch_AlwaysRestores_AndVetoesTheStart()
    {
        using var g = ArenaFixture.Create();
        g.Frames(1);
        var gm = GameManager.Instance!;
        var overlay = new GameObject("Pause");
        var trigger = overlay.AddComponent<DeactivationTrigger>();
        // Adding the trigger must switch its own object off, so the overlay starts hidden.
        Assert.False(overlay.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        overlay.SetActive(true);              // in Pregame: no freeze, but no start either
        Assert.Equal(1f, Time.timeScale);
        Assert.True(trigger.IsItemStoppingStart());
        // The tap comes while the overlay is open and must leave the game in Pregame.
        g.Tap(new Vector2(270, 480));
        Assert.Equal(GameManager.GameState.Pregame, gm.CurrentGameState);
        overlay.SetActive(false);
        Assert.False(trigger.IsItemStoppingStart());

        gm.SetGameState(GameManager.GameState.Ingame);
        overlay.SetActive(true);
        Assert.Equal(0f, Time.timeScale);
        // With a time scale of 0, ten frames must pass without moving game time at all.
        float before = Time.time;
        g.Frames(10);
        Assert.Equal(before, Time.time);
        overlay.SetActive(false);
        Assert.Equal(1f, Time.timeScale);
    }
}
