using Voxalon.Game.Audio;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.Audio;

public class GameAudioTests
{
    [Fact]
    public void TheGame_StartsItsEnvironmentsMusicLoop()
    {
        using var host = GameBoot.Create(new BootOptions { Seed = 3, RethrowExceptions = true });

        Assert.True(host.AdvanceUntil(() => host.Audio.Recorder!.Live.Values.Any(v => v.Loop), 5f));

        var music = host.Audio.Recorder!.Live.Values.Single(v => v.Loop);
        var environment = GameScenes.EnvironmentScenes.Single(e => host.Scenes.GetSceneByName(e) != null);
        var group = AudioManager.Instance!.MusicAudioDictionary[SoundTags.MusicFor(environment)];
        Assert.Equal(group.clips[0].name, music.Clip);
    }
}
