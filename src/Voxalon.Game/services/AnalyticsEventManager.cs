using System.Globalization;
using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>One analytics event as sent to the analytics back end.</summary>
public sealed record AnalyticsEvent(string Kind, string Name, float? Value, float GameTime);

/// <summary>Receives analytics events; the local stand-in appends them to a file.</summary>
public interface IAnalyticsBackend
{
    void Send(AnalyticsEvent e);
}

/// <summary>The one front door through which game code sends analytics events.</summary>
public static class AnalyticsEventManager
{
    private sealed class ClassWide
    {
        public bool hasReceivedRemoteConfigsCallback;
        public readonly List<AnalyticsEvent> sent = new();
        public IAnalyticsBackend? backend;
    }

    private static ClassWide S => GameHost.Current.State<ClassWide>();

    /// <summary>False until the remote configuration has been handled once.</summary>
    public static bool hasReceivedRemoteConfigsCallback
    {
        get => S.hasReceivedRemoteConfigsCallback;
        internal set => S.hasReceivedRemoteConfigsCallback = value;
    }

    /// <summary>Where events go besides the in-memory record (tests read <see cref="Sent"/>).</summary>
    public static IAnalyticsBackend? Backend { get => S.backend; set => S.backend = value; }

    /// <summary>Every event sent in this run, oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> Sent => S.sent;

    /// <summary>The level as five digits with leading zeros (all digits above 99999).</summary>
    public static string LevelString(int level) => level.ToString("D5", CultureInfo.InvariantCulture);

    public static void StartLevel(int level) => Send("progression:start", LevelString(level), null);

    public static void WinLevel(int level, int score)
    {
        Send("progression:complete", LevelString(level), 1);
        DesignEvent("Score_Win_Level_" + LevelString(level), score);
    }

    public static void FailLevel(int level, int score, int place)
    {
        Send("progression:fail", LevelString(level), place);
        DesignEvent("Score_Fail_Level_" + LevelString(level), score);
    }

    public static void DesignEvent(string name) => Send("design", name, null);
    public static void DesignEvent(string name, float value) => Send("design", name, value);

    private static void Send(string kind, string name, float? value)
    {
        var host = GameHost.Current;
        var e = new AnalyticsEvent(kind, name, value, host.Time.time);
        var s = S;
        if (s.sent.Count > 10_000) s.sent.RemoveRange(0, 5_000);
        s.sent.Add(e);
        s.backend?.Send(e);
    }
}
