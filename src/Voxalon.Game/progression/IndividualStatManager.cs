using System.Globalization;
using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Progression;

/// <summary>One best-value badge of the statistics panel: the stored record, flashing when beaten.</summary>
public class IndividualStatManager : Behaviour
{
    public const string ActiveBool = "Active";

    public Animator? anim;
    public Text? displayText;
    /// <summary>The preference key of the record shown.</summary>
    public string bestValueKey = "";
    [NotCopied] public int currentDisplayNumber;

    protected override void Start()
    {
        currentDisplayNumber = bestValueKey.Length == 0 ? 0 : PrefKeys.Resolve(bestValueKey) is IntPref record ? record.Get() : 0;
        if (displayText != null) displayText.text = currentDisplayNumber.ToString(CultureInfo.InvariantCulture);
    }

    public void TriggerBestFlash() => anim?.SetBool(ActiveBool, true);

    /// <summary>Beaten: flash, and show the new record beside "NEW!" instead of the one just beaten.</summary>
    public void ShowNewBest(int value)
    {
        TriggerBestFlash();
        if (displayText != null) displayText.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
