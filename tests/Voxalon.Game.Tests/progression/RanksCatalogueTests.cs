/*
 * Holds the shipped ranks, opponents and unlocks to the rules that tie them together. The first
 * tests read the catalogue directly and pass it through Validate, and a theory feeds Validate
 * opponent lists that each break a rule. The last theory runs a small game with a stored trophy
 * count and checks that RankManager reaches the expected rank, writes the unlock flags to the
 * preferences and names the next unlock.
 */
using Voxalon.Engine.Storage;
using Voxalon.Game.AI;
using Voxalon.Game.Characters;
using Voxalon.Game.Progression;

namespace Voxalon.Game.Tests.Progression;

public class RanksCatalogueTests
{
    [Fact]
    public void ShippedLadder_IsValid_WithOneDistinctBadgePerRank()
    {
        var ranks = RanksCatalogue.Ranks();
        // Validate reports a fault by throwing, so reaching the next line means that ranks,
        // opponents and unlocks agree.
        RanksCatalogue.Validate(ranks, OpponentProfiles.All(), RanksCatalogue.Unlocks());
        Assert.True(ranks.Count >= 8);
        Assert.All(ranks, r => Assert.False(string.IsNullOrWhiteSpace(r.name)));
        Assert.All(ranks, r => Assert.True(r.totalConstantCurrencyReward > 0));
        Assert.Equal(ranks.Count, ranks.Select(r => r.sprite).Distinct().Count());
        Assert.DoesNotContain(ranks, r => r.sprite == null);
        Assert.False(ranks[^1].hasUnlock);
        // Every unlock comes with one of the lower ranks; the long upper climb pays coins only.
        Assert.Equal(RanksCatalogue.Unlocks().Count, ranks.Count(r => r.hasUnlock));
        Assert.All(ranks.Take(RanksCatalogue.RanksWithUnlocks), r => Assert.True(r.hasUnlock));
    }

    [Fact]
    public void Unlocks_AlternatePowerupsAndModes_StartingWithTheJetpack()
    {
        var u = RanksCatalogue.Unlocks();
        Assert.Equal(new[] { "Jetpack", "Snake", "ForceField", "HiddenDoor", "Lightning", "BombTag", "Respawn" }, u.Select(x => x.tag));
        // Even positions hold powerups and odd ones level types: Jetpack at 0 is a Powerup, Snake
        // at 1 a LevelType.
        for (int i = 0; i < u.Count; i++)
            Assert.Equal(i % 2 == 0 ? ProgressionUnlock.UnlockType.Powerup : ProgressionUnlock.UnlockType.LevelType, u[i].type);
        Assert.All(u.Where(x => x.type == ProgressionUnlock.UnlockType.LevelType), m => Assert.True(m.doesHaveOverrides));
    }

    public static IEnumerable<object[]> BadData()
    {
        var ranks = RanksCatalogue.Ranks();
        PlayerProfile P(int rank, int t) => new() { playerName = "X", rank = rank, trophyNum = t };
        // A sound list to spoil: one opponent per rank in rising order, with trophies 100, 110,
        // 120 and so on.
        var full = Enumerable.Range(0, ranks.Count).Select(r => P(r, 100 + r * 10)).ToList();
        // The opponent of rank 2 gets 105 trophies, fewer than the 110 of rank 1 before it.
        yield return new object[] { "trophies not ascending", full.Take(2).Append(P(2, 105)).Concat(full.Skip(3)).ToList() };
        // Trophies still rise here (110, 125, 130), so the order of trophies is not what fails:
        // rank 0 follows rank 1, and rank 2 loses its opponent.
        yield return new object[] { "rank falls back", full.Take(2).Append(P(0, 125)).Concat(full.Skip(3)).ToList() };
        // Ranks count from 0, so ranks.Count is the first number past the top of the ladder.
        yield return new object[] { "rank outside the ladder", full.Append(P(ranks.Count, 1000)).ToList() };
        yield return new object[] { "a rank without opponents", full.Where(p => p.rank != 3).ToList() };
    }

    [Theory]
    [MemberData(nameof(BadData))]
    public void Validate_RejectsInconsistentProfiles(string why, List<PlayerProfile> profiles)
    {
        Assert.NotNull(why);
        Assert.Throws<InvalidOperationException>(() => RanksCatalogue.Validate(RanksCatalogue.Ranks(), profiles, RanksCatalogue.Unlocks()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(11)]
    public void ShippedLadder_ReachingRankK_HasGrantedTheFirstKUnlocks_AndShowsTheNextAsPending(int k)
    {
        var profiles = OpponentProfiles.All();
        // Equal to the last opponent of the rank below counts as having passed it.
        int trophies = k == 0 ? 0 : profiles.Where(p => p.rank == k - 1).Max(p => p.trophyNum);
        var prefs = new MemoryPreferenceStore();
        // Stored before the game is built, so the count is there when RankManager starts.
        prefs.SetInt("Trophy", trophies);
        using var g = new TestGame(scene =>
        {
            var managers = new Engine.GameObject("Managers");
            managers.AddComponent<CurrencyManager>();
            managers.AddComponent<RankManager>(r => { r.allUnlocks = RanksCatalogue.Unlocks(); r.allPlayerProfiles = OpponentProfiles.All(); });
        }, prefs: prefs);
        g.Frames(1);
        var rm = RankManager.Instance!;
        Assert.Equal(k, rm.RankOn);
        var tags = RanksCatalogue.Unlocks().Select(u => u.tag).ToList();
        // With k = 4 the first four tags read 1 and the other three 0.
        for (int i = 0; i < tags.Count; i++) Assert.Equal(i < k ? 1 : 0, prefs.GetInt(tags[i], 0));
        // There are seven tags, so from k = 7 on nothing is pending and null is expected.
        Assert.Equal(k < tags.Count ? tags[k] : null, rm.unlockThisLevel?.tag);
        Assert.Equal(k == rm.allRanks.Count - 1, rm.IsLastRank());
    }
}
