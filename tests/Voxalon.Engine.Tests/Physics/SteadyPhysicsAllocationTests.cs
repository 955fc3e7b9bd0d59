/*
 * Runs a small scene of physics, scripts and animation for 900 frames to warm up, then measures
 * the bytes that 600 more frames allocate and expects none. Small private behaviours load the
 * engine from their Update, FixedUpdate and trigger callbacks, and some count what happened in
 * public fields. The test compares those counters afterwards, so a result of zero bytes can't come
 * from a scene where nothing was going on.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Voxalon.Engine.Tests.Physics;

/// <summary>
/// What a match does every step, without spawning: detector windows opening and closing, tiles
/// squashed by their drop animation, a body growing, animation events, raycasts and searches.
/// None of it may feed the garbage collector.
/// </summary>
[Trait("Category", "Bench")]
public class SteadyPhysicsAllocationTests(ITestOutputHelper output)
{
    private sealed class Window : Behaviour
    {
        public SphereCollider? sensor;
        public int sensed, step;
        protected internal override void FixedUpdate()
        {
            // Two steps open, one closed, moving on over the field.
            step++;
            // Steps 1 and 2 leave the sensor on and step 3 turns it off. The object moves only on
            // the closed step, so the next opening happens at a new place: step 3 puts it near x
            // 0.59, z 1.85.
            sensor!.enabled = step % 3 != 0;
            if (step % 3 == 0) transform.position = new Vector3(MathF.Sin(step * 0.1f) * 2f, 0.3f, MathF.Cos(step * 0.13f) * 2f);
        }
        protected internal override void OnTriggerEnter(Collider other) => sensed++;
    }

    private sealed class Squash : Behaviour
    {
        protected internal override void Update()
        {
            // k swings between -1 and 1, so the height runs from 0.4 to 1 while the width runs
            // from 0.9 to 1.1.
            float k = MathF.Sin(Time.time * 3f);
            transform.localScale = new Vector3(1f + 0.1f * k, 0.7f + 0.3f * k, 1f + 0.1f * k);
        }
    }

    private sealed class Grow : Behaviour
    {
        protected internal override void Update() => transform.localScale = new Vector3(1.2f + 0.2f * MathF.Sin(Time.time));
    }

    private sealed class Looker : Behaviour
    {
        public int hits, found;
        protected internal override void Update()
        {
            if (Host.Physics.Raycast(transform.position, -Vector3.UnitY, out _, 10f)) hits++;
            // No object here carries Absent, so this exercises a search without a match, and found
            // has to stay 0.
            if (Host.Scenes.FindObjectOfType<Absent>() != null) found++;
        }
    }

    private sealed class Absent : Behaviour { }

    private sealed class Cue : Behaviour
    {
        public int plain, withArgument;
        public void Tick() => plain++;
        public void Tock(string _) => withArgument++;
    }

    [Fact]
    public void SteadySteps_WithWindowsSquashesGrowthAndEvents_AllocateNothing()
    {
        using var s = new PhysicsScene();
        var field = new HexField(Vector3.Zero, rings: 3);
        // Contact listeners get a Collision per new contact, by design: none here.
        foreach (var t in field.tiles) GameObject.DestroyImmediate(t.GetComponent<ContactLog>()!);
        foreach (var t in field.tiles.Take(6)) t.gameObject.AddComponent<Squash>();

        var detector = new GameObject("Detector");
        detector.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        var sensor = detector.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = 0.4f; });
        // The sensor is handed over in the setup callback because FixedUpdate uses it without a
        // null check.
        var window = detector.AddComponent<Window>(w => w.sensor = sensor);

        var bean = new GameObject("Bean");
        bean.transform.position = new Vector3(1f, 1f, 0f);
        bean.AddComponent<CapsuleCollider>(c => { c.radius = 0.25f; c.height = 1f; });
        bean.AddComponent<Rigidbody>(r => r.constraints = RigidbodyConstraints.FreezeRotation);
        bean.AddComponent<Grow>();
        var looker = bean.AddComponent<Looker>();

        var controller = new AnimatorController("Cues");
        var layer = controller.AddLayer("Base");
        // Events name their target method by string; nameof keeps the names in step with Cue. One
        // event goes without an argument and one with, so both kinds of call are measured.
        var clip = new AnimationClip("Cues", 0.5f, loop: true, (a, t) => a.transform.localPosition = new Vector3(0f, 5f + t, 0f))
            .AddEvent(0.1f, nameof(Cue.Tick))
            .AddEvent(0.3f, nameof(Cue.Tock), "tock");
        layer.defaultState = layer.AddState("Cues", clip);
        var cueObject = new GameObject("Cue");
        var cue = cueObject.AddComponent<Cue>();
        cueObject.AddComponent<Animator>(a => a.controller = controller);

        // Long enough for the library's pools and sets to reach their working sizes.
        s.Host.AdvanceFrames(900);
        // Read after the warm-up, so the later comparisons prove that triggers and events still
        // fired while allocations were being measured.
        int sensedBefore = window.sensed, ticksBefore = cue.plain;
        long allocated = Allocations.Of(() => s.Host.AdvanceFrames(600));

        output.WriteLine($"600 frames (least of a few windows) allocated {allocated} bytes; {window.sensed - sensedBefore} tiles sensed, {cue.plain - ticksBefore} events");
        Assert.True(window.sensed > sensedBefore);
        Assert.True(cue.plain > ticksBefore && cue.withArgument > 0);
        Assert.True(looker.hits > 0);
        Assert.Equal(0, looker.found);
        Assert.Equal(0, allocated);
    }
}
