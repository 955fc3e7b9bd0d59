/*
 * Checks the clips that SoundLibrary makes: their set of names, length, loudness, edges,
 * repeatability and caching. The theories draw their rows from SoundLibrary.Names, so a clip added
 * there is tested without touching them, while the table of intended lengths is kept by hand and
 * compared with the names in a test of its own. Tests read clips through Get, which hands back a
 * cached clip, except where two separate renderings have to be compared through Build. Levels are
 * measured with Signal on the raw samples and judged in decibels.
 */
using Voxalon.Engine.Audio;

namespace Voxalon.Engine.Tests.Audio;

public class SoundLibraryTests
{
    // The intended length of every clip, in seconds. A new clip needs a row here.
    static readonly Dictionary<string, (float Min, float Max)> _intendedSeconds = new()
    {
        ["pop_0"] = (0.08f, 0.2f),
        ["pop_1"] = (0.08f, 0.2f),
        ["pop_2"] = (0.08f, 0.2f),
        ["pop_3"] = (0.08f, 0.2f),
        ["hop"] = (0.2f, 0.45f),
        ["land"] = (0.12f, 0.3f),
        ["bump"] = (0.15f, 0.35f),
        ["splash"] = (0.4f, 1f),
        ["countdown"] = (0.15f, 0.35f),
        ["go"] = (0.4f, 0.9f),
        ["score"] = (0.08f, 0.25f),
        ["coin"] = (0.3f, 0.7f),
        ["pickup"] = (0.4f, 0.9f),
        ["shield"] = (0.4f, 0.9f),
        ["jetpack"] = (0.5f, 2f),
        ["zap"] = (0.2f, 0.5f),
        ["lightning"] = (0.6f, 1.4f),
        ["respawn"] = (0.5f, 1.2f),
        ["fuse"] = (0.5f, 2f),
        ["explosion"] = (0.8f, 1.8f),
        ["win"] = (1.3f, 1.7f),
        ["lose"] = (1f, 1.4f),
        ["ui_tick"] = (0.02f, 0.1f),
        ["ui_open"] = (0.2f, 0.45f),
        ["ui_close"] = (0.2f, 0.45f),
        ["unlock"] = (0.7f, 1.5f),
        ["music_0"] = (60f, 110f),
        ["music_1"] = (60f, 110f),
        ["music_2"] = (60f, 110f),
        ["music_3"] = (60f, 110f),
        ["music_menu"] = (60f, 110f),
    };

    public static TheoryData<string> AllNames => new(SoundLibrary.Names);

    /// <summary>
    /// Splits the names by IsLoop, as LoopNames does with the opposite answer, so each name falls
    /// under exactly one of the two edge tests: silence at both ends, or a smooth seam.
    /// </summary>
    public static TheoryData<string> OneShotNames => new(SoundLibrary.Names.Where(n => !SoundLibrary.IsLoop(n)));

    public static TheoryData<string> LoopNames => new(SoundLibrary.Names.Where(SoundLibrary.IsLoop));

    [Fact]
    public void Names_AreExactlyTheClipsWithAnIntendedLength()
    {
        // Both sides are sorted because order carries no meaning here. The comparison is by
        // element, so a clip without a row, a row without a clip and a name listed twice all fail.
        Assert.Equal(_intendedSeconds.Keys.Order(), SoundLibrary.Names.Order());
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clip_IsAudibleFiniteAndPeaksAtTheLevelOfItsKind(string name)
    {
        var clip = SoundLibrary.Get(name);

        Assert.Equal(name, clip.name);
        Assert.All(clip.samples, s => Assert.True(float.IsFinite(s)));
        Assert.True(Signal.Rms(clip.samples) > 0.01f, $"{name} is nearly silent");
        float peak = Signal.Peak(clip.samples);
        Assert.True(peak <= 1f);
        // The allowed band is 0.1 dB to either side of the target of the clip's kind. A kind
        // without an arm of its own is held to the music level.
        float target = SoundLibrary.KindOf(name) switch
        {
            SoundKind.Effect => SoundLibrary.EffectPeakDb,
            SoundKind.LoopingEffect => SoundLibrary.LoopingEffectPeakDb,
            _ => SoundLibrary.MusicPeakDb,
        };
        Assert.InRange(Signal.GainToDb(peak), target - 0.1f, target + 0.1f);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clip_LastsItsIntendedLength(string name)
    {
        // A name with no row throws KeyNotFoundException here, so a new clip fails this test as
        // well as the one that compares the names.
        var (min, max) = _intendedSeconds[name];

        Assert.InRange(SoundLibrary.Get(name).length, min, max);
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void OneShot_StartsAndEndsInSilence(string name)
    {
        var samples = SoundLibrary.Get(name).samples;

        Assert.True(MathF.Abs(samples[0]) < 1e-4f, $"{name} starts at {samples[0]}");
        Assert.True(MathF.Abs(samples[^1]) < 1e-4f, $"{name} ends at {samples[^1]}");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loop_EndJoinsStartLikeAnyOtherStep(string name)
    {
        var s = SoundLibrary.Get(name).samples;
        // The seam is judged against the clip's own mean step, since a loud or bright loop
        // naturally moves further between samples. For samples 0, 0.1, 0.2, 0.1 the steps sum to
        // 0.3 over 3 gaps, a mean of 0.1; the seam from the last sample to the first is 0.1, under
        // the limit of 0.3.
        double steps = 0;
        for (int i = 1; i < s.Length; i++) steps += Math.Abs(s[i] - s[i - 1]);
        double typicalStep = steps / (s.Length - 1);

        float seam = MathF.Abs(s[0] - s[^1]);

        Assert.True(seam <= 3 * typicalStep, $"{name}: seam {seam} against a typical step of {typicalStep}");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Build_TwiceGivesByteIdenticalWaves(string name)
    {
        // Build is called twice on purpose: Get would return the same cached clip and compare it
        // with itself.
        Assert.Equal(SoundLibrary.Build(name).ToWav(), SoundLibrary.Build(name).ToWav());
    }

    [Fact]
    public void Get_ReturnsTheSameCachedClipEveryTime()
    {
        Assert.Same(SoundLibrary.Get("coin"), SoundLibrary.Get("coin"));
    }

    [Fact]
    public void Music_IsQuieterThanEffectsOnAverage()
    {
        // Averages the linear RMS of the clips of one kind, each clip counting equally whatever
        // its length. Looping effects enter neither average.
        double Average(SoundKind kind) => SoundLibrary.Names
            .Where(n => SoundLibrary.KindOf(n) == kind)
            .Average(n => Signal.Rms(SoundLibrary.Get(n).samples));

        double effects = Average(SoundKind.Effect);
        double music = Average(SoundKind.Music);

        // The averages are turned into decibels only now; a gap of 3 dB means the music's mean RMS
        // is below about 0.71 of that of the effects.
        Assert.True(Signal.GainToDb((float)music) < Signal.GainToDb((float)effects) - 3f,
            $"music {Signal.GainToDb((float)music):0.0} dB, effects {Signal.GainToDb((float)effects):0.0} dB");
    }

    [Fact]
    public void Music_AnnouncesItsLength_AsRendered()
    {
        foreach (var name in SoundLibrary.Names.Where(n => SoundLibrary.KindOf(n) == SoundKind.Music))
        {
            var clip = SoundLibrary.Get(name);
            // The length is read before this test touches the samples, then compared exactly,
            // without a tolerance, with the sample count over the sample rate.
            float announced = clip.length;
            Assert.Equal(announced, clip.samples.Length / (float)clip.sampleRate);
        }
    }

    [Fact]
    public void MusicTracks_AreDistinctSongs()
    {
        // The sample count stands in for the song, so two different songs of equal length would
        // fail too.
        var lengths = Enumerable.Range(0, SoundLibrary.MusicTracks)
            .Select(i => SoundLibrary.Get($"music_{i}").samples.Length)
            .ToList();

        Assert.Equal(lengths.Count, lengths.Distinct().Count());
    }

    [Fact]
    public void Get_UnknownName_NamesTheMissingClipAndTheKnownOnes()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Get("kazoo"));

        // The message must quote the name asked for; pop_0 stands for the list of known names.
        Assert.Contains("'kazoo'", error.Message);
        Assert.Contains("pop_0", error.Message);
    }
}
