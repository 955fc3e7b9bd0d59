using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Services;

namespace Voxalon.Game.Tests.Core;

/// <summary>
/// The whole game booted as the launcher boots it, headless: the real scenes and content, an
/// in-memory store (or the one given), injected input and a remote configuration that arrives
/// when the test says.
/// </summary>
internal sealed class BootedGame : IDisposable
{
    public GameHost Host { get; }
    public ScriptedInput Input { get; } = new();
    public IPreferenceStore Prefs { get; }
    public RecordingBrowser Browser { get; } = new();

    /// <param name="consent">consent was given in an earlier launch</param>
    /// <param name="remoteConfigAfter">seconds after the analytics start that the remote configuration arrives</param>
    /// <param name="remoteConfigFromFile">read it from the file next to the store, as the game does</param>
    /// <param name="input">feeds the game instead of <see cref="Input"/> (the autoplay bot)</param>
    /// <param name="remoteConfigSource">where the remote configuration is fetched from, instead of <paramref name="remoteConfig"/></param>
    public BootedGame(bool consent = false, float remoteConfigAfter = 0.35f, IReadOnlyDictionary<string, string>? remoteConfig = null,
        IPreferenceStore? prefs = null, string? world = null, int seed = 1, bool remoteConfigFromFile = false, IInputSource? input = null,
        bool deterministic = false, IRemoteConfigSource? remoteConfigSource = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        if (consent) Prefs.SetInt("GDPR", 1);
        Host = GameBoot.Create(new BootOptions
        {
            Seed = seed,
            Prefs = Prefs,
            Input = input ?? Input,
            Browser = Browser,
            RethrowExceptions = true,
            Deterministic = deterministic,
            World = world,
            RemoteConfig = remoteConfigFromFile ? null : remoteConfigSource ?? new FixedRemoteConfig(remoteConfig ?? new Dictionary<string, string>()),
        });
        ServiceSettings.Current.RemoteConfigDelaySeconds = remoteConfigAfter;
    }

    public GameManager GM => GameManager.Instance!;
    public LoadScreenControl? LoadScreen => Host.Scenes.FindObjectOfType<LoadScreenControl>();
    public float Now => Host.Time.unscaledTime;

    public void Frames(int n) => Host.AdvanceFrames(n);
    public void Seconds(float s) => Host.Advance(s);

    /// <summary>Runs frames until the condition holds; fails the test if it does not within the limit.</summary>
    public void Until(Func<bool> condition, float maxSeconds, string what)
    {
        if (!Host.AdvanceUntil(condition, maxSeconds)) throw new Xunit.Sdk.XunitException($"Not within {maxSeconds} s: {what}.");
    }

    /// <summary>A press and release of the primary pointer on the middle of a UI element.</summary>
    public void Tap(RectTransform element)
    {
        var at = element.GetScreenRect().center;
        Input.PointerDown(at);
        Input.EndFrame();
        Host.AdvanceFrames(1);
        Input.PointerUp(at);
        Input.EndFrame();
        Host.AdvanceFrames(1);
    }

    public void Tap(Vector2 at)
    {
        Input.PointerDown(at);
        Input.EndFrame();
        Host.AdvanceFrames(1);
        Input.PointerUp(at);
        Input.EndFrame();
        Host.AdvanceFrames(1);
    }

    public void Dispose() => Host.Dispose();
}
