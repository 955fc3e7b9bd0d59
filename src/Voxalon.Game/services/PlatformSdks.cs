using Voxalon.Engine;

namespace Voxalon.Game.Services;

/// <summary>
/// The local stand-in of the crash-and-usage analytics SDK, once per launch: it keeps its switches
/// and its usage events go to the same local outbox as the event analytics. Nothing leaves the machine.
/// </summary>
public sealed class CrashUsageAnalyticsSdk
{
    public const string AgentVersion = "1.0.0-local";
    public const string ReleaseVersion = "1.0.0";
    public const string UsageKind = "usage";
    /// <summary>The events the SDK records to show that it is wired up.</summary>
    public static readonly string[] DemonstrationEvents = { "Usage_SessionStarted", "Usage_FeaturesReady" };

    public enum LogLevel { Error, Warning, Info, Verbose }

    public static CrashUsageAnalyticsSdk Current => GameHost.Current.State<CrashUsageAnalyticsSdk>();

    public bool IsStarted { get; private set; }
    public bool CrashReporting { get; private set; }
    public bool Logging { get; private set; }
    public LogLevel Level { get; private set; } = LogLevel.Error;
    public bool PushMessaging { get; private set; }
    private Action<string>? _pushListener;
    private string _key = "";

    /// <summary>Starts the SDK with its key and push listener; logs the SDK's versions and records its demonstration events.</summary>
    public void Start(string sdkKey, Action<string> onPushMessage)
    {
        if (IsStarted) return;
        IsStarted = true;
        _key = sdkKey;
        CrashReporting = true;
        Logging = true;
        Level = LogLevel.Verbose;
        PushMessaging = true;
        _pushListener = onPushMessage;
        Debug.Log("AgentVersion: " + AgentVersion);
        Debug.Log("ReleaseVersion: " + ReleaseVersion);
        var host = GameHost.Current;
        foreach (var name in DemonstrationEvents)
            EventAnalyticsSdk.Current.Sink?.Send(new AnalyticsEvent(UsageKind, name, null, host.Time.time));
    }

    /// <summary>Hands a push message to the listener (nothing sends any locally; tools may).</summary>
    public void ReceivePushMessage(string message)
    {
        if (PushMessaging) _pushListener?.Invoke(message);
    }

    /// <summary>True when the SDK was started with a key (the key itself is never shown).</summary>
    public bool HasKey => _key.Length > 0;
}

/// <summary>The local stand-in of the social-platform SDK: it only remembers that it was initialised.</summary>
public sealed class SocialPlatformSdk
{
    public static SocialPlatformSdk Current => GameHost.Current.State<SocialPlatformSdk>();

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;
}

/// <summary>
/// The local stand-in of the install-attribution SDK's component: disabled until consent; once
/// enabled it records one attribution session per launch in the local outbox.
/// </summary>
public class AttributionSdk : Behaviour
{
    public const string AttributionKind = "attribution";

    private sealed class ClassWide
    {
        public bool SessionRecorded;
    }

    /// <summary>True once the component ran enabled in this launch.</summary>
    public static bool SessionRecorded => GameHost.Current.State<ClassWide>().SessionRecorded;

    protected override void OnEnable()
    {
        var s = Host.State<ClassWide>();
        if (s.SessionRecorded) return;
        s.SessionRecorded = true;
        EventAnalyticsSdk.Current.Sink?.Send(new AnalyticsEvent(AttributionKind, "session", null, Host.Time.time));
    }
}
