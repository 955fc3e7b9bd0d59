namespace Voxalon.Engine.Audio;

/// <summary>
/// The host's audio: the backend that makes voices audible, the listener's global pause and
/// volume, and the clock of every running voice. Voices advance in real time (the time scale does
/// not slow sound) at the start of each frame, so a non-looping clip stops being played exactly
/// when its length, divided by its pitch, has passed; changed source settings reach the backend at
/// the same moment (or at once, from the source's own calls). Main thread only.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameHost _host;
    private readonly List<AudioSource> _sounding = new();
    private IAudioBackend _backend;
    private int _nextVoice = 1;
    private bool _pause;
    private float _volume = 1f;

    internal AudioSystem(GameHost host, IAudioBackend? backend)
    {
        _host = host;
        _backend = backend ?? new RecordingAudioBackend();
    }

    /// <summary>
    /// Where voices go. Headless hosts start with a <see cref="RecordingAudioBackend"/>. Replacing
    /// it moves the running voices over (restarted from their beginning). The host does not own
    /// the backend: whoever created it disposes it.
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            var old = _backend;
            _backend = value;
            foreach (var s in _sounding) s.MoveVoices(old, value);
        }
    }

    /// <summary>The backend as a recorder, or null when a real device is attached.</summary>
    public RecordingAudioBackend? Recorder => _backend as RecordingAudioBackend;

    /// <summary>Holds every voice (except those of sources that ignore it) while true.</summary>
    public bool pause
    {
        get => _pause;
        set { if (_pause == value) return; _pause = value; SyncAll(); }
    }

    /// <summary>Master level in 0..1 applied to every voice.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v == _volume) return;
            _volume = v;
            SyncAll();
        }
    }

    /// <summary>Voices currently running across all sources (one-shots included).</summary>
    public int VoiceCount
    {
        get
        {
            int n = 0;
            foreach (var s in _sounding) n += s.VoiceCount;
            return n;
        }
    }

    internal double RealTime => _host.Time.unscaledTimeAsDouble;

    internal Log Log => _host.Log;

    internal int NextVoiceId() => _nextVoice++;

    internal void Track(AudioSource source)
    {
        if (!source.tracked)
        {
            source.tracked = true;
            _sounding.Add(source);
        }
    }

    /// <summary>Advances every voice by a frame of real time, ends finished one-shots and pushes changed settings. Called by the host at the start of each frame.</summary>
    internal void Advance(float realSeconds)
    {
        for (int i = _sounding.Count - 1; i >= 0; i--)
        {
            var s = _sounding[i];
            s.AdvanceVoices(realSeconds);
            if (s.VoiceCount == 0) Untrack(i);
        }
    }

    /// <summary>Stops every voice (the host is shutting down).</summary>
    internal void StopAll()
    {
        for (int i = _sounding.Count - 1; i >= 0; i--)
        {
            _sounding[i].StopVoices();
            Untrack(i);
        }
    }

    private void Untrack(int index)
    {
        _sounding[index].tracked = false;
        int last = _sounding.Count - 1;
        _sounding[index] = _sounding[last];
        _sounding.RemoveAt(last);
    }

    private void SyncAll()
    {
        foreach (var s in _sounding) s.PushVoices();
    }
}
