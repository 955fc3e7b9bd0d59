using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Voxalon.Engine.Audio;

namespace Voxalon.Engine.Tests.Audio;

/// <summary>
/// Every clip's samples, bit for bit, as the game has always played them: a change to how a sound is
/// rendered or stored (less memory, other threads) must not change what is heard.
/// </summary>
public class SoundFingerprintTests
{
    public static TheoryData<string, string> Fingerprints() => new()
    {
        { "music_0", "0856BCA3BBFD3DFE" },
        { "music_1", "1C88A6E3B6072160" },
        { "music_2", "A3FF2BBE611B0FF2" },
        { "music_3", "A6F899E7FEEBC3F9" },
        { SoundLibrary.MenuMusic, "C808B22C6D667A2D" },
    };

    internal static string Fingerprint(ReadOnlySpan<float> samples) =>
        Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(samples)))[..16];

    [Theory]
    [MemberData(nameof(Fingerprints))]
    public void EverySong_RendersTheSameSamples(string name, string expected)
    {
        var clip = SoundLibrary.Build(name);
        Assert.Equal(expected, Fingerprint(clip.samples));
    }
}
