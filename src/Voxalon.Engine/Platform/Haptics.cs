namespace Voxalon.Engine;

public enum HapticKind { Selection, Light, Medium }

/// <summary>
/// Haptic feedback with a global switch. The desktop has no motor, so ticks are recorded
/// (and offered to a listener) rather than felt.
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

    public void Selection() => Play(HapticKind.Selection);
    public void LightImpact() => Play(HapticKind.Light);
    public void MediumImpact() => Play(HapticKind.Medium);

    public void Play(HapticKind kind)
    {
        if (!HapticsActive) return;
        if (_ticks.Count > 1000) _ticks.RemoveRange(0, 500);
        _ticks.Add((kind, _host.Time.time));
        Played?.Invoke(kind);
    }
}
