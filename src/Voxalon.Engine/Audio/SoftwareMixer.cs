namespace Voxalon.Engine.Audio;

/// <summary>
/// Mixes voices into interleaved stereo float frames for a device that pulls sound on its own
/// thread. The main thread posts starts, changes and stops (they take effect at the next pulled
/// block); the device thread calls <see cref="Render"/>. Level and pan changes glide over a few
/// milliseconds so no step clicks, stopped voices fade out, and the sum passes a look-ahead
/// limiter that holds every sample at or under <see cref="CeilingDb"/>: the output cannot clip,
/// however many sounds pile up.
/// </summary>
public sealed class SoftwareMixer
{
    /// <summary>The limiter's ceiling in dBFS; the margin absorbs the device's resampling overshoot.</summary>
    public const float CeilingDb = -1f;
    /// <summary>How far the limiter looks ahead, so its gain is already down when a peak arrives.</summary>
    public const float LookAheadSeconds = 0.002f;
    public const float ReleaseSeconds = 0.15f;
    /// <summary>Time constant of level and pan glides (and of the fade of a stopped voice).</summary>
    public const float GlideSeconds = 0.004f;

    private const float Inaudible = 1e-4f;

    private readonly int _rate;
    private readonly float _ceiling = MathF.Pow(10f, CeilingDb / 20f);
    private readonly float _glide, _attack, _release;
    private readonly int _lookAhead;
    private readonly Lock _lock = new();
    private List<Command> _posted = new();
    private List<Command> _taking = new();
    private readonly List<MixVoice> _voices = new();
    // Ended voices come back here (under _lock) for the next start: a sound started in a match
    // allocates nothing.
    private readonly Stack<MixVoice> _spare = new();
    private readonly float[] _delayL, _delayR, _needed;
    private int _ring;
    private float _gain = 1f;
    private long _frames;
    private float _lowestGain = 1f;

    private enum Op { Start, Set, Stop }

    private readonly record struct Command(Op Op, int Voice, MixVoice? Started, VoiceState State, bool Finished);

    private sealed class MixVoice
    {
        public int Id;
        public float[] Samples = Array.Empty<float>();
        public double Step;
        public bool Loop;
        public double Position;
        public int DelayFrames;
        public VoiceState State;
        public float GainL, GainR;
        public bool Stopping;
        public bool Primed;
    }

    public SoftwareMixer(int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _rate = sampleRate;
        _glide = 1f - MathF.Exp(-1f / (GlideSeconds * sampleRate));
        _lookAhead = Math.Max(1, (int)(LookAheadSeconds * sampleRate));
        _attack = 1f - MathF.Exp(-5f / _lookAhead);
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        _delayL = new float[_lookAhead + 1];
        _delayR = new float[_lookAhead + 1];
        _needed = new float[_lookAhead + 1];
        Array.Fill(_needed, 1f);
    }

    public int SampleRate => _rate;

    /// <summary>Frames rendered so far (read from any thread).</summary>
    public long FramesRendered => Interlocked.Read(ref _frames);

    /// <summary>Voices the device side is mixing (as of the last block).</summary>
    public int ActiveVoices { get; private set; }

    /// <summary>The deepest gain reduction the limiter has applied, 1 = none (for diagnostics).</summary>
    public float LowestLimiterGain => _lowestGain;

    /// <summary>Starts <paramref name="clip"/> as voice <paramref name="voice"/>, after <paramref name="delaySeconds"/>.</summary>
    public void Start(int voice, AudioClip clip, bool loop, VoiceState state, double delaySeconds = 0)
    {
        var samples = clip.samples;
        MixVoice v;
        lock (_lock) v = _spare.Count > 0 ? _spare.Pop() : new MixVoice();
        v.Id = voice;
        v.Samples = samples;
        v.Step = clip.sampleRate / (double)_rate;
        v.Loop = loop;
        v.Position = 0;
        v.DelayFrames = (int)Math.Max(0, delaySeconds * _rate);
        v.State = state;
        v.GainL = v.GainR = 0f;
        v.Stopping = false;
        v.Primed = false;
        Post(new Command(Op.Start, voice, v, state, false));
    }

    public void Set(int voice, VoiceState state) => Post(new Command(Op.Set, voice, null, state, false));

    /// <summary>
    /// Ends a voice: with <paramref name="finished"/> a one-shot plays to its own end (the engine's
    /// clock may run a little ahead of the device); otherwise it fades out at once.
    /// </summary>
    public void Stop(int voice, bool finished) => Post(new Command(Op.Stop, voice, null, default, finished));

    private void Post(in Command c)
    {
        lock (_lock) _posted.Add(c);
    }

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the next frames. Device thread.</summary>
    public void Render(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        stereo.Clear();
        TakeCommands();
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (!Mix(_voices[i], stereo, frames)) Retire(i);
        }
        ActiveVoices = _voices.Count;
        Limit(stereo, frames);
        Interlocked.Add(ref _frames, frames);
    }

    private void TakeCommands()
    {
        lock (_lock) (_posted, _taking) = (_taking, _posted);
        foreach (var c in _taking)
        {
            switch (c.Op)
            {
                case Op.Start:
                    int existing = Find(c.Voice);
                    if (existing >= 0) Retire(existing);
                    _voices.Add(c.Started!);
                    break;
                case Op.Set:
                    int i = Find(c.Voice);
                    if (i >= 0) _voices[i].State = c.State;
                    break;
                case Op.Stop:
                    int j = Find(c.Voice);
                    if (j >= 0 && !(c.Finished && !_voices[j].Loop)) _voices[j].Stopping = true;
                    break;
            }
        }
        _taking.Clear();
    }

    /// <summary>Ends the voice at <paramref name="index"/> and keeps it for a later start (device thread).</summary>
    private void Retire(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        // A spare must not keep its last clip (a whole song) alive.
        v.Samples = Array.Empty<float>();
        lock (_lock) _spare.Push(v);
    }

    private int Find(int id)
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    /// <summary>Adds one voice into the block; false once it has ended.</summary>
    private bool Mix(MixVoice v, Span<float> stereo, int frames)
    {
        var s = v.State;
        bool silent = v.Stopping || s.Paused;
        float level = silent ? 0f : s.Volume;
        float pan = Math.Clamp(s.Pan, -1f, 1f);
        // Equal power: a sound moving across keeps its loudness.
        float angle = (pan + 1f) * MathF.PI / 4f;
        // Centred, each side keeps the voice's level (a mono mix sounds as before); hard left is left alone.
        float targetL = level * MathF.Min(1f, MathF.Cos(angle) * MathF.Sqrt(2f));
        float targetR = level * MathF.Min(1f, MathF.Sin(angle) * MathF.Sqrt(2f));
        if (!v.Primed)
        {
            // A fresh voice starts at its level: its own attack shapes the onset.
            v.GainL = targetL;
            v.GainR = targetR;
            v.Primed = true;
        }
        var samples = v.Samples;
        int length = samples.Length;
        if (length == 0) return false;
        double step = v.Step * s.Pitch;
        int f = 0;
        if (v.DelayFrames > 0)
        {
            int wait = Math.Min(v.DelayFrames, frames);
            v.DelayFrames -= wait;
            f = wait;
            if (v.Stopping) return false;
        }
        double pos = v.Position;
        for (; f < frames; f++)
        {
            v.GainL += (targetL - v.GainL) * _glide;
            v.GainR += (targetR - v.GainR) * _glide;
            if (silent && v.GainL < Inaudible && v.GainR < Inaudible)
            {
                if (v.Stopping) return false;
                break; // paused: hold the position until it resumes
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= length) i1 = v.Loop ? i1 - length : i0;
            float x = samples[i0] + (samples[i1] - samples[i0]) * frac;
            stereo[2 * f] += x * v.GainL;
            stereo[2 * f + 1] += x * v.GainR;
            pos += step;
            if (pos >= length)
            {
                if (!v.Loop) return false;
                pos -= length * Math.Floor(pos / length);
            }
        }
        v.Position = pos;
        return true;
    }

    private void Limit(Span<float> stereo, int frames)
    {
        int n = _lookAhead + 1;
        for (int f = 0; f < frames; f++)
        {
            float l = stereo[2 * f], r = stereo[2 * f + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            _needed[_ring] = peak > _ceiling ? _ceiling / peak : 1f;
            _delayL[_ring] = l;
            _delayR[_ring] = r;
            float lowest = 1f;
            for (int k = 0; k < n; k++) if (_needed[k] < lowest) lowest = _needed[k];
            _gain += (lowest - _gain) * (lowest < _gain ? _attack : _release);
            // The frame leaving the delay line is the oldest one in the window.
            int outIndex = _ring + 1 == n ? 0 : _ring + 1;
            float g = MathF.Min(_gain, _needed[outIndex]);
            if (g < _lowestGain) _lowestGain = g;
            stereo[2 * f] = Math.Clamp(_delayL[outIndex] * g, -_ceiling, _ceiling);
            stereo[2 * f + 1] = Math.Clamp(_delayR[outIndex] * g, -_ceiling, _ceiling);
            _ring = outIndex;
        }
    }
}
