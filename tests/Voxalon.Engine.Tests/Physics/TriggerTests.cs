/*
 * Checks which trigger events reach each side when spheres, boxes, static hex tiles and dynamic
 * bodies overlap. Most tests place a OneShotDetector, advance some fixed steps and then compare
 * the detector's entered list and the tiles' ContactLog entries with distances computed by
 * HexField.Distance. The others cover trigger zones, pairs that must stay silent, and a collider
 * switched from trigger to solid. Both records keep growing until they are cleared, so a test that
 * fires twice must either clear them or expect two reports.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Tiles this close to the sphere's surface are not judged either way. With radius 0.3, a tile
    /// nearer than 0.29 must be reported, one beyond 0.31 must not, and one in between may go
    /// either way.
    /// </summary>
    private const float Margin = 0.01f;

    /// <summary>
    /// Compares both records with the geometry: a tile clearly inside must appear expectedTimes in
    /// the detector's list and as often in its own log, and a tile clearly outside must appear in
    /// neither. expectedTimes is the number of activations since the records were last cleared.
    /// </summary>
    private static void AssertReportsExactlyTheOverlappedTiles(HexField field, OneShotDetector detector, Vector3 centre, float radius, int expectedTimes = 1)
    {
        var counts = detector.entered.GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        foreach (var tile in field.tiles)
        {
            float d = HexField.Distance(tile, centre);
            // A tile that was never entered has no key, and TryGetValue then leaves seen at 0,
            // which is the count wanted for it.
            counts.TryGetValue(tile, out int seen);
            // Only entries from this detector's sphere count, since a tile's log can also hold
            // other colliders that touched it.
            var tileSide = tile.GetComponent<ContactLog>()!.triggers.Count(c => c == detector.sphere);
            if (d < radius - Margin)
            {
                Assert.True(seen == expectedTimes, $"{tile.name} at distance {d} reported {seen} times");
                Assert.Equal(expectedTimes, tileSide);
            }
            else if (d > radius + Margin)
            {
                Assert.True(seen == 0, $"{tile.name} at distance {d} is outside but was reported");
                Assert.Equal(0, tileSide);
            }
        }
    }

    [Theory]
    [InlineData(0f, 0.2f, 0f, 0.3f)]
    [InlineData(0.4f, 0.25f, 0.1f, 0.35f)]
    [InlineData(0.82f, 0.2f, 0.48f, 0.3f)]
    [InlineData(1.3f, 0.1f, -0.7f, 0.8f)]
    [InlineData(0.2f, 0.5f, 0.3f, 5f)]
    public void OneShotSphere_ReportsEveryOverlappedTileExactlyOnce(float x, float y, float z, float radius)
    {
        using var s = new PhysicsScene();
        var field = new HexField(Vector3.Zero, rings: 5);
        var detector = OneShotDetector.Create(radius);
        var centre = new Vector3(x, y, z);

        detector.SetPosition(centre);
        s.FixedSteps(6);

        // The sphere must have switched itself off by now, which is what keeps the remaining steps
        // from reporting anything more.
        Assert.False(detector.sphere.enabled);
        Assert.NotEmpty(detector.entered);
        Assert.All(detector.entered, c => Assert.IsType<HexPrismCollider>(c));
        AssertReportsExactlyTheOverlappedTiles(field, detector, centre, radius);
    }

    [Fact]
    public void OneShotSphere_ManyRandomLandings_MissesNothingAndInventsNothing()
    {
        using var s = new PhysicsScene();
        var field = new HexField(new Vector3(3f, 8f, -2f), rings: 4);
        var detector = OneShotDetector.Create(0.3f);
        // The fixed seed gives the same 50 landings on every run, so a failure can be repeated.
        var random = new System.Random(7);
        for (int i = 0; i < 50; i++)
        {
            // The same detector and field serve every landing, so both sides are emptied first;
            // otherwise tiles from earlier landings would break the expected count of one.
            detector.entered.Clear();
            foreach (var t in field.tiles) t.GetComponent<ContactLog>()!.triggers.Clear();
            // Gives a radius from 0.15 up to 0.75, replacing the 0.3 the detector was created
            // with.
            float radius = 0.15f + (float)random.NextDouble() * 0.6f;
            detector.sphere.radius = radius;
            // The centre falls within 3 units of the field's centre in x and z, so x runs from 0
            // to 6 and z from -5 to 1, while y runs from 8.15 to 8.45.
            var centre = new Vector3(3f + ((float)random.NextDouble() - 0.5f) * 6f, 8.15f + (float)random.NextDouble() * 0.3f, -2f + ((float)random.NextDouble() - 0.5f) * 6f);

            detector.SetPosition(centre);
            s.FixedSteps(3);

            AssertReportsExactlyTheOverlappedTiles(field, detector, centre, radius);
        }
    }

    [Fact]
    public void SecondOneShotAtTheSamePlace_ReportsTheTilesAgain()
    {
        using var s = new PhysicsScene();
        var field = new HexField(Vector3.Zero, rings: 2);
        var detector = OneShotDetector.Create(0.5f);
        var centre = new Vector3(0.1f, 0.2f, 0.1f);

        detector.SetPosition(centre);
        s.FixedSteps(4);
        // Nothing is cleared between the two shots, so each overlapped tile ends with two entries
        // on both sides.
        detector.SetPosition(centre);
        s.FixedSteps(4);

        AssertReportsExactlyTheOverlappedTiles(field, detector, centre, 0.5f, expectedTimes: 2);
    }

    [Fact]
    public void DetectorReplacedEveryStep_ReportsEachTileOnceAsItSweeps()
    {
        using var s = new PhysicsScene();
        var field = new HexField(Vector3.Zero, rings: 4);
        var detector = OneShotDetector.Create(0.2f);
        float x = -3f;
        // Moves the detector 0.1 along x every step, from -3 to about 3 after 60 steps. That is
        // less than the radius of 0.2, so a tile is overlapped on several steps in a row and must
        // still be reported only once.
        detector.gameObject.AddComponent<FixedAction>(f => f.action = () =>
        {
            x += 0.1f;
            detector.SetPosition(new Vector3(x, 0.1f, 0f));
        });

        s.FixedSteps(60);

        // The limit of 2.5 stays half a unit inside the ends of the sweep, so the sphere passes
        // completely over every tile picked here.
        var tilesOnTheLine = field.tiles.Where(t => MathF.Abs(t.transform.position.Z) < 0.3f && MathF.Abs(t.transform.position.X) < 2.5f).ToList();
        Assert.NotEmpty(tilesOnTheLine);
        Assert.All(tilesOnTheLine, t => Assert.Equal(1, detector.entered.Count(c => c == t)));
        // Covers the colliders beside the line as well: whatever was entered was entered once.
        Assert.Equal(detector.entered.Count, detector.entered.Distinct().Count());
    }

    [Fact]
    public void TriggerOnAChildOfADynamicBody_SeesStaticTiles_AndTheBodysObjectIsTold()
    {
        using var s = new PhysicsScene();
        var field = new HexField(Vector3.Zero, rings: 2);
        var character = new GameObject("Character");
        // The centre is half the capsule's height above y = 0.15, so the body starts with its
        // lower end there. The last assertion expects it to be resting at the same 0.75.
        character.transform.position = new Vector3(0f, 0.15f + 0.6f, 0f);
        character.AddComponent<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.2f; });
        var rb = character.AddComponent<Rigidbody>(r => r.constraints = RigidbodyConstraints.FreezeRotation);
        var characterLog = character.AddComponent<ContactLog>();
        var feet = new GameObject("Feet", character.transform);
        feet.transform.localPosition = new Vector3(0f, -0.6f, 0f);
        // Starts disabled so that the 20 settling steps report nothing; the shot begins with
        // ActivateOneShot.
        var sensor = feet.AddComponent<SphereCollider>(c => { c.radius = 0.4f; c.isTrigger = true; c.enabled = false; });
        var detector = feet.AddComponent<OneShotDetector>();
        s.FixedSteps(20);
        // The sensor sits on a child object, yet it must belong to the parent's body.
        Assert.Same(rb, sensor.attachedRigidbody);

        detector.ActivateOneShot();
        s.FixedSteps(4);

        // Read after the steps, because the sensor follows a dynamic body that may have shifted
        // slightly while settling.
        var centre = feet.transform.position;
        Assert.NotEmpty(detector.entered);
        AssertReportsExactlyTheOverlappedTiles(field, detector, centre, 0.4f);
        // The body's object must hear of each overlap too, one entry for each entry in the
        // detector's list.
        Assert.Equal(detector.entered.Count, characterLog.triggers.Count);
        Assert.Equal(0.75f, rb.position.Y, 1);
    }

    [Fact]
    public void DetectorFiredFromALandingContact_ReportsTheTilesAroundTheLanding()
    {
        using var s = new PhysicsScene();
        var field = new HexField(Vector3.Zero, rings: 3);
        var detector = OneShotDetector.Create(0.45f);
        var character = new GameObject("Character");
        character.transform.position = new Vector3(0.3f, 2f, 0.2f);
        character.AddComponent<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.2f; });
        character.AddComponent<Rigidbody>(r => r.constraints = RigidbodyConstraints.FreezeRotation);
        Vector3? landing = null;
        character.AddComponent<ContactLog>().onCollision = c =>
        {
            // The capsule can report further contacts after the first. Only the first one fires
            // the detector, so the expected count stays at one and landing keeps the point that
            // was used.
            if (landing != null) return;
            landing = c.contacts[0].point;
            detector.SetPosition(landing.Value);
        };

        s.FixedSteps(60);

        Assert.NotNull(landing);
        Assert.NotEmpty(detector.entered);
        AssertReportsExactlyTheOverlappedTiles(field, detector, landing.Value, 0.45f);
        // The character's own capsule overlaps the sphere too; the detector tells tiles apart itself.
        Assert.Contains(character.GetComponent<CapsuleCollider>(), detector.entered);
    }

    [Fact]
    public void StaticTriggerZone_SeesADynamicBodyOnce_AndBothSidesAreTold()
    {
        using var s = new PhysicsScene();
        var zone = new GameObject("Bounds");
        zone.transform.position = new Vector3(0f, -10f, 0f);
        // The box is 4 high around y = -10, so it reaches from -12 to -8 and the ball enters it
        // from above.
        zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(50f, 4f, 50f); b.isTrigger = true; });
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = s.Ball(new Vector3(0f, 0f, 0f));
        var ballLog = ball.gameObject.AddComponent<ContactLog>();

        s.FixedSteps(100);

        // Assert.Single returns the only element, so this checks both that there was one event and
        // which collider it named.
        Assert.Same(ball.GetComponent<Collider>(), Assert.Single(zoneLog.triggers));
        Assert.Same(zone.GetComponent<Collider>(), Assert.Single(ballLog.triggers));
        // Below -12 the ball has left through the underside, so it crossed the whole zone without
        // being held.
        Assert.True(ball.position.Y < -12f, "a trigger does not stop the body");
        Assert.Empty(zoneLog.collisions);
    }

    [Fact]
    public void TriggerWithoutAnyRigidbody_DoesNotSeeStaticColliders()
    {
        using var s = new PhysicsScene();
        var field = new HexField(Vector3.Zero, rings: 1);
        // Leaves the detector without the kinematic body it gets by default. The sphere is still
        // placed over the field, so an empty list comes from the missing body and not from a miss.
        var detector = OneShotDetector.Create(0.5f, kinematicBody: false);

        detector.SetPosition(new Vector3(0f, 0.1f, 0f));
        s.FixedSteps(4);

        Assert.Empty(detector.entered);
    }

    [Fact]
    public void IgnoredLayers_DoNotTrigger()
    {
        using var s = new PhysicsScene();
        var field = new HexField(Vector3.Zero, rings: 1);
        var detector = OneShotDetector.Create(0.5f);
        // The layer and the ignored pair are both set before SetPosition fires the shot, so they
        // already hold on its first step.
        detector.gameObject.layer = 9;
        s.World.IgnoreLayerCollision(9, 0);

        detector.SetPosition(new Vector3(0f, 0.1f, 0f));
        s.FixedSteps(4);

        Assert.Empty(detector.entered);
    }

    [Fact]
    public void TriggerCanBeSwitchedToSolid()
    {
        using var s = new PhysicsScene();
        var floor = s.Ground().GetComponent<BoxCollider>()!;
        floor.isTrigger = true;
        var ball = s.Ball(new Vector3(0f, 1f, 0f));
        s.FixedSteps(30);
        Assert.True(ball.position.Y < 0f, "a trigger floor lets the ball through");

        floor.isTrigger = false;
        // The ball has fallen through the floor by now, so it is put back above it, and its speed
        // is cleared so that it starts the second drop from rest.
        ball.position = new Vector3(0f, 2f, 0f);
        ball.velocity = Vector3.Zero;
        s.FixedSteps(100);

        // The last argument compares to one decimal place, which leaves room for a small sink into
        // the floor.
        Assert.Equal(0.5f, ball.position.Y, 1);
    }
}
