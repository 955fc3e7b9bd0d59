/*
 * Carries the parsed command line from Program to Launcher, with null in a nullable property
 * meaning that the option was not given.
 */
namespace Voxalon;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public string? PrefsPath { get; init; }
    public int Seed { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    /// <summary>
    /// Raw KEY=VALUE texts, split and checked in Launcher.Run.
    /// </summary>
    public string[] SetPrefs { get; init; } = Array.Empty<string>();
    public string? Sandbox { get; init; }
    public string? ScreenshotDirectory { get; init; }
    public double ScreenshotInterval { get; init; } = 1.0;
    public bool Bench { get; init; }
    public string? World { get; init; }
    public bool Autoplay { get; init; }
    public int? Matches { get; init; }
    public string? ReportPath { get; init; }
}
