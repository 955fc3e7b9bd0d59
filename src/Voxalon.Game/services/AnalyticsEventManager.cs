using System.Globalization;
using Voxalon.Engine;

namespace Voxalon.Game.Services;

/// <summary>What happened to an advert, for the analytics advert event.</summary>
public enum AdAction { Clicked, Show, FailedShow, RewardReceived, Request, Loaded }

/// <summary>The kind of advert.</summary>
public enum AdType { Video, RewardedVideo, Interstitial, Banner }

/// <summary>Why an advert failed.</summary>
public enum AdError { Unknown, Offline, NoFill, InternalError, InvalidRequest, UnableToPrecache }

/// <summary>
/// The one front door through which game code sends analytics events, and the reader of the
/// remote-configuration values. All static; its scene object only runs <see cref="Init"/> when it
/// is created with the main scene. Main thread only.
/// </summary>
public class AnalyticsEventManager : Behaviour
{
    public const string RemoteConfigsReceivedMessage = "Did Receive Remote Configs Callback!";

    /// <summary>The remote values read, and the design event each is sent with.</summary>
    public static readonly (string key, string eventName)[] RemoteConfigEvents =
    {
        ("long_levels", "RemoteConfigs_LongLevels"),
        ("quick_move", "RemoteConfigs_QuickMovement"),
        ("alt_ad_pos", "RemoteConfigs_AltAD"),
    };

    public const int MaxKeptEvents = 10_000;

    private sealed class ClassWide
    {
        public bool hasReceivedRemoteConfigsCallback;
        public readonly List<AnalyticsEvent> sent = new();
    }

    private static ClassWide S => GameHost.Current.State<ClassWide>();

    /// <summary>False until the remote configuration has been handled once in this launch.</summary>
    public static bool hasReceivedRemoteConfigsCallback
    {
        get => S.hasReceivedRemoteConfigsCallback;
        internal set => S.hasReceivedRemoteConfigsCallback = value;
    }

    /// <summary>Every event game code sent in this launch, oldest first (the SDK keeps only what comes after consent).</summary>
    public static IReadOnlyList<AnalyticsEvent> Sent => S.sent;

    protected override void Awake() => Init();

    /// <summary>Handles the remote configuration now if the SDK holds it, else as soon as it arrives.</summary>
    public static void Init()
    {
        var sdk = EventAnalyticsSdk.Current;
        if (sdk.IsRemoteConfigsReady)
        {
            HandleRemoteConfigs();
            return;
        }
        // A static handler: a reloaded scene's Init replaces the subscription instead of adding one.
        sdk.RemoteConfigsUpdated -= HandleRemoteConfigs;
        sdk.RemoteConfigsUpdated += HandleRemoteConfigs;
    }

    private static void HandleRemoteConfigs()
    {
        hasReceivedRemoteConfigsCallback = true;
        Debug.Log(RemoteConfigsReceivedMessage);
        var sdk = EventAnalyticsSdk.Current;
        foreach (var (key, eventName) in RemoteConfigEvents)
            DesignEvent(eventName + sdk.GetRemoteConfigsValueAsString(key));
    }

    /// <summary>The level as five digits with leading zeros (all its digits above 99999).</summary>
    public static string LevelString(int level) => level.ToString("D5", CultureInfo.InvariantCulture);

    public static void StartLevel(int level) => Send(new AnalyticsEvent("progression:start", LevelString(level), null, Now));

    public static void WinLevel(int level, int score)
    {
        Send(new AnalyticsEvent("progression:complete", LevelString(level), 1, Now));
        DesignEvent("Score_Win_Level_" + LevelString(level), score);
    }

    public static void FailLevel(int level, int score, int place)
    {
        Send(new AnalyticsEvent("progression:fail", LevelString(level), place, Now));
        DesignEvent("Score_Fail_Level_" + LevelString(level), score);
    }

    public static void DesignEvent(string name) => Send(new AnalyticsEvent("design", name, null, Now));
    public static void DesignEvent(string name, float value) => Send(new AnalyticsEvent("design", name, value, Now));

    /// <summary>An advert event for a placement, passed through to the analytics SDK.</summary>
    public static void ADEvent(AdAction action, AdType type, string sdkName, string placement)
        => Send(AdEvent(action, type, sdkName, placement, null));

    /// <summary>An advert event with the reason it failed.</summary>
    public static void ADEvent(AdAction action, AdType type, string sdkName, string placement, AdError error)
        => Send(AdEvent(action, type, sdkName, placement, error));

    private static AnalyticsEvent AdEvent(AdAction action, AdType type, string sdkName, string placement, AdError? error) =>
        new("ad:" + action.ToString().ToLowerInvariant(), placement, null, Now)
        {
            AdType = type.ToString().ToLowerInvariant(),
            Network = sdkName,
            Error = error?.ToString().ToLowerInvariant(),
        };

    private static float Now => GameHost.Current.Time.time;

    private static void Send(AnalyticsEvent e)
    {
        var s = S;
        if (s.sent.Count >= MaxKeptEvents) s.sent.RemoveRange(0, MaxKeptEvents / 2);
        s.sent.Add(e);
        EventAnalyticsSdk.Current.Record(e);
    }
}
