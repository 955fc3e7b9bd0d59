/*
 * Checks ParticleSystem from emission to death: rates, bursts, limits, shapes, gravity, curves,
 * stopping, copying and allocation. Make builds a quiet system that emits nothing by itself, and
 * each test turns on just what it needs. Time moves in two ways: host.Advance runs the whole game,
 * while ps.Simulate steps one system by hand. Many expected counts are worked out from rate,
 * lifetime and elapsed time, so changing one of these numbers usually means changing the others.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The tests below count on 60 of these making one second.
    /// </summary>
    private const float Frame = GameHost.HeadlessFrameSeconds;

    /// <summary>
    /// The defaults keep results predictable: a lifetime of 10 seconds outlasts the short runs, a
    /// speed of 0 leaves particles in place, and a rate of 0 leaves emission to the test. The setup
    /// runs after them and can override them, still inside the AddComponent callback, so settings
    /// such as playOnAwake are in place before the system starts.
    /// </summary>
    private static ParticleSystem Make(GameHost host, Action<ParticleSystem> setup, string name = "Effect")
    {
        var go = new GameObject(name);
        return go.AddComponent<ParticleSystem>(ps =>
        {
            ps.main.startLifetime = 10f;
            ps.main.startSpeed = 0f;
            ps.emission.rateOverTime = 0f;
            setup(ps);
        });
    }

    [Theory]
    [InlineData(20f, 1f, 20)]
    [InlineData(20f, 0.5f, 10)]
    [InlineData(90f, 2f, 180)]
    public void Emission_FollowsTheRate(float rate, float seconds, int expected)
    {
        using var host = RenderTestHost.Create();
        var ps = Make(host, p => p.emission.rateOverTime = rate);

        host.Advance(seconds);

        // One fewer is accepted, since the last particle may fall due right at the end of the
        // time. Nothing has died yet, as the lifetime is 10 seconds.
        Assert.InRange(ps.particleCount, expected - 1, expected);
    }

    [Fact]
    public void Particles_DieAtTheirLifetime()
    {
        using var host = RenderTestHost.Create();
        // Looping is off because a duration of 0.1 would otherwise repeat the burst and blur the
        // count. The ten particles are still alive at 0.4 and past their 0.5 by 0.6.
        var ps = Make(host, p => { p.main.startLifetime = 0.5f; p.main.loop = false; p.main.duration = 0.1f; p.emission.bursts = [new Burst(0f, 10)]; });

        host.Advance(0.4f);
        Assert.Equal(10, ps.particleCount);

        host.Advance(0.2f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Bursts_RepeatForTheirCycles_AndStartOverWithEachLoop()
    {
        using var host = RenderTestHost.Create();
        // Bursts of five fall at 0.1, 0.3 and 0.5, which makes 15 by 0.8.
        var ps = Make(host, p => { p.main.duration = 1f; p.emission.bursts = [new Burst(0.1f, 5, 5, cycles: 3, interval: 0.2f)]; });

        host.Advance(0.8f);
        Assert.Equal(15, ps.particleCount);

        // The loop starts over at 1.0, so the burst at 1.1 brings 20. The following one is due
        // right at 1.3 and is not in the count, so a longer advance here would change the number.
        host.Advance(0.5f);
        Assert.Equal(20, ps.particleCount);
    }

    [Theory]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void StopAction_RunsOnceTheSystemStoppedAndTheLastParticleDied(ParticleStopAction action)
    {
        using var host = RenderTestHost.Create();
        var ps = Make(host, p => { p.main.startLifetime = 0.3f; p.main.stopAction = action; p.emission.rateOverTime = 30f; });
        var go = ps.gameObject;

        host.Advance(0.5f);
        ps.Stop();
        // Only 0.2 seconds after the stop, the youngest particles have not reached their 0.3, so
        // the action must still wait.
        host.Advance(0.2f);
        Assert.True(go.activeSelf);
        Assert.True(ps.particleCount > 0);

        // By 0.4 seconds after the stop the last particle is dead and the action must have run.
        host.Advance(0.2f);
        if (action == ParticleStopAction.Disable) Assert.False(go.activeSelf);
        else Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void NonLoopingSystem_StopsPlayingAfterItsDurationAndItsParticles()
    {
        using var host = RenderTestHost.Create();
        var ps = Make(host, p => { p.main.loop = false; p.main.duration = 0.5f; p.main.startLifetime = 0.4f; p.emission.rateOverTime = 20f; });

        // At 0.6 emission has ended at 0.5, but particles born near the end live until about 0.9,
        // and the system counts as playing until they are gone.
        host.Advance(0.6f);
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);

        host.Advance(0.5f);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void PlayOnAwakeOff_EmitsNothingUntilPlayed_ButEmitWorksAnyway()
    {
        using var host = RenderTestHost.Create();
        var ps = Make(host, p => { p.main.playOnAwake = false; p.emission.rateOverTime = 50f; });

        host.Advance(0.5f);
        Assert.Equal(0, ps.particleCount);

        // Emit adds its particles at once, without a frame, and does not start the system.
        ps.Emit(7);
        Assert.Equal(7, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        host.Advance(0.2f);
        // The seven from Emit live for 10 seconds, so anything above seven comes from Play.
        Assert.True(ps.particleCount > 7);
    }

    [Fact]
    public void MaxParticles_CapsTheLiveCount()
    {
        using var host = RenderTestHost.Create();
        // Half a second at this rate asks for 500 particles and none of them dies, so the cap
        // alone decides the count.
        var ps = Make(host, p => { p.main.maxParticles = 25; p.emission.rateOverTime = 1000f; });

        host.Advance(0.5f);

        Assert.Equal(25, ps.particleCount);
    }

    [Fact]
    public void PlayStopAndClear_ReachEverySystemBelow_InactiveOnesToo_AndAllocateNothing()
    {
        // A pooled puff is cleared and played again on every hop of every character.
        using var host = RenderTestHost.Create();
        var root = Make(host, p => p.emission.rateOverTime = 100f);
        var child = Make(host, p => p.emission.rateOverTime = 100f, "Child");
        var grandchild = Make(host, p => p.emission.rateOverTime = 100f, "Grandchild");
        // The calls below go to the root only, so the parenting is what carries them to the other
        // two. The grandchild is switched off to show that an inactive object is reached as well.
        child.transform.SetParent(root.transform);
        grandchild.transform.SetParent(child.transform);
        grandchild.gameObject.SetActive(false);
        var all = new[] { root, child, grandchild };

        void Cycle()
        {
            root.Play();
            // Stepped by hand one by one, as no host frame runs in this test; 0.1 seconds at a
            // rate of 100 gives about ten particles each.
            foreach (var ps in all) ps.Simulate(0.1f);
            Assert.All(all, ps => Assert.True(ps.isPlaying && ps.particleCount > 0));
            root.Stop();
            Assert.All(all, ps => Assert.False(ps.isEmitting));
            root.Clear();
            Assert.All(all, ps => Assert.Equal(0, ps.particleCount));
        }
        // This first round checks the behaviour and warms things up before the measurement.
        Cycle();
        // Only the bare calls are measured. The assertions in Cycle create closures and would
        // count as allocations themselves.
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                root.Play();
                root.Stop();
                root.Clear();
            }
        }));
        // Run again to show that the system still works after the quick cycles.
        Cycle();
    }

    [Fact]
    public void Simulate_InSteadyState_AllocatesNothing()
    {
        using var host = RenderTestHost.Create();
        var ps = Make(host, p =>
        {
            p.main.startLifetime = new MinMax(0.3f, 0.6f);
            p.main.startSpeed = new MinMax(1f, 3f);
            p.main.gravityModifier = 1f;
            p.emission.rateOverTime = 200f;
            p.emission.bursts = [new Burst(0.5f, 10, 20, cycles: 0, interval: 0.5f)];
            p.sizeOverLifetime.enabled = true;
            p.colorOverLifetime.enabled = true;
            p.shape.shapeType = ParticleShapeType.Sphere;
        });
        // Two seconds, over three times the longest lifetime, so births and deaths balance before
        // the measurement starts.
        for (int i = 0; i < 120; i++) ps.Simulate(Frame);

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 600; i++) ps.Simulate(Frame);
        });

        Assert.Equal(0, allocated);
        // Guards against a zero from an idle system. At 200 a second and a mean life of 0.45
        // seconds, about 90 are alive from the rate alone.
        Assert.True(ps.particleCount > 50);
    }

    [Fact]
    public void Gravity_PullsParticlesDown_ByThePhysicsGravity()
    {
        using var host = RenderTestHost.Create();
        // With the shape off the particle starts at the emitter, and with a speed of 0 from Make,
        // gravity alone moves it.
        var ps = Make(host, p => { p.main.gravityModifier = 1f; p.main.simulationSpace = ParticleSimulationSpace.World; p.shape.enabled = false; });
        ps.Emit(1);

        for (int i = 0; i < 60; i++) ps.Simulate(Frame);

        var v = ps.particles[0].velocity;
        // After one second from rest the speed equals the acceleration, so the two can be compared
        // directly.
        Assert.Equal(host.Physics.gravity.Y, v.Y, 1);
        // A fall of one second at about 9.8 covers some 4.9; the looser bound leaves room for the
        // error of stepping by frames.
        Assert.True(ps.particles[0].position.Y < -4f);
    }

    [Fact]
    public void LocalParticles_FollowTheEmitter_WorldParticlesStayBehind()
    {
        using var host = RenderTestHost.Create();
        var local = Make(host, p => { p.main.simulationSpace = ParticleSimulationSpace.Local; p.shape.enabled = false; }, "Local");
        var world = Make(host, p => { p.main.simulationSpace = ParticleSimulationSpace.World; p.shape.enabled = false; }, "World");
        local.Emit(1);
        world.Emit(1);

        // Both emitters move after emitting and no frame runs in between, so the difference comes
        // only from how WorldPosition reads the stored position.
        local.transform.position = new Vector3(5, 0, 0);
        world.transform.position = new Vector3(5, 0, 0);

        Assert.Equal(5f, local.WorldPosition(local.particles[0]).X, 4);
        Assert.Equal(0f, world.WorldPosition(world.particles[0]).X, 4);
    }

    [Fact]
    public void Shapes_PlaceAndAimParticlesAsDescribed()
    {
        using var host = RenderTestHost.Create();
        // A thickness of 0 puts particles on the rim alone, so the distance from the centre can be
        // checked exactly. The speed must not stay at 0, as normalising a zero velocity gives NaN.
        var circle = Make(host, p => { p.shape.shapeType = ParticleShapeType.Circle; p.shape.radius = 2f; p.shape.radiusThickness = 0f; p.main.startSpeed = 1f; });
        var cone = Make(host, p => { p.shape.shapeType = ParticleShapeType.Cone; p.shape.radius = 0f; p.shape.angle = 20f; p.main.startSpeed = 1f; });
        circle.Emit(40);
        cone.Emit(40);

        foreach (var p in circle.particles)
        {
            Assert.Equal(2f, new Vector2(p.position.X, p.position.Z).Length(), 3);
            Assert.Equal(0f, p.position.Y, 4);
            // The dot product of two unit vectors is 1 when they line up, so particles have to fly
            // straight outwards.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.velocity), Vector3.Normalize(p.position)) > 0.999f);
        }
        // The cone opens around the up axis, and its angle is measured from that axis to the side,
        // not across the whole opening.
        foreach (var p in cone.particles)
            Assert.True(Mathv.Angle(p.velocity, Vector3.UnitY) <= 20.01f);
    }

    [Fact]
    public void SizeAndColourOverLifetime_ScaleTheStartValues()
    {
        using var host = RenderTestHost.Create();
        var ps = Make(host, p =>
        {
            p.main.startLifetime = 1f;
            p.main.startSize = 2f;
            p.main.startColor = new Color(1f, 0.5f, 0.5f);
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = ParticleCurves.Linear(1f, 0f);
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = Gradient.Between(Color.white, Color.white.WithAlpha(0f));
        });
        ps.Emit(1);
        // Fifteen frames are a quarter of the one-second lifetime, so both curves stand at 0.75.
        // The size becomes 2 * 0.75 = 1.5 and the alpha 0.75, while green keeps its 0.5 because
        // the gradient stays white.
        for (int i = 0; i < 15; i++) ps.Simulate(Frame);
        var particle = ps.particles[0];

        Assert.Equal(1.5f, ps.CurrentSize(particle), 2);
        Assert.Equal(0.75f, ps.CurrentColor(particle).a, 2);
        Assert.Equal(0.5f, ps.CurrentColor(particle).g, 3);
    }

    [Fact]
    public void Instantiate_GivesTheCopyItsOwnModules()
    {
        using var host = RenderTestHost.Create();
        var template = GameObject.CreateTemplate("Puff");
        var original = template.AddComponent<ParticleSystem>(p => { p.main.startSize = 1f; p.emission.bursts = [new Burst(0f, 3)]; });

        var copy = GameObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        copy.main.startSize = 4f;
        // Written in place through the array, so a copy that shared its bursts with the template
        // would change the template's count too.
        copy.emission.bursts[0].minCount = 9;

        Assert.Equal(1f, original.main.startSize.min);
        Assert.Equal(3, original.emission.bursts[0].minCount);
        Assert.Equal(4f, copy.main.startSize.min);
    }

    [Fact]
    public void Deactivating_ClearsTheParticles_AndReactivating_PlaysAgain()
    {
        using var host = RenderTestHost.Create();
        var ps = Make(host, p => p.emission.rateOverTime = 30f);
        host.Advance(0.5f);
        Assert.True(ps.particleCount > 0);

        // The count and the playing state are read with no frame in between, so the deactivation
        // itself has to clear them.
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.gameObject.SetActive(true);
        host.Advance(0.5f);
        Assert.True(ps.isPlaying);
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void FirstBurstOfAFreshCopy_AllocatesNothing()
    {
        // A scene fills its effect pools up front; each pooled copy bursts for the first time in play.
        using var host = RenderTestHost.Create();
        var template = GameObject.CreateTemplate("Puff");
        template.AddComponent<ParticleSystem>(p =>
        {
            p.main.playOnAwake = false;
            p.main.maxParticles = 40;
            p.main.startLifetime = 1f;
            p.emission.rateOverTime = 0f;
            // The second burst at 0.01 falls within the first frame of about 0.0167 seconds, so a
            // single step gives 12 + 3 = 15 particles.
            p.emission.bursts = [new Burst(0f, 12), new Burst(0.01f, 3)];
        });
        var copies = new List<ParticleSystem>();
        // The measured code may run more than once and needs an unused copy every time. With one
        // spent on the warm-up, these eight allow for seven runs.
        for (int i = 0; i < 8; i++) copies.Add(GameObject.Instantiate(template).GetComponent<ParticleSystem>()!);
        // The first copy takes the costs of running this code for the first time, so the
        // measurement sees only what a fresh copy needs.
        copies[0].Play();
        copies[0].Simulate(Frame);
        int next = 1;

        long allocated = Allocations.Of(() =>
        {
            var ps = copies[next++];
            ps.Play();
            ps.Simulate(Frame);
        });

        Assert.Equal(0, allocated);
        // The first measured copy was stepped once, so it must hold both bursts, which shows that
        // the measured run did emit.
        Assert.Equal(15, copies[1].particleCount);
    }
}
