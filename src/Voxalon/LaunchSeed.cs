namespace Voxalon;

/// <summary>
/// The seed of a launch: the one given on the command line, so a run can be repeated, or else one
/// drawn from the clock, so that every launch meets other opponents and names.
/// </summary>
public static class LaunchSeed
{
    /// <summary>The machine's clock in 100 ns ticks; the only clock read the seed needs.</summary>
    public static long ClockTicks() => DateTime.UtcNow.Ticks;

    /// <summary><paramref name="given"/> when there is one (the clock is not read), else a seed from <paramref name="clockTicks"/>.</summary>
    public static int Resolve(int? given, Func<long> clockTicks) => given ?? FromTicks(clockTicks());

    /// <summary>
    /// Mixes every bit of the time into a non-negative seed: launches a moment apart give unrelated
    /// seeds rather than neighbouring ones (a step of the 64-bit mix known as splitmix).
    /// </summary>
    public static int FromTicks(long ticks)
    {
        ulong z = unchecked((ulong)ticks + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return (int)(z & int.MaxValue);
    }
}
