using Voxalon.Engine;

namespace Voxalon.Game.Core;

/// <summary>
/// Remembers the desktop window between launches: its size, position and full screen. When a
/// window opens it is put back where it was left (centred instead if that spot is on no monitor
/// now); after every frame what changed is stored. The windowed rectangle is not overwritten while
/// full screen, so leaving full screen after a restart returns to it.
/// </summary>
public sealed class WindowStateKeeper
{
    private readonly GameHost _host;
    private bool _placed;
    private DesktopRect _stored;
    private bool? _storedFull;
    private int _settle;

    /// <summary>Frames after a switch of full screen in which the window may still report the other mode's rectangle.</summary>
    public const int SettleFrames = 10;

    private WindowStateKeeper(GameHost host)
    {
        _host = host;
        host.WindowChanged += OnWindowChanged;
        host.FrameEnded += _ => Store();
    }

    /// <summary>Keeps <paramref name="host"/>'s window from now on (lives as long as the host, across scene reloads).</summary>
    public static WindowStateKeeper Attach(GameHost host) => new(host);

    private void OnWindowChanged(GameHost host)
    {
        _placed = false;
        if (!host.Window.IsOpen) return;
        host.MakeCurrent();
        Restore();
    }

    private void Restore()
    {
        var window = _host.Window;
        _placed = true;
        _storedFull = PrefKeys.WindowFullScreen.Exists ? PrefKeys.WindowFullScreen.Get() == 1 : null;
        if (_storedFull == true) _host.Screen.fullScreen = true;
        int w = PrefKeys.WindowWidth.Get(), h = PrefKeys.WindowHeight.Get();
        if (w <= 0 || h <= 0) { _stored = default; return; }
        var saved = new DesktopRect(PrefKeys.WindowX.Get(), PrefKeys.WindowY.Get(), w, h);
        var fitted = WindowPlacement.Fit(saved, window.Monitors, window.MinWidth, window.MinHeight);
        window.SetBounds(fitted);
        _stored = saved;
    }

    private void Store()
    {
        var window = _host.Window;
        if (!window.IsOpen) return;
        if (!_placed) Restore();
        bool full = _host.Screen.fullScreen;
        if (_storedFull != full)
        {
            if (_storedFull != null) _settle = SettleFrames;
            PrefKeys.WindowFullScreen.Set(full ? 1 : 0);
            _storedFull = full;
        }
        // Only a settled windowed rectangle: not while full screen is asked for or still showing.
        if (full || window.IsFullScreen) return;
        if (_settle > 0) { _settle--; return; }
        var b = window.Bounds;
        if (b.IsEmpty || b == _stored) return;
        if (b.X != _stored.X) PrefKeys.WindowX.Set(b.X);
        if (b.Y != _stored.Y) PrefKeys.WindowY.Set(b.Y);
        if (b.Width != _stored.Width) PrefKeys.WindowWidth.Set(b.Width);
        if (b.Height != _stored.Height) PrefKeys.WindowHeight.Set(b.Height);
        _stored = b;
    }
}
