namespace Voxalon.Game.Services.Ads;

/// <summary>What a rewarded button can offer right now.</summary>
public enum RewardedADButtonStatus
{
    Basic = 0,
    /// <summary>A video is ready.</summary>
    Rewarded = 1,
    /// <summary>No video yet; the network is reachable.</summary>
    WaitingRewarded = 2,
    /// <summary>No network.</summary>
    NoConnection = 3,
}
