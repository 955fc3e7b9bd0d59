namespace Voxalon.Engine.Storage;

/// <summary>A store that lives in memory (tests and throwaway runs).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new();
    private readonly object _lock = new();

    public int GetInt(string key, int defaultValue = 0) { lock (_lock) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0f) { lock (_lock) return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue; }
    public string GetString(string key, string defaultValue = "") { lock (_lock) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
    public void SetInt(string key, int value) { lock (_lock) _values[key] = value; }
    public void SetFloat(string key, float value) { lock (_lock) _values[key] = value; }
    public void SetString(string key, string value) { lock (_lock) _values[key] = value ?? ""; }
    public bool HasKey(string key) { lock (_lock) return _values.ContainsKey(key); }
    public void Save() { }
    public IReadOnlyList<string> Keys { get { lock (_lock) return _values.Keys.ToArray(); } }
    public string? Path => null;
    public void Dispose() { }
}
