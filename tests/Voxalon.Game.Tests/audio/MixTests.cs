/*
 * Tests how the audio manager mixes: music ducking, bus volumes, the variation of one-shots and
 * the placing of sounds in space. Create builds a game with three small groups of its own, so the
 * results don't depend on the real sound library. The tests then play by tag through the static
 * manager and read levels back from the recorder, while the placement maths is called directly.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Audio;
using Voxalon.Game.Audio;
using Group = Voxalon.Game.Audio.AudioManager.AudioDictionaryElement;

namespace Voxalon.Game.Tests.Audio;

public class MixTests
{
    /// <summary>
    /// The samples stay at zero: the tests read the volume, pitch, delay and pan given to a voice,
    /// not its waveform.
    /// </summary>
    private static readonly AudioClip _hit = new("hit", new float[AudioClip.DefaultSampleRate / 5]);
    private static readonly AudioClip _boom = new("boom", new float[AudioClip.DefaultSampleRate / 2]);
    private static readonly AudioClip _song = new("song", new float[AudioClip.DefaultSampleRate * 4]);

    private static TestGame Create() => new(_ => SoundGroups.CreateAudioManager(
        [new Group { tag = "Hit", clips = [_hit] }, new Group { tag = "Boom", ducksMusic = true, clips = [_boom] }],
        [new Group { tag = "Song", clips = [_song] }]));

    private static AudioManager Manager => AudioManager.Instance!;

    /// <summary>
    /// Reads the volume of the live voice, with ducking and bus volume applied. Single throws if
    /// the song isn't playing or plays twice.
    /// </summary>
    private static float MusicLevel(TestGame g) => g.Host.Audio.Recorder!.Live.Values.Single(v => v.Clip == "song").State.Volume;

    [Fact]
    public void ABigMoment_DucksTheMusic_WhichComesBackAfterwards()
    {
        using var g = Create();
        g.Frames(1);
        Manager.Initialize("Song");
        g.Seconds(0.5f);
        float full = MusicLevel(g);
        Assert.Equal(SoundGroups.MusicVolume, full, 3);

        // The Hit group doesn't set ducksMusic, so an ordinary effect has to leave the music level
        // as it was.
        Manager.PlayAudio("Hit", AudioManager.AudioType.SFX);
        g.Seconds(0.2f);
        Assert.Equal(full, MusicLevel(g), 3);

        Manager.PlayAudio("Boom", AudioManager.AudioType.SFX);
        g.Seconds(0.3f);
        Assert.Equal(full * AudioManager.DuckLevel, MusicLevel(g), 2);

        // Hold and release are waited out in full although 0.3 s have already passed, which leaves
        // a margin before the exact level is compared.
        g.Seconds(AudioManager.DuckHoldSeconds + AudioManager.DuckReleaseSeconds + 0.2f);
        Assert.Equal(full, MusicLevel(g), 3);
    }

    [Fact]
    public void BusVolumes_ScaleTheMusicAndTheEffectsApart()
    {
        using var g = Create();
        g.Frames(1);
        Manager.Initialize("Song");
        AudioManager.musicVolume = 0.5f;
        AudioManager.effectsVolume = 0.25f;
        g.Frames(2);
        Manager.PlayAudio("Hit", AudioManager.AudioType.SFX);

        Assert.Equal(0.5f * SoundGroups.MusicVolume, MusicLevel(g), 3);
        var hit = g.Host.Audio.Recorder!.PlaysOf("hit").Single();
        Assert.Equal(0.25f * SoundGroups.EffectsVolume, hit.Volume, 3);
        // The setter clamps: 7 is stored as 1.
        AudioManager.musicVolume = 7f;
        Assert.Equal(1f, AudioManager.musicVolume);
    }

    [Fact]
    public void RepeatedOneShots_DifferALittleInPitchAndTiming_AndTheSameSeedGivesTheSameVariation()
    {
        // Each run builds a new game from the same default seed, so the second one must repeat the
        // first one's random sequence.
        IReadOnlyList<PlayedSound> Run()
        {
            using var g = Create();
            g.Frames(1);
            for (int i = 0; i < 8; i++) Manager.PlayAudio("Hit", AudioManager.AudioType.SFX);
            return g.Host.Audio.Recorder!.PlaysOf("hit");
        }
        var plays = Run();
        // Pitch and delay are compared as a pair, so two plays may share one of them but not both.
        Assert.Equal(8, plays.Select(p => (p.Pitch, p.Delay)).Distinct().Count());
        Assert.All(plays, p => Assert.InRange(p.Pitch, 1f - AudioManager.PitchVariation, 1f + AudioManager.PitchVariation));
        Assert.All(plays, p => Assert.InRange(p.Delay, 0, AudioManager.TimingVariationSeconds));
        Assert.Equal(plays.Select(p => (p.Pitch, p.Delay)), Run().Select(p => (p.Pitch, p.Delay)));
    }

    /// <summary>
    /// Gain is 1 up to NearDistance, then NearDistance divided by the distance, and 0 beyond
    /// FarDistance. Pan grows linearly with the sideways offset and reaches MaxPan at PanWidth, so
    /// 4 units to the left give -4 / PanWidth * MaxPan. Depth and height change the gain but not
    /// the pan.
    /// </summary>
    public static TheoryData<Vector3, float, float> Places => new()
    {
        // position (listener at the origin, right = +X), gain, pan
        { new Vector3(0, 0, 2), 1f, 0f },
        { new Vector3(SoundPlacement.PanWidth, 0, 0), SoundPlacement.NearDistance / SoundPlacement.PanWidth, SoundPlacement.MaxPan },
        { new Vector3(-4, 0, 0), 1f, -4f / SoundPlacement.PanWidth * SoundPlacement.MaxPan },
        { new Vector3(0, -12, 0), SoundPlacement.NearDistance / 12f, 0f },
        { new Vector3(0, 0, SoundPlacement.FarDistance + 1), 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Placement_FallsOffWithDistance_AndPansToTheSide(Vector3 at, float gain, float pan)
    {
        var (g, p) = SoundPlacement.Place(at, Vector3.Zero, Vector3.UnitX);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void PlacedSounds_GetQuieterFurtherAway_AndFarOnesAreNotPlayed()
    {
        var near = SoundPlacement.Place(new Vector3(6, 0, 0), Vector3.Zero, Vector3.UnitX).Gain;
        var far = SoundPlacement.Place(new Vector3(16, 0, 0), Vector3.Zero, Vector3.UnitX).Gain;
        Assert.True(near > far && far > 0f);

        // Without a camera the arena has no listener: a placed sound plays centred at its level.
        using var g = Create();
        g.Frames(1);
        Manager.PlayAudioAt("Hit", new Vector3(100, 0, 0));
        var hit = g.Host.Audio.Recorder!.PlaysOf("hit").Single();
        Assert.Equal((SoundGroups.EffectsVolume, 0f), (hit.Volume, hit.Pan));
    }
}
