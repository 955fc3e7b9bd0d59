using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Services;
using Voxalon.Game.UI;

namespace Voxalon.Game.Core;

/// <summary>What the launcher hands the game.</summary>
public sealed class BootOptions
{
    public int Seed { get; init; }
    public IPreferenceStore? Prefs { get; init; }
    public IInputSource? Input { get; init; }
    public IClock? Clock { get; init; }
    public IBrowser? Browser { get; init; }
    /// <summary>KEY=VALUE pairs written before the game boots, typed by the key register.</summary>
    public IReadOnlyList<(string key, string value)> SetPrefs { get; init; } = Array.Empty<(string, string)>();
    public Func<long>? Timestamp { get; init; }
    public long TimestampFrequency { get; init; } = 1;
    public bool RethrowExceptions { get; init; }
    /// <summary>Worker results reach the game at fixed frames (see <see cref="GameHostOptions.Deterministic"/>).</summary>
    public bool Deterministic { get; init; }
    /// <summary>See <see cref="GameHostOptions.DrawsNothing"/>.</summary>
    public bool DrawsNothing { get; init; }
    /// <summary>Every world draw yields this world (practice and testing: <c>--world TAG</c>); null draws as usual.</summary>
    public string? World { get; init; }
    /// <summary>Where the analytics stand-in reads its remote configuration; null: the file next to the preference store.</summary>
    public IRemoteConfigSource? RemoteConfig { get; init; }
}

/// <summary>Builds a host for the game and loads its main scene.</summary>
public static class GameBoot
{
    /// <summary>A host with the game's scenes registered, the preference overrides written and the main scene loaded.</summary>
    public static GameHost Create(BootOptions o)
    {
        PaintAhead();
        var host = new GameHost(new GameHostOptions
        {
            Seed = o.Seed,
            Prefs = o.Prefs,
            Input = o.Input,
            Clock = o.Clock,
            Browser = o.Browser,
            Timestamp = o.Timestamp,
            TimestampFrequency = o.TimestampFrequency,
            RethrowExceptions = o.RethrowExceptions,
            Deterministic = o.Deterministic,
            DrawsNothing = o.DrawsNothing,
        });
        foreach (var (key, value) in o.SetPrefs)
        {
            var k = PrefKeys.Resolve(key);
            if (!k.TrySetFromText(value))
            {
                host.Dispose();
                throw new ArgumentException($"--set-pref {key}={value}: '{key}' accepts {k.Range}, and '{value}' is not one of them.");
            }
        }
        Profile.AccessibilitySettings.Load();
        GameManager.ForcedWorldTag = o.World;
        if (o.RemoteConfig != null) EventAnalyticsSdk.Current.RemoteConfigSource = o.RemoteConfig;
        // With consent stored the configuration's fetch need not wait for the first frame: it runs
        // while the scenes build and the window opens (the SDKs themselves still start with the scene).
        if (PrefKeys.GDPR.Get() == 1) EventAnalyticsSdk.Current.BeginFetch();
        WindowStateKeeper.Attach(host);
        UiScaleSetting.Load(host);
        GameScenes.Register(host);
        host.Scenes.LoadScene(0);
        return host;
    }

    /// <summary>
    /// The UI art the main scene reads as it is built (icons, flags, rank and unlock badges, the
    /// joystick's rim) is painted in code: start it on workers, side by side, while the main thread
    /// builds the host. Each piece is painted once per process; a read before its worker is done
    /// waits for it rather than painting it twice. A launcher calls it first thing, so the painting
    /// also overlaps its own start-up (the store opening, the window); later calls do nothing.
    /// </summary>
    public static void PaintAhead()
    {
        IconAtlas.PaintAhead();
        if (Interlocked.Exchange(ref _processArtStarted, 1) == 1) return;
        Task.Run(() => _ = Profile.FlagsCatalogue.Sprites);
        Task.Run(() => _ = Progression.RanksCatalogue.Badges);
        Task.Run(Progression.UnlockArt.PaintAll);
        Task.Run(() => _ = Characters.CharacterArt.Ring);
    }

    private static int _processArtStarted;
}
