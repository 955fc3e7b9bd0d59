/*
 * Follows one rewarded button's status: Awake subscribes and applies the current status at once,
 * each later event goes through the same handler, and OnDestroy unsubscribes.
 */
using Voxalon.Engine;

namespace Voxalon.Game.Services.Ads;

/// <summary>Shows a rewarded button's video icon while a video is ready and a loading indicator while it waits.</summary>
public class SimpleRewardedADButtonStateManager : Behaviour
{
    public RewardedADButton? rewardedADButton;
    public GameObject? loadingObject;
    public GameObject? videoObject;

    /// <summary>
    /// Holds the button subscribed to in Awake, so OnDestroy detaches from that same one even if
    /// the public field has been reassigned since.
    /// </summary>
    private RewardedADButton? _watched;

    protected override void Awake()
    {
        _watched = rewardedADButton;
        if (_watched == null) return;
        _watched.StatusUpdated += RewardedADButton_StatusUpdated;
        RewardedADButton_StatusUpdated(_watched.buttonStatus);
    }

    protected override void OnDestroy()
    {
        if (_watched != null) _watched.StatusUpdated -= RewardedADButton_StatusUpdated;
    }

    private void RewardedADButton_StatusUpdated(RewardedADButtonStatus status)
    {
        if (!enabled) return;
        // A status with no case here leaves both objects as the last handled status set them.
        switch (status)
        {
            case RewardedADButtonStatus.Rewarded:
                videoObject?.SetActive(true);
                loadingObject?.SetActive(false);
                break;
            case RewardedADButtonStatus.WaitingRewarded:
            case RewardedADButtonStatus.NoConnection:
                loadingObject?.SetActive(true);
                videoObject?.SetActive(false);
                break;
        }
    }
}
