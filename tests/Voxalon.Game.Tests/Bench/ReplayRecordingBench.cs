/*
 * Runs a bot through up to two matches in every tower world and prints the time and bytes that
 * replay recording takes. Two Timed wrappers sit around the input source, one inside the recorder
 * and one outside it, and their difference per poll is the recorder's own cost. A handler on the
 * reporter adds a size row as each match is written, while the loop times whole frames. Nothing is
 * asserted; the figures go to the test output.
 */
using System.Diagnostics;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Replays;
using Voxalon.Game.Services;
using Xunit.Abstractions;

namespace Voxalon.Game.Tests.Bench;

/// <summary>Measures, does not judge: what recording a replay costs a frame, and how big a match's replay is.</summary>
public class ReplayRecordingBench(ITestOutputHelper output)
{
    /// <summary>Times the poll of what it wraps, frame by frame.</summary>
    private sealed class Timed(IInputSource inner) : IInputSource
    {
        /// <summary>
        /// One entry per poll, in order, so the same index in two nested instances refers to the
        /// same frame.
        /// </summary>
        public readonly List<long> Ticks = new();
        public void Poll(InputFrame frame)
        {
            long t0 = Stopwatch.GetTimestamp();
            inner.Poll(frame);
            Ticks.Add(Stopwatch.GetTimestamp() - t0);
        }
    }

    [Fact]
    [Trait("Category", "Bench")]
    public void Recording_CostPerFrame_AndBytesPerMatch()
    {
        var costUs = new List<double>();
        var frameMs = new List<double>();
        var rows = new List<string>();
        foreach (var world in TowerDesigns.Designs.Select(d => d.Tag))
        {
            var prefs = new MemoryPreferenceStore();
            // Written before the host boots, into a store that is new for each world.
            prefs.SetInt(PrefKeys.Unlock(world).Key, 1);
            using var host = GameBoot.Create(new BootOptions { Seed = 9, Prefs = prefs, Input = new AutoplayBot(9), Clock = new GameTimeClock(), Deterministic = true, World = world });
            var reporter = MatchReporter.Attach(host, TextWriter.Null);
            var recorder = new ReplayRecorder(host, reporter, 9, world);
            // The bot alone, and the bot with the recorder around it, timed in the same frame: the difference is the recording.
            var bot = new Timed(host.Input.Source);
            // The outer timer includes the recorder and the inner timer, so the chain must be
            // built from the current source before that source is replaced.
            var recorded = new Timed(recorder.Wrap(bot));
            host.Input.Source = recorded;
            int framesBefore = 0;
            long bytesBefore = 0;
            // FrameCount and FrameBytes run on since launch, so the values at the previous match
            // are subtracted to get this match's share. The replay file, by contrast, holds
            // everything since launch.
            reporter.MatchWritten += n =>
            {
                var file = new MemoryStream();
                recorder.Current(n).Write(file);
                rows.Add($"{world} match {n}: {recorder.FrameCount - framesBefore} frames, {recorder.FrameBytes - bytesBefore} bytes of frames ({(recorder.FrameBytes - bytesBefore) / (double)Math.Max(1, recorder.FrameCount - framesBefore):F2} a frame); replay file {file.Length} bytes for {recorder.FrameCount} frames since launch");
                framesBefore = recorder.FrameCount;
                bytesBefore = recorder.FrameBytes;
            };
            long frameTicks = 0;
            // Game time caps the run at 480 seconds, so a bot that gets stuck yields fewer rows
            // and not an endless loop.
            while (reporter.Written < 2 && host.Time.unscaledTimeAsDouble < 480)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step(GameHost.HeadlessFrameSeconds);
                frameTicks = Stopwatch.GetTimestamp() - t0;
                frameMs.Add(frameTicks * 1000.0 / Stopwatch.Frequency);
            }
            // Start-up frames are not steady play.
            for (int i = 60; i < recorded.Ticks.Count; i++) costUs.Add((recorded.Ticks[i] - bot.Ticks[i]) * 1e6 / Stopwatch.Frequency);
        }
        costUs.Sort();
        frameMs.Sort();
        // Needs a sorted list with at least one entry. With 1000 entries, q = 0.99 reads index
        // 990; the clamp keeps q = 1 on the last entry.
        double Q(List<double> l, double q) => l[(int)Math.Min(l.Count - 1, q * l.Count)];
        foreach (var r in rows) output.WriteLine(r);
        output.WriteLine($"recording per frame ({costUs.Count} frames): min {Q(costUs, 0):F2} us, median {Q(costUs, 0.5):F2} us, p99 {Q(costUs, 0.99):F2} us, max {costUs[^1]:F2} us");
        output.WriteLine($"headless frame: median {Q(frameMs, 0.5):F3} ms, so the recording is {Q(costUs, 0.5) / 1000 / Q(frameMs, 0.5):P3} of it");
        // Machine load helps to judge noisy timings; this path exists on Linux, and reading it
        // throws where it is missing.
        output.WriteLine($"load: {File.ReadAllText("/proc/loadavg").Trim()}");
    }
}
