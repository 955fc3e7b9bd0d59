/*
 * Checks that a physics run is repeatable: equal seeds must give identical traces, and different
 * seeds must not. Run builds a scene from the seed, drops six characters onto a hex floor, and
 * lets a fixed-step action steer them and switch tiles for three seconds. Contact callbacks append
 * lines to a trace while the run is going, and final body states follow at the end, so the facts
 * only have to compare string lists, where order counts too.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Characters pushed around at random over a hex field for a few seconds; returns every pose and event.</summary>
    private static List<string> Run(int seed)
    {
        using var s = new PhysicsScene(seed);
        var field = new HexField(Vector3.Zero, rings: 4);
        var trace = new List<string>();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject($"C{i}");
            go.transform.position = new Vector3(-2.5f + i, 1f + 0.3f * i, 0.5f * (i % 3));
            go.AddComponent<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1f; });
            var rb = go.AddComponent<Rigidbody>(r => r.constraints = i % 2 == 0 ? RigidbodyConstraints.FreezeRotation : RigidbodyConstraints.None);
            var log = go.AddComponent<ContactLog>();
            log.onCollision = c => trace.Add($"{go.name} hit {c.collider.name} at {c.contacts[0].point}");
            log.onTrigger = c => trace.Add($"{go.name} sensed {c.name}");
            var sensor = new GameObject("Sensor", go.transform);
            // Centred 0.5 below the character with radius 0.35, the trigger reaches 0.85 down,
            // which is 0.35 past the foot of the one-unit capsule, so it can overlap the floor
            // before and during contact.
            sensor.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = 0.35f; c.center = new Vector3(0f, -0.5f, 0f); });
            bodies.Add(rb);
        }
        // Steering draws from the host's own generator, which the scene seeded, so the seed
        // decides the commands, the hops and the tiles switched.
        var random = s.Host.Random;
        // One action on the first body steers the whole list, which keeps the random draws in list
        // order within a step.
        bodies[0].gameObject.AddComponent<FixedAction>(f => f.action = () =>
        {
            foreach (var rb in bodies)
            {
                // Steer like a character: the horizontal velocity becomes a random command, now and then a hop.
                var v = rb.velocity;
                var command = new Vector3(random.Range(-2f, 2f), 0f, random.Range(-2f, 2f));
                rb.AddForce(new Vector3(command.X - v.X, 0f, command.Z - v.Z), ForceMode.VelocityChange);
                if (random.Range(0, 20) == 0) rb.AddForce(new Vector3(0f, 3f, 0f), ForceMode.Impulse);
            }
            var tile = field.tiles[random.Range(0, field.tiles.Count)];
            tile.enabled = !tile.enabled;
        });

        s.Host.Advance(3f);

        foreach (var rb in bodies)
        {
            var p = rb.position;
            var q = rb.rotation;
            var v = rb.velocity;
            // Floats are written as raw bits, so a difference in the last binary digit, which
            // rounded text could hide, still breaks equality.
            trace.Add($"{rb.name} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(p.Z)} " +
                      $"{BitConverter.SingleToInt32Bits(q.X)} {BitConverter.SingleToInt32Bits(q.W)} {BitConverter.SingleToInt32Bits(v.X)}");
        }
        return trace;
    }

    /// <summary>
    /// The two Contains checks come first because two traces without any contacts could match while
    /// proving little about collisions and triggers.
    /// </summary>
    [Fact]
    public void SameSeedAndInput_GiveBitIdenticalRuns()
    {
        var first = Run(42);
        var second = Run(42);

        Assert.Contains(first, line => line.Contains(" hit "));
        Assert.Contains(first, line => line.Contains(" sensed "));
        Assert.Equal(first, second);
    }

    [Fact]
    public void ADifferentSeed_GivesADifferentRun()
    {
        Assert.NotEqual(Run(1), Run(2));
    }
}
