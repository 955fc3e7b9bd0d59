/*
 * Checks how mouse, keys and touch become the movement command that the player's controller hands
 * to its CharacterMovementHandler, and how the on-screen joystick shows the drag. Most of the
 * scenes come from Steering, with the handler disabled, and the tests read its movementVector
 * after each frame. A drag is measured from an anchor, the point where the press began; 15 percent
 * of the screen width gives the full speed of 7, and longer drags are cut to that. Input has to be
 * changed before the frame that is meant to see it, with a press and the move after it in separate
 * frames.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Tests.Characters;

public class PlayerSteeringTests
{
    /// <summary>Touches a test sets for the coming frames (the scripted source has mouse and keys only).</summary>
    private sealed class TouchSource : IInputSource
    {
        public readonly List<Touch> touches = new();
        /// <summary>
        /// Replaces the frame's touches with the test's list on each poll, so a touch stays down
        /// with the same phase until the test changes or removes it.
        /// </summary>
        public void Poll(InputFrame frame)
        {
            frame.touches.Clear();
            frame.touches.AddRange(touches);
        }
    }

    /// <summary>
    /// Width and platform are set before the scene loads, so the controller finds them in place
    /// from the start. At the default width of 1080 the full-speed drag is 162 pixels.
    /// </summary>
    private static (TestGame g, CharacterMovementHandler h, PlayerController p) Steering(IInputSource? input = null, int width = 1080, bool mobile = false)
    {
        CharacterMovementHandler h = null!;
        PlayerController p = null!;
        var g = new TestGame(_ =>
        {
            var go = new GameObject("Player");
            // Added before the controller, whose set-up needs it. It stays disabled, so the tests
            // read the bare command without a body that moves.
            h = go.AddComponent<CharacterMovementHandler>(x => x.enabled = false);
            p = go.AddComponent<PlayerController>(x => x.characterMovementControl = h);
        }, beforeLoad: host => { host.Screen.width = width; host.Input.isMobilePlatform = mobile; }, input: input);
        return (g, h, p);
    }

    [Fact]
    public void WindowResizedDuringTheMatch_TheFullSpeedDragFollowsItsNewWidth()
    {
        var (g, h, p) = Steering();
        using var _ = g;
        g.Frames(1);
        g.Host.Screen.width = 2160;
        g.Frames(1);
        // 15 percent of 2160. The old width would still give 162, and the 162-pixel drag below
        // would then mean full speed instead of half.
        Assert.Equal(324f, p.FullSpeedDragPixels, 3);
        var anchor = new Vector2(500f, 700f);
        g.Input.PointerDown(anchor);
        g.Input.EndFrame();
        g.Frames(1);
        g.Input.MoveTo(anchor + new Vector2(162f, 0f));
        g.Input.EndFrame();
        g.Frames(1);
        Assert.Equal(3.5f, h.movementVector.X, 3); // half the new width's full-speed drag: half speed
    }

    [Theory]
    [InlineData(81f, 0f, 3.5f, 0f)]
    [InlineData(0f, -81f, 0f, -3.5f)]   // down the screen is towards world -z
    [InlineData(400f, 0f, 7f, 0f)]      // cut to full speed
    [InlineData(-162f, 162f, -4.9497f, 4.9497f)]
    public void MouseDrag_FromTheAnchor_GivesFullSpeedAtFifteenPercentOfTheWidth(float dx, float dy, float x, float z)
    {
        // The command is drag / 162 * 7, cut to a length of 7: 81 pixels give 3.5, and (-162, 162)
        // is too long, so each axis gets 7 / √2 = 4.9497.
        var (g, h, p) = Steering();
        using var _ = g;
        g.Frames(1);
        Assert.Equal(162f, p.FullSpeedDragPixels, 3);
        var anchor = new Vector2(500f, 700f);
        g.Input.PointerDown(anchor);
        g.Input.EndFrame();
        g.Frames(1);
        Assert.Equal(Vector3.Zero, h.movementVector); // a press that has not moved
        // A press counts as moving even while its command is still zero.
        Assert.True(h.Moving);
        g.Input.MoveTo(anchor + new Vector2(dx, dy));
        g.Input.EndFrame();
        g.Frames(1);
        Assert.Equal(x, h.movementVector.X, 3);
        Assert.Equal(z, h.movementVector.Z, 3);
        Assert.True(p.IsDragging);
        // Held still: the same command goes on.
        g.Frames(3);
        Assert.Equal(x, h.movementVector.X, 3);
        g.Input.PointerUp();
        g.Input.EndFrame();
        g.Frames(1);
        Assert.Equal(Vector3.Zero, h.movementVector);
        Assert.False(h.Moving);
        Assert.False(p.IsDragging);
    }

    [Theory]
    [InlineData(new[] { Key.Right }, 7f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 7f)]
    [InlineData(new[] { Key.Left, Key.Down }, -4.9497f, -4.9497f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void ArrowsAndWasd_SteerAtFullSpeed_ReleasingStops(Key[] keys, float x, float z)
    {
        // Keys add up to a direction that is brought to full speed: Left with Down gives 4.9497 on
        // each axis, not 7, and A with D cancel out.
        var (g, h, _) = Steering();
        using var __ = g;
        g.Frames(1);
        foreach (var k in keys) g.Input.KeyDown(k);
        g.Input.EndFrame();
        g.Frames(2);
        Assert.Equal(x, h.movementVector.X, 3);
        Assert.Equal(z, h.movementVector.Z, 3);
        foreach (var k in keys) g.Input.KeyUp(k);
        g.Input.EndFrame();
        g.Frames(1);
        Assert.Equal(Vector3.Zero, h.movementVector);
    }

    [Fact]
    public void ReleasingKeys_WhileDragging_LeavesTheDragInCharge()
    {
        var (g, h, _) = Steering();
        using var __ = g;
        g.Frames(1);
        g.Input.PointerDown(new Vector2(100f, 100f));
        g.Input.KeyDown(Key.Up);
        g.Input.EndFrame();
        g.Frames(1);
        // The pointer is down but still on its anchor, so the held key decides the command.
        Assert.Equal(new Vector3(0f, 0f, 7f), h.movementVector);
        g.Input.MoveTo(new Vector2(181f, 100f));
        // Released in the same frame as the pointer moves: the stop that a key release normally
        // brings must not overwrite the drag of 81 pixels, which is half speed.
        g.Input.KeyUp(Key.Up);
        g.Input.EndFrame();
        g.Frames(1);
        Assert.Equal(3.5f, h.movementVector.X, 3);
    }

    [Fact]
    public void Touch_FirstFingerOnly_BeganSetsTheAnchor_LiftingStops_NoFingerSendsNothing()
    {
        var touches = new TouchSource();
        var (g, h, _) = Steering(touches, mobile: true);
        using var __ = g;
        g.Frames(1);
        // Began sets the anchor at (300, 300), from which the later positions of this finger are
        // measured.
        touches.touches.Add(new Touch { fingerId = 0, position = new Vector2(300, 300), phase = TouchPhase.Began });
        g.Frames(1);
        Assert.Equal(Vector3.Zero, h.movementVector);
        touches.touches[0] = new Touch { fingerId = 0, position = new Vector2(300, 300), phase = TouchPhase.Stationary };
        g.Frames(1);
        Assert.Equal(Vector3.Zero, h.movementVector); // has not moved yet: stands
        touches.touches[0] = new Touch { fingerId = 0, position = new Vector2(381, 300), phase = TouchPhase.Moved };
        // The second finger lands in the frame in which the first one moves, and must not take
        // over the anchor.
        touches.touches.Add(new Touch { fingerId = 1, position = new Vector2(900, 100), phase = TouchPhase.Began });
        g.Frames(1);
        Assert.Equal(3.5f, h.movementVector.X, 3);
        touches.touches[0] = new Touch { fingerId = 0, position = new Vector2(381, 300), phase = TouchPhase.Stationary };
        // Only the second finger moves, and far; the command has to stay at what the resting first
        // finger gives.
        touches.touches[1] = new Touch { fingerId = 1, position = new Vector2(100, 900), phase = TouchPhase.Moved };
        g.Frames(1);
        Assert.Equal(new Vector3(3.5f, 0f, 0f), h.movementVector);
        touches.touches.RemoveAt(1);
        touches.touches[0] = new Touch { fingerId = 0, position = new Vector2(381, 300), phase = TouchPhase.Ended };
        g.Frames(1);
        Assert.Equal(Vector3.Zero, h.movementVector);
        touches.touches.Clear();
        // Stands for a command from elsewhere. With no finger down the controller must leave it
        // alone, where sending a zero would wipe it out.
        h.SetMovementStatus(true, new Vector3(1f, 0f, 0f));
        g.Frames(2);
        Assert.Equal(new Vector3(1f, 0f, 0f), h.movementVector);
    }

    [Fact]
    public void Touch_HeldSinceBeforeSteeringWasOn_IsMeasuredFromTheScreenOrigin()
    {
        var touches = new TouchSource();
        var (g, h, p) = Steering(touches, mobile: true);
        using var __ = g;
        // The controller is off in the frame that carries Began, so it sets no anchor and the
        // later drag is measured from (0, 0): 40 pixels give 40 / 162 * 7, about 1.73, and 30 give
        // about 1.30.
        p.enabled = false;
        touches.touches.Add(new Touch { position = new Vector2(40, 30), phase = TouchPhase.Began });
        g.Frames(1);
        touches.touches[0] = new Touch { position = new Vector2(40, 30), phase = TouchPhase.Stationary };
        p.enabled = true;
        g.Frames(1);
        Assert.Equal(40f / 162f * 7f, h.movementVector.X, 3);
        Assert.Equal(30f / 162f * 7f, h.movementVector.Z, 3);
    }

    [Fact]
    public void OlderPlayerControl_AddsEachFramesDragToTheCommand()
    {
        CharacterMovementHandler h = null!;
        using var g = new TestGame(_ =>
        {
            var go = new GameObject("Player");
            h = go.AddComponent<CharacterMovementHandler>(x => x.enabled = false);
            go.AddComponent<PlayerControl>(x => x.characterMovementControl = h);
        });
        g.Frames(1);
        g.Input.PointerDown(new Vector2(100, 100));
        g.Input.EndFrame();
        g.Frames(1);
        g.Input.MoveTo(new Vector2(130, 100));
        g.Input.EndFrame();
        g.Frames(1);
        Assert.Equal(2f, h.movementVector.X, 4); // 30 px over a damping of 15
        // Another 30 pixels across add 2 to the 2 already there, and 15 pixels up add 1 on z.
        g.Input.MoveTo(new Vector2(160, 115));
        g.Input.EndFrame();
        g.Frames(1);
        Assert.Equal(4f, h.movementVector.X, 4);
        Assert.Equal(1f, h.movementVector.Z, 4);
        g.Input.PointerUp();
        g.Input.EndFrame();
        g.Frames(1);
        Assert.Equal(Vector3.Zero, h.movementVector);
    }

    [Fact]
    public void Joystick_ShowsUnderTheDragOnly_AndNeverCatchesThePointer()
    {
        SteeringJoystick joystick = null!;
        using var f = new CharacterField(radius: 3, extra: _ => joystick = JoystickTemplate.Create(GameHost.Current));
        var p = f.Spawn(true, Vector3.Zero);
        f.Frames(1);
        f.Frames(1);
        Assert.False(joystick.disc!.enabled);
        f.Activate(p);
        f.Game.Input.PointerDown(new Vector2(270, 400));
        f.Game.Input.EndFrame();
        f.Frames(1);
        // A drag of 200 pixels, longer than the disc's radius, so the knob has to stop at the rim
        // below and not follow the pointer to 470.
        f.Game.Input.MoveTo(new Vector2(470, 400));
        f.Game.Input.EndFrame();
        f.Frames(1);
        Assert.True(joystick.disc.enabled && joystick.knob!.enabled);
        // Pointer positions are in screen pixels and the joystick's rectangles in canvas units, so
        // each expected value is divided by this factor.
        float scale = joystick.canvas!.scaleFactor;
        var disc = joystick.disc.rectTransform;
        Assert.Equal(new Vector2(270, 400) / scale, disc.anchoredPosition);
        // The radius is the full-speed drag, 15 percent of the width, so the knob reaches the rim
        // just as the command reaches full speed.
        Assert.Equal(2f * 0.15f * f.Host.Screen.width / scale, disc.sizeDelta.X, 3);
        // The knob stops at the rim.
        var knob = joystick.knob.rectTransform;
        Assert.Equal((270f + 0.15f * f.Host.Screen.width) / scale, knob.anchoredPosition.X, 3);
        // Asked while the disc is showing at that very point; a hidden joystick would prove
        // nothing.
        Assert.False(UIRaycast.IsOverAny(new Vector2(270, 400)));
        f.Game.Input.PointerUp();
        f.Game.Input.EndFrame();
        f.Frames(1);
        Assert.False(joystick.disc.enabled);
    }
}
