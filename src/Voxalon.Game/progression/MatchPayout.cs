namespace Voxalon.Game.Progression;

/// <summary>
/// What a match pays: trophies and coins by final place and score, the early bonus, the trophy cap
/// and the tripling by a rewarded video. Pure arithmetic, so it can be checked without a scene.
/// </summary>
public readonly record struct MatchPayout(int Trophies, int Coins)
{
    public const int BonusTrophies = 15;
    public const int TrophyCap = 65;
    public const int RewardVideoMultiplier = 3;

    /// <summary>The payout for a final place and score, before the bonus and the cap.</summary>
    public static MatchPayout Base(int place, int score)
    {
        int s = (int)MathF.Floor(score / 10f);
        return place switch
        {
            1 => new(20 + s, 25 + 2 * s),
            2 => new(10 + s, 15 + 2 * s),
            _ => new(5 + s, 10 + 2 * s),
        };
    }

    /// <summary>The shown payout: the base, plus the bonus when one is left, with the trophies capped (coins are not).</summary>
    public static MatchPayout For(int place, int score, bool withBonus)
    {
        var p = Base(place, score);
        int trophies = p.Trophies + (withBonus ? BonusTrophies : 0);
        return new(Math.Min(trophies, TrophyCap), p.Coins);
    }

    /// <summary>A video's reward: three times the coins and three times the capped trophies.</summary>
    public MatchPayout Tripled() => new(Trophies * RewardVideoMultiplier, Coins * RewardVideoMultiplier);
}
