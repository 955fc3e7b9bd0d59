/*
 * Checks which events end a coroutine and which leave it running: its own last line, a stop
 * through its handle, StopAllCoroutines, and the deactivation, disabling or destruction of its
 * owner. The tests start their routines before the first frame, while frameCount is 0, then
 * advance the host by whole frames and compare tick counts or recorded frame numbers.
 * StartCoroutine runs a routine to its first wait at once, and a null yield resumes it once per
 * frame, so a Ticker left alone for n frames stands at n.
 */
using System.Collections;

namespace Voxalon.Engine.Tests.Coroutines;

public class CoroutineOwnershipTests
{
    /// <summary>Counts frames until stopped.</summary>
    private sealed class Ticker
    {
        public int ticks;
        public IEnumerator Run()
        {
            while (true)
            {
                // The wait comes before the increment, so starting the routine leaves ticks at 0
                // and the field counts resumes only.
                yield return null;
                ticks++;
            }
        }
    }

    /// <summary>
    /// Hands back the host along with the runner because the caller has to dispose it; the tests do
    /// so with a using declaration.
    /// </summary>
    private static (GameHost host, Runner runner) Setup()
    {
        var host = TestHost.Create();
        return (host, new GameObject("Runner").AddComponent<Runner>());
    }

    /// <summary>
    /// No frame is advanced before the assert, so only the StartCoroutine call itself can have set
    /// the flag.
    /// </summary>
    [Fact]
    public void StartCoroutine_RunsToTheFirstWaitAtOnce()
    {
        var (host, runner) = Setup();
        using var _ = host;
        bool ran = false;

        runner.StartCoroutine(Body());

        Assert.True(ran);

        IEnumerator Body()
        {
            ran = true;
            yield return null;
        }
    }

    [Fact]
    public void NestedRoutine_RunsInsideTheOuter_AndTheOuterContinuesWhenItEnds()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var order = new List<string>();

        var co = runner.StartCoroutine(Outer());
        host.AdvanceFrames(5);

        // Frame 0 runs both routines up to Inner's first wait, frames 1 and 2 resume Inner, and
        // Outer goes on in frame 2, the frame in which Inner ends, with no extra frame lost.
        Assert.Equal(["outer 0", "inner 0", "inner 1", "inner 2", "outer 2"], order);
        Assert.True(co.isDone);

        IEnumerator Outer()
        {
            order.Add($"outer {Time.frameCount}");
            yield return Inner();
            order.Add($"outer {Time.frameCount}");
        }

        IEnumerator Inner()
        {
            for (int i = 0; i < 2; i++)
            {
                order.Add($"inner {Time.frameCount}");
                yield return null;
            }
            order.Add($"inner {Time.frameCount}");
        }
    }

    [Fact]
    public void YieldingAHandle_WaitsForThatCoroutineToEnd()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var other = new GameObject("Other").AddComponent<Runner>();
        int innerEnd = -1, outerResume = -1;
        // Has to be assigned before Outer starts, because Outer reads this variable as soon as
        // StartCoroutine runs it to its first yield.
        var inner = other.StartCoroutine(Inner());

        runner.StartCoroutine(Outer());
        host.AdvanceFrames(40);

        // 0.2 s at 60 frames a second is 12 frames.
        Assert.Equal(12, innerEnd);
        // The two routines belong to different runners, so the test accepts a resume in the frame
        // Inner ends or in the one after it, but not earlier.
        Assert.InRange(outerResume, innerEnd, innerEnd + 1);

        IEnumerator Inner()
        {
            yield return Wait.Seconds(0.2f);
            innerEnd = Time.frameCount;
        }

        IEnumerator Outer()
        {
            yield return inner;
            outerResume = Time.frameCount;
        }
    }

    [Fact]
    public void YieldingAFinishedHandle_DoesNotWait()
    {
        var (host, runner) = Setup();
        using var _ = host;
        // Empty has no wait, so it finishes inside this call and the handle comes back already
        // done.
        var done = runner.StartCoroutine(Empty());
        bool resumed = false;

        runner.StartCoroutine(Outer());

        Assert.True(done.isDone);
        Assert.True(resumed);

        IEnumerator Empty() { yield break; }
        IEnumerator Outer() { yield return done; resumed = true; }
    }

    [Fact]
    public void StopCoroutine_StopsOnlyThatOne()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var stopped = new Ticker();
        var kept = new Ticker();
        var handle = runner.StartCoroutine(stopped.Run());
        runner.StartCoroutine(kept.Run());
        host.AdvanceFrames(3);

        runner.StopCoroutine(handle);
        host.AdvanceFrames(3);

        Assert.True(handle.isDone);
        // The stopped ticker keeps the 3 ticks from before the stop, while the other one on the
        // same runner reaches 3 + 3 = 6.
        Assert.Equal(3, stopped.ticks);
        Assert.Equal(6, kept.ticks);
    }

    [Fact]
    public void StopCoroutine_FromInsideItself_EndsIt()
    {
        var (host, runner) = Setup();
        using var _ = host;
        Coroutine? self = null;
        int after = 0;

        self = runner.StartCoroutine(Body());
        host.AdvanceFrames(5);

        Assert.True(self.isDone);
        Assert.Equal(0, after);

        IEnumerator Body()
        {
            // StartCoroutine runs the body up to here before it returns, so self is still null
            // until this wait. Without the wait the stop below would be given null.
            yield return null;
            // Stopping does not break off the code that is running: the body carries on to its
            // next yield and is not resumed from there, so after stays 0.
            runner.StopCoroutine(self);
            yield return null;
            after++;
        }
    }

    /// <summary>
    /// The ways to end a coroutine from outside; the first two act through the object or its
    /// parent, the next two destroy, and the last leaves the owner alive and active.
    /// </summary>
    public enum Ending { Deactivate, DeactivateParent, Destroy, DestroyComponent, StopAll }

    // Deactivation and stopping act at once; a destroy takes effect at the end of the next frame,
    // so the coroutine ticks once more.
    [Theory]
    [InlineData(Ending.Deactivate, 2)]
    [InlineData(Ending.DeactivateParent, 2)]
    [InlineData(Ending.Destroy, 3)]
    [InlineData(Ending.DestroyComponent, 3)]
    [InlineData(Ending.StopAll, 2)]
    public void Coroutines_StopWithTheirOwner_AndDoNotResumeOnReactivation(Ending ending, int expectedTicks)
    {
        using var host = TestHost.Create();
        var parent = new GameObject("Parent");
        var runner = new GameObject("Runner", parent.transform).AddComponent<Runner>();
        var t = new Ticker();
        var handle = runner.StartCoroutine(t.Run());
        host.AdvanceFrames(2);

        switch (ending)
        {
            case Ending.Deactivate: runner.gameObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.Destroy: GameObject.Destroy(runner.gameObject); break;
            case Ending.DestroyComponent: GameObject.Destroy(runner); break;
            case Ending.StopAll: runner.StopAllCoroutines(); break;
        }
        host.AdvanceFrames(3);
        // Switching a surviving owner back on gives a wrongly kept coroutine the chance to tick
        // again in the next three frames. A destroyed runner is skipped, as its object must not be
        // touched.
        if (runner.IsAlive()) { runner.gameObject.SetActive(true); parent.SetActive(true); }
        host.AdvanceFrames(3);

        Assert.True(handle.isDone);
        Assert.Equal(expectedTicks, t.ticks);
        // The host must also have dropped the routine from its own count, not just marked the
        // handle as done.
        Assert.Equal(0, host.Coroutines.RunningCount);
    }

    [Fact]
    public void DestroyInUpdate_CoroutineStillRunsUntilTheEndOfThatFrame()
    {
        using var host = TestHost.Create();
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var t = new Ticker();
        runner.StartCoroutine(t.Run());
        new GameObject("Killer").AddComponent<Probe>(p => p.onUpdate = _ => { if (Time.frameCount == 2) GameObject.Destroy(runner.gameObject); });

        host.AdvanceFrames(5);

        // One tick comes from frame 1 and one from frame 2, where the coroutine resumes after the
        // Update that asked for the destroy.
        Assert.Equal(2, t.ticks);
    }

    [Fact]
    public void DisabledBehaviour_CoroutinesKeepRunning()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var t = new Ticker();
        runner.StartCoroutine(t.Run());

        // Only the behaviour is disabled and its object stays active, so unlike deactivation this
        // must not cost a single tick.
        runner.enabled = false;
        host.AdvanceFrames(4);

        Assert.Equal(4, t.ticks);
    }

    [Fact]
    public void StartCoroutine_OnAnInactiveObject_IsRefusedAndLogged()
    {
        using var host = TestHost.Create(rethrow: false);
        var runner = new GameObject("Runner").AddComponent<Runner>();
        runner.gameObject.SetActive(false);
        var t = new Ticker();

        // A refused start still returns a usable handle, one that is already done, so a caller can
        // yield or query it without a null check.
        var handle = runner.StartCoroutine(t.Run());
        host.AdvanceFrames(3);

        Assert.True(handle.isDone);
        Assert.Equal(0, t.ticks);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("inactive"));
    }
}
