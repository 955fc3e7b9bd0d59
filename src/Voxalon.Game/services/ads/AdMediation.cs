using Voxalon.Engine;

namespace Voxalon.Game.Services.Ads;

/// <summary>A local stand-in of an ad mediation network: it only remembers what it was told. Main thread.</summary>
public sealed class MediationNetwork(string name)
{
    public string Name { get; } = name;
    public bool HasUserConsent { get; private set; }
    public bool IsInitialized { get; private set; }

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;
    public void Initialize() => IsInitialized = true;
}

/// <summary>The two mediation networks behind the advertising SDK, once per launch.</summary>
public sealed class AdMediation
{
    /// <summary>The network that must be told about the player's consent before the SDK starts.</summary>
    public MediationNetwork ConsentNetwork { get; } = new("LocalMediationOne");

    /// <summary>The network started once the SDK is ready.</summary>
    public MediationNetwork SecondNetwork { get; } = new("LocalMediationTwo");

    public static AdMediation For(GameHost host) => host.State<AdMediation>();
    public static AdMediation Current => For(GameHost.Current);
}
