/*
 * Checks how a host's Dispatcher brings queued work to the main thread. Work enqueued between
 * frames waits for the next AdvanceFrames, where it runs in queue order and ahead of Update; work
 * enqueued while the queue is being run waits one frame longer. Iterators are accepted too and run
 * as coroutines. The last two tests cover an action that throws, once logged and once rethrown,
 * and require the other actions to run exactly once in both cases.
 */
using System.Collections;

namespace Voxalon.Engine.Tests.Platform;

public class MainThreadDispatcherTests
{
    [Fact]
    public void ActionsFromOtherThreads_RunOnTheNextFrame_OnTheMainThread_InOrder()
    {
        using var host = TestHost.Create();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int value, int thread, int frame)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // The lambda captures a variable, not its value. Without this copy all the actions
                // would share i and record whatever it held when they ran, which is 50.
                int v = i;
                host.Dispatcher.Enqueue(() => ran.Add((v, Environment.CurrentManagedThreadId, Time.frameCount)));
            }
        });

        worker.Start();
        // Joining makes sure all 50 actions are queued before the frame runs, and that the worker
        // no longer runs alongside the reads of ran.
        worker.Join();
        bool ranBeforeAFrame = ran.Count > 0;
        host.AdvanceFrames(1);

        Assert.False(ranBeforeAFrame);
        Assert.Equal(Enumerable.Range(0, 50), ran.Select(r => r.value));
        Assert.All(ran, r => Assert.Equal((mainThread, 1), (r.thread, r.frame)));
    }

    [Fact]
    public void Actions_RunBeforeUpdate()
    {
        using var host = TestHost.Create();
        new GameObject("A").AddComponent<Probe>();
        host.AdvanceFrames(1);
        // Drops the calls of the first frame, start-up included, so that the log holds only the
        // frame under test.
        host.Calls().Clear();

        host.Dispatcher.Enqueue(() => host.Record("dispatched"));
        host.AdvanceFrames(1);

        // FixedUpdate may come before the dispatched action, so it is skipped; anything else that
        // came earlier would fail the test.
        Assert.Equal("dispatched", host.Calls().First(c => c != "A.FixedUpdate"));
    }

    [Fact]
    public void ActionQueuedByADispatchedAction_RunsTheFrameAfter()
    {
        using var host = TestHost.Create();
        var frames = new List<int>();

        // The outer action runs in frame 1 and the one it queues in frame 2. The third frame shows
        // that neither runs again.
        host.Dispatcher.Enqueue(() =>
        {
            frames.Add(Time.frameCount);
            host.Dispatcher.Enqueue(() => frames.Add(Time.frameCount));
        });
        host.AdvanceFrames(3);

        Assert.Equal([1, 2], frames);
    }

    [Fact]
    public void QueuedRoutine_RunsAsACoroutineOfTheHost()
    {
        using var host = TestHost.Create();
        var frames = new List<int>();

        // Calling Routine only creates the iterator; its body starts when the host advances. The
        // yielded null then puts the second half off to the next frame.
        host.Dispatcher.Enqueue(Routine());
        host.AdvanceFrames(4);

        Assert.Equal([1, 2], frames);

        IEnumerator Routine()
        {
            frames.Add(Time.frameCount);
            yield return null;
            frames.Add(Time.frameCount);
        }
    }

    [Fact]
    public void ThrowingAction_IsLogged_AndTheRestStillRunOnce()
    {
        using var host = TestHost.Create(rethrow: false);
        int runs = 0;

        host.Dispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        host.Dispatcher.Enqueue(() => runs++);
        host.AdvanceFrames(3);

        // Three frames were run, so a count of 1 also shows that the action is not repeated after
        // the failure.
        Assert.Equal(1, runs);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void ThrowingAction_WithRethrow_RunsEveryOtherActionExactlyOnce_InOrder()
    {
        using var host = TestHost.Create(rethrow: true);
        var order = new List<string>();
        host.Dispatcher.Enqueue(() => order.Add("before"));
        host.Dispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        host.Dispatcher.Enqueue(() => order.Add("after"));

        // The exception leaves AdvanceFrames, yet "after" must not be lost. The test leaves open
        // which frame runs it, as long as it comes before "later", and "before" must not run a
        // second time.
        Assert.Throws<InvalidOperationException>(() => host.AdvanceFrames(1));
        host.Dispatcher.Enqueue(() => order.Add("later"));
        host.AdvanceFrames(2);

        Assert.Equal(["before", "after", "later"], order);
    }
}
