namespace Voxalon;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public string? PrefsPath { get; init; }
    /// <summary>The seed asked for; null: the launcher draws one from the clock.</summary>
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    /// <summary>Saved values to write before the game boots, keys checked against the register.</summary>
    public IReadOnlyList<(string key, string value)> SetPrefs { get; init; } = Array.Empty<(string, string)>();
    public string? Sandbox { get; init; }
    public string? ScreenshotDirectory { get; init; }
    public double ScreenshotInterval { get; init; } = 1.0;
    public bool Bench { get; init; }
    public string? World { get; init; }
    public bool Autoplay { get; init; }
    public int? Matches { get; init; }
    public string? ReportPath { get; init; }
    /// <summary>Headless runs read the machine's clock instead of one driven by game time.</summary>
    public bool RealClock { get; init; }
    /// <summary>A replay file to play back instead of a new launch.</summary>
    public string? ReplayPath { get; init; }
}
