using System.Numerics;

namespace Voxalon.Engine;

/// <summary>Gamepad buttons by position, whatever the pad prints on them.</summary>
public enum GamepadButton
{
    None = 0,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    /// <summary>The bottom face button: confirm.</summary>
    FaceDown,
    /// <summary>The right face button: back.</summary>
    FaceRight,
    FaceLeft, FaceUp,
    LeftShoulder, RightShoulder,
    Select, Start,
}

/// <summary>
/// One gamepad's state for a frame: whether one is connected, its left stick (x right, y up, -1..1,
/// raw) and its buttons as bit masks (bit = 1 &lt;&lt; (int)button). A removed pad reports nothing held.
/// </summary>
public sealed class GamepadFrame
{
    public bool connected;
    public Vector2 leftStick;
    public uint held, down, up;

    public static uint Bit(GamepadButton b) => b == GamepadButton.None ? 0u : 1u << (int)b;

    internal void BeginFrame() { down = 0; up = 0; }

    /// <summary>No pad: nothing held, the stick centred.</summary>
    public void Clear()
    {
        connected = false;
        leftStick = Vector2.Zero;
        held = down = up = 0;
    }
}

/// <summary>Sets a connected gamepad's rumble motors (strength 0..1) for a while.</summary>
public interface IGamepadRumble
{
    void Rumble(float strength, float seconds);
}
