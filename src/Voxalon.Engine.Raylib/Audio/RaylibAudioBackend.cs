using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Voxalon.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Voxalon.Engine.Raylib.Audio;

/// <summary>
/// Makes the host's voices audible through raylib's audio device. Each clip becomes a raylib
/// Sound once (WAV bytes in memory), and one-shots play on aliases of it so the same clip can
/// overlap itself; looping voices are music streams, which wrap without a seam. With no device
/// every call is a silent no-op. Main thread only: create it after the window (or without one),
/// call <see cref="Update"/> once per frame and <see cref="Dispose"/> at exit.
///
/// A device can take a moment (on some servers up to 2 s) before it first pulls sound; one-shots
/// asked for before then would all start together when it does, in one loud burst, so they are
/// dropped until <see cref="DeviceRunning"/>. Loops start anyway.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Overlapping plays of one clip; beyond it the oldest is cut short.</summary>
    public const int MaxAliasesPerClip = 16;

    private static readonly byte[] WavFileType = ".wav\0"u8.ToArray();

    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, NativeWav> _loopData = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _streamVoices = new();
    private readonly bool _ownsDevice;
    private long _starts;
    private bool _disposed;
    private bool _watchingMixer;

    /// <summary>Set on the audio thread the first time the device pulls mixed sound.</summary>
    private static int s_mixerRan;

    private sealed class ClipSound
    {
        public Sound Master;
        public bool Valid;
        public readonly List<Alias> Aliases = new();
    }

    private sealed class Alias
    {
        public Sound Sound;
        /// <summary>The voice it plays for, 0 when none (it may still ring out after its voice finished).</summary>
        public int Voice;
        public long StartedAt;
    }

    private sealed class NativeWav
    {
        public byte* Data;
        public int Size;
    }

    private readonly struct Voice(Alias? alias, Music music, bool isStream)
    {
        public readonly Alias? Alias = alias;
        public readonly Music Music = music;
        public readonly bool IsStream = isStream;
    }

    private RaylibAudioBackend(bool ownsDevice, bool ready)
    {
        _ownsDevice = ownsDevice;
        IsAudible = ready;
        if (ready && Volatile.Read(ref s_mixerRan) == 0)
        {
            RL.AttachAudioMixedProcessor(&OnMixed);
            _watchingMixer = true;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMixed(void* frames, uint frameCount) => Volatile.Write(ref s_mixerRan, 1);

    /// <summary>
    /// Opens the default audio device (or uses one already open). When none is available the
    /// backend stays silent and <paramref name="log"/> hears why once.
    /// </summary>
    public static RaylibAudioBackend Create(Action<string>? log = null)
    {
        bool opened = false;
        if (!RL.IsAudioDeviceReady())
        {
            // Without a device ALSA and raylib each report the failed search at length; the one
            // line below says what matters. Later device errors are printed as usual.
            using (AlsaErrorSilencer.Silence())
            {
                RL.SetTraceLogLevel(TraceLogLevel.Error);
                RL.InitAudioDevice();
                RL.SetTraceLogLevel(RaylibApp.TraceLogLevel);
            }
            opened = RL.IsAudioDeviceReady();
        }
        bool ready = RL.IsAudioDeviceReady();
        if (!ready) log?.Invoke("No audio device could be opened; the game runs silently.");
        return new RaylibAudioBackend(opened, ready);
    }

    /// <summary>True when an audio device is open.</summary>
    public bool IsAudible { get; private set; }

    /// <summary>True once the open device has started pulling sound (false without a device).</summary>
    public bool DeviceRunning => IsAudible && Volatile.Read(ref s_mixerRan) == 1;

    /// <summary>Voices the device is playing for the engine right now.</summary>
    public int ActiveVoices => _voices.Count;

    public void StartVoice(int voice, AudioClip clip, bool loop, VoiceState state, double realTime)
    {
        if (!IsAudible || _disposed) return;
        StopVoice(voice, finished: false);
        if (loop) StartStream(voice, clip, state);
        else if (DeviceRunning) StartAlias(voice, clip, state);
    }

    public void SetVoice(int voice, VoiceState state)
    {
        if (!IsAudible || !_voices.TryGetValue(voice, out var v)) return;
        if (v.IsStream) Apply(v.Music, state);
        else if (v.Alias != null) Apply(v.Alias.Sound, state);
    }

    public void StopVoice(int voice, bool finished)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.IsStream)
        {
            _streamVoices.Remove(voice);
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
        }
        else if (v.Alias != null)
        {
            v.Alias.Voice = 0;
            // The device runs a little behind the engine's clock: a sound that has played its
            // length rings out its last milliseconds rather than being cut.
            if (!finished) RL.StopSound(v.Alias.Sound);
        }
    }

    /// <summary>Feeds the music streams; call once per frame on the main thread.</summary>
    public void Update()
    {
        if (!IsAudible) return;
        if (_watchingMixer && DeviceRunning) StopWatchingMixer();
        foreach (int id in _streamVoices)
            RL.UpdateMusicStream(_voices[id].Music);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_watchingMixer) StopWatchingMixer();
        foreach (var id in _voices.Keys.ToArray()) StopVoice(id, finished: false);
        foreach (var c in _clips.Values)
        {
            foreach (var a in c.Aliases)
            {
                RL.StopSound(a.Sound);
                RL.UnloadSoundAlias(a.Sound);
            }
            if (c.Valid) RL.UnloadSound(c.Master);
        }
        _clips.Clear();
        foreach (var w in _loopData.Values) NativeMemory.Free(w.Data);
        _loopData.Clear();
        if (_ownsDevice && RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
        IsAudible = false;
    }

    private void StopWatchingMixer()
    {
        RL.DetachAudioMixedProcessor(&OnMixed);
        _watchingMixer = false;
    }

    private void StartAlias(int voice, AudioClip clip, VoiceState state)
    {
        var cs = SoundOf(clip);
        if (!cs.Valid) return;
        var alias = FreeAlias(cs);
        if (alias.Voice != 0) _voices.Remove(alias.Voice);
        alias.Voice = voice;
        alias.StartedAt = ++_starts;
        Apply(alias.Sound, state with { Paused = false });
        RL.PlaySound(alias.Sound);
        if (state.Paused) RL.PauseSound(alias.Sound);
        _voices[voice] = new Voice(alias, default, isStream: false);
    }

    private void StartStream(int voice, AudioClip clip, VoiceState state)
    {
        var wav = LoopDataOf(clip);
        Music music;
        fixed (byte* fileType = WavFileType) music = RL.LoadMusicStreamFromMemory((sbyte*)fileType, wav.Data, wav.Size);
        if (!RL.IsMusicValid(music)) return;
        music.Looping = true;
        RL.SetMusicVolume(music, state.Volume);
        RL.SetMusicPitch(music, state.Pitch);
        RL.PlayMusicStream(music);
        if (state.Paused) RL.PauseMusicStream(music);
        _voices[voice] = new Voice(null, music, isStream: true);
        _streamVoices.Add(voice);
    }

    private ClipSound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSound();
        byte[] bytes = clip.ToWav();
        var wave = RL.LoadWaveFromMemory(".wav", bytes);
        if (RL.IsWaveValid(wave))
        {
            cs.Master = RL.LoadSoundFromWave(wave);
            cs.Valid = RL.IsSoundValid(cs.Master);
            RL.UnloadWave(wave);
        }
        _clips[clip] = cs;
        return cs;
    }

    private NativeWav LoopDataOf(AudioClip clip)
    {
        if (_loopData.TryGetValue(clip, out var w)) return w;
        // A music stream decodes from this memory for as long as it plays, so it must not move.
        byte[] bytes = clip.ToWav();
        w = new NativeWav { Data = (byte*)NativeMemory.Alloc((nuint)bytes.Length), Size = bytes.Length };
        bytes.CopyTo(new Span<byte>(w.Data, bytes.Length));
        _loopData[clip] = w;
        return w;
    }

    private Alias FreeAlias(ClipSound cs)
    {
        Alias? oldest = null;
        foreach (var a in cs.Aliases)
        {
            if (a.Voice == 0 && !RL.IsSoundPlaying(a.Sound)) return a;
            if (oldest == null || a.StartedAt < oldest.StartedAt) oldest = a;
        }
        if (cs.Aliases.Count < MaxAliasesPerClip || oldest == null)
        {
            var fresh = new Alias { Sound = RL.LoadSoundAlias(cs.Master) };
            cs.Aliases.Add(fresh);
            return fresh;
        }
        RL.StopSound(oldest.Sound);
        return oldest;
    }

    private static void Apply(Sound s, VoiceState state)
    {
        RL.SetSoundVolume(s, state.Volume);
        RL.SetSoundPitch(s, state.Pitch);
        if (state.Paused) RL.PauseSound(s);
        else if (!RL.IsSoundPlaying(s)) RL.ResumeSound(s);
    }

    private static void Apply(Music m, VoiceState state)
    {
        RL.SetMusicVolume(m, state.Volume);
        RL.SetMusicPitch(m, state.Pitch);
        if (state.Paused) RL.PauseMusicStream(m);
        else RL.ResumeMusicStream(m);
    }
}
