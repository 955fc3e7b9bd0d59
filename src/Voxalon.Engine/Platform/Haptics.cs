namespace Voxalon.Engine;

public enum HapticKind { Selection, Light, Medium }

/// <summary>
/// Haptic feedback with a global switch. The desktop itself has no motor, so ticks are recorded
/// (and offered to a listener); while a gamepad is connected they also go to its rumble.
/// </summary>
public sealed class Haptics
{
    private readonly GameHost _host;
    private readonly List<(HapticKind kind, float time)> _ticks = new();

    internal Haptics(GameHost host) { _host = host; }

    /// <summary>The global on/off switch; off = every tick is dropped.</summary>
    public bool HapticsActive { get; set; } = true;

    /// <summary>Raised on the main thread for each tick that is played.</summary>
    public event Action<HapticKind>? Played;

    public IReadOnlyList<(HapticKind kind, float time)> Ticks => _ticks;

    /// <summary>The gamepad's motors, set by the platform layer; null = none.</summary>
    public IGamepadRumble? Rumble { get; set; }

    /// <summary>Motor strength (0..1) and length in seconds of each kind: a selection is a brief nudge.</summary>
    public static (float strength, float seconds) RumbleOf(HapticKind kind) => kind switch
    {
        HapticKind.Selection => (0.15f, 0.03f),
        HapticKind.Light => (0.3f, 0.05f),
        _ => (0.6f, 0.09f),
    };

    public void Selection() => Play(HapticKind.Selection);
    public void LightImpact() => Play(HapticKind.Light);
    public void MediumImpact() => Play(HapticKind.Medium);

    public void Play(HapticKind kind)
    {
        if (!HapticsActive) return;
        if (_ticks.Count > 1000) _ticks.RemoveRange(0, 500);
        _ticks.Add((kind, _host.Time.time));
        if (Rumble != null && _host.Input.gamepadConnected)
        {
            var (strength, seconds) = RumbleOf(kind);
            Rumble.Rumble(strength, seconds);
        }
        Played?.Invoke(kind);
    }
}
