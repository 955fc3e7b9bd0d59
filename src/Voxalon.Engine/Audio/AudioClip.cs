using System.Buffers.Binary;

namespace Voxalon.Engine.Audio;

/// <summary>
/// A mono sound held as floating-point samples in -1..1. Clips are built once and shared between
/// sources, so nothing writes to <see cref="samples"/> after construction. Whether a clip loops is
/// a property of the source that plays it, not of the clip.
///
/// A clip can also be made from a recipe that is rendered on the first read of its samples (or
/// ahead of that on a worker, <see cref="RenderInBackground"/>), so a launch does not pay for
/// sounds before they are wanted. Such a clip may know its length up front, which lets the engine
/// time a voice without rendering it (a silent backend never needs the samples at all).
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate every synthesised clip uses, and the one the window backend expects.</summary>
    public const int DefaultSampleRate = 44100;

    const int WavHeaderBytes = 44;
    const int BitsPerSample = 16;

    private float[]? _samples;
    private readonly Func<float[]>? _render;
    private readonly int _knownLength;
    private readonly Lock _renderLock = new();
    private int _queued;

    /// <summary>Wraps <paramref name="samples"/> without copying; the caller hands the array over.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        CheckFinite(name, samples);
        this.name = name;
        _samples = samples;
        _knownLength = samples.Length;
        this.sampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples <paramref name="render"/> makes on first use. <paramref name="sampleCount"/>,
    /// when known (0 or more), is the length the render must give; -1 = known only once rendered.
    /// </summary>
    public AudioClip(string name, Func<float[]> render, int sampleCount = -1, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleCount, -1);
        this.name = name;
        _render = render;
        _knownLength = sampleCount;
        this.sampleRate = sampleRate;
    }

    private static void CheckFinite(string name, float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"Clip '{name}' has a non-finite sample at index {i}.", nameof(samples));
        }
    }

    /// <summary>True once the samples exist (always for a clip made from samples). Any thread.</summary>
    public bool IsReady => Volatile.Read(ref _samples) != null;

    /// <summary>
    /// Renders the samples on the shared low-priority worker unless they exist or are already on
    /// its way; <paramref name="urgent"/> puts the clip ahead of earlier requests. Any thread.
    /// </summary>
    public void RenderInBackground(bool urgent = false)
    {
        if (IsReady) return;
        if (Interlocked.Exchange(ref _queued, 1) == 1 && !urgent) return;
        ClipRenderWorker.Enqueue(this, urgent);
    }

    /// <summary>Renders now on the calling thread if that has not happened yet (another thread's render is waited for).</summary>
    public void Render() => _ = samples;

    /// <summary>The clip's name, as sound groups refer to it.</summary>
    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int sampleRate { get; }

    /// <summary>Always 1: every clip is mono.</summary>
    public int channels => 1;

    /// <summary>The samples, mono, nominally in -1..1; the first read of a recipe clip renders it. Shared: read only.</summary>
    public float[] samples
    {
        get
        {
            var ready = Volatile.Read(ref _samples);
            return ready ?? RenderOnce();
        }
    }

    private float[] RenderOnce()
    {
        lock (_renderLock)
        {
            if (_samples != null) return _samples;
            var made = _render!();
            if (_knownLength >= 0 && made.Length != _knownLength)
                throw new InvalidOperationException($"Clip '{name}' rendered {made.Length} samples where {_knownLength} were announced.");
            CheckFinite(name, made);
            Volatile.Write(ref _samples, made);
            return made;
        }
    }

    /// <summary>True for a clip made from a recipe: its samples can be let go and made again.</summary>
    public bool CanRelease => _render != null;

    /// <summary>
    /// Lets go of a recipe clip's samples; the next read renders them again (the same samples: recipes
    /// are deterministic). Whoever still holds the old array keeps it, so a voice playing the clip
    /// plays on. False for a clip made from samples, which has nothing to make them again from.
    /// </summary>
    public bool Release()
    {
        if (_render == null) return false;
        ClipRenderWorker.Cancel(this);
        lock (_renderLock)
        {
            Volatile.Write(ref _samples, null);
            Interlocked.Exchange(ref _queued, 0);
        }
        return true;
    }

    /// <summary>Samples in the clip; known without rendering when the recipe announced it.</summary>
    public int sampleCount => _knownLength >= 0 ? _knownLength : samples.Length;

    /// <summary>Duration in seconds.</summary>
    public float length => sampleCount / (float)sampleRate;

    /// <summary>
    /// The clip as a RIFF WAVE file in memory: PCM, 16 bits, mono, at <see cref="sampleRate"/>.
    /// Samples outside -1..1 are clamped.
    /// </summary>
    public byte[] ToWav()
    {
        int dataBytes = samples.Length * sizeof(short);
        var bytes = new byte[WavHeaderBytes + dataBytes];
        var span = bytes.AsSpan();
        int blockAlign = channels * BitsPerSample / 8;

        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], WavHeaderBytes - 8 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        var data = span[WavHeaderBytes..];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
        return bytes;
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
