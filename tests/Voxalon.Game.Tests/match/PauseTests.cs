/*
 * Tests the pause menu through keys, taps and the autoplay bot: opening it, resuming, changing
 * settings and leaving the match. The first test builds a small scene with just a GameManager and
 * the pause UI, while the others boot the game. Where a test presses buttons itself, MatchRunning
 * lets a bot play until the match runs and then hands the input over, after which Press and Tap
 * send one action at a time. Pausing shows as a time scale of 0 while frames go on running, so the
 * menu still responds.
 */
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Services;
using Voxalon.Game.Tests.Core;
using Voxalon.Game.UI;

namespace Voxalon.Game.Tests.Match;

public class PauseTests
{
    [Fact]
    public void Escape_InAMatch_FreezesTime_AgainResumes_AndTheButtonShowsOnlyInTheMatch()
    {
        using var g = new TestGame(scene =>
        {
            new GameObject("Managers").AddComponent<GameManager>();
            var canvas = GameObject.CreateUI("Canvas", null);
            canvas.AddComponent<Canvas>();
            PauseUI.Build(canvas.transform, IconAtlas.Get(GameHost.Current));
        });
        g.Frames(2);
        var pause = g.Host.Scenes.FindObjectOfType<PauseControl>()!;
        Assert.False(pause.pauseButton!.gameObject.activeSelf);

        // The press and the release are put into separate input frames, so the key is not down and
        // up within the same one.
        g.Input.KeyDown(Key.Escape); g.Input.EndFrame(); g.Input.KeyUp(Key.Escape); g.Input.EndFrame();
        g.Frames(2);
        Assert.False(pause.overlay!.activeSelf); // nothing to pause before the match

        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        g.Frames(1);
        Assert.True(pause.pauseButton.gameObject.activeSelf);
        g.Input.KeyDown(Key.Escape); g.Input.EndFrame(); g.Input.KeyUp(Key.Escape); g.Input.EndFrame();
        g.Frames(2);
        Assert.True(pause.overlay.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        g.Input.KeyDown(Key.Escape); g.Input.EndFrame(); g.Input.KeyUp(Key.Escape); g.Input.EndFrame();
        g.Frames(2);
        Assert.False(pause.overlay.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Covers a pause during the countdown, one in play, and one with the settings panel on top,
    /// where the bot has to get past two layers to resume.
    /// </summary>
    [Theory]
    [InlineData(GameManager.GameState.GameStarting, false)]
    [InlineData(GameManager.GameState.Ingame, false)]
    [InlineData(GameManager.GameState.GameStarting, true)]
    public void Bot_FindingTheMatchPaused_Resumes_AndPlaysItOut(GameManager.GameState pausedIn, bool inSettings)
    {
        using var g = new BootedGame(consent: true, seed: 3, input: new AutoplayBot(3));
        g.Until(() => g.GM.CurrentGameState == pausedIn, 60f, $"the match reaching {pausedIn}");
        var pause = g.Host.Scenes.FindObjectOfType<PauseControl>()!;
        // Opened by a direct call because the bot owns the input here; from then on only the bot
        // can close the menu.
        pause.Open();
        if (inSettings) pause.OpenSettings();
        g.Frames(1);
        Assert.Equal(0f, Time.timeScale);
        g.Until(() => !pause.overlay!.activeSelf, 5f, "the bot pressing resume");
        Assert.Equal(1f, Time.timeScale);
        // Either result will do: the point is that the bot goes on playing after the pause until
        // the match is decided.
        g.Until(() => g.GM.CurrentGameState is GameManager.GameState.Failure or GameManager.GameState.Success, 180f, "the match ending");
    }

    /// <summary>The bot plays up to the running match; then the test's own input takes over.</summary>
    private sealed class BotThenScripted(int seed) : IInputSource
    {
        private readonly AutoplayBot _bot = new(seed);
        public ScriptedInput Scripted { get; } = new();
        public bool Manual { get; set; }
        /// <summary>
        /// Only one source is asked per poll, so once Manual is set the bot can no longer steer or
        /// press anything.
        /// </summary>
        public void Poll(InputFrame frame) { if (Manual) Scripted.Poll(frame); else _bot.Poll(frame); }
    }

    /// <summary>
    /// Returns a live game that the caller must dispose, which the tests do with a using on the
    /// game. Bot and game share a fixed seed.
    /// </summary>
    private static (BootedGame g, BotThenScripted input) MatchRunning(string world, float seconds)
    {
        var input = new BotThenScripted(7);
        var g = new BootedGame(consent: true, world: world, seed: 7, input: input);
        g.Until(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.Ingame, 30f, "the match runs");
        g.Seconds(seconds);
        // The bot may have gone out or won during the wait; failing here is clearer than a
        // puzzling failure later in the test.
        Assert.Equal(GameManager.GameState.Ingame, GameManager.Instance!.CurrentGameState);
        input.Manual = true;
        g.Frames(2);
        return (g, input);
    }

    /// <summary>
    /// Runs a game frame after each half, so the game sees the key go down before it sees it come
    /// up. When this returns, two frames have passed.
    /// </summary>
    private static void Press(BootedGame g, ScriptedInput input, Key key)
    {
        input.KeyDown(key); input.EndFrame(); g.Frames(1);
        input.KeyUp(key); input.EndFrame(); g.Frames(1);
    }

    /// <summary>
    /// Aims at the centre of the element's rectangle on screen, so the element must be a
    /// RectTransform and laid out already. As with a key, press and release get a frame each.
    /// </summary>
    private static void Tap(BootedGame g, ScriptedInput input, Transform element)
    {
        var at = ((RectTransform)element).GetScreenRect().center;
        input.PointerDown(at); input.EndFrame(); g.Frames(1);
        input.PointerUp(at); input.EndFrame(); g.Frames(1);
    }

    [Theory]
    [InlineData("Standard")]
    [InlineData("HiddenDoor")] // falling never eliminates there while goal places remain; leaving still does
    public void LeaveMatch_EliminatesAtTheCurrentPlace_AndTheEndScreenPaysThatPlace(string world)
    {
        var (g, input) = MatchRunning(world, 1.5f);
        using var _ = g;
        var keys = input.Scripted;
        var player = AllCharacterManager.Instance!.ReturnPlayerCharacter()!;
        var pause = g.Host.Scenes.FindObjectOfType<PauseControl>()!;
        // Read before leaving, since this count, with the player in it, is the place expected
        // afterwards: with 6 left, the one who leaves is 6th and the end screen reads "6TH PLACE".
        int alive = AllCharacterManager.Instance.allCharacters.Count;
        // Also read beforehand, so that the expected payout rests on the bonus as it stood when
        // the player left.
        int bonus = PrefKeys.BonusTrophy.Get();
        Assert.True(alive > 1);

        Press(g, keys, Key.Escape);
        Assert.True(pause.overlay!.activeSelf);
        Assert.True(pause.leaveButton!.gameObject.activeInHierarchy);
        Tap(g, keys, pause.leaveButton.transform);

        // Leaving has to close the menu and restore the time scale as well as eliminate the
        // player, or the end screen would come up in frozen time.
        Assert.False(pause.overlay.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(player.isAlive);
        Assert.Equal(alive, player.Place);
        Assert.Equal(GameManager.GameState.Failure, GameManager.Instance!.CurrentGameState);
        var end = EndScreenControl.Instance!;
        // The end screen comes up with a delay, so the payout fields are compared only once it
        // holds this place.
        g.Until(() => end.PayoutPlace == alive, 5f, "the end screen shows");
        var expected = MatchPayout.For(alive, player.Score, bonus > 0);
        Assert.Equal(expected.Trophies, end.collectButtonBasePayoutTrophy);
        Assert.Equal(expected.Coins, end.collectButtonBasePayoutConstantCurrency);
        Assert.Equal(UiKit.Ordinal(alive).ToUpperInvariant() + " PLACE", end.resultText!.text);
    }

    [Fact]
    public void Resume_AndSettings_InThePauseMenu()
    {
        var (g, input) = MatchRunning("Standard", 1f);
        using var _ = g;
        var keys = input.Scripted;
        var pause = g.Host.Scenes.FindObjectOfType<PauseControl>()!;
        var player = AllCharacterManager.Instance!.ReturnPlayerCharacter()!;

        Tap(g, keys, pause.pauseButton!.transform);
        Assert.True(pause.overlay!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // The game clock must read exactly the same after half a second of further frames, which
        // shows that time stands still and does not merely slow down.
        double frozen = g.Host.Time.timeAsDouble;
        g.Seconds(0.5f);
        Assert.Equal(frozen, g.Host.Time.timeAsDouble);

        // Settings: the same switches as the start screen's panel; Escape goes back to the menu first.
        Tap(g, keys, pause.settingsButton!.transform);
        Assert.True(pause.settingsPanel!.activeSelf);
        var switches = pause.settingsPanel.GetComponentsInChildren<SettingSwitch>();
        Assert.Equal(new[] { SettingSwitch.Setting.Haptics, SettingSwitch.Setting.FullScreen, SettingSwitch.Setting.Mute, SettingSwitch.Setting.CalmMotion }, switches.Select(s => s.setting));
        // The indexes rely on the order asserted just above; a new or moved row would make the
        // taps below hit another switch.
        var haptics = switches[0];
        var full = switches[1];
        keys.GamepadConnected(true); // the vibration row shows only with a gamepad
        keys.EndFrame();
        // The vibration row needs a frame to appear before its position on screen can be tapped.
        g.Frames(1);
        Tap(g, keys, haptics.stateImage!.transform.parent!);
        // The fallback of -1 separates a stored 0 from a preference that was never written.
        Assert.Equal(0, g.Prefs.GetInt("HapticActive", -1));
        Assert.False(g.Host.Haptics.HapticsActive);
        Assert.Same(haptics.offSprite, haptics.stateImage.sprite);
        Tap(g, keys, full.stateImage!.transform.parent!);
        Assert.True(g.Host.Screen.fullScreen);
        Assert.Same(full.onSprite, full.stateImage.sprite);
        // Escape closes one level at a time: the panel goes, the menu stays and the match is still
        // paused.
        Press(g, keys, Key.Escape);
        Assert.False(pause.settingsPanel.activeSelf);
        Assert.True(pause.overlay.activeSelf);

        Tap(g, keys, pause.resumeButton!.transform);
        Assert.False(pause.overlay.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        g.Seconds(0.5f);
        // Asks for 0.4 s of the 0.5 s just run, which leaves room for frame steps while still
        // proving that the clock moves again.
        Assert.True(g.Host.Time.timeAsDouble > frozen + 0.4);
        Assert.True(player.isAlive);
    }
}
