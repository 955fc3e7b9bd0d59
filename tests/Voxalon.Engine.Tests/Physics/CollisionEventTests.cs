/*
 * Checks which contact events reach which objects, how often, and with what data. ContactLog
 * components collect the collisions delivered to their object, and the tests step the scene and
 * inspect those lists. An entry stands for the start of a contact, so a lasting contact must stay
 * at one entry, while switching a collider or object off and on must add another. Collisions are
 * seen from the receiver: the collider is the other one, and normals and relative velocity flip
 * between the two sides. A second class covers contacts that move across a row of floor pieces.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Physics;

public class CollisionEventTests
{
    [Fact]
    public void RestingContact_RaisesEnterOnceOnEachSide()
    {
        using var s = new PhysicsScene();
        var groundLog = s.Ground().AddComponent<ContactLog>();
        var ball = s.Ball(new Vector3(0f, 1f, 0f));
        var ballLog = ball.gameObject.AddComponent<ContactLog>();

        // The ball falls 0.5 units and then lies still for the remaining steps, which must add no
        // further entries.
        s.FixedSteps(150);

        var hit = Assert.Single(ballLog.collisions);
        // Each side is told about the other one's collider, never its own.
        Assert.Same(groundLog.gameObject.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(ball.GetComponent<SphereCollider>(), Assert.Single(groundLog.collisions).collider);
        Assert.Equal(0.5f, ball.position.Y, 1);
    }

    /// <summary>
    /// Creating the ground before or after the ball swaps the creation order of the two bodies, and
    /// the direction of the normals must not depend on it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ContactNormals_PointTowardsTheReceiver(bool groundFirst)
    {
        using var s = new PhysicsScene();
        ContactLog groundLog = null!;
        if (groundFirst) groundLog = s.Ground().AddComponent<ContactLog>();
        var ball = s.Ball(new Vector3(0.3f, 0.8f, -0.2f));
        if (!groundFirst) groundLog = s.Ground().AddComponent<ContactLog>();
        var ballLog = ball.gameObject.AddComponent<ContactLog>();

        s.FixedSteps(30);

        var onBall = Assert.Single(ballLog.collisions);
        var onGround = Assert.Single(groundLog.collisions);
        Assert.True(onBall.contactCount > 0);
        Assert.Equal(1f, onBall.contacts[0].normal.Y, 2);
        Assert.Equal(-1f, onGround.contacts[0].normal.Y, 2);
        // The contact lies straight below the ball's centre on the ground's top, so it should be
        // near (0.3, 0, -0.2).
        var p = onBall.contacts[0].point;
        Assert.Equal(0f, p.Y, 1);
        Assert.Equal(0.3f, p.X, 1);
        Assert.Equal(-0.2f, p.Z, 1);
    }

    [Fact]
    public void SideImpact_NormalFacesBackAlongTheApproach_AndRelativeVelocityIsOtherMinusSelf()
    {
        using var s = new PhysicsScene();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(3f, 0f, 0f);
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 10f, 10f));
        // The wall's near face is at 3 - 0.5 = 2.5, so the ball of radius 0.5 travels 2 units
        // before it touches.
        var ball = s.Ball(Vector3.Zero);
        ball.useGravity = false;
        ball.velocity = new Vector3(5f, 0f, 0f);
        var log = ball.gameObject.AddComponent<ContactLog>();

        s.FixedSteps(40);

        var hit = Assert.Single(log.collisions);
        Assert.Equal(-1f, hit.contacts[0].normal.X, 2);
        Assert.Equal(2.5f, hit.contacts[0].point.X, 1);
        // Wall velocity 0 minus ball velocity 5 gives -5, which also means the value is taken from
        // before the impact slowed the ball.
        Assert.Equal(-5f, hit.relativeVelocity.X, 2);
        Assert.Same(wall, hit.gameObject);
    }

    [Fact]
    public void TwoBodies_EachSeesTheOther()
    {
        using var s = new PhysicsScene();
        var a = s.Ball(new Vector3(-2f, 0f, 0f), name: "A");
        var b = s.Ball(new Vector3(2f, 0f, 0f), name: "B");
        a.useGravity = b.useGravity = false;
        a.velocity = new Vector3(4f, 0f, 0f);
        b.velocity = new Vector3(-4f, 0f, 0f);
        var logA = a.gameObject.AddComponent<ContactLog>();
        var logB = b.gameObject.AddComponent<ContactLog>();

        // The centres start 4 apart and the surfaces 3 apart, closing at 8 units per second, so
        // the balls meet near the origin.
        s.FixedSteps(40);

        var onA = Assert.Single(logA.collisions);
        var onB = Assert.Single(logB.collisions);
        Assert.Same(b.GetComponent<Collider>(), onA.collider);
        Assert.Same(a.GetComponent<Collider>(), onB.collider);
        // A is on the left, so the normal it receives points to -X, away from B, and B receives
        // the opposite.
        Assert.Equal(-1f, onA.contacts[0].normal.X, 2);
        Assert.Equal(1f, onB.contacts[0].normal.X, 2);
        // Other minus self: A sees -4 - 4 = -8 and B sees 4 - (-4) = 8.
        Assert.Equal(-8f, onA.relativeVelocity.X, 2);
        Assert.Equal(8f, onB.relativeVelocity.X, 2);
    }

    [Fact]
    public void ChildCollider_ReportsOnTheChildAndOnTheBodysObject()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = new GameObject("Body");
        root.transform.position = new Vector3(0f, 2f, 0f);
        var rootLog = root.AddComponent<ContactLog>();
        var rb = root.AddComponent<Rigidbody>();
        var foot = new GameObject("Foot", root.transform);
        // The foot's centre hangs 1 below the body's origin and its radius is 0.25, so the origin
        // should settle 1 + 0.25 = 1.25 above the ground.
        foot.transform.localPosition = new Vector3(0f, -1f, 0f);
        var footCollider = foot.AddComponent<SphereCollider>(c => c.radius = 0.25f);
        var footLog = foot.AddComponent<ContactLog>();

        s.FixedSteps(100);

        Assert.Same(rb, footCollider.attachedRigidbody);
        // The same contact goes to the collider's own object and to the object holding the
        // Rigidbody, once each.
        Assert.Single(footLog.collisions);
        Assert.Single(rootLog.collisions);
        // The body rests on its foot: origin one unit above the foot's bottom.
        Assert.Equal(1.25f, rb.position.Y, 1);
    }

    /// <summary>
    /// Here the foot itself has no ContactLog. The contact must still be gathered for the body's
    /// object, so looking for listeners on the collider's object alone would lose it.
    /// </summary>
    [Fact]
    public void ChildColliderWithoutListeners_StillGivesTheBodysObjectTheContact()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = new GameObject("Body");
        root.transform.position = new Vector3(0f, 2f, 0f);
        var rootLog = root.AddComponent<ContactLog>();
        root.AddComponent<Rigidbody>();
        var foot = new GameObject("Foot", root.transform);
        foot.transform.localPosition = new Vector3(0f, -1f, 0f);
        foot.AddComponent<SphereCollider>(c => c.radius = 0.25f);

        s.FixedSteps(100);

        var hit = Assert.Single(rootLog.collisions);
        Assert.Equal("Ground", hit.gameObject.name);
        Assert.Equal(1f, hit.contacts[0].normal.Y, 2);
        Assert.Equal(0f, hit.contacts[0].point.Y, 1);
    }

    [Fact]
    public void DisablingACollider_StopsItsContacts_AndReenablingRaisesEnterAgain()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundCollider = ground.GetComponent<BoxCollider>()!;
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        var log = ball.gameObject.AddComponent<ContactLog>();
        s.FixedSteps(10);
        Assert.Single(log.collisions);

        groundCollider.enabled = false;
        // A single step is enough to show that no leftover contact still holds the ball up.
        s.FixedSteps(1);
        Assert.True(ball.velocity.Y < -0.1f, "with the ground disabled the ball falls");
        // Losing the contact adds no entry; the list grows again only when a contact starts.
        Assert.Single(log.collisions);

        groundCollider.enabled = true;
        s.FixedSteps(10);
        Assert.Equal(2, log.collisions.Count);
        Assert.Same(groundCollider, log.collisions[1].collider);
    }

    [Fact]
    public void DisableAndReenableBetweenSteps_StillCountsAsANewContact()
    {
        using var s = new PhysicsScene();
        var groundCollider = s.Ground().GetComponent<BoxCollider>()!;
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        var log = ball.gameObject.AddComponent<ContactLog>();
        s.FixedSteps(5);

        // No step runs while the collider is off, so comparing the contacts of one step with those
        // of the next would miss the change. The switch itself has to end the old contact.
        groundCollider.enabled = false;
        groundCollider.enabled = true;
        s.FixedSteps(5);

        Assert.Equal(2, log.collisions.Count);
    }

    [Fact]
    public void DeactivatedObject_GetsNoEvents_AndReactivatingRaisesEnterAgain()
    {
        using var s = new PhysicsScene();
        var groundLog = s.Ground().AddComponent<ContactLog>();
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        s.FixedSteps(5);
        Assert.Single(groundLog.collisions);

        ball.gameObject.SetActive(false);
        s.FixedSteps(20);
        Assert.Single(groundLog.collisions);
        // Deactivating also takes the ball out of overlap queries, not just out of contact events.
        Assert.Empty(s.World.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.1f));

        ball.gameObject.SetActive(true);
        s.FixedSteps(5);
        // The ball comes back where it was, touching the ground, and that counts as a new contact
        // for the ground's log.
        Assert.Equal(2, groundLog.collisions.Count);
    }

    [Fact]
    public void ColliderDisabledByAnEarlierCallback_GetsNoStaleEventFromTheSameStep()
    {
        using var s = new PhysicsScene();
        var groundLog = s.Ground().AddComponent<ContactLog>();
        var first = s.Ball(new Vector3(-2f, 0.7f, 0f), name: "First");
        var second = s.Ball(new Vector3(2f, 0.7f, 0f), name: "Second");
        var secondLog = second.gameObject.AddComponent<ContactLog>();
        var firstLog = first.gameObject.AddComponent<ContactLog>();
        // Both land in the same step; the first pair to be delivered switches the second ball's collider off.
        firstLog.onCollision = _ => second.GetComponent<SphereCollider>()!.enabled = false;

        s.FixedSteps(30);

        Assert.Single(firstLog.collisions);
        // The second ball's contact was found in the same step but not yet delivered when its
        // collider went off, so it must be dropped for the ball and for the ground alike.
        Assert.Empty(secondLog.collisions);
        Assert.DoesNotContain(groundLog.collisions, c => c.collider == second.GetComponent<SphereCollider>());
    }

    [Fact]
    public void DestroyedObject_LeavesNoContactBehind()
    {
        using var s = new PhysicsScene();
        var groundLog = s.Ground().AddComponent<ContactLog>();
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        s.FixedSteps(3);

        GameObject.Destroy(ball.gameObject);
        s.FixedSteps(3);
        // The new ball takes the exact place of the destroyed one. If the old contact were
        // remembered, the new one could pass for its continuation and raise nothing.
        var again = s.Ball(new Vector3(0f, 0.5f, 0f));
        s.FixedSteps(3);

        Assert.Equal(2, groundLog.collisions.Count);
        Assert.Same(again.GetComponent<Collider>(), groundLog.collisions[1].collider);
    }

    [Fact]
    public void IgnoredLayerPair_PassesThrough()
    {
        using var s = new PhysicsScene();
        var groundLog = s.Ground().AddComponent<ContactLog>();
        var ball = s.Ball(new Vector3(0f, 1f, 0f));
        // Only the ball changes layer, and this happens before the first step, so the pair is
        // ignored from the start.
        ball.gameObject.layer = 8;
        s.World.IgnoreLayerCollision(8, 0);

        s.FixedSteps(60);

        Assert.True(ball.position.Y < -2f);
        Assert.Empty(groundLog.collisions);
        // The pair was set as (8, 0) and is read as (0, 8), since the rule has to hold in both
        // orders.
        Assert.True(s.World.GetIgnoreLayerCollision(0, 8));
    }

    [Fact]
    public void DisabledBehaviour_StillReceivesContactCalls()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball(new Vector3(0f, 0.6f, 0f));
        var log = ball.gameObject.AddComponent<ContactLog>();
        // Disabling the listening behaviour does not stop its contact calls, unlike deactivating
        // its object or disabling the collider.
        log.enabled = false;

        s.FixedSteps(10);

        Assert.Single(log.collisions);
    }
}

/// <summary>
/// Covers a body that slides across the seams of a floor made of separate colliders, where contacts
/// start and end while the body stays on the ground.
/// </summary>
public class SlidingContactTests
{
    /// <summary>Holds a body's horizontal velocity every step, as character steering does.</summary>
    private sealed class Slider : Behaviour
    {
        /// <summary>
        /// Must be set before the first FixedUpdate, which reads it without a null check; the test
        /// does so in the AddComponent callback.
        /// </summary>
        public Rigidbody? rb;
        /// <summary>
        /// Only X and Z are applied. It starts at zero, which holds the body in place while it
        /// settles.
        /// </summary>
        public Vector3 velocity;
        protected internal override void FixedUpdate()
        {
            // The vertical speed is passed through so that gravity and the floor still decide the
            // height.
            var v = rb!.velocity;
            rb.velocity = new Vector3(velocity.X, v.Y, velocity.Z);
        }
    }

    // The library drops contact points that slid too far and finds them again in the next step;
    // before the fix a fast slider held no points after most steps and nothing was reported.
    [Theory]
    [InlineData(1f)]
    [InlineData(7f)]
    [InlineData(12f)]
    public void SlidingOverFlushFloorPieces_ReportsEachPieceOnceInOrder(float speed)
    {
        using var s = new PhysicsScene();
        var pieces = new List<GameObject>();
        // The pieces are 1 wide and 1 apart, so neighbours meet at x = i + 0.5 without a gap, and
        // their tops lie level at 0.15.
        for (int i = 0; i < 12; i++)
        {
            var t = new GameObject("Piece " + i);
            t.transform.position = new Vector3(i * 1.0f, 0f, 0f);
            t.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 0.3f, 3f));
            pieces.Add(t);
        }
        var go = new GameObject("Capsule");
        // The capsule's lower tip starts at 0.7 - 0.5 = 0.2, just above the floor's top at 0.15.
        go.transform.position = new Vector3(0f, 0.7f, 0f);
        go.AddComponent<CapsuleCollider>(c => { c.radius = 0.35f; c.height = 1f; });
        var rb = go.AddComponent<Rigidbody>(r => r.constraints = RigidbodyConstraints.FreezeRotation);
        var slider = go.AddComponent<Slider>(d => d.rb = rb);
        var log = go.AddComponent<ContactLog>();

        // Landing first puts piece 0 at the head of the log before the slide begins.
        s.FixedSteps(30);
        slider.velocity = new Vector3(speed, 0f, 0f);
        // Enough steps to cover about 10 units at any of the speeds. Starting from x = 0 the
        // capsule ends on piece 10, which spans 9.5 to 10.5, so 11 pieces must be logged.
        s.FixedSteps((int)(10f / speed / PhysicsScene.Dt));

        var hits = log.collisions.Select(c => c.gameObject).ToList();
        Assert.Equal(pieces.Take(11), hits.Take(11));
        // A contact that drops out for a step and returns would show up here as a repeated piece.
        Assert.Equal(hits.Count, hits.Distinct().Count());
        Assert.All(log.collisions, c =>
        {
            Assert.True(c.contactCount > 0);
            Assert.InRange(c.contacts[0].point.Y, 0.1f, 0.2f);
            // A hit on the hidden side face at a seam would give a mostly horizontal normal and
            // fail this check.
            Assert.True(c.contacts[0].normal.Y > 0.8f, $"{c.gameObject.name} {c.contacts[0]}");
        });
    }
}
