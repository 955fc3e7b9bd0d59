namespace Voxalon.Engine;

/// <summary>A window's or a monitor's rectangle on the desktop, in pixels from the desktop's top-left.</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The overlap with <paramref name="o"/>; empty when they do not meet.</summary>
    public DesktopRect Intersect(DesktopRect o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        int r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return r > x && b > y ? new DesktopRect(x, y, r - x, b - y) : default;
    }
}

/// <summary>Where a window opens again: a remembered rectangle kept only if a person can reach it.</summary>
public static class WindowPlacement
{
    /// <summary>How much of a window must lie on one monitor for it to count as on screen (enough to grab and drag).</summary>
    public const int MinVisible = 48;

    /// <summary>
    /// The rectangle to open <paramref name="saved"/> at: as saved when at least
    /// <see cref="MinVisible"/> pixels of it each way lie on one monitor; otherwise centred on the
    /// first monitor. Either way no larger than the monitor it ends up on and no smaller than the
    /// minimum size. With no monitors known it is left as saved.
    /// </summary>
    public static DesktopRect Fit(DesktopRect saved, IReadOnlyList<DesktopRect> monitors, int minWidth, int minHeight)
    {
        int w = Math.Max(saved.Width, minWidth), h = Math.Max(saved.Height, minHeight);
        var want = saved with { Width = w, Height = h };
        var usable = monitors.Where(m => !m.IsEmpty).ToList();
        if (usable.Count == 0) return want;
        foreach (var m in usable)
        {
            var o = want.Intersect(m);
            if (o.Width >= Math.Min(MinVisible, w) && o.Height >= Math.Min(MinVisible, h))
                return want with { Width = Math.Min(w, Math.Max(m.Width, minWidth)), Height = Math.Min(h, Math.Max(m.Height, minHeight)) };
        }
        var primary = usable[0];
        w = Math.Min(w, Math.Max(primary.Width, minWidth));
        h = Math.Min(h, Math.Max(primary.Height, minHeight));
        return new DesktopRect(primary.X + (primary.Width - w) / 2, primary.Y + (primary.Height - h) / 2, w, h);
    }
}

/// <summary>
/// The window the game runs in, as far as the game may see it: where it is, the monitors it can
/// go to, and moving or sizing it. Full screen is asked for through <see cref="ScreenInfo.fullScreen"/>.
/// </summary>
public interface IWindowService
{
    /// <summary>False for headless runs: there is nothing to place or remember.</summary>
    bool IsOpen { get; }
    /// <summary>The window's client area while windowed.</summary>
    DesktopRect Bounds { get; }
    /// <summary>True while the window actually covers its monitor (it may lag a frame behind the request).</summary>
    bool IsFullScreen { get; }
    IReadOnlyList<DesktopRect> Monitors { get; }
    /// <summary>The smallest client area the window allows.</summary>
    int MinWidth { get; }
    int MinHeight { get; }
    void SetBounds(DesktopRect bounds);
}

/// <summary>No window (headless runs and tests): nothing is placed, nothing is remembered.</summary>
public sealed class NoWindow : IWindowService
{
    public static readonly NoWindow Instance = new();
    public bool IsOpen => false;
    public DesktopRect Bounds => default;
    public bool IsFullScreen => false;
    public IReadOnlyList<DesktopRect> Monitors => Array.Empty<DesktopRect>();
    public int MinWidth => 0;
    public int MinHeight => 0;
    public void SetBounds(DesktopRect bounds) { }
}

/// <summary>A window that does what it is told, on monitors the test chooses.</summary>
public sealed class FakeWindow(params DesktopRect[] monitors) : IWindowService
{
    public bool IsOpen { get; set; } = true;
    private DesktopRect _bounds = new(100, 100, 540, 960);
    public DesktopRect Bounds { get { BoundsReads++; return _bounds; } set => _bounds = value; }
    /// <summary>How often <see cref="Bounds"/> was read (a real window asks the display server each time).</summary>
    public int BoundsReads { get; private set; }
    public bool IsFullScreen { get; set; }
    public IReadOnlyList<DesktopRect> Monitors { get; set; } = monitors;
    public int MinWidth { get; set; } = 180;
    public int MinHeight { get; set; } = 320;
    public List<DesktopRect> Placed { get; } = new();
    public void SetBounds(DesktopRect bounds) { Bounds = bounds; Placed.Add(bounds); }
}
