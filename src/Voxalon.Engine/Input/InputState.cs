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

    internal void BeginFrame()
    {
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
    private readonly object _lock = new();
    private readonly Queue<Action<InputFrame>> _events = new();
    private Vector2 _pos;
    private readonly bool[] _held = new bool[3];
    private readonly HashSet<Key> _keys = new();

    public void MoveTo(Vector2 p) => Queue(f => { _pos = p; });
    public void PointerDown(Vector2 p, int button = 0) => Queue(f => { _pos = p; if (!_held[button]) { _held[button] = true; f.mouseDown[button] = true; } });
    public void PointerUp(int button = 0) => Queue(f => { if (_held[button]) { _held[button] = false; f.mouseUp[button] = true; } });
    public void PointerUp(Vector2 p, int button = 0) => Queue(f => { _pos = p; if (_held[button]) { _held[button] = false; f.mouseUp[button] = true; } });
    public void KeyDown(Key k) => Queue(f => { if (_keys.Add(k)) f.keysDown.Add(k); });
    public void KeyUp(Key k) => Queue(f => { if (_keys.Remove(k)) f.keysUp.Add(k); });
    public void Type(string text) => Queue(f => f.typed.Append(text));
    public void Paste(string text) => Queue(f => f.pasted = text);
    public void Scroll(float delta) => Queue(f => f.scrollDelta += delta);
    public void Focus(bool focus) => Queue(f => { f.hasFocus = focus; f.focusChanged = true; });

    /// <summary>Ends the events of this frame: later calls apply in the frame after.</summary>
    public void EndFrame() => Queue(null!);

    private void Queue(Action<InputFrame> a) { lock (_lock) _events.Enqueue(a); }

    public void Poll(InputFrame frame)
    {
        lock (_lock)
        {
            while (_events.Count > 0)
            {
                var e = _events.Dequeue();
                if (e == null) break;
                e(frame);
            }
        }
        frame.mousePosition = _pos;
        for (int i = 0; i < 3; i++) frame.mouseHeld[i] = _held[i];
        frame.keysHeld.Clear();
        frame.keysHeld.UnionWith(_keys);
    }
}
