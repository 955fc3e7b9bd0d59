/*
 * Holds preferences in one in-process table that does no locking itself, so reads, writes and the
 * key listing all take the same lock; the setters tag their value with its type and meet in one
 * private method.
 */
namespace Voxalon.Engine.Storage;

/// <summary>A store that forgets everything when dropped; for tests and throwaway runs.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly object gate = new();
    private readonly PreferenceTable table = new();

    public string? Path => null;

    public IReadOnlyList<string> Keys
    {
        // The sorted keys are copied to a new array under the lock, so a caller can enumerate them
        // while other threads write.
        get { lock (gate) return table.SortedKeys(); }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return table.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return table.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return table.GetString(key, defaultValue);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return table.Contains(key);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        // The table hands stored text back as non-null, so null must be stopped here.
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.OfString(value));
    }

    public void Save()
    {
    }

    /// <summary>
    /// Leaves the table intact, so calls after disposal still work, whereas the SQLite store
    /// throws.
    /// </summary>
    public void Dispose()
    {
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) table.Set(key, value);
    }
}
