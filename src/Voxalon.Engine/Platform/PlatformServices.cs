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
