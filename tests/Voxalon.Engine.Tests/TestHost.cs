namespace Voxalon.Engine.Tests;

/// <summary>A fresh host with one empty loaded scene, so new objects are live at once.</summary>
internal static class TestHost
{
    public const string SceneName = "Test";
    public const float Frame = GameHost.HeadlessFrameSeconds;

    public static GameHost Create(bool rethrow = true, int seed = 1)
    {
        var host = new GameHost(new GameHostOptions { Seed = seed, RethrowExceptions = rethrow });
        host.Scenes.Register(SceneName, 0, _ => { });
        host.Scenes.LoadScene(SceneName);
        return host;
    }

    /// <summary>The calls recorded by <see cref="Probe"/>s of this host, as "object.Method".</summary>
    public static List<string> Calls(this GameHost host) => host.State<CallLog>().Entries;

    public static void Record(this GameHost host, string entry) => host.State<CallLog>().Entries.Add(entry);
}

internal sealed class CallLog
{
    public readonly List<string> Entries = new();
}

/// <summary>Records every lifecycle call into the host's <see cref="CallLog"/> and runs optional hooks.</summary>
internal class Probe : Behaviour
{
    public Action<Probe>? onAwake, onStart, onUpdate, onFixedUpdate, onLateUpdate;

    protected void Record(string method) => Host.Record($"{gameObject.name}.{method}");

    protected internal override void Awake() { Record("Awake"); onAwake?.Invoke(this); }
    protected internal override void OnEnable() => Record("OnEnable");
    protected internal override void Start() { Record("Start"); onStart?.Invoke(this); }
    protected internal override void FixedUpdate() { Record("FixedUpdate"); onFixedUpdate?.Invoke(this); }
    protected internal override void Update() { Record("Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { Record("LateUpdate"); onLateUpdate?.Invoke(this); }
    protected internal override void OnDisable() => Record("OnDisable");
    protected internal override void OnDestroy() => Record("OnDestroy");
}

/// <summary>A behaviour with no lifecycle methods of its own: a host for coroutines.</summary>
internal sealed class Runner : Behaviour { }

/// <summary>Records "Draw" where the renderer would draw.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public void Draw(GameHost host) => host.Record("Draw");
}
