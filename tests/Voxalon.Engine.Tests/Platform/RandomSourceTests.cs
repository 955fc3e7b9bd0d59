/*
 * Checks the ranges, spread and repeatability of RandomSource, and that a GameHost seeds its
 * random numbers from its options. Integer ranges leave out max while float ranges include both
 * ends, and the tests depend on that difference. Seeds are fixed, so the statistical checks give
 * the same result on every run.
 */
namespace Voxalon.Engine.Tests.Platform;

public class RandomSourceTests
{
    /// <summary>
    /// The last two rows sit at the limits of int, where careless arithmetic on the bounds would
    /// wrap around.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 5)]
    [InlineData(-3, 0)]
    [InlineData(0, 20)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void RangeInt_ReturnsEveryValueFromMinUpToButNotMax(int min, int max)
    {
        var rng = new RandomSource(7);
        var seen = new HashSet<int>();

        // The widest row has 20 values, so each is drawn about 1,000 times and a value missing by
        // mere chance is practically ruled out.
        for (int i = 0; i < 20_000; i++) seen.Add(rng.Range(min, max));

        // Comparing whole sets catches both a value never drawn and a value outside the range, max
        // included.
        Assert.Equal(Enumerable.Range(0, max - min).Select(k => min + k).ToHashSet(), seen);
    }

    /// <summary>
    /// Equal bounds and reversed bounds both count as empty; min is returned and nothing is thrown.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void RangeInt_WithAnEmptyRange_ReturnsMin(int min, int max)
    {
        var rng = new RandomSource(7);

        Assert.Equal(min, rng.Range(min, max));
    }

    [Fact]
    public void RangeInt_FullSpan_DoesNotOverflow()
    {
        var rng = new RandomSource(3);
        bool negative = false, positive = false;

        for (int i = 0; i < 1000; i++)
        {
            // The span here is 4,294,967,295, more than an int can hold, so a width computed in
            // int would overflow.
            int v = rng.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }

        Assert.True(negative && positive);
    }

    [Theory]
    [InlineData(0.1f, 0.25f)]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 360f)]
    [InlineData(-1972.3295f, -0.0034634708f)] // ends far apart in magnitude: a plain lerp rounds past max
    [InlineData(1e-3f, 3e7f)]
    public void RangeFloat_ExtremeUnitValues_GiveExactlyTheEnds(float min, float max)
    {
        // All bits clear must give exactly 0 and all bits set exactly 1, which is how a float
        // range can return max itself.
        float lowest = RandomSource.UnitFromBits(0), highest = RandomSource.UnitFromBits(uint.MaxValue);

        Assert.Equal((0f, 1f), (lowest, highest));
        Assert.Equal(min, RandomSource.FromUnit(min, max, lowest));
        Assert.Equal(max, RandomSource.FromUnit(min, max, highest));
        // The 256 unit values nearest each end stay inside too.
        for (uint step = 0; step < 256; step++)
        {
            // The shift moves through the raw bits 256 at a time, so the loop covers up to 65,280
            // from each end.
            Assert.InRange(RandomSource.FromUnit(min, max, RandomSource.UnitFromBits(uint.MaxValue - (step << 8))), min, max);
            Assert.InRange(RandomSource.FromUnit(min, max, RandomSource.UnitFromBits(step << 8)), min, max);
        }
    }

    [Theory]
    [InlineData(0.1f, 0.25f)]
    [InlineData(-1972.3295f, -0.0034634708f)]
    public void RangeFloat_Draws_StayInsideAndSpreadOverTheRange(float min, float max)
    {
        var rng = new RandomSource(11);
        var quarters = new int[4];

        for (int i = 0; i < 20_000; i++)
        {
            float v = rng.Range(min, max);
            Assert.InRange(v, min, max);
            // Sorts the draw into a quarter: in 0.1 to 0.25, 0.15 is a third of the way, and 1.33
            // is cut to index 1. A draw equal to max would give 4, so Min holds it to the last
            // slot.
            quarters[Math.Min(3, (int)((v - min) / (max - min) * 4))]++;
        }

        // An even spread puts about 5,000 of the 20,000 draws in each quarter; the bounds allow 10
        // percent either way.
        Assert.All(quarters, q => Assert.InRange(q, 4500, 5500));
    }

    [Fact]
    public void SameSeed_GivesTheSameSequence_OtherSeedsDiffer()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);

        var sa = Enumerable.Range(0, 100).Select(_ => a.Range(0, 1000)).ToArray();
        var sb = Enumerable.Range(0, 100).Select(_ => b.Range(0, 1000)).ToArray();
        var sc = Enumerable.Range(0, 100).Select(_ => c.Range(0, 1000)).ToArray();

        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, sc);
    }

    [Fact]
    public void InitState_RestartsTheSequence()
    {
        var rng = new RandomSource(5);
        // ToArray makes the draws happen now. A lazy sequence would be drawn only at the
        // comparison, after InitState.
        var first = Enumerable.Range(0, 10).Select(_ => rng.value).ToArray();

        rng.InitState(5);

        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => rng.value).ToArray());
    }

    [Fact]
    public void InsideUnitSphere_IsInsideAndFillsTheVolume()
    {
        var rng = new RandomSource(9);
        int inner = 0;
        const int n = 20_000;

        for (int i = 0; i < n; i++)
        {
            float len = rng.insideUnitSphere.Length();
            Assert.True(len <= 1f);
            if (len <= 0.5f) inner++;
        }

        // A uniform ball has 1/8 of its volume inside half the radius (on the surface it would be none).
        Assert.InRange(inner / (double)n, 0.11, 0.14);
    }

    [Fact]
    public void Host_RandomSource_IsSeededFromTheOptions()
    {
        using var a = new GameHost(new GameHostOptions { Seed = 99 });
        // Drawn before the second host is built. Both draws go through the static Rng, so equal
        // numbers show that each new host starts it from its own Seed.
        int fromA = Rng.Range(0, 1_000_000);
        using var b = new GameHost(new GameHostOptions { Seed = 99 });
        int fromB = Rng.Range(0, 1_000_000);

        Assert.Equal(fromA, fromB);
    }
}
