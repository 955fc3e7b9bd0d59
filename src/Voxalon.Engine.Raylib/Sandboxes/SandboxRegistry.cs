namespace Voxalon.Engine.Raylib;

/// <summary>
/// The test scenes that <c>--sandbox NAME</c> opens: a name, one line of description and a
/// builder that fills the scene (it may also set the host's render settings).
/// </summary>
public static class SandboxRegistry
{
    public sealed record Entry(string Name, string Description, Action<GameHost, Scene> Build);

    private static readonly object _lock = new();
    private static readonly Dictionary<string, Entry> _entries = new(StringComparer.OrdinalIgnoreCase);

    static SandboxRegistry()
    {
        Register("tiles", "a lit field of about 1200 hex tiles in 6 layers with 12 hopping characters", TilesSandbox.Build);
        Register(AudioSandbox.Name, "every synthesised sound in turn", AudioSandbox.Build);
        Register("ui", "every UI widget, all clickable", UiSandbox.Build);
    }

    /// <summary>Adds or replaces a sandbox.</summary>
    public static void Register(string name, string description, Action<GameHost, Scene> build)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A sandbox needs a name.", nameof(name));
        lock (_lock) _entries[name] = new Entry(name, description, build);
    }

    public static bool TryGet(string name, out Entry entry)
    {
        lock (_lock) return _entries.TryGetValue(name, out entry!);
    }

    /// <summary>Every sandbox, by name.</summary>
    public static IReadOnlyList<Entry> All
    {
        get { lock (_lock) return _entries.Values.OrderBy(e => e.Name, StringComparer.OrdinalIgnoreCase).ToArray(); }
    }
}
