using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;
using Voxalon.Game.UI;

namespace Voxalon.Game.Profile;

/// <summary>
/// The start screen's player panel: the rank badge, the player's flag (a button that opens the
/// scrolling flag picker) and the editable name. The name and flag live only in their keys.
/// </summary>
public class NameFlagSelectionControl : Behaviour, IStopsStart
{
    public const string ActiveBool = "Active";
    public const string IdlePlaceholder = "You";
    /// <summary>Generated names are the prefix and a number in [min, max).</summary>
    public const int AnonymousNumberMin = 1000;

    public InputField? nameText;
    public Text? placeholderText;
    public Image? rankImage;
    public Image? currentFlagImage;
    /// <summary>Bool "Active": the flag picker is open.</summary>
    public Animator? anim;

    // The press that ends an edit (tapping away from the field) must not also start the match.
    private int _editEndedFrame = -1;

    public bool PickerOpen => anim != null && anim.GetBool(ActiveBool);

    protected override void Start()
    {
        var ranks = RankManager.Require(this);
        if (rankImage != null && ranks != null && ranks.allRanks.Count > 0)
            rankImage.sprite = ranks.allRanks[Math.Clamp(ranks.ReturnCurrentRank(), 0, ranks.allRanks.Count - 1)].sprite;
        if (currentFlagImage != null) currentFlagImage.sprite = CountryFlagManager.Require(this)?.ReturnFlag(PrefKeys.PlayerFlag.Get());
        if (PrefKeys.PlayerName.Get().Length == 0)
            PrefKeys.PlayerName.Set(RankManager.AnonymousNamePrefix + Rng.Range(AnonymousNumberMin, RankManager.AnonymousNumberLimit));
        nameText?.SetTextWithoutNotify(StoredPlayerName.Read());
    }

    protected override void OnDestroy()
    {
        // A field destroyed mid-edit (the match started) leaves no keyboard behind.
        if (nameText != null && nameText.isFocused) OnScreenKeyboard.IsOpen = false;
    }

    public void OnFlagActivate()
    {
        Host.Haptics.Selection();
        if (PickerOpen) OnFlagDeactivate();
        else anim?.SetBool(ActiveBool, true);
    }

    public void OnFlagDeactivate()
    {
        Host.Haptics.Selection();
        anim?.SetBool(ActiveBool, false);
    }

    public void OnFlagChanged(int countryCode)
    {
        PrefKeys.PlayerFlag.Set(countryCode);
        Host.Haptics.Selection();
        if (currentFlagImage != null) currentFlagImage.sprite = CountryFlagManager.Require(this)?.ReturnFlag(countryCode);
    }

    public void OnTextSelected(string text)
    {
        if (placeholderText != null) placeholderText.text = "";
        OnScreenKeyboard.IsOpen = true;
    }

    public void OnEndEdit(string text) => EndEdit(text);

    public void OnTextDeselected(string text) => EndEdit(text);

    private void EndEdit(string text)
    {
        if (OnScreenKeyboard.IsOpen) _editEndedFrame = Time.frameCount;
        OnScreenKeyboard.IsOpen = false;
        if (placeholderText != null) placeholderText.text = IdlePlaceholder;
        PrefKeys.PlayerName.Set(text);
    }

    public bool IsItemStoppingStart() => PickerOpen || OnScreenKeyboard.IsOpen || _editEndedFrame == Time.frameCount;
}
