using System.Globalization;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Services;

namespace Voxalon.Game.Replays;

/// <summary>
/// Plays a replay headless from its launch's start to the end of its match and gives back the
/// report line of that match. It runs on an in-memory copy of the stored values: nothing reaches
/// the player's saved progress or the analytics file.
/// </summary>
public static class ReplayPlayer
{
    private sealed class Input(ReplayFrames.Reader frames) : IInputSource
    {
        public void Poll(InputFrame frame) => frames.Apply(frame);
    }

    public static string Play(ReplayFile replay)
    {
        var prefs = new MemoryPreferenceStore();
        foreach (var p in replay.Prefs)
        {
            switch (p.Kind)
            {
                case PrefValueKind.Int: prefs.SetInt(p.Key, int.Parse(p.Text, CultureInfo.InvariantCulture)); break;
                case PrefValueKind.Float: prefs.SetFloat(p.Key, float.Parse(p.Text, CultureInfo.InvariantCulture)); break;
                default: prefs.SetString(p.Key, p.Text); break;
            }
        }
        var frames = new ReplayFrames.Reader(replay.Frames, replay.Version);
        var report = new StringWriter();
        using var host = GameBoot.Create(new BootOptions
        {
            Seed = replay.Seed,
            Prefs = prefs,
            Input = new Input(frames),
            Clock = new GameTimeClock(replay.ClockStart),
            Deterministic = true,
            World = replay.ForcedWorld,
        });
        var reporter = MatchReporter.Attach(host, report);
        while (reporter.Written < replay.Match && frames.Next()) host.Step(frames.Dt);
        if (reporter.Written < replay.Match)
            throw new ReplayFileException($"The replay ended after {reporter.Written} of its {replay.Match} matches; it is cut short or from another build.");
        var lines = report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return lines[^1];
    }
}
