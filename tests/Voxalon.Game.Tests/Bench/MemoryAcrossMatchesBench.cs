using System.Runtime;
using System.Text;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;
using Voxalon.Game.Services;
using Xunit.Abstractions;

namespace Voxalon.Game.Tests.Bench;

/// <summary>
/// Autoplayed matches back to back in one host: prints the managed heap after a full collection
/// and the live components of every type whose count grew between two checkpoints, so a leak
/// across scene reloads shows which objects stay behind.
/// </summary>
[Trait("Category", "Bench")]
[Collection(HeapMeasurement.Name)]
public class MemoryAcrossMatchesBench(ITestOutputHelper output)
{
    [Fact]
    public void ManyMatches_InOneHost_PrintHeapAndComponentGrowth()
    {
        using var host = GameBoot.Create(new BootOptions { Seed = 11, Prefs = new MemoryPreferenceStore(), Input = new AutoplayBot(11), RethrowExceptions = true });
        var reporter = MatchReporter.Attach(host, TextWriter.Null);
        var sb = new StringBuilder();
        Dictionary<Type, int>? first = null;
        long firstHeap = 0;
        foreach (int target in new[] { 3, 8, 13 })
        {
            Assert.True(host.AdvanceUntil(() => reporter.Written >= target, 60f * 60f), $"match {target} never finished: {Where(host)}");
            long heap = GC.GetTotalMemory(true);
            var counts = ComponentCensus.Snapshot();
            sb.AppendLine($"after {target} matches: heap {heap / 1048576.0:F1} MB, {counts.Values.Sum()} live components");
            if (first == null) { first = counts; firstHeap = heap; continue; }
            foreach (var (type, n) in counts.OrderByDescending(kv => kv.Value - first.GetValueOrDefault(kv.Key)).Take(12))
                if (n > first.GetValueOrDefault(type)) sb.AppendLine($"  {type.Name}: {first.GetValueOrDefault(type)} -> {n}");
            sb.AppendLine($"  heap per match since match 3: {(heap - firstHeap) / 1024.0 / (target - 3):F0} KB");
        }
        output.WriteLine(sb.ToString());
    }

    /// <summary>
    /// Matches the heap test plays: VOXALON_MEMORY_MATCHES turns it down or up; at least 12. Caches keep
    /// filling for some 30 matches, so a shorter run reads their filling as growth.
    /// </summary>
    private static int HeapMatches => Math.Max(12, int.TryParse(Environment.GetEnvironmentVariable("VOXALON_MEMORY_MATCHES"), out int n) ? n : 50);

    /// <summary>Heap growth allowed per match once warm: the replay input since launch and the histories kept for tests grow by a few kilobytes a match.</summary>
    private const long AllowedGrowthPerMatchBytes = 150 * 1024;

    /// <summary>
    /// Matches played back to back in one host as the headless launch plays them (the bot, the
    /// recorder of replays, a store on disk): after a full collection the heap late in the run may not
    /// stand more than a small amount per match above the heap after the warm-up matches (the first
    /// third of the run, and every world's first match: caches that end at a size fill meanwhile). A scene object kept alive by something that outlives its match grows it by far more.
    /// </summary>
    [Fact]
    public void ManyMatches_InOneHost_KeepTheHeapFlat()
    {
        int matches = HeapMatches;
        var dir = Directory.CreateTempSubdirectory("voxalon-memory-").FullName;
        try
        {
            var prefs = SqlitePreferenceStore.Open(Path.Combine(dir, "prefs.db"), _ => { });
            using var host = GameBoot.Create(new BootOptions { Seed = 13, Prefs = prefs, Input = new AutoplayBot(13), RethrowExceptions = true, Deterministic = true, Clock = new GameTimeClock() });
            var reporter = MatchReporter.Attach(host, TextWriter.Null);
            var recorder = new Voxalon.Game.Replays.ReplayRecorder(host, reporter, 13, null);
            host.Input.Source = recorder.Wrap(host.Input.Source);
            // A reading after every match, with the world that match was played in: a world's first
            // match fills caches of its own (its music, its tower's pieces), so growth is read only
            // once every world of the run has been played.
            var heaps = new List<(int match, string world, long bytes)>();
            for (int target = 1; target <= matches; target++)
            {
                Assert.True(host.AdvanceUntil(() => reporter.Written >= target, 60f * 60f), $"match {target} never finished: {Where(host)}");
                heaps.Add((target, PrefKeys.LastPlayedLevel.Get(), SettledHeap(host)));
            }
            int warm = WarmUntil(heaps, matches);
            var first = heaps[warm - 1];
            var last = heaps[^1];
            output.WriteLine(string.Join(", ", heaps.Select(h => $"{h.match} {h.world} {h.bytes / 1048576.0:F1} MB")));
            output.WriteLine($"histories kept: {AnalyticsEventManager.Sent.Count} analytics events, {host.Log.Entries.Count} log entries, {recorder.FrameBytes / 1024} KB of replay input");
            long growth = last.bytes - first.bytes;
            double perMatch = growth / (double)(last.match - first.match);
            output.WriteLine($"growth {growth / 1024.0:F0} KB from match {first.match} to {last.match}: {perMatch / 1024.0:F0} KB a match (allowed {AllowedGrowthPerMatchBytes / 1024} KB)");
            Assert.True(perMatch <= AllowedGrowthPerMatchBytes, $"the heap grew {perMatch / 1024.0:F0} KB a match between matches {first.match} and {last.match}");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The match the measured span starts from: a third of the run in, or later once every world the
    /// run plays has had its first match, but never so late that fewer than a fifth of the matches are left.
    /// </summary>
    private static int WarmUntil(List<(int match, string world, long bytes)> heaps, int matches)
    {
        var firstOf = new Dictionary<string, int>();
        foreach (var h in heaps) firstOf.TryAdd(h.world, h.match);
        return Math.Min(Math.Max(Math.Max(4, matches / 3), firstOf.Values.Max()), matches - Math.Max(2, matches / 5));
    }

    /// <summary>
    /// The least of a few readings of the heap, a few frames apart, each after a full compacting
    /// collection. A match's report is written as its scene unloads, while the frame's own lists
    /// (physics changes, end-of-frame routines, the bot's last look) still reach the old scene for
    /// a frame or two; and whatever another test holds at one reading is gone at another.
    /// </summary>
    private static long SettledHeap(GameHost host)
    {
        long least = long.MaxValue;
        for (int i = 0; i < SettledReadings; i++)
        {
            if (i > 0) host.AdvanceFrames(FramesBetweenReadings);
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            least = Math.Min(least, GC.GetTotalMemory(false));
        }
        return least;
    }

    private const int SettledReadings = 3, FramesBetweenReadings = 20;

    /// <summary>Where a stuck run stands: the state, the level and what holds the start back.</summary>
    private static string Where(GameHost host)
    {
        var gm = GameManager.Instance;
        var stoppers = host.Scenes.FindObjectsOfType<Behaviour>().OfType<IStopsStart>().Where(s => s.IsItemStoppingStart()).Select(s => s.GetType().Name);
        var end = EndScreenControl.Instance;
        string screen = end == null ? "no end screen" :
            $"end screen: collected {end.HasCollected}, animating {end.IsAnimating}, restarted {end.hasRestarted}, " +
            string.Join(", ", new[] { EndScreenControl.ActiveBool, EndScreenControl.CollectActiveBool, EndScreenControl.ContinueButtonActiveBool, EndScreenControl.HasUnlockBool, EndScreenControl.NewUnlockActiveBool, EndScreenControl.StatisticsActiveBool }
                .Select(b => $"{b}={end.anim?.GetBool(b)}")) +
            $", statistics open {end.statisticsPanel?.activeInHierarchy}, replay done {end.statisticsPanel?.GetComponentInChildren<UIChartControl>(true)?.ReplayDone}" +
            $", reel running {end.finalUnlockSlotAnimationActive}, reel settled {end.canHitContinueOverride}, video button {end.collectRewardButton?.buttonStatus}";
        return $"state {gm?.CurrentGameState}, level {GameManager.Level}, time scale {host.Time.timeScale}, stopping the start: [{string.Join(", ", stoppers)}]; {screen}";
    }
}

/// <summary>
/// Heap readings of the whole process: these tests run after the parallel ones and alone, so no
/// other test's objects come and go in the heap they read.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeapMeasurement
{
    public const string Name = "Heap measurement";
}
