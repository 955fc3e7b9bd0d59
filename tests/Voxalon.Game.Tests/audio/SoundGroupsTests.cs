/*
 * Checks the game's sound tables for consistency: tags against groups, loop flags against clip
 * names, music against environments, and the loudness of music against effects. The tables are
 * built once into static fields, which the tests read without changing them. No game is started,
 * because the groups and their samples can be examined directly.
 */
using System.Reflection;
using Voxalon.Engine.Audio;
using Voxalon.Game.Audio;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.Audio;

public class SoundGroupsTests
{
    private static readonly AudioManager.AudioDictionaryElement[] _effects = SoundGroups.Effects();
    private static readonly AudioManager.AudioDictionaryElement[] _music = SoundGroups.Music();

    /// <summary>
    /// Reflection finds the tags, so a newly added constant is covered without touching the test.
    /// IsLiteral keeps constants and drops static readonly fields, which have no raw constant
    /// value.
    /// </summary>
    private static string[] AllTagConstants() => typeof(SoundTags)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    [Fact]
    public void EveryTag_NamesExactlyOneGroup()
    {
        var used = _effects.Concat(_music).Select(g => g.tag).ToArray();

        Assert.Equal(used.Length, used.Distinct().Count());
        // Comparing the sorted lists fails both for a constant without a group and for a group
        // whose tag is no constant.
        Assert.Equal(AllTagConstants().Order(), used.Order());
    }

    [Fact]
    public void EveryGroup_HasClips_AndLoopingGroupsExactlyOne()
    {
        Assert.All(_effects.Concat(_music), g => Assert.NotEmpty(g.clips));
        Assert.All(_effects.Where(g => g.loopingAudio), g => Assert.Single(g.clips));
        // The flag on the group and the loop test by clip name must agree in both directions, here
        // for looping groups and below for one-shots.
        Assert.All(_effects.Where(g => g.loopingAudio), g => Assert.True(SoundLibrary.IsLoop(g.clips[0].name), g.tag));
        Assert.All(_effects.Where(g => !g.loopingAudio).SelectMany(g => g.clips), c => Assert.False(SoundLibrary.IsLoop(c.name), c.name));
    }

    [Fact]
    public void EveryEnvironment_HasItsOwnMusicLoop()
    {
        var byTag = _music.ToDictionary(g => g.tag);

        // The lookup throws if an environment's tag has no music group, so a missing track fails
        // here before the check for duplicates.
        var tracks = GameScenes.EnvironmentScenes.Select(e => byTag[SoundTags.MusicFor(e)].clips[0].name).ToArray();

        Assert.Equal(tracks.Length, tracks.Distinct().Count());
        Assert.All(tracks, t => Assert.Equal(SoundKind.Music, SoundLibrary.KindOf(t)));
    }

    [Fact]
    public void TilePops_RiseInPitchAsACharacterRuns()
    {
        var pops = _effects.Single(g => g.tag == SoundTags.TilePop);

        Assert.True(pops.isPitchScaling);
        Assert.True(pops.pitchScalingRate > 0f);
    }

    [Fact]
    public void Music_SitsUnderTheEffects_ButCloseEnoughToBeFollowed()
    {
        // Peaks: the loudest effects still read over the music. Body (RMS): the music is within
        // 10 dB of the effects, so it can be followed during play.
        float Peak(AudioClip c) => c.samples.Max(MathF.Abs);
        float musicPeak = _music.SelectMany(g => g.clips).Max(Peak) * SoundGroups.MusicVolume;
        var oneShots = _effects.Where(g => !g.loopingAudio).SelectMany(g => g.clips).ToArray();
        float loudestEffect = oneShots.Max(Peak) * SoundGroups.EffectsVolume;
        // 1 dB means the loudest effect peaks at about 1.12 times the loudest music.
        Assert.True(20 * MathF.Log10(loudestEffect / musicPeak) >= 1f, $"music {musicPeak:0.000}, loudest effect {loudestEffect:0.000}");

        // Averages one RMS value per clip, so a long track weighs no more than a short one.
        double musicRms = _music.SelectMany(g => g.clips).Average(c => Signal.Rms(c.samples)) * SoundGroups.MusicVolume;
        double effectsRms = oneShots.Average(c => Signal.Rms(c.samples)) * SoundGroups.EffectsVolume;
        double gap = 20 * Math.Log10(effectsRms / musicRms);
        // In amplitude, the effects' average may lie between about 0.71 and 3.16 times that of the
        // music.
        Assert.InRange(gap, -3, 10);
    }

    [Fact]
    public void EachCall_GivesFreshGroups()
    {
        // A group object shared between two calls would be found here, and a change made through
        // one caller would then show up in the other.
        Assert.DoesNotContain(SoundGroups.Effects(), _effects.Contains);
    }
}
