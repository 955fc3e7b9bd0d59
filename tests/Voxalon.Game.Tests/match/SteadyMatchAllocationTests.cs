using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Services;
using Xunit.Abstractions;

namespace Voxalon.Game.Tests.Match;

/// <summary>
/// A match as the headless launch plays it (the autoplay bot steering through the pointer, every
/// character hopping over the tiles): once it has warmed up, most of its frames feed the garbage
/// collector nothing. A tile that drops or a bump between characters may take a few bytes in its
/// frame; the frames in between must not.
/// </summary>
public class SteadyMatchAllocationTests(ITestOutputHelper output)
{
    private const int MeasuredFrames = 600;

    [Theory]
    [InlineData(5)]
    [InlineData(12)]
    public void InMatchFrames_AfterWarmUp_MostlyAllocateNothing(int seed)
    {
        using var host = GameBoot.Create(new BootOptions
        {
            Seed = seed,
            Prefs = new MemoryPreferenceStore(),
            Input = new AutoplayBot(seed),
            Clock = new GameTimeClock(),
            Deterministic = true,
            RethrowExceptions = true,
        });
        Assert.True(host.AdvanceUntil(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.Ingame, 120f), "the match never started");
        // The first seconds fill the pools, the physics library's sets and the JIT's call counts.
        host.Advance(4f);

        var perFrame = new List<long>(MeasuredFrames);
        for (int i = 0; i < MeasuredFrames && GameManager.Instance?.CurrentGameState == GameManager.GameState.Ingame; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(GameHost.HeadlessFrameSeconds);
            perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        var sorted = perFrame.Order().ToArray();
        int allocating = perFrame.Count(b => b > 0);
        output.WriteLine($"seed {seed}: {perFrame.Count} frames, {allocating} allocated; p50 {sorted[sorted.Length / 2]} B, p90 {sorted[sorted.Length * 9 / 10]} B, max {sorted[^1]} B, total {perFrame.Sum()} B");
        Assert.True(perFrame.Count >= MeasuredFrames / 2, $"the match ended after {perFrame.Count} measured frames");
        // The median frame allocates nothing at all: an allocation made every frame anywhere shows up here.
        Assert.True(sorted[sorted.Length / 2] == 0, $"{allocating} of {perFrame.Count} frames allocated (p50 {sorted[sorted.Length / 2]} B, p90 {sorted[sorted.Length * 9 / 10]} B)");
    }
}
