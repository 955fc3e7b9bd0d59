using Color = Raylib_cs.Color;
using Voxalon.Engine;
using Voxalon.Engine.Raylib;
using Voxalon.Game.Replays;
using RL = Raylib_cs.Raylib;

namespace Voxalon;

/// <summary>
/// Draws the game's UI (unless a replay's viewer hides it), then the viewer's status line and
/// control bar over a replay being shown.
/// </summary>
public sealed class ReplayControlsOverlay(IRenderer gameUi, Func<ReplayViewer?> viewer) : IRenderer, IWarmsUp, IWrapsOverlay
{
    public void WarmUp() => (gameUi as IWarmsUp)?.WarmUp();

    public IRenderer inner => gameUi;

    private static readonly Color _bar = new(12, 14, 24, 200), _button = new(60, 66, 92, 230), _lit = new(255, 176, 32, 240), _ink = new(255, 255, 255, 255);

    public void Draw(GameHost host)
    {
        var v = viewer();
        if (v == null || v.Host != host)
        {
            gameUi.Draw(host);
            return;
        }
        if (v.ShowGameUi) gameUi.Draw(host);
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        // The viewer's rectangles are in input coordinates (origin bottom-left); raylib draws from the top.
        RL.DrawRectangle(0, h - (int)ReplayViewer.BarHeight, w, (int)ReplayViewer.BarHeight, _bar);
        foreach (var (control, label, r) in v.Buttons(w))
        {
            int top = h - (int)(r.y + r.height);
            RL.DrawRectangle((int)r.x, top, (int)r.width, (int)r.height, v.IsOn(control) ? _lit : _button);
            int size = 20, tw = RL.MeasureText(label, size);
            RL.DrawText(label, (int)(r.x + (r.width - tw) / 2), top + (int)(r.height - size) / 2, size, _ink);
        }
        string status = v.Status;
        int fs = v.State is ReplayViewer.Phase.Over or ReplayViewer.Phase.Done ? 28 : 18;
        int sw = RL.MeasureText(status, fs);
        int y = v.State is ReplayViewer.Phase.Over or ReplayViewer.Phase.Done ? h / 2 - fs : 8;
        RL.DrawRectangle(0, y - 6, w, fs + 12, _bar);
        RL.DrawText(status, Math.Max(4, (w - sw) / 2), y, fs, _ink);
    }
}
