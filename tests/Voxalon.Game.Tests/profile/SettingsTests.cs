/*
 * Checks what a player can reach on the start screen: the haptics switch, the settings panel with
 * its cog, and the rating popup. Most tests seed preferences through the callback of
 * StartScreenGame, which runs before the game boots, then tap real screen points or call the
 * control directly. Because panels animate, the tests let game time pass with Settle before they
 * judge alpha, raycasts or whether an object is gone. The bot test and the canvas test build their
 * own game instead.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Profile;
using Voxalon.Game.Services;
using Voxalon.Game.UI;

namespace Voxalon.Game.Tests.Profile;

public class SettingsTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)] // only 1 means on
    [InlineData(-1, false)]
    public void HapticsSwitch_AtStart_FollowsTheStoredValue(int? stored, bool on)
    {
        // A null row writes nothing, so the key is missing at boot and the switch has to come up
        // on by default.
        using var s = new StartScreenGame(p => { if (stored is { } v) p.SetInt("HapticActive", v); });
        Assert.Equal(on, s.Haptic.hapticActive);
        Assert.Equal(on, s.Host.Haptics.HapticsActive);
        Assert.Same(on ? s.Haptic.activeSprite : s.Haptic.deActiveSprite, s.Haptic.hapticImage!.sprite);
    }

    [Fact]
    public void OnePressOnTheSwitch_TurnsHapticsOff_StoresIt_AndEveryLaterTickIsSilent_AlsoAfterARestart()
    {
        using var s = new StartScreenGame();
        // The vibration row shows only with a gamepad to shake.
        s.Game.Input.GamepadConnected(true);
        s.Game.Input.EndFrame();
        s.Tap(s.Settings.transform.Find("Cog/Inner")!);
        s.Settle();
        s.Tap(s.Haptic.hapticImage!.transform.parent!);
        Assert.False(s.Host.Haptics.HapticsActive);
        // The fallback of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, s.Prefs.GetInt("HapticActive", -1));
        Assert.Same(s.Haptic.deActiveSprite, s.Haptic.hapticImage.sprite);

        // The count is taken after the switch went off, so any tick the panel, the flag calls or
        // the direct impact let through would raise it.
        int ticks = s.TickCount;
        s.Settings.Toggle();
        s.Panel.OnFlagActivate();
        s.Panel.OnFlagDeactivate();
        s.Host.Haptics.MediumImpact();
        Assert.Equal(ticks, s.TickCount);

        // The preferences outlive the restart while the scene's controls are built again, so the
        // sprite is read from the new switch and not from an old reference.
        s.Restart();
        Assert.False(s.Host.Haptics.HapticsActive);
        Assert.Same(s.Haptic.deActiveSprite, s.Haptic.hapticImage!.sprite);

        s.Haptic.ToggleHaptic();
        Assert.Equal(1, s.Prefs.GetInt("HapticActive", -1));
        s.Panel.OnFlagActivate();
        // The host and its tick list survive the restart, so restart, toggle and flag call
        // together may add exactly one tick.
        Assert.Equal(ticks + 1, s.TickCount);
    }

    /// <summary>
    /// Each letter is one call: T toggles, D deactivates, A activates. For TDAT the first T opens
    /// the panel, D closes it and hides the cog, A brings the cog back, and the last T opens the
    /// panel again.
    /// </summary>
    public static TheoryData<string, bool> PanelSequences => new()
    {
        { "T", true },
        { "TT", false },
        { "TTT", true },
        { "D", false },
        { "TD", false },
        { "TTD", false },
        { "DT", false }, // the cog is hidden: the panel cannot show, though the flag flips
        { "TDAT", true },
    };

    [Theory]
    [MemberData(nameof(PanelSequences))]
    public void SettingsPanel_ToggleFlips_DeactivateClosesWhateverItsState(string calls, bool shown)
    {
        using var s = new StartScreenGame();
        foreach (var c in calls)
        {
            if (c == 'T') s.Settings.Toggle();
            else if (c == 'D') s.Settings.Deactivate();
            else s.Settings.Activate();
        }
        // All calls run within one frame, so only the end state counts, and it is read once the
        // animation has had its time.
        s.Settle();
        var panel = s.Settings.transform.Find("Panel")!.GetComponent<CanvasGroup>()!;
        Assert.Equal(shown, panel.alpha > 0.99f);
        Assert.Equal(shown, panel.blocksRaycasts);
        // The animator's flag is checked only when D comes last, since a T after a D sets it again
        // although nothing shows.
        if (calls.EndsWith('D')) Assert.False(s.Settings.anim!.GetBool(SettingsToggleControl.OpenBool));
    }

    [Fact]
    public void OpenSettings_HoldTheTapToStart_AndTheBackdropClosesThemWithoutStarting()
    {
        using var s = new StartScreenGame();
        s.Tap(s.Settings.transform.Find("Cog/Inner")!);
        s.Settle();
        Assert.True(s.Settings.IsOpen);
        s.Tap(s.BackdropPoint);
        Assert.False(s.Settings.IsOpen);
        // The press on the backdrop is used up by closing the panel; were it passed on to the
        // field, the match would already be starting here.
        Assert.Equal(GameManager.GameState.Pregame, s.State);
        s.Settle();
        s.Tap(s.FieldPoint);
        Assert.Equal(GameManager.GameState.GameStarting, s.State);
    }

    [Fact]
    public void Cog_HidesWithTheStartScreen()
    {
        using var s = new StartScreenGame();
        var cog = s.Settings.transform.Find("Cog")!.GetComponent<CanvasGroup>()!;
        Assert.True(cog.alpha > 0.99f && cog.blocksRaycasts);
        s.Tap(s.FieldPoint);
        s.Game.Seconds(1f);
        Assert.Equal(0f, cog.alpha);
        Assert.False(cog.blocksRaycasts);
    }

    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(9, 0, true)]
    [InlineData(2, 0, false)]
    [InlineData(3, 1, false)]
    public void RatingPopup_ShowsFromTheThirdMatch_OnlyIfNeverAsked(int level, int asked, bool shows)
    {
        using var s = new StartScreenGame(p => { p.SetInt("Level", level); p.SetInt("AskedForRating", asked); });
        // A popup that does not exist and one that is hidden both count as not shown.
        Assert.Equal(shows, s.RatePopup?.IsShown == true);
        // The key is written when the popup is due, not when it is answered. At level 2 it has to
        // stay 0, so that the one asking is not used up early; in the row (3, 1) the 1 is the
        // seeded value.
        Assert.Equal(level > 2 ? 1 : 0, s.Prefs.GetInt("AskedForRating", 0));
    }

    [Fact]
    public void RatingPopup_IsTheOnePopupOfItsStart_NoPresentBeneathIt()
    {
        // Level 5 brings a present (the bot tests show it without a rating popup); the popup waits.
        using var s = new StartScreenGame(p => p.SetInt("Level", 5));
        // AdvanceUntil gives false when its time runs out, so this asserts that the present state
        // is not reached within three seconds.
        Assert.False(s.Host.AdvanceUntil(() => s.State == GameManager.GameState.Present, 3f));
        Assert.True(s.RatePopup?.IsShown == true);
    }

    [Fact]
    public void RateButton_OpensTheListingOnce_HidesThePopup_WhichThenGoes_AndNeverReturns()
    {
        using var s = new StartScreenGame(p => p.SetInt("Level", 3));
        var popup = s.RatePopup!;
        s.Tap(s.FieldPoint);
        // The popup holds back the tap to start, just as the open settings do.
        Assert.Equal(GameManager.GameState.Pregame, s.State);

        var rate = popup.transform.Find("Card/Rate")!;
        s.Tap(rate);
        s.Tap(rate);
        // Two taps and a direct call follow each other without a pause, so the single entry
        // expected below shows that repeats on a closing popup are ignored.
        popup.ActivateRate();
        Assert.Equal(new[] { "https://store.voxalon.example/store/apps/details?id=com.Quillmont.Voxalon" }, s.Game.Browser.Opened);
        Assert.False(popup.IsShown);
        s.Settle();
        // Hiding and removal are separate steps: IsShown drops at once, the object goes only after
        // the closing animation.
        Assert.False(popup.IsAlive());

        s.Tap(s.FieldPoint);
        Assert.Equal(GameManager.GameState.GameStarting, s.State);
        s.Restart();
        Assert.Null(s.RatePopup);
    }

    [Fact]
    public void LaterButton_HidesThePopupWithoutOpeningAnything()
    {
        using var s = new StartScreenGame(p => p.SetInt("Level", 4));
        var popup = s.RatePopup!;
        s.Tap(popup.transform.Find("Card/Later")!);
        s.Settle();
        Assert.False(popup.IsAlive());
        Assert.Empty(s.Game.Browser.Opened);
    }

    [Fact]
    public void Bot_AnswersTheRatingPopupAndStartsTheMatch()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("GDPR", 1);
        // Level 3 without a stored AskedForRating makes the popup due. The host is built directly
        // here because the bot has to be its input.
        prefs.SetInt("Level", 3);
        var browser = new RecordingBrowser();
        using var host = GameBoot.Create(new BootOptions
        {
            Seed = 1, Prefs = prefs, Input = new AutoplayBot(1), Browser = browser, RethrowExceptions = true, Deterministic = true,
            RemoteConfig = new FixedRemoteConfig(new Dictionary<string, string>()),
        });
        // The popup has to be seen first; without this wait the test would also pass if none had
        // ever come up.
        Assert.True(host.AdvanceUntil(() => host.Scenes.FindObjectOfType<RateAndroidControl>() != null, 6f));
        Assert.True(host.AdvanceUntil(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.GameStarting, 10f));
        // It waits for the popup to be gone before it taps to start.
        Assert.Null(host.Scenes.FindObjectOfType<RateAndroidControl>());
        Assert.Empty(browser.Opened);
    }

    [Fact]
    public void UICanvas_SpawnsPresentPanelCopiesUnderItself_AndASecondCanvasGoesQuietly()
    {
        using var g = new TestGame(_ =>
        {
            var template = GameObject.CreateUITemplate("Present");
            template.AddComponent<ToggleController>();
            var canvas = GameObject.CreateUI("Canvas", null);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UICanvas>(u => u.presentUnlockUI = template);
            // The second canvas is created after the first, so the first already holds the
            // instance and this one has to remove itself.
            GameObject.CreateUI("Canvas2", null).AddComponent<UICanvas>();
        });
        g.Frames(1);
        var ui = UICanvas.Instance!;
        Assert.Equal("Canvas", ui.gameObject.name);
        Assert.Null(GameObject.Find("Canvas2"));
        Assert.DoesNotContain(g.Host.Log.Entries, e => e.Message == Singleton.DuplicateMessage);
        // The call returns the requested component from a copy of the template, and that copy has
        // to hang under the canvas that spawned it.
        var panel = ui.SpawnPresentUnlockUI<ToggleController>();
        Assert.NotNull(panel);
        Assert.Same(ui.transform, panel!.transform.parent);
    }
}
