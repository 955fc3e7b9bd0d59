/*
 * Checks how the host turns the length of a frame into scaled time, real time and fixed steps. A
 * StepCounter counts FixedUpdate calls and keeps the last deltaTime seen in each phase, while the
 * tests vary the frame count, frame length and timeScale.
 */
namespace Voxalon.Engine.Tests.Lifecycle;

public class FrameTimeTests
{
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        /// <summary>
        /// NaN until the phase has run, so an equality check fails if it was skipped.
        /// </summary>
        public float deltaInFixed = float.NaN, deltaInUpdate = float.NaN;
        protected internal override void FixedUpdate() { steps++; deltaInFixed = Time.deltaTime; }
        protected internal override void Update() => deltaInUpdate = Time.deltaTime;
    }

    private static (GameHost host, StepCounter counter) Setup()
    {
        var host = TestHost.Create();
        return (host, new GameObject("Counter").AddComponent<StepCounter>());
    }

    /// <summary>
    /// Steps are frames / 60 / 0.02, so 3600 frames make 60 s and 3000 steps; an error building up
    /// over the run would show as a step too many or too few.
    /// </summary>
    [Theory]
    [InlineData(6, 5)]
    [InlineData(60, 50)]
    [InlineData(3600, 3000)]
    public void SixtyHertzFrames_RunFiftyHertzFixedSteps_WithoutDrift(int frames, int expectedSteps)
    {
        var (host, counter) = Setup();
        using var _ = host;

        host.AdvanceFrames(frames);

        Assert.Equal(expectedSteps, counter.steps);
    }

    [Fact]
    public void FixedSteps_AreCappedPerFrame()
    {
        var (host, counter) = Setup();
        using var _ = host;
        // Raised so that the 1 s frame is not clipped first. It then asks for 1 / 0.02 = 50 steps,
        // and the cap alone decides how many run.
        host.Time.maximumDeltaTime = 10f;

        host.Step(1f);

        Assert.Equal(GameHost.MaxFixedStepsPerFrame, counter.steps);
    }

    [Fact]
    public void LongFrame_IsClippedToTheMaximumDeltaTime()
    {
        var (host, counter) = Setup();
        using var _ = host;

        host.Step(1f);

        Assert.Equal(host.Time.maximumDeltaTime, host.Time.deltaTime, 6);
        // This is the first frame, so total game time equals the clipped delta, while unscaled
        // time keeps the whole second.
        Assert.Equal(host.Time.maximumDeltaTime, host.Time.time, 6);
        Assert.Equal(1f, host.Time.unscaledTime, 6);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void DeltaTime_IsTheFixedStepInsideFixedUpdate_AndScaledFrameTimeInUpdate(float scale)
    {
        var (host, counter) = Setup();
        using var _ = host;
        host.Time.timeScale = scale;

        // Even at scale 0.5 ten frames give about 0.083 s, enough for four fixed steps, so
        // deltaInFixed is set in each case.
        host.AdvanceFrames(10);

        Assert.Equal(0.02f, counter.deltaInFixed);
        Assert.Equal(TestHost.Frame * scale, counter.deltaInUpdate, 6);
        Assert.Equal(10 * TestHost.Frame * scale, host.Time.time, 5);
    }

    [Fact]
    public void TimeScaleZero_FreezesFixedStepsAndScaledTime_NotRealTime()
    {
        var (host, counter) = Setup();
        using var _ = host;
        // Seven frames make five steps and leave about 0.017 s over, a remainder that must not
        // turn into a step while time stands still.
        host.AdvanceFrames(7);
        int stepsBefore = counter.steps;
        float timeBefore = host.Time.time;

        host.Time.timeScale = 0f;
        host.AdvanceFrames(120);

        Assert.Equal(stepsBefore, counter.steps);
        Assert.Equal(timeBefore, host.Time.time);
        // Zero here also shows that Update still runs, since the field would otherwise keep the
        // delta from before the freeze.
        Assert.Equal(0f, counter.deltaInUpdate);
        Assert.Equal(TestHost.Frame, host.Time.unscaledDeltaTime);
        Assert.Equal(127 * TestHost.Frame, host.Time.realtimeSinceStartup, 4);
    }

    [Fact]
    public void TimeScaleBackToOne_ResumesFixedStepsAtTheSameRate()
    {
        var (host, counter) = Setup();
        using var _ = host;
        host.Time.timeScale = 0f;
        host.AdvanceFrames(30);

        host.Time.timeScale = 1f;
        host.AdvanceFrames(60);

        // The 30 frozen frames must leave no backlog: one second gives 50 steps, where catching up
        // would give 75.
        Assert.Equal(50, counter.steps);
    }
}
