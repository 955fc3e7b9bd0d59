/*
 * Boots the game over an in-memory preference store and checks the popup that asks whether a newly
 * played mode was enjoyed: when it shows, what its three answers store, and how they change the
 * draw of worlds. AfterSnake prepares the stored state, Loaded boots on it and waits for the
 * scene, and the tests then tap or press keys and read the same preferences back. The state has to
 * be complete before the boot, because the popup and the world are settled while the scene loads.
 * Tests that answer by hand let half a second pass first.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Progression;
using Voxalon.Game.Services;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.Progression;

public class EnjoyingGameModeTests
{
    /// <summary>Stored state after <paramref name="plays"/> finished matches of the snake mode, the last one in it.</summary>
    private static MemoryPreferenceStore AfterSnake(int plays = 2, string lastPlayed = TowerDesigns.SnakeTag, int overrides = 0)
    {
        var p = new MemoryPreferenceStore();
        p.SetInt("GDPR", 1);
        p.SetInt("Level", 7);
        p.SetInt("AskedForRating", 1); // the rating popup would take the tap to start
        p.SetInt(TowerDesigns.SnakeTag, 1);
        // The number of forced draws left. A boot without a fixed world uses one up, so 1 makes
        // the loaded match a snake match; with a fixed world the count is left alone.
        p.SetInt(TowerDesigns.SnakeTag + PrefKeys.OverrideSuffix, overrides);
        p.SetInt(PrefKeys.Plays(GameMode.Snake).Key, plays);
        p.SetString("LastPlayedLevel", lastPlayed);
        return p;
    }

    /// <summary>
    /// Counts from the start of the session, so callers compare the figure before and after a tap.
    /// </summary>
    private static int Selections(BootedGame g) => g.Host.Haptics.Ticks.Count(t => t.kind == HapticKind.Selection);

    /// <summary>
    /// Null means the question is not being asked, either because it never came up or because the
    /// popup has removed itself.
    /// </summary>
    private static EnjoyingGameModeControl? Popup(BootedGame g) => g.Host.Scenes.FindObjectOfType<EnjoyingGameModeControl>();

    private static BootedGame Loaded(MemoryPreferenceStore prefs, string? world = null)
    {
        var g = new BootedGame(consent: true, prefs: prefs, world: world);
        g.Until(() => LoadScreenControl.GameLoaded && InGameUIManager.Instance != null, 6f, "the game loads");
        g.Frames(3);
        return g;
    }

    [Fact]
    public void AfterTwoPlaysOfANewerMode_ThePopupAsksAboutIt_AndVetoesTheStart()
    {
        using var g = Loaded(AfterSnake());
        var popup = Popup(g);
        Assert.NotNull(popup);
        Assert.Equal(TowerDesigns.SnakeTag, popup!.progressionUnlock!.tag);
        Assert.Same(UnlockArt.For(TowerDesigns.SnakeTag), popup.gameModeImage!.sprite);
        g.Seconds(0.5f);

        // The same point starts the match once the popup is gone (see
        // EachAnswer_IsSentStoredAndApplied_ThenThePopupGoes), so staying in Pregame shows a veto
        // and not a tap that missed.
        g.Tap(new System.Numerics.Vector2(g.Host.Screen.width * 0.5f, g.Host.Screen.height * 0.42f));
        g.Frames(2);
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
    }

    /// <summary>
    /// Each false row breaks one condition and keeps the other, so neither can be dropped
    /// unnoticed.
    /// </summary>
    [Theory]
    [InlineData(1, TowerDesigns.SnakeTag, false)]      // played once
    [InlineData(2, TowerDesigns.StandardTag, false)]   // the last match was not in it
    [InlineData(2, TowerDesigns.SnakeTag, true)]
    public void ThePopup_NeedsTwoPlays_AndTheLastMatchInTheMode(int plays, string lastPlayed, bool asked)
    {
        using var g = Loaded(AfterSnake(plays, lastPlayed));
        Assert.Equal(asked, Popup(g) != null);
    }

    [Fact]
    public void AModeAnsweredBefore_IsNotAskedAgain()
    {
        var prefs = AfterSnake();
        // Zero is what the middle answer stores, so a stored 0 must count as answered and not be
        // taken for a missing value.
        prefs.SetFloat(PrefKeys.MultipPrefix + TowerDesigns.SnakeTag, 0f);
        using var g = Loaded(prefs);
        Assert.Null(Popup(g));
    }

    public enum Reply { Yes, Meh, No }

    [Theory]
    [InlineData(Reply.Yes, 1f, 2, 0)]   // one more forced draw
    [InlineData(Reply.Meh, 0f, 1, 0)]
    [InlineData(Reply.No, -1f, 0, 5)]   // forced draws cleared, snoozed for five draws
    public void EachAnswer_IsSentStoredAndApplied_ThenThePopupGoes(Reply reply, float value, int overridesAfter, int snoozeAfter)
    {
        // Drawn in the standard world, so a no does not restart.
        using var g = Loaded(AfterSnake(overrides: 1), world: TowerDesigns.StandardTag);
        var popup = Popup(g)!;
        g.Seconds(0.5f);
        var button = reply switch { Reply.Yes => popup.yesButton!, Reply.Meh => popup.mehButton!, _ => popup.noButton! };
        int ticks = Selections(g);
        g.Tap((RectTransform)button.transform);

        // The fallbacks 99 and -1 are values no answer stores, so a key that was not written fails
        // here.
        Assert.Equal(value, g.Prefs.GetFloat(PrefKeys.MultipPrefix + TowerDesigns.SnakeTag, 99f));
        // From one forced draw, yes goes to 2, meh stays at 1 and no drops to 0.
        Assert.Equal(overridesAfter, g.Prefs.GetInt(TowerDesigns.SnakeTag + PrefKeys.OverrideSuffix, -1));
        Assert.Equal(snoozeAfter, g.Prefs.GetInt(PrefKeys.SnoozePrefix + TowerDesigns.SnakeTag, 0));
        // Only events with the popup's prefix are compared, so others do not matter, but a second
        // answer event would fail the test.
        var sent = AnalyticsEventManager.Sent.Where(e => e.Name.StartsWith(EnjoyingGameModeControl.EventPrefix, StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { ("Enjoying_Snake", (float?)value) }, sent.Select(e => (e.Name, e.Value)));
        Assert.Equal(ticks + 1, Selections(g));

        g.Until(() => Popup(g) == null, 2f, "the popup removes itself");
        g.Frames(2);
        g.Tap(new System.Numerics.Vector2(g.Host.Screen.width * 0.5f, g.Host.Screen.height * 0.42f));
        Assert.Equal(GameManager.GameState.GameStarting, g.GM.CurrentGameState);
    }

    [Fact]
    public void No_WhileTheComingMatchIsInThatMode_RedrawsAtOnce_WithoutIt()
    {
        // One forced match left, so this scene's draw is the snake world.
        using var g = Loaded(AfterSnake(overrides: 1));
        // Kept to tell the restarted scene's manager from this one.
        var first = g.GM;
        Assert.Equal(TowerDesigns.SnakeTag, first.level!.tag);
        g.Seconds(0.5f);
        g.Tap((RectTransform)Popup(g)!.noButton!.transform);

        // A new instance alone is not enough: its level must be set too, since the asserts below
        // read the result of the draw.
        g.Until(() => GameManager.Instance is { } gm && gm != first && gm.level != null, 6f, "the scene restarts and draws again");
        Assert.NotEqual(TowerDesigns.SnakeTag, g.GM.level!.tag);
        // A random draw could miss the snake world by luck; the candidate list shows it could not
        // have been drawn.
        Assert.DoesNotContain(g.GM.LastDrawCandidates, w => w.thisMode == GameMode.Snake);
        // Five draws away: this was the first of them.
        Assert.Equal(NoSnoozeLeftAfterOneDraw, g.Prefs.GetInt(PrefKeys.SnoozePrefix + TowerDesigns.SnakeTag, 0));
        Assert.Equal(0, g.Prefs.GetInt(TowerDesigns.SnakeTag + PrefKeys.OverrideSuffix, -1));
    }

    /// <summary>
    /// The answer stores a snooze of 5 and the immediate redraw takes one off, which leaves 4.
    /// </summary>
    private const int NoSnoozeLeftAfterOneDraw = EnjoyingGameModeControl.NoSnoozeDraws - 1;

    [Fact]
    public void No_ForAnotherWorld_DoesNotRestart()
    {
        using var g = Loaded(AfterSnake(), world: TowerDesigns.StandardTag);
        var first = g.GM;
        g.Seconds(0.5f);
        g.Tap((RectTransform)Popup(g)!.noButton!.transform);
        // Time for a restart to show itself, had one been triggered; the manager must still be the
        // same object.
        g.Seconds(2f);
        Assert.Same(first, GameManager.Instance);
    }

    [Fact]
    public void Yes_WithNoForcedMatchesLeft_ForcesTheNextDrawToThatMode()
    {
        using var g = Loaded(AfterSnake(overrides: 0));
        g.Seconds(0.5f);
        g.Tap((RectTransform)Popup(g)!.yesButton!.transform);
        // With no forced draws left, yes raises the count from 0 to 1, and the restart below
        // spends it again.
        Assert.Equal(1, g.Prefs.GetInt(TowerDesigns.SnakeTag + PrefKeys.OverrideSuffix, -1));

        var first = g.GM;
        SceneLoadManager.Instance!.RestartLevel();
        g.Until(() => GameManager.Instance is { } gm && gm != first && gm.level != null, 6f, "the next match is drawn");
        // Every candidate being a snake world proves the draw was forced, not lucky.
        Assert.All(g.GM.LastDrawCandidates, w => Assert.Equal(GameMode.Snake, w.thisMode));
        Assert.Equal(TowerDesigns.SnakeTag, g.GM.level!.tag);
        Assert.Equal(0, g.Prefs.GetInt(TowerDesigns.SnakeTag + PrefKeys.OverrideSuffix, -1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void TheAutoplayBot_AnswersThePopup_ThenStartsTheMatch(int seed)
    {
        // Booted directly, since the bot must be the input from the first frame. The fixed
        // standard world keeps a no from restarting the scene.
        using var g = new BootedGame(consent: true, prefs: AfterSnake(), world: TowerDesigns.StandardTag, input: new AutoplayBot(seed));
        g.Until(() => Popup(g) != null, 6f, "the popup is up");
        g.Until(() => g.GM.CurrentGameState == GameManager.GameState.GameStarting, 10f, "the bot starts the match");
        // The answer is the bot's choice, so only the presence of the key is checked, not its
        // value.
        Assert.True(g.Prefs.HasKey(PrefKeys.MultipPrefix + TowerDesigns.SnakeTag));
        Assert.Null(Popup(g));
    }

    private static void Press(BootedGame g, Key k)
    {
        // Press and release are given a frame each, so the game runs once with the key down before
        // it goes up.
        g.Input.KeyDown(k); g.Input.EndFrame(); g.Frames(1);
        g.Input.KeyUp(k); g.Input.EndFrame(); g.Frames(1);
    }

    /// <summary>
    /// The popup has only its three answers: from the keyboard, Escape and the start keys leave it
    /// up and the match unstarted, Tab goes round the answers alone, and Enter answers.
    /// </summary>
    [Fact]
    public void FromTheKeyboard_EscapeAndTheStartKeysLeaveItAsked_TabReachesOnlyTheAnswers_EnterAnswers()
    {
        using var g = Loaded(AfterSnake());
        var popup = Popup(g)!;
        g.Seconds(0.5f);
        // Nothing has been reached with Tab yet, so Enter has no answer to press here; further
        // down, with an answer focused, the same key does answer.
        foreach (var k in new[] { Key.Escape, Key.Enter, Key.Space, Key.Escape })
        {
            Press(g, k);
            Assert.True(popup.IsItemStoppingStart(), $"{k} closed the question unanswered");
            Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
        }
        var answers = new[] { popup.yesButton!.gameObject, popup.mehButton!.gameObject, popup.noButton!.gameObject };
        var reached = new HashSet<GameObject>();
        // Six steps go twice round three answers, so a focus that slips out to another control
        // after the last one is caught as well.
        for (int i = 0; i < 6; i++)
        {
            Press(g, Key.Tab);
            var focused = EventSystem.current!.currentSelectedGameObject;
            Assert.Contains(focused, answers);
            reached.Add(focused!);
        }
        Assert.Equal(3, reached.Count);
        while (EventSystem.current!.currentSelectedGameObject != popup.mehButton.gameObject) Press(g, Key.Tab);
        Press(g, Key.Enter);
        Assert.Equal(0f, g.Prefs.GetFloat(PrefKeys.MultipPrefix + TowerDesigns.SnakeTag, -5f));
        g.Seconds(1f);
        Assert.Null(Popup(g));
        // The Enter that answered must not also count as a start key.
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
    }
}
