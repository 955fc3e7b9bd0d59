using System.Collections;
using Voxalon.Engine;

namespace Voxalon.Game.Services.Ads;

/// <summary>
/// A button that pays a reward for a watched video. It follows the availability of videos, starts
/// one when pressed (after a short delay that swallows double presses), and raises
/// <see cref="RewardedADCompleted"/> only for a video that it started itself and that was watched
/// to the end. Its animator's "Active" and "Interactable" gate the press; "Pressed" shows it.
/// </summary>
public class RewardedADButton : Behaviour
{
    public const string ActiveBool = "Active";
    public const string InteractableBool = "Interactable";
    public const string PressedBool = "Pressed";
    public const string UndefinedLocation = "UNDEFINED";
    public const float ActivationDelaySeconds = 0.2f;

    public delegate void RewardedADCallback();
    public delegate void StatusCallback(RewardedADButtonStatus status);

    /// <summary>The placement sent with the advert events.</summary>
    public string ADLocation = UndefinedLocation;
    /// <summary>The button pays out only once.</summary>
    public bool singleUse;
    /// <summary>Cleared once a single-use button has paid out.</summary>
    public bool canActivate = true;
    public Animator? anim;

    private ADManager? _manager;

    public RewardedADButtonStatus buttonStatus { get; private set; } = RewardedADButtonStatus.Basic;

    /// <summary>Set while the delayed activation of a press is waiting.</summary>
    public Coroutine? delayActivateCoroutine { get; private set; }

    /// <summary>Raised on the main thread when a video this button started was watched to the end: pay the reward here.</summary>
    public event RewardedADCallback? RewardedADCompleted;
    /// <summary>Raised after a single-use button has paid out.</summary>
    public event RewardedADCallback? RewardedButtonNoUses;
    /// <summary>Raised whenever the status is set.</summary>
    public event StatusCallback? StatusUpdated;

    protected override void Awake()
    {
        _manager = ADManager.Instance; // screens built without ads show a waiting button; a press requires the manager
        if (_manager != null) _manager.RewardedVideoStatusChanged += RewardedVideoIsAvailable;
        if (_manager != null && _manager.IsRewardedVideoAvailable()) SetStatus(RewardedADButtonStatus.Rewarded);
        else SetStatus(Host.Network.IsReachable ? RewardedADButtonStatus.WaitingRewarded : RewardedADButtonStatus.NoConnection);
    }

    protected override void OnEnable()
    {
        // An animator starts over from its defaults whenever it is enabled: give it the status again.
        if (anim != null && anim.gameObject.activeInHierarchy) anim.SetBool(InteractableBool, buttonStatus == RewardedADButtonStatus.Rewarded);
    }

    protected override void OnDestroy()
    {
        if (_manager == null) return;
        _manager.RewardedVideoStatusChanged -= RewardedVideoIsAvailable;
        _manager.RewardedVideoCompleted -= RewardedVideoCompleted;
    }

    /// <summary>Handler of <see cref="ADManager.RewardedVideoStatusChanged"/>.</summary>
    public void RewardedVideoIsAvailable(bool status)
        => SetStatus(status ? RewardedADButtonStatus.Rewarded : RewardedADButtonStatus.WaitingRewarded);

    private void SetStatus(RewardedADButtonStatus status)
    {
        buttonStatus = status;
        if (anim != null && anim.gameObject.activeInHierarchy) anim.SetBool(InteractableBool, status == RewardedADButtonStatus.Rewarded);
        OnStatusUpdated(status);
    }

    /// <summary>The button's press: starts a video when one can be shown.</summary>
    public void OnButtonClicked()
    {
        if (!canActivate) return;
        if (anim != null && !(anim.GetBool(ActiveBool) && anim.GetBool(InteractableBool))) return;
        var ads = ADManager.Require(this);
        if (buttonStatus != RewardedADButtonStatus.Rewarded && (ads == null || !ads.IsRewardedVideoAvailable())) return;
        anim?.SetBool(PressedBool, true);
        if (delayActivateCoroutine != null) return;
        Host.Haptics.Selection();
        delayActivateCoroutine = StartCoroutine(DelayActivate());
    }

    // Real time: a press must go through even when something else froze the game.
    private IEnumerator DelayActivate()
    {
        yield return Wait.RealSeconds(ActivationDelaySeconds);
        anim?.SetBool(PressedBool, false);
        var ads = ADManager.Require(this);
        if (ads != null)
        {
            // Hear only about the video this press starts, and only once however often it was pressed.
            ads.RewardedVideoCompleted -= RewardedVideoCompleted;
            if (ads.IsRewardedVideoAvailable()) ads.RewardedVideoCompleted += RewardedVideoCompleted;
            ads.TryPlayRewardedVideo(ADLocation);
        }
        delayActivateCoroutine = null;
    }

    /// <summary>Handler of <see cref="ADManager.RewardedVideoCompleted"/> while a video of this button plays.</summary>
    public void RewardedVideoCompleted(bool status)
    {
        if (status)
        {
            OnRewardedADCompleted();
            ADManager.RewardReceived(ADLocation);
            if (singleUse)
            {
                OnRewardedADNoUsesLeft();
                canActivate = false;
            }
        }
        var ads = ADManager.Instance ?? _manager;
        if (ads != null) ads.RewardedVideoCompleted -= RewardedVideoCompleted;
    }

    protected virtual void OnRewardedADCompleted() => RewardedADCompleted?.Invoke();
    protected virtual void OnRewardedADNoUsesLeft() => RewardedButtonNoUses?.Invoke();
    protected virtual void OnStatusUpdated(RewardedADButtonStatus status) => StatusUpdated?.Invoke(status);
}
