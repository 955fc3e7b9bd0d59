/*
 * Checks how a clip turns float samples into a 16-bit mono WAV, how its length follows from the
 * sample count, and which samples it refuses. The encoding tests build a clip, call ToWav and read
 * the little-endian fields back at fixed byte offsets, so no decoder takes part.
 */
using System.Buffers.Binary;
using System.Text;
using Voxalon.Engine.Audio;

namespace Voxalon.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void ToWav_WritesAPcm16MonoHeaderWhoseSizesMatchTheData()
    {
        // 1001 samples at two bytes each make 2002 data bytes behind a 44-byte header: 2046 in
        // all, so the RIFF size field must read 2038.
        var clip = new AudioClip("probe", new float[1001]);

        byte[] wav = clip.ToWav();
        var span = wav.AsSpan();

        Assert.Equal(44 + 2 * 1001, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(wav, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        Assert.Equal(44100 * 2, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(2 * 1001, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
    }

    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767, not -32768. 0.5 scales to 16383.5 and
    /// rounds to 16384; 1.7 is clamped to 1 before it can overflow a short.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32767)]
    public void ToWav_EncodesSamplesAsRoundedClampedSixteenBitValues(float sample, short expected)
    {
        var clip = new AudioClip("probe", [0f, sample]);

        // Skips the header and the leading zero sample, two bytes, to reach the sample under test.
        short encoded = BinaryPrimitives.ReadInt16LittleEndian(clip.ToWav().AsSpan(44 + 2));

        Assert.Equal(expected, encoded);
    }

    [Fact]
    public void Length_IsTheSampleCountOverTheRate()
    {
        var clip = new AudioClip("probe", new float[22050]);

        Assert.Equal(0.5f, clip.length);
        Assert.Equal(1, clip.channels);
        Assert.Equal(44100, clip.sampleRate);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Constructor_NonFiniteSample_IsRejected(float bad)
    {
        Assert.Throws<ArgumentException>(() => new AudioClip("probe", [0f, bad]));
    }
}
