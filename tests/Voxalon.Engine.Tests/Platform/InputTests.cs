/*
 * Feeds scripted pointer, key and focus events to a GameHost and checks, frame by frame, what
 * behaviours read from Input or receive as callbacks. Each test writes its whole script first,
 * with EndFrame closing the events of one frame, and then advances the host, which plays one
 * scripted frame per step. At least one more frame is run than was scripted, so that one-frame
 * states are also seen to end.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Platform;

public class InputTests
{
    /// <summary>
    /// Exceptions are rethrown so that a failure inside a behaviour fails the test. The caller owns
    /// the returned host and has to dispose it.
    /// </summary>
    private static (GameHost host, ScriptedInput input) Setup()
    {
        var input = new ScriptedInput();
        var host = new GameHost(new GameHostOptions { RethrowExceptions = true, Input = input });
        host.Scenes.Register("S", 0, _ => { });
        host.Scenes.LoadScene("S");
        return (host, input);
    }

    [Fact]
    public void Button_DownAndUpLastOneFrame_HeldLastsBetween()
    {
        var (host, input) = Setup();
        using var _ = host;
        var seen = new List<(bool down, bool held, bool up)>();
        new GameObject("Reader").AddComponent<Probe>(p => p.onUpdate = _ =>
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0))));

        // Frame 1 gets the press, frame 2 nothing, frame 3 the release, and frame 4 lies past the
        // script. These are the four tuples expected below, in order.
        input.PointerDown(new Vector2(10, 20));
        input.EndFrame();
        input.EndFrame();
        input.PointerUp();
        host.AdvanceFrames(4);

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
        // The position outlives the release; only the button states are cleared.
        Assert.Equal(new Vector2(10, 20), host.Input.mousePosition);
    }

    [Fact]
    public void Keys_DownHeldUp_AndTypedTextForOneFrame()
    {
        var (host, input) = Setup();
        using var _ = host;
        var seen = new List<string>();
        new GameObject("Reader").AddComponent<Probe>(p => p.onUpdate = _ =>
            seen.Add($"{Input.GetKeyDown(Key.Space)} {Input.GetKey(Key.Space)} {Input.GetKeyUp(Key.Space)} '{Input.inputString}'"));

        // The key and the text arrive in the same frame and are read separately. The text must be
        // gone in frame 2, although nothing was typed to replace it.
        input.KeyDown(Key.Space);
        input.Type("ab");
        input.EndFrame();
        input.KeyUp(Key.Space);
        host.AdvanceFrames(3);

        Assert.Equal(["True True False 'ab'", "False False True ''", "False False False ''"], seen);
    }

    private sealed class FocusListener : Behaviour
    {
        /// <summary>
        /// One list takes both callbacks, so their order relative to each other can be checked.
        /// </summary>
        public readonly List<string> calls = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => calls.Add($"focus {hasFocus}");
        protected internal override void OnApplicationPause(bool paused) => calls.Add($"pause {paused}");
    }

    [Fact]
    public void FocusChanges_ReachBehavioursAsFocusAndPause()
    {
        var (host, input) = Setup();
        using var _ = host;
        var listener = new GameObject("L").AddComponent<FocusListener>();

        input.Focus(false);
        input.EndFrame();
        input.Focus(true);
        host.AdvanceFrames(3);

        // Each change gives a focus call followed by a pause call with the opposite value, and the
        // third frame, with no change, adds nothing.
        Assert.Equal(["focus False", "pause True", "focus True", "pause False"], listener.calls);
    }
}
