namespace Voxalon.Engine.Storage;

/// <summary>
/// A store that forgets everything when dropped; for tests and throwaway runs, and the launcher's
/// stand-in when the store file cannot be opened at all. <see cref="FailWrites"/> makes it behave
/// like a file store whose disk refuses writes.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly object gate = new();
    private readonly PreferenceTable table = new();
    private string? failWrites;
    private string? fault;
    private bool held;

    public MemoryPreferenceStore()
    {
    }

    /// <summary>A store that can never save: <see cref="WriteFault"/> is <paramref name="unsavedReason"/> from the start.</summary>
    public MemoryPreferenceStore(string unsavedReason)
    {
        ArgumentException.ThrowIfNullOrEmpty(unsavedReason);
        failWrites = fault = unsavedReason;
        held = true;
    }

    public string? Path => null;

    public IReadOnlyList<string> Keys
    {
        get { lock (gate) return table.SortedKeys(); }
    }

    /// <summary>
    /// While set, every set "fails" with this reason: the value is kept and held, as a file store
    /// keeps it when its disk refuses the write. Cleared, the next set or <see cref="Flush"/> stores what is held.
    /// </summary>
    public string? FailWrites
    {
        get { lock (gate) return failWrites; }
        set { lock (gate) failWrites = value; }
    }

    public string? WriteFault
    {
        get { lock (gate) return fault; }
    }

    public event Action<IPreferenceStore>? WriteFaultChanged;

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
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.OfString(value));
    }

    public bool Flush()
    {
        bool changed, done;
        lock (gate)
        {
            changed = TryStoreHeld();
            done = !held;
        }
        if (changed) WriteFaultChanged?.Invoke(this);
        return done;
    }

    public void Save() => Flush();

    public void Dispose()
    {
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool changed;
        lock (gate)
        {
            table.Set(key, value);
            held = true;
            changed = TryStoreHeld();
        }
        if (changed) WriteFaultChanged?.Invoke(this);
    }

    /// <summary>Under the lock: "stores" what is held unless writes are refused; true when the fault changed.</summary>
    private bool TryStoreHeld()
    {
        string? before = fault;
        if (failWrites != null)
        {
            if (held) fault = failWrites;
        }
        else
        {
            held = false;
            fault = null;
        }
        return before != fault;
    }
}
