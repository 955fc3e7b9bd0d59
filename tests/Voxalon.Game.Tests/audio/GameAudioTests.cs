/*
 * Boots the whole game with a fixed seed and follows its looping music from the start screen into
 * a match and back out. A SetGameState call is followed by simulated time, and Playing then names
 * the loop that can be heard. The order matters, since the steps share one host and build on the
 * state left by the one before.
 */
using Voxalon.Engine.Audio;
using Voxalon.Game.Audio;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.Audio;

public class GameAudioTests
{
    [Fact]
    public void TheGame_PlaysTheCalmCueOnTheStartScreen_AndItsEnvironmentsLoopInTheMatch_ThenTheCalmCueAgain()
    {
        using var host = GameBoot.Create(new BootOptions { Seed = 3, RethrowExceptions = true });

        Assert.True(host.AdvanceUntil(() => host.Audio.Recorder!.Live.Values.Any(v => v.Loop), 5f));
        var manager = AudioManager.Instance!;
        // Single throws on no match as well as on two, so a call also proves that one loop alone
        // is above half of musicLevel.
        string Playing() => host.Audio.Recorder!.Live.Values.Single(v => v.Loop && v.State.Volume > 0.5f * manager.musicLevel).Clip;
        Assert.Equal(SoundLibrary.MenuMusic, Playing());

        var environment = GameScenes.EnvironmentScenes.Single(e => host.Scenes.GetSceneByName(e) != null);
        var group = manager.MusicAudioDictionary[SoundTags.MusicFor(environment)];
        // A first launch opens on the consent panel; past it, the start screen keeps the calm cue.
        GameManager.Instance!.SetGameState(GameManager.GameState.Pregame);
        host.Advance(0.5f);
        Assert.Equal(SoundLibrary.MenuMusic, Playing());
        GameManager.Instance!.SetGameState(GameManager.GameState.GameStarting);
        // Waits past the end of the cross-fade, so the outgoing loop no longer counts among the
        // live ones below.
        host.Advance(SoundGroups.MusicCrossFadeSeconds + 0.2f);
        Assert.Equal(group.clips[0].name, Playing());
        Assert.Single(host.Audio.Recorder!.Live.Values, v => v.Loop);

        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        host.Advance(0.5f);
        Assert.Equal(group.clips[0].name, Playing());
        GameManager.Instance!.SetGameState(GameManager.GameState.Failure);
        host.Advance(SoundGroups.MusicCrossFadeSeconds + 0.2f);
        Assert.Equal(SoundLibrary.MenuMusic, Playing());
    }
}
