using System.Numerics;
using System.Text;

namespace Voxalon.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Pixels from the bottom-left corner of the window.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>What an input source reports for one frame. Positions are pixels from the bottom-left corner.</summary>
public sealed class InputFrame
{
    public Vector2 mousePosition;
    public readonly bool[] mouseHeld = new bool[3];
    public readonly bool[] mouseDown = new bool[3];
    public readonly bool[] mouseUp = new bool[3];
    public float scrollDelta;
    public readonly List<Touch> touches = new();
    public readonly HashSet<Key> keysHeld = new();
    public readonly HashSet<Key> keysDown = new();
    public readonly HashSet<Key> keysUp = new();
    public readonly StringBuilder typed = new();
    /// <summary>Text on the clipboard when a paste was asked for this frame, else null.</summary>
    public string? pasted;
    public bool focusChanged;
    public bool hasFocus = true;
    /// <summary>The first connected gamepad; sources keep it up to date (held state persists).</summary>
    public readonly GamepadFrame gamepad = new();

    internal void BeginFrame()
    {
        gamepad.BeginFrame();
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        scrollDelta = 0f;
        keysDown.Clear();
        keysUp.Clear();
        typed.Clear();
        pasted = null;
        focusChanged = false;
    }
}

/// <summary>Feeds the host with the state of the pointer, keys and touches once per frame.</summary>
public interface IInputSource
{
    /// <summary>Called at the start of every frame on the main thread; edge flags were cleared before.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Input the host reads when nothing else is attached: nothing pressed.</summary>
public sealed class NullInputSource : IInputSource
{
    public void Poll(InputFrame frame) { }
}

/// <summary>
/// Input injected by code: tests, the autoplay bot and end-to-end drivers use the same path as a person.
/// Calls queue events that the next frame's poll applies in order.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private enum Kind { EndOfFrame, Move, Down, Up, UpAt, KeyDown, KeyUp, Type, Paste, Scroll, Focus, PadConnect, PadDown, PadUp, PadStick }

    // Events are values, not closures: the autoplay bot moves the pointer every frame.
    private readonly record struct Event(Kind kind, Vector2 position = default, int button = 0, Key key = default, string? text = null, float amount = 0f);

    private readonly object _lock = new();
    private readonly Queue<Event> _events = new();
    private Vector2 _pos;
    private readonly bool[] _held = new bool[3];
    private readonly HashSet<Key> _keys = new();
    private bool _padConnected;
    private Vector2 _stick;
    private uint _padHeld;

    public void MoveTo(Vector2 p) => Queue(new Event(Kind.Move, p));
    public void PointerDown(Vector2 p, int button = 0) => Queue(new Event(Kind.Down, p, button));
    public void PointerUp(int button = 0) => Queue(new Event(Kind.Up, button: button));
    public void PointerUp(Vector2 p, int button = 0) => Queue(new Event(Kind.UpAt, p, button));
    public void KeyDown(Key k) => Queue(new Event(Kind.KeyDown, key: k));
    public void KeyUp(Key k) => Queue(new Event(Kind.KeyUp, key: k));
    public void Type(string text) => Queue(new Event(Kind.Type, text: text));
    public void Paste(string text) => Queue(new Event(Kind.Paste, text: text));
    public void Scroll(float delta) => Queue(new Event(Kind.Scroll, amount: delta));
    public void Focus(bool focus) => Queue(new Event(Kind.Focus, amount: focus ? 1f : 0f));
    /// <summary>Plugs a gamepad in or pulls it out; pulling it out lets go of its buttons and stick.</summary>
    public void GamepadConnected(bool connected) => Queue(new Event(Kind.PadConnect, amount: connected ? 1f : 0f));
    /// <summary>Presses a button of the gamepad (connecting one first if none is).</summary>
    public void GamepadButtonDown(GamepadButton b) => Queue(new Event(Kind.PadDown, button: (int)b));
    public void GamepadButtonUp(GamepadButton b) => Queue(new Event(Kind.PadUp, button: (int)b));
    /// <summary>Holds the left stick at a position (x right, y up).</summary>
    public void GamepadStick(Vector2 stick) => Queue(new Event(Kind.PadStick, stick));

    /// <summary>Ends the events of this frame: later calls apply in the frame after.</summary>
    public void EndFrame() => Queue(new Event(Kind.EndOfFrame));

    private void Queue(in Event e) { lock (_lock) _events.Enqueue(e); }

    public void Poll(InputFrame frame)
    {
        lock (_lock)
        {
            while (_events.Count > 0)
            {
                var e = _events.Dequeue();
                if (e.kind == Kind.EndOfFrame) break;
                Apply(e, frame);
            }
        }
        frame.mousePosition = _pos;
        for (int i = 0; i < 3; i++) frame.mouseHeld[i] = _held[i];
        frame.keysHeld.Clear();
        foreach (var k in _keys) frame.keysHeld.Add(k);
        var pad = frame.gamepad;
        pad.connected = _padConnected;
        pad.leftStick = _stick;
        pad.held = _padHeld;
    }

    private void Apply(in Event e, InputFrame f)
    {
        switch (e.kind)
        {
            case Kind.Move: _pos = e.position; break;
            case Kind.Down:
                _pos = e.position;
                if (!_held[e.button]) { _held[e.button] = true; f.mouseDown[e.button] = true; }
                break;
            case Kind.Up:
                if (_held[e.button]) { _held[e.button] = false; f.mouseUp[e.button] = true; }
                break;
            case Kind.UpAt:
                _pos = e.position;
                if (_held[e.button]) { _held[e.button] = false; f.mouseUp[e.button] = true; }
                break;
            case Kind.KeyDown: if (_keys.Add(e.key)) f.keysDown.Add(e.key); break;
            case Kind.KeyUp: if (_keys.Remove(e.key)) f.keysUp.Add(e.key); break;
            case Kind.Type: f.typed.Append(e.text); break;
            case Kind.Paste: f.pasted = e.text; break;
            case Kind.Scroll: f.scrollDelta += e.amount; break;
            case Kind.Focus: f.hasFocus = e.amount != 0f; f.focusChanged = true; break;
            case Kind.PadConnect:
                _padConnected = e.amount != 0f;
                if (!_padConnected) { f.gamepad.up |= _padHeld; _padHeld = 0; _stick = Vector2.Zero; }
                break;
            case Kind.PadDown:
            {
                _padConnected = true;
                uint bit = GamepadFrame.Bit((GamepadButton)e.button);
                if ((_padHeld & bit) == 0) { _padHeld |= bit; f.gamepad.down |= bit; }
                break;
            }
            case Kind.PadUp:
            {
                uint bit = GamepadFrame.Bit((GamepadButton)e.button);
                if ((_padHeld & bit) != 0) { _padHeld &= ~bit; f.gamepad.up |= bit; }
                break;
            }
            case Kind.PadStick: _padConnected = true; _stick = e.position; break;
        }
    }
}
