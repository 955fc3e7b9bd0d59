/*
 * Boots the game, drives it to one screen after another and hands each to a Tour, which lays it
 * out at every listed shape and scale and gathers what UILayoutCheck reports. Problems are only
 * collected on the way, so a test has to end with AssertClean for them to fail it. Input comes
 * from a bot or from scripted taps, switched by a flag, while many panels are opened by calling
 * their controls directly. The waits between steps let panels finish moving before they are
 * measured. One further test checks the resting size of two opened panels.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Services;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.Store;
using Voxalon.Game.Tests.Core;
using Voxalon.Game.UI;

namespace Voxalon.Game.Tests.UI;

/// <summary>
/// Every screen the game shows, laid out again live in windows of every shape (tall phones,
/// small and square, landscape, 21:9) and at the smallest, designed and largest UI scale: nothing
/// visible leaves the window, no two controls the pointer can reach overlap, no text is clipped.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// With the three scales this makes 15 layouts per screen. UiScaleSettingTests walks the same
    /// two lists, so an added entry widens that test too.
    /// </summary>
    public static readonly (int w, int h)[] Shapes = { (480, 640), (540, 960), (1280, 720), (2560, 1080), (1080, 1920) };
    public static readonly int[] Scales = { PrefKeys.MinUiScalePercent, 100, PrefKeys.MaxUiScalePercent };

    /// <summary>The bot plays until told to stop; then the test's own input drives.</summary>
    private sealed class BotThenScripted(int seed) : IInputSource
    {
        private readonly AutoplayBot _bot = new(seed);
        public ScriptedInput Scripted { get; } = new();
        /// <summary>
        /// Starts in scripted mode: the bot plays only after a test sets this to false. Tests that
        /// leave it alone reach their screens without the bot.
        /// </summary>
        public bool Manual { get; set; } = true;
        /// <summary>
        /// Only one source is polled per frame, so the bot stands still during manual control and
        /// scripted input goes unread while the bot plays.
        /// </summary>
        public void Poll(InputFrame frame) { if (Manual) Scripted.Poll(frame); else _bot.Poll(frame); }
    }

    /// <summary>Collects the problems of each screen at each shape and scale, restoring the window after.</summary>
    private sealed class Tour
    {
        private readonly GameHost _host;
        public readonly List<string> problems = new();
        public readonly List<string> visited = new();

        public Tour(GameHost host) { _host = host; }

        /// <summary>
        /// Game time runs on during a check: 15 layouts of two frames each and two more after
        /// restoring make 32 frames. A screen that lasts only briefly has to outlive that.
        /// </summary>
        public void Check(string screen)
        {
            visited.Add(screen);
            var s = _host.Screen;
            int w0 = s.width, h0 = s.height;
            float scale0 = UIScale.Of(_host);
            foreach (var (w, h) in Shapes)
                foreach (int percent in Scales)
                {
                    Resize(w, h);
                    UIScale.Set(_host, percent / 100f);
                    // One frame lays the screen out for the new shape; the second is what it draws.
                    _host.AdvanceFrames(2);
                    foreach (var p in UILayoutCheck.Check(_host)) problems.Add($"{screen} {w}x{h} {percent}%: {p}");
                }
            // The loops end on the 1080x1920 window at the largest scale. Without restoring, the
            // next screen would open, and taps would be aimed, in that layout.
            Resize(w0, h0);
            UIScale.Set(_host, scale0);
            _host.AdvanceFrames(2);
        }

        private void Resize(int w, int h)
        {
            _host.Screen.width = w;
            _host.Screen.height = h;
            // The safe area moves with the size; left alone it would still describe the previous
            // window, and layouts that follow it would be measured against the wrong edges.
            _host.Screen.safeArea = new Rect(0, 0, w, h);
        }

        /// <summary>
        /// The count in the message includes repeats, while the lines below it are made distinct,
        /// so the two can differ.
        /// </summary>
        public void AssertClean()
            => Assert.True(problems.Count == 0, $"{problems.Count} layout problems on {string.Join(", ", visited)}:\n" + string.Join("\n", problems.Distinct().Take(3000)));
    }

    /// <summary>
    /// Aims at the element's centre as laid out now, then presses and releases in separate frames
    /// so the game sees both states. It works only while Manual is true, since otherwise the
    /// scripted input is not polled.
    /// </summary>
    private static void Tap(BootedGame g, ScriptedInput input, Transform element)
    {
        var at = ((RectTransform)element).GetScreenRect().center;
        input.PointerDown(at); input.EndFrame(); g.Frames(1);
        input.PointerUp(at); input.EndFrame(); g.Frames(1);
    }

    [Fact]
    public void OpenedPanels_SettleAtTheirDesignedSize_NotStuckInTheirPopsOvershoot()
    {
        using var s = new Profile.StartScreenGame();
        s.Settings.Toggle();
        s.Game.Seconds(1f);
        // Compared to three decimals after a full second, so a card still larger than its designed
        // size from the opening pop fails.
        Assert.Equal(1f, s.Settings.transform.Find("Panel/Card")!.localScale.X, 3);
        s.Settings.Toggle();
        s.Game.Seconds(1f);
        s.Panel.OnFlagActivate();
        s.Game.Seconds(1f);
        Assert.Equal(1f, s.Panel.transform.Find("FlagPicker/Card")!.localScale.X, 3);
    }

    [Fact]
    public void ConsentLoadingStartScreenAndItsPanels_FitEveryWindowAndScale()
    {
        var input = new BotThenScripted(3);
        using var g = new BootedGame(consent: false, input: input);
        var tour = new Tour(g.Host);
        g.Frames(3);
        tour.Check("loading");
        // The component must be active and enabled as well as present, since finding it alone
        // would not show that the panel is up.
        g.Until(() => g.Host.Scenes.FindObjectOfType<GDPRManager>() is { } m && m.isActiveAndEnabled, 10f, "the consent panel");
        g.Seconds(1f);
        tour.Check("consent");
        // The toggle is set before the accept button is pressed, the order in which a player gives
        // consent.
        g.Host.Scenes.FindObjectOfType<GDPRManager>()!.OnToggleChanged(true);
        g.Host.Scenes.FindObjectOfType<GDPRManager>()!.OnAcceptButtonPressed();
        // Waits for the load flag, the Pregame state and the name panel together, because the
        // steps below use the start screen's controls at once.
        g.Until(() => LoadScreenControl.GameLoaded && GameManager.Instance?.CurrentGameState == GameManager.GameState.Pregame
            && g.Host.Scenes.FindObjectOfType<NameFlagSelectionControl>() != null, 10f, "the start screen");
        g.Seconds(1f);
        tour.Check("start");

        SettingsToggleControl.Instance!.Toggle();
        g.Seconds(0.6f);
        tour.Check("settings");
        // Each panel is closed and given time to leave before the next opens; otherwise its
        // controls would be measured together with the next panel's.
        SettingsToggleControl.Instance.Toggle();
        g.Seconds(0.6f);

        var panel = g.Host.Scenes.FindObjectOfType<NameFlagSelectionControl>()!;
        panel.OnFlagActivate();
        g.Seconds(0.6f);
        tour.Check("flag picker");
        panel.OnFlagDeactivate();
        g.Seconds(0.6f);

        var canvas = g.Host.Scenes.FindObjectOfType<UICanvas>()!.transform;
        // The store is opened and closed by real taps, so this also needs its buttons to be
        // reachable by the pointer.
        Tap(g, input.Scripted, canvas.Find("HUD/Start/" + StoreScreen.OpenButtonName)!);
        g.Seconds(1f);
        tour.Check("store");
        Tap(g, input.Scripted, canvas.Find(StoreScreen.RootName + "/Safe/Close")!);
        g.Seconds(1f);

        InGameUIManager.Instance!.ActivateAndroidPopup();
        g.Seconds(1f);
        tour.Check("rating popup");
        tour.AssertClean();
    }

    [Fact]
    public void CountdownHudPauseEndScreenAndStatistics_FitEveryWindowAndScale()
    {
        var input = new BotThenScripted(7);
        using var g = new BootedGame(consent: true, seed: 7, input: input);
        var tour = new Tour(g.Host);
        // The bot takes over here to make the tap that starts the match, and keeps playing through
        // the countdown.
        input.Manual = false;
        g.Until(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.GameStarting, 30f, "the tap to start");
        // The state is tested again along with the HUD's animator and the character count, so the
        // check begins while the countdown still runs and more than six characters exist.
        g.Until(() => g.Host.Scenes.FindObjectOfType<InGameUIManager>() is { } hud && hud.anim != null
            && GameManager.Instance!.CurrentGameState == GameManager.GameState.GameStarting && AllCharacterManager.Instance!.allCharacters.Count > 6, 30f, "the countdown");
        tour.Check("countdown");
        g.Until(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.Ingame, 30f, "the match");
        g.Seconds(2f);
        // Takes the controls from the bot before the HUD is measured, so it no longer steers
        // during the checks and menus that follow.
        input.Manual = true;
        g.Frames(2);
        tour.Check("hud");

        var pause = g.Host.Scenes.FindObjectOfType<PauseControl>()!;
        pause.Open();
        g.Frames(3);
        tour.Check("pause");
        pause.OpenSettings();
        g.Frames(3);
        tour.Check("pause settings");
        pause.CloseSettings();
        g.Frames(2);
        pause.Leave();
        // Leaving the match leads to the end screen. The wait asks for the animator's active flag
        // and an uncollected reward, because the first check must see the state before collecting.
        g.Until(() => EndScreenControl.Instance is { } e && e.HasCollected == false && e.anim != null && e.anim.GetBool(EndScreenControl.ActiveBool), 10f, "the end screen");
        g.Seconds(1.5f);
        tour.Check("end screen");
        var end = EndScreenControl.Instance!;
        end.OnCollectButtonPress();
        g.Seconds(4f);
        tour.Check("end screen collected");
        end.OnStatisticsButtonPressed();
        g.Seconds(1f);
        tour.Check("statistics");
        end.OnStatisticsBackPressed();
        g.Seconds(1f);

        // The promotion's panels, shown as the climb shows them.
        end.anim!.SetBool(EndScreenControl.RankUpScreenActiveBool, true);
        g.Seconds(1f);
        tour.Check("rank up");
        end.anim.SetBool(EndScreenControl.RankUpScreenActiveBool, false);
        end.anim.SetBool(EndScreenControl.NewUnlockActiveBool, true);
        g.Seconds(1f);
        tour.Check("unlock reveal");
        end.anim.SetBool(EndScreenControl.NewUnlockActiveBool, false);
        g.Seconds(1f);
        end.anim.SetTrigger(EndScreenControl.LeagueUpTrigger);
        // Waits exactly the swap time, so the check starts at the point where the league-up
        // animation changes over.
        g.Seconds(EndScreenUI.LeagueUpSwapSeconds);
        tour.Check("league up");
        tour.AssertClean();
    }

    [Theory]
    [InlineData(2)] // the random skin popup and the special offer
    [InlineData(5)] // a present
    public void FreeItemScreens_FitEveryWindowAndScale(int level)
    {
        var prefs = new MemoryPreferenceStore();
        // The stored level picks the free item: 5 leads to the Present state, 2 to the random skin
        // popup. It must be in the store before the game boots.
        prefs.SetInt("Level", level);
        prefs.SetInt("AskedForRating", 1);
        var input = new BotThenScripted(4);
        using var g = new BootedGame(consent: true, prefs: prefs, seed: 4, input: input);
        var tour = new Tour(g.Host);
        g.Until(() => level == 5
            ? GameManager.Instance?.CurrentGameState == GameManager.GameState.Present
            : g.Host.Scenes.FindObjectOfType<Voxalon.Game.Gifts.RandomSkinRewardedVideoUnlockMenu>() != null, 20f, "the free item");
        g.Seconds(1.5f);
        tour.Check(level == 5 ? "present" : "skin popup and offer");
        if (level == 5)
        {
            var present = g.Host.Scenes.FindObjectOfType<Voxalon.Game.Gifts.UnlockablePresentControl>();
            Assert.NotNull(present);
        }
        tour.AssertClean();
    }
}
