using Voxalon.Engine;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// Gamepad rumble through raylib. The bound native raylib is its desktop GLFW build, whose
/// SetGamepadVibration only logs "not available on target platform": calling it per haptic tick
/// would flood the log and move nothing, so this says so once and otherwise does nothing.
/// </summary>
public sealed class RaylibGamepadRumble : IGamepadRumble
{
    private readonly Action<string> _log;
    private bool _told;

    public RaylibGamepadRumble(Action<string> log) => _log = log;

    public void Rumble(float strength, float seconds)
    {
        if (_told) return;
        _told = true;
        _log("Gamepad rumble is not available: the bound raylib's desktop backend has no vibration.");
    }
}
