using Voxalon.Game.Progression;

namespace Voxalon.Game.Tests.Progression;

/// <summary>The payout table on its own, without a host or a scene.</summary>
public class MatchPayoutTests
{
    [Theory]
    [InlineData(1, 57, false, 25, 35)]
    [InlineData(1, 57, true, 40, 35)]     // the bonus adds 15 trophies, no coins
    [InlineData(2, 9, false, 10, 15)]     // a score under 10 adds nothing
    [InlineData(2, 10, false, 11, 17)]
    [InlineData(3, 10, false, 6, 12)]
    [InlineData(12, 0, false, 5, 10)]     // every place below the third pays as the third
    [InlineData(4, 999, false, 65, 208)]  // 104 trophies are capped, coins are not
    [InlineData(1, 350, true, 65, 95)]    // the cap applies after the bonus (55 + 15)
    [InlineData(1, 290, false, 49, 83)]
    public void For_FollowsThePlaceAndScore_WithTheBonusAndTheCap(int place, int score, bool bonus, int trophies, int coins)
    {
        Assert.Equal(new MatchPayout(trophies, coins), MatchPayout.For(place, score, bonus));
    }

    [Fact]
    public void Base_IsUncapped_AndTripledTriplesTheCappedFigures()
    {
        Assert.Equal(new MatchPayout(104, 208), MatchPayout.Base(4, 999));
        Assert.Equal(new MatchPayout(195, 624), MatchPayout.For(4, 999, false).Tripled());
        Assert.Equal(new MatchPayout(120, 105), MatchPayout.For(1, 57, true).Tripled());
    }
}
