using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Core;
using Voxalon.Game.Store;

namespace Voxalon.Game.Gifts;

/// <summary>
/// A gift box holding a rare locked item, shown before a match. A watched video opens it and
/// unlocks and dresses the item; either way it goes, and the game returns to the start screen.
/// </summary>
public class UnlockablePresentControl : Behaviour
{
    public const string BoxActiveBool = "Active";
    public const string OpenTrigger = "Open";
    public const string GoneBool = "Gone";

    /// <summary>The preview figure inside the box, when it has one.</summary>
    public GFXSkinManager? GFXSkinManager;
    /// <summary>The item's picture inside the box.</summary>
    public Image? itemImage;
    public Text? itemNameText;
    public Animator? presentBoxAnim;
    public Animator? anim;

    private UnlockableObjectDetails? _unlockableObjectDetails;
    private PresentUnlockUIControl? _unlockUIControl;

    public UnlockableObjectDetails? Item => _unlockableObjectDetails;
    public PresentUnlockUIControl? Panel => _unlockUIControl;

    public void Initialize(UnlockableObjectDetails details, PresentUnlockUIControl unlockUI)
    {
        _unlockUIControl = unlockUI;
        if (unlockUI.ADButton != null) unlockUI.ADButton.RewardedADCompleted += Open;
        unlockUI.NoThanksPressed += Gone;
        GFXSkinManager?.SetUnlockableObject(details);
        if (itemImage != null) ItemPicture.Show(itemImage, details);
        if (itemNameText != null) itemNameText.text = ItemPicture.DisplayName(details);
        _unlockableObjectDetails = details;
        AudioManager.Instance?.PlayAudio(SoundTags.UIOpen, AudioManager.AudioType.SFX);
    }

    protected override void OnDestroy()
    {
        if (_unlockUIControl == null) return;
        if (_unlockUIControl.ADButton != null) _unlockUIControl.ADButton.RewardedADCompleted -= Open;
        _unlockUIControl.NoThanksPressed -= Gone;
    }

    public void Open()
    {
        presentBoxAnim?.SetBool(BoxActiveBool, true);
        anim?.SetTrigger(OpenTrigger);
        if (_unlockableObjectDetails != null) SkinManager.Require(this)?.UnlockObject(_unlockableObjectDetails, true);
        AudioManager.Instance?.PlayAudio(SoundTags.Unlock, AudioManager.AudioType.SFX);
        Host.Haptics.MediumImpact();
    }

    private void Gone() => anim?.SetBool(GoneBool, true);

    /// <summary>The end of the "Gone" animation.</summary>
    public void OnGoneAnimationCompleted()
    {
        GameManager.Require(this)?.SetGameState(GameManager.GameState.Pregame);
        GameObject.Destroy(gameObject);
    }
}
