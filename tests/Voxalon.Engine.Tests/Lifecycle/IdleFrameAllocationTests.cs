/*
 * Measures that a populated but steady scene runs its frames without allocating managed memory.
 * The test fills a host with behaviours that use the frame phases, coroutines parked on different
 * kinds of wait, and animators sharing one controller. It then runs warm-up frames, and only after
 * them counts the bytes allocated over a long run of further frames. Whatever is added to the
 * scene must itself allocate nothing per frame, or it would be blamed on the engine.
 */
using System.Collections;
using System.Numerics;
using Xunit.Abstractions;

namespace Voxalon.Engine.Tests.Lifecycle;

/// <summary>Steady play must not feed the garbage collector: a frame where nothing is spawned allocates nothing.</summary>
[Trait("Category", "Bench")]
public class IdleFrameAllocationTests(ITestOutputHelper output)
{
    private sealed class Busy : Behaviour
    {
        public float acc;
        protected internal override void FixedUpdate() => acc += Time.deltaTime;
        protected internal override void Update() => transform.localPosition += new Vector3(0f, Time.deltaTime, 0f);
        protected internal override void LateUpdate() => acc -= Time.deltaTime;
    }

    [ExecutionOrder(5)]
    private sealed class Later : Behaviour
    {
        protected internal override void Update() { }
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    private static IEnumerator EveryFixedStepAndFrameEnd()
    {
        while (true)
        {
            yield return Wait.FixedStep;
            yield return Wait.EndOfFrame;
        }
    }

    private static IEnumerator Sleeping()
    {
        // Far longer than the 720 frames of the test, so this coroutine stays asleep throughout.
        yield return Wait.Seconds(10_000f);
    }

    private static AnimatorController Bob()
    {
        var c = new AnimatorController("Bob").AddParameter("Go", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        // The event sits far out, so the measured frames only advance and pose.
        var clip = new AnimationClip("Bob", 1000f, loop: true, (a, t) => a.transform.localScale = new Vector3(1f + t * 1e-4f))
            .AddEvent(900f, "Never");
        layer.defaultState = layer.AddState("Bob", clip);
        // The test does not set Go, so the animators have a conditional transition to consider but
        // stay in their state.
        layer.defaultState.AddTransition(layer.defaultState, conditions: AnimatorController.If("Go"));
        return c;
    }

    [Fact]
    public void IdleFrame_WithHundredsOfBehaviours_AllocatesNothing()
    {
        using var host = TestHost.Create();
        var controller = Bob();
        // The mix behind the printed totals: 300 Busy and 100 Later make 400 behaviours; three out
        // of every four runners get a coroutine, which makes 225; every tenth object gets an
        // animator, which makes 30.
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Busy" + i);
            go.AddComponent<Busy>();
            if (i % 3 == 0) new GameObject("Child", go.transform).AddComponent<Later>();
            var runner = go.AddComponent<Runner>();
            switch (i % 4)
            {
                case 0: runner.StartCoroutine(EveryFrame()); break;
                case 1: runner.StartCoroutine(EveryFixedStepAndFrameEnd()); break;
                case 2: runner.StartCoroutine(Sleeping()); break;
            }
            if (i % 10 == 0) go.AddComponent<Animator>(a => a.controller = controller);
        }
        // Awake, Start, first coroutine steps and growing collections may allocate, so they are
        // played out before the measurement.
        host.AdvanceFrames(120);

        long allocated = Allocations.Of(() => host.AdvanceFrames(600));

        output.WriteLine($"600 idle frames with 400 behaviours, 225 coroutines and 30 animators allocated {allocated} bytes");
        Assert.Equal(0, allocated);
    }
}
