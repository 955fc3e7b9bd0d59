using System.Numerics;

namespace Voxalon.Engine.Tests.Physics;

/// <summary>
/// A character runs over tiles that nothing has touched yet all match long: the first contact
/// with each new static body must not feed the garbage collector.
/// </summary>
public class FirstContactAllocationTests
{
    private sealed class Slide : Behaviour
    {
        public Rigidbody? body;
        public int contacts;
        protected internal override void FixedUpdate()
        {
            var v = body!.velocity;
            body.velocity = new Vector3(4f, v.Y, 0f);
        }
        protected internal override void OnCollisionEnter(Collision collision) => contacts++;
    }

    [Fact]
    public void SlidingOntoTilesNeverTouchedBefore_AllocatesNothing()
    {
        using var s = new PhysicsScene();
        // A row of separate static slabs, each touched for the first time as the ball reaches it.
        for (int i = 0; i < 80; i++)
        {
            var tile = new GameObject("Tile " + i);
            tile.transform.position = new Vector3(i * 1.0f, -0.25f, 0f);
            tile.AddComponent<BoxCollider>(b => b.size = new Vector3(0.96f, 0.5f, 2f));
        }
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f), radius: 0.45f);
        var slide = ball.gameObject.AddComponent<Slide>(x => x.body = ball);
        // Across the first slabs: the sets of the step and the dispatch reach their working sizes.
        s.FixedSteps(100);
        int before = slide.contacts;

        // A window of 20 steps crosses about two new slabs.
        long allocated = Allocations.Of(() => s.FixedSteps(20));

        Assert.Equal(0, allocated);
        Assert.True(slide.contacts > before, "the ball touched no new tile");
        Assert.True(ball.position.X < 79f, "the ball ran off the row");
    }
}
