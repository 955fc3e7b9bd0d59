using System.Buffers.Binary;

namespace Voxalon.Engine.Audio;

/// <summary>
/// A mono sound held as floating-point samples in -1..1. Clips are built once and shared between
/// sources, so nothing writes to <see cref="samples"/> after construction. Whether a clip loops is
/// a property of the source that plays it, not of the clip.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate every synthesised clip uses, and the one the window backend expects.</summary>
    public const int DefaultSampleRate = 44100;

    const int WavHeaderBytes = 44;
    const int BitsPerSample = 16;

    /// <summary>Wraps <paramref name="samples"/> without copying; the caller hands the array over.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"Clip '{name}' has a non-finite sample at index {i}.", nameof(samples));
        }
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    /// <summary>The clip's name, as sound groups refer to it.</summary>
    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int sampleRate { get; }

    /// <summary>Always 1: every clip is mono.</summary>
    public int channels => 1;

    /// <summary>The samples, mono, nominally in -1..1. Shared: read only.</summary>
    public float[] samples { get; }

    /// <summary>Duration in seconds.</summary>
    public float length => samples.Length / (float)sampleRate;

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
