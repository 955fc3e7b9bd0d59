/*
 * Runs the in-match HUD, the elimination feed and the result banner in a headless scene, and
 * checks the texts and animator flags they end up with. Tests start from Create, which builds the
 * managers, the HUD canvas, a small tower and the characters, and returns them as a Match. A test
 * then causes events directly (kills, score gains, state changes) and steps frames so that the
 * components can react before it asserts. Much of the game is reached through static instances, so
 * a test holds its Match in a using declaration and ends that game before it returns.
 */
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Effects;
using Voxalon.Game.Match;
using Voxalon.Game.Tests.Arena;

namespace Voxalon.Game.Tests.Match;

public class HudTests
{
    /// <summary>
    /// Holds one running game and the objects the tests act on. The null! fields are filled by
    /// Create before it returns, and disposing the Match disposes the TestGame with everything in
    /// it.
    /// </summary>
    private sealed class Match : IDisposable
    {
        public TestGame Game = null!;
        public InGameUIManager Hud = null!;
        public List<CharacterControl> Characters = new();
        /// <summary>
        /// Depends on Create adding the player before the opponents; a Match created with count 0
        /// has no player and this would throw.
        /// </summary>
        public CharacterControl Player => Characters[0];
        public void Dispose() => Game.Dispose();
    }

    /// <summary>A match with a tower of the given mode, a HUD, a score popup pool and <paramref name="count"/> characters (the first is the player).</summary>
    private static Match Create(GameMode mode, int count, bool loaded = true)
    {
        var m = new Match();
        m.Game = new TestGame(scene =>
        {
            var managers = new GameObject("Managers");
            managers.AddComponent<AllCharacterManager>();
            var popup = GameObject.CreateUITemplate("ScoreAdder");
            popup.AddComponent<Text>();
            // Four popups are enough for the score test below, which needs three different Text
            // objects within its sixty frames.
            managers.AddComponent<ResourceManager>(r => r.pools.Add(new ResourceManager.Pool { tag = InGameUIManager.ScoreAdderPool, template = popup, size = 4 }));
            managers.AddComponent<GameManager>(gm => GameContent.Current.Author(gm));
            var canvas = GameObject.CreateUI("Canvas", null);
            canvas.AddComponent<Canvas>();
            HudUI.Build(canvas.transform, IconAtlas.Get(GameHost.Current));
        }, prefs: Consented());
        // One frame runs before the static Instance is read on the next line, which takes it to be
        // set by then.
        m.Game.Frames(1);
        m.Hud = InGameUIManager.Instance!;
        GameObject.Instantiate(TowerDesigns.Build(ArenaFixture.Design(mode, 2), GameContent.Current.Arena, GameContent.Current.Palette, null, null));
        for (int i = 0; i < count; i++)
        {
            // The names reach the screen: the feed tests expect "Opponent1" and so on, and the
            // number equals the index in Characters.
            var go = new GameObject(i == 0 ? "Player" : "Opponent" + i);
            MovementController? steering = i == 0 ? go.AddComponent<PlayerController>() : go.AddComponent<AIMovementControl>();
            // With steering off, neither input nor the AI component drives a character, so the
            // calls a test makes decide who goes out and when.
            steering.enabled = false;
            var cc = go.AddComponent<CharacterControl>(c => { c.movementController = steering; c.gameMode = mode; });
            m.Characters.Add(cc);
        }
        m.Game.Frames(2);
        // Loading ends after the world and its characters exist, as in the game.
        LoadScreenControl.GameLoaded = loaded;
        // Gives the components two frames to react to the loading flag before the test takes its
        // first reading.
        m.Game.Frames(2);
        return m;
    }

    /// <summary>
    /// Returns a new in-memory store on each call, so a preference written in one match reaches the
    /// next only if a test copies it over.
    /// </summary>
    private static Engine.Storage.MemoryPreferenceStore Consented()
    {
        var p = new Engine.Storage.MemoryPreferenceStore();
        p.SetInt("GDPR", 1);
        return p;
    }

    /// <summary>
    /// The total leaves the player out: 12 characters give 12 - 1 = 11 opponents. The kill shows in
    /// the text after one frame.
    /// </summary>
    [Fact]
    public void Counter_WithTwelveCharacters_StartsAtNoneOfEleven_AndCountsEliminations()
    {
        using var m = Create(GameMode.Standard, 12);
        Assert.Equal("0/11", m.Hud.eliminatedNumberText!.text);
        m.Characters[5].Kill();
        m.Game.Frames(1);
        Assert.Equal("1/11", m.Hud.eliminatedNumberText.text);
    }

    /// <summary>
    /// With six characters the counter of the Standard mode would read "0/5". Here the same text
    /// field counts the qualified out of three, under another title.
    /// </summary>
    [Fact]
    public void HiddenDoor_CounterReadsQualifiedOfThree_AndHidesTheKills()
    {
        using var m = Create(GameMode.HiddenDoor, 6);
        Assert.Equal("Qualified", m.Hud.eliminatedTitleText!.text);
        Assert.Equal("0/3", m.Hud.eliminatedNumberText!.text);
        Assert.False(m.Hud.KillsUIParent!.activeSelf);
    }

    /// <summary>
    /// The three gains arrive with no frame between them, so the HUD has to queue the popups: they
    /// must keep their order and spread out over time, while the total still comes to 5 + 10 + 5 =
    /// 20.
    /// </summary>
    [Fact]
    public void ScoreGains_InOneFrame_PopUpInOrderAtLeastATenthApart()
    {
        using var m = Create(GameMode.Standard, 3);
        var shown = new List<(string text, double t)>();
        var pool = ResourceManager.Instance!;
        m.Player.IncrementScore(5, false);
        m.Player.IncrementScore(10, false);
        m.Player.IncrementScore(5, false);
        // A popup stays active for several frames. The set lets each Text be recorded only when
        // first seen, so the stored time is that of the frame in which it appeared.
        var seen = new HashSet<Text>();
        for (int f = 0; f < 60; f++)
        {
            m.Game.Frames(1);
            // The search under scoreText also returns the total's own Text, which has to be left
            // out or it would be listed as a popup.
            foreach (var t in m.Hud.scoreText!.GetComponentsInChildren<Text>(false))
                if (t != m.Hud.scoreText && t.gameObject.activeSelf && seen.Add(t)) shown.Add((t.text, m.Game.Host.Time.timeAsDouble));
        }
        Assert.Equal(new[] { "+5", "+10", "+5" }, shown.Select(s => s.text));
        // The small tolerance absorbs rounding when two clock values are subtracted, so a gap of
        // exactly a tenth still passes.
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i].t - shown[i - 1].t >= 0.1 - 1e-6);
        Assert.Equal("20", m.Hud.scoreText!.text);
    }

    [Fact]
    public void Countdown_WaitsForAllPlayersLoaded_AndOnlyItsEndStartsTheMatch()
    {
        using var m = Create(GameMode.Standard, 4);
        var gm = GameManager.Instance!;
        bool loaded = false;
        // Subscribed before the state changes, so the event cannot be missed if it is raised
        // during that call.
        gm.AllPlayersLoaded += () => loaded = true;
        gm.SetGameState(GameManager.GameState.GameStarting);
        var count = m.Hud.countdownNumber!;
        // Until the event has come, the countdown animator must still be idle at the start of each
        // frame.
        while (!loaded)
        {
            Assert.Equal("Idle", count.GetCurrentAnimatorStateInfo(0).name);
            m.Game.Frames(1);
        }
        m.Game.Frames(2);
        Assert.Equal("Count", count.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(GameManager.GameState.GameStarting, gm.CurrentGameState);
        // Stops 0.2 s short of the end, less the two frames already run, and expects no change.
        // The 0.4 s that follow carry the clock past the end, where the match must be running.
        m.Game.Seconds(HudUI.CountdownSeconds - 0.2f);
        Assert.Equal(GameManager.GameState.GameStarting, gm.CurrentGameState);
        m.Game.Seconds(0.4f);
        Assert.Equal(GameManager.GameState.Ingame, gm.CurrentGameState);
        Assert.True(m.Hud.anim!.GetBool(InGameUIManager.ActiveBool));
    }

    /// <summary>
    /// Each pass plays in a new game with its own store, so the count is carried by hand: passes 0
    /// and 1 expect the alternative hint, pass 2 the usual one.
    /// </summary>
    [Fact]
    public void HiddenDoor_FirstTwoMatchesShowTheAlternativeHint_ThenTheUsualOne()
    {
        var prefs = Consented();
        for (int match = 0; match < 3; match++)
        {
            using var m = Create(GameMode.HiddenDoor, 2);
            // Has to come before the state change, because the hint is chosen during that call:
            // the flags are read right after it with no frame between.
            m.Game.Host.Prefs.SetInt("HasDoneHiddenDoor", prefs.GetInt("HasDoneHiddenDoor"));
            GameManager.Instance!.SetGameState(GameManager.GameState.GameStarting);
            bool alt = m.Hud.anim!.GetBool(InGameUIManager.TutorialActiveAltBool);
            bool usual = m.Hud.anim.GetBool(InGameUIManager.TutorialActiveBool);
            Assert.Equal(match < 2, alt);
            Assert.Equal(match >= 2, usual);
            prefs.SetInt("HasDoneHiddenDoor", m.Game.Host.Prefs.GetInt("HasDoneHiddenDoor"));
        }
    }

    [Theory]
    [InlineData(GameMode.Standard)]
    [InlineData(GameMode.Snake)]
    [InlineData(GameMode.HiddenDoor)]
    [InlineData(GameMode.BombTag)]
    public void TheHint_NamesTheRuleOfTheModeBeingPlayed(GameMode mode)
    {
        using var m = Create(mode, 2);
        // Past the hidden-door world's first two matches, whose hint is the goal, not the rule.
        m.Game.Host.Prefs.SetInt("HasDoneHiddenDoor", 2);
        GameManager.Instance!.SetGameState(GameManager.GameState.GameStarting);
        // Leaves the panel time to fade in, as its alpha is checked against 0.9 below.
        m.Game.Frames(30);
        Assert.True(m.Hud.anim!.GetBool(InGameUIManager.TutorialActiveBool));
        var hint = m.Hud.tutorialText!;
        Assert.Equal(HudUI.ModeHint(mode), hint.text);
        // In the usual hint's panel, shown now.
        Assert.Equal("Tutorial", hint.transform.parent!.name);
        Assert.True(hint.transform.parent.GetComponent<CanvasGroup>()!.alpha > 0.9f);
        // Comparing with the hints of the other modes catches two modes that share one text, which
        // the equality check above would let through.
        var others = Enum.GetValues<GameMode>().Where(o => o != mode).Select(HudUI.ModeHint);
        Assert.DoesNotContain(hint.text, others);
        Assert.InRange(hint.text.Split('\n').Length, 1, 2);
    }

    [Fact]
    public void Feed_NamesEachElimination_AndWhoKnockedThemOut()
    {
        using var m = Create(GameMode.Standard, 5);
        var feed = m.Game.Host.Scenes.FindObjectOfType<EliminationFeed>()!;
        var (a, b, c) = (m.Characters[1], m.Characters[2], m.Characters[3]);

        // A kill with no credit reads "is out". Where a killer is to be named, IncrementKillScore
        // comes before Kill, as the feed needs the credit by the time the victim goes out.
        a.Kill();
        m.Player.IncrementKillScore(b);
        b.Kill();
        c.IncrementKillScore(m.Characters[4]);
        m.Characters[4].Kill();
        m.Game.Frames(2);

        Assert.Equal(new[]
        {
            "Opponent1 is out",
            "You knocked out Opponent2",
            "Opponent3 knocked out Opponent4",
        }, feed.Entries);
        // Entries runs from oldest to newest, while the visible lines run the other way, so
        // lines[0] holds the latest elimination.
        Assert.Equal(new[] { "Opponent3 knocked out Opponent4", "You knocked out Opponent2", "Opponent1 is out" }, feed.VisibleEntries());
        Assert.Equal("Opponent3 knocked out Opponent4", feed.lines[0]!.text);

        m.Game.Seconds(EliminationFeed.LineSeconds + 0.1f);
        Assert.Empty(feed.VisibleEntries());
        Assert.All(feed.lineGroups, g => Assert.Equal(0f, g!.alpha));
    }

    /// <summary>
    /// No frame runs between Kill and the check, so the entry must be recorded within the call
    /// itself.
    /// </summary>
    [Fact]
    public void Feed_TellsThePlayerWhoKnockedThemOut()
    {
        using var m = Create(GameMode.Standard, 3);
        var feed = m.Game.Host.Scenes.FindObjectOfType<EliminationFeed>()!;
        m.Characters[2].IncrementKillScore(m.Player);
        m.Player.Kill();
        Assert.Equal("Opponent2 knocked you out", Assert.Single(feed.Entries));
    }

    /// <summary>
    /// The place is the number still in the match, the player included: of 6 characters with 4 out,
    /// 2 remain and the player going out now is 2nd. In the winning case 2 of 3 are out, which
    /// leaves 1st.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Standard, 6, 0, "ELIMINATED", "6th place")]
    [InlineData(GameMode.Standard, 6, 4, "ELIMINATED", "2nd place")]
    [InlineData(GameMode.Standard, 3, 2, "YOU WIN!", "1st place")]
    [InlineData(GameMode.BombTag, 12, 0, "ELIMINATED", "12th place")]
    public void Banner_NamesTheResultAndThePlace(GameMode mode, int count, int outFirst, string title, string place)
    {
        using var m = Create(mode, count);
        var moments = m.Game.Host.Scenes.FindObjectOfType<MatchMoments>()!;
        // Starts at 1 so that the player stays in and only opponents go out first.
        for (int i = 1; i <= outFirst; i++) m.Characters[i].Kill();
        m.Game.Frames(1);
        if (title == "YOU WIN!") m.Player.Win();
        else m.Player.Kill();
        m.Game.Frames(2);
        Assert.Equal((title, place), moments.Shown);
        Assert.Equal(title, moments.titleText!.text);
        Assert.Equal(place, moments.placeText!.text);
        Assert.True(moments.BannerShowing);
        // Over before the end screen comes up.
        m.Game.Seconds(Voxalon.Game.Progression.EndScreenControl.ShowDelaySeconds);
        Assert.False(moments.BannerShowing);
        Assert.Equal(0f, moments.bannerGroup!.alpha);
    }

}
