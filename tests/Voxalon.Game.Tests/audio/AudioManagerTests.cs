/*
 * Exercises the audio manager through a headless game whose backend records what is played, so the
 * checks read clip names, times, pitches and live voices instead of sound. Create loads a main
 * scene holding only the manager, built from the Effects and Music groups; tests run a frame
 * first, send requests through Sfx or Initialize and then read the Recorder. Tests that need songs
 * rendered in the background set a backend with IsAudible true and hold the rendering back with a
 * semaphore. The groups are built afresh for each game, while the clips and the manager's audioOn
 * switch are static.
 */
using Voxalon.Engine;
using Voxalon.Engine.Audio;
using Voxalon.Game.Audio;
using Group = Voxalon.Game.Audio.AudioManager.AudioDictionaryElement;

namespace Voxalon.Game.Tests.Audio;

public class AudioManagerTests
{
    private const string Pops = "Pops";
    private const string Steps = "Steps";
    private const string Shuffle = "Shuffle";
    private const string Engine = "Engine";
    private const string Theme = "Theme";
    private const string Alt = "Alt";

    /// <summary>
    /// Clip lengths matter to the tests: the short ones end quickly, while the 0.5 second hum and
    /// the 2 second songs are outlasted on purpose to show that they loop.
    /// </summary>
    private static readonly AudioClip _pop = Clip("pop", 0.1f);
    private static readonly AudioClip[] _abc = { Clip("a", 0.1f), Clip("b", 0.1f), Clip("c", 0.1f) };
    private static readonly AudioClip _hum = Clip("hum", 0.5f);
    private static readonly AudioClip _song = Clip("song", 2f), _tune = Clip("tune", 2f);

    /// <summary>
    /// The samples are all zero; only the name, by which plays are looked up, and the length count.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    /// <summary>
    /// Returns new group objects on each call, since a group carries its own Source and must not be
    /// passed from one game to the next.
    /// </summary>
    private static Group[] Effects() =>
    [
        new() { tag = Pops, isPitchScaling = true, clips = [_pop] },
        new() { tag = Steps, clips = _abc },
        new() { tag = Shuffle, randomizeOutput = true, clips = _abc },
        new() { tag = Engine, loopingAudio = true, clips = [_hum] },
    ];

    private static Group[] Music() =>
    [
        new() { tag = Theme, clips = [_song] },
        new() { tag = Alt, clips = [_tune] },
    ];

    /// <summary>A main scene with only the audio manager; reloading it brings a second manager.</summary>
    private static TestGame Create(Action<GameHost>? beforeLoad = null, Group[]? effects = null)
        => new(_ => SoundGroups.CreateAudioManager(effects ?? Effects(), Music()), beforeLoad: beforeLoad);

    private static RecordingAudioBackend Recorder(TestGame g) => g.Host.Audio.Recorder!;

    /// <summary>
    /// Plays are matched by clip name, so clips used in one test need different names.
    /// </summary>
    private static IReadOnlyList<PlayedSound> Plays(TestGame g, AudioClip clip) => Recorder(g).PlaysOf(clip.name);

    /// <summary>
    /// Looked up anew on each use, so it follows whichever manager is current; it needs a loaded
    /// scene that has created one.
    /// </summary>
    private static AudioManager Manager => AudioManager.Instance!;

    private static void Sfx(string tag) => Manager.PlayAudio(tag, AudioManager.AudioType.SFX);

    [Fact]
    public void PitchScaling_TenRequestsInOneFrame_QueueFiveWithOnePitch_PlayedOnePumpApart()
    {
        using var g = Create();
        g.Frames(1);

        // All ten requests fall into one frame, before the queue gets a chance to drain.
        for (int i = 0; i < 10; i++) Sfx(Pops);
        g.Seconds(1f);

        var plays = Plays(g, _pop);
        Assert.Equal(AudioManager.MaxQueuedRequests, plays.Count);
        // Requests made in the same frame raise the pitch once, not once each: all five sound at
        // 1.1 instead of climbing to 1.5.
        Assert.All(plays, p => Assert.Equal(1.1f, p.Pitch, 4));
        for (int i = 1; i < plays.Count; i++)
        {
            double gap = plays[i].Time - plays[i - 1].Time;
            // The queue is emptied on frame steps, so a gap may exceed the interval by up to one
            // frame but may not be shorter.
            Assert.InRange(gap, AudioManager.PumpIntervalSeconds, AudioManager.PumpIntervalSeconds + GameHost.HeadlessFrameSeconds);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void PitchScaling_QuickRepeats_RiseByTheRateUpToThree(int framesApart)
    {
        using var g = Create();
        g.Frames(1);

        // With 0.1 per request the pitch would reach 3 at the twentieth, so 25 requests go well
        // past the limit.
        for (int i = 0; i < 25; i++)
        {
            Sfx(Pops);
            g.Frames(framesApart);
        }

        var pitches = Plays(g, _pop).Select(p => p.Pitch).ToArray();
        Assert.Equal(25, pitches.Length);
        // The first request already sounds one step up, at 1.1, and the second at 1.2; from the
        // twentieth on the cap holds.
        for (int i = 0; i < pitches.Length; i++)
            Assert.Equal(Math.Min(1f + 0.1f * (i + 1), AudioManager.MaxScaledPitch), pitches[i], 4);
    }

    [Fact]
    public void PitchScaling_APauseOfATenthOrMore_StartsOverAtOne()
    {
        using var g = Create();
        g.Frames(1);
        for (int i = 0; i < 4; i++) { Sfx(Pops); g.Frames(3); }

        // Together with the three frames of the loop this makes a gap of seven, while gaps of
        // three and five still count as quick repeats in the test above.
        g.Frames(4);
        Sfx(Pops);
        g.Frames(3);
        Sfx(Pops);
        g.Frames(3);

        var pitches = Plays(g, _pop).Select(p => p.Pitch).ToArray();
        // After the pause the pitch restarts at exactly 1, not at 1.1 as for the very first
        // request, and then climbs again. Rounding removes the error that repeated float additions
        // leave behind.
        Assert.Equal(new[] { 1.1f, 1.2f, 1.3f, 1.4f, 1f, 1.1f }, pitches.Select(p => MathF.Round(p, 4)));
    }

    [Fact]
    public void PitchScaling_OwnRateIsAdded()
    {
        using var g = Create(effects: [new() { tag = Pops, isPitchScaling = true, pitchScalingRate = 0.25f, clips = [_pop] }]);
        g.Frames(1);

        for (int i = 0; i < 3; i++) { Sfx(Pops); g.Frames(3); }

        // The group's rate replaces the step of 0.1 seen in the other tests. Multiples of 0.25 are
        // exact in binary, so no tolerance is needed.
        Assert.Equal(new[] { 1.25f, 1.5f, 1.75f }, Plays(g, _pop).Select(p => p.Pitch));
    }

    [Fact]
    public void InTurnGroup_PlaysItsClipsInOrderAndStartsOver()
    {
        using var g = Create();
        g.Frames(1);

        // No frame runs between the requests or before the checks, so this group must play at
        // once, without waiting for the queue.
        for (int i = 0; i < 5; i++) Sfx(Steps);

        Assert.Equal(new[] { "a", "b", "c", "a", "b" }, Recorder(g).Played.Select(p => p.Clip));
        // All five voices are live together, so a new step does not cut off the one before.
        Assert.Equal(5, Recorder(g).Live.Count);
    }

    [Fact]
    public void RandomGroup_PicksAmongItsClips_EachInTheLongRun()
    {
        using var g = Create();
        g.Frames(1);

        for (int i = 0; i < 60; i++) Sfx(Shuffle);

        var counts = Recorder(g).Played.GroupBy(p => p.Clip).ToDictionary(x => x.Key, x => x.Count());
        Assert.Equal(new[] { "a", "b", "c" }, counts.Keys.Order());
        // Sixty draws from three clips average 20 each. The bounds are wide so that chance alone
        // hardly ever fails the test, while a clip that is left out or strongly favoured still
        // does.
        Assert.All(counts.Values, n => Assert.InRange(n, 8, 40));
    }

    [Fact]
    public void LoopingGroup_IsNotRestartedWhilePlaying_AndStopsOnStopAudio()
    {
        using var g = Create();
        g.Frames(1);

        Sfx(Engine);
        // Longer than two runs of the 0.5 second hum, so it can only still be playing because it
        // loops.
        g.Seconds(1.2f);
        Sfx(Engine);
        var group = Manager.SFXAudioDictionary[Engine];

        // The second request must not add a play while the loop is running.
        Assert.Single(Plays(g, _hum));
        Assert.True(group.Source!.isPlaying);
        Assert.True(Plays(g, _hum)[0].Loop);

        Manager.StopAudio(Engine);
        Assert.False(group.Source.isPlaying);
        Sfx(Engine);
        // Stopping ends the loop for good, so the next request counts as a new play.
        Assert.Equal(2, Plays(g, _hum).Count);
    }

    [Fact]
    public void StopAudio_OfAGroupThatDoesNotLoop_DoesNothing()
    {
        using var g = Create();
        g.Frames(1);
        Sfx(Steps);

        // Neither a one-shot group nor an unknown tag may throw or silence anything; the step
        // started above must still be live.
        Manager.StopAudio(Steps);
        Manager.StopAudio("Nothing");

        Assert.Single(Recorder(g).Live);
    }

    [Fact]
    public void LoopingGroup_WithSeveralClips_WarnsAndLoopsTheFirst()
    {
        using var g = Create(effects: [new() { tag = Engine, loopingAudio = true, clips = _abc }]);
        g.Frames(1);

        Sfx(Engine);

        Assert.True(g.Host.Log.Contains(LogLevel.Warning, "There are more than one clip attached to the tag Engine!"));
        // Despite three clips only the first is used, and the warning is the only sign of it.
        Assert.Equal("a", Assert.Single(Recorder(g).Played).Clip);
    }

    [Theory]
    [InlineData(AudioManager.AudioType.SFX, "Tried to play SFX clip Nope, but this clip was not contained in the SFX clip dictionary")]
    [InlineData(AudioManager.AudioType.Music, "Tried to play music clip Nope")]
    public void UnknownTag_WarnsAndPlaysNothing(AudioManager.AudioType type, string warning)
    {
        using var g = Create();
        g.Frames(1);

        Manager.PlayAudio("Nope", type);

        Assert.True(g.Host.Log.Contains(LogLevel.Warning, warning));
        Assert.Empty(Recorder(g).Played);
    }

    [Fact]
    public void Tags_OnlyPlayAsTheirOwnKind()
    {
        using var g = Create();
        g.Frames(1);

        // Both tags exist, but each is asked for as the other kind, so the two sets of groups must
        // be looked up separately.
        Manager.PlayAudio(Steps, AudioManager.AudioType.Music);
        Manager.PlayAudio(Theme, AudioManager.AudioType.SFX);

        Assert.Empty(Recorder(g).Played);
    }

    [Fact]
    public void Initialize_StartsTheTrackOnTheMusicSource_AndANewTrackReplacesIt()
    {
        using var g = Create();
        g.Frames(1);

        Manager.Initialize(Theme);
        // Longer than the 2 second song, so the music source must be looping to be playing still.
        g.Seconds(3f);
        Assert.True(Manager.MusicSource!.isPlaying);
        Manager.Initialize(Alt);

        // The old track hands over through a cross-fade, then only the new one plays.
        Assert.Equal(new[] { "song", "tune" }, Recorder(g).Live.Values.Select(v => v.Clip).Order());
        g.Seconds(SoundGroups.MusicCrossFadeSeconds + 0.1f);
        var live = Assert.Single(Recorder(g).Live).Value;
        Assert.Equal(("tune", true), (live.Clip, live.Loop));
        // The looped song counts as one play, and the change of track adds just one more.
        Assert.Equal(new[] { "song", "tune" }, Recorder(g).Played.Select(p => p.Clip));
    }

    /// <summary>A song made from a recipe that finishes only when <paramref name="gate"/> opens.</summary>
    private static AudioClip SlowSong(string name, SemaphoreSlim gate, int samples) => new(name, () =>
    {
        // The time limit keeps a gate that never opens from blocking the rendering thread for
        // good. One release lets one rendering through.
        gate.Wait(TimeSpan.FromSeconds(30));
        return new float[samples];
    }, samples);

    private static async Task UntilReady(AudioClip clip)
    {
        // Waits in real time, not game time, because rendering runs on another thread: 500 rounds
        // of 10 ms, so at least 5 seconds before it gives up.
        for (int i = 0; i < 500 && !clip.IsReady; i++) await Task.Delay(10);
        Assert.True(clip.IsReady, $"{clip.name} was not rendered in the background");
    }

    [Fact]
    public async Task Initialize_WithADevice_ASongNotRenderedYet_LetsTheOldCuePlayOnAndStartsWhenReady()
    {
        // Starts at 0, so the song cannot finish rendering until the test releases the gate.
        using var gate = new SemaphoreSlim(0);
        var slow = SlowSong("slow", gate, AudioClip.DefaultSampleRate * 2);
        Group[] music = [new() { tag = Theme, clips = [_song] }, new() { tag = Alt, clips = [slow] }];
        using var g = new TestGame(_ => SoundGroups.CreateAudioManager(Effects(), music),
            beforeLoad: h => h.Audio.Backend = new RecordingAudioBackend { IsAudible = true });
        g.Frames(1);
        Manager.Initialize(Theme);
        g.Seconds(1f);

        Manager.Initialize(Alt);
        // Waits past the length of a cross-fade, to show that no fade begins while the new song is
        // missing.
        g.Seconds(SoundGroups.MusicCrossFadeSeconds + 0.5f);
        // The tag already names the requested track although the old song is still heard;
        // PendingMusic is what tells the two states apart.
        Assert.Equal(Alt, Manager.PlayingMusicTag);
        Assert.Same(slow, Manager.PendingMusic);
        Assert.Equal("song", Assert.Single(Recorder(g).Live).Value.Clip);

        gate.Release();
        await UntilReady(slow);
        // A finished rendering is only taken up on a frame, so one has to run before the new song
        // can sound.
        g.Frames(1);
        Assert.Null(Manager.PendingMusic);
        Assert.True(Recorder(g).IsSounding("slow"));
        g.Seconds(SoundGroups.MusicCrossFadeSeconds + 0.1f);
        Assert.Equal("slow", Assert.Single(Recorder(g).Live).Value.Clip);
    }

    [Fact]
    public async Task PrepareMusic_LetsGoOfSongsNoSceneWants_AndRendersThemAgainWhenWanted()
    {
        int samples = AudioClip.DefaultSampleRate;
        var renders = new Dictionary<string, int>();
        // Each rendering adds one to the song's count. The recipe runs on a background thread,
        // hence the lock here and around the final check.
        AudioClip Song(string name) => new(name, () => { lock (renders) renders[name] = renders.GetValueOrDefault(name) + 1; return new float[samples]; }, samples);
        AudioClip calm = Song("calm"), first = Song("first"), second = Song("second");
        Group[] music = [new() { tag = Theme, clips = [calm] }, new() { tag = Alt, clips = [first] }, new() { tag = "Third", clips = [second] }];
        using var g = new TestGame(_ => SoundGroups.CreateAudioManager(Effects(), music),
            beforeLoad: h => h.Audio.Backend = new RecordingAudioBackend { IsAudible = true });
        g.Frames(1);
        Manager.Initialize(Theme);
        await UntilReady(calm);
        g.Frames(1);

        // A scene with the first song opens over the calm cue, plays its song, then the calm cue again.
        Manager.PrepareMusic(Alt);
        await UntilReady(first);
        g.Frames(1);
        Manager.Initialize(Alt);
        g.Frames(1);
        // Back to the calm cue, so the first song is neither playing nor wanted when the next
        // scene prepares its own.
        Manager.Initialize(Theme);
        g.Frames(1);

        // The next scene wants the second song: the first is let go, the calm cue playing is kept.
        Manager.PrepareMusic("Third");
        await UntilReady(second);
        g.Frames(1);
        // Being let go shows as IsReady turning false; the calm cue stays ready because it is
        // playing, even though the new scene did not ask for it.
        Assert.False(first.IsReady);
        Assert.True(calm.IsReady);
        Assert.True(Recorder(g).IsSounding("calm"));

        // Wanted again, it is made again.
        Manager.PrepareMusic(Alt);
        await UntilReady(first);
        Assert.False(second.IsReady);
        // Only the song that was let go and then wanted again is rendered twice. A count of 2 for
        // the calm cue would mean it was dropped while playing.
        lock (renders) Assert.Equal(new Dictionary<string, int> { ["calm"] = 1, ["first"] = 2, ["second"] = 1 }, renders);
    }

    [Fact]
    public void Initialize_WithoutADevice_PlaysASongAtOnceWithoutRenderingIt()
    {
        // The gate stays shut during the checks, so a manager that waited for the samples could
        // not pass them.
        using var gate = new SemaphoreSlim(0);
        var slow = SlowSong("slow", gate, AudioClip.DefaultSampleRate * 2);
        Group[] music = [new() { tag = Theme, clips = [slow] }];
        using var g = new TestGame(_ => SoundGroups.CreateAudioManager(Effects(), music));
        g.Frames(1);

        Manager.Initialize(Theme);
        g.Seconds(3f);

        Assert.True(Recorder(g).IsSounding("slow"));
        // Played but not rendered: without an audible backend the recipe must not have to run for
        // the song to count as sounding.
        Assert.False(slow.IsReady);
        gate.Release();
    }

    [Fact]
    public async Task Start_WithADevice_RendersTheEffectsInTheBackground()
    {
        // Starts at 1, so the rendering can go through at once; the test never plays the effect,
        // so only the manager's start can have set it off.
        using var gate = new SemaphoreSlim(1);
        var effect = SlowSong("effect", gate, 100);
        Group[] effects = [new() { tag = Steps, clips = [effect] }];
        using var g = new TestGame(_ => SoundGroups.CreateAudioManager(effects, Music()),
            beforeLoad: h => h.Audio.Backend = new RecordingAudioBackend { IsAudible = true });
        g.Frames(1);

        await UntilReady(effect);
    }

    [Fact]
    public void SceneMusic_StartsItsSceneTrack()
    {
        using var g = new TestGame(_ =>
        {
            SoundGroups.CreateAudioManager(Effects(), Music());
            new GameObject("Scenery").AddComponent<SceneMusic>(m => m.musicTag = Alt);
        });

        g.Frames(1);

        // The test never calls Initialize itself, so this one play must come from the SceneMusic
        // component.
        Assert.Equal("tune", Assert.Single(Recorder(g).Played).Clip);
    }

    // ---- muting ----

    private static bool[] Mutes() => Manager.GetComponents<AudioSource>().Select(s => s.mute).ToArray();

    [Fact]
    public void SetAudioStatus_MutesAndUnmutesEverySourceOfTheManager()
    {
        using var g = Create();
        g.Frames(1);
        Manager.Initialize(Theme);

        AudioManager.SetAudioStatus(false);
        Assert.False(AudioManager.audioOn);
        Assert.All(Mutes(), Assert.True);
        // Muting sets the sources at once, but the recorded voice only follows on a frame.
        g.Frames(1);
        // A muted song stays live at volume 0 instead of being stopped, so it can go on when sound
        // returns.
        Assert.Equal(0f, Assert.Single(Recorder(g).Live).Value.State.Volume);

        AudioManager.SetAudioStatus(true);
        Assert.All(Mutes(), Assert.False);
    }

    [Fact]
    public void SetAudioStatus_Off_SurvivesAPauseAndResume()
    {
        using var g = Create();
        g.Frames(1);
        AudioManager.SetAudioStatus(false);

        // Losing and regaining focus mutes and unmutes on its own; the return must not override a
        // switch the player has turned off.
        g.Input.Focus(false);
        g.Input.EndFrame();
        g.Frames(2);
        g.Input.Focus(true);
        g.Input.EndFrame();
        g.Frames(2);

        Assert.All(Mutes(), Assert.True);
    }

    [Fact]
    public void FocusLoss_MutesEverything_AndRegainingItUnmutes()
    {
        using var g = Create();
        g.Frames(1);
        Manager.Initialize(Theme);
        Sfx(Engine);

        g.Input.Focus(false);
        g.Input.EndFrame();
        g.Frames(1);
        Assert.All(Mutes(), Assert.True);
        // The sources are muted after the first frame, and one more is run before the voices'
        // volumes are checked.
        g.Frames(1);
        Assert.All(Recorder(g).Live.Values, v => Assert.Equal(0f, v.State.Volume));

        g.Input.Focus(true);
        g.Input.EndFrame();
        g.Frames(1);
        Assert.All(Mutes(), Assert.False);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetAudioMuteStatus_FalseLeavesEachSourceMutedExactlyWhenTheSwitchIsOff(bool audioOn)
    {
        using var g = Create();
        g.Frames(1);
        AudioManager.SetAudioStatus(audioOn);

        Manager.SetAudioMuteStatus(true);
        Assert.All(Mutes(), Assert.True);
        Manager.SetAudioMuteStatus(false);

        // Lifting the mute falls back to the switch: with audio on no source stays muted, with
        // audio off all of them do.
        Assert.All(Mutes(), m => Assert.Equal(!audioOn, m));
    }

    [Fact]
    public void GroupSources_CreatedWhileTheSwitchIsOff_StartMuted()
    {
        // The switch is static and set before the scene loads, so the manager already finds it off
        // when it creates its sources.
        using var g = Create(beforeLoad: _ => AudioManager.audioOn = false);
        g.Frames(1);

        var own = Manager.allSFXAudioClips.Where(e => e.Source != null).Select(e => e.Source!.mute).ToArray();

        // Only groups that hold a source of their own are counted, which is two of the four effect
        // groups.
        Assert.Equal(2, own.Length);
        Assert.All(own, Assert.True);
    }

    [Fact]
    public void TheSwitch_StartsOnForEveryLaunch()
    {
        using (var first = Create())
        {
            // Leaves the static switch off when the first game is disposed, so the second one has
            // to turn it on again itself.
            AudioManager.SetAudioStatus(false);
        }
        using var second = Create();

        Assert.True(AudioManager.audioOn);
    }

    // ---- lifetime ----

    [Fact]
    public void ASecondManager_DestroysItselfSilently_AndTheFirstPlaysOn()
    {
        using var g = Create();
        g.Frames(1);
        var first = Manager;
        Manager.Initialize(Theme);

        // Loading the scene again runs the same setup and so brings in a second manager beside the
        // surviving one.
        g.Host.Scenes.LoadScene("Main");
        g.Frames(3);

        Assert.Same(first, AudioManager.Instance);
        Assert.Single(g.Host.Scenes.FindObjectsOfType<AudioManager>());
        Assert.True(first.MusicSource!.isPlaying);
        // Still one play in all: the music ran on through the reload and was not started again.
        Assert.Single(Recorder(g).Played);
        Assert.DoesNotContain(g.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheQueue_KeepsPumpingAfterASceneReload()
    {
        using var g = Create();
        g.Frames(1);
        g.Host.Scenes.LoadScene("Main");
        g.Frames(1);

        // A pitch-scaled group goes through the queue, so it falls silent if the pumping ended
        // with the old scene.
        Sfx(Pops);
        g.Frames(3);

        Assert.Single(Plays(g, _pop));
    }

    [Fact]
    public void Instantiating_AManagerTemplate_GivesTheCopyGroupsOfItsOwn()
    {
        Group[] authored = Effects();
        AudioManager? copy = null;
        using var g = new TestGame(_ =>
        {
            var template = GameObject.CreateTemplate("AudioManagerTemplate");
            template.AddComponent<AudioManager>(m => m.allSFXAudioClips = authored);
            // The copy is made from a template whose groups are the authored objects, which is
            // where sharing could creep in.
            copy = GameObject.Instantiate(template).GetComponent<AudioManager>();
        });
        g.Frames(1);

        Assert.NotNull(copy);
        Assert.Equal(authored.Select(e => e.tag), copy!.allSFXAudioClips.Select(e => e.tag));
        // Tags match but no group object is shared, so playing through the copy cannot alter the
        // template's groups.
        Assert.DoesNotContain(copy.allSFXAudioClips, authored.Contains);
        // The authored groups must stay without a source; one appearing here would mean the copy
        // had set up the template's groups instead of its own.
        Assert.All(authored, e => Assert.Null(e.Source));
    }
}
