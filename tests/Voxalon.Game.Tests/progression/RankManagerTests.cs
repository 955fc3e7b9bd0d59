/*
 * Runs the rank manager over small hand-made ladders and checks the player's rank, the unlocks
 * granted at start-up, the leaderboard and the choice of opponents. The nested Ladder writes the
 * trophies, the offset and the last checked rank to the preferences, builds a scene with the
 * currency and rank managers and runs one frame, so start-up is over before the first assert. The
 * manager is reached through its static instance, so a test that needs two ladders disposes the
 * first before making the second.
 */
using System.Text.RegularExpressions;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Characters;
using Voxalon.Game.Progression;

namespace Voxalon.Game.Tests.Progression;

public class RankManagerTests
{
    /// <summary>A main scene with the currency and rank managers over the given ladder data.</summary>
    private sealed class Ladder : IDisposable
    {
        public readonly TestGame Game;
        public RankManager Ranks => RankManager.Instance!;

        public Ladder(int trophies, IEnumerable<(int rank, int trophyNum)> profiles, int adder = 0, int lastChecked = 0,
            bool[]? hasUnlock = null, string[]? unlocks = null, MemoryPreferenceStore? prefs = null, bool twice = false)
        {
            // A store passed in keeps its unlock tags from one ladder to the next, but the three
            // values below are overwritten each time, so a second start must pass its own
            // lastChecked.
            prefs ??= new MemoryPreferenceStore();
            prefs.SetInt("Trophy", trophies);
            prefs.SetInt("AllTrophyAdder", adder);
            prefs.SetInt("LastCheckedRank", lastChecked);
            // Names follow the position in the list (P0, P1, ...), which the leaderboard and
            // opponent tests rely on. The order is kept as given, so profiles should be listed by
            // rising trophies: the rank comes from the first one above the player.
            var profileList = profiles.Select((p, i) => new PlayerProfile { playerName = "P" + i, rank = p.rank, trophyNum = p.trophyNum, countryCode = i }).ToList();
            Game = new TestGame(scene =>
            {
                var managers = new GameObject("Managers");
                managers.AddComponent<CurrencyManager>();
                for (int k = 0; k < (twice ? 2 : 1); k++)
                {
                    // The duplicate sits on an object of its own, so its removal can be seen by
                    // name without losing the first manager.
                    var holder = k == 0 ? managers : new GameObject("Second");
                    holder.AddComponent<RankManager>(r =>
                    {
                        r.allPlayerProfiles = profileList;
                        // Without these arguments the manager keeps the tables it has by itself.
                        if (hasUnlock != null) r.allRanks = hasUnlock.Select((h, i) => new RankManager.RankInformation { name = "R" + i, hasUnlock = h }).ToList();
                        if (unlocks != null) r.allUnlocks = unlocks.Select(RanksCatalogue.PowerupUnlock).ToList();
                    });
                }
            }, prefs: prefs);
            Game.Frames(1);
        }

        public bool Unlocked(string tag) => Game.Prefs.GetInt(tag, 0) == 1;
        public void Dispose() => Game.Dispose();
    }

    private static readonly (int, int)[] _threeProfiles = { (0, 10), (0, 20), (1, 30) };

    /// <summary>
    /// With offset 5 the profiles stand at 15, 25 and 35. A player with 20 is below 25, still rank
    /// 0; with 25 the first profile above is the one at 35, so rank 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(9, 0, 0)]
    [InlineData(10, 0, 0)]   // equal to the first profile counts as having passed it, not the second
    [InlineData(20, 0, 1)]
    [InlineData(30, 0, 1)]   // at the top: the last profile's rank
    [InlineData(500, 0, 1)]
    [InlineData(20, 5, 0)]   // the ladder offset lifts every opponent, not the player
    [InlineData(25, 5, 1)]
    public void CurrentRank_IsTheRankOfTheFirstProfileWithMoreEffectiveTrophies(int trophies, int adder, int expected)
    {
        using var l = new Ladder(trophies, _threeProfiles, adder);
        Assert.Equal(expected, l.Ranks.ReturnCurrentRank());
        Assert.Equal(expected, l.Ranks.RankOn);
    }

    /// <summary>
    /// The payment takes 15 to 25, past the profile at 20, so a fresh lookup gives rank 1 while
    /// RankOn keeps the 0 found at start-up.
    /// </summary>
    [Fact]
    public void RankOn_StaysAtTheStartValue_WhenTrophiesArePaidDuringTheScene()
    {
        using var l = new Ladder(15, _threeProfiles);
        CurrencyManager.Instance!.IncrementTrophy(10);
        Assert.Equal(1, l.Ranks.ReturnCurrentRank());
        Assert.Equal(0, l.Ranks.RankOn);
    }

    [Fact]
    public void NoProfiles_IsRankZero_WithAWarning()
    {
        using var l = new Ladder(100, Array.Empty<(int, int)>());
        Assert.Equal(0, l.Ranks.RankOn);
        Assert.True(l.Game.Host.Log.Contains(LogLevel.Warning, "This should never happen!"));
    }

    [Fact]
    public void SecondManager_LogsTheDuplicateMessage_AndRemovesItsObject()
    {
        using var l = new Ladder(0, _threeProfiles, twice: true);
        Assert.True(l.Game.Host.Log.Contains(LogLevel.Error, "Tried to create a second instance of this singleton!"));
        Assert.Null(GameObject.Find("Second"));
        Assert.Equal("Managers", l.Ranks.gameObject.name);
    }

    /// <summary>
    /// One profile per rank, so 30 trophies pass the first three and stop below 40, at rank 3.
    /// </summary>
    private static readonly (int, int)[] _fourRanks = { (0, 10), (1, 20), (2, 30), (3, 40) };
    private static readonly bool[] _zeroAndTwoGrant = { true, false, true, true };

    [Fact]
    public void StartUp_AfterClimbingFromRankZeroToThree_GrantsOneUnlockPerGrantingRankPassed()
    {
        // Ranks 0, 1 and 2 are passed, and of these 0 and 2 grant: A, then B. Rank 3 grants as
        // well but is not passed yet, so C is only pending.
        using var l = new Ladder(30, _fourRanks, hasUnlock: _zeroAndTwoGrant, unlocks: new[] { "A", "B", "C" });
        Assert.Equal(3, l.Ranks.RankOn);
        Assert.True(l.Unlocked("A"));
        Assert.True(l.Unlocked("B"));
        Assert.False(l.Unlocked("C"));
        Assert.Equal(3, l.Game.Prefs.GetInt("LastCheckedRank", -1));
        Assert.Equal("C", l.Ranks.unlockThisLevel?.tag);
        Assert.Equal(new[] { "C" }, l.Ranks.ReturnAllUnlocks().Select(u => u.tag));
    }

    [Fact]
    public void StartUp_SkipsUnlocksAlreadyOwned_AndGrantsNothingForRanksCheckedBefore()
    {
        var prefs = new MemoryPreferenceStore();
        // With A owned, the two grants move on to B and C instead of being spent on A.
        prefs.SetInt("A", 1);
        using (var l = new Ladder(30, _fourRanks, hasUnlock: _zeroAndTwoGrant, unlocks: new[] { "A", "B", "C", "D" }, prefs: prefs))
        {
            Assert.True(l.Unlocked("B"));
            Assert.True(l.Unlocked("C"));
            Assert.False(l.Unlocked("D"));
        }
        // The next start in the same rank grants nothing more.
        using var again = new Ladder(30, _fourRanks, lastChecked: 3, hasUnlock: _zeroAndTwoGrant, unlocks: new[] { "A", "B", "C", "D" }, prefs: prefs);
        Assert.False(again.Unlocked("D"));
        Assert.Equal("D", again.Ranks.unlockThisLevel?.tag);
    }

    [Fact]
    public void PendingUnlock_IsNone_WhenTheRankGrantsNone_OrEverythingIsOwned()
    {
        // Ten trophies reach rank 1, which has no unlock of its own: nothing is pending, though B
        // is still the next in line.
        using (var l = new Ladder(10, _fourRanks, hasUnlock: _zeroAndTwoGrant, unlocks: new[] { "A", "B" }))
        {
            Assert.Equal(1, l.Ranks.RankOn);
            Assert.Null(l.Ranks.unlockThisLevel);
            Assert.Equal("B", l.Ranks.ReturnNextUnlock()?.tag);
        }
        // The grants of ranks 0 and 2 use up both unlocks, so rank 3 has nothing left to offer.
        using var all = new Ladder(30, _fourRanks, hasUnlock: _zeroAndTwoGrant, unlocks: new[] { "A", "B" });
        Assert.Null(all.Ranks.unlockThisLevel);
        Assert.Null(all.Ranks.ReturnNextUnlock());
        Assert.Empty(all.Ranks.ReturnAllUnlocks());
    }

    [Fact]
    public void RankBeyondTheTable_UnlocksEverything_AndLeavesNothingPending()
    {
        // The only profile has rank 5 while the table ends at rank 1. All three unlocks are
        // granted, more than the two granting rows would give.
        using var l = new Ladder(0, new[] { (5, 10) }, hasUnlock: new[] { true, true }, unlocks: new[] { "A", "B", "C" });
        Assert.Equal(5, l.Ranks.RankOn);
        Assert.True(l.Unlocked("A") && l.Unlocked("B") && l.Unlocked("C"));
        Assert.Null(l.Ranks.unlockThisLevel);
        Assert.False(l.Ranks.IsLastRank());
    }

    /// <summary>
    /// The list rises in trophies, so the place is its length less the player's index: index 2 of 4
    /// gives place 2. The row with 39 needs the offset, as P2 has 38 of its own but stands at 40.
    /// </summary>
    [Theory]
    [InlineData(12, new[] { "P0", "P1", "You", "P2" }, 2)]   // a tie ranks the player above the opponent
    [InlineData(4, new[] { "You", "P0", "P1", "P2" }, 4)]
    [InlineData(39, new[] { "P0", "P1", "You", "P2" }, 2)]
    public void Leaderboard_InsertsThePlayerByTrophies_AndCountsThePlaceFromTheTop(int trophies, string[] expected, int expectedPlace)
    {
        // Opponents at 5, 12 and 40 effective trophies (offset 2); the next rank is left out.
        using var l = new Ladder(trophies, new[] { (0, 3), (0, 10), (0, 38), (1, 60) }, adder: 2);
        var player = new PlayerProfile { playerName = "You", trophyNum = trophies };
        // Starting values that are no valid result, so a rank or place left unset by the call is
        // noticed.
        int rank = -1, place = -1;
        var list = new List<PlayerProfile>();
        l.Ranks.ReturnInfoForTrophyCount(player, ref rank, ref place, ref list);
        Assert.Equal(0, rank);
        Assert.Equal(expected, list.Select(p => p.playerName));
        Assert.Equal(expectedPlace, place);
        // The test never sets this flag; the call marks the profile it is given.
        Assert.True(player.isPlayer);
    }

    [Fact]
    public void Leaderboard_PlayerAboveEveryone_IsAppendedInFirstPlace()
    {
        using var l = new Ladder(50, new[] { (0, 5), (0, 12) });
        var player = new PlayerProfile { playerName = "You", trophyNum = 50 };
        int rank = -1, place = -1;
        var list = new List<PlayerProfile>();
        l.Ranks.ReturnInfoForTrophyCount(player, ref rank, ref place, ref list);
        Assert.Equal(new[] { "P0", "P1", "You" }, list.Select(p => p.playerName));
        Assert.Equal(1, place);
    }

    [Fact]
    public void Opponents_TakeTheirRankFirst_ThenAnyOther_ThenGeneratedAnonymousNames()
    {
        using var l = new Ladder(0, new[] { (0, 10), (0, 20), (1, 30) });
        // Which of the two comes first is not fixed, so the names are sorted before comparing. The
        // third pick is certain, as only P2 is left.
        var first = new[] { l.Ranks.ReturnRandomAINameInCurrentRank(), l.Ranks.ReturnRandomAINameInCurrentRank() };
        Assert.Equal(new[] { "P0", "P1" }, first.Select(p => p.playerName).OrderBy(n => n));
        Assert.Equal("P2", l.Ranks.ReturnRandomAINameInCurrentRank().playerName);
        Assert.Equal(3, l.Ranks.takenPlayerProfiles.Count);
        // Many draws, because the number in the name is random and its form and upper limit should
        // hold throughout.
        for (int i = 0; i < 200; i++)
        {
            var anon = l.Ranks.ReturnRandomAINameInCurrentRank();
            Assert.Matches(new Regex("^Anon[0-9]{4}$"), anon.playerName);
            Assert.True(int.Parse(anon.playerName[4..]) <= 9998);
            Assert.Equal(0, anon.countryCode);
            Assert.Equal(0, anon.trophyNum);
            Assert.False(anon.isPlayer);
        }
        // Generated opponents are not added to the taken list, so it stays at the three real
        // profiles.
        Assert.Equal(3, l.Ranks.takenPlayerProfiles.Count);
    }
}
