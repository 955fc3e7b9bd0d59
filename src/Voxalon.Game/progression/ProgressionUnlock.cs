using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Progression;

/// <summary>Something a rank unlocks: a powerup kind or a game mode, with its stored state.</summary>
public sealed class ProgressionUnlock
{
    public enum UnlockType { Powerup = 0, LevelType = 1 }

    /// <summary>Name of the unlock; also its preference key (1 = unlocked).</summary>
    public string tag = "";
    public UnlockType type;
    public Sprite? sprite;
    /// <summary>The unlock forces its mode for a number of matches after being unlocked.</summary>
    public bool doesHaveOverrides;
    /// <summary>Preference key of the remaining forced matches.</summary>
    public string overrideApplyString = "";
    /// <summary>Forced matches granted when the unlock is unlocked.</summary>
    public int overrideCount;

    /// <summary>Unlocks once: the forced matches are granted only by the first call.</summary>
    public void UnlockThis()
    {
        var key = PrefKeys.Unlock(tag);
        if (key.Get() != 0) return;
        key.Set(1);
        if (doesHaveOverrides) PrefKeys.Override(overrideApplyString).Set(overrideCount);
    }

    public void SetSnooze(int num) => PrefKeys.Snooze(tag).Set(num);

    public int ReturnOverrideCount() => PrefKeys.Override(overrideApplyString).Get();

    public void ClearOverrideCount() => PrefKeys.Override(overrideApplyString).Set(0);

    public void IncrementOverrideCount()
    {
        if (!doesHaveOverrides)
        {
            Debug.LogWarning("Tried to increment override for progression unlock " + tag + " that does not have an override!");
            return;
        }
        PrefKeys.Override(overrideApplyString).AddSaturating(1);
    }

    /// <summary>Lowers the stored count by one when it is above 0.</summary>
    public void DecreaseOverrideCount()
    {
        var k = PrefKeys.Override(overrideApplyString);
        int v = k.Get();
        if (v > 0) k.Set(v - 1);
    }
}
