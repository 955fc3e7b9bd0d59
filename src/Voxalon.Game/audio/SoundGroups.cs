using Voxalon.Engine;
using Voxalon.Engine.Audio;
using Group = Voxalon.Game.Audio.AudioManager.AudioDictionaryElement;

namespace Voxalon.Game.Audio;

/// <summary>
/// The game's sound groups over the synthesised clips, and the audio manager's object. The clips
/// already sit at their levels (effects near full scale, loops lower, music below); the effects
/// play at about -5 dB so that several at once leave headroom before the output's limiter, and
/// the music sits close enough under them to be followed during play.
/// </summary>
public static class SoundGroups
{
    /// <summary>Level of the effect sources.</summary>
    public const float EffectsVolume = 0.55f;
    /// <summary>Level of the music source: a bed under the effects.</summary>
    public const float MusicVolume = 0.7f;
    /// <summary>Seconds one music cue takes to hand over to the next.</summary>
    public const float MusicCrossFadeSeconds = 1.5f;

    /// <summary>Fresh effect groups (each manager owns its groups' run-time state).</summary>
    public static Group[] Effects() =>
    [
        PitchScaling(SoundTags.TilePop, "pop_0"),
        Random(SoundTags.TileCrumble, PopClips()),
        OneShot(SoundTags.TileRespawn, "respawn"),
        OneShot(SoundTags.Hop, "hop"),
        OneShot(SoundTags.Land, "land"),
        OneShot(SoundTags.Bump, "bump"),
        Big(SoundTags.Splash, "splash"),
        OneShot(SoundTags.Countdown, "countdown"),
        OneShot(SoundTags.Go, "go"),
        OneShot(SoundTags.Score, "score"),
        PitchScaling(SoundTags.Coin, "coin"),
        OneShot(SoundTags.PowerupPickup, "pickup"),
        OneShot(SoundTags.Shield, "shield"),
        Looping(SoundTags.Jetpack, "jetpack"),
        OneShot(SoundTags.Zap, "zap"),
        OneShot(SoundTags.Lightning, "lightning"),
        Looping(SoundTags.BombFuse, "fuse"),
        Big(SoundTags.Explosion, "explosion"),
        Big(SoundTags.Win, "win"),
        Big(SoundTags.Lose, "lose"),
        OneShot(SoundTags.UITick, "ui_tick"),
        OneShot(SoundTags.UIOpen, "ui_open"),
        OneShot(SoundTags.UIClose, "ui_close"),
        Big(SoundTags.Unlock, "unlock"),
    ];

    /// <summary>Fresh music groups: one loop per environment, in the order of the environment scenes, and the calm menu cue.</summary>
    /// <remarks>The songs are rendered only when a device is to play them (see <see cref="AudioManager.PrepareMusic"/>).</remarks>
    public static Group[] Music() =>
        [
            OneShot(SoundTags.MusicMeadow, "music_0"),
            OneShot(SoundTags.MusicLagoon, "music_1"),
            OneShot(SoundTags.MusicSunset, "music_2"),
            OneShot(SoundTags.MusicGlacier, "music_3"),
            OneShot(SoundTags.MusicMenu, SoundLibrary.MenuMusic),
        ];

    /// <summary>
    /// The audio manager's object in the scene being built: the effects source, the looping music
    /// source, the listener and the manager with the groups above.
    /// </summary>
    public static AudioManager CreateAudioManager() => CreateAudioManager(Effects(), Music());

    /// <summary>The audio manager's object with the given groups (sandboxes and tests use small ones).</summary>
    public static AudioManager CreateAudioManager(Group[] effects, Group[] music)
    {
        var go = new GameObject("AudioManager");
        var sfx = go.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.volume = EffectsVolume; });
        var musicSource = go.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.loop = true; s.volume = MusicVolume; s.crossFadeSeconds = MusicCrossFadeSeconds; });
        var listener = go.AddComponent<AudioListener>();
        return go.AddComponent<AudioManager>(m =>
        {
            m.SFXSource = sfx;
            m.MusicSource = musicSource;
            m.Listener = listener;
            m.allSFXAudioClips = effects;
            m.allMusicAudioClips = music;
            m.effectsLevel = EffectsVolume;
            m.musicLevel = MusicVolume;
        });
    }

    private static AudioClip[] PopClips()
    {
        var clips = new AudioClip[SoundLibrary.PopVariants];
        for (int i = 0; i < clips.Length; i++) clips[i] = SoundLibrary.Get($"pop_{i}");
        return clips;
    }

    private static Group OneShot(string tag, string clip) => new() { tag = tag, clips = [SoundLibrary.Get(clip)] };

    /// <summary>A one-shot that ducks the music: a knock-out, the bomb, a fanfare.</summary>
    private static Group Big(string tag, string clip) => new() { tag = tag, ducksMusic = true, clips = [SoundLibrary.Get(clip)] };

    private static Group Random(string tag, AudioClip[] clips) => new() { tag = tag, randomizeOutput = true, clips = clips };

    private static Group Looping(string tag, string clip) => new() { tag = tag, loopingAudio = true, clips = [SoundLibrary.Get(clip)] };

    private static Group PitchScaling(string tag, string clip) => new() { tag = tag, isPitchScaling = true, clips = [SoundLibrary.Get(clip)] };
}
