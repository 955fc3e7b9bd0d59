/*
 * Drives the first-start consent flow through a booted game: the accept button follows the tick
 * box, accepting stores the consent and starts the SDKs, and a consent already stored skips the
 * panel. FirstStart boots without consent and returns the game with its GDPRManager; the tests
 * then act by taps and read the outcome from the game state, the preferences, the log and the
 * SDKs' static Current objects. Whoever calls FirstStart owns the game and has to dispose of it.
 */
using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Services;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.Services;

public class ConsentTests
{
    private static RectTransform Rect(Component c) => (RectTransform)c.transform;

    /// <summary>A first start without consent, run until the UI scene (and its event system) is in.</summary>
    private static (BootedGame game, GDPRManager consent) FirstStart()
    {
        var g = new BootedGame(consent: false);
        // The GDPRManager comes with a scene that loads over AsyncFrames frames. Stepping fewer
        // could leave the lookup below with null, which its ! would only pass on to the test.
        g.Frames(SceneManager.AsyncFrames + 2);
        return (g, g.Host.Scenes.FindObjectOfType<GDPRManager>()!);
    }

    [Fact]
    public void Accept_WorksOnlyWhileTheBoxIsTicked_ThenStoresConsentAndStartsTheSdks()
    {
        var (g, consent) = FirstStart();
        // A tuple cannot be declared with using, so this second variable disposes of the game when
        // the test ends, even after a failed assertion.
        using var _ = g;
        var accept = consent.acceptButton!;
        var box = consent.t!;

        g.Tap(Rect(accept));
        Assert.False(accept.interactable);
        Assert.Equal(GameManager.GameState.GDPR, g.GM.CurrentGameState);

        g.Tap(Rect(box));
        Assert.True(box.isOn);
        Assert.True(accept.interactable);
        // Ticking and unticking must leave nothing behind: no stored consent and no started SDK,
        // only a button that is disabled again.
        g.Tap(Rect(box));
        Assert.False(accept.interactable);
        Assert.False(EventAnalyticsSdk.Current.IsInitialized);
        Assert.False(AttributionSdk.SessionRecorded);
        Assert.Equal(0, g.Prefs.GetInt("GDPR"));

        g.Tap(Rect(box));
        g.Tap(Rect(accept));
        Assert.Equal(1, g.Prefs.GetInt("GDPR"));
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
        Assert.False(consent.IsAlive());
        Assert.Equal(1, g.Host.Log.Count(LogLevel.Info, SDKIntegration.InitializedMessage));
        Assert.True(EventAnalyticsSdk.Current.IsInitialized);
        Assert.True(CrashUsageAnalyticsSdk.Current.IsStarted);
        Assert.True(SocialPlatformSdk.Current.IsInitialized);
        Assert.True(SDKIntegration.Instance!.attributionObject!.enabled);
    }

    [Fact]
    public void PrivacyLink_OpensTheConfiguredAddressInTheSystemBrowser()
    {
        var (g, consent) = FirstStart();
        using var _ = g;
        var link = (RectTransform)consent.transform.Find("Card/PrivacyLink")!;
        g.Tap(link);
        // The address changes between the two taps, so the list of opened pages shows that it is
        // read at each tap and not kept from when the panel was built.
        ServiceSettings.Current.PrivacyPolicyUrl = "https://publisher.example/legal";
        g.Tap(link);
        Assert.Equal(new[] { ServiceSettings.DefaultPrivacyPolicyUrl, "https://publisher.example/legal" }, g.Browser.Opened);
        Assert.Equal(GameManager.GameState.GDPR, g.GM.CurrentGameState);
    }

    [Fact]
    public void ConsentFromAnEarlierLaunch_ShowsNoPanel_AndStartsTheSdksAtOnce()
    {
        using var g = new BootedGame(consent: true);
        g.Frames(1);
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
        Assert.False(g.LoadScreen!.GDPR!.activeSelf);
        Assert.True(EventAnalyticsSdk.Current.IsInitialized);
        Assert.True(g.Host.Log.Contains(LogLevel.Info, SDKIntegration.InitializedMessage));
        Assert.True(g.Host.Log.Contains(LogLevel.Info, "AgentVersion: " + CrashUsageAnalyticsSdk.AgentVersion));
        Assert.True(SDKIntegration.Instance!.attributionObject!.enabled);
    }
}
