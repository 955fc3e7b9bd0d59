/*
 * Checks when the physics world gains, swaps and drops bodies as game objects are instantiated,
 * changed, deactivated, destroyed or unloaded. Tests set up a PhysicsScene, or a GameHost for the
 * scene-loading case, change objects through the engine API and step the simulation. They then
 * read LibraryBodyCount, positions and attachedRigidbody. Where a step stands between a change and
 * its assertion matters: some effects must show at once, others only after stepping.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Physics;

public class BodyLifecycleTests
{
    /// <summary>
    /// The trigger sits on a child object, so a copy has to carry over the hierarchy as well as the
    /// component settings.
    /// </summary>
    private static GameObject CrateTemplate()
    {
        var t = GameObject.CreateTemplate("Crate");
        t.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 2f, 1f));
        t.AddComponent<Rigidbody>(r => { r.mass = 3f; r.drag = 0.5f; r.constraints = RigidbodyConstraints.FreezeRotation; });
        var child = new GameObject("Sensor", t.transform);
        child.AddComponent<SphereCollider>(c => c.isTrigger = true);
        return t;
    }

    [Fact]
    public void Templates_CreateNoBodies_AndTheirCopiesDo()
    {
        using var s = new PhysicsScene();
        var template = CrateTemplate();
        s.FixedSteps(3);
        Assert.Equal(0, s.World.LibraryBodyCount);

        var copy = GameObject.Instantiate(template, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        s.FixedSteps(1);

        // One body for two colliders: the box and the child's trigger both belong to the
        // Rigidbody.
        Assert.Equal(1, s.World.LibraryBodyCount);
        var rb = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(3f, rb.mass);
        Assert.Equal(0.5f, rb.drag);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, rb.constraints);
        Assert.Equal(new Vector3(1f, 2f, 1f), copy.GetComponent<BoxCollider>()!.size);
        Assert.True(copy.GetComponentInChildren<SphereCollider>()!.isTrigger);
        Assert.Same(rb, copy.GetComponentInChildren<SphereCollider>()!.attachedRigidbody);
        Assert.True(rb.position.Y < 5f);
        Assert.Equal(0f, template.transform.position.Y);
    }

    [Fact]
    public void ObjectsOfASceneBeingBuilt_GetBodiesWhenTheSceneLoads()
    {
        // Rethrowing lets a failed assertion inside the scene callback below fail the test.
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        Rigidbody? rb = null;
        host.Scenes.Register("arena", 0, _ =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(b => b.size = new Vector3(10f, 1f, 10f));
            var ball = new GameObject("Ball");
            ball.transform.position = new Vector3(0f, 2f, 0f);
            ball.AddComponent<SphereCollider>();
            rb = ball.AddComponent<Rigidbody>();
            Assert.Equal(0, host.Physics.LibraryBodyCount);
        });
        host.Scenes.LoadScene("arena");

        host.AdvanceFrames(120);

        Assert.Equal(2, host.Physics.LibraryBodyCount);
        // The floor's top is at -0.5 + 0.5 = 0, so a ball of radius 0.5 comes to rest with its
        // centre at 0.5.
        Assert.Equal(0.5f, rb!.position.Y, 1);
    }

    [Fact]
    public void RigidbodyAddedAfterItsCollider_TakesTheColliderOver()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Late");
        go.transform.position = new Vector3(0f, 5f, 0f);
        var sphere = go.AddComponent<SphereCollider>();
        // Stepping first makes the collider static, so the Rigidbody added later must take over an
        // existing shape and leave a count of 1, not 2.
        s.FixedSteps(1);
        Assert.Null(sphere.attachedRigidbody);

        var rb = go.AddComponent<Rigidbody>();
        s.FixedSteps(5);

        Assert.Same(rb, sphere.attachedRigidbody);
        Assert.Equal(1, s.World.LibraryBodyCount);
        Assert.True(rb.position.Y < 5f);
    }

    [Fact]
    public void DestroyingTheRigidbodyAlone_LeavesItsCollidersStatic()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(0f, 5f, 0f));
        var sphere = rb.GetComponent<SphereCollider>()!;
        GameObject.Destroy(rb);
        s.FixedSteps(1); // the destroy takes effect at the end of this frame
        // Read after that step, because the ball still falls during it; from here on the height
        // must not change.
        float y = sphere.transform.position.Y;
        s.FixedSteps(10);

        Assert.Null(sphere.attachedRigidbody);
        Assert.Equal(y, sphere.transform.position.Y);
        Assert.Equal(y, sphere.bounds.center.Y, 4);
    }

    [Fact]
    public void UnloadingTheScene_RemovesEveryBody()
    {
        using var s = new PhysicsScene();
        _ = new HexField(Vector3.Zero, rings: 2);
        s.Ball(new Vector3(0f, 2f, 0f));
        s.FixedSteps(2);
        // 19 tiles (1 + 6 + 12 for the centre and two rings) plus the ball make 20 bodies.
        Assert.Equal(20, s.World.LibraryBodyCount);

        s.Host.Scenes.LoadScene("physics");

        // No step runs after the load, so the bodies have to be gone by the time LoadScene
        // returns.
        Assert.Equal(0, s.World.LibraryBodyCount);
    }

    [Fact]
    public void DeactivatedRigidbody_ResumesWithItsVelocity()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero);
        rb.useGravity = false;
        rb.velocity = new Vector3(2f, 0f, 0f);
        s.FixedSteps(1);

        rb.gameObject.SetActive(false);
        s.FixedSteps(5);
        rb.gameObject.SetActive(true);
        s.FixedSteps(1);

        // Speed 2 over two active steps, one before and one after the pause; the five inactive
        // steps add no distance.
        Assert.Equal(2f * 2 * PhysicsScene.Dt, rb.position.X, 4);
    }

    [Fact]
    public void RigidbodyPosition_SeesACodeMoveOfTheTransformAtOnce()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero);
        s.FixedSteps(1);

        // No step follows, so rb.position must reflect the transform write itself, not the last
        // simulated state.
        rb.transform.position = new Vector3(3f, 4f, 5f);

        Assert.Equal(new Vector3(3f, 4f, 5f), rb.position);
    }

    [Fact]
    public void DisposingTheHost_WithLiveBodies_IsClean()
    {
        var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero);
        var tile = new GameObject("Tile").AddComponent<HexPrismCollider>();
        s.FixedSteps(2);

        s.Dispose();

        Assert.Null(tile.attachedRigidbody);
        Assert.True(rb.IsDestroyed);
    }
}
