namespace Voxalon.Game.Services.Ads;

/// <summary>
/// The advertising SDK as the game sees it: initialised once, it hands out rewarded-video objects
/// for an ad-unit id. Its notifications arrive on the SDK's own threads, never on the main thread.
/// </summary>
public interface IRewardedVideoSdk
{
    /// <summary>Starts the SDK; <paramref name="onInitialized"/> is called once, on an SDK thread, when it is ready.</summary>
    void Initialize(Action onInitialized);

    /// <summary>A new rewarded-video object for the ad unit; it loads nothing until asked. Safe from any thread.</summary>
    IRewardedVideoAd CreateRewardedAd(string adUnitId);

    /// <summary>
    /// True while the SDK's own full-screen video covers the game. The video stands in for a screen
    /// of the platform, so taps on it are the SDK's, not the game's.
    /// </summary>
    bool IsPresenting { get; }
}

/// <summary>
/// One rewarded video of the SDK: loaded on request, shown once. Every notification is raised on
/// an SDK thread; a handler must not touch game state there.
/// </summary>
public interface IRewardedVideoAd
{
    /// <summary>The ad-unit id the object was made for.</summary>
    string AdUnitId { get; }

    /// <summary>True once loaded and until shown. Safe from any thread.</summary>
    bool IsLoaded();

    /// <summary>Starts loading; ends in <see cref="Loaded"/> or <see cref="FailedToLoad"/>. Safe from any thread.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Shows the loaded video (main thread); ends in <see cref="FailedToShow"/>, or <see cref="Closed"/> after an optional <see cref="UserEarnedReward"/>.</summary>
    void Show();

    /// <summary>Raised on an SDK thread when the video is ready to show.</summary>
    event Action? Loaded;
    /// <summary>Raised on an SDK thread with the reason a load failed.</summary>
    event Action<string>? FailedToLoad;
    /// <summary>Raised on an SDK thread with the reason a show failed.</summary>
    event Action<string>? FailedToShow;
    /// <summary>Raised on an SDK thread when the viewer watched long enough to be paid; comes before <see cref="Closed"/>.</summary>
    event Action<AdReward>? UserEarnedReward;
    /// <summary>Raised on an SDK thread when the video went away.</summary>
    event Action? Closed;
}

/// <summary>What a load asks for; the game asks for nothing in particular.</summary>
public sealed class AdRequest
{
}

/// <summary>The reward an SDK reports for a watched video (the game pays its own rewards; this is informative).</summary>
public readonly record struct AdReward(string Type, int Amount);
