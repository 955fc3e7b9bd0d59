/*
 * Checks the jetpack's hum, the pickup chime, the bomb's fuse and its blast through the audio
 * recorder, which tells what is sounding now and what has been played. The fixture is created with
 * audio on, since Clip looks names up in the AudioManager it makes. Powerups and match states are
 * triggered directly, then frames are stepped before the recorder is read.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.BombTag;
using Voxalon.Game.Core;
using Voxalon.Game.Powerups;

namespace Voxalon.Game.Tests.Powerups;

public class PowerupSoundTests
{
    private static string Clip(string tag) => AudioManager.Instance!.SFXAudioDictionary[tag].clips[0].name;

    [Fact]
    public void ThePlayersJetpack_HumsWhileItFlies_AndOnlyThePlayersPickupsChime()
    {
        using var g = PowerupFixture.Create(audio: true);
        g.Frames(1);
        var tower = PowerupFixture.Tower(g, 2, 1);
        var layer = tower.allTowerElements[0];
        var player = PowerupFixture.Character("Player", layer.transform.position + Vector3.UnitY * 2f, player: true, gravity: true);
        var opponent = PowerupFixture.Character("Opponent", layer.transform.position + new Vector3(3f, 2f, 0f), gravity: true);
        g.Frames(2);
        var recorder = g.Host.Audio.Recorder!;

        // The opponent goes first, while the recorder holds no pickup yet. The single chime found
        // later can then only be the player's.
        PowerupFixture.Place<JetpackPowerup>(PowerupTemplates.Jetpack, PowerupFixture.Centre(layer)).Activate(opponent);
        g.Frames(2);
        Assert.False(recorder.IsSounding(Clip(SoundTags.Jetpack)));
        Assert.Empty(recorder.PlaysOf(Clip(SoundTags.PowerupPickup)));

        PowerupFixture.Place<JetpackPowerup>(PowerupTemplates.Jetpack, PowerupFixture.Centre(layer)).Activate(player);
        g.Frames(2);
        Assert.True(recorder.IsSounding(Clip(SoundTags.Jetpack)));
        Assert.Single(recorder.PlaysOf(Clip(SoundTags.PowerupPickup)));
        g.Seconds(JetpackPowerup.JetpackTimer + 0.1f);
        Assert.False(recorder.IsSounding(Clip(SoundTags.Jetpack)));
    }

    [Fact]
    public void TheFuse_SizzlesWhileTheBombIsHeldInPlay_TheBlastIsHeard_AndAWinnerSilencesIt()
    {
        using var g = PowerupFixture.Create(audio: true);
        g.Frames(1);
        var bomb = GameObject.Instantiate(BombTemplate.Bomb).GetComponent<BombTagBombControl>()!;
        // Three characters are needed: the blast takes one out and two remain, so the bomb stays
        // in play until the test removes another.
        var characters = Enumerable.Range(0, 3).Select(i => PowerupFixture.Character("C" + i, new Vector3(3f * i, 10f, 0f))).ToList();
        g.Frames(2);
        var recorder = g.Host.Audio.Recorder!;
        Assert.False(recorder.IsSounding(Clip(SoundTags.BombFuse)));

        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        g.Frames(1);
        Assert.True(recorder.IsSounding(Clip(SoundTags.BombFuse)));
        // The blast comes after two timers in a row, the fuse and then the explosion's own delay;
        // the extra tenth steps past both.
        g.Seconds(BombTagBombControl.explodeTimerMax + BombTagBombControl.applyExplodeTimerMax + 0.1f);
        Assert.Single(recorder.PlaysOf(Clip(SoundTags.Explosion)));
        Assert.True(recorder.IsSounding(Clip(SoundTags.BombFuse)));

        var holder = BombTagBombControl.attachedCharacter!;
        // Removing the other survivor leaves the holder as the last one standing, which makes it
        // the winner while it still carries the bomb.
        characters.First(c => c.isAlive && c != holder).Kill(null);
        Assert.True(holder.hasWon);
        g.Frames(2);
        Assert.False(bomb.IsAlive());
        Assert.False(recorder.IsSounding(Clip(SoundTags.BombFuse)));
    }
}
