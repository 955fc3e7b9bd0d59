/*
 * Checks how a Rigidbody moves under forces, gravity, drag, torque, direct writes and friction,
 * and how it stays in step with its transform. Each test builds its own PhysicsScene, sets up a
 * body, runs a given number of fixed steps and compares the result with a formula worked out by
 * hand. Gravity and angular drag are switched off where they would disturb the number under test.
 * Actions that must happen inside a step are hung on the body through FixedAction. Fifty steps
 * make one second, so Dt is 0.02 s.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Physics;

public class RigidbodyMotionTests
{
    private const float Dt = PhysicsScene.Dt;

    /// <summary>
    /// VelocityChange and Acceleration ignore the mass, while Impulse and Force divide by it: an
    /// impulse of 3 on a mass of 4 gives 0.75. Force and Acceleration are also multiplied by Dt, as
    /// they act for the length of one step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 1f, 3f, 3f)]
    [InlineData(ForceMode.VelocityChange, 4f, 3f, 3f)]
    [InlineData(ForceMode.Impulse, 1f, 3f, 3f)]
    [InlineData(ForceMode.Impulse, 4f, 3f, 0.75f)]
    [InlineData(ForceMode.Force, 1f, 50f, 50f * Dt)]
    [InlineData(ForceMode.Force, 4f, 50f, 50f / 4f * Dt)]
    [InlineData(ForceMode.Acceleration, 1f, 50f, 50f * Dt)]
    [InlineData(ForceMode.Acceleration, 4f, 50f, 50f * Dt)]
    public void AddForce_InFixedUpdate_ActsInThatSameStep(ForceMode mode, float mass, float amount, float expectedSpeed)
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero, mass: mass);
        rb.useGravity = false;
        bool pushed = false;
        rb.gameObject.AddComponent<FixedAction>(f => f.action = () =>
        {
            if (pushed) return;
            pushed = true;
            rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        });

        s.FixedSteps(1);

        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
        // The body has moved at its new speed within the same step, so the velocity is updated
        // before the position.
        Assert.Equal(expectedSpeed * Dt, rb.position.X, 5);
        Assert.Equal(rb.position, rb.transform.position);
    }

    [Fact]
    public void ForceModes_DoNotCarryOverIntoTheNextStep()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero, mass: 2f);
        rb.useGravity = false;
        int step = 0;
        rb.gameObject.AddComponent<FixedAction>(f => f.action = () => { if (step++ == 0) rb.AddForce(new Vector3(10f, 0f, 0f)); });

        s.FixedSteps(3);

        // Three steps ran but the force was given in the first, so the speed is that of one step:
        // 10 / 2 * 0.02 = 0.1. A force that carried over would give 0.3.
        Assert.Equal(10f / 2f * Dt, rb.velocity.X, 5);
    }

    [Fact]
    public void Gravity_DropsABodyByAboutHalfGTSquared()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(0f, 100f, 0f));

        s.FixedSteps(50);

        float fallen = 100f - rb.position.Y;
        // The ideal fall in one second is 4.905 m. Stepping with the velocity updated first gives
        // 9.81 * 0.02² * (1 + 2 + ... + 50), about 5.00 m, which is 2% more and within the 3%
        // band.
        float expected = 0.5f * 9.81f * 1f * 1f;
        Assert.InRange(fallen, expected * 0.97f, expected * 1.03f);
        Assert.Equal(-9.81f, rb.velocity.Y, 2);
        Assert.Equal(rb.position.Y, rb.transform.position.Y);
    }

    [Fact]
    public void Gravity_IsASettingOfTheWorld()
    {
        using var s = new PhysicsScene();
        s.World.gravity = new Vector3(2f, 0f, 0f);
        var rb = s.Ball(Vector3.Zero);

        s.FixedSteps(10);

        Assert.Equal(2f * 10 * Dt, rb.velocity.X, 4);
        // The sideways gravity replaces the default as a whole, so the height must stay exactly at
        // zero.
        Assert.Equal(0f, rb.position.Y);
    }

    [Fact]
    public void UseGravityOff_FloatsInPlace()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(0f, 5f, 0f));
        rb.useGravity = false;

        s.FixedSteps(20);

        Assert.Equal(5f, rb.position.Y);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void Drag_ScalesVelocityByOneOverOnePlusDragDtEachStep(float drag)
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero);
        rb.useGravity = false;
        rb.drag = drag;
        rb.velocity = new Vector3(10f, 0f, 0f);

        s.FixedSteps(5);

        // Each step divides the speed by 1 + drag * Dt. With a drag of 3 that is 1.06, and after
        // five steps 10 has dropped to about 7.47.
        float expected = 10f * MathF.Pow(1f / (1f + drag * Dt), 5);
        Assert.Equal(expected, rb.velocity.X, 4);
    }

    [Fact]
    public void AngularDrag_SlowsSpinning()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero);
        rb.useGravity = false;
        rb.angularDrag = 2f;
        rb.angularVelocity = new Vector3(0f, 4f, 0f);

        s.FixedSteps(1);

        // Angular drag follows the same rule as linear drag: 4 / 1.04, about 3.85 after one step.
        Assert.Equal(4f / (1f + 2f * Dt), rb.angularVelocity.Y, 3);
    }

    /// <summary>
    /// The body weighs 5, yet the expected spin contains no mass: 2 directly for VelocityChange,
    /// and 2 * Dt for Acceleration over one step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f)]
    [InlineData(ForceMode.Acceleration, 2f * Dt)]
    public void AddTorque_WithoutMassModes_ChangesSpinDirectly(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero, mass: 5f);
        rb.useGravity = false;
        rb.angularDrag = 0f;
        bool done = false;
        rb.gameObject.AddComponent<FixedAction>(f => f.action = () => { if (!done) { done = true; rb.AddTorque(new Vector3(0f, 2f, 0f), mode); } });

        s.FixedSteps(1);

        Assert.Equal(expected, rb.angularVelocity.Y, 4);
    }

    [Fact]
    public void AddTorque_Impulse_GoesThroughTheInertiaOfTheShapes()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero, radius: 0.5f, mass: 2f);
        rb.useGravity = false;
        rb.angularDrag = 0f;

        rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);

        // 0.4 * 2 * 0.25 makes 0.2, so a unit impulse gives a spin of 5. No step runs in between:
        // the impulse must show in angularVelocity at once.
        float inertia = 0.4f * 2f * 0.5f * 0.5f; // solid sphere
        Assert.Equal(1f / inertia, rb.angularVelocity.Y, 3);
    }

    [Fact]
    public void MovingTheTransform_TeleportsTheBody_AndKeepsItsVelocity()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero);
        rb.useGravity = false;
        rb.velocity = new Vector3(1f, 0f, 0f);
        s.FixedSteps(1);

        rb.transform.position = new Vector3(50f, 3f, 0f);
        s.FixedSteps(1);

        // The step after the move starts from the new place and adds one step of the kept
        // velocity, 1 * Dt.
        Assert.Equal(50f + Dt, rb.position.X, 4);
        Assert.Equal(3f, rb.position.Y, 4);
        Assert.Equal(1f, rb.velocity.X, 4);
    }

    [Theory]
    [InlineData("step")]
    [InlineData("kinematic")]
    [InlineData("switched off and on")]
    public void VelocityWrites_ReadBackAtOnce_AndTheLastOneIsWhatHappensNext(string then)
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero);
        rb.useGravity = false;
        s.FixedSteps(1);

        rb.velocity = new Vector3(3f, 0f, 0f);
        rb.AddForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        // The push is added to the velocity just written, before any step. The next write replaces
        // X and passes Z back as read, so the pushed 2 has to survive it.
        Assert.Equal(new Vector3(3f, 0f, 2f), rb.velocity);
        rb.velocity = new Vector3(1f, 0f, rb.velocity.Z);
        switch (then)
        {
            case "step":
                s.FixedSteps(1);
                Assert.Equal(Dt, rb.position.X, 5);
                Assert.Equal(2f * Dt, rb.position.Z, 5);
                Assert.Equal(new Vector3(1f, 0f, 2f), rb.velocity);
                break;
            case "kinematic":
                // A kinematic body drops what was written: it moves only by code.
                rb.isKinematic = true;
                rb.isKinematic = false;
                s.FixedSteps(1);
                Assert.Equal(Vector3.Zero, rb.velocity);
                Assert.Equal(0f, rb.position.X, 5);
                break;
            default:
                // Switching the object off and on must not lose the written velocity; the next
                // step moves the body with it.
                rb.gameObject.SetActive(false);
                rb.gameObject.SetActive(true);
                s.FixedSteps(1);
                Assert.Equal(new Vector3(1f, 0f, 2f), rb.velocity);
                Assert.Equal(Dt, rb.position.X, 5);
                break;
        }
    }

    [Fact]
    public void SettingPosition_MovesBodyAndTransformAtOnce()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero);

        rb.position = new Vector3(4f, 5f, 6f);

        Assert.Equal(new Vector3(4f, 5f, 6f), rb.transform.position);
        Assert.Equal(new Vector3(4f, 5f, 6f), rb.position);
    }

    [Fact]
    public void MovePosition_OnADynamicBody_TeleportsInTheNextStep()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero);
        rb.useGravity = false;

        rb.MovePosition(new Vector3(7f, 0f, 0f));
        // Unlike a write to position, MovePosition leaves the body where it is until the next
        // step.
        Assert.Equal(0f, rb.position.X);
        s.FixedSteps(1);

        Assert.Equal(7f, rb.transform.position.X, 4);
    }

    [Fact]
    public void Rotation_IsWrittenBackIntoTheTransform()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero);
        rb.useGravity = false;
        rb.angularDrag = 0f;
        // Half a turn per second, so 25 steps turn the body by 90 degrees and forward goes from
        // the Z axis onto the X axis. The check takes the absolute value and so accepts either
        // direction.
        rb.angularVelocity = new Vector3(0f, MathF.PI, 0f);

        s.FixedSteps(25); // half a second: a quarter turn

        var forward = rb.transform.forward;
        Assert.Equal(1f, MathF.Abs(forward.X), 2);
        Assert.Equal(0f, forward.Z, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(0f, 0.3f, 0.3f)]
    public void SlidingFriction_UsesTheLargerCoefficientOfTheTwoSurfaces(float bodyFriction, float floorFriction, float expected)
    {
        using var s = new PhysicsScene();
        s.World.staticFriction = floorFriction;
        s.Ground();
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        // With rotation frozen the crate slides flat and cannot tip, which would change the
        // deceleration.
        var rb = crate.AddComponent<Rigidbody>(r => { r.friction = bodyFriction; r.constraints = RigidbodyConstraints.FreezeRotation; });
        // Lets the crate settle on the floor before it is pushed.
        s.FixedSteps(10);

        rb.velocity = new Vector3(5f, 0f, 0f);
        s.FixedSteps(10);

        float deceleration = (5f - rb.velocity.X) / (10 * Dt);
        // Sliding friction slows a body by the coefficient times gravity. A precision of 0
        // compares whole numbers: 0.5 gives 4.905, rounded to 5, whereas averaging the two
        // coefficients would give about 2.45, rounded to 2. Even then the crate loses only about 1
        // of its 5 m/s in the 0.2 s, so it is still sliding when measured.
        Assert.Equal(expected * 9.81f, deceleration, 0);
    }
}
