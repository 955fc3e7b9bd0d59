using Voxalon.Engine;

namespace Voxalon.Game.Replays;

/// <summary>
/// The end screen's way to ask for the replay of the match just played. A window that can show
/// replays sets <see cref="Requested"/>; elsewhere (headless, a replay being watched) the press
/// does nothing, so a recorded press plays back the same everywhere.
/// </summary>
public sealed class ReplayWatch
{
    public static ReplayWatch For(GameHost host) => host.State<ReplayWatch>();

    /// <summary>Called when the player asks to watch the last match; the window starts the viewer between frames.</summary>
    public Action? Requested { get; set; }

    public void Request() => Requested?.Invoke();
}
