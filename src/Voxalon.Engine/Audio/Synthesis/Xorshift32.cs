namespace Voxalon.Engine.Audio;

/// <summary>
/// A tiny deterministic noise source (xorshift32). Synthesised clips must come out byte-identical on
/// every build, so they never touch the game's random source; each sound seeds its own.
/// </summary>
public struct Xorshift32
{
    const uint FallbackState = 0x9E3779B9u;

    uint _state;

    /// <summary>Any seed works, zero included: the seed is scrambled so nearby seeds give unrelated sequences.</summary>
    public Xorshift32(uint seed)
    {
        _state = Scramble(seed);
        if (_state == 0) _state = FallbackState;
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        // A zero state would stick at zero; default(Xorshift32) starts from the fallback instead.
        uint x = _state == 0 ? FallbackState : _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1): one sample of white noise.</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    static uint Scramble(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
