using Voxalon.Engine;

namespace Voxalon.Game.Services;

/// <summary>
/// The settings of the platform services, with their defaults, in one place: the privacy-policy
/// page, the store listing, the analytics key and the timing of the local remote configuration. Per host, so a test
/// can change one without touching another. Keys are never logged.
/// </summary>
public sealed class ServiceSettings
{
    public const string DefaultPrivacyPolicyUrl = "https://voxalon.example/privacy";
    /// <summary>The analytics SDK key: 20 upper-case letters and digits.</summary>
    public const string DefaultAnalyticsKey = "VXL0LOCAL00000000001";
    public const float DefaultRemoteConfigDelaySeconds = 0.35f;
    public const string DefaultStoreHost = "https://store.voxalon.example";
    public const string StoreListingPath = "/store/apps/details";
    public const string PackageId = "com.Quillmont.Voxalon";

    /// <summary>The publisher's privacy-policy page, opened from the consent panel.</summary>
    public string PrivacyPolicyUrl { get; set; } = DefaultPrivacyPolicyUrl;

    /// <summary>The app store's address (scheme and host) that the rating prompt opens the listing on.</summary>
    public string StoreHost { get; set; } = DefaultStoreHost;

    /// <summary>The app's store listing page: the store's host, the listing path and the package id.</summary>
    public string StoreListingUrl => StoreHost.TrimEnd('/') + StoreListingPath + "?id=" + Uri.EscapeDataString(PackageId);

    /// <summary>The key the analytics SDKs start with.</summary>
    public string AnalyticsKey { get; set; } = DefaultAnalyticsKey;

    /// <summary>Seconds of real game time between the analytics start and the remote configuration's arrival.</summary>
    public float RemoteConfigDelaySeconds { get; set; } = DefaultRemoteConfigDelaySeconds;

    /// <summary>The current host's settings.</summary>
    public static ServiceSettings Current => GameHost.Current.State<ServiceSettings>();
}
