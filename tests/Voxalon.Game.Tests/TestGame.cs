using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Storage;

namespace Voxalon.Game.Tests;

/// <summary>
/// A fresh headless host with a main scene built by <paramref name="build"/>; fixed 1/60 s frames,
/// a seeded random source, injected input and an in-memory store.
/// </summary>
public sealed class TestGame : IDisposable
{
    public GameHost Host { get; }
    public ScriptedInput Input { get; } = new();
    /// <summary>The source the host reads (<see cref="Input"/> unless the test brought its own, for touches).</summary>
    public IInputSource InputSource { get; }
    public MemoryPreferenceStore Prefs { get; }

    public TestGame(Action<Scene> build, int seed = 1, MemoryPreferenceStore? prefs = null, Action<GameHost>? beforeLoad = null, IInputSource? input = null, bool deterministic = false)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        InputSource = input ?? Input;
        Host = new GameHost(new GameHostOptions { Seed = seed, Prefs = Prefs, Input = InputSource, RethrowExceptions = true, Deterministic = deterministic });
        Host.Scenes.Register("Main", 0, build);
        beforeLoad?.Invoke(Host);
        Host.Scenes.LoadScene("Main");
    }

    public void Frames(int n) => Host.AdvanceFrames(n);
    public void Seconds(float s) => Host.Advance(s);

    /// <summary>A press and release of the primary pointer at a point (pixels from the bottom-left).</summary>
    public void Tap(Vector2 at)
    {
        Input.PointerDown(at);
        Input.EndFrame();
        Host.AdvanceFrames(1);
        Input.PointerUp(at);
        Input.EndFrame();
        Host.AdvanceFrames(1);
    }

    public void Dispose() => Host.Dispose();
}
