/*
 * Checks WindowPlacement.Fit, which turns a saved window rectangle and the list of monitors into
 * the rectangle to open with. A table of named cases covers windows that stay as saved, are
 * resized, or are centred because too little of them would be visible. The case name doubles as
 * the failure message.
 */
namespace Voxalon.Engine.Tests.Platform;

public class WindowPlacementTests
{
    /// <summary>
    /// Rectangles are x, y, width and height in desktop coordinates, where y grows downwards; a
    /// monitor above therefore has a negative y.
    /// </summary>
    private static readonly DesktopRect _main = new(0, 0, 1920, 1080);
    private static readonly DesktopRect _right = new(1920, 0, 2560, 1440);
    private static readonly DesktopRect _above = new(0, -1080, 1920, 1080);

    /// <summary>
    /// Centring splits the spare room: (1920 - 800) / 2 = 560 and (1080 - 900) / 2 = 90. A corner
    /// of 48 by 48 is enough to keep a window, a strip 20 wide is not. Centring uses the first
    /// monitor in the list, so the order matters.
    /// </summary>
    public static TheoryData<string, DesktopRect, DesktopRect[], DesktopRect> Cases => new()
    {
        { "on the main monitor: as saved", new(100, 50, 540, 960), [_main, _right], new(100, 50, 540, 960) },
        { "on the second monitor: as saved", new(2500, 200, 800, 900), [_main, _right], new(2500, 200, 800, 900) },
        { "on a monitor above (negative y)", new(300, -900, 540, 700), [_main, _above], new(300, -900, 540, 700) },
        { "straddling two monitors: as saved", new(1700, 100, 540, 960), [_main, _right], new(1700, 100, 540, 960) },
        { "a grabbable corner left on screen", new(-492, -912, 540, 960), [_main], new(-492, -912, 540, 960) },
        { "its monitor is gone: centred on the first", new(2500, 200, 800, 900), [_main], new(560, 90, 800, 900) },
        { "only a sliver on screen: centred", new(1900, 100, 540, 960), [_main], new(690, 60, 540, 960) },
        { "far off every monitor: centred", new(-30000, 40000, 540, 960), [_main, _right], new(690, 60, 540, 960) },
        { "larger than its monitor: shrunk to it", new(0, 0, 4000, 3000), [_main], new(0, 0, 1920, 1080) },
        { "off screen and larger: centred at the monitor's size", new(9000, 9000, 4000, 3000), [_right, _main], new(1920, 0, 2560, 1440) },
        { "below the minimum size: grown", new(10, 10, 50, 60), [_main], new(10, 10, 180, 320) },
        { "no monitors known: as saved", new(-5000, 10, 540, 960), [], new(-5000, 10, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fit_KeepsAReachableWindow_AndCentresOneThatWouldOpenOffEveryScreen(string why, DesktopRect saved, DesktopRect[] monitors, DesktopRect expected)
    {
        Assert.True(expected == WindowPlacement.Fit(saved, monitors, 180, 320), why);
    }
}
