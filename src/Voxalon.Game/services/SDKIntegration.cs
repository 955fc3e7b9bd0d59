using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Services;

/// <summary>
/// Starts the analytics and attribution SDKs once per launch, as soon as consent exists: at once
/// when it was given in an earlier launch, otherwise at the moment the player accepts. Created
/// with the main scene and kept across reloads; a copy that comes with a reloaded scene removes
/// itself without a word.
/// </summary>
public class SDKIntegration : Behaviour
{
    public const string InitializedMessage = "Initialized";
    public const string PushMessagePrefix = "Push message received: ";

    /// <summary>The attribution SDK's component, disabled until consent.</summary>
    public AttributionSdk? attributionObject;

    private GameManager? _waitingOn;

    public static SDKIntegration? Instance => Singleton.Get<SDKIntegration>();

    protected override void Awake()
    {
        if (!Singleton.TryRegister(this, Singleton.Duplicate.Silent)) return;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (PrefKeys.GDPR.Get() == 1)
        {
            StartCrashAndUsageAnalytics();
            SocialPlatformSdk.Current.Initialize();
            EnableAttribution();
            EventAnalyticsSdk.Current.Initialize(ServiceSettings.Current.AnalyticsKey);
            Debug.Log(InitializedMessage);
            return;
        }
        _waitingOn = GameManager.Require(this);
        if (_waitingOn != null) _waitingOn.GameStateChanaged += Instance_GameStateChanaged;
    }

    protected override void OnDestroy()
    {
        StopWaiting();
        Singleton.Release(this);
    }

    private void Instance_GameStateChanaged(GameManager.GameState state)
    {
        if (state != GameManager.GameState.Pregame) return;
        StopWaiting();
        Debug.Log(InitializedMessage);
        StartCrashAndUsageAnalytics();
        SocialPlatformSdk.Current.Initialize();
        EventAnalyticsSdk.Current.Initialize(ServiceSettings.Current.AnalyticsKey);
        EnableAttribution();
    }

    private void StopWaiting()
    {
        if (_waitingOn != null) _waitingOn.GameStateChanaged -= Instance_GameStateChanaged;
        _waitingOn = null;
    }

    private static void StartCrashAndUsageAnalytics()
        => CrashUsageAnalyticsSdk.Current.Start(ServiceSettings.Current.AnalyticsKey, message => Debug.Log(PushMessagePrefix + message));

    private void EnableAttribution()
    {
        if (attributionObject != null) attributionObject.enabled = true;
    }
}
