namespace Voxalon.Game.Tests;

/// <summary>Bytes the calling thread allocates in a piece of work, for the zero-allocation tests.</summary>
internal static class Allocations
{
    /// <summary>
    /// The least of a few measurements of <paramref name="run"/>. Steady work allocates the same in
    /// every window, so a window that allocates is measured again: a collection set off by tests on
    /// other threads retires this thread's allocation buffer and shows up as a kilobyte or two that
    /// were never allocated, and the runtime's one-time work on a busy machine (a method compiled
    /// again at a higher tier, a type loaded late) lands in a single window only.
    /// </summary>
    public static long Of(Action run)
    {
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 5 && least != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
