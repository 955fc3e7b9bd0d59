/*
 * Runs characters over layers of hexagonal tiles in a CharacterField and checks the hop cycle: a
 * landing arms the jump, the take-off gives the upward speed, and the tile detector goes live for
 * a short window that drops the tiles it touches. Each test spawns its characters and runs a frame
 * or more before it reaches for the movement handler. Some tests then let the game play by itself;
 * others switch the animator off and call TryJump and DoJump by hand, or step the physics one step
 * at a time to count how long the detector stays live.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Tests;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Sandboxes;

namespace Voxalon.Game.Tests.Characters;

public class HopTests
{
    /// <summary>One hex cell of the sandbox layer layout under a world point.</summary>
    private static Hex CellOf(WorldTileControl t)
    {
        // Cuts the five characters of "Tile " off and splits the rest at the comma, so "Tile 3,-1"
        // gives Hex(3, -1). A name without that prefix or without two whole numbers makes the test
        // throw.
        var parts = t.name["Tile ".Length..].Split(',');
        return new Hex(int.Parse(parts[0]), int.Parse(parts[1]));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(75f)]
    public void HoppingAcrossALayerAtFullSpeed_DropsANarrowLineOfHoles_AndStaysOnTheLayer(float angle)
    {
        using var f = new CharacterField(radius: 8);
        var dir = new Vector3(MathF.Cos(angle * Mathv.Deg2Rad), 0f, MathF.Sin(angle * Mathv.Deg2Rad));
        // Spawned 6 units before the centre on the line of travel, so the run crosses the middle
        // of the layer.
        var c = f.Spawn(true, -dir * 6f);
        f.Frames(2);
        f.ActivateAll();
        var h = c.characterMovementHandler!;
        // Gets one entry per frame, so its count is also the frame counter: the cap of 300 ends
        // the loop even if the character gets stuck.
        var path = new List<Vector3>();
        int landings = 0;
        bool was = false;
        // Up to 5 units past the centre: well inside the layer.
        while (Vector3.Dot(Mathv.Flatten(c.transform.position), dir) < 5f && path.Count < 300)
        {
            // The command is sent again before each frame, so the character is under full-speed
            // steering for the whole run.
            h.SetMovementStatus(true, dir * CharacterMovementHandler.MaxMovementSpeed);
            f.Frames(1);
            path.Add(c.transform.position);
            // Counts a hop only on the frame where Jumping turns from false to true; without the
            // remembered value, each frame of one hop would count as a landing.
            if (h.Jumping && !was) landings++;
            was = h.Jumping;
        }

        Assert.True(c.isAlive);
        Assert.All(path, p => Assert.True(p.Y > 0.3f, $"fell through at {p}"));
        // About one landing every three or four units at full speed with the match's hop.
        Assert.InRange(landings, 2, 8);
        var dropped = f.Tiles().Where(t => t.hasDropped).ToList();
        // The character is alone on the field, so the tiles credited to it must match the dropped
        // ones exactly.
        Assert.Equal(dropped.Count, c.Tiles);
        // Narrow: nothing far from the line the character ran along.
        Assert.All(dropped, t =>
        {
            // Moves the origin to the spawn point. The shift runs along dir, so it leaves the
            // sideways distance as it was.
            var p = Mathv.Flatten(t.transform.position) + dir * 6f;
            // Taking away the part along dir leaves the sideways part: with dir (1, 0, 0) and p
            // (8, 0, 1), what remains is (0, 0, 1), 1 unit off the path.
            float off = (p - dir * Vector3.Dot(p, dir)).Length();
            Assert.True(off < 1.4f, $"{t.name} is {off:F2} off the path");
        });
        // A line of holes, one cluster per landing: every landing drops what is underfoot, nothing else goes.
        var cells = dropped.Select(CellOf).ToHashSet();
        // Counts the connected groups of dropped cells with a flood fill: each cell not yet seen
        // starts a group, and the queue then spreads through its dropped neighbours.
        int clusters = 0;
        var seen = new HashSet<Hex>();
        foreach (var start in cells)
        {
            if (!seen.Add(start)) continue;
            clusters++;
            var queue = new Queue<Hex>();
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var cell = queue.Dequeue();
                for (int d = 0; d < 6; d++)
                {
                    var n = cell.Neighbour(d);
                    // Add returns false for a cell already seen, so no cell is queued twice and
                    // the fill comes to an end.
                    if (cells.Contains(n) && seen.Add(n)) queue.Enqueue(n);
                }
            }
        }
        // Holes from successive landings can touch and merge into one group, so the lower bound is
        // only 1; the upper one leaves room for a single group more than the landings counted.
        Assert.InRange(clusters, 1, landings + 1);
        Assert.True(dropped.Count >= landings, $"{dropped.Count} tiles for {landings} landings");
    }

    [Fact]
    public void StandingStill_HopsInPlaceUntilItsTileGivesWay()
    {
        using var f = new CharacterField(layers: 2, radius: 3);
        var c = f.Spawn(false, Vector3.Zero);
        f.Frames(2);
        f.ActivateAll();
        // Within 1 unit of the lower layer's height, which can only be reached by falling through
        // the first one.
        Assert.True(f.Host.AdvanceUntil(() => c.transform.position.Y < -CharacterSandbox.LayerSpacing + 1f, 3f));
        Assert.True(c.isAlive);
        // It lands on the layer below and goes on hopping there.
        Assert.True(f.Host.AdvanceUntil(() => c.characterMovementHandler!.Jumping && c.rb!.velocity.Y > 1f, 2f));
    }

    [Fact]
    public void DoJump_TakesOffOnce_AndTheHopRearmsOnTheWayDown()
    {
        using var f = new CharacterField(radius: 3);
        var c = f.Spawn(false, Vector3.Zero);
        f.Frames(1);
        c.Anim!.enabled = false; // the test calls the take-off itself
        f.Activate(c);
        f.Frames(2);
        var h = c.characterMovementHandler!;
        // The tile nearest the centre, which is the one under a character spawned at zero.
        var tile = f.Tiles().OrderBy(t => Mathv.Flatten(t.transform.position).Length()).First();

        // TryJump only arms the hop: Jumping turns true while DidJump stays false until DoJump
        // gives the speed.
        h.TryJump(c.transform.position, tile);
        Assert.True(h.Jumping);
        Assert.False(h.DidJump);
        h.DoJump();
        Assert.Equal(h.JumpSpeed, c.rb!.velocity.Y, 3);
        h.DoJump(); // a second call gives nothing more
        Assert.Equal(h.JumpSpeed, c.rb.velocity.Y, 3);
        // Landings during the hop are ignored.
        h.TryJump(c.transform.position, tile);
        // Had the second landing been accepted, it would have armed a new hop and DidJump would be
        // false again.
        Assert.True(h.DidJump);
        Assert.True(f.Host.AdvanceUntil(() => !h.Jumping, 1f));
        // Jumping has just ended, so a downward speed here shows that the hop rearms in the fall
        // and not at the top or on the way up.
        Assert.True(c.rb.velocity.Y < 0f);
    }

    [Fact]
    public void HopIsCancelled_WhenItsTileFellAwayBeforeTakeOff()
    {
        using var f = new CharacterField(radius: 3);
        var c = f.Spawn(false, Vector3.Zero);
        f.Frames(1);
        c.Anim!.enabled = false;
        f.Activate(c);
        f.Frames(2);
        var h = c.characterMovementHandler!;
        var tile = f.Tiles().OrderBy(t => Mathv.Flatten(t.transform.position).Length()).First();
        // Only the colliders go off. The tile object keeps its position, which the wait below uses
        // as the reference height.
        foreach (var t in f.Tiles()) t.collider!.enabled = false; // the floor gives way
        h.TryJump(c.transform.position, tile);
        // The body has to be clearly below its tile before DoJump is called, since that is the
        // case in which the hop is cancelled.
        Assert.True(f.Host.AdvanceUntil(() => c.transform.position.Y <= tile.transform.position.Y - 0.1f, 2f));
        // Read with no frame before DoJump, so gravity cannot change it in between and an equal
        // speed afterwards means that DoJump added nothing.
        float vy = c.rb!.velocity.Y;

        h.DoJump();

        Assert.False(h.Jumping);
        Assert.False(h.DidJump);
        Assert.Equal(vy, c.rb.velocity.Y, 4);
    }

    [Fact]
    public void TryJump_DuringAJetpackFlight_IsIgnored()
    {
        using var f = new CharacterField(radius: 3);
        var c = f.Spawn(false, Vector3.Zero);
        f.Frames(1);
        f.Activate(c);
        f.Frames(1);
        c.ActivateJetpack(5f, f.Layers[0]);
        var h = c.characterMovementHandler!;
        // Lets a hop begun before the flight finish first. Otherwise Jumping could still be true
        // from that hop, and the last check would say nothing about the new TryJump.
        f.Host.AdvanceUntil(() => !h.Jumping, 1f);
        h.TryJump(c.transform.position, f.Tiles().First());
        Assert.False(h.Jumping);
    }

    /// <summary>A character at the field's centre with its movement on, and its tile detector.</summary>
    private static (CharacterControl c, CharacterCollider d) StandingWithItsDetector(CharacterField f)
    {
        var c = f.Spawn(false, Vector3.Zero);
        f.Frames(1);
        // Only the movement handler is enabled here, without the field's Activate, and one more
        // frame runs before its detector is read.
        c.characterMovementHandler!.enabled = true;
        f.Frames(1);
        return (c, c.characterMovementHandler.characterCollider!);
    }

    [Fact]
    public void Detector_IsLiveForExactlyTwoPhysicsSteps_AndANewLandingRestartsIt()
    {
        using var f = new CharacterField(radius: 3);
        var (c, d) = StandingWithItsDetector(f);
        // Stepping the host by exactly this time runs one physics step, which lets the test count
        // the window step by step.
        float step = f.Host.Time.fixedDeltaTime;

        d.SetPosition(new Vector3(0f, 0.15f, 0f));
        Assert.True(d.IsLive);
        f.Host.Step(step);
        Assert.True(d.IsLive);
        f.Host.Step(step);
        Assert.False(d.IsLive);

        // One step of this window is used up before the detector is placed again. Without a
        // restart it would close after the next step; with one it is still live there and closes a
        // step later.
        d.SetPosition(new Vector3(1f, 0.15f, 0f));
        f.Host.Step(step);
        d.SetPosition(new Vector3(2f, 0.15f, 0f)); // a landing during the window gets two steps of its own
        f.Host.Step(step);
        Assert.True(d.IsLive);
        f.Host.Step(step);
        Assert.False(d.IsLive);
        // Closing the window leaves the detector where it was last placed.
        Assert.Equal(new Vector3(2f, 0.15f, 0f), d.transform.position);
        // Every tile it touched dropped, for its character.
        Assert.True(c.Tiles >= 3);
        Assert.Equal(c.Tiles, f.Tiles().Count(t => t.hasDropped));
    }

    [Fact]
    public void DetectorWindows_AllocateNothing_AndStillCloseAfterTheDetectorWasSwitchedOffAndOn()
    {
        using var f = new CharacterField(radius: 3);
        var (c, d) = StandingWithItsDetector(f);
        float step = f.Host.Time.fixedDeltaTime;
        var clear = new Vector3(0f, 3f, 0f); // above the floor: no tile to drop
        // One whole window runs before the measurement, so anything allocated on first use is not
        // counted.
        d.SetPosition(clear);
        f.Host.Step(step);
        f.Host.Step(step);

        // Every hop opens a window.
        long allocated = Allocations.Of(() =>
        {
            // Opens a window where the detector already stands, and the two steps after it run
            // that window to its end, so opening and closing are both measured.
            d.ActivateOneShot();
            f.Host.Step(step);
            f.Host.Step(step);
        });
        Assert.Equal(0, allocated);
        Assert.False(d.IsLive);

        // Switching the object off and on must not upset the step count: the next window again has
        // to last two steps and then close.
        d.gameObject.SetActive(false);
        d.gameObject.SetActive(true);
        d.SetPosition(new Vector3(1f, 0.15f, 0f));
        Assert.True(d.IsLive);
        f.Host.Step(step);
        Assert.True(d.IsLive);
        f.Host.Step(step);
        Assert.False(d.IsLive);
    }

    [Fact]
    public void Detector_ReportsOnlyTiles_NotTheCharactersItTouches()
    {
        using var f = new CharacterField(radius: 3);
        var c = f.Spawn(false, Vector3.Zero);
        var other = f.Spawn(false, new Vector3(0.6f, 0f, 0f));
        f.Frames(1);
        c.characterMovementHandler!.enabled = true;
        f.Frames(1);
        int reported = 0;
        // Subscribed before SetPosition opens the window, so no report can be missed.
        c.characterMovementHandler.characterCollider!.TileDropped += _ => reported++;
        c.characterMovementHandler.characterCollider.SetPosition(other.transform.position + new Vector3(0f, 0.4f, 0f)); // over its body, clear of the floor
        f.Host.Step(0.02f);
        f.Host.Step(0.02f);
        Assert.Equal(0, reported);
        Assert.True(other.isAlive);
    }

    [Fact]
    public void JetpackFlame_SweepsTheLayerUnderTheFlier_ReplacingTheDetectorEveryStep()
    {
        using var f = new CharacterField(radius: 6);
        var c = f.Spawn(false, new Vector3(-4f, 0f, 0f));
        f.Frames(1);
        f.Activate(c);
        f.Frames(1);
        // From here the flight keeps the detector live, in place of the two-step window of a
        // landing.
        c.ActivateJetpack(5f, f.Layers[0]);
        var h = c.characterMovementHandler!;
        var d = h.characterCollider!;
        var positions = new List<Vector3>();
        // 60 steps of 0.02 are 1.2 seconds, or at most 4.8 units at the commanded speed of 4,
        // starting from x = -4.
        for (int i = 0; i < 60; i++)
        {
            h.SetMovementStatus(true, new Vector3(4f, 0f, 0f));
            f.Host.Step(0.02f);
            Assert.True(d.IsLive);
            positions.Add(d.transform.position);
        }
        // The detector keeps to the layer's height although the character flies above it.
        Assert.All(positions, p => Assert.Equal(f.Layers[0].transform.position.Y, p.Y, 4));
        // A step that did not move the detector would repeat a position and make the distinct
        // count smaller.
        Assert.Equal(positions.Count, positions.Distinct().Count());
        // Everything flown over dropped, under a character hovering about two units up.
        Assert.True(c.Tiles >= 8);
        Assert.InRange(c.transform.position.Y, 0.5f, 4.5f);
    }
}
