/*
 * Runs AudioSource inside a headless host and checks what reaches a recording backend instead of a
 * sound device. AudioScene builds the host, one scene and one source; a test then calls the
 * source, steps the host with AdvanceFrames and reads the source's own state beside the recorder's
 * Played history and Live voices. Playback moves on by frames of 1/60 s, so durations are turned
 * into frame counts and ends can be checked to the frame. The second test class covers pan, delay
 * and cross-fades.
 */
using Voxalon.Engine.Audio;

namespace Voxalon.Engine.Tests.Audio;

/// <summary>A headless host with one loaded scene holding an object with a source, recording what it plays.</summary>
sealed class AudioScene : IDisposable
{
    public GameHost Host { get; }
    public RecordingAudioBackend Recorder { get; } = new();
    /// <summary>
    /// Set by the scene builder, so it is null until LoadScene runs at the end of the constructor;
    /// tests can use it as soon as that returns.
    /// </summary>
    public AudioSource Source { get; private set; } = null!;

    public AudioScene(Action<AudioSource>? init = null)
    {
        Host = new GameHost(new GameHostOptions { RethrowExceptions = true, Audio = Recorder });
        Host.Scenes.Register("Test", 0, _ =>
        {
            var go = new GameObject("Speaker");
            Source = go.AddComponent<AudioSource>(s =>
            {
                // Set before init runs, so a test that wants play-on-awake can turn it back on;
                // both take effect before the component awakes.
                s.playOnAwake = false;
                init?.Invoke(s);
            });
        });
        Host.Scenes.LoadScene("Test");
    }

    /// <summary>A silent clip of exactly <paramref name="seconds"/>.</summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new float[(int)Math.Round(seconds * AudioClip.DefaultSampleRate)]);

    public static int Frames(float seconds) => (int)Math.Round(seconds / GameHost.HeadlessFrameSeconds);

    public void Dispose() => Host.Dispose();
}

public class AudioSourceTests
{
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 1.5f)]
    public void IsPlaying_EndsWhenTheClipHasPlayedItsLengthAtItsPitch(float seconds, float pitch)
    {
        using var a = new AudioScene(s => { s.clip = AudioScene.Clip("probe", seconds); s.pitch = pitch; });
        // A clip lasts its length divided by its pitch: 0.5 s at pitch 2 is 15 frames, and 0.25 s
        // at 1.5 is 10. The voice must be live one frame before that and gone on it.
        int frames = AudioScene.Frames(seconds / pitch);

        a.Source.Play();
        a.Host.AdvanceFrames(frames - 1);
        Assert.True(a.Source.isPlaying);
        Assert.Single(a.Recorder.Live);

        a.Host.AdvanceFrames(1);
        Assert.False(a.Source.isPlaying);
        Assert.Empty(a.Recorder.Live);
    }

    [Fact]
    public void Time_FollowsRealTimeAtThePitch_AndALoopWrapsAndNeverEnds()
    {
        using var a = new AudioScene(s => { s.clip = AudioScene.Clip("loop", 0.5f); s.loop = true; s.pitch = 2f; });

        a.Source.Play();
        a.Host.AdvanceFrames(6);
        Assert.Equal(0.2f, a.Source.time, 3);

        // 24 frames in all are 0.4 s, which pitch 2 turns into 0.8 s of clip; less one 0.5 s turn
        // of the loop, that leaves 0.3.
        a.Host.AdvanceFrames(18);
        Assert.True(a.Source.isPlaying);
        Assert.Equal(0.3f, a.Source.time, 3);
        Assert.True(Assert.Single(a.Recorder.Played).Loop);
    }

    [Fact]
    public void Sound_IsNotSlowedByTheTimeScale()
    {
        using var a = new AudioScene(s => s.clip = AudioScene.Clip("probe", 0.5f));
        a.Host.Time.timeScale = 0f;

        a.Source.Play();
        // Thirty frames of real time cover the 0.5 s clip, so it ends even though scaled time
        // stands still.
        a.Host.AdvanceFrames(30);

        Assert.False(a.Source.isPlaying);
    }

    [Fact]
    public void Play_AgainRestartsTheMainClip_WhileOneShotsOverlap()
    {
        var pop = AudioScene.Clip("pop", 1f);
        using var a = new AudioScene(s => { s.clip = AudioScene.Clip("music", 1f); s.volume = 0.5f; });

        a.Source.Play();
        a.Source.PlayOneShot(pop);
        a.Source.PlayOneShot(pop, 0.5f);
        a.Host.AdvanceFrames(30);
        a.Source.Play();

        Assert.Equal(new[] { "music", "pop", "pop", "music" }, a.Recorder.Played.Select(p => p.Clip));
        // A one-shot's volume is the source's times its own: 0.5 × 0.5 = 0.25 for the second pop.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.25f, 0.5f }, a.Recorder.Played.Select(p => p.Volume));
        // Played keeps both starts of the music, while Live has dropped the first and holds the
        // new one and the two pops, which are half-way through their 1 s.
        Assert.Equal(3, a.Recorder.Live.Count);
        Assert.Equal(0f, a.Source.time);
        var times = a.Recorder.Played.Select(p => p.Time).ToArray();
        Assert.Equal(times[0], times[2]);
        Assert.Equal(0.5, times[3] - times[0], 3);
    }

    [Fact]
    public void OneShots_DoNotCountAsPlaying_AndEndOnTheirOwn()
    {
        using var a = new AudioScene();

        a.Source.PlayOneShot(AudioScene.Clip("pop", 0.1f));
        Assert.False(a.Source.isPlaying);
        Assert.Single(a.Recorder.Live);

        a.Host.AdvanceFrames(6);
        Assert.Empty(a.Recorder.Live);
    }

    [Fact]
    public void Stop_EndsTheMainClipAndEveryOneShot()
    {
        // A loop has no end of its own, so an empty Live list below can come only from Stop.
        using var a = new AudioScene(s => { s.clip = AudioScene.Clip("loop", 1f); s.loop = true; });
        a.Source.Play();
        a.Source.PlayOneShot(AudioScene.Clip("pop", 1f));

        a.Source.Stop();

        Assert.False(a.Source.isPlaying);
        Assert.Equal(0f, a.Source.time);
        Assert.Empty(a.Recorder.Live);
    }

    [Fact]
    public void Pause_HoldsThePosition_AndUnPauseResumesWhereItWas()
    {
        using var a = new AudioScene(s => s.clip = AudioScene.Clip("probe", 0.5f));
        a.Source.Play();
        a.Host.AdvanceFrames(15);

        a.Source.Pause();
        a.Host.AdvanceFrames(60);
        Assert.False(a.Source.isPlaying);
        Assert.Equal(0.25f, a.Source.time, 3);
        // A paused voice stays live on the device, flagged as paused, though the source no longer
        // counts as playing.
        Assert.True(Assert.Single(a.Recorder.Live).Value.State.Paused);

        a.Source.UnPause();
        // 15 of the clip's 30 frames were used before the pause, so 15 remain; the 60 paused
        // frames count for nothing.
        a.Host.AdvanceFrames(14);
        Assert.True(a.Source.isPlaying);
        a.Host.AdvanceFrames(1);
        Assert.False(a.Source.isPlaying);
    }

    [Fact]
    public void Mute_SilencesWithoutStopping_AndReachesRunningVoicesNextFrame()
    {
        using var a = new AudioScene(s => s.clip = AudioScene.Clip("probe", 0.5f));
        a.Source.Play();

        a.Source.mute = true;
        a.Host.AdvanceFrames(1);
        Assert.Equal(0f, Assert.Single(a.Recorder.Live).Value.State.Volume);

        a.Source.mute = false;
        a.Host.AdvanceFrames(1);
        Assert.Equal(1f, Assert.Single(a.Recorder.Live).Value.State.Volume);

        a.Source.mute = true;
        // 1 + 1 + 28 frames make up the 0.5 s: muted time still uses up the clip.
        a.Host.AdvanceFrames(28);
        Assert.False(a.Source.isPlaying);
    }

    [Fact]
    public void PitchChange_ReachesTheDevice_AndShortensWhatIsLeft()
    {
        using var a = new AudioScene(s => s.clip = AudioScene.Clip("probe", 1f));
        a.Source.Play();
        a.Host.AdvanceFrames(30);

        // Half of the 1 s clip is left; at pitch 2 it takes 0.25 s, or 15 frames: the one below
        // and 14 more.
        a.Source.pitch = 2f;
        a.Host.AdvanceFrames(1);
        Assert.Equal(2f, Assert.Single(a.Recorder.Live).Value.State.Pitch);

        a.Host.AdvanceFrames(14);
        Assert.False(a.Source.isPlaying);
    }

    /// <summary>
    /// Zero and negative pitches rise to the minimum and 7 drops to the maximum. NaN has no place
    /// in a range, so it falls back to 1, the clip's own speed.
    /// </summary>
    [Theory]
    [InlineData(0f, AudioSource.MinPitch)]
    [InlineData(-1f, AudioSource.MinPitch)]
    [InlineData(7f, AudioSource.MaxPitch)]
    [InlineData(float.NaN, 1f)]
    public void Pitch_OutsideWhatADeviceCanPlay_IsHeldInRange(float pitch, float played)
    {
        using var a = new AudioScene(s => { s.clip = AudioScene.Clip("probe", 1f); s.pitch = pitch; });

        a.Source.Play();

        Assert.Equal(played, Assert.Single(a.Recorder.Played).Pitch);
    }

    [Fact]
    public void ListenerPause_HoldsEveryVoiceExceptThoseThatIgnoreIt()
    {
        using var a = new AudioScene(s => s.clip = AudioScene.Clip("game", 1f));
        var menu = a.Source.gameObject.AddComponent<AudioSource>(s =>
        {
            s.playOnAwake = false;
            s.ignoreListenerPause = true;
            s.clip = AudioScene.Clip("menu", 1f);
        });
        a.Source.Play();
        menu.Play();

        AudioListener.pause = true;
        a.Host.AdvanceFrames(30);

        Assert.Equal(0f, a.Source.time);
        // Unlike Pause, a listener pause leaves isPlaying true, although the position stays at 0.
        Assert.True(a.Source.isPlaying);
        Assert.Equal(0.5f, menu.time, 3);
        // Ordering by voice key puts the game's voice, started first, ahead of the menu's.
        Assert.Equal(new[] { true, false }, a.Recorder.Live.OrderBy(v => v.Key).Select(v => v.Value.State.Paused));

        AudioListener.pause = false;
        a.Host.AdvanceFrames(30);
        Assert.Equal(0.5f, a.Source.time, 3);
    }

    [Fact]
    public void ListenerVolume_ScalesEveryVoice()
    {
        using var a = new AudioScene(s => { s.clip = AudioScene.Clip("probe", 1f); s.volume = 0.8f; });
        a.Source.Play();

        AudioListener.volume = 0.5f;

        // Read without advancing a frame: the listener's volume reaches running voices at once.
        // 0.8 × 0.5 = 0.4, and the one-shot below starts at the same product.
        Assert.Equal(0.4f, Assert.Single(a.Recorder.Live).Value.State.Volume, 5);
        a.Source.PlayOneShot(AudioScene.Clip("pop", 1f));
        Assert.Equal(0.4f, a.Recorder.Played[^1].Volume, 5);
    }

    [Fact]
    public void Deactivation_StopsTheSource_AndPlayOnAwakePlaysAgainOnActivation()
    {
        // Overrides the playOnAwake = false that AudioScene sets, so the clip is already sounding
        // when the constructor returns.
        using var a = new AudioScene(s => { s.clip = AudioScene.Clip("probe", 1f); s.playOnAwake = true; });
        Assert.True(a.Source.isPlaying);

        a.Source.gameObject.SetActive(false);
        Assert.False(a.Source.isPlaying);
        Assert.Empty(a.Recorder.Live);

        a.Source.gameObject.SetActive(true);
        Assert.True(a.Source.isPlaying);
        Assert.Equal(2, a.Recorder.Played.Count);
    }

    [Fact]
    public void Play_OnAnInactiveSource_WarnsAndPlaysNothing()
    {
        using var a = new AudioScene(s => s.clip = AudioScene.Clip("probe", 1f));
        a.Source.enabled = false;

        a.Source.Play();
        a.Source.PlayOneShot(AudioScene.Clip("pop", 1f));

        Assert.Empty(a.Recorder.Played);
        Assert.Equal(2, a.Host.Log.Count(LogLevel.Warning, "Can not play a disabled audio source"));
    }

    [Fact]
    public void PlayOneShot_OfNoClip_Warns()
    {
        using var a = new AudioScene();

        a.Source.PlayOneShot(null);

        Assert.Empty(a.Recorder.Played);
        Assert.True(a.Host.Log.Contains(LogLevel.Warning, "PlayOneShot was called with a null AudioClip."));
    }

    [Fact]
    public void Destroying_TheObject_StopsItsVoices()
    {
        using var a = new AudioScene(s => { s.clip = AudioScene.Clip("loop", 1f); s.loop = true; });
        a.Source.Play();

        GameObject.Destroy(a.Source.gameObject);
        // Voices are checked only after a frame has run; this test does not promise that Destroy
        // stops them at once.
        a.Host.AdvanceFrames(1);

        Assert.Empty(a.Recorder.Live);
        Assert.Equal(0, a.Host.Audio.VoiceCount);
    }

    [Fact]
    public void Instantiate_CopiesTheAuthoredSettingsButNotWhatPlays()
    {
        using var a = new AudioScene(s => { s.clip = AudioScene.Clip("loop", 1f); s.loop = true; s.volume = 0.3f; s.pitch = 1.5f; s.mute = true; });
        a.Source.Play();

        var copy = GameObject.Instantiate(a.Source.gameObject).GetComponent<AudioSource>()!;

        Assert.Same(a.Source.clip, copy.clip);
        // With playOnAwake copied as false, the copy does not start by itself, so the one live
        // voice is the original's.
        Assert.Equal((true, 0.3f, 1.5f, true, false), (copy.loop, copy.volume, copy.pitch, copy.mute, copy.playOnAwake));
        Assert.False(copy.isPlaying);
        Assert.Single(a.Recorder.Live);
    }

    [Fact]
    public void ReplacingTheBackend_MovesRunningVoicesOver()
    {
        using var a = new AudioScene(s => { s.clip = AudioScene.Clip("loop", 1f); s.loop = true; });
        a.Source.Play();
        var next = new RecordingAudioBackend();

        // Assigning the backend ends the loop's voice on the old one and starts it on the new one,
        // and a later Stop goes to the new one.
        a.Host.Audio.Backend = next;

        Assert.Empty(a.Recorder.Live);
        Assert.Equal("loop", Assert.Single(next.Live).Value.Clip);
        a.Source.Stop();
        Assert.Empty(next.Live);
    }

    [Fact]
    public void DisposingTheHost_StopsEverySound()
    {
        // No using here, since disposal is the act under test; the recorder belongs to the scene
        // object and can still be read afterwards.
        var a = new AudioScene(s => { s.clip = AudioScene.Clip("loop", 1f); s.loop = true; });
        a.Source.Play();

        a.Dispose();

        Assert.Empty(a.Recorder.Live);
    }

    [Fact]
    public void RecordingBackend_KeepsOnlyTheRecentHistory()
    {
        var rec = new RecordingAudioBackend();
        var clip = AudioScene.Clip("pop", 0.01f);
        for (int i = 1; i <= RecordingAudioBackend.MaxKept + 10; i++)
        {
            // Each voice is stopped before the next starts, so only the history grows. Ten more
            // than MaxKept are played, which forces old entries out while the newest must stay
            // last.
            rec.StartVoice(i, clip, false, new VoiceState(1f, 1f, false), 0);
            rec.StopVoice(i, finished: true);
        }

        Assert.True(rec.Played.Count <= RecordingAudioBackend.MaxKept);
        Assert.Equal(RecordingAudioBackend.MaxKept + 10, rec.Played[^1].Voice);
        Assert.Empty(rec.Live);
    }
}

public class AudioSourcePlacementTests
{
    [Fact]
    public void PlacedOneShot_CarriesItsPanPitchAndDelay_ToTheDevice_AndEndsLaterByItsDelay()
    {
        using var a = new AudioScene(s => { s.panStereo = 0.25f; s.pitch = 1.2f; });
        a.Source.PlayOneShot(AudioScene.Clip("pop", 0.2f), 0.5f, pan: 0.5f, pitchScale: 1.1f, delaySeconds: 0.1f);

        var p = Assert.Single(a.Recorder.Played);
        // Pan adds, 0.25 + 0.5 = 0.75, while pitch multiplies, 1.2 × 1.1 = 1.32; the source's
        // default volume leaves the 0.5 as it is.
        Assert.Equal(0.75f, p.Pan, 4);
        Assert.Equal(1.32f, p.Pitch, 4);
        Assert.Equal(0.1, p.Delay, 4);
        Assert.Equal(0.5f, p.Volume);
        // 0.1 s of delay, then 0.2 s / 1.32 of sound.
        a.Host.AdvanceFrames(AudioScene.Frames(0.1f + 0.2f / 1.32f) - 2);
        Assert.Single(a.Recorder.Live);
        // The end falls at about 0.252 s, or 15.1 frames, which rounds to 15: after 13 frames the
        // voice must still live, and after 16 it must be gone.
        a.Host.AdvanceFrames(3);
        Assert.Empty(a.Recorder.Live);
    }

    [Fact]
    public void PanStereo_ChangesReachRunningVoices()
    {
        using var a = new AudioScene(s => { s.clip = AudioScene.Clip("loop", 1f); s.loop = true; });
        a.Source.Play();
        a.Source.panStereo = -0.6f;
        a.Host.AdvanceFrames(1);
        Assert.Equal(-0.6f, a.Recorder.Live.Values.Single().State.Pan, 4);
    }

    [Fact]
    public void CrossFade_LetsTheOldClipFadeOutWhileTheNewOneFadesIn()
    {
        using var a = new AudioScene(s => { s.clip = AudioScene.Clip("calm", 5f); s.loop = true; s.crossFadeSeconds = 1f; });
        a.Source.Play();
        a.Host.AdvanceFrames(30);
        a.Source.clip = AudioScene.Clip("match", 5f);
        a.Source.Play();
        a.Host.AdvanceFrames(AudioScene.Frames(0.5f));

        // Half-way through the 1 s fade both clips sit near 0.5. Keying by clip name also throws
        // if one clip has two voices.
        var live = a.Recorder.Live.Values.ToDictionary(v => v.Clip, v => v.State.Volume);
        Assert.Equal(0.5f, live["calm"], 1);
        Assert.Equal(0.5f, live["match"], 1);
        Assert.True(a.Source.isPlaying);
        Assert.True(a.Source.isCrossFading);

        // 36 more frames bring the total to 66, or 1.1 s, just past the 1 s fade.
        a.Host.AdvanceFrames(AudioScene.Frames(0.6f));
        var left = Assert.Single(a.Recorder.Live.Values);
        Assert.Equal("match", left.Clip);
        Assert.Equal(1f, left.State.Volume);
        Assert.False(a.Source.isCrossFading);
    }

    [Fact]
    public void WithoutACrossFade_PlayReplacesTheClipAtOnce()
    {
        // crossFadeSeconds keeps its default here, and the swap must show without a frame being
        // run.
        using var a = new AudioScene(s => { s.clip = AudioScene.Clip("calm", 5f); s.loop = true; });
        a.Source.Play();
        a.Source.clip = AudioScene.Clip("match", 5f);
        a.Source.Play();
        Assert.Equal("match", Assert.Single(a.Recorder.Live.Values).Clip);
    }
}
