/*
 * Pins down when the engine calls a behaviour's lifecycle methods, and in which order, through
 * creation, activation, enabling and destruction. Probe components write entries such as
 * "A.Update" to a log that host.Calls() exposes, and their hooks let a test act from inside a
 * given call. A typical test builds objects, clears the log of the setup calls, steps the host
 * frame by frame and compares the log. The log is live, so entries needed later are copied with
 * ToList before it is cleared.
 */
namespace Voxalon.Engine.Tests.Lifecycle;

public class LifecycleOrderTests
{
    // A 0.02 s frame runs exactly one fixed step, so every phase shows up once per frame.
    private const float OneStepFrame = 0.02f;

    [Fact]
    public void AddComponent_RunsAwakeThenOnEnable_BeforeItReturns()
    {
        using var host = TestHost.Create();
        var go = new GameObject("A");

        go.AddComponent<Probe>();

        // No frame has been stepped, so both calls must have come from AddComponent itself.
        Assert.Equal(["A.Awake", "A.OnEnable"], host.Calls());
    }

    [Fact]
    public void AddComponent_InitRunsBeforeAwake()
    {
        using var host = TestHost.Create();
        bool hookSeenInAwake = false;

        // The hook is installed by the init callback; were that to run after Awake, the hook would
        // come too late and the flag would stay false.
        new GameObject("A").AddComponent<Probe>(p => p.onAwake = _ => hookSeenInAwake = true);

        Assert.True(hookSeenInAwake);
    }

    [Fact]
    public void FirstFrame_RunsStartOnceBeforeFixedUpdate_ThenUpdateAndLateUpdateEachFrame()
    {
        using var host = TestHost.Create();
        new GameObject("A").AddComponent<Probe>();
        // Drops Awake and OnEnable, which ran during AddComponent.
        host.Calls().Clear();

        host.Step(OneStepFrame);
        host.Step(OneStepFrame);

        Assert.Equal(
            ["A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate",
             "A.FixedUpdate", "A.Update", "A.LateUpdate"],
            host.Calls());
    }

    [Fact]
    public void PhasesOfOneFrame_RunInFrameOrder_AcrossBehaviours()
    {
        using var host = TestHost.Create();
        new GameObject("A").AddComponent<Probe>();
        new GameObject("B").AddComponent<Probe>();
        // The renderer logs "Draw" among the behaviour calls, which lets the test place drawing
        // after LateUpdate. The step that follows uses up the Start calls, so the recorded frame
        // holds only the recurring phases.
        host.Renderer = new RecordingRenderer();
        host.Step(OneStepFrame);
        host.Calls().Clear();

        host.Step(OneStepFrame);

        Assert.Equal(
            ["A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate", "Draw"],
            host.Calls());
    }

    [Fact]
    public void ObjectCreatedInUpdate_AwakesAtOnce_StartsNextFrameBeforeItsFirstUpdate()
    {
        using var host = TestHost.Create();
        new GameObject("Spawner").AddComponent<Probe>(p => p.onUpdate = self =>
        {
            // The guard limits the spawner to one object, made during the Update of the first
            // frame.
            if (Time.frameCount == 1) new GameObject("Spawned").AddComponent<Probe>();
        });

        host.Step(OneStepFrame);
        var frame1 = host.Calls().Where(c => c.StartsWith("Spawned.")).ToList();
        host.Calls().Clear();
        host.Step(OneStepFrame);
        var frame2 = host.Calls().Where(c => c.StartsWith("Spawned.")).ToList();

        Assert.Equal(["Spawned.Awake", "Spawned.OnEnable"], frame1);
        // Start precedes even FixedUpdate, which appears here because the frame is long enough for
        // a fixed step.
        Assert.Equal(["Spawned.Start", "Spawned.FixedUpdate", "Spawned.Update", "Spawned.LateUpdate"], frame2);
    }

    [Fact]
    public void ObjectCreatedInStart_GetsItsStartBeforeItsFirstUpdate()
    {
        using var host = TestHost.Create();
        new GameObject("Spawner").AddComponent<Probe>(p => p.onStart = _ => new GameObject("Spawned").AddComponent<Probe>());

        host.Step(TestHost.Frame);

        var spawned = host.Calls().Where(c => c.StartsWith("Spawned.")).ToList();
        // Unlike an object made in Update, one made in another's Start still gets its own Start
        // and Update in the same frame. No FixedUpdate is expected, as this first frame is too
        // short for a fixed step.
        Assert.Equal(["Spawned.Awake", "Spawned.OnEnable", "Spawned.Start", "Spawned.Update", "Spawned.LateUpdate"], spawned);
    }

    [Fact]
    public void DestroyInUpdate_ObjectUsableUntilEndOfFrame_ThenMissingWithDisableAndDestroyOnChildren()
    {
        using var host = TestHost.Create();
        var victim = new GameObject("Victim");
        victim.AddComponent<Probe>();
        var child = new GameObject("Child", victim.transform);
        child.AddComponent<Probe>();
        bool aliveInLateUpdate = false;
        new GameObject("Killer").AddComponent<Probe>(p =>
        {
            // The kill happens in Update and the check in LateUpdate of the same frame, between
            // the request and the frame end that carries it out.
            p.onUpdate = _ => { if (Time.frameCount == 2) GameObject.Destroy(victim); };
            p.onLateUpdate = _ => { if (Time.frameCount == 2) aliveInLateUpdate = victim.IsAlive() && child.IsAlive(); };
        });
        host.Step(TestHost.Frame);
        host.Calls().Clear();

        host.Step(TestHost.Frame);
        var frame2 = host.Calls().ToList();
        host.Calls().Clear();
        host.Step(TestHost.Frame);

        Assert.True(aliveInLateUpdate);
        Assert.Contains("Victim.LateUpdate", frame2);
        Assert.False(victim.IsAlive());
        Assert.False(child.IsAlive());
        // The component is judged as a bool, so what counts is whether the engine regards it as
        // missing, not whether the reference is null.
        Assert.False(victim.GetComponent<Probe>()!);
        foreach (var name in new[] { "Victim", "Child" })
        {
            // IndexOf gives -1 for a missing entry, and -1 is greater than no index, so an absent
            // OnDisable or OnDestroy also fails the order checks.
            int disable = frame2.IndexOf($"{name}.OnDisable"), destroy = frame2.IndexOf($"{name}.OnDestroy");
            Assert.True(disable > frame2.IndexOf($"{name}.LateUpdate"), $"{name} disabled after its last LateUpdate");
            Assert.True(destroy > disable, $"{name}: OnDisable before OnDestroy");
            Assert.Single(frame2, $"{name}.OnDestroy");
        }
        // The log now holds the third frame alone: neither object may receive anything once
        // destroyed.
        Assert.DoesNotContain(host.Calls(), c => c.StartsWith("Victim.") || c.StartsWith("Child."));
    }

    [Fact]
    public void Destroy_WithDelay_TakesEffectAtTheFirstFrameEndPastTheDelay()
    {
        using var host = TestHost.Create();
        var go = new GameObject("A");
        go.AddComponent<Probe>();

        GameObject.Destroy(go, 0.1f);
        // Brackets the moment of destruction: alive after five frames, gone at the end of the
        // sixth.
        host.AdvanceFrames(5);
        bool aliveAt5 = go.IsAlive();
        host.AdvanceFrames(1);

        Assert.True(aliveAt5);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Deactivation_StopsUpdates_ReactivationRunsOnEnableWithoutAwakeOrStart()
    {
        using var host = TestHost.Create();
        var go = new GameObject("A");
        go.AddComponent<Probe>();
        host.Step(OneStepFrame);
        host.Calls().Clear();

        go.SetActive(false);
        host.Step(OneStepFrame);
        var whileInactive = host.Calls().ToList();
        host.Calls().Clear();
        go.SetActive(true);
        host.Step(OneStepFrame);

        Assert.Equal(["A.OnDisable"], whileInactive);
        // OnEnable runs again on reactivation, but Awake and Start do not, as both already ran
        // during the setup.
        Assert.Equal(["A.OnEnable", "A.FixedUpdate", "A.Update", "A.LateUpdate"], host.Calls());
    }

    [Fact]
    public void ParentDeactivation_StopsChildren()
    {
        using var host = TestHost.Create();
        var parent = new GameObject("P");
        new GameObject("C", parent.transform).AddComponent<Probe>();
        host.Step(TestHost.Frame);
        host.Calls().Clear();

        parent.SetActive(false);
        host.Step(TestHost.Frame);

        // The parent has no probe, so the entry can come only from the child, whose own active
        // flag was not touched.
        Assert.Equal(["C.OnDisable"], host.Calls());
    }

    [Fact]
    public void ObjectCreatedInactive_AwakesOnFirstActivation()
    {
        using var host = TestHost.Create();
        var parent = new GameObject("P");
        parent.SetActive(false);
        new GameObject("C", parent.transform).AddComponent<Probe>();
        // C carries the scene's one probe, so any entry at all would mean that it woke too early.
        bool awokeWhileInactive = host.Calls().Count > 0;

        parent.SetActive(true);

        Assert.False(awokeWhileInactive);
        Assert.Equal(["C.Awake", "C.OnEnable"], host.Calls());
    }

    [Fact]
    public void DisabledBehaviour_AwakesButGetsNoStartOrUpdates_UntilEnabled()
    {
        using var host = TestHost.Create();
        // Disabled by the init callback, hence before Awake, which is why OnEnable is missing from
        // the first log.
        var probe = new GameObject("A").AddComponent<Probe>(p => p.enabled = false);
        host.Step(OneStepFrame);
        var whileDisabled = host.Calls().ToList();
        host.Calls().Clear();

        probe.enabled = true;
        host.Step(OneStepFrame);

        Assert.Equal(["A.Awake"], whileDisabled);
        Assert.Equal(["A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], host.Calls());
    }

    /// <summary>
    /// Each row is another way to hold two behaviours back before their first Start and release
    /// them later. In every case they must start in the frame after or during which they are freed,
    /// A before B.
    /// </summary>
    [Theory]
    [InlineData("enable")]
    [InlineData("activate")]
    [InlineData("activate parent")]
    [InlineData("enable in another Start")]
    public void WaitingBehaviours_StartWhenFreed_AfterManyFramesOfWaiting_InCreationOrder(string how)
    {
        using var host = TestHost.Create();
        var parent = new GameObject("P");
        // In the two activation cases the probes are created disabled and enabled only once their
        // objects are inactive, so they are not enabled and active together before the release. In
        // the other cases they begin enabled and are switched off before a frame runs.
        var a = new GameObject("A", parent.transform).AddComponent<Probe>(p => p.enabled = how != "activate" && how != "activate parent");
        var b = new GameObject("B", parent.transform).AddComponent<Probe>(p => p.enabled = how != "activate" && how != "activate parent");
        if (how == "activate") { a.gameObject.SetActive(false); b.gameObject.SetActive(false); a.enabled = b.enabled = true; }
        else if (how == "activate parent") { parent.SetActive(false); a.enabled = b.enabled = true; }
        else { a.enabled = false; b.enabled = false; }
        for (int i = 0; i < 30; i++) host.Step(OneStepFrame);
        Assert.DoesNotContain(host.Calls(), c => c.EndsWith(".Start"));
        host.Calls().Clear();

        switch (how)
        {
            // B is freed before A on purpose: the expected order A, B then shows that creation
            // order decides, not the order of release.
            case "enable": b.enabled = true; a.enabled = true; break;
            case "activate": b.gameObject.SetActive(true); a.gameObject.SetActive(true); break;
            case "activate parent": parent.SetActive(true); break;
            default:
                // C frees both while the Start calls of the frame are under way; they must still
                // start in that frame, after C.
                new GameObject("C").AddComponent<Probe>(p => p.onStart = _ => { b.enabled = true; a.enabled = true; });
                break;
        }
        host.Step(OneStepFrame);

        var starts = host.Calls().Where(c => c.EndsWith(".Start")).ToList();
        Assert.Equal(how == "enable in another Start" ? ["C.Start", "A.Start", "B.Start"] : ["A.Start", "B.Start"], starts);
        Assert.Contains("A.Update", host.Calls());
        Assert.Contains("B.Update", host.Calls());
    }

    [Fact]
    public void ComponentAddedDuringAnotherComponentsAwake_IsActivatedOnce()
    {
        using var host = TestHost.Create();
        var go = new GameObject("A");
        go.SetActive(false);
        // The object is inactive, so Awake waits for SetActive. The counter is thus added in the
        // middle of the activation of its object, where it could be notified both by being added
        // and by the activation still in progress.
        go.AddComponent<Probe>(p => p.onAwake = self => self.gameObject.AddComponent<ActivationCounter>());

        go.SetActive(true);

        Assert.Equal(1, go.GetComponent<ActivationCounter>()!.activations);
    }

    private sealed class ActivationCounter : Behaviour
    {
        public int activations;
        /// <summary>
        /// Counts activations and ignores deactivations, so a double notification shows up as 2.
        /// </summary>
        internal override void OnActiveChangedInternal(bool active) { if (active) activations++; }
    }
}
