using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Services;

namespace Voxalon.Game.Progression;

/// <summary>
/// The player's two counters, coins (the constant currency) and trophies, kept in the preference
/// store. Every change is written through and announced, also when the value stays the same.
/// Both stay within their keys' range: a payout at the cap leaves the count at the cap, and
/// spending never takes it below 0.
/// </summary>
public class CurrencyManager : Behaviour
{
    public delegate void IntCallback(int value);

    public static CurrencyManager? Instance => Singleton.Get<CurrencyManager>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static CurrencyManager? Require(object caller) => Singleton.Require<CurrencyManager>(caller);

    public int Trophys { get; private set; }
    public int ConstantCurrency { get; private set; }

    public event IntCallback? TrophyValueChanged;
    public event IntCallback? ConstantCurrencyChanged;

    protected override void Awake()
    {
        if (!Singleton.TryRegister(this, Singleton.Duplicate.Error)) return;
        // A reward the last match saved but never paid (the game ended before collect) is paid before anything reads the counters.
        PendingPayout.PayLeftOver();
        SetTrophyValue(PrefKeys.Trophy.Get(), false);
        SetConstantCurrencyValue(PrefKeys.ConstantCurrency.Get(), false);
    }

    protected override void OnDestroy() => Singleton.Release(this);

    public void IncrementTrophy() => IncrementTrophy(1);
    public void IncrementTrophy(int amount) => SetTrophyValue(PrefKeys.Trophy.Saturate((long)Trophys + amount), true);
    public void IncrementTrophy(int amount, string analyticsValue, float analyticsFloat)
    {
        IncrementTrophy(amount);
        AnalyticsEventManager.DesignEvent(analyticsValue, analyticsFloat);
    }

    public void IncrementConstantCurrency() => IncrementConstantCurrency(1);
    /// <summary>Adds <paramref name="amount"/> coins; negative to spend (the store checks affordability).</summary>
    public void IncrementConstantCurrency(int amount) => SetConstantCurrencyValue(PrefKeys.ConstantCurrency.Saturate((long)ConstantCurrency + amount), true);
    public void IncrementConstantCurrency(int amount, string analyticsValue, float analyticsFloat)
    {
        IncrementConstantCurrency(amount);
        AnalyticsEventManager.DesignEvent(analyticsValue, analyticsFloat);
    }

    private void SetTrophyValue(int value, bool save)
    {
        if (save) PrefKeys.Trophy.Set(value);
        Trophys = value;
        TrophyValueChanged?.Invoke(value);
    }

    private void SetConstantCurrencyValue(int value, bool save)
    {
        if (save) PrefKeys.ConstantCurrency.Set(value);
        ConstantCurrency = value;
        ConstantCurrencyChanged?.Invoke(value);
    }
}
