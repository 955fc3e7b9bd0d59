using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.UI;

/// <summary>The game played with the keyboard alone: no pointer event is ever injected.</summary>
public class KeyboardPlayTests
{
    private static void Press(BootedGame g, Key k, Key? held = null)
    {
        if (held is { } h) g.Input.KeyDown(h);
        g.Input.KeyDown(k); g.Input.EndFrame(); g.Frames(1);
        g.Input.KeyUp(k);
        if (held is { } h2) g.Input.KeyUp(h2);
        g.Input.EndFrame(); g.Frames(1);
    }

    private static EventSystem Events => EventSystem.current!;
    /// <summary>The controls that take focus now; none while the UI scene is still loading.</summary>
    private static List<Selectable> Focusable() => EventSystem.current?.FocusableSelectables() ?? new List<Selectable>();
    private static string? Focused => Events.currentSelectedGameObject?.name;

    /// <summary>Tabs until the named control has the focus; fails if it never comes round.</summary>
    private static void TabTo(BootedGame g, string name)
    {
        for (int i = 0; i < 30 && Focused != name; i++) Press(g, Key.Tab);
        Assert.True(Focused == name, $"Tab never reached {name}; focusable: {string.Join(", ", Focusable().Select(s => s.name))}");
        Assert.NotNull(Events.focusRing);
    }

    private static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;

    private static bool Ended(BootedGame g) => g.GM.CurrentGameState is GameManager.GameState.Failure or GameManager.GameState.Success;

    [Fact]
    public void FromConsent_ThroughAMatch_AndItsEndScreen_AndStatistics_BackToTheStartScreen()
    {
        using var g = new BootedGame(consent: false, seed: 3);
        g.Until(() => g.GM?.CurrentGameState == GameManager.GameState.GDPR && Focusable().Count > 0, 10f, "the consent panel");
        g.Seconds(0.5f);

        // Consent: the box must be ticked before accepting.
        TabTo(g, "Checkbox");
        Press(g, Key.Space);
        TabTo(g, "AcceptButton");
        Press(g, Key.Enter);
        g.Until(() => g.GM.CurrentGameState == GameManager.GameState.Pregame, 10f, "the start screen");
        g.Seconds(1f);
        Assert.Equal(1, g.Prefs.GetInt("GDPR", 0));

        // A focused start-screen button takes Enter; with the focus dropped Enter starts the match.
        TabTo(g, "Inner");
        Press(g, Key.Escape);
        Assert.Null(Focused);
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
        Press(g, Key.Enter);
        Assert.Equal(GameManager.GameState.GameStarting, g.GM.CurrentGameState);
        g.Until(() => Ended(g), 150f, "the match ending");
        var firstManager = g.GM;

        // The end screen: collect (its default), then statistics and back, then continue.
        var end = g.Host.Scenes.FindObjectOfType<EndScreenControl>()!;
        g.Until(() => Focusable().Any(s => s.name == "CollectButton"), 20f, "the collect button");
        Press(g, Key.Enter);
        g.Until(() => Focusable().Any(s => s.name == "StatsButton"), 20f, "the continue and stats buttons");
        TabTo(g, "StatsButton");
        Press(g, Key.Enter);
        g.Until(() => Focusable().Any(s => s.name == "BackButton"), 5f, "the statistics panel");
        g.Seconds(0.5f); // the panel pops in from small: let it cover the screen
        // Only the statistics panel's controls take focus now.
        Assert.All(Focusable(), s => Assert.True(s.transform.IsChildOf(end.statisticsPanel!.transform), Path(s.transform) + " is outside the statistics"));
        Press(g, Key.Escape);
        g.Until(() => Focusable().Any(s => s.name == "StatsButton"), 5f, "back from the statistics");
        Press(g, Key.Escape); // drop the focus: Enter then presses the default, continue
        Press(g, Key.Enter);
        g.Until(() => GameManager.Instance != firstManager && GameManager.Instance?.CurrentGameState == GameManager.GameState.Pregame, 20f, "the next start screen");

        // This seed offers a free skin on the way back: its popup holds the focus, Escape closes it, then Enter plays on.
        g.Until(() => Focusable().Any(s => s is Button { isCancel: true } && Path(s.transform).Contains("RandomSkinPopup")), 10f, "the free skin popup");
        Assert.All(Focusable(), s => Assert.Contains("RandomSkinPopup", Path(s.transform)));
        Press(g, Key.Tab);
        Assert.Contains("RandomSkinPopup", Path(Events.currentSelectedGameObject!.transform));
        Assert.NotNull(Events.focusRing); // drawn again in the reloaded scene
        Press(g, Key.Escape);
        g.Until(() => !Focusable().Any(s => Path(s.transform).Contains("RandomSkinPopup")), 5f, "the popup closing");
        g.Seconds(0.5f);
        Press(g, Key.Escape);
        Press(g, Key.Enter);
        Assert.Equal(GameManager.GameState.GameStarting, GameManager.Instance!.CurrentGameState);
    }

    public static TheoryData<string, string> StartScreenPopups => new()
    {
        { "settings", "Inner" },
        { "flag picker", "FlagButton" },
        { "store", "StoreButton" },
    };

    [Theory]
    [MemberData(nameof(StartScreenPopups))]
    public void EachStartScreenPopup_OpensByKeys_HoldsTheFocus_AndEscapeClosesIt_GivingTheFocusBack(string what, string opener)
    {
        using var g = new BootedGame(consent: true, seed: 2);
        g.Until(() => g.GM?.CurrentGameState == GameManager.GameState.Pregame && Focusable().Count >= 4, 10f, "the start screen");
        g.Seconds(1f);
        var under = Focusable();
        TabTo(g, opener);
        Press(g, Key.Enter);
        g.Seconds(1f);

        var inPopup = Focusable();
        Assert.NotEmpty(inPopup);
        Assert.True(!inPopup.Any(under.Contains), "still reachable under the popup: " + string.Join(", ", inPopup.Where(under.Contains).Select(s => s.name)));
        Assert.Contains(inPopup, s => s is Button { isCancel: true });
        Assert.Contains(Focused, inPopup.Select(s => s.name));
        // Tab stays inside the popup.
        for (int i = 0; i < inPopup.Count + 1; i++)
        {
            Press(g, Key.Tab);
            Assert.Contains(Events.currentSelectedGameObject!.GetComponent<Selectable>()!, inPopup);
        }

        Press(g, Key.Escape);
        g.Seconds(1f);
        Assert.True(Focusable().Any(s => s.name == opener), $"the {what} closed");
        Assert.Equal(opener, Focused);
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
    }

    [Fact]
    public void Enter_WithAPopupOpenByTheMouse_AndNothingFocused_DoesNotStartTheMatchBehindIt()
    {
        using var g = new BootedGame(consent: true, seed: 2);
        g.Until(() => g.GM?.CurrentGameState == GameManager.GameState.Pregame && Focusable().Count >= 4, 10f, "the start screen");
        g.Seconds(1f);
        g.Tap((RectTransform)Focusable().First(s => s.name == "Inner").transform);
        g.Seconds(1f);
        Assert.Null(Focused);
        Press(g, Key.Enter);
        Press(g, Key.Space);
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
    }

    /// <summary>
    /// Keys pressed while the load screen still fills start nothing: the start screen, and a
    /// present offered on it, come first. A match started under the load screen once left the
    /// present's panel to end in another state and the player out of the next match.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, 1)]
    [InlineData(Key.Enter, 5)]
    public void StartKeys_UnderTheLoadScreen_StartNothing_AndTheStartScreenOffersItsPresent(Key key, int level)
    {
        var prefs = new Voxalon.Engine.Storage.MemoryPreferenceStore();
        prefs.SetInt("Level", level);
        prefs.SetInt("AskedForRating", 1); // the rating prompt would take the start screen's one popup
        using var g = new BootedGame(consent: true, seed: 4, prefs: prefs);
        int pressed = 0;
        for (int i = 0; i < 2000 && !LoadScreenControl.GameLoaded; i++)
        {
            if (g.LoadScreen == null) { g.Frames(1); continue; }
            Press(g, key);
            pressed++;
            Assert.True(g.GM.CurrentGameState is GameManager.GameState.Pregame or GameManager.GameState.Present, $"{g.GM.CurrentGameState} after {pressed} presses of {key} under the load screen");
        }
        Assert.True(LoadScreenControl.GameLoaded && pressed > 0, $"loaded {LoadScreenControl.GameLoaded} after {pressed} presses");
        g.Seconds(1f);
        Assert.Equal(level % 5 == 0 ? GameManager.GameState.Present : GameManager.GameState.Pregame, g.GM.CurrentGameState);
    }

    /// <summary>
    /// A rewarded video started from the store by the keyboard and closed early by Escape or the
    /// gamepad's back button: it pays nothing, the game runs again, and the store is still there
    /// under it and still answers the keys.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(false, 2f)]
    [InlineData(true, 1f)]
    public void StoreVideo_ClosedEarlyByTheCancelKey_PaysNothing_AndUnfreezesTheGame(bool gamepad, float after)
    {
        // The video's notifications come from a worker: a deterministic host takes them at fixed frames,
        // so a busy machine cannot leave them for after the one second this test allows.
        using var g = new BootedGame(consent: true, seed: 2, deterministic: true);
        g.Until(() => g.GM?.CurrentGameState == GameManager.GameState.Pregame && Focusable().Count >= 4, 10f, "the start screen");
        g.Until(() => Voxalon.Game.Services.Ads.ADManager.Instance?.IsRewardedVideoAvailable() == true, 30f, "a video");
        g.Seconds(1f);
        TabTo(g, "StoreButton");
        Press(g, Key.Enter);
        g.Seconds(1f);
        // An item unlocked by a video, on whichever page of the store shows one.
        Selectable? button = null;
        foreach (var page in new[] { "COMMON", "RARE", "LIMITED" })
        {
            TabTo(g, page);
            Press(g, Key.Enter);
            for (int turn = 0; turn < 6 && button == null; turn++)
            {
                g.Seconds(0.6f);
                button = Focusable().FirstOrDefault(f => f.GetComponentInParent<Voxalon.Game.Store.UnlockableButtonControl>() is { thisObject.isRewarded: true, isUnlocked: false, rewardedADButton: not null });
                if (button != null || !Focusable().Any(f => f.name == "RightArrow")) break;
                TabTo(g, "RightArrow");
                Press(g, Key.Enter);
            }
            if (button != null) break;
        }
        Assert.True(button != null, "no item unlocked by a video in the store");
        var video = button!.GetComponentInParent<Voxalon.Game.Store.UnlockableButtonControl>()!.rewardedADButton!;
        Assert.Equal(Voxalon.Game.Services.Ads.RewardedADButtonStatus.Rewarded, video.buttonStatus);
        int paid = 0;
        video.RewardedADCompleted += () => paid++;
        for (int i = 0; i < 40 && Events.currentSelectedGameObject != button.gameObject; i++) Press(g, Key.Tab);
        Assert.Same(button.gameObject, Events.currentSelectedGameObject);
        Press(g, Key.Enter);
        g.Seconds(0.3f);
        var overlay = Voxalon.Game.Services.Ads.RewardedVideoOverlay.Of(g.Host);
        Assert.True(overlay is { IsShowing: true }, "the video did not start");
        Assert.Equal(0f, g.Host.Time.timeScale);

        g.Seconds(after);
        if (gamepad)
        {
            g.Input.GamepadButtonDown(GamepadButton.FaceRight); g.Input.EndFrame(); g.Frames(1);
            g.Input.GamepadButtonUp(GamepadButton.FaceRight); g.Input.EndFrame(); g.Frames(1);
        }
        else Press(g, Key.Escape);
        g.Seconds(1f);
        Assert.False(overlay!.IsShowing);
        Assert.Equal(1f, g.Host.Time.timeScale);
        Assert.Equal(0, paid);
        Assert.Contains(button, Focusable());
        Press(g, Key.Escape);
        g.Seconds(1f);
        Assert.True(Focusable().Any(s => s.name == "StoreButton"), "the store did not close by Escape after the video");
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
    }

    [Fact]
    public void TypingTheName_SpaceTypes_EnterEndsTheEdit_NeitherStartsTheMatch()
    {
        using var g = new BootedGame(consent: true, seed: 2);
        g.Until(() => g.GM?.CurrentGameState == GameManager.GameState.Pregame && Focusable().Count >= 4, 10f, "the start screen");
        g.Seconds(1f);
        TabTo(g, "Name");
        var field = Events.currentSelectedGameObject!.GetComponent<InputField>()!;
        Assert.True(field.isFocused);
        Press(g, Key.A, Key.LeftControl);
        Press(g, Key.Backspace);
        g.Input.Type("Ann"); g.Input.EndFrame(); g.Frames(1);
        g.Input.KeyDown(Key.Space); g.Input.Type(" "); g.Input.EndFrame(); g.Frames(1);
        g.Input.KeyUp(Key.Space); g.Input.Type("Lee"); g.Input.EndFrame(); g.Frames(1);
        Press(g, Key.Left);
        Assert.Equal("Name", Focused);
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
        Press(g, Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
        Assert.Equal("Ann Lee", g.Prefs.GetString("PlayerName", ""));
    }

    /// <summary>
    /// The settings list scrolls where the window is short: Tab still reaches its last rows, and
    /// the row that takes the focus is scrolled into the list's view.
    /// </summary>
    [Fact]
    public void Tab_ReachesTheSettingsRowsBelowTheListsView_AndScrollsThemIn()
    {
        using var s = new Voxalon.Game.Tests.Profile.StartScreenGame();
        var g = s.Game;
        s.Tap(s.Settings.transform.Find("Cog/Inner")!);
        s.Settle();
        var panel = s.Settings.transform.Find("Panel")!;
        var scroll = panel.GetComponentInChildren<ScrollRect>()!;
        var view = scroll.viewport!.GetScreenRect();
        var last = panel.GetComponentsInChildren<SettingSwitch>().Single(x => x.setting == SettingSwitch.Setting.CalmMotion);
        var button = last.stateImage!.transform.parent!.GetComponent<Selectable>()!;
        Assert.True(((RectTransform)button.transform).GetScreenRect().yMin < view.yMin, "the last row already shows: this window shape tests nothing");
        for (int i = 0; i < 30 && Events.currentSelectedGameObject != button.gameObject; i++) Press(g, Key.Tab);
        Assert.Same(button.gameObject, Events.currentSelectedGameObject);
        g.Frames(2);
        var r = ((RectTransform)button.transform).GetScreenRect();
        Assert.True(r.yMin >= view.yMin - 0.5f && r.yMax <= view.yMax + 0.5f, $"the focused row at {r} lies outside the list's view {view}");
    }
}
