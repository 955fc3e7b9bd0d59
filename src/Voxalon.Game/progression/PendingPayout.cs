using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Progression;

/// <summary>
/// A finished match's payout between the match's end and its collection, kept in the store so that
/// a game killed in between still pays it: saved (pending) with the match's end, paid and cleared in
/// one transaction at collect, or at its base value at the next start-up if never collected.
/// </summary>
public static class PendingPayout
{
    /// <summary>The payout waiting to be paid, or none.</summary>
    public static MatchPayout? Read()
    {
        int trophies = PrefKeys.PendingTrophies.Get(), coins = PrefKeys.PendingCoins.Get();
        return trophies > 0 || coins > 0 ? new MatchPayout(trophies, coins) : null;
    }

    /// <summary>
    /// The match's payout for its final place and score, saved as pending; a bonus left is used up
    /// here. Meant for inside the match end's batch. <paramref name="withBonus"/> tells whether it was.
    /// </summary>
    public static MatchPayout Stage(int place, int score, out bool withBonus)
    {
        int bonus = PrefKeys.BonusTrophy.Get();
        withBonus = bonus > 0;
        if (withBonus) PrefKeys.BonusTrophy.Set(bonus - 1);
        var payout = MatchPayout.For(place, score, withBonus);
        Save(payout);
        return payout;
    }

    /// <summary>Replaces the pending payout (the score may still grow for a moment after the match's end).</summary>
    public static void Restage(MatchPayout payout)
    {
        if (Read() == payout) return;
        using (PlayerPrefs.BeginBatch()) Save(payout);
    }

    /// <summary>
    /// Pays <paramref name="paid"/> (the pending payout, tripled or not) and <paramref name="rankCoins"/>
    /// of a promotion it brings, raises the ladder's offset by <paramref name="trophyAdderRaise"/> and
    /// clears the pending payout, all in one transaction.
    /// </summary>
    public static void Collect(MatchPayout paid, int rankCoins = 0, int trophyAdderRaise = 0)
    {
        using (PlayerPrefs.BeginBatch())
        {
            Credit(paid.Trophies, paid.Coins + rankCoins);
            if (trophyAdderRaise > 0) PrefKeys.AllTrophyAdder.AddSaturating(trophyAdderRaise);
            Save(new MatchPayout(0, 0));
        }
    }

    /// <summary>At start-up, before the counters are read: a payout left pending by a game that ended without collecting is paid at its base value.</summary>
    public static MatchPayout? PayLeftOver()
    {
        if (Read() is not { } owed) return null;
        using (PlayerPrefs.BeginBatch())
        {
            PrefKeys.Trophy.AddSaturating(owed.Trophies);
            PrefKeys.ConstantCurrency.AddSaturating(owed.Coins);
            Save(new MatchPayout(0, 0));
        }
        Debug.Log($"Paid the last match's reward, left uncollected: {owed.Trophies} trophies and {owed.Coins} coins.");
        return owed;
    }

    private static void Credit(int trophies, int coins)
    {
        if (CurrencyManager.Instance is { } cm)
        {
            cm.IncrementTrophy(trophies);
            cm.IncrementConstantCurrency(coins);
        }
        else
        {
            PrefKeys.Trophy.AddSaturating(trophies);
            PrefKeys.ConstantCurrency.AddSaturating(coins);
        }
    }

    private static void Save(MatchPayout payout)
    {
        PrefKeys.PendingTrophies.Set(payout.Trophies);
        PrefKeys.PendingCoins.Set(payout.Coins);
    }
}
