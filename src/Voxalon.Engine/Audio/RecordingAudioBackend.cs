namespace Voxalon.Engine.Audio;

/// <summary>One start of a voice as the recording backend saw it.</summary>
/// <param name="Time">The host's real seconds since start when the voice started.</param>
/// <param name="Delay">Seconds after <paramref name="Time"/> at which the voice sounds.</param>
public readonly record struct PlayedSound(int Voice, string Clip, float Volume, float Pitch, bool Loop, double Time, float Pan = 0f, double Delay = 0);

/// <summary>
/// A silent backend that remembers what was played, for headless runs and tests: every start
/// (clip, level, pitch, loop, time) and the current state of the voices still running.
/// The history keeps the most recent starts only, so long headless runs stay small.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>Starts kept; older ones are dropped in halves when the history grows past it.</summary>
    public const int MaxKept = 4096;

    private readonly List<PlayedSound> _played = new();
    private readonly Dictionary<int, LiveVoice> _live = new();

    /// <summary>The state of a voice that has started and not stopped.</summary>
    public readonly record struct LiveVoice(string Clip, bool Loop, VoiceState State);

    /// <summary>False: nothing is heard. True makes it stand in for a device in tests (the game then renders what a device would read).</summary>
    public bool IsAudible { get; init; }

    /// <summary>Every start, oldest first (the last <see cref="MaxKept"/> at most).</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Voices that have started and not stopped, by id.</summary>
    public IReadOnlyDictionary<int, LiveVoice> Live => _live;

    /// <summary>The starts of the clip called <paramref name="clip"/>, oldest first.</summary>
    public IReadOnlyList<PlayedSound> PlaysOf(string clip) => _played.Where(p => p.Clip == clip).ToArray();

    /// <summary>True while some voice of the clip runs (even muted or paused).</summary>
    public bool IsSounding(string clip) => _live.Values.Any(v => v.Clip == clip);

    /// <summary>Forgets the history; running voices stay known.</summary>
    public void ClearHistory() => _played.Clear();

    public void StartVoice(int voice, AudioClip clip, bool loop, VoiceState state, double realTime, double delaySeconds = 0)
    {
        if (_played.Count >= MaxKept) _played.RemoveRange(0, MaxKept / 2);
        _played.Add(new PlayedSound(voice, clip.name, state.Volume, state.Pitch, loop, realTime, state.Pan, delaySeconds));
        _live[voice] = new LiveVoice(clip.name, loop, state);
    }

    public void SetVoice(int voice, VoiceState state)
    {
        if (_live.TryGetValue(voice, out var v)) _live[voice] = v with { State = state };
    }

    public void StopVoice(int voice, bool finished) => _live.Remove(voice);
}
