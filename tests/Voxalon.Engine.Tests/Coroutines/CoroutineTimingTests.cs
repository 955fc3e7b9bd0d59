/*
 * Pins down the frame, and the point within it, at which each kind of wait resumes a coroutine.
 * Most tests run a Resume, which yields one wait and notes the frame and time it came back, while
 * the order tests let Trace or EveryFixedStep write into the host's call log beside the entries of
 * Probe and the renderer. Expected frames follow from 60 frames a second: a wait of 0.2 s begun in
 * frame n ends in frame n + 12 at normal scale. Starting a routine from a Probe's onUpdate hook
 * places its yield in the middle of a frame.
 */
using System.Collections;

namespace Voxalon.Engine.Tests.Coroutines;

public class CoroutineTimingTests
{
    /// <summary>
    /// Ten seconds of frames, far past the 0.2 s waits, so a wait that has not resumed by then
    /// counts as stuck.
    /// </summary>
    private const int Frames = 600;

    /// <summary>Yields <paramref name="wait"/> once and notes the frame and game time it resumed at.</summary>
    private sealed class Resume
    {
        /// <summary>
        /// Stays -1 if the wait does not end, a value that no frame has.
        /// </summary>
        public int frame = -1;
        /// <summary>
        /// NaN makes a comparison with these false, so the time checks fail when the routine has
        /// not resumed.
        /// </summary>
        public float time = float.NaN, previousFrameTime = float.NaN;

        public IEnumerator After(object? wait)
        {
            yield return wait;
            frame = Time.frameCount;
            time = Time.time;
            // Stepping back by deltaTime gives the time of the frame before, which lets a test
            // show that the wait could not have ended sooner.
            previousFrameTime = Time.time - Time.deltaTime;
        }
    }

    private static (GameHost host, Runner runner) Setup()
    {
        var host = TestHost.Create();
        return (host, new GameObject("Runner").AddComponent<Runner>());
    }

    /// <summary>
    /// Game time per frame is scale / 60, so 0.2 s takes 12 frames at 1, 6 at 2 and 24 at 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 12)]
    [InlineData(2f, 6)]
    [InlineData(0.5f, 24)]
    public void Seconds_ResumeOnTheFirstFrameAtOrAfterTheGameTime(float scale, int expectedFrame)
    {
        var (host, runner) = Setup();
        using var _ = host;
        host.Time.timeScale = scale;
        var r = new Resume();

        runner.StartCoroutine(r.After(Wait.Seconds(0.2f)));
        host.AdvanceFrames(Frames);

        Assert.Equal(expectedFrame, r.frame);
        // The small tolerance allows for rounding: twelve added float frame times can land just
        // under 0.2.
        Assert.True(r.time >= 0.2f - 1e-5f, $"resumed at {r.time}");
        Assert.True(r.previousFrameTime < 0.2f - 1e-5f, $"the frame before was at {r.previousFrameTime}");
    }

    [Fact]
    public void Seconds_OfTheSameLength_TimeEachSequenceFromItsOwnYield()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var early = new Resume();
        var late = new Resume();
        runner.StartCoroutine(early.After(Wait.Seconds(0.2f)));
        new GameObject("Starter").AddComponent<Probe>(p => p.onUpdate = _ =>
        {
            // The second wait of the same length starts six frames in, so it is due at 6 + 12 = 18
            // and must not end with the first at 12.
            if (Time.frameCount == 6) runner.StartCoroutine(late.After(Wait.Seconds(0.2f)));
        });

        host.AdvanceFrames(Frames);

        Assert.Equal(12, early.frame);
        Assert.Equal(18, late.frame);
    }

    [Fact]
    public void Seconds_StartedMidFrame_CountFromThatFrame()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var r = new Resume();
        new GameObject("Starter").AddComponent<Probe>(p => p.onUpdate = _ =>
        {
            if (Time.frameCount == 3) runner.StartCoroutine(r.After(Wait.Seconds(0.2f)));
        });

        host.AdvanceFrames(Frames);

        // The count begins at the game time of frame 3, not at the start of the run: 3 + 12 = 15.
        Assert.Equal(15, r.frame);
    }

    public static TheoryData<string> NeverAtTimeScaleZero => new() { "Seconds", "FixedStep", "Invoke" };

    [Theory]
    [MemberData(nameof(NeverAtTimeScaleZero))]
    public void ScaledWaits_AtTimeScaleZero_NeverResume(string wait)
    {
        var (host, runner) = Setup();
        using var _ = host;
        host.Time.timeScale = 0f;
        var r = new Resume();
        bool invoked = false;

        switch (wait)
        {
            case "Seconds": runner.StartCoroutine(r.After(Wait.Seconds(0.2f))); break;
            case "FixedStep": runner.StartCoroutine(r.After(Wait.FixedStep)); break;
            // Invoke takes a callback in place of a routine, so it reports through its own flag,
            // and the test checks both results in each case.
            default: runner.Invoke(() => invoked = true, 0.2f); break;
        }
        host.AdvanceFrames(Frames);

        Assert.Equal(-1, r.frame);
        Assert.False(invoked);
    }

    [Fact]
    public void RealSeconds_AtTimeScaleZero_ResumeOnRealTime()
    {
        var (host, runner) = Setup();
        using var _ = host;
        host.Time.timeScale = 0f;
        var r = new Resume();

        runner.StartCoroutine(r.After(Wait.RealSeconds(0.2f)));
        host.AdvanceFrames(Frames);

        // The same 12 frames as at normal scale, since this wait counts unscaled time.
        Assert.Equal(12, r.frame);
    }

    [Fact]
    public void YieldNull_StartedInUpdate_ResumesNextFrameAfterUpdate()
    {
        var (host, runner) = Setup();
        using var _ = host;
        new GameObject("Starter").AddComponent<Probe>(p => p.onUpdate = _ =>
        {
            if (Time.frameCount == 2) runner.StartCoroutine(Trace(host, null));
        });
        // The first frame gets Start out of the way, so after the clear the log holds frames 2 and
        // 3 only.
        host.Step(TestHost.Frame);
        host.Calls().Clear();

        host.Step(TestHost.Frame);
        host.Step(TestHost.Frame);

        // The resume falls between Update and LateUpdate of frame 3. FixedUpdate entries are left
        // out because a 1/60 s frame runs a 0.02 s step in some frames and not in others.
        Assert.Equal(
            ["Starter.Update", "Starter.LateUpdate", "Starter.Update", "resumed 3", "Starter.LateUpdate"],
            host.Calls().Where(c => c != "Starter.FixedUpdate"));
    }

    [Fact]
    public void EndOfFrame_ResumesAfterLateUpdateAndDraw_InTheSameFrame()
    {
        var (host, runner) = Setup();
        using var _ = host;
        // The recording renderer puts Draw into the call log, which makes the order of drawing and
        // resuming visible.
        host.Renderer = new RecordingRenderer();
        new GameObject("Starter").AddComponent<Probe>(p => p.onUpdate = _ =>
        {
            if (Time.frameCount == 1) runner.StartCoroutine(Trace(host, Wait.EndOfFrame));
        });
        host.Calls().Clear();

        host.Step(TestHost.Frame);

        // The full list can be compared because a single 1/60 s frame is shorter than one fixed
        // step and so logs no FixedUpdate.
        Assert.Equal(["Starter.Start", "Starter.Update", "Starter.LateUpdate", "Draw", "resumed 1"], host.Calls());
    }

    [Fact]
    public void FixedStep_ResumesAfterEachFixedUpdate_OncePerStep()
    {
        var (host, runner) = Setup();
        using var _ = host;
        new GameObject("Body").AddComponent<Probe>();
        runner.StartCoroutine(EveryFixedStep(host));

        // A frame of 0.02 s runs exactly one fixed step, so the step number and the frame number
        // agree.
        host.Step(0.02f);
        host.Step(0.02f);

        Assert.Equal(
            ["Body.Start", "Body.FixedUpdate", "fixed 1", "Body.Update", "Body.LateUpdate",
             "Body.FixedUpdate", "fixed 2", "Body.Update", "Body.LateUpdate"],
            host.Calls().Where(c => !c.StartsWith("Body.Awake") && !c.StartsWith("Body.OnEnable")));
    }

    [Fact]
    public void FixedStep_CountMatchesTheFixedSteps()
    {
        var (host, runner) = Setup();
        using var _ = host;
        runner.StartCoroutine(EveryFixedStep(host));

        host.AdvanceFrames(60);

        // 60 frames make one second, which holds 1 / 0.02 = 50 fixed steps.
        Assert.Equal(50, host.Calls().Count(c => c.StartsWith("fixed")));
    }

    private static IEnumerator EveryFixedStep(GameHost host)
    {
        while (true)
        {
            // Waiting before recording means that the start itself logs nothing, so entries match
            // steps one to one.
            yield return Wait.FixedStep;
            host.Record($"fixed {Time.frameCount}");
        }
    }

    [Fact]
    public void Until_ResumesAfterUpdateInTheFrameTheConditionHolds()
    {
        var (host, runner) = Setup();
        using var _ = host;
        bool flag = false;
        new GameObject("Setter").AddComponent<Probe>(p => p.onUpdate = _ => { if (Time.frameCount == 5) flag = true; });
        var r = new Resume();

        runner.StartCoroutine(r.After(Wait.Until(() => flag)));
        host.AdvanceFrames(10);

        // The condition is tested after Update, so the flag set in frame 5 is seen in frame 5 and
        // not in frame 6.
        Assert.Equal(5, r.frame);
    }

    [Fact]
    public void Until_AlreadyTrue_DoesNotWait()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var r = new Resume();

        runner.StartCoroutine(r.After(Wait.Until(() => true)));

        // Frame 0 shows that the condition was tested at the yield itself, as no frame has been
        // advanced.
        Assert.Equal(0, r.frame);
    }

    private static IEnumerator Trace(GameHost host, object? wait)
    {
        yield return wait;
        host.Record($"resumed {Time.frameCount}");
    }
}
