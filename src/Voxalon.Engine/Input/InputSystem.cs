using System.Numerics;

namespace Voxalon.Engine;

/// <summary>The input of the current frame, sampled from the host's source at the start of the frame.</summary>
public sealed class InputSystem
{
    private readonly InputFrame _frame = new();
    private IInputSource _source;

    internal InputSystem(IInputSource source) { _source = source; }

    public IInputSource Source { get => _source; set => _source = value ?? new NullInputSource(); }

    /// <summary>False on the desktop: the mouse path applies and touches stand in only when a source reports them.</summary>
    public bool isMobilePlatform { get; set; }

    internal InputFrame Frame => _frame;

    internal void Sample()
    {
        _frame.BeginFrame();
        _source.Poll(_frame);
    }

    public Vector2 mousePosition => _frame.mousePosition;
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _frame.mouseHeld[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _frame.mouseDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && _frame.mouseUp[b];
    public float mouseScrollDelta => _frame.scrollDelta;
    public int touchCount => _frame.touches.Count;
    public Touch GetTouch(int i) => _frame.touches[i];
    public bool GetKey(Key k) => _frame.keysHeld.Contains(k);
    public bool GetKeyDown(Key k) => _frame.keysDown.Contains(k);
    public bool GetKeyUp(Key k) => _frame.keysUp.Contains(k);
    public bool anyKeyDown => _frame.keysDown.Count > 0 || _frame.mouseDown[0] || _frame.mouseDown[1];
    /// <summary>Characters typed this frame.</summary>
    public string inputString => _frame.typed.Length == 0 ? "" : _frame.typed.ToString();
    /// <summary>Clipboard text pasted this frame, or null.</summary>
    public string? pastedText => _frame.pasted;

    /// <summary>Stick travel below this counts as centred: worn sticks rest a little off the middle.</summary>
    public const float StickDeadZone = 0.2f;

    public bool gamepadConnected => _frame.gamepad.connected;
    public bool GetGamepadButton(GamepadButton b) => _frame.gamepad.connected && (_frame.gamepad.held & GamepadFrame.Bit(b)) != 0;
    public bool GetGamepadButtonDown(GamepadButton b) => _frame.gamepad.connected && (_frame.gamepad.down & GamepadFrame.Bit(b)) != 0;
    public bool GetGamepadButtonUp(GamepadButton b) => (_frame.gamepad.up & GamepadFrame.Bit(b)) != 0;

    /// <summary>The left stick with the dead zone taken out and rescaled, so it still reaches full travel; length at most 1.</summary>
    public Vector2 gamepadLeftStick
    {
        get
        {
            if (!_frame.gamepad.connected) return Vector2.Zero;
            var s = _frame.gamepad.leftStick;
            if (!float.IsFinite(s.X) || !float.IsFinite(s.Y)) return Vector2.Zero;
            float len = s.Length();
            if (len <= StickDeadZone) return Vector2.Zero;
            float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
            return s / len * scaled;
        }
    }
}

/// <summary>The current host's input in the usual static form.</summary>
public static class Input
{
    private static InputSystem I => GameHost.Current.Input;
    public static Vector2 mousePosition => I.mousePosition;
    public static bool GetMouseButton(int b) => I.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => I.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => I.GetMouseButtonUp(b);
    public static int touchCount => I.touchCount;
    public static Touch GetTouch(int i) => I.GetTouch(i);
    public static bool GetKey(Key k) => I.GetKey(k);
    public static bool GetKeyDown(Key k) => I.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => I.GetKeyUp(k);
    public static string inputString => I.inputString;
    public static bool gamepadConnected => I.gamepadConnected;
    public static bool GetGamepadButton(GamepadButton b) => I.GetGamepadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => I.GetGamepadButtonDown(b);
    public static Vector2 gamepadLeftStick => I.gamepadLeftStick;
}
