using System.Collections;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Audio;
using Voxalon.Game.Core;

namespace Voxalon.Game.Audio;

/// <summary>
/// The game's sound service: effects and music named by tags, each tag a group of clips of which
/// one is picked per play. Effects play as overlapping one-shots, as a looping sound started and
/// stopped, or as a pitch-scaling effect whose quick repeats rise in pitch and are metered out
/// through a short queue. Created once per launch: it survives scene loads, and a later copy that
/// comes with a reloaded scene destroys its own object without a word. Main thread only.
///
/// The mix: effects and music each have a level (<see cref="effectsVolume"/>, <see cref="musicVolume"/>,
/// the values a settings screen drives) over the authored <see cref="effectsLevel"/> and
/// <see cref="musicLevel"/>; groups marked <see cref="AudioDictionaryElement.ducksMusic"/> push the
/// music down for a moment. One-shots vary a little in pitch and timing so a repeated sound is
/// never twice the same, and sounds of the arena are placed (<see cref="PlayAudioAt"/>).
/// </summary>
public class AudioManager : Behaviour
{
    public enum AudioType { SFX = 0, Music = 1 }

    /// <summary>Requests of one pitch-scaling group closer together than this rise in pitch.</summary>
    public const float PitchScalingWindowSeconds = 0.1f;
    /// <summary>The queue pump plays at most one request per pitch-scaling group this often.</summary>
    public const float PumpIntervalSeconds = 0.035f;
    /// <summary>Requests a pitch-scaling group holds waiting; later ones are dropped.</summary>
    public const int MaxQueuedRequests = 5;
    public const float MinScaledPitch = 1f, MaxScaledPitch = 3f;

    public const string LoopingGroupWarning = "There are more than one clip attached to the tag ";
    public const string UnknownMusicWarning = "Tried to play music clip ";
    public const string UnknownSfxWarning = "Tried to play SFX clip ";
    public const string UnknownSfxWarningEnd = ", but this clip was not contained in the SFX clip dictionary";

    /// <summary>Music level under a big moment, and how long it stays down after the last one.</summary>
    public const float DuckLevel = 0.35f, DuckHoldSeconds = 1.2f;
    /// <summary>Seconds the music takes to go down, and to come back.</summary>
    public const float DuckAttackSeconds = 0.08f, DuckReleaseSeconds = 1.0f;
    /// <summary>One-shots play at a pitch up to this fraction off, and up to this late.</summary>
    public const float PitchVariation = 0.03f, TimingVariationSeconds = 0.012f;
    /// <summary>Placed sounds quieter than this are not played: a far crowd should not cost voices.</summary>
    public const float InaudibleGain = 0.06f;

    /// <summary>One group of clips under a tag.</summary>
    public sealed class AudioDictionaryElement
    {
        /// <summary>A pitch-scaling request waiting in its group's queue.</summary>
        public readonly record struct ClipPitch(AudioClip? clip, float pitch);

        /// <summary>The group's name; unique within its array.</summary>
        public string tag = "";
        /// <summary>Pick a random clip per play; otherwise take the clips in turn.</summary>
        public bool randomizeOutput;
        /// <summary>The group is one looping sound with its own source.</summary>
        public bool loopingAudio;
        /// <summary>Quick repeats rise in pitch and are queued, on a source of the group's own.</summary>
        public bool isPitchScaling;
        /// <summary>Pitch added per quick repeat.</summary>
        public float pitchScalingRate = 0.1f;
        /// <summary>A big moment: playing it ducks the music for a while.</summary>
        public bool ducksMusic;
        public AudioClip[] clips = Array.Empty<AudioClip>();

        internal AudioSource? thisAudioSource;
        internal int indexOn;
        internal float lastTimePlayed = -1f;
        internal Queue<ClipPitch>? queuedClips;
        /// <summary>Level and pan of a placed looping group (see <see cref="PlaceLoop"/>).</summary>
        internal float placedGain = 1f, placedPan;

        /// <summary>Requests waiting in the queue (0 for groups without one).</summary>
        public int QueuedCount => queuedClips?.Count ?? 0;

        /// <summary>The group's own source once prepared (looping and pitch-scaling groups only).</summary>
        public AudioSource? Source => thisAudioSource;

        /// <summary>The next clip: a random one, or the clips in turn starting with the first.</summary>
        public AudioClip? ReturnClip()
        {
            if (clips.Length == 0) return null;
            if (randomizeOutput) return clips[Rng.Range(0, clips.Length)];
            var c = clips[indexOn % clips.Length];
            indexOn++;
            return c;
        }

        /// <summary>The authored part alone, with fresh run-time state.</summary>
        public AudioDictionaryElement CopyAuthored() => new()
        {
            tag = tag,
            randomizeOutput = randomizeOutput,
            loopingAudio = loopingAudio,
            isPitchScaling = isPitchScaling,
            pitchScalingRate = pitchScalingRate,
            ducksMusic = ducksMusic,
            clips = (AudioClip[])clips.Clone(),
        };
    }

    private sealed class ClassWide
    {
        public bool audioOn = true;
        public float musicVolume = 1f, effectsVolume = 1f;
    }

    private static readonly YieldInstruction _pumpWait = Wait.Seconds(PumpIntervalSeconds);

    /// <summary>Plays ordinary one-shot effects.</summary>
    public AudioSource? SFXSource;
    /// <summary>Plays music.</summary>
    public AudioSource? MusicSource;
    /// <summary>The listener on the same object.</summary>
    public AudioListener? Listener;
    public AudioDictionaryElement[] allSFXAudioClips = Array.Empty<AudioDictionaryElement>();
    public AudioDictionaryElement[] allMusicAudioClips = Array.Empty<AudioDictionaryElement>();
    /// <summary>Authored level of every effect source (the headroom the mix keeps).</summary>
    public float effectsLevel = 1f;
    /// <summary>Authored level of the music source.</summary>
    public float musicLevel = 1f;

    private readonly Dictionary<string, AudioDictionaryElement> _sfx = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioDictionaryElement> _music = new(StringComparer.Ordinal);
    private bool _prepared;
    private AudioClip? _pendingMusic;
    private float _duck = 1f;
    private float _duckUntil = float.NegativeInfinity;
    private readonly RandomSource _variation = new(0x50D5);

    public static AudioManager? Instance => Singleton.Get<AudioManager>();

    /// <summary>The global sound switch (the settings' mute, stored by <see cref="SoundSettings"/>); every source of the manager is muted while it is false.</summary>
    public static bool audioOn
    {
        get => GameHost.Current.State<ClassWide>().audioOn;
        set => GameHost.Current.State<ClassWide>().audioOn = value;
    }

    /// <summary>The music's level in 0..1 (the settings' value, see <see cref="SoundSettings"/>; 1 = as authored).</summary>
    public static float musicVolume
    {
        get => GameHost.Current.State<ClassWide>().musicVolume;
        set => GameHost.Current.State<ClassWide>().musicVolume = Level(value);
    }

    /// <summary>The effects' level in 0..1 (the settings' value, see <see cref="SoundSettings"/>; 1 = as authored).</summary>
    public static float effectsVolume
    {
        get => GameHost.Current.State<ClassWide>().effectsVolume;
        set => GameHost.Current.State<ClassWide>().effectsVolume = Level(value);
    }

    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>The music group last started on <see cref="MusicSource"/>, or null before any.</summary>
    public string? PlayingMusicTag { get; private set; }

    /// <summary>How far the music is ducked now: 1 = not at all, down to <see cref="DuckLevel"/>.</summary>
    public float MusicDuck => _duck;

    /// <summary>Effect groups by tag, filled when the scene starts.</summary>
    public IReadOnlyDictionary<string, AudioDictionaryElement> SFXAudioDictionary => _sfx;
    /// <summary>Music groups by tag, filled when the scene starts.</summary>
    public IReadOnlyDictionary<string, AudioDictionaryElement> MusicAudioDictionary => _music;

    protected override void Awake()
    {
        if (!Singleton.TryRegister(this, Singleton.Duplicate.Silent)) return;
        GameObject.DontDestroyOnLoad(gameObject);
        SoundSettings.Load();
        StartCoroutine(PumpQueues());
    }

    protected override void Start()
    {
        if (Instance == this)
        {
            Prepare();
            // A device reads every clip it plays: have the effects made ahead of their first use.
            if (Host.Audio.Backend.IsAudible)
                foreach (var group in allSFXAudioClips)
                    foreach (var clip in group.clips) clip.RenderInBackground();
        }
        ApplyLevels();
    }

    /// <summary>The music cue asked for last, waiting for its clip to be rendered; null when none waits.</summary>
    public AudioClip? PendingMusic => _pendingMusic;

    /// <summary>Has the clips of the music group <paramref name="tag"/> rendered in the background when a device will need them (a cue that comes soon).</summary>
    public void PrepareMusic(string tag)
    {
        Prepare();
        if (!Host.Audio.Backend.IsAudible || !_music.TryGetValue(tag, out var group)) return;
        ReleaseMusicExcept(group);
        foreach (var clip in group.clips) clip.RenderInBackground();
    }

    /// <summary>
    /// Lets go of every song but <paramref name="wanted"/>'s, the one playing and the one waiting to:
    /// a song is 10-20 MB of samples, and a scene wants its own cue and the calm one it plays over.
    /// A song let go is rendered again when it is next wanted.
    /// </summary>
    private void ReleaseMusicExcept(AudioDictionaryElement wanted)
    {
        var playing = MusicSource?.clip;
        string? playingTag = PlayingMusicTag;
        foreach (var group in allMusicAudioClips)
        {
            if (ReferenceEquals(group, wanted) || group.tag == playingTag) continue;
            foreach (var clip in group.clips)
            {
                if (clip == null || ReferenceEquals(clip, playing) || ReferenceEquals(clip, _pendingMusic) || wanted.clips.Contains(clip)) continue;
                clip.Release();
            }
        }
    }

    private void StartMusic(AudioClip? clip)
    {
        if (MusicSource == null) return;
        MusicSource.clip = clip;
        MusicSource.Play();
    }

    protected override void Update()
    {
        if (_pendingMusic is { IsReady: true } ready)
        {
            _pendingMusic = null;
            StartMusic(ready);
        }
        float dt = Time.unscaledDeltaTime;
        float target = Time.unscaledTime < _duckUntil ? DuckLevel : 1f;
        float rate = (1f - DuckLevel) / (target < _duck ? DuckAttackSeconds : DuckReleaseSeconds);
        _duck = target < _duck ? MathF.Max(target, _duck - rate * dt) : MathF.Min(target, _duck + rate * dt);
        ApplyLevels();
    }

    /// <summary>Pushes the music down for <see cref="DuckHoldSeconds"/> (a knock-out, the bomb, a fanfare); it comes back on its own.</summary>
    public void DuckMusic() => _duckUntil = Time.unscaledTime + DuckHoldSeconds;

    private void ApplyLevels()
    {
        if (MusicSource != null) MusicSource.volume = musicLevel * musicVolume * _duck;
        float effects = effectsLevel * effectsVolume;
        if (SFXSource != null) SFXSource.volume = effects;
        foreach (var group in allSFXAudioClips)
        {
            var source = group.thisAudioSource;
            if (source == null) continue;
            source.volume = effects * (group.loopingAudio ? group.placedGain : 1f);
            if (group.loopingAudio) source.panStereo = group.placedPan;
        }
    }

    protected override void OnDestroy() => Singleton.Release(this);

    protected override void OnCopiedFrom(Component original, ObjectCopier copier)
    {
        // The copier keeps plain objects shared; each manager needs groups of its own for its queues and sources.
        allSFXAudioClips = Array.ConvertAll(allSFXAudioClips, e => e.CopyAuthored());
        allMusicAudioClips = Array.ConvertAll(allMusicAudioClips, e => e.CopyAuthored());
    }

    /// <summary>Starts the music group <paramref name="tag"/>; what scene controls call when their scene opens.</summary>
    public void Initialize(string tag) => PlayAudio(tag, AudioType.Music);

    /// <summary>Plays the group <paramref name="tag"/> of the given kind; an unknown tag logs a warning and plays nothing.</summary>
    public void PlayAudio(string tag, AudioType type)
    {
        Prepare();
        if (type == AudioType.Music)
        {
            if (!_music.TryGetValue(tag, out var track))
            {
                Debug.LogWarning(UnknownMusicWarning + tag);
                return;
            }
            if (MusicSource == null) return;
            var clip = track.ReturnClip();
            PlayingMusicTag = tag;
            if (clip != null && !clip.IsReady && Host.Audio.Backend.IsAudible)
            {
                // Rendering a song takes longer than a frame: whatever plays now carries on until it is ready.
                _pendingMusic = clip;
                clip.RenderInBackground(urgent: true);
                return;
            }
            _pendingMusic = null;
            StartMusic(clip);
            return;
        }

        if (!_sfx.TryGetValue(tag, out var group))
        {
            Debug.LogWarning(UnknownSfxWarning + tag + UnknownSfxWarningEnd);
            return;
        }
        if (group.loopingAudio)
        {
            var source = group.thisAudioSource;
            if (source != null && !source.isPlaying) source.Play();
        }
        else if (group.isPitchScaling)
        {
            QueuePitchScaling(group);
        }
        else
        {
            PlayVaried(group, 1f, 0f);
        }
        if (group.ducksMusic) DuckMusic();
    }

    /// <summary>
    /// Plays the effect group <paramref name="tag"/> as a sound at <paramref name="position"/> in
    /// the arena: quieter with distance from the listener and panned to its side. Sounds too far
    /// to hear are skipped; looping and pitch-scaling groups play as <see cref="PlayAudio"/> does.
    /// </summary>
    public void PlayAudioAt(string tag, Vector3 position)
    {
        Prepare();
        if (!_sfx.TryGetValue(tag, out var group) || group.loopingAudio || group.isPitchScaling)
        {
            PlayAudio(tag, AudioType.SFX);
            return;
        }
        var (gain, pan) = SoundPlacement.Place(position);
        if (gain < InaudibleGain) return;
        PlayVaried(group, gain, pan);
        if (group.ducksMusic) DuckMusic();
    }

    /// <summary>Places a looping group's sound (the fuse on the bomb, say) at <paramref name="position"/>; call while it moves.</summary>
    public void PlaceLoop(string tag, Vector3 position)
    {
        Prepare();
        if (!_sfx.TryGetValue(tag, out var group) || !group.loopingAudio) return;
        var (gain, pan) = SoundPlacement.Place(position);
        group.placedGain = gain;
        group.placedPan = pan;
    }

    private void PlayVaried(AudioDictionaryElement group, float gain, float pan)
    {
        if (SFXSource == null) return;
        float pitch = 1f + _variation.Range(-PitchVariation, PitchVariation);
        float delay = _variation.Range(0f, TimingVariationSeconds);
        SFXSource.PlayOneShot(group.ReturnClip(), gain, pan, pitch, delay);
    }

    /// <summary>Stops a looping effect group; anything else is left alone.</summary>
    public void StopAudio(string tag)
    {
        Prepare();
        if (!_sfx.TryGetValue(tag, out var group) || !group.loopingAudio) return;
        group.thisAudioSource?.Stop();
        group.placedGain = 1f;
        group.placedPan = 0f;
    }

    /// <summary>Sets the global switch and mutes (false) or unmutes (true) every source of the manager's object.</summary>
    public static void SetAudioStatus(bool status)
    {
        audioOn = status;
        var manager = Instance;
        if (manager == null) return;
        foreach (var source in manager.GetComponents<AudioSource>()) source.mute = !status;
    }

    /// <summary>True mutes every source of the manager's object; false leaves each muted exactly when the global switch is off.</summary>
    public void SetAudioMuteStatus(bool status)
    {
        bool muted = status || !audioOn;
        foreach (var source in GetComponents<AudioSource>()) source.mute = muted;
    }

    protected override void OnApplicationPause(bool paused) => Instance?.SetAudioMuteStatus(paused);

    protected override void OnApplicationFocus(bool hasFocus) => Instance?.SetAudioMuteStatus(!hasFocus);

    private void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        foreach (var group in allSFXAudioClips)
        {
            if (!_sfx.TryAdd(group.tag, group))
            {
                Debug.LogWarning($"The sound tag {group.tag} is used twice; the first group is kept.");
                continue;
            }
            if (group.loopingAudio)
            {
                group.thisAudioSource = AddGroupSource(s =>
                {
                    s.loop = true;
                    s.clip = group.clips.Length > 0 ? group.clips[0] : null;
                });
                group.thisAudioSource.Stop();
                if (group.clips.Length > 1) Debug.LogWarning(LoopingGroupWarning + group.tag + "!");
            }
            else if (group.isPitchScaling)
            {
                group.thisAudioSource = AddGroupSource(null);
                group.queuedClips = new Queue<AudioDictionaryElement.ClipPitch>(MaxQueuedRequests);
            }
        }
        foreach (var group in allMusicAudioClips)
        {
            if (!_music.TryAdd(group.tag, group))
                Debug.LogWarning($"The music tag {group.tag} is used twice; the first group is kept.");
        }
    }

    private AudioSource AddGroupSource(Action<AudioSource>? setup)
    {
        bool muted = !audioOn;
        return gameObject.AddComponent<AudioSource>(s =>
        {
            s.playOnAwake = false;
            s.mute = muted;
            setup?.Invoke(s);
        });
    }

    private static void QueuePitchScaling(AudioDictionaryElement group)
    {
        var source = group.thisAudioSource;
        var queue = group.queuedClips;
        if (source == null || queue == null) return;
        float now = Time.time;
        if (group.lastTimePlayed < 0f) group.lastTimePlayed = now;
        // The source's pitch is that of the last sound the pump actually started.
        float pitch = now - group.lastTimePlayed < PitchScalingWindowSeconds
            ? Math.Clamp(source.pitch + group.pitchScalingRate, MinScaledPitch, MaxScaledPitch)
            : MinScaledPitch;
        if (queue.Count < MaxQueuedRequests) queue.Enqueue(new AudioDictionaryElement.ClipPitch(group.ReturnClip(), pitch));
        group.lastTimePlayed = now;
    }

    private IEnumerator PumpQueues()
    {
        while (true)
        {
            yield return _pumpWait;
            foreach (var group in allSFXAudioClips)
            {
                var source = group.thisAudioSource;
                if (group.queuedClips is not { Count: > 0 } queue || source == null) continue;
                var request = queue.Dequeue();
                source.pitch = request.pitch;
                source.PlayOneShot(request.clip);
            }
        }
    }
}
