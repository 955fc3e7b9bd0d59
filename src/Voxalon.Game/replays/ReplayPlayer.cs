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
    /// <summary>Feeds a host the recorded frames, one record a frame.</summary>
    public sealed class Input(ReplayFrames.Reader frames) : IInputSource
    {
        public void Poll(InputFrame frame) => frames.Apply(frame);
    }

    /// <summary>A throwaway store holding the values the replay's launch started from.</summary>
    public static MemoryPreferenceStore PrefsOf(ReplayFile replay)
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
        return prefs;
    }

    /// <summary>A host booted as the replay's launch was, fed by <paramref name="frames"/>; it becomes the current host.</summary>
    public static GameHost Boot(ReplayFile replay, ReplayFrames.Reader frames)
    {
        var host = GameBoot.Create(new BootOptions
        {
            Seed = replay.Seed,
            Prefs = PrefsOf(replay),
            Input = new Input(frames),
            Clock = new GameTimeClock(replay.ClockStart),
            Deterministic = true,
            World = replay.ForcedWorld,
        });
        // The values come in the frame they came in when it was recorded.
        host.State<EventAnalyticsSdk>().FetchHeadStartSeconds = replay.RemoteConfigHeadStartSeconds;
        return host;
    }

    /// <summary>Gives the host the screen size frame <paramref name="frame"/> was recorded at.</summary>
    public static void ApplyScreen(ReplayFile replay, GameHost host, int frame)
    {
        if (replay.ScreenAt(frame) is not var (w, h)) return;
        host.Screen.width = w;
        host.Screen.height = h;
        host.Screen.safeArea = new Rect(0, 0, w, h);
    }

    public static string Play(ReplayFile replay)
    {
        var frames = new ReplayFrames.Reader(replay.Frames, replay.Version);
        var report = new StringWriter();
        using var host = Boot(replay, frames);
        var reporter = MatchReporter.Attach(host, report);
        int frame = 0;
        while (reporter.Written < replay.Match && frames.Next())
        {
            ApplyScreen(replay, host, frame++);
            host.Step(frames.Dt);
        }
        if (reporter.Written < replay.Match)
            throw new ReplayFileException($"The replay ended after {reporter.Written} of its {replay.Match} matches; it is cut short or from another build.");
        var lines = report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return lines[^1];
    }
}
