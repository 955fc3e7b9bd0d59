/*
 * Keeps a bounded list of log entries in memory, each stamped with the host's frame count, and
 * forwards those at or above a chosen level to a delegate. The level-named methods go through
 * Write, and the static Debug class forwards to the current host's log. The entry list doubles as
 * the lock that guards every access to it.
 */
namespace Voxalon.Engine;

public enum LogLevel { Trace, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>The host's log. Entries are kept (tests read them) and passed to an optional sink.</summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = new();
    private readonly GameHost _host;
    private const int MaxKept = 5000;

    internal Log(GameHost host) { _host = host; }

    /// <summary>Receives every entry at or above <see cref="SinkLevel"/> on the thread that logged it.</summary>
    public Action<LogEntry>? Sink { get; set; }
    public LogLevel SinkLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// Copies the list under the lock, so a caller can enumerate the result while other threads
    /// log; each read costs a full copy.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public void Trace(string message) => Write(LogLevel.Trace, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var e = new LogEntry(level, message, _host.Time.frameCount);
        lock (_entries)
        {
            // At 5000 entries the oldest 2500 go in one block, so the list does not shift on each
            // write. Contains and Count no longer see them.
            if (_entries.Count >= MaxKept) _entries.RemoveRange(0, MaxKept / 2);
            _entries.Add(e);
        }
        // Runs after the lock is released, so a slow sink does not block other threads that log.
        // SinkLevel filters only the sink, not what is kept.
        if (level >= SinkLevel) Sink?.Invoke(e);
    }

    public bool Contains(LogLevel level, string message)
    {
        lock (_entries) return _entries.Exists(e => e.Level == level && e.Message == message);
    }

    public int Count(LogLevel level, string message)
    {
        lock (_entries) return _entries.Count(e => e.Level == level && e.Message == message);
    }

    public void Clear() { lock (_entries) _entries.Clear(); }
}

/// <summary>The current host's log in the usual static form.</summary>
public static class Debug
{
    public static void Log(string message) => GameHost.Current.Log.Info(message);
    public static void LogWarning(string message) => GameHost.Current.Log.Warning(message);
    public static void LogError(string message) => GameHost.Current.Log.Error(message);
}
