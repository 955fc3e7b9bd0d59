namespace Voxalon.Engine.Tests;

/// <summary>Bytes the calling thread allocates in a piece of work, for the zero-allocation tests.</summary>
internal static class Allocations
{
    /// <summary>
    /// The least of a few measurements of <paramref name="run"/>: a collection set off by tests on
    /// other threads retires this thread's allocation buffer and shows up as a kilobyte or two that
    /// were never allocated, so a window with a collection in it is measured again.
    /// </summary>
    public static long Of(Action run)
    {
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 5 && least != 0; attempt++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections) return allocated;
            least = Math.Min(least, allocated);
        }
        return least;
    }
}
