using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Profile;

/// <summary>Which colour-vision deficiency the game's palettes are made safe for.</summary>
public enum ColorVision
{
    Off = 0,
    /// <summary>Anomalous red-green vision (protanomaly, deuteranomaly), the most common kind.</summary>
    RedGreenWeak = 1,
    /// <summary>Red-green dichromacy (protanopia, deuteranopia).</summary>
    RedGreenStrong = 2,
    /// <summary>Blue-yellow dichromacy (tritanopia).</summary>
    BlueYellow = 3,
}

/// <summary>
/// The player's accessibility settings: the colour-vision palette and calm motion. Read from the
/// preference store once per launch (at boot, or on first use), written at every change, and
/// announced to whoever draws with them.
/// </summary>
public static class AccessibilitySettings
{
    private sealed class State
    {
        public bool loaded;
        public ColorVision colorVision;
        public bool calmMotion;
        public Action? changed;
    }

    private static State Current
    {
        get
        {
            var s = GameHost.Current.State<State>();
            if (!s.loaded)
            {
                s.loaded = true;
                s.colorVision = (ColorVision)PrefKeys.ColorVision.Get();
                s.calmMotion = PrefKeys.CalmMotion.Get() == 1;
            }
            return s;
        }
    }

    /// <summary>The palette the game draws with.</summary>
    public static ColorVision ColorVision => Current.colorVision;

    /// <summary>No full-screen flashes, no shake, no fast camera punches.</summary>
    public static bool CalmMotion => Current.calmMotion;

    /// <summary>Calm motion of a host that may not exist (effects built outside a game read it as off).</summary>
    public static bool CalmMotionOrOff => GameHost.CurrentOrNull != null && CalmMotion;

    /// <summary>Raised on the main thread after either setting changed, once the new value is stored.</summary>
    public static event Action? Changed
    {
        add => Current.changed += value;
        remove => Current.changed -= value;
    }

    /// <summary>Reads the stored settings for this launch.</summary>
    public static void Load()
    {
        GameHost.Current.State<State>().loaded = false;
        _ = Current;
    }

    public static void SetColorVision(ColorVision vision)
    {
        var s = Current;
        int v = Math.Clamp((int)vision, PrefKeys.ColorVision.Min, PrefKeys.ColorVision.Max);
        PrefKeys.ColorVision.Set(v);
        if (s.colorVision == (ColorVision)v) return;
        s.colorVision = (ColorVision)v;
        s.changed?.Invoke();
    }

    /// <summary>The next palette in the row's order, back to off after the last.</summary>
    public static ColorVision Next(ColorVision vision) => (ColorVision)(((int)vision + 1) % (PrefKeys.ColorVision.Max + 1));

    public static void SetCalmMotion(bool on)
    {
        var s = Current;
        PrefKeys.CalmMotion.Set(on ? 1 : 0);
        if (s.calmMotion == on) return;
        s.calmMotion = on;
        s.changed?.Invoke();
    }

    /// <summary>The name the settings row shows.</summary>
    public static string Label(ColorVision vision) => vision switch
    {
        ColorVision.RedGreenWeak => "Red-green mild",
        ColorVision.RedGreenStrong => "Red-green full",
        ColorVision.BlueYellow => "Blue-yellow",
        _ => "Off",
    };
}
