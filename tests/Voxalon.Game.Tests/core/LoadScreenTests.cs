/*
 * Steps a booted game through its load screen and checks when the world is created, when the bar
 * fills and when a match may start. Each test builds its own BootedGame, advances it with Frames,
 * Seconds or Until, and then reads static state such as LoadScreenControl.GameLoaded,
 * GameManager.Instance and EventAnalyticsSdk.Current. Since that state belongs to the process,
 * xunit runs the tests of this collection one after another. Times are game seconds with a few
 * frames of slack; only the waits for the configuration's worker use real time.
 */
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Services;

namespace Voxalon.Game.Tests.Core;

// The remote configuration's delay is one setting for the whole process: these tests change it.
[Collection("Remote configuration delay")]
public class LoadScreenTests
{
    /// <summary>
    /// One step at 60 frames a second, used as the unit of slack: 2 * Frame allows about 0.033 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Takes the width actually drawn, not TargetProgress, so a test can tell a frozen bar from one
    /// whose target is already 1.
    /// </summary>
    private static float BarWidth(LoadScreenControl ls) => ls.fillBarImage!.rectTransform.sizeDelta.X;

    [Fact]
    public void FirstStartWithoutConsent_SitsInGdprWithAFrozenBar_YetCreatesTheWorldAfterTheAnalyticsWait()
    {
        using var g = new BootedGame(consent: false);
        g.Frames(1);
        var ls = g.LoadScreen!;
        Assert.Equal(GameManager.GameState.GDPR, g.GM.CurrentGameState);
        Assert.True(ls.GDPR!.activeSelf);

        // One frame plus 1.9 s puts the clock near 1.92 s, just short of the two seconds at which
        // the world is due without consent.
        g.Seconds(1.9f);
        Assert.Null(g.GM.level);
        g.Until(() => g.GM.level != null, 0.3f, "the world is created");
        Assert.InRange(g.Now, 2f, 2f + 2 * Frame);
        Assert.NotNull(WorldTileTowerGroupManager.Instance);

        // The target is 1 by now, so a width still at 0 after another second shows that the open
        // panel holds the bar, not unfinished loading.
        g.Seconds(1f);
        Assert.Equal(0f, BarWidth(ls));
        Assert.Equal(1f, ls.TargetProgress);
        Assert.False(LoadScreenControl.GameLoaded);
        Assert.Equal(GameManager.GameState.GDPR, g.GM.CurrentGameState);

        var consent = ls.GDPR.GetComponent<GDPRManager>()!;
        consent.t!.isOn = true;
        consent.OnAcceptButtonPressed();
        g.Frames(2); // the panel goes at the end of a frame
        Assert.True(BarWidth(ls) > 0f);
        g.Until(() => LoadScreenControl.GameLoaded, 1f, "the bar fills");
        Assert.Null(g.LoadScreen);
        Assert.False(LoadScreenControl.FistLoad);
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
        // Accepting comes after the world was made; a second manager here would mean that consent
        // had created it again.
        Assert.Single(g.Host.Scenes.FindObjectsOfType<WorldTileTowerGroupManager>());
    }

    [Fact]
    public void FirstStartWithConsent_RemoteConfigurationAtHalfASecond_CreatesTheWorldThenAndTheTargetJumps()
    {
        using var g = new BootedGame(consent: true, remoteConfigAfter: 0.5f);
        // Stops just before the values arrive at 0.5 s. The target is still creeping: 0.45 s of a
        // two-second wait is 0.225, inside the range checked below.
        g.Seconds(0.45f);
        var ls = g.LoadScreen!;
        Assert.Null(g.GM.level);
        Assert.InRange(ls.TargetProgress, 0.2f, 0.25f);

        g.Until(() => g.GM.level != null, 0.5f, "the world is created");
        Assert.InRange(g.Now, 0.5f, 0.5f + 3 * Frame);
        Assert.True(AnalyticsEventManager.hasReceivedRemoteConfigsCallback);
        Assert.Equal(1f, ls.TargetProgress);
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);

        g.Until(() => LoadScreenControl.GameLoaded, 1f, "the bar fills");
        // The upper limit is the 0.5 s delay, about half a second for the bar to fill, and 0.1 s
        // of slack.
        Assert.InRange(g.Now, 0.5f, 1.1f);
    }

    /// <summary>Says when it is read (on the worker), so a test can wait for the read without running a frame.</summary>
    private sealed class SignallingRemoteConfig : IRemoteConfigSource
    {
        /// <summary>
        /// Stays set once set, so a Wait that begins after the read returns at once, and IsSet can
        /// be checked without blocking.
        /// </summary>
        public readonly ManualResetEventSlim WasRead = new();
        public RemoteConfigResult Read()
        {
            // Signals from inside the read, before the result is returned, so a waiting test knows
            // only that the fetch is running, not that its values have arrived.
            WasRead.Set();
            return new RemoteConfigResult(new Dictionary<string, string> { ["quick_move"] = "1" });
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheConfigurationsFetch_BeginsAtBootWhenConsentIsStored_ElseOnlyOnceThePlayerAccepts(bool consent)
    {
        var source = new SignallingRemoteConfig();
        using var g = new BootedGame(consent: consent, remoteConfigSource: source);
        var sdk = EventAnalyticsSdk.Current;
        // No frame has run yet, so a fetch that has begun was begun by the boot itself.
        Assert.Equal(0, g.Host.Time.frameCount);
        Assert.Equal(consent, sdk.IsFetchBegun);
        if (consent) Assert.True(source.WasRead.Wait(TimeSpan.FromSeconds(30)), "the fetch runs on a worker before any frame");
        else Assert.False(source.WasRead.IsSet);
        // Fetched is not delivered: nothing reaches the game, nor is any event kept, before the SDK starts.
        Assert.False(sdk.IsRemoteConfigsReady);
        Assert.False(sdk.IsInitialized);

        // With consent this first frame starts the SDK and the test is done; without it the SDK
        // must still be idle, and the rest accepts the panel and expects the fetch to begin.
        g.Frames(1);
        Assert.Equal(consent, sdk.IsInitialized);
        if (consent) return;
        Assert.False(sdk.IsFetchBegun);
        var panel = g.LoadScreen!.GDPR!.GetComponent<GDPRManager>()!;
        panel.t!.isOn = true;
        panel.OnAcceptButtonPressed();
        g.Frames(1);
        Assert.True(sdk.IsFetchBegun);
        Assert.True(source.WasRead.Wait(TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// The window hands the SDK the time its fetch already ran before the first frame: it counts
    /// against the delay. Whenever the values come, the world is created once, then, and the bar
    /// is never full (nor the game loaded) before they are there.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.0, 0.35f)]
    [InlineData(0.35f, 0.2, 0.15f)]
    [InlineData(0.35f, 0.5, Frame)] // the wait ran out before the first frame: the values are there as the SDK starts
    [InlineData(1.5f, 1.0, 0.5f)]
    public void TheFetchsHeadStart_CountsAgainstTheDelay_AndTheBarWaitsForTheValues(float delay, double headStart, float valuesAt)
    {
        using var g = new BootedGame(consent: true, remoteConfigAfter: delay);
        // Set before the first frame, because the SDK starts there. A delay of 0.35 s with 0.2 s
        // already run leaves 0.15 s; with 0.5 s run nothing is left, so the values are due in the
        // first frame.
        EventAnalyticsSdk.Current.FetchHeadStartSeconds = headStart;
        // NaN stands for "no world yet". It equals nothing, itself included, hence the IsNaN test
        // in the loop.
        float worldAt = float.NaN;
        while (!LoadScreenControl.GameLoaded)
        {
            g.Frames(1);
            // Read after the frame, together with the level, so values and world arriving in the
            // same frame pass, while a world that comes even one frame earlier fails.
            bool values = AnalyticsEventManager.hasReceivedRemoteConfigsCallback;
            if (g.GM.level != null && float.IsNaN(worldAt))
            {
                worldAt = g.Now;
                Assert.True(values, "the world waits for the values");
            }
            if (!values)
            {
                Assert.Null(g.GM.level);
                Assert.True(g.LoadScreen!.DisplayProgress < 1f && !LoadScreenControl.GameLoaded, $"the bar is full at {g.Now} s without the values");
            }
            // Ends the loop with a failure if the bar never fills, instead of letting the test
            // hang.
            Assert.True(g.Now < 3f, "the bar fills");
        }
        // The 1e-4 absorbs the rounding that builds up when many steps of 1/60 are summed as
        // floats.
        Assert.InRange(worldAt, valuesAt - 1e-4f, valuesAt + 2 * Frame + 1e-4f);
        // From there the bar runs at its own pace: at most two widths a second, so half a second at least.
        Assert.InRange(g.Now, Math.Max(0.5f, worldAt), worldAt + 0.5f + 3 * Frame);
        Assert.Single(g.Host.Scenes.FindObjectsOfType<WorldTileTowerGroupManager>());
    }

    [Fact]
    public void Restart_ReloadsTheMainScene_KeepsTheClassWideValues_AndNeverWaits()
    {
        // The remote configuration never comes: only the first load may wait for it.
        using var g = new BootedGame(consent: true, remoteConfigAfter: 1000f);
        // The values are 1000 s away, so the first load goes on without them once its wait runs
        // out, well within 4 s.
        g.Until(() => LoadScreenControl.GameLoaded, 4f, "the first load completes");
        var firstManager = g.GM;
        var sdk = SDKIntegration.Instance;
        var audio = AudioManager.Instance;
        var unloaded = new List<string>();
        var loaded = new List<string>();
        // Subscribed only after the first load, so both lists hold nothing but the restart's
        // scenes.
        g.Host.Scenes.sceneUnloaded += s => unloaded.Add(s.name);
        g.Host.Scenes.sceneLoaded += (s, _) => loaded.Add(s.name);
        var rig = CameraControl.Instance!.gameObject;

        // Stored before the restart so that the check further down, GameManager.Level equal to 7,
        // shows the value outlives the reload.
        PrefKeys.Level.Set(7);
        SceneLoadManager.Instance!.RestartLevel();
        SceneLoadManager.Instance!.RestartLevel(); // a second press while restarting changes nothing
        Assert.False(rig.activeSelf);
        // The old manager can remain the instance for a while, and there may be a moment with
        // none; both have to be ruled out.
        g.Until(() => GameManager.Instance != firstManager && GameManager.Instance != null, 1f, "the main scene is reloaded");

        // The order matters, with the main scene going last. Exactly three names also show that
        // the second press unloaded nothing again.
        Assert.Equal(new[] { SceneLoadManager.UISceneName, "Meadow", GameScenes.MainSceneName }, unloaded);
        Assert.Null(GameManager.Instance!.level);
        // One frame is enough for the new world. Waiting for the configuration again, or for the
        // wait to run out, would fail the next check.
        g.Frames(1);
        Assert.NotNull(GameManager.Instance!.level);

        Assert.Equal(7, GameManager.Level);
        Assert.False(LoadScreenControl.FistLoad);
        Assert.False(LoadScreenControl.GameLoaded);
        Assert.Same(sdk, SDKIntegration.Instance);
        Assert.Same(audio, AudioManager.Instance);

        g.Until(() => LoadScreenControl.GameLoaded, 1f, "the second load completes");
        Assert.Equal(new[] { GameScenes.MainSceneName, SceneLoadManager.UISceneName, "Lagoon" }, loaded);
        var names = g.Host.Scenes.loadedScenes.Select(s => s.name).OrderBy(n => n);
        Assert.Equal(new[] { "Lagoon", GameScenes.MainSceneName, SceneLoadManager.UISceneName }, names);
        // The reloaded main scene must not leave a second SDK object beside the one that survived.
        Assert.Single(g.Host.Scenes.FindObjectsOfType<SDKIntegration>());
        Assert.Single(g.Host.Scenes.FindObjectsOfType<WorldTileTowerGroupManager>());
        Assert.DoesNotContain(g.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void LoadProgress_IsTheMeanOfTheScenesLoading_AndFreezesAtOne()
    {
        using var g = new BootedGame(consent: true);
        var loader = SceneLoadManager.Instance!;
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            g.Frames(1);
            seen.Add(loader.currentTotalLoadProgress);
        }
        Assert.Equal(2, loader.currentLoadList.Count); // the UI and the environment
        // Equal to its own sorted copy means that the progress never went down from one frame to
        // the next.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(1f, seen[^1]);
        // Without this, a load already finished in the first frame would pass the order check and
        // prove nothing.
        Assert.True(seen[0] < 1f);

        // A further load after completion must not pull the total below 1, or progress would run
        // backwards.
        loader.LoadEnvironment("Sunset");
        g.Frames(1);
        Assert.Equal(1f, loader.currentTotalLoadProgress);
        Assert.True(g.Host.Log.Contains(LogLevel.Info, SceneLoadManager.LoadUIMessage));
    }

    [Fact]
    public void FirstLoad_BuildsOnlyTheDrawnWorldsTower_WhenItCreatesTheWorld_AndARestartReusesIt()
    {
        using var g = new BootedGame(consent: true, world: "Snake");
        g.Frames(1);
        var content = GameContent.Current;
        // One frame in, no tower has been built: building waits for the world's creation.
        Assert.Empty(content.BuiltTowers);
        g.Until(() => g.GM.level != null, 3f, "the world is created");
        Assert.Equal(new[] { "Snake" }, content.BuiltTowers);
        var tower = g.GM.level!.configurationObject;
        // Asking for the same world again must hand back the same object, not build another.
        Assert.Same(tower, WorldConfigs.World(content, "Snake", 1, null).configurationObject);
        g.Until(() => LoadScreenControl.GameLoaded, 2f, "the first load completes");

        var first = g.GM;
        SceneLoadManager.Instance!.RestartLevel();
        // The old manager still has its level, so a level alone is no proof of a restart; the
        // manager must be a different one too.
        g.Until(() => GameManager.Instance is { level: not null } gm && gm != first, 2f, "the next world is created");
        Assert.Same(tower, g.GM.level!.configurationObject);
        Assert.Equal(new[] { "Snake" }, content.BuiltTowers);
        Assert.Single(g.Host.Scenes.FindObjectsOfType<WorldTileTowerGroupManager>());
    }

    [Fact]
    public void EveryWorld_TakesItsTagAndModeFromTheTowerItBuilds()
    {
        using var g = new BootedGame(consent: true);
        g.Frames(1);
        Assert.Equal(4, g.GM.allWorldConfigs.Count);
        foreach (var w in g.GM.allWorldConfigs)
        {
            // Compares each configuration with the component on its own tower object, so the two
            // cannot drift apart unnoticed.
            var tower = w.configurationObject!.GetComponent<WorldTileTowerGroupManager>()!;
            Assert.Equal(w.tag, tower.towerTag);
            Assert.Equal(w.thisMode, tower.gameMode);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PressesThroughoutTheFirstLoad_StartNoMatch_BeforeTheWorldExistsAndTheBarIsFull(bool enterKey)
    {
        var prefs = new Voxalon.Engine.Storage.MemoryPreferenceStore();
        prefs.SetInt("AskedForRating", 1); // the rating popup would take the tap to start
        using var g = new BootedGame(consent: true, prefs: prefs);
        var field = new System.Numerics.Vector2(g.Host.Screen.width * 0.5f, g.Host.Screen.height * 0.42f);
        bool pressed = false;
        int frames = 0;
        while (g.GM.CurrentGameState == GameManager.GameState.Pregame)
        {
            // Sampled before the frame runs, since the press acts during it. Read afterwards, the
            // flags could already have turned true and hide a match that started too early.
            bool loaded = LoadScreenControl.GameLoaded, world = WorldTileTowerGroupManager.Instance != null;
            // A press every other frame, from the very first one: down, up, down, ...
            pressed = !pressed;
            if (enterKey && pressed) g.Input.KeyDown(Key.Enter);
            else if (enterKey) g.Input.KeyUp(Key.Enter);
            else if (pressed) g.Input.PointerDown(field);
            else g.Input.PointerUp(field);
            g.Input.EndFrame();
            g.Frames(1);
            if (g.GM.CurrentGameState != GameManager.GameState.Pregame)
            {
                Assert.True(loaded, $"a press in frame {frames} started a match before the load screen was gone");
                Assert.True(world, $"a press in frame {frames} started a match before the world existed");
            }
            // 600 frames at 60 a second are the 10 s in the message.
            Assert.True(++frames < 600, "no press started a match within 10 s");
        }
        Assert.Equal(GameManager.GameState.GameStarting, g.GM.CurrentGameState);
        Assert.NotNull(AllCharacterManager.Instance!.ReturnPlayerCharacter());
        // At two widths a second the bar needs 0.5 s, which is 30 frames, before any press can
        // count.
        Assert.True(frames > 30, "the bar's half second of frames at least");
    }
}
