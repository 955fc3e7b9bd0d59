/*
 * Checks which game world GameManager draws and what it creates for it. Draw sets up a scene with
 * a RankManager and a GameManager whose worlds come from small templates; Next runs one draw, and
 * the tests then read the drawn tag, the candidate list with its repeated entries, the log and the
 * stored preferences. Unlocks, snoozes, forced matches, mode answers and trophies are all fed in
 * as stored integers or floats, so most cases prepare a MemoryPreferenceStore before the scene
 * starts. The last test runs the game's own authored worlds instead of templates.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;

namespace Voxalon.Game.Tests.Core;

public class WorldCreationTests
{
    /// <summary>Labels of created copies, in creation order (a plain object, so copies share it).</summary>
    private sealed class Journal
    {
        public readonly List<string> entries = new();
    }

    /// <summary>
    /// Writes its label to the journal when it wakes. The expected logs name only created objects,
    /// so a template must not add an entry of its own.
    /// </summary>
    private sealed class Created : Behaviour
    {
        public Journal? journal;
        public string label = "";
        protected internal override void Awake() => journal?.entries.Add(label);
    }

    /// <summary>
    /// One running game with a chosen set of worlds. It owns the TestGame and must be disposed with
    /// it.
    /// </summary>
    private sealed class Draw : IDisposable
    {
        public readonly TestGame Game;
        private readonly Journal _journal = new();
        public List<string> Log => _journal.entries;
        public GameManager GM => GameManager.Instance!;

        /// <summary>
        /// The caller's function receives the World builder and returns the configurations in list
        /// order; it runs while the scene is being built, because the builder needs to create
        /// templates there.
        /// </summary>
        public Draw(Func<Func<string, GameMode, int, string?, GameManager.WorldConfiguration>, IEnumerable<GameManager.WorldConfiguration>> worlds,
            MemoryPreferenceStore? prefs = null, bool withBomb = false, int seed = 1)
        {
            Game = new TestGame(scene =>
            {
                var managers = new GameObject("Managers");
                managers.AddComponent<RankManager>(r =>
                {
                    // Rank 1 starts at 10 trophies, rank 2 at 20; no promotion grants a mode here.
                    r.allRanks = Enumerable.Range(0, 3).Select(_ => new RankManager.RankInformation { hasUnlock = false }).ToList();
                    // A profile's trophyNum is the count at which its rank ends, not where it
                    // starts: 9 trophies are still rank 0 and 10 are rank 1.
                    r.allPlayerProfiles = new List<PlayerProfile> { new() { rank = 0, trophyNum = 10 }, new() { rank = 1, trophyNum = 20 }, new() { rank = 2, trophyNum = 30 } };
                    r.allUnlocks = WorldConfigs.ModeUnlocks();
                });
                managers.AddComponent<GameManager>(g =>
                {
                    g.allWorldConfigs.AddRange(worlds(World));
                    // Left unset by default, which is what the missing-template test relies on.
                    if (withBomb) g.bombTagObject = Template("Bomb");
                });
            }, seed, prefs);
            Game.Frames(1);
        }

        private GameObject Template(string label)
        {
            var t = GameObject.CreateTemplate(label);
            t.AddComponent<Created>(c => { c.journal = _journal; c.label = label; });
            return t;
        }

        /// <summary>
        /// A null unlockTag makes the world always open; otherwise the same string names the unlock
        /// and the preference key that opens it.
        /// </summary>
        private GameManager.WorldConfiguration World(string tag, GameMode mode, int weight, string? unlockTag) => new()
        {
            tag = tag,
            thisMode = mode,
            howManyTimesShouldWeAddThisInTheRandomDraw = weight,
            isUnlockable = unlockTag != null,
            unlockTag = unlockTag ?? "",
            configurationObject = Template(tag),
        };

        /// <summary>One draw as after a played match in <paramref name="lastPlayed"/>; the drawn world's tag.</summary>
        public string Next(string? lastPlayed = null)
        {
            // With null the stored value is left as it is, so a test that never passes a world is
            // not touched by the no-repeat rule.
            if (lastPlayed != null) PrefKeys.LastPlayedLevel.Set(lastPlayed);
            GM.DoCreateGameworld();
            return GM.level!.tag;
        }

        /// <summary>
        /// Counts entries, not worlds: a world of weight 3 appears three times in the candidate
        /// list, and a world left out gives 0.
        /// </summary>
        public int Entries(string tag) => GM.LastDrawCandidates.Count(w => w.tag == tag);

        public void Dispose() => Game.Dispose();
    }

    private static IEnumerable<GameManager.WorldConfiguration> StandardAndSnake(Func<string, GameMode, int, string?, GameManager.WorldConfiguration> w, int snakeWeight = 1)
        => new[] { w("Standard", GameMode.Standard, 1, null), w("Snake", GameMode.Snake, snakeWeight, "Snake") };

    [Fact]
    public void NoImmediateRepeat_TwoCandidates_TheOtherIsAlwaysDrawn()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Snake", 1);
        using var d = new Draw(w => StandardAndSnake(w), prefs);
        // The world played last loses one entry. Both have weight 1, so it drops to 0 and the
        // other is the only candidate; twenty rounds make a lucky pass very unlikely.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal("Snake", d.Next(lastPlayed: "Standard"));
            Assert.Equal("Standard", d.Next(lastPlayed: "Snake"));
        }
    }

    [Fact]
    public void NoImmediateRepeat_SingleCandidatePlayedLast_IsDrawnAgain()
    {
        // Taking away the only entry would leave nothing to draw, so the same world has to come
        // back.
        using var d = new Draw(w => StandardAndSnake(w)); // Snake is still locked
        for (int i = 0; i < 5; i++) Assert.Equal("Standard", d.Next(lastPlayed: "Standard"));
    }

    [Fact]
    public void NoImmediateRepeat_WeightThreeWorldPlayedLast_KeepsTwoOfItsEntries()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Snake", 1);
        using var d = new Draw(w => StandardAndSnake(w, snakeWeight: 3), prefs);
        d.Next(lastPlayed: "Snake");
        // Snake goes from 3 entries to 2 because the rule removes one entry, not the world, so a
        // heavy world can still repeat.
        Assert.Equal(2, d.Entries("Snake"));
        Assert.Equal(1, d.Entries("Standard"));
    }

    [Theory]
    [InlineData(1f, 3)]    // liked: two more entries
    [InlineData(0f, 1)]
    [InlineData(0.9f, 1)]  // the answer is truncated
    [InlineData(-1f, 1)]   // disliked: loses two but keeps one (when not left out)
    public void Weight_FollowsTheModeAnswer(float answer, int entries)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Snake", 1);
        // The answer is truncated and doubled, then added to the weight of 1: 1 gives 1 + 2 = 3,
        // 0.9 gives 1 + 0 = 1, and -1 gives -1, which is raised to 1.
        prefs.SetFloat("Multip_Snake", answer);
        using var d = new Draw(w => StandardAndSnake(w), prefs);
        for (int i = 0; i < 20; i++)
        {
            d.Next();
            int n = d.Entries("Snake");
            // Only a disliked mode may be missing; for the other answers zero entries must fail
            // the assertion below.
            if (answer == -1f && n == 0) continue; // left out of this draw
            Assert.Equal(entries, n);
        }
    }

    [Fact]
    public void DislikedMode_AbsentForFiveDraws_ThenInAboutHalfWithOneEntry()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Snake", 1);
        prefs.SetFloat("Multip_Snake", -1f);
        prefs.SetInt("Snooze_Snake", 5);
        using var d = new Draw(w => StandardAndSnake(w), prefs);

        // The snooze count of 5 falls by one per draw, so it keeps Snake out of exactly these five
        // and stands at 0 afterwards.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal("Standard", d.Next());
            Assert.Equal(0, d.Entries("Snake"));
        }
        Assert.Equal(0, prefs.GetInt("Snooze_Snake"));

        const int draws = 400;
        int present = 0;
        for (int i = 0; i < draws; i++)
        {
            d.Next();
            int n = d.Entries("Snake");
            Assert.InRange(n, 0, 1);
            // The entry count is 0 or 1, so the sum is the number of draws in which Snake took
            // part.
            present += n;
        }
        // The bounds allow 160 to 240 of 400 draws. For an even chance the standard deviation is
        // 10 draws, so they lie four deviations from the expected 200.
        Assert.InRange(present / (float)draws, 0.4f, 0.6f);
    }

    [Fact]
    public void NewlyUnlockedMode_IsTheOnlyDrawForItsOverrideCount_EachDrawLoweringIt()
    {
        using var d = new Draw(w => StandardAndSnake(w).Append(w("HiddenDoor", GameMode.HiddenDoor, 5, "HiddenDoor")));
        // Stores the unlock directly, without UnlockThis, so HiddenDoor is open but has no forced
        // matches that would compete with Snake's.
        prefsUnlock("HiddenDoor");
        var snake = RankManager.Instance!.allUnlocks.Single(u => u.tag == "Snake");
        snake.UnlockThis();
        Assert.Equal(WorldConfigs.ForcedMatchesAfterUnlock, snake.ReturnOverrideCount());

        for (int left = WorldConfigs.ForcedMatchesAfterUnlock; left > 0; left--)
        {
            // Snake is also the world played last, so this shows that forcing wins over the
            // no-repeat rule as well as over HiddenDoor's weight of 5.
            Assert.Equal("Snake", d.Next(lastPlayed: "Snake"));
            Assert.Equal(new[] { "Snake" }, d.GM.LastDrawCandidates.Select(w => w.tag).Distinct());
            Assert.Equal(left - 1, snake.ReturnOverrideCount());
        }
        // HiddenDoor is named as last played because its 5 entries can lose one and still be
        // there. Naming Snake would remove its single entry and leave two worlds instead of three.
        d.Next(lastPlayed: "HiddenDoor");
        Assert.Equal(3, d.GM.LastDrawCandidates.Select(w => w.tag).Distinct().Count());
        Assert.Equal(0, snake.ReturnOverrideCount());

        static void prefsUnlock(string tag) => PrefKeys.Unlock(tag).Set(1);
    }

    /// <summary>
    /// Each row is a list of key=value pairs and the worlds expected from it. Only the value 1
    /// opens a mode: Snake=2 leaves it out just as a missing value does.
    /// </summary>
    public static TheoryData<string, string[]> Filters => new()
    {
        // stored values, the worlds left in the draw
        { "", new[] { "Standard", "Classic" } },
        { "Snake=1", new[] { "Standard", "Snake", "Classic" } },
        { "Snake=2", new[] { "Standard", "Classic" } },
        { "Snake=1;Snooze_Snake=2", new[] { "Standard", "Classic" } },
        { "Snake=1;Snake_Override=2", new[] { "Snake" } },
        // forced but still locked: nothing survives, so the always-open worlds are drawn
        { "Snake_Override=2", new[] { "Standard", "Classic" } },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Candidates_LeaveOutLockedSnoozedAndNotForcedWorlds(string stored, string[] expected)
    {
        var prefs = new MemoryPreferenceStore();
        // "Snake=1;Snooze_Snake=2" becomes two integers in the store. The first row has no pairs,
        // so nothing is stored and the player is a fresh one.
        foreach (var kv in stored.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = kv.Split('=');
            prefs.SetInt(parts[0], int.Parse(parts[1]));
        }
        // The test does not depend on the order of the candidates: they are made distinct and
        // sorted into this order before the comparison.
        var order = new[] { "Standard", "Snake", "Classic" };
        using var d = new Draw(w => new[] { w("Standard", GameMode.Standard, 1, null), w("Snake", GameMode.Snake, 1, "Snake"), w("Classic", GameMode.Standard, 1, null) }, prefs);
        d.Next();
        Assert.Equal(expected, d.GM.LastDrawCandidates.Select(w => w.tag).Distinct().OrderBy(t => Array.IndexOf(order, t)));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void RankLockedWorld_JoinsTheDrawAtItsRank(int trophies, bool joins)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Trophy", trophies);
        using var d = new Draw(w => new[] { w("Standard", GameMode.Standard, 1, null), w("Ranked", GameMode.Standard, 1, null) }, prefs);
        // The builder has no rank argument, so the lock is set on the finished configuration; it
        // only has to be there before the draw.
        d.GM.allWorldConfigs[1].rankLock = 1;
        d.Next();
        // Checks the candidates rather than the drawn world, since chance may pick Standard even
        // when Ranked takes part.
        Assert.Equal(joins, d.Entries("Ranked") > 0);
    }

    [Fact]
    public void NoWorldSurvives_DrawsAnAlwaysOpenWorld_WithAWarning()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Snake_Override", 2);
        prefs.SetInt("Snake", 1);
        prefs.SetInt("Snooze_Snake", 3); // forced and sent away at once: nothing is left
        using var d = new Draw(w => new[] { w("Standard", GameMode.Standard, 1, null), w("Snake", GameMode.Snake, 1, "Snake") }, prefs);
        Assert.Equal("Standard", d.Next());
        Assert.True(d.Game.Host.Log.Contains(LogLevel.Warning, GameManager.NoWorldSurvivedWarning));
        // The forced world was not drawn, so its forced matches are not used up and the count
        // stays at 2.
        Assert.Equal(2, prefs.GetInt("Snake_Override"));
    }

    [Theory]
    [InlineData(GameMode.BombTag, new[] { "Bomb", "World" })]
    [InlineData(GameMode.Standard, new[] { "World" })]
    [InlineData(GameMode.Snake, new[] { "World" })]
    [InlineData(GameMode.HiddenDoor, new[] { "World" })]
    public void Creation_MakesTheWorld_AndInBombTagOneBombBeforeIt(GameMode mode, string[] created)
    {
        // The bomb template is present for every mode, so a missing bomb in the other three is
        // decided by the mode alone.
        using var d = new Draw(w => new[] { w("World", mode, 1, null) }, withBomb: true);
        d.Next();
        Assert.Equal(created, d.Log);
        // The log shows the order of creation; counting the live objects also shows that nothing
        // else was made or lost.
        Assert.Equal(created.Length, d.Game.Host.Scenes.FindObjectsOfType<Created>().Count);
    }

    [Fact]
    public void BombTag_WithoutABombTemplate_CreatesTheWorld_AndSaysWhatIsMissing()
    {
        using var d = new Draw(w => new[] { w("World", GameMode.BombTag, 1, null) });
        // Warnings logged before the draw are counted and skipped below, so only those the draw
        // itself adds are judged.
        int logged = d.Game.Host.Log.Entries.Count(e => e.Level >= LogLevel.Warning);
        d.Next();
        Assert.Equal(new[] { "World" }, d.Log);
        var added = d.Game.Host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Skip(logged).ToList();
        Assert.Single(added);
        Assert.Equal(LogLevel.Warning, added[0].Level);
        Assert.Contains("'World'", added[0].Message);
        Assert.Contains("bomb template", added[0].Message);
    }

    [Fact]
    public void ForcedWorldTag_YieldsThatWorld_AndLeavesTheStoredDrawStateAlone()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Snooze_Snake", 4);
        prefs.SetInt("Snake_Override", 2);
        using var d = new Draw(w => StandardAndSnake(w), prefs);
        // Snake is locked, snoozed and played last here, and is still drawn: a forced tag goes
        // round the whole selection, and the snooze and override counts stay at 4 and 2.
        GameManager.ForcedWorldTag = "Snake";
        for (int i = 0; i < 3; i++) Assert.Equal("Snake", d.Next(lastPlayed: "Snake"));
        Assert.Equal(4, prefs.GetInt("Snooze_Snake"));
        Assert.Equal(2, prefs.GetInt("Snake_Override"));

        GameManager.ForcedWorldTag = "Nowhere";
        // An unknown tag falls back to the usual draw. Snake is forced by its stored count but
        // still locked, so no world survives and the always open Standard is taken.
        Assert.Equal("Standard", d.Next());
        Assert.True(d.Game.Host.Log.Contains(LogLevel.Warning, "No world is called 'Nowhere'; drawing as usual."));
    }

    [Fact]
    public void ShippedWorlds_FreshPlayerGetsTheStandardWorld_ThenEachModeIsForcedOnceUnlocked()
    {
        using var g = new TestGame(scene =>
        {
            var managers = new GameObject("Managers");
            managers.AddComponent<RankManager>(r => r.allUnlocks = WorldConfigs.ModeUnlocks());
            managers.AddComponent<GameManager>(gm => { GameContent.Current.Author(gm); WorldConfigs.Author(gm, GameContent.Current); });
        });
        g.Frames(1);
        var gm = GameManager.Instance!;
        var towers = new List<WorldTileTowerGroupManager>();

        gm.DoCreateGameworld();
        Assert.Equal(TowerDesigns.StandardTag, gm.level!.tag);
        Assert.Equal(GameMode.Standard, gm.level.thisMode);

        foreach (var unlock in RankManager.Instance!.allUnlocks)
        {
            // Earlier modes stay unlocked, but the inner loop has used up their forced matches, so
            // only the newest unlock is forced in its turn.
            unlock.UnlockThis();
            for (int i = 0; i < WorldConfigs.ForcedMatchesAfterUnlock; i++)
            {
                // The previous world's tower is destroyed and a frame passes before the next draw,
                // so that Instance read below is the tower of the new world.
                foreach (var t in g.Host.Scenes.FindObjectsOfType<WorldTileTowerGroupManager>()) GameObject.Destroy(t.gameObject);
                g.Frames(1);
                // Names the world just drawn as last played, so from the second round on the
                // forced mode must repeat in spite of the no-repeat rule.
                PrefKeys.LastPlayedLevel.Set(gm.level!.tag);
                gm.DoCreateGameworld();
                Assert.Equal(unlock.tag, gm.level!.unlockTag);
                var tower = WorldTileTowerGroupManager.Instance!;
                Assert.Equal(gm.level.tag, tower.towerTag);
                Assert.Equal(gm.level.thisMode, tower.gameMode);
            }
        }
    }
}
