using Voxalon.Engine;

namespace Voxalon.Game.Services.Ads;

/// <summary>
/// The settings of rewarded videos, with their defaults, in one place: the ad unit, the network
/// name sent with advert events, the local SDK's timings and its test switches. Per host, so a test
/// can change one without touching another. The ad-unit id is never logged. Read by SDK threads
/// too: change them on the main thread before the work they are meant for starts.
/// </summary>
public sealed class AdSettings
{
    /// <summary>A rewarded ad unit of the local SDK's form (see <see cref="LocalRewardedVideoSdk.IsValidAdUnitId"/>).</summary>
    public const string DefaultRewardedAdUnitId = "lrv-7361002583190476/2048193655";
    public const string DefaultNetworkName = "LocalRewarded";
    public const float DefaultVideoSeconds = 5f;
    public const float DefaultLoadSeconds = 0.8f;
    public const float DefaultInitializeSeconds = 0.3f;

    private volatile string _rewardedAdUnitId = DefaultRewardedAdUnitId;
    /// <summary>The rewarded ad unit every video is requested for.</summary>
    public string RewardedAdUnitId { get => _rewardedAdUnitId; set => _rewardedAdUnitId = value; }

    private volatile string _networkName = DefaultNetworkName;
    /// <summary>The ad network's name sent with analytics advert events.</summary>
    public string NetworkName { get => _networkName; set => _networkName = value; }

    private volatile float _videoSeconds = DefaultVideoSeconds;
    /// <summary>Real seconds a video plays before its reward is earned.</summary>
    public float VideoSeconds { get => _videoSeconds; set => _videoSeconds = value; }

    private volatile float _loadSeconds = DefaultLoadSeconds;
    /// <summary>Real seconds a load takes before the SDK thread reports it.</summary>
    public float LoadSeconds { get => _loadSeconds; set => _loadSeconds = value; }

    private volatile float _initializeSeconds = DefaultInitializeSeconds;
    /// <summary>Real seconds the SDK takes to initialise.</summary>
    public float InitializeSeconds { get => _initializeSeconds; set => _initializeSeconds = value; }

    private volatile bool _failLoads;
    /// <summary>Test switch: every load fails (no fill).</summary>
    public bool FailLoads { get => _failLoads; set => _failLoads = value; }

    private volatile bool _failShows;
    /// <summary>Test switch: every show fails.</summary>
    public bool FailShows { get => _failShows; set => _failShows = value; }

    private volatile bool _showsNeverReport;
    /// <summary>Test switch: a shown video closes without reporting back (a broken SDK).</summary>
    public bool ShowsNeverReport { get => _showsNeverReport; set => _showsNeverReport = value; }

    public static AdSettings For(GameHost host) => host.State<AdSettings>();

    /// <summary>The current host's settings (main thread).</summary>
    public static AdSettings Current => For(GameHost.Current);
}

/// <summary>Which advertising SDK a host talks to: the local stand-in unless a test put another in.</summary>
public static class AdvertisingSdk
{
    private sealed class Slot
    {
        public IRewardedVideoSdk? Sdk;
    }

    /// <summary>The host's SDK, made on first use (main thread).</summary>
    public static IRewardedVideoSdk For(GameHost host)
    {
        var slot = host.State<Slot>();
        return slot.Sdk ??= new LocalRewardedVideoSdk(host);
    }

    /// <summary>Makes the host talk to <paramref name="sdk"/> from now on (before the ad manager starts).</summary>
    public static void Use(GameHost host, IRewardedVideoSdk sdk) => host.State<Slot>().Sdk = sdk;
}
