/*
 * Feeds gamepad events to a GameHost through ScriptedInput, then checks what host.Input reports
 * and what host.Haptics sends to a rumble device. Tests build their own pair with Host, send
 * events and call Frame to carry them into the game. Button edges last a single frame, so the
 * number of Frame calls between an event and its assertion matters.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Platform;

public class GamepadInputTests
{
    /// <summary>
    /// The caller owns the host and has to dispose it, which the tests do with a using on the
    /// discarded name.
    /// </summary>
    private static (GameHost host, ScriptedInput input) Host()
    {
        var input = new ScriptedInput();
        var host = new GameHost(new GameHostOptions { Input = input, RethrowExceptions = true });
        return (host, input);
    }

    /// <summary>
    /// The scripted frame is closed before the host advances, so the events sent since the last
    /// call show up in the frame that then runs.
    /// </summary>
    private static void Frame(GameHost host, ScriptedInput input) { input.EndFrame(); host.AdvanceFrames(1); }

    [Fact]
    public void Buttons_HaveDownHeldAndUpEdges_LikeKeys()
    {
        var (host, input) = Host();
        using var _ = host;
        var i = host.Input;
        Assert.False(i.gamepadConnected);
        input.GamepadConnected(true);
        input.GamepadButtonDown(GamepadButton.FaceDown);
        Frame(host, input);
        Assert.True(i.gamepadConnected);
        Assert.True(i.GetGamepadButtonDown(GamepadButton.FaceDown) && i.GetGamepadButton(GamepadButton.FaceDown));
        Assert.False(i.GetGamepadButton(GamepadButton.FaceRight));
        // A frame without new events: the down edge must be gone while the button still counts as
        // held.
        Frame(host, input);
        Assert.False(i.GetGamepadButtonDown(GamepadButton.FaceDown));
        Assert.True(i.GetGamepadButton(GamepadButton.FaceDown));
        input.GamepadButtonUp(GamepadButton.FaceDown);
        Frame(host, input);
        Assert.True(i.GetGamepadButtonUp(GamepadButton.FaceDown));
        Assert.False(i.GetGamepadButton(GamepadButton.FaceDown));
    }

    [Fact]
    public void PullingThePadOut_LetsGoOfItsButtonsAndStick_PluggingInAgainStartsClean()
    {
        var (host, input) = Host();
        using var _ = host;
        var i = host.Input;
        // No GamepadConnected(true) comes first, and the button and the stick are still expected
        // to register.
        input.GamepadButtonDown(GamepadButton.DpadLeft);
        input.GamepadStick(new Vector2(1f, 0f));
        Frame(host, input);
        Assert.True(i.GetGamepadButton(GamepadButton.DpadLeft));
        Assert.Equal(1f, i.gamepadLeftStick.X, 3);

        // No button-up or centred stick is sent. The disconnect alone has to raise the up edge and
        // zero the stick, or a game would keep walking after the cable came out.
        input.GamepadConnected(false);
        Frame(host, input);
        Assert.False(i.gamepadConnected);
        Assert.True(i.GetGamepadButtonUp(GamepadButton.DpadLeft));
        Assert.False(i.GetGamepadButton(GamepadButton.DpadLeft));
        Assert.Equal(Vector2.Zero, i.gamepadLeftStick);

        input.GamepadConnected(true);
        Frame(host, input);
        Assert.True(i.gamepadConnected);
        Assert.False(i.GetGamepadButton(GamepadButton.DpadLeft));
        Assert.Equal(Vector2.Zero, i.gamepadLeftStick);
    }

    [Theory]
    [InlineData(0.15f, 0f, 0f)]       // resting off-centre: nothing
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)]      // rescaled past the dead zone
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.9f, 0.9f, 1f)]      // a square pad's corner stays at full speed, not beyond
    [InlineData(float.NaN, 0f, 0f)]   // a driver's garbage reads as centred
    public void TheStick_HasADeadZone_AndNeverExceedsFullTravel(float x, float y, float length)
    {
        var (host, input) = Host();
        using var _ = host;
        input.GamepadStick(new Vector2(x, y));
        Frame(host, input);
        // The lengths fit a dead zone of 0.2 with the remaining 0.8 stretched to full travel: (0.6
        // - 0.2) / 0.8 = 0.5. The corner (0.9, 0.9) is about 1.27 long and is held to 1.
        Assert.Equal(length, host.Input.gamepadLeftStick.Length(), 3);
    }

    /// <summary>
    /// Keeps the calls in order, since the test compares strengths by index.
    /// </summary>
    private sealed class RecordingRumble : IGamepadRumble
    {
        public readonly List<(float strength, float seconds)> Calls = new();
        public void Rumble(float strength, float seconds) => Calls.Add((strength, seconds));
    }

    [Fact]
    public void HapticTicks_RumbleAConnectedPad_ByStrength_AndTheSwitchSilencesThem()
    {
        var (host, input) = Host();
        using var _ = host;
        var rumble = new RecordingRumble();
        host.Haptics.Rumble = rumble;
        host.Haptics.MediumImpact();
        Assert.Empty(rumble.Calls); // no pad: nothing to shake

        input.GamepadConnected(true);
        Frame(host, input);
        host.Haptics.Selection();
        host.Haptics.LightImpact();
        host.Haptics.MediumImpact();
        // Exactly three: the impact made before the pad was connected must not be delivered late.
        Assert.Equal(3, rumble.Calls.Count);
        Assert.True(rumble.Calls[0].strength < rumble.Calls[1].strength && rumble.Calls[1].strength < rumble.Calls[2].strength);
        Assert.All(rumble.Calls, c => Assert.InRange(c.seconds, 0.01f, 0.2f));

        host.Haptics.HapticsActive = false;
        host.Haptics.MediumImpact();
        Assert.Equal(3, rumble.Calls.Count);
    }
}
