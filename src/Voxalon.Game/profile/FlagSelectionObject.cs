using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Profile;

/// <summary>One flag in the picker: a toggle of the picker's group that chooses its country code.</summary>
public class FlagSelectionObject : Behaviour
{
    public Toggle? Toggle;
    public int countryCode;
    public Image? flagImage;

    [Authored] private NameFlagSelectionControl? _nameFlagSelectionControl;
    private bool _showingStored;

    public NameFlagSelectionControl? Panel
    {
        get
        {
            if (_nameFlagSelectionControl == null) _nameFlagSelectionControl = GetComponentInParent<NameFlagSelectionControl>(true);
            return _nameFlagSelectionControl;
        }
        set => _nameFlagSelectionControl = value;
    }

    protected override void Start()
    {
        var flags = CountryFlagManager.Require(this);
        if (flagImage != null) flagImage.sprite = flags?.ReturnFlag(countryCode);
        if (Toggle == null) return;
        // Showing the stored choice is not a choice: no write, no tick.
        _showingStored = true;
        Toggle.isOn = IsShownFlag(flags, PrefKeys.PlayerFlag.Get());
        _showingStored = false;
    }

    /// <summary>
    /// This flag is the one the panel shows for the stored code: its own code, or, when no record
    /// has that code, the catalogue's first record.
    /// </summary>
    private bool IsShownFlag(CountryFlagManager? flags, int stored)
    {
        if (countryCode == stored) return true;
        if (flags == null || flags.allFlags.Length == 0 || flags.allFlags[0].countryCode != countryCode) return false;
        foreach (var f in flags.allFlags) if (f.countryCode == stored) return false;
        return true;
    }

    public void OnToggleChanged(bool status)
    {
        if (!status || _showingStored) return;
        PrefKeys.PlayerFlag.Set(countryCode);
        Panel?.OnFlagChanged(countryCode);
    }
}
