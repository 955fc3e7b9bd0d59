using Voxalon.Game.Characters;

namespace Voxalon.Game.Tests.Characters;

/// <summary>The history's rules on their own, without a scene or a preference store.</summary>
public class PerformanceHistoryTests
{
    [Theory]
    [InlineData(1, 10, 1.0)]
    [InlineData(3, 10, 0.8)]
    [InlineData(10, 10, 0.1)]
    [InlineData(3, 3, 0.33)]
    [InlineData(2, 8, 0.88)]   // 87.5 hundredths: the half goes up to the even 88
    [InlineData(4, 8, 0.62)]   // 62.5 hundredths: the half goes down to the even 62
    [InlineData(1, 1, 1.0)]
    [InlineData(1, 0, 0.0)]    // no characters: no value
    public void MatchValue_IsOneForTheWinner_OneOverNForTheLast_ToTheHundredth(int place, int count, double expected)
    {
        Assert.Equal(expected, PerformanceHistory.MatchValue(place, count));
    }

    [Theory]
    [InlineData("", 1.0, "1")]
    [InlineData("1", 0.8, "1,0.8")]
    [InlineData("1,0.9,0.8,0.7", 0.33, "1,0.9,0.8,0.7,0.33")]
    [InlineData("1,0.9,0.8,0.7,0.6", 0.5, "0.9,0.8,0.7,0.6,0.5")]
    [InlineData("a,b,c,d,e,f,g", 0.25, "d,e,f,g,0.25")] // written longer by hand: cut back to five with the new one
    public void Append_WritesTheShortestForm_AndKeepsTheLatestFive(string history, double value, string expected)
    {
        Assert.Equal(expected, PerformanceHistory.Append(history, value));
    }

    [Fact]
    public void SevenAppends_KeepTheFiveLatest_OldestFirst()
    {
        string h = "";
        for (int place = 1; place <= 7; place++) h = PerformanceHistory.Append(h, PerformanceHistory.MatchValue(place, 10));
        Assert.Equal("0.8,0.7,0.6,0.5,0.4", h);
    }

    [Theory]
    [InlineData("", 0.5f)]
    [InlineData("1,0.5", 0.75f)]
    [InlineData("0.2,0.4,0.6", 0.4f)]
    [InlineData("1,oops", 0.5f)]   // an unreadable entry counts as 0 but still counts
    [InlineData("1,", 0.5f)]       // so does an empty one
    [InlineData("1,0,5e-1", 0.5f)] // any number the invariant culture reads
    public void Mean_OfTheEntries_HalfWithoutHistory(string history, float expected)
    {
        Assert.Equal(expected, PerformanceHistory.Mean(history), 5);
    }
}
