/*
 * Compares collider shapes by reference to tell reuse from rebuilding. Each test runs a step so
 * that the shape exists, changes or switches the collider, steps again, and then checks the shape
 * instance, the bounds or both. Switching alone must keep the instance, a changed radius must
 * replace it, and a capsule scaled on a body must be resized within the same instance.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Physics;

/// <summary>Colliders switched off and on, or scaled, keep their shape while nothing it was built from changed.</summary>
public class ShapeReuseTests
{
    public enum Kind { StaticBox, StaticPrism, TriggerOnKinematicBody, SphereOnDynamicBody }

    /// <summary>
    /// Builds one collider of the given kind at height 3. The body kinds are kinematic or free of
    /// gravity, so nothing falls and bounds taken before and after a test can be compared exactly.
    /// </summary>
    private static Collider Make(Kind kind)
    {
        var go = new GameObject(kind.ToString());
        go.transform.position = new Vector3(0f, 3f, 0f);
        switch (kind)
        {
            case Kind.StaticBox: return go.AddComponent<BoxCollider>();
            case Kind.StaticPrism: return go.AddComponent<HexPrismCollider>();
            case Kind.TriggerOnKinematicBody:
                go.AddComponent<Rigidbody>(r => r.isKinematic = true);
                return go.AddComponent<SphereCollider>(c => c.isTrigger = true);
            default:
                go.AddComponent<Rigidbody>(r => r.useGravity = false);
                return go.AddComponent<SphereCollider>();
        }
    }

    [Theory]
    [InlineData(Kind.StaticBox)]
    [InlineData(Kind.StaticPrism)]
    [InlineData(Kind.TriggerOnKinematicBody)]
    [InlineData(Kind.SphereOnDynamicBody)]
    public void SwitchingAColliderOffAndOn_KeepsItsShape(Kind kind)
    {
        using var s = new PhysicsScene();
        var c = Make(kind);
        s.FixedSteps(1);
        var shape = c.shape;
        var bounds = c.bounds;

        c.enabled = false;
        // Stepping while the collider is off lets the world process its removal, so that switching
        // it on is a real return.
        s.FixedSteps(1);
        c.enabled = true;
        s.FixedSteps(1);

        Assert.Same(shape, c.shape);
        Assert.Equal(bounds, c.bounds);
    }

    /// <summary>
    /// The radius changes while the collider is off, with no step until it is on again, so the
    /// change has to be noticed on enabling. Radius 2 must give bounds 4 wide.
    /// </summary>
    [Fact]
    public void ASizeChangedWhileOff_IsBuiltWhenSwitchedOn()
    {
        using var s = new PhysicsScene();
        var sphere = (SphereCollider)Make(Kind.TriggerOnKinematicBody);
        s.FixedSteps(1);
        var shape = sphere.shape;

        sphere.enabled = false;
        sphere.radius = 2f;
        sphere.enabled = true;
        s.FixedSteps(1);

        Assert.NotSame(shape, sphere.shape);
        Assert.Equal(4f, sphere.bounds.size.X, 3);
    }

    /// <summary>
    /// Scale belongs to the transform and not to the collider, so no collider property announces
    /// the change. The unit box must still come back 3 wide.
    /// </summary>
    [Fact]
    public void AColliderScaledWhileOff_IsBuiltAtItsNewScale()
    {
        using var s = new PhysicsScene();
        var box = Make(Kind.StaticBox);
        s.FixedSteps(1);

        box.enabled = false;
        box.transform.localScale = new Vector3(3f, 1f, 1f);
        box.enabled = true;
        s.FixedSteps(1);

        Assert.Equal(3f, box.bounds.size.X, 3);
    }

    /// <summary>
    /// Nothing moves here, so the sensor overlaps the same tiles both times. The step while it is
    /// off ends those overlaps, and switching it on must report them anew, doubling the count.
    /// </summary>
    [Fact]
    public void ATriggerSwitchedBackOn_SensesWhatItOverlapsAgain()
    {
        using var s = new PhysicsScene();
        var field = new HexField(Vector3.Zero, rings: 1);
        var sensor = (SphereCollider)Make(Kind.TriggerOnKinematicBody);
        sensor.transform.position = Vector3.Zero;
        var log = sensor.gameObject.AddComponent<ContactLog>();
        s.FixedSteps(2);
        int first = log.triggers.Count;

        sensor.enabled = false;
        s.FixedSteps(1);
        sensor.enabled = true;
        s.FixedSteps(2);

        // Without this check, a sensor that found nothing would pass the doubling test as 2 * 0 =
        // 0.
        Assert.True(first > 0);
        Assert.Equal(2 * first, log.triggers.Count);
    }

    [Fact]
    public void AGrowingCapsuleOnABody_IsResizedInPlace()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var go = new GameObject("Bean");
        go.transform.position = new Vector3(0f, 1f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>(c => { c.radius = 0.25f; c.height = 1f; });
        var rb = go.AddComponent<Rigidbody>(r => r.constraints = RigidbodyConstraints.FreezeRotation);
        s.FixedSteps(60);
        var shape = capsule.shape;
        // The capsule is 1 tall, so standing on the ground at 0 puts its centre at 0.5.
        Assert.Equal(0.5f, rb.position.Y, 0.03);

        for (int i = 1; i <= 30; i++)
        {
            // Growing by a thirtieth per step to scale 2 lets the ground push the body up
            // gradually as its foot extends downwards.
            go.transform.localScale = new Vector3(1f + i / 30f);
            s.FixedSteps(1);
        }
        s.FixedSteps(60);

        Assert.Same(shape, capsule.shape);
        // At scale 2 the height is 2 and the width 2 * 0.25 * 2 = 1, so the centre must end 1
        // above the ground.
        Assert.Equal(2f, capsule.bounds.size.Y, 0.01);
        Assert.Equal(1f, capsule.bounds.size.X, 0.01);
        Assert.Equal(1f, rb.position.Y, 0.03);
    }
}
