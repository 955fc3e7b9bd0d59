/*
 * Passes each query straight to raylib's single window, so values are read afresh on every access
 * and nothing is cached.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Voxalon.Engine.Raylib;

/// <summary>The open raylib window as the host's <see cref="IWindowService"/>.</summary>
public sealed class RaylibWindow : IWindowService
{
    public const int MinClientWidth = 180, MinClientHeight = 320;

    public bool IsOpen => RL.IsWindowReady();

    public DesktopRect Bounds
    {
        get
        {
            var p = RL.GetWindowPosition();
            return new DesktopRect((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    /// <summary>
    /// Borderless windowed mode counts as full screen too, although raylib tracks it under a
    /// separate flag.
    /// </summary>
    public bool IsFullScreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();

    public IReadOnlyList<DesktopRect> Monitors
    {
        get
        {
            int n = RL.GetMonitorCount();
            var list = new List<DesktopRect>(n);
            for (int i = 0; i < n; i++)
            {
                var p = RL.GetMonitorPosition(i);
                list.Add(new DesktopRect((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
            }
            return list;
        }
    }

    public int MinWidth => MinClientWidth;
    public int MinHeight => MinClientHeight;

    /// <summary>
    /// Sizes below the minimum are raised, not rejected: 100 x 100 becomes 180 x 320. The position
    /// is applied as given, with no check that it lies on a monitor.
    /// </summary>
    public void SetBounds(DesktopRect bounds)
    {
        RL.SetWindowSize(Math.Max(bounds.Width, MinClientWidth), Math.Max(bounds.Height, MinClientHeight));
        RL.SetWindowPosition(bounds.X, bounds.Y);
    }
}
