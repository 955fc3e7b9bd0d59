namespace Voxalon.Engine.Audio;

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Play"/>, optionally looping) and any number
/// of overlapping one-shots (<see cref="PlayOneShot"/>). Level, pitch and mute apply to everything
/// the source plays, also to sounds already running; changes made by assigning the fields reach
/// the device at the start of the next frame. A muted source keeps playing silently. Sound runs in
/// real time: the time scale does not slow it. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Pitch is held in this range; the device cannot play at zero or negative speed.</summary>
    public const float MinPitch = 0.01f, MaxPitch = 3f;

    /// <summary>Lets rounding in the accumulated frame times end a clip on the frame its length is reached.</summary>
    const double EndToleranceSeconds = 1e-6;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? clip;
    /// <summary>Level in 0..1.</summary>
    public float volume = 1f;
    /// <summary>Playback speed: 2 plays an octave higher in half the time.</summary>
    public float pitch = 1f;
    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool loop;
    /// <summary>Silences the source without stopping it.</summary>
    public bool mute;
    /// <summary>Play <see cref="clip"/> whenever the source becomes enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>Keep playing while <see cref="AudioListener.pause"/> holds everything else (menus).</summary>
    public bool ignoreListenerPause;
    /// <summary>Where the source sits between the speakers: -1 left, 0 centre, 1 right (one-shots add their own pan).</summary>
    public float panStereo;
    /// <summary>
    /// When above 0, <see cref="Play"/> replacing a main clip lets the old one fade out over this
    /// many seconds while the new one fades in (music changing from one cue to the next).
    /// </summary>
    public float crossFadeSeconds;

    private readonly List<Voice> _voices = new(2);
    private int _mainVoice;
    internal bool tracked;

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public bool Loop;
        public float VolumeScale;
        public float Pan;
        public float PitchScale;
        public double Delay;
        /// <summary>Fade level in 0..1 and its change per second (0 = steady, below 0 = fading out to its end).</summary>
        public float Fade;
        public float FadeRate;
        public double Position;
        public bool Paused;
        public VoiceState Pushed;
    }

    /// <summary>True from <see cref="Play"/> until the main clip has played its length (never, when looping), it is stopped, or while it is paused.</summary>
    public bool isPlaying
    {
        get
        {
            int i = IndexOf(_mainVoice);
            return i >= 0 && !_voices[i].Paused;
        }
    }

    /// <summary>Position in seconds within the main clip (0 when nothing plays); loops wrap.</summary>
    public float time
    {
        get
        {
            int i = IndexOf(_mainVoice);
            return i >= 0 ? (float)_voices[i].Position : 0f;
        }
    }

    internal int VoiceCount => _voices.Count;

    private static AudioSystem Sys => GameHost.Current.Audio;

    /// <summary>Plays <see cref="clip"/> from its start, replacing the main clip if one plays; also resumes paused one-shots.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        bool fade = crossFadeSeconds > 0f && float.IsFinite(crossFadeSeconds) && IndexOf(_mainVoice) >= 0;
        if (fade) FadeOut(_mainVoice);
        else StopVoice(_mainVoice);
        _mainVoice = 0;
        for (int i = 0; i < _voices.Count; i++) SetPaused(i, false);
        if (clip == null) return;
        _mainVoice = StartVoice(clip, loop, 1f, 0f, 1f, 0, fade ? 0f : 1f, fade ? 1f / crossFadeSeconds : 0f);
    }

    /// <summary>True while a replaced main clip is still fading out.</summary>
    public bool isCrossFading
    {
        get
        {
            foreach (var v in _voices) if (v.FadeRate != 0f) return true;
            return false;
        }
    }

    /// <summary>Plays <paramref name="oneShot"/> once on top of whatever the source plays, at <paramref name="volumeScale"/> times its level.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Sys.Log.Warning("PlayOneShot was called with a null AudioClip.");
            return;
        }
        if (!CanPlay()) return;
        StartVoice(oneShot, false, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f, 0f, 1f, 0, 1f, 0f);
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once, placed and varied: <paramref name="pan"/> added to the
    /// source's, its pitch times <paramref name="pitchScale"/>, and sounding <paramref name="delaySeconds"/> late.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale, float pan, float pitchScale = 1f, float delaySeconds = 0f)
    {
        if (oneShot == null)
        {
            Sys.Log.Warning("PlayOneShot was called with a null AudioClip.");
            return;
        }
        if (!CanPlay()) return;
        StartVoice(oneShot, false,
            float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f,
            float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f,
            float.IsFinite(pitchScale) && pitchScale > 0f ? pitchScale : 1f,
            float.IsFinite(delaySeconds) ? Math.Clamp(delaySeconds, 0f, 1f) : 0f,
            1f, 0f);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopVoices();
    }

    /// <summary>Holds everything the source plays where it is; <see cref="isPlaying"/> is false until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        for (int i = 0; i < _voices.Count; i++) SetPaused(i, true);
    }

    /// <summary>Resumes what <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        for (int i = 0; i < _voices.Count; i++) SetPaused(i, false);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => StopVoices();

    internal override void OnDestroyedInternal() => StopVoices();

    private bool CanPlay()
    {
        if (isActiveAndEnabled) return true;
        Sys.Log.Warning("Can not play a disabled audio source");
        return false;
    }

    private int StartVoice(AudioClip c, bool looping, float volumeScale, float pan, float pitchScale, double delay, float fade, float fadeRate)
    {
        var sys = Sys;
        var v = new Voice
        {
            Id = sys.NextVoiceId(), Clip = c, Loop = looping, VolumeScale = volumeScale,
            Pan = pan, PitchScale = pitchScale, Delay = delay, Fade = fade, FadeRate = fadeRate,
        };
        v.Pushed = StateOf(v, sys);
        _voices.Add(v);
        sys.Track(this);
        sys.Backend.StartVoice(v.Id, c, looping, v.Pushed, sys.RealTime, delay);
        return v.Id;
    }

    private void FadeOut(int voiceId)
    {
        int i = IndexOf(voiceId);
        if (i < 0) return;
        var v = _voices[i];
        v.FadeRate = -1f / crossFadeSeconds;
        _voices[i] = v;
    }

    private void SetPaused(int index, bool paused)
    {
        var v = _voices[index];
        if (v.Paused == paused) return;
        v.Paused = paused;
        _voices[index] = v;
        Push(index, Sys);
    }

    private VoiceState StateOf(in Voice v, AudioSystem sys)
    {
        float level = mute || !float.IsFinite(volume) ? 0f : Math.Clamp(volume, 0f, 1f) * v.VolumeScale * v.Fade * sys.volume;
        float pan = float.IsFinite(panStereo) ? Math.Clamp(panStereo + v.Pan, -1f, 1f) : v.Pan;
        float pitch = Math.Clamp(EffectivePitch * v.PitchScale, MinPitch, MaxPitch);
        return new VoiceState(level, pitch, v.Paused || (sys.pause && !ignoreListenerPause), pan);
    }

    private float EffectivePitch => float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f;

    private void Push(int index, AudioSystem sys)
    {
        var v = _voices[index];
        var state = StateOf(v, sys);
        if (state == v.Pushed) return;
        v.Pushed = state;
        _voices[index] = v;
        sys.Backend.SetVoice(v.Id, state);
    }

    private int IndexOf(int voiceId)
    {
        if (voiceId == 0) return -1;
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voiceId) return i;
        return -1;
    }

    private void StopVoice(int voiceId)
    {
        int i = IndexOf(voiceId);
        if (i < 0) return;
        Sys.Backend.StopVoice(voiceId, finished: false);
        _voices.RemoveAt(i);
    }

    internal void StopVoices()
    {
        if (_voices.Count == 0) return;
        var backend = Sys.Backend;
        for (int i = _voices.Count - 1; i >= 0; i--) backend.StopVoice(_voices[i].Id, finished: false);
        _voices.Clear();
        _mainVoice = 0;
    }

    /// <summary>One frame of real time for every voice; ends one-shots and non-looping clips that reached their end.</summary>
    internal void AdvanceVoices(float realSeconds)
    {
        var sys = Sys;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.FadeRate != 0f)
            {
                v.Fade = Math.Clamp(v.Fade + v.FadeRate * realSeconds, 0f, 1f);
                if (v.FadeRate < 0f && v.Fade <= 0f)
                {
                    sys.Backend.StopVoice(v.Id, finished: false);
                    _voices.RemoveAt(i);
                    continue;
                }
                if (v.FadeRate > 0f && v.Fade >= 1f) v.FadeRate = 0f;
            }
            var state = StateOf(v, sys);
            double run = realSeconds;
            if (v.Delay > 0)
            {
                double waited = Math.Min(v.Delay, run);
                v.Delay -= waited;
                run -= waited;
            }
            if (!state.Paused) v.Position += run * state.Pitch;
            double length = v.Clip.length;
            if (!v.Loop && v.Position >= length - EndToleranceSeconds)
            {
                sys.Backend.StopVoice(v.Id, finished: true);
                _voices.RemoveAt(i);
                if (v.Id == _mainVoice) _mainVoice = 0;
                continue;
            }
            if (v.Loop && length > 0 && v.Position >= length) v.Position %= length;
            if (state != v.Pushed)
            {
                v.Pushed = state;
                sys.Backend.SetVoice(v.Id, state);
            }
            _voices[i] = v;
        }
    }

    internal void PushVoices()
    {
        var sys = Sys;
        for (int i = 0; i < _voices.Count; i++) Push(i, sys);
    }

    internal void MoveVoices(IAudioBackend from, IAudioBackend to)
    {
        // A device cannot start mid-clip, so moved voices start over, and their clocks with them.
        double now = Sys.RealTime;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            from.StopVoice(v.Id, finished: false);
            to.StartVoice(v.Id, v.Clip, v.Loop, v.Pushed, now);
            v.Position = 0;
            _voices[i] = v;
        }
    }
}
