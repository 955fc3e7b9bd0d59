using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Voxalon.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Voxalon.Engine.Raylib.Audio;

/// <summary>
/// Makes the host's voices audible through raylib's audio device. The engine's
/// <see cref="SoftwareMixer"/> does all the mixing (levels, pan, pitch, the limiter) into one
/// stereo float stream that the device pulls on its own thread through a callback, so sound never
/// waits for the main thread: a long frame or a stalled loop cannot starve it. With no device
/// every call is a silent no-op. Create it after the window (or without one) and dispose it at exit.
///
/// A device can take a moment (on some servers up to 2 s) before it first pulls sound; one-shots
/// asked for before then would all start together when it does, in one loud burst, so they are
/// dropped until <see cref="DeviceRunning"/>. Loops start anyway.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>The stream's format: stereo 32-bit float at the clips' rate.</summary>
    public const int StreamRate = AudioClip.DefaultSampleRate, StreamChannels = 2, StreamBits = 32;

    /// <summary>
    /// raylib scales a centred stream by its pan law (0.6875 per side); this undoes it, so the
    /// mixer's ceiling is the device's.
    /// </summary>
    private const int StreamBufferFrames = 1024;
    private const float CentrePanCompensation = 1f / 0.6875f;

    /// <summary>The mixer the device thread pulls from; one device per process, so one mixer.</summary>
    private static volatile SoftwareMixer? _deviceMixer;

    private readonly bool _ownsDevice;
    private readonly SoftwareMixer _mixer = new(StreamRate);
    private readonly HashSet<int> _voices = new();
    private AudioStream _stream;
    private bool _streaming;
    private bool _disposed;

    private RaylibAudioBackend(bool ownsDevice, bool ready)
    {
        _ownsDevice = ownsDevice;
        IsAudible = ready;
        if (!ready) return;
        // Sub-buffers of about 23 ms instead of the device's ~10 ms period: the mix is rendered in
        // managed code, and a short collection pause must not outlast what is already queued (the
        // sound server's own buffer is widened for the same reason, see SoundServerLatency).
        RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        _stream = RL.LoadAudioStream(StreamRate, StreamBits, StreamChannels);
        if (!RL.IsAudioStreamValid(_stream))
        {
            IsAudible = false;
            return;
        }
        _deviceMixer = _mixer;
        RL.SetAudioStreamCallback(_stream, &OnPull);
        RL.SetAudioStreamVolume(_stream, CentrePanCompensation);
        RL.PlayAudioStream(_stream);
        _streaming = true;
    }

    /// <summary>The device thread asks for the next frames.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnPull(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * StreamChannels);
        var mixer = _deviceMixer;
        if (mixer == null) { span.Clear(); return; }
        try { mixer.Render(span); }
        catch (Exception) { span.Clear(); } // an exception must not cross into the device's thread
    }

    /// <summary>
    /// Opens the default audio device (or uses one already open). When none is available the
    /// backend stays silent and <paramref name="log"/> hears why once.
    /// </summary>
    public static RaylibAudioBackend Create(Action<string>? log = null)
    {
        bool opened = false;
        if (!RL.IsAudioDeviceReady())
        {
            SoundServerLatency.Request();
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
    public bool DeviceRunning => IsAudible && _mixer.FramesRendered > 0;

    /// <summary>Voices the engine has running on the device right now.</summary>
    public int ActiveVoices => _voices.Count;

    /// <summary>The mixer behind the stream (for diagnostics: rendered frames, limiter gain).</summary>
    public SoftwareMixer Mixer => _mixer;

    public void StartVoice(int voice, AudioClip clip, bool loop, VoiceState state, double realTime, double delaySeconds = 0)
    {
        if (!IsAudible || _disposed) return;
        if (!loop && !DeviceRunning) return;
        _voices.Add(voice);
        _mixer.Start(voice, clip, loop, state, delaySeconds);
    }

    public void SetVoice(int voice, VoiceState state)
    {
        if (IsAudible && _voices.Contains(voice)) _mixer.Set(voice, state);
    }

    public void StopVoice(int voice, bool finished)
    {
        // The device runs a little behind the engine's clock: a sound that has played its
        // length rings out its last milliseconds rather than being cut.
        if (_voices.Remove(voice)) _mixer.Stop(voice, finished);
    }

    /// <summary>Nothing to feed any more (the device pulls on its own); kept for the main loop's call.</summary>
    public void Update() { }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var id in _voices.ToArray()) StopVoice(id, finished: false);
        if (_streaming)
        {
            RL.StopAudioStream(_stream);
            if (ReferenceEquals(_deviceMixer, _mixer)) _deviceMixer = null;
            RL.UnloadAudioStream(_stream);
            _streaming = false;
        }
        if (_ownsDevice && RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
        IsAudible = false;
    }
}
