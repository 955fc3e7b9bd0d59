/*
 * Checks that a match's result can't be half saved. The tests end a match on the end screen,
 * listen to the store's Stored event to see which keys were written together, and read StoredCopy
 * to see what would survive a kill. Two steps are covered: the end of the match, which records the
 * payout as pending, and the collect, which moves it into the totals. The last test carries a
 * pending payout over to a new start on a database file.
 */
using System.Globalization;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.Progression;

/// <summary>
/// A match's result is stored in whole transactions: its end with the payout pending, then the
/// collect that pays it. Each "kill" is the memory store's stored copy: what a game killed at that
/// moment would find at its next start.
/// </summary>
public partial class EndScreenTests
{
    /// <summary>
    /// The cast fails if the screen runs on another kind of store; the Stored event and StoredCopy
    /// are reached through it.
    /// </summary>
    private static MemoryPreferenceStore Store(Screen s) => (MemoryPreferenceStore)s.Game.Prefs;

    /// <summary>Every transaction the store stores from now on, as its keys.</summary>
    private static List<HashSet<string>> Transactions(Screen s)
    {
        var list = new List<HashSet<string>>();
        Store(s).Stored += keys => list.Add(keys.ToHashSet());
        return list;
    }

    /// <summary>
    /// Passes through Ingame and straight on to the end state without a frame between, so what is
    /// stored right afterwards comes from the state change itself and not from a later update.
    /// </summary>
    private static void EndMatch(Screen s, bool won = true)
    {
        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        GameManager.Instance.SetGameState(won ? GameManager.GameState.Success : GameManager.GameState.Failure);
    }

    [Fact]
    public void MatchEnd_StoresLevelPlaysHistoryRecordsAndThePendingPayout_InOneTransaction()
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 25, bonus: 3);
        s.Result(1, 57);
        s.Player.IncrementScore(0, true);
        var transactions = Transactions(s);

        EndMatch(s);

        // Other transactions may occur, but only one may contain Level, and it has to hold at
        // least the keys listed next; further keys are allowed.
        var end = Assert.Single(transactions, t => t.Contains("Level"));
        Assert.Superset(new HashSet<string> { "Plays_0", "LastPlayedLevel", "Level", "Performance", "TileRecord", "BonusTrophy", "PendingTrophies", "PendingCoins" }, end);
        var killed = Store(s).StoredCopy();
        Assert.Equal((2, 1, "1", 1), (killed.GetInt("Level"), killed.GetInt("Plays_0"), killed.GetString("Performance"), killed.GetInt("TileRecord")));
        // The bonus count drops from 3 to 2 in the same save as the payout it raised, so a kill
        // can neither give the bonus twice nor lose it.
        Assert.Equal((40, 35, 2), (killed.GetInt("PendingTrophies"), killed.GetInt("PendingCoins"), killed.GetInt("BonusTrophy")));
        // The totals stay at their old values until the player collects.
        Assert.Equal((25, 0), (killed.GetInt("Trophy"), killed.GetInt("ConstantCurrency")));

        // The end screen shows what was saved, and uses up no second bonus.
        s.Game.Seconds(EndScreenControl.ShowDelaySeconds + 0.5f);
        Assert.Equal((40, 35), (s.End.collectButtonBasePayoutTrophy, s.End.collectButtonBasePayoutConstantCurrency));
        Assert.Equal(2, s.Pref("BonusTrophy"));
    }

    [Fact]
    public void PointsWonJustAfterTheEnd_RaiseThePendingPayout_BeforeItIsShown()
    {
        using var s = new Screen(_rankZeroOfFive);
        s.Result(1, 57);
        EndMatch(s);
        Assert.Equal(35, s.Pref("PendingCoins"));
        // These points arrive after the payout was stored but before the delay of the end screen
        // is over, so the pending coins have to grow from 35 to 45 and the screen has to show the
        // new amount.
        s.Player.IncrementScore(43, false);
        s.Game.Seconds(EndScreenControl.ShowDelaySeconds + 0.5f);
        Assert.Equal((30, 45), (s.Pref("PendingTrophies"), s.Pref("PendingCoins")));
        Assert.Equal(45, s.End.collectButtonBasePayoutConstantCurrency);
    }

    /// <summary>
    /// The match pays 40 trophies and 35 coins. The video triples only that, giving 120 and 105,
    /// while the 25 trophies owned before are added once.
    /// </summary>
    [Theory]
    [InlineData(false, 40 + 25, 35)]
    [InlineData(true, 120 + 25, 105)]
    public void Collect_MovesThePendingPayoutIntoTheTotals_InOneTransaction_BeforeAnyCoinFlies(bool video, int trophies, int coins)
    {
        // The ladder starts at 300, out of reach for both rows, so no rank reward mixes into the
        // sums.
        using var s = new Screen(new[] { (0, 300), (0, 400), (1, 900) }, trophies: 25, bonus: 1);
        s.Result(1, 57);
        EndMatch(s);
        s.Game.Seconds(EndScreenControl.ShowDelaySeconds + 0.5f);
        var transactions = Transactions(s);
        var counter = ConstantUIControl.Instance!.constantCurrencyControl!;

        if (video) s.End.OnTripleRewardCompleted();
        else s.End.OnCollectButtonPress();

        // Without a predicate, this allows one transaction in all since the button press. Paying
        // and clearing the pending amounts in separate saves would let a kill between them pay
        // twice or not at all.
        var collect = Assert.Single(transactions);
        Assert.Superset(new HashSet<string> { "Trophy", "ConstantCurrency", "PendingTrophies", "PendingCoins" }, collect);
        var killed = Store(s).StoredCopy();
        Assert.Equal((trophies, coins, 0, 0), (killed.GetInt("Trophy"), killed.GetInt("ConstantCurrency"), killed.GetInt("PendingTrophies"), killed.GetInt("PendingCoins")));
        // The counter still shows the old total and rolls up to the saved one as the coins land.
        Assert.Equal("0", counter.text);
        Assert.True(s.Game.Host.AdvanceUntil(() => !s.Game.Host.Scenes.FindObjectsOfType<Coin>().Any(), 10f));
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), counter.text);
        Assert.Equal(coins, s.Pref("ConstantCurrency"));
    }

    [Fact]
    public void ACollectThatPromotes_SavesTheRankRewardAndTheLadderOffsetWithIt_AndTheClimbPaysThemNoMore()
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 25);
        s.Result(1, 999);
        EndMatch(s);
        s.Game.Seconds(EndScreenControl.ShowDelaySeconds + 0.5f);
        var transactions = Transactions(s);

        s.End.OnCollectButtonPress();

        // 65 trophies pass the top entry (50) by 40: a promotion worth rank 0's 50 coins, the offset +15.
        var collect = Assert.Single(transactions);
        Assert.Contains("AllTrophyAdder", collect);
        var killed = Store(s).StoredCopy();
        // 25 + 65 trophies make 90, and the match's 223 coins are saved together with the rank
        // reward of 50.
        Assert.Equal((90, 223 + 50, 15), (killed.GetInt("Trophy"), killed.GetInt("ConstantCurrency"), killed.GetInt("AllTrophyAdder")));

        // Waits until the climb has reached its reward and come to rest; the three seconds after
        // it leave room for a second payment, which would change the totals below.
        Assert.True(s.Game.Host.AdvanceUntil(() => s.End.RankRewardPaid > 0 && !s.End.IsAnimating, 30f), "the promotion plays");
        s.Game.Seconds(3f);
        Assert.Equal((90, 273, 15), (s.Pref("Trophy"), s.Pref("ConstantCurrency"), s.Pref("AllTrophyAdder")));
        Assert.Equal(273, s.End.CoinsPaid);
        Assert.Equal("273", ConstantUIControl.Instance!.constantCurrencyControl!.text);
    }

    [Fact]
    public void APayoutLeftPending_IsPaidAtItsBaseValueAtTheNextStart_OnceOnly_BeforeTheStartScreen()
    {
        // Declared outside the block because it has to outlive the first game, which is disposed
        // without a collect.
        MemoryPreferenceStore killed;
        using (var s = new Screen(_rankZeroOfFive, trophies: 25, bonus: 1))
        {
            // A start of 7 coins shows that the later payment adds to the total instead of
            // replacing it.
            Store(s).SetInt("ConstantCurrency", 7);
            s.Result(2, 30);
            EndMatch(s, won: false);
            s.Game.Seconds(EndScreenControl.ShowDelaySeconds + 0.5f);
            killed = Store(s).StoredCopy();
        }
        // Base value: 10 + 3 + the bonus's 15 trophies, 15 + 6 coins; never tripled.
        Assert.Equal((28, 21), (killed.GetInt("PendingTrophies"), killed.GetInt("PendingCoins")));

        var folder = Path.Combine(Path.GetTempPath(), "voxalon-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(folder, "prefs.db");
            // The copy is moved into a real file and closed, so both launches below load from disk
            // rather than from shared memory.
            using (var file = SqlitePreferenceStore.Open(path, _ => { }))
                foreach (var key in killed.Keys)
                {
                    // The store keeps text and numbers apart, so the key's declared type decides
                    // which setter is used; Performance, for one, is text.
                    if (PrefKeys.Resolve(key).Type == PrefType.String) file.SetString(key, killed.GetString(key));
                    else file.SetInt(key, killed.GetInt(key));
                }

            // The first launch pays 28 trophies and 21 coins on top of 25 and 7. The second finds
            // nothing pending and has to show the same totals.
            for (int launch = 0; launch < 2; launch++)
            {
                using var store = SqlitePreferenceStore.Open(path, _ => { });
                // Declared after the store, so it is disposed first and the store is still open
                // while the game shuts down.
                using var g = new BootedGame(prefs: store);
                g.Until(() => LoadScreenControl.GameLoaded && ConstantUIControl.Instance != null, 6f, "the start screen");
                Assert.Equal((25 + 28, 7 + 21), (CurrencyManager.Instance!.Trophys, CurrencyManager.Instance.ConstantCurrency));
                Assert.Equal("28", ConstantUIControl.Instance!.constantCurrencyControl!.text);
                Assert.Equal((0, 0, 2), (store.GetInt("PendingTrophies"), store.GetInt("PendingCoins"), store.GetInt("Level")));
            }
        }
        finally
        {
            // Runs after the stores are closed, also when a check failed; the folder may be
            // missing if the first open did not succeed.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
