namespace Voxalon.Engine.Tests;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]    // before the first key: its value
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 4f)]   // a straight line stays straight between its keys
    [InlineData(1f, 6f)]
    [InlineData(3f, 6f)]     // after the last key: its value
    public void Linear_IsExactBetweenItsKeys_AndHoldsItsEndsOutside(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.Linear(0f, 2f, 1f, 6f).Evaluate(t), 4);

    [Fact]
    public void EaseInOut_StartsAndEndsFlat_PassingTheMiddleHalfway()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        Assert.Equal(0.5f, c.Evaluate(1f), 4);
        Assert.True(c.Evaluate(0.1f) < 0.1f * 0.5f);       // slower than a line at the start
        Assert.True(c.Evaluate(1.9f) > 1f - 0.1f * 0.5f);  // and at the end
    }

    [Fact]
    public void Keys_GivenOutOfOrder_AreSorted_AndEachKeyIsHitExactly()
    {
        var c = new AnimationCurve(new Keyframe(1f, 5f, 1f, 1f), new Keyframe(0f, 1f), new Keyframe(0.4f, -2f, 3f, -1f));
        Assert.Equal(new[] { 0f, 0.4f, 1f }, c.keys.Select(k => k.time));
        Assert.Equal(1f, c.Evaluate(0f), 4);
        Assert.Equal(-2f, c.Evaluate(0.4f), 4);
        Assert.Equal(5f, c.Evaluate(1f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }

    [Theory]
    [InlineData(-1f, 0.3f)]   // before the first key: its value
    [InlineData(0.05f, 0.55f)] // a quarter of the way up the first segment
    [InlineData(0.2f, 1.3f)]  // a key, exactly
    [InlineData(0.6f, 0.9f)]  // halfway down the second segment
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.5f)]    // after the last key: its value
    public void Lines_AreStraightBetweenKeysGivenInAnyOrder(float t, float expected)
    {
        var c = AnimationCurve.Lines((1f, 0.5f), (0f, 0.3f), (0.2f, 1.3f));
        Assert.Equal(expected, c.Evaluate(t), 5);
        Assert.Equal(new[] { (0f, 5f), (5f, -1f), (-1f, 0f) }, c.keys.Select(k => (MathF.Round(k.inTangent, 4), MathF.Round(k.outTangent, 4))));
    }

    [Fact]
    public void Lines_NeedAKey()
        => Assert.Throws<ArgumentException>(() => AnimationCurve.Lines());
}
