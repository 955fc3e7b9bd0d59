using Voxalon.Engine;

namespace Voxalon.Game.Progression;

/// <summary>
/// The small rank-up panel of the end screen: the badge of the rank being left, the unlock it
/// grants and the one after it. Its button moves the end screen on to the match statistics.
/// </summary>
public class RankUpScreenManager : Behaviour
{
    public Image? rankImage;
    public Image? unlockImage;
    public GameObject? unlockImageParent;
    public Image? nextUnlockImage;
    public GameObject? nextUnlockImageParent;
    public EndScreenControl? parentEndScreenControl;

    protected override void Start()
    {
        var ranks = RankManager.Require(this);
        if (ranks == null) return;
        if (rankImage != null && ranks.RankOn >= 0 && ranks.RankOn < ranks.allRanks.Count)
            rankImage.sprite = ranks.allRanks[ranks.RankOn].sprite;
        Show(unlockImageParent, unlockImage, ranks.unlockThisLevel);
        Show(nextUnlockImageParent, nextUnlockImage, ranks.ReturnNextUnlock());
    }

    private static void Show(GameObject? parent, Image? image, ProgressionUnlock? unlock)
    {
        parent?.SetActive(unlock != null);
        if (unlock != null && image != null) image.sprite = unlock.sprite;
    }

    /// <summary>Bound to the panel's button.</summary>
    public void OnContinueButtonPressed()
    {
        Host.Haptics.Selection();
        var anim = parentEndScreenControl?.anim;
        anim?.SetBool(EndScreenControl.RankUpScreenActiveBool, false);
        anim?.SetBool(EndScreenControl.StatisticsActiveBool, true);
    }
}
