/*
 * Tests the animator's state machine, clip timing and events by stepping a test host frame by
 * frame. Controller builds a small Idle, Hop and Walk graph, Setup puts it on an object together
 * with a Receiver, and the receiver records the events and poses that the animator sends. Tests
 * then set parameters or call Play, advance the host, and compare the recorded calls with the
 * state the animator reports. Tests that need another graph alter this one before Setup or build
 * their own.
 */
namespace Voxalon.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float HopLength = 0.5f;
    private const float IdleLength = 1f;

    /// <summary>Receives the clip events and the poses on the animated object.</summary>
    private sealed class Receiver : Behaviour
    {
        public readonly Dictionary<string, int> calls = new();
        public readonly List<(string clip, float time)> poses = new();
        /// <summary>
        /// NaN until the take-off event arrives. It lies inside no range, so a missed event also
        /// fails the range check.
        /// </summary>
        public float takeOffAt = float.NaN;

        private void Count(string n) => calls[n] = calls.GetValueOrDefault(n) + 1;
        public int Calls(string n) => calls.GetValueOrDefault(n);

        public void OnHopStart() => Count(nameof(OnHopStart));
        /// <summary>
        /// Read inside the event, so it shows how far the clip had got when the event was
        /// delivered, not where the frame ended.
        /// </summary>
        public void OnTakeOff() { Count(nameof(OnTakeOff)); takeOffAt = GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).normalizedTime; }
        public void OnHopEnd() => Count(nameof(OnHopEnd));
        public void OnHopEndToo() => Count(nameof(OnHopEndToo));
        public void OnIdleCycle() => Count(nameof(OnIdleCycle));
        public void OnIdleEnd() => Count(nameof(OnIdleEnd));
    }

    /// <summary>
    /// Idle leaves on the Hop trigger or the Walk bool, Walk leaves when its bool is cleared, and
    /// Hop leaves only by reaching its end. Hop has no transition that uses the trigger, which the
    /// test of a trigger set in mid-hop relies on. Each call builds a new controller, so a test may
    /// change its transitions freely.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Hopper")
            .AddParameter("Hop", AnimatorParameterType.Trigger)
            .AddParameter("Walk", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        var idleClip = new AnimationClip("Idle", IdleLength, loop: true, Pose("Idle"))
            .AddEvent(0.1f, nameof(Receiver.OnIdleCycle))
            .AddEvent(IdleLength, nameof(Receiver.OnIdleEnd));
        // Events sit at the very start, the middle and the end of the clip. The two at the end
        // share one time, to show that neither hides the other.
        var hopClip = new AnimationClip("Hop", HopLength, loop: false, Pose("Hop"))
            .AddEvent(0f, nameof(Receiver.OnHopStart))
            .AddEvent(0.25f, nameof(Receiver.OnTakeOff))
            .AddEvent(HopLength, nameof(Receiver.OnHopEnd))
            .AddEvent(HopLength, nameof(Receiver.OnHopEndToo));
        var idle = layer.AddState("Idle", idleClip);
        var hop = layer.AddState("Hop", hopClip);
        var walk = layer.AddState("Walk", new AnimationClip("Walk", 0.4f, loop: true, Pose("Walk")));
        layer.defaultState = idle;
        idle.AddTransition(hop, conditions: AnimatorController.If("Hop"));
        idle.AddTransition(walk, conditions: AnimatorController.If("Walk"));
        walk.AddTransition(idle, conditions: AnimatorController.IfNot("Walk"));
        hop.AddTransition(idle, hasExitTime: true, exitTime: 1f);
        return c;
    }

    /// <summary>
    /// Records the clip time in seconds, whereas the state info reports a fraction of the clip's
    /// length: the end of Hop is 0.5 here and 1 there.
    /// </summary>
    private static Action<Animator, float> Pose(string clip) => (a, t) => a.GetComponent<Receiver>()!.poses.Add((clip, t));

    private static (GameHost host, Animator animator, Receiver receiver) Setup(AnimatorController? controller = null)
    {
        var host = TestHost.Create();
        var go = new GameObject("Hopper");
        // Added before the animator, because the pose callback looks the receiver up and uses it
        // without a null check.
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>(a => a.controller = controller ?? Controller());
        return (host, animator, receiver);
    }

    private static string State(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    [Fact]
    public void Trigger_IsConsumedByOneTransition()
    {
        var (host, animator, receiver) = Setup();
        using var _ = host;

        animator.SetTrigger("Hop");
        host.AdvanceFrames(1);
        // Captured now, because the 2 s that follow outlast the 0.5 s hop and the state would be
        // Idle again.
        var afterOneFrame = (State(animator), animator.IsTriggerSet("Hop"));
        host.Advance(2f);

        Assert.Equal(("Hop", false), afterOneFrame);
        Assert.Equal(1, receiver.Calls(nameof(Receiver.OnHopStart)));
        Assert.Equal("Idle", State(animator));
    }

    [Fact]
    public void Trigger_SetWhereNoTransitionUsesIt_StaysSetUntilOneDoes()
    {
        var (host, animator, receiver) = Setup();
        using var _ = host;
        animator.SetTrigger("Hop");
        host.AdvanceFrames(1);

        animator.SetTrigger("Hop");
        host.Advance(0.25f);
        bool stillSetMidHop = animator.IsTriggerSet("Hop");
        // Long enough for the first hop to end, Idle to take the waiting trigger, and the second
        // hop to finish, hence two starts below.
        host.Advance(2f);

        Assert.True(stillSetMidHop);
        Assert.Equal(2, receiver.Calls(nameof(Receiver.OnHopStart)));
        Assert.False(animator.IsTriggerSet("Hop"));
    }

    [Fact]
    public void Bool_HoldsItsValue_UntilCleared()
    {
        var (host, animator, _) = Setup();
        using var h = host;

        animator.SetBool("Walk", true);
        // Five cycles of the 0.4 s walk clip, so reaching the clip's end must not leave the state.
        host.Advance(2f);
        var whileSet = State(animator);
        animator.SetBool("Walk", false);
        host.AdvanceFrames(1);

        Assert.Equal("Walk", whileSet);
        Assert.True(!animator.GetBool("Walk"));
        Assert.Equal("Idle", State(animator));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void ExitTimeTransition_LeavesRightAfterTheStateReachesItsExitTime(float exitTime)
    {
        var c = Controller();
        var hop = c.layers[0].Find("Hop")!;
        hop.transitions.Clear();
        hop.AddTransition(c.layers[0].Find("Idle")!, hasExitTime: true, exitTime: exitTime);
        var (host, animator, _) = Setup(c);
        using var _ = host;
        animator.SetTrigger("Hop");

        float lastInHop = float.NaN;
        // The state is still Idle before the first frame, so the first pass is let through
        // unchecked. The cap of 120 frames keeps a hop that never ends from hanging the test.
        for (int i = 0; i < 120 && (i == 0 || State(animator) == "Hop"); i++)
        {
            host.AdvanceFrames(1);
            if (State(animator) == "Hop") lastInHop = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        }

        Assert.Equal("Idle", State(animator));
        float oneFrame = TestHost.Frame / HopLength;
        // The last time seen in Hop must have reached the exit time, but by no more than one
        // frame's step. Leaving early breaks the lower bound and lingering a frame breaks the
        // upper one; the small tolerance is for float rounding.
        Assert.InRange(lastInHop, exitTime - 1e-4f, exitTime + oneFrame);
    }

    [Fact]
    public void Play_AtNormalizedTimeOne_JumpsToTheEndPose_WithoutTheEventsOnTheWay()
    {
        var (host, animator, receiver) = Setup();
        using var _ = host;

        animator.Play("Hop", 0, 1f);
        // Read before any frame runs, so Play itself must have set the state and applied the pose.
        var info = animator.GetCurrentAnimatorStateInfo(0);
        var pose = receiver.poses[^1];
        host.AdvanceFrames(2);

        Assert.Equal(("Hop", 1f), (info.name, info.normalizedTime));
        Assert.Equal(("Hop", HopLength), pose);
        Assert.Equal(0, receiver.Calls(nameof(Receiver.OnHopStart)));
        Assert.Equal(0, receiver.Calls(nameof(Receiver.OnTakeOff)));
        Assert.Equal("Idle", State(animator));
    }

    [Fact]
    public void Play_AtAMidpoint_ContinuesFromThere()
    {
        var (host, animator, receiver) = Setup();
        using var _ = host;

        animator.Play("Hop", 0, 0.6f);
        host.AdvanceFrames(1);

        Assert.Equal(0, receiver.Calls(nameof(Receiver.OnTakeOff)));
        // Play takes a fraction of the clip: 0.6 of 0.5 s is 0.3 s, already past the take-off
        // event at 0.25 s. One frame then adds its seconds to the pose time, and its seconds
        // divided by the length to the normalized time.
        Assert.Equal(0.6f + TestHost.Frame / HopLength, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal("Hop", receiver.poses[^1].clip);
        Assert.Equal(0.3f + TestHost.Frame, receiver.poses[^1].time, 4);
    }

    [Fact]
    public void Events_FireOnceAtTheirTime_IncludingEveryEventOnTheLastFrame()
    {
        var (host, animator, receiver) = Setup();
        using var _ = host;

        animator.SetTrigger("Hop");
        host.Advance(3f);

        Assert.Equal(1, receiver.Calls(nameof(Receiver.OnHopStart)));
        Assert.Equal(1, receiver.Calls(nameof(Receiver.OnTakeOff)));
        // The event is due at 0.25 s of 0.5 s, so at 0.5 normalized, and may be delivered up to
        // one frame late.
        Assert.InRange(receiver.takeOffAt, 0.5f, 0.5f + TestHost.Frame / HopLength + 1e-4f);
        Assert.Equal(1, receiver.Calls(nameof(Receiver.OnHopEnd)));
        Assert.Equal(1, receiver.Calls(nameof(Receiver.OnHopEndToo)));
    }

    [Fact]
    public void EventOnTheLastFrame_FiresInTheFrameTheClipReachesItsEnd()
    {
        var (host, animator, receiver) = Setup();
        using var _ = host;
        animator.SetTrigger("Hop");

        int frames = 0;
        while (receiver.Calls(nameof(Receiver.OnHopEnd)) == 0 && frames < 120) { host.AdvanceFrames(1); frames++; }

        Assert.Equal("Hop", State(animator));
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // The 0.5 s clip ends after 30 steps of 1/60 s, so the frame that takes the transition
        // must already move the hop forward.
        Assert.Equal(30, frames);
    }

    [Fact]
    public void LoopingClip_FiresItsEventsOnceEachCycle()
    {
        var (host, animator, receiver) = Setup();
        using var _ = host;

        host.Advance(3.5f);

        // In 3.5 s the event at 0.1 s falls due at 0.1, 1.1, 2.1 and 3.1 s, and the one at the
        // clip's end at 1, 2 and 3 s.
        Assert.Equal(4, receiver.Calls(nameof(Receiver.OnIdleCycle)));
        Assert.Equal(3, receiver.Calls(nameof(Receiver.OnIdleEnd)));
    }

    [Fact]
    public void DisabledAnimator_NeitherAdvancesNorPosesNorFiresEvents()
    {
        var (host, animator, receiver) = Setup();
        using var _ = host;
        animator.SetTrigger("Hop");
        // Three frames enter the hop but stop well short of take-off at 0.25 s, so a later
        // take-off or end event could only come from the disabled time.
        host.AdvanceFrames(3);
        float normalized = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        int poses = receiver.poses.Count;

        animator.enabled = false;
        host.Advance(2f);

        Assert.Equal(normalized, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(poses, receiver.poses.Count);
        Assert.Equal(0, receiver.Calls(nameof(Receiver.OnTakeOff)) + receiver.Calls(nameof(Receiver.OnHopEnd)));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.UnscaledTime, true)]
    [InlineData(AnimatorUpdateMode.Normal, false)]
    public void AtTimeScaleZero_OnlyUnscaledAnimatorsRun(AnimatorUpdateMode mode, bool runs)
    {
        var (host, animator, receiver) = Setup();
        using var _ = host;
        animator.updateMode = mode;
        host.Time.timeScale = 0f;

        animator.SetTrigger("Hop");
        host.Advance(1f);

        Assert.Equal(runs, receiver.Calls(nameof(Receiver.OnHopEnd)) == 1);
        // At time scale zero the normal animator still takes the transition into Hop but gets no
        // further through the clip. The unscaled one finishes the 0.5 s hop within the second and
        // returns to Idle.
        Assert.Equal(runs ? "Idle" : "Hop", State(animator));
    }

    [Fact]
    public void Event_WithoutAReceiver_IsReportedAsAWarning()
    {
        var c = new AnimatorController("Lonely");
        var layer = c.AddLayer("Base");
        layer.defaultState = layer.AddState("Only", new AnimationClip("Only", 0.1f).AddEvent(0.05f, "Nobody"));
        using var host = TestHost.Create();
        new GameObject("Lonely").AddComponent<Animator>(a => a.controller = c);

        host.Advance(0.5f);

        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Nobody"));
    }

    [Fact]
    public void FirstEnable_AllocatesNothing_AndStartsFromTheDefaults()
    {
        // Tiles switch their animator on when they drop, each for the first time in play.
        using var host = TestHost.Create();
        var c = new AnimatorController("Drop").AddParameter("Hop", AnimatorParameterType.Trigger).AddParameter("Speed", AnimatorParameterType.Float, 2f);
        var layer = c.AddLayer("Base");
        layer.defaultState = layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        layer.AddState("Fall", new AnimationClip("Fall", 0.5f));
        var animators = new List<Animator>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("Tile " + i);
            // Disabled while being added, so that its first enable is left for the measurement.
            animators.Add(go.AddComponent<Animator>(a => { a.controller = c; a.enabled = false; }));
        }
        // Enabled outside the measurement, so that one-time costs such as compiling the code are
        // not counted.
        animators[0].enabled = true;
        int next = 1;

        // The measurement may run this up to five times, and only an animator's first enable is of
        // interest, so each run moves on to a fresh one. That uses indexes 1 to 5 at most, within
        // the eight created.
        long allocated = Allocations.Of(() => animators[next++].enabled = true);

        Assert.Equal(0, allocated);
        Assert.Equal("Idle", State(animators[1]));
        Assert.Equal(2f, animators[1].GetFloat("Speed"));
    }
}
