using Voxalon.Engine;

namespace Voxalon.Game.UI;

/// <summary>
/// The on-screen keyboard flag: set while a text field is being edited, read by the screen's
/// layout (to keep the field clear of the keyboard) and by the panels that veto tap-to-start.
/// Per host, so tests do not share it.
/// </summary>
public static class OnScreenKeyboard
{
    private sealed class State { public bool open; }

    public static bool IsOpen
    {
        get => GameHost.CurrentOrNull?.State<State>().open ?? false;
        set => GameHost.Current.State<State>().open = value;
    }
}
