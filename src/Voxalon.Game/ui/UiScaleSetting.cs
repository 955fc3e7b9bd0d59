using System.Globalization;
using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.UI;

/// <summary>
/// The player's UI scale: a percentage of the designed size in steps, stored under its key and
/// applied to every canvas of the host at once. The stored value is read when the game boots.
/// </summary>
public static class UiScaleSetting
{
    public static int Percent => PrefKeys.UiScale.Get();

    /// <summary>Applies the stored scale to the host's canvases.</summary>
    public static void Load(GameHost host) => UIScale.Set(host, Percent / 100f);

    /// <summary>Sets the scale (held within the key's range), stores it and applies it.</summary>
    public static void SetPercent(int percent)
    {
        int p = Math.Clamp(percent, PrefKeys.MinUiScalePercent, PrefKeys.MaxUiScalePercent);
        PrefKeys.UiScale.Set(p);
        UIScale.Set(GameHost.Current, p / 100f);
    }

    /// <summary>One step up (+1) or down (-1), landing on the step grid from any stored value.</summary>
    public static void Step(int direction)
    {
        const int step = PrefKeys.UiScaleStepPercent;
        int p = Percent;
        int snapped = direction > 0 ? (p / step + 1) * step : ((p + step - 1) / step - 1) * step;
        SetPercent(snapped);
    }

    public static string Describe(int percent) => percent.ToString(CultureInfo.InvariantCulture) + "%";
}
