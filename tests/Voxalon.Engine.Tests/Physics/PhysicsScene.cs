/*
 * Gives physics tests a running host, ready-made bodies and probes for callbacks. A test creates a
 * PhysicsScene before its game objects, steps it, reads results from components or World, and
 * disposes it to shut the host down. ContactLog and FixedAction are attached to objects so that a
 * test can observe contacts or inject code into the fixed update.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Physics;

/// <summary>A host with one loaded, empty scene; objects created afterwards are live at once.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Expected values are computed with this constant, while FixedSteps reads the host's own step
    /// length, so the two have to agree.
    /// </summary>
    public const float Dt = 0.02f;

    public GameHost Host { get; }
    public PhysicsWorld World => Host.Physics;

    public PhysicsScene(int seed = 1)
    {
        Host = new GameHost(new GameHostOptions { Seed = seed, RethrowExceptions = true });
        Host.Scenes.Register("physics", 0, _ => { });
        Host.Scenes.LoadScene("physics");
    }

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void FixedSteps(int n)
    {
        for (int i = 0; i < n; i++) Host.Step(Host.Time.fixedDeltaTime);
    }

    public GameObject Ground(float top = 0f, float size = 20f)
    {
        var go = new GameObject("Ground");
        // The box is one unit thick, so its centre lies half a unit below the requested surface:
        // top 0 puts it at -0.5.
        go.transform.position = new Vector3(0f, top - 0.5f, 0f);
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(size, 1f, size));
        return go;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>(s => s.radius = radius);
        return go.AddComponent<Rigidbody>(r => r.mass = mass);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the contact callbacks its object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<Collider> triggers = new();
    public readonly List<Collision> collisions = new();
    public Action<Collision>? onCollision;
    public Action<Collider>? onTrigger;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // The list is filled before the callback runs, so a callback already finds the current
        // contact in it.
        triggers.Add(other);
        onTrigger?.Invoke(other);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        collisions.Add(collision);
        onCollision?.Invoke(collision);
    }
}

/// <summary>Runs an action in every FixedUpdate (before the physics step).</summary>
internal sealed class FixedAction : Behaviour
{
    public Action? action;

    protected internal override void FixedUpdate() => action?.Invoke();
}
