namespace Voxalon.Engine.Audio;

/// <summary>What one voice sounds like right now: level after mute and the listener volume, pitch, held or not, and where it sits between the speakers (-1 left, 0 centre, 1 right).</summary>
public readonly record struct VoiceState(float Volume, float Pitch, bool Paused, float Pan = 0f);

/// <summary>
/// The sound device behind the host's audio sources. The engine keeps the authoritative state of
/// every voice (what plays, its position, when it ends) and tells the backend what to do; a
/// backend only makes it audible. Voice ids are chosen by the engine and never reused within a
/// host. Every call comes from the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound reaches a device; false for silent backends (tests, no device).</summary>
    bool IsAudible { get; }

    /// <summary>
    /// Starts <paramref name="clip"/> from its beginning as voice <paramref name="voice"/>, sounding
    /// after <paramref name="delaySeconds"/>; <paramref name="realTime"/> is the host's real seconds since start.
    /// </summary>
    void StartVoice(int voice, AudioClip clip, bool loop, VoiceState state, double realTime, double delaySeconds = 0);

    /// <summary>Applies a changed level, pitch or pause to a voice that is still running.</summary>
    void SetVoice(int voice, VoiceState state);

    /// <summary>
    /// Ends a voice. <paramref name="finished"/> is true when a non-looping voice has played its
    /// length by the engine's clock (a device running a little behind may let it ring out), false
    /// when it was stopped, replaced or its source went away (silence it now).
    /// </summary>
    void StopVoice(int voice, bool finished);
}
