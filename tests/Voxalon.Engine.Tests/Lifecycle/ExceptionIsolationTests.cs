/*
 * Checks that an exception in one behaviour's callback or coroutine is logged and leaves the rest
 * of the frame loop running, or reaches the caller of Step when the host is created with rethrow
 * on. A throwing Probe is placed between two plain ones, two frames are stepped, and both the call
 * log and the error log are counted.
 */
using System.Collections;

namespace Voxalon.Engine.Tests.Lifecycle;

public class ExceptionIsolationTests
{
    public enum Phase { Start, FixedUpdate, Update, LateUpdate, Coroutine }

    /// <summary>
    /// Start runs once and a coroutine ends with its exception, so these log one error; the
    /// per-frame phases throw in both frames and log two.
    /// </summary>
    [Theory]
    [InlineData(Phase.Start, "Probe on 'Thrower'", 1)]
    [InlineData(Phase.FixedUpdate, "Probe.FixedUpdate on 'Thrower'", 2)]
    [InlineData(Phase.Update, "Probe.Update on 'Thrower'", 2)]
    [InlineData(Phase.LateUpdate, "Probe.LateUpdate on 'Thrower'", 2)]
    [InlineData(Phase.Coroutine, "a coroutine of Probe", 1)]
    public void Throwing_IsLogged_AndTheOtherBehavioursStillRun(Phase phase, string where, int throws)
    {
        using var host = TestHost.Create(rethrow: false);
        new GameObject("Before").AddComponent<Probe>();
        var thrower = new GameObject("Thrower").AddComponent<Probe>(p =>
        {
            // The hooks are assigned in the init callback, which runs before Awake, so they are in
            // place for the first frame.
            Action<Probe> boom = _ => throw new InvalidOperationException("boom");
            switch (phase)
            {
                case Phase.Start: p.onStart = boom; break;
                case Phase.FixedUpdate: p.onFixedUpdate = boom; break;
                case Phase.Update: p.onUpdate = boom; break;
                case Phase.LateUpdate: p.onLateUpdate = boom; break;
            }
        });
        if (phase == Phase.Coroutine) thrower.StartCoroutine(ThrowNextFrame());
        new GameObject("After").AddComponent<Probe>();

        // Steps of 0.02 s give one FixedUpdate per frame, so the three phases can share the
        // expected count of 2.
        host.Step(0.02f);
        host.Step(0.02f);

        foreach (var name in new[] { "Before", "After" })
            foreach (var m in new[] { "FixedUpdate", "Update", "LateUpdate" })
                Assert.Equal(2, host.Calls().Count(c => c == $"{name}.{m}"));
        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(throws, errors.Count);
        Assert.All(errors, e => Assert.Equal($"InvalidOperationException in {where}: boom", e.Message));
        // The thrower is not switched off: its other phases keep running.
        Assert.Equal(2, host.Calls().Count(c => c == "Thrower.Update"));
    }

    private static IEnumerator ThrowNextFrame()
    {
        // Without this wait the exception would be thrown inside StartCoroutine and not from the
        // frame loop.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Throwing_WithRethrow_ReachesTheCaller()
    {
        using var host = TestHost.Create(rethrow: true);
        new GameObject("Thrower").AddComponent<Probe>(p => p.onUpdate = _ => throw new InvalidOperationException("boom"));

        // Assert.Throws accepts only this exact type, so the exception must arrive unwrapped.
        Assert.Throws<InvalidOperationException>(() => host.Step(TestHost.Frame));
    }
}
