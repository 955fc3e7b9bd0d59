/*
 * Copies raylib's current device state into an InputFrame that the caller hands to Poll. Mouse
 * values and the held sets are overwritten on each poll, while key presses and releases, typed
 * text and pad edges are only added to, so entries already in the frame stay until something else
 * clears them. Static tables pair the engine's keys and buttons with raylib's, and an input
 * missing from them is not reported. Between polls the object keeps just the last focus state and
 * the index of the pad in use.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// Reads raylib's input state once per frame (raylib polls events in EndDrawing): the mouse in
/// pixels from the bottom-left corner, buttons, wheel, keys, typed characters, Ctrl+V paste and
/// window focus, and the first connected gamepad (pads may come and go at any time). Main thread only.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key key, KeyboardKey rl)[] _keyMap = BuildKeyMap();
    /// <summary>
    /// The position here is the slot in the frame's mouse arrays: 0 left, 1 right, 2 middle.
    /// Reordering would swap buttons for every reader of the frame.
    /// </summary>
    private static readonly MouseButton[] _buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    /// <summary>
    /// Raylib calls the shoulder buttons LeftTrigger1 and RightTrigger1; the analogue triggers
    /// below them are not mapped.
    /// </summary>
    private static readonly (GamepadButton button, Raylib_cs.GamepadButton rl)[] _padMap =
    [
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.FaceDown, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.FaceRight, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.FaceLeft, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.FaceUp, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft), (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
    ];
    /// <summary>Pads raylib tracks on the desktop.</summary>
    private const int MaxPads = 4;
    private bool _hadFocus = true;
    private bool _first = true;
    private int _pad = -1;

    /// <summary>The raylib index of the gamepad being read, or -1.</summary>
    public int GamepadIndex => _pad;

    /// <summary>
    /// A second call before raylib polls events again would see the same pressed and released
    /// flags, but no typed characters, since the first call has drained that queue.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        var m = RL.GetMousePosition();
        // Raylib measures y down from the top, so it is flipped: in a window 720 high, a raylib y
        // of 700 becomes 20.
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

        // GetCharPressed takes one code point from raylib's queue and returns 0 once it is empty,
        // so several characters typed in one frame all arrive in order.
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            // Control characters and Delete are not text; the key sets report those keys.
            if (cp < 0x20 || cp == 0x7F) continue;
            // Code points above 0xFFFF need two UTF-16 units, so U+1F600 is appended as D83D DE00.
            // ConvertFromUtf32 throws above 0x10FFFF, hence the upper limit.
            if (cp <= 0xFFFF) frame.typed.Append((char)cp);
            else if (cp <= 0x10FFFF) frame.typed.Append(char.ConvertFromUtf32(cp));
        }

        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && RL.IsKeyPressed(KeyboardKey.V)) frame.pasted = RL.GetClipboardText_() ?? "";

        PollGamepad(frame.gamepad);

        bool focus = RL.IsWindowFocused();
        // The first poll only records the focus, so a window that opens unfocused does not report
        // a change.
        if (!_first && focus != _hadFocus) frame.focusChanged = true;
        frame.hasFocus = focus;
        _hadFocus = focus;
        _first = false;
    }

    private void PollGamepad(GamepadFrame pad)
    {
        // Stay with the pad in use while it is there; else take the first one plugged in.
        if (_pad < 0 || !RL.IsGamepadAvailable(_pad))
        {
            // Lower indices win, and -1 remains if no pad answers, so the search runs again on the
            // next poll.
            _pad = -1;
            for (int i = 0; i < MaxPads; i++)
                if (RL.IsGamepadAvailable(i)) { _pad = i; break; }
        }
        if (_pad < 0)
        {
            // Pulled out: whatever was held lets go this frame.
            pad.up |= pad.held;
            pad.connected = false;
            pad.held = 0;
            pad.leftStick = System.Numerics.Vector2.Zero;
            return;
        }
        uint held = 0, down = 0, up = 0;
        foreach (var (button, rl) in _padMap)
        {
            uint bit = GamepadFrame.Bit(button);
            if (RL.IsGamepadButtonDown(_pad, rl)) held |= bit;
            if (RL.IsGamepadButtonPressed(_pad, rl)) down |= bit;
            if (RL.IsGamepadButtonReleased(_pad, rl)) up |= bit;
        }
        pad.connected = true;
        pad.held = held;
        pad.down |= down;
        pad.up |= up;
        // Raylib's y axis points down; ours points up like the screen coordinates.
        pad.leftStick = new System.Numerics.Vector2(RL.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY));
    }

    /// <summary>
    /// The three loops add an offset to a start key, so they hold only while both enums list
    /// letters, digits and function keys consecutively in the same order: Key.C is Key.A + 2 and
    /// maps to KeyboardKey.A + 2.
    /// </summary>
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
