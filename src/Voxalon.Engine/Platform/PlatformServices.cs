using System.Globalization;

namespace Voxalon.Engine;

/// <summary>The device's local date, time and culture.</summary>
public interface IClock
{
    DateTime LocalNow { get; }
    CultureInfo Culture { get; }
}

/// <summary>A clock that tests (and headless runs) set by hand.</summary>
public sealed class ManualClock : IClock
{
    public DateTime LocalNow { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    public CultureInfo Culture { get; set; } = CultureInfo.InvariantCulture;
    public void Advance(TimeSpan t) => LocalNow += t;
}

/// <summary>
/// A clock driven by the host's real frame time from a fixed start: a headless run reads the same
/// dates at the same frames every time, whatever the machine's clock says.
/// </summary>
public sealed class GameTimeClock : IClock
{
    public static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    private GameTime? _time;

    public GameTimeClock(DateTime? start = null) => Start = start ?? DefaultStart;

    public DateTime Start { get; }
    public DateTime LocalNow => Start + TimeSpan.FromSeconds(_time?.unscaledTimeAsDouble ?? 0.0);
    public CultureInfo Culture => CultureInfo.InvariantCulture;

    /// <summary>Called by the host that owns the clock.</summary>
    internal void Bind(GameTime time) => _time = time;
}

/// <summary>Opens a web address in the system browser.</summary>
public interface IBrowser
{
    void Open(string url);
}

/// <summary>Keeps the addresses it was asked to open (tests, headless runs).</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>Whether the network can be reached.</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}

public sealed class FixedNetworkStatus(bool reachable) : INetworkStatus
{
    public bool IsReachable { get; set; } = reachable;
}
