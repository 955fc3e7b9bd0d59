/*
 * Checks how frozen axes, kinematic mode and continuous detection limit the motion of a Rigidbody.
 * Each test sets one of these, drives the body with gravity, velocity, forces or transform writes,
 * steps the scene and compares the result with the starting state. FixedAction components repeat a
 * push or a move during the fixed steps. Tests that lift a limit again confirm that the body then
 * falls.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Physics;

public class ConstraintAndKinematicTests
{
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0)]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 2)]
    public void FrozenPositionAxis_DoesNotMove_WhileTheOthersDo(RigidbodyConstraints freeze, int axis)
    {
        using var s = new PhysicsScene();
        // Gravity acts on all three axes here, so the frozen axis has to resist gravity, the
        // starting velocity and the impulse together, whichever axis it is.
        s.World.gravity = new Vector3(-3f, -9.81f, 2f);
        var rb = s.Ball(new Vector3(1f, 2f, 3f));
        rb.constraints = freeze;
        rb.velocity = new Vector3(1f, 1f, 1f);
        rb.AddForce(new Vector3(5f, 5f, 5f), ForceMode.Impulse);

        s.FixedSteps(20);

        var start = new[] { 1f, 2f, 3f };
        var now = new[] { rb.position.X, rb.position.Y, rb.position.Z };
        for (int i = 0; i < 3; i++)
        {
            // The free axes only need to have moved; the frozen one must keep its start value to
            // four decimals.
            if (i == axis) Assert.Equal(start[i], now[i], 4);
            else Assert.NotEqual(start[i], now[i]);
        }
    }

    [Fact]
    public void FreezeRotation_KeepsTheBodyUpright_UnderTorque()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero);
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        // The torque is applied again during stepping, so the lock has to hold against a lasting
        // push and not just a single one.
        rb.gameObject.AddComponent<FixedAction>(f => f.action = () => rb.AddTorque(new Vector3(3f, 4f, 5f)));

        s.FixedSteps(20);

        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        Assert.Equal(Quaternion.Identity, rb.transform.rotation);
    }

    [Fact]
    public void FreezeRotationY_OnlyStopsTurningAboutY()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero);
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotationY;
        // VelocityChange adds to the angular velocity directly, so X reads 1 without a step, while
        // the frozen Y part is dropped at once.
        rb.AddTorque(new Vector3(1f, 1f, 1f), ForceMode.VelocityChange);

        Assert.Equal(0f, rb.angularVelocity.Y);
        Assert.Equal(1f, rb.angularVelocity.X, 4);
    }

    [Fact]
    public void RemovingConstraints_FreesTheBodyAgain()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(0f, 5f, 0f));
        rb.constraints = RigidbodyConstraints.FreezeAll;
        s.FixedSteps(10);
        // Compared exactly, since a fully frozen body may not sink even slightly under gravity.
        Assert.Equal(5f, rb.position.Y);

        rb.constraints = RigidbodyConstraints.None;
        s.FixedSteps(10);

        Assert.True(rb.position.Y < 5f);
    }

    [Fact]
    public void Kinematic_IgnoresGravityForcesAndVelocityWrites()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(0f, 3f, 0f));
        rb.isKinematic = true;
        rb.velocity = new Vector3(5f, 0f, 0f);
        // On a dynamic body this would add 100 to the upward speed, so any leak through the
        // kinematic mode would be plain in the position.
        rb.AddForce(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);

        s.FixedSteps(30);

        Assert.Equal(new Vector3(0f, 3f, 0f), rb.position);
    }

    [Fact]
    public void KinematicMovePosition_SweepsThere_AndPushesADynamicBody()
    {
        using var s = new PhysicsScene();
        var pusher = new GameObject("Pusher");
        pusher.transform.position = new Vector3(-2f, 0f, 0f);
        pusher.AddComponent<BoxCollider>();
        var kin = pusher.AddComponent<Rigidbody>(r => r.isKinematic = true);
        var ball = s.Ball(new Vector3(0f, 0f, 0f));
        ball.useGravity = false;
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        float x = -2f;
        pusher.AddComponent<FixedAction>(f => f.action = () =>
        {
            // From -2 in steps of 0.05, the pusher reaches the ball at x = -1, where the two
            // half-widths of 0.5 meet, after about 20 steps. It pushes on for 20 more and ends
            // near 0.
            x += 0.05f;
            kin.MovePosition(new Vector3(x, 0f, 0f));
        });

        s.FixedSteps(40);

        // The transform matches the last target, so a MovePosition made during a fixed step is
        // completed within that step.
        Assert.Equal(x, pusher.transform.position.X, 3);
        Assert.Equal(0f, pusher.transform.position.Y, 4);
        // Touching centres are 1 apart; 0.9 leaves room for slight overlap.
        Assert.True(ball.position.X > x + 0.9f, $"ball at {ball.position.X} should be ahead of the pusher at {x}");
        Assert.True(ball.velocity.X > 0f);
        Assert.Same(pusher.GetComponent<Collider>(), Assert.Single(ballLog.collisions).collider);
    }

    [Fact]
    public void KinematicMovedByItsTransform_FollowsTheTransform()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Platform");
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>(r => r.isKinematic = true);
        s.FixedSteps(1);

        // Written to the transform and not through MovePosition; after one step both the body and
        // its collider's bounds must be there.
        go.transform.position = new Vector3(0f, 4f, 0f);
        s.FixedSteps(1);

        Assert.Equal(4f, rb.position.Y);
        Assert.Equal(4f, go.GetComponent<BoxCollider>()!.bounds.center.Y, 4);
    }

    [Fact]
    public void SwitchingKinematicOff_LetsTheBodyFall()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(0f, 3f, 0f));
        rb.isKinematic = true;
        // Runs some steps as kinematic first, so the switch acts on a body already being
        // simulated.
        s.FixedSteps(5);

        rb.isKinematic = false;
        s.FixedSteps(5);

        Assert.True(rb.position.Y < 3f);
    }

    [Fact]
    public void ContinuousDetection_StopsAFastBodyAtAThinWall()
    {
        using var s = new PhysicsScene();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(5f, 0f, 0f);
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(0.1f, 4f, 4f));
        var rb = s.Ball(Vector3.Zero, radius: 0.1f);
        rb.useGravity = false;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        // Ball and wall overlap along only 0.2 + 0.1 = 0.3 units of travel, which takes 0.0015
        // seconds at this speed. Checking positions only at the end of longer steps could jump
        // over the wall.
        rb.velocity = new Vector3(200f, 0f, 0f);

        s.FixedSteps(10);

        Assert.True(rb.position.X < 5f, $"ball at {rb.position.X} went through the wall");
    }
}
