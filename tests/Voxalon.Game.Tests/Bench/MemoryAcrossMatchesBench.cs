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
