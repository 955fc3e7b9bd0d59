/*
 * Pushes stored counters against their limits and checks that they stop there, both in the value
 * returned and in the value written. It works at three levels: AddSaturating on single preference
 * keys, the two currencies through CurrencyManager, and a whole match played by the bot. Each test
 * seeds or defaults the store before the game starts, then compares the store with what the game
 * reports.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;
using Voxalon.Game.Services;

namespace Voxalon.Game.Tests.Progression;

/// <summary>Stored counters stop at their cap (and at 0) instead of wrapping round.</summary>
public class CounterCapTests
{
    /// <summary>
    /// Kept as a constant because attribute arguments such as those of InlineData must be
    /// compile-time constants.
    /// </summary>
    private const int Cap = PrefKeys.CounterCap;

    [Theory]
    [InlineData(Cap - 5, 10, Cap)]
    [InlineData(Cap, 1, Cap)]
    [InlineData(Cap, int.MaxValue, Cap)]
    [InlineData(5, -10, 0)]
    [InlineData(0, int.MinValue, 0)]
    [InlineData(41, 1, 42)]
    public void AddSaturating_StaysWithinTheKeysRange_AndWritesIt(int stored, int delta, int expected)
    {
        // The rows with int.MaxValue and int.MinValue matter most: Cap plus int.MaxValue does not
        // fit in an int, so a plain addition would wrap to a negative number instead of stopping
        // at Cap.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Plays_0", stored);
        using var g = new TestGame(_ => { }, prefs: prefs);
        Assert.Equal(expected, PrefKeys.Plays(GameMode.Standard).AddSaturating(delta));
        Assert.Equal(expected, prefs.GetInt("Plays_0"));
    }

    [Fact]
    public void AddSaturating_OnABoundedKey_StopsAtItsOwnBounds()
    {
        using var g = new TestGame(_ => { });
        // Nothing is seeded, so each key starts from its default. Level has a lower bound of 1
        // rather than 0, and an unlock stops at 1 however much is added.
        Assert.Equal(PrefKeys.MaxBonusTrophy, PrefKeys.BonusTrophy.AddSaturating(5));
        Assert.Equal(1, PrefKeys.Level.AddSaturating(-10));
        Assert.Equal(1, PrefKeys.Unlock("Snake").AddSaturating(7));
    }

    [Theory]
    [InlineData(Cap - 10, 40, Cap)]
    [InlineData(Cap, Cap, Cap)]
    [InlineData(30, -100, 0)]
    public void Currencies_AtTheCap_StayThere_AndNeverGoBelowZero(int stored, int amount, int expected)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Trophy", stored);
        prefs.SetInt("ConstantCurrency", stored);
        using var g = new TestGame(_ => new GameObject("Managers").AddComponent<CurrencyManager>(), prefs: prefs);
        g.Frames(1);
        var cm = CurrencyManager.Instance!;
        // Both currencies get the same amount from the same start, for example 30 - 100, which has
        // to end at 0 and not at -70.
        cm.IncrementTrophy(amount);
        cm.IncrementConstantCurrency(amount);
        Assert.Equal(expected, cm.Trophys);
        Assert.Equal(expected, cm.ConstantCurrency);
        Assert.Equal(expected, prefs.GetInt("Trophy"));
        Assert.Equal(expected, prefs.GetInt("ConstantCurrency"));
    }

    [Fact]
    public void AMatchPlayedWithEveryCounterOneBelowItsCap_LeavesThemAtTheCap_AndTheRankAtTheTop()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("GDPR", 1);
        prefs.SetInt("AskedForRating", 1);
        // Starting one below the cap makes a single match enough to reach it, and any further gain
        // has to be cut off.
        foreach (var key in new[] { "Level", "Trophy", "ConstantCurrency", "Plays_0", "Plays_1", "Plays_2", "Plays_3" })
            prefs.SetInt(key, Cap - 1);
        using var host = GameBoot.Create(new BootOptions
        {
            Seed = 6,
            Prefs = prefs,
            Input = new AutoplayBot(6),
            RethrowExceptions = true, Deterministic = true,
            RemoteConfig = new FixedRemoteConfig(new Dictionary<string, string>()),
        });
        ServiceSettings.Current.RemoteConfigDelaySeconds = 0.2f;
        var reporter = MatchReporter.Attach(host, TextWriter.Null);
        Assert.True(host.AdvanceUntil(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.Ingame, 60f), "the match never started");
        // The ranks are a list counted from zero, so the top one is the count less one; it has to
        // hold before and after the match.
        int topRank = RankManager.Instance!.allRanks.Count - 1;
        Assert.Equal(topRank, RankManager.Instance.RankOn);
        Assert.True(host.AdvanceUntil(() => reporter.Written >= 1, 240f), "the match never ended and moved on");
        // The next match reads the level written at the end of this one.
        Assert.True(host.AdvanceUntil(() => RankManager.Instance != null && GameManager.Level == Cap, 10f), $"the next match is number {GameManager.Level}");

        Assert.Equal(Cap, prefs.GetInt("Level"));
        Assert.Equal(Cap, prefs.GetInt("Trophy"));
        Assert.Equal(Cap, prefs.GetInt("ConstantCurrency"));
        // One match is played in one mode, so exactly one of the four play counters moves to the
        // cap and the other three stay at Cap - 1.
        Assert.Equal(1, new[] { "Plays_0", "Plays_1", "Plays_2", "Plays_3" }.Count(k => prefs.GetInt(k) == Cap));
        Assert.Equal(topRank, RankManager.Instance!.RankOn);
    }
}
