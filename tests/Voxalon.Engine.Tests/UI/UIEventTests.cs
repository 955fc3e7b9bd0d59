/*
 * Invokes events whose listeners include one that throws, then checks which listeners ran and what
 * was logged, with and without rethrowing.
 */
namespace Voxalon.Engine.Tests.UI;

/// <summary>One listener that throws never keeps the others of a UI event from running.</summary>
public class UIEventTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AThrowingListener_IsLogged_AndTheOthersStillRun(bool rethrow)
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = rethrow });
        var e = new UIEvent();
        var ran = new List<string>();
        e.AddListener(() => ran.Add("first"));
        e.AddListener(() => throw new InvalidOperationException("broken"));
        e.AddListener(() => ran.Add("last"));

        // Even when the exception reaches the caller, it does so only after the remaining
        // listeners have run, so the list below is the same in both cases.
        if (rethrow) Assert.Throws<InvalidOperationException>(e.Invoke);
        else e.Invoke();

        Assert.Equal(["first", "last"], ran);
        Assert.Contains(host.Log.Entries, x => x.Level == LogLevel.Error && x.Message.Contains("broken"));
    }

    [Fact]
    public void AThrowingListenerOfAValueEvent_KeepsNoOtherFromTheValue()
    {
        using var host = new GameHost();
        var e = new UIEvent<int>();
        int seen = 0;
        // The failing listener is added first, so the value is seen only if Invoke carries on past
        // it.
        e.AddListener(_ => throw new InvalidOperationException("broken"));
        e.AddListener(v => seen = v);

        e.Invoke(7);

        Assert.Equal(7, seen);
    }
}
