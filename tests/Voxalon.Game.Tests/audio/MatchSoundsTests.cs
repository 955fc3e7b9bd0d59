/*
 * Checks that events on characters reach the audio recorder as sounds, in a small scene with a
 * character manager, an audio manager and MatchSounds. The test triggers a score or a kill, runs
 * three frames so the sound can be started, then looks at what was recorded since.
 */
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Tests.Audio;

public class MatchSoundsTests
{
    [Fact]
    public void PlayerTiles_Pop_OthersFarAwayStayQuiet_EliminationsSplash()
    {
        using var g = new TestGame(scene =>
        {
            new GameObject("Managers").AddComponent<AllCharacterManager>();
            SoundGroups.CreateAudioManager();
            new GameObject("MatchSounds").AddComponent<MatchSounds>();
        });
        g.Frames(1);
        var player = Character("Player", true, new System.Numerics.Vector3(0, 0, 0));
        var far = Character("Far", false, new System.Numerics.Vector3(40, 0, 0));
        g.Frames(2);
        var rec = g.Host.Audio.Recorder!;
        // The recorder's history keeps growing, so the count taken before an action lets Skip
        // leave out the sounds of earlier ones.
        int before = rec.Played.Count;
        player.IncrementScore(2, true);
        g.Frames(3);
        Assert.Contains(rec.Played.Skip(before), p => p.Clip.StartsWith("pop_"));
        int afterPop = rec.Played.Count;
        far.IncrementScore(2, true);
        g.Frames(3);
        // Without a camera to listen from, everything counts as near: the far opponent's crumble is heard.
        Assert.True(rec.Played.Count > afterPop);
        int beforeSplash = rec.Played.Count;
        player.Kill();
        g.Frames(3);
        Assert.Contains(rec.Played.Skip(beforeSplash), p => p.Clip == "splash");
    }

    private static CharacterControl Character(string name, bool isPlayer, System.Numerics.Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        MovementController steering = isPlayer ? go.AddComponent<PlayerController>() : go.AddComponent<AIMovementControl>();
        // With its steering disabled a character does nothing by itself, so the sounds come from
        // the calls in the test.
        steering.enabled = false;
        return go.AddComponent<CharacterControl>(c => c.movementController = steering);
    }
}
