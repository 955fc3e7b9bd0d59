using Voxalon.Engine;
using Voxalon.Game.Services.Ads;

namespace Voxalon.Game.Gifts;

/// <summary>
/// The panel under a present: a video opens the box, "no thanks" lets it go; after the video only
/// the continue button stays. It removes itself at the end of an exit once no longer needed.
/// </summary>
public class PresentUnlockUIControl : Behaviour
{
    public const string ActiveBool = "Active";
    public const string ContinueButtonActiveBool = "ContinueButtonActive";
    public const string Placement = "PresentUnlock";

    public delegate void NoThanksCallback();

    public Animator? anim;
    public RewardedADButton? ADButton;
    public Button? noThanksButton;
    public Button? continueButton;
    public bool DestroyOnExitComplete = true;

    public event NoThanksCallback? NoThanksPressed;

    protected override void Start()
    {
        // After the present's own handler, which the present subscribed when it was given this panel.
        if (ADButton != null) ADButton.RewardedADCompleted += ADCompleted;
        anim?.SetBool(ActiveBool, true);
    }

    protected override void OnDestroy()
    {
        if (ADButton != null) ADButton.RewardedADCompleted -= ADCompleted;
    }

    private void ADCompleted()
    {
        if (anim == null) return;
        anim.SetBool(ContinueButtonActiveBool, true);
        DestroyOnExitComplete = false;
        anim.SetBool(ActiveBool, false);
    }

    public void OnNoThanksPressed()
    {
        Host.Haptics.Selection();
        OnNoThanks();
        Exit();
    }

    public void ContinuePressed()
    {
        Host.Haptics.Selection();
        anim?.SetBool(ContinueButtonActiveBool, false);
        OnNoThanks();
    }

    public void Exit() => anim?.SetBool(ActiveBool, false);

    /// <summary>The end of an exit animation (the offer's, or the continue button's).</summary>
    public void OnExitAnimationCompleted()
    {
        if (DestroyOnExitComplete) GameObject.Destroy(gameObject);
        else DestroyOnExitComplete = true;
    }

    private void OnNoThanks() => NoThanksPressed?.Invoke();
}
