using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// Reads raylib's input state once per frame (raylib polls events in EndDrawing): the mouse in
/// pixels from the bottom-left corner, buttons, wheel, keys, typed characters, Ctrl+V paste and
/// window focus. Main thread only.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key key, KeyboardKey rl)[] _keyMap = BuildKeyMap();
    private static readonly MouseButton[] _buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private bool _hadFocus = true;
    private bool _first = true;

    public void Poll(InputFrame frame)
    {
        var m = RL.GetMousePosition();
        frame.mousePosition = new System.Numerics.Vector2(m.X, RL.GetScreenHeight() - m.Y);
        for (int i = 0; i < _buttons.Length; i++)
        {
            frame.mouseHeld[i] = RL.IsMouseButtonDown(_buttons[i]);
            frame.mouseDown[i] = RL.IsMouseButtonPressed(_buttons[i]);
            frame.mouseUp[i] = RL.IsMouseButtonReleased(_buttons[i]);
        }
        frame.scrollDelta = RL.GetMouseWheelMove();

        frame.keysHeld.Clear();
        foreach (var (key, rl) in _keyMap)
        {
            if (RL.IsKeyDown(rl)) frame.keysHeld.Add(key);
            if (RL.IsKeyPressed(rl)) frame.keysDown.Add(key);
            if (RL.IsKeyReleased(rl)) frame.keysUp.Add(key);
        }

        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            if (cp < 0x20 || cp == 0x7F) continue;
            if (cp <= 0xFFFF) frame.typed.Append((char)cp);
            else if (cp <= 0x10FFFF) frame.typed.Append(char.ConvertFromUtf32(cp));
        }

        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && RL.IsKeyPressed(KeyboardKey.V)) frame.pasted = RL.GetClipboardText_() ?? "";

        bool focus = RL.IsWindowFocused();
        if (!_first && focus != _hadFocus) frame.focusChanged = true;
        frame.hasFocus = focus;
        _hadFocus = focus;
        _first = false;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return list.ToArray();
    }
}
