using Voxalon.Engine;

namespace Voxalon.Game.Core;

/// <summary>
/// Remembers the desktop window between launches: its size, position and full screen. When a
/// window opens it is put back where it was left (centred instead if that spot is on no monitor
/// now); after every frame what changed is stored. The windowed rectangle is not overwritten while
/// full screen, so leaving full screen after a restart returns to it. Reading the window's place
/// is a round trip to the display server, so it is read every <see cref="PollFrames"/> frames, at
/// once when the size changes, and a last time when the window is taken back or the host ends.
/// </summary>
public sealed class WindowStateKeeper
{
    private readonly GameHost _host;
    private bool _placed;
    private DesktopRect _stored;
    private bool? _storedFull;
    private int _settle;
    private IWindowService _window = NoWindow.Instance;
    private int _sincePoll;

    /// <summary>Frames between reads of the window's place while its size stays the same.</summary>
    public const int PollFrames = 30;

    /// <summary>Frames after a switch of full screen in which the window may still report the other mode's rectangle.</summary>
    public const int SettleFrames = 10;

    private WindowStateKeeper(GameHost host)
    {
        _host = host;
        host.WindowChanged += OnWindowChanged;
        host.FrameEnded += _ => Store(_window = _host.Window, final: false);
        host.Disposing += _ => Store(_host.Window, final: true);
    }

    /// <summary>Keeps <paramref name="host"/>'s window from now on (lives as long as the host, across scene reloads).</summary>
    public static WindowStateKeeper Attach(GameHost host) => new(host);

    private void OnWindowChanged(GameHost host)
    {
        // The last word of the window being taken back (it is still open: the backend closes it after).
        if (_window != host.Window && _placed) Store(_window, final: true);
        _window = host.Window;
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

    private void Store(IWindowService window, bool final)
    {
        if (!window.IsOpen) return;
        if (!_placed)
        {
            if (final) return;
            Restore();
        }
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
        var s = _host.Screen;
        bool resized = s.width != _stored.Width || s.height != _stored.Height;
        if (!final && !resized && ++_sincePoll < PollFrames) return;
        _sincePoll = 0;
        var b = window.Bounds;
        if (b.IsEmpty || b == _stored) return;
        if (b.X != _stored.X) PrefKeys.WindowX.Set(b.X);
        if (b.Y != _stored.Y) PrefKeys.WindowY.Set(b.Y);
        if (b.Width != _stored.Width) PrefKeys.WindowWidth.Set(b.Width);
        if (b.Height != _stored.Height) PrefKeys.WindowHeight.Set(b.Height);
        _stored = b;
    }
}
