namespace Voxalon.Engine.Storage;

/// <summary>
/// A store that forgets everything when dropped; for tests and throwaway runs, and the launcher's
/// stand-in when the store file cannot be opened at all. <see cref="FailWrites"/> makes it behave
/// like a file store whose disk refuses writes. What it has "stored" is kept apart from what reads see,
/// as a file store's disk is from its cache: <see cref="StoredCopy"/> is the store a killed game would
/// find at its next start, and <see cref="Stored"/> tells each transaction as it is stored.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly object gate = new();
    private readonly PreferenceTable table = new();
    // What has reached the "disk": every value not held.
    private readonly PreferenceTable stored = new();
    // Keys set but not stored yet, in the order first set.
    private readonly List<string> held = new();
    private readonly HashSet<string> heldSet = new(StringComparer.Ordinal);
    private string? failWrites;
    private string? fault;
    private bool neverStores;
    private int batchDepth;

    public MemoryPreferenceStore()
    {
    }

    /// <summary>A store that can never save: <see cref="WriteFault"/> is <paramref name="unsavedReason"/> from the start.</summary>
    public MemoryPreferenceStore(string unsavedReason)
    {
        ArgumentException.ThrowIfNullOrEmpty(unsavedReason);
        failWrites = fault = unsavedReason;
        neverStores = true;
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

    /// <summary>Raised after each transaction is stored (a set, a batch, or what a flush stored), with its keys; outside the lock.</summary>
    public event Action<IReadOnlyList<string>>? Stored;

    /// <summary>A new store holding only what this one has stored: held values and an unfinished batch are not in it.</summary>
    public MemoryPreferenceStore StoredCopy()
    {
        var copy = new MemoryPreferenceStore();
        lock (gate)
        {
            foreach (var (key, value) in stored.Entries)
            {
                copy.table.Set(key, value);
                copy.stored.Set(key, value);
            }
        }
        return copy;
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
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.OfString(value));
    }

    public IDisposable BeginBatch()
    {
        lock (gate) batchDepth++;
        return new BatchScope(EndBatch);
    }

    private void EndBatch()
    {
        bool changed;
        IReadOnlyList<string>? keys;
        lock (gate)
        {
            if (--batchDepth > 0) return;
            changed = TryStoreHeld(out keys);
        }
        Announce(changed, keys);
    }

    public bool Flush()
    {
        bool changed, done;
        IReadOnlyList<string>? keys = null;
        lock (gate)
        {
            if (batchDepth > 0) return false;
            changed = TryStoreHeld(out keys);
            done = held.Count == 0 && !neverStores;
        }
        Announce(changed, keys);
        return done;
    }

    public void Save() => Flush();

    public void Dispose()
    {
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool changed = false;
        IReadOnlyList<string>? keys = null;
        lock (gate)
        {
            table.Set(key, value);
            if (heldSet.Add(key)) held.Add(key);
            if (batchDepth == 0) changed = TryStoreHeld(out keys);
        }
        Announce(changed, keys);
    }

    private void Announce(bool faultChanged, IReadOnlyList<string>? keys)
    {
        if (faultChanged) WriteFaultChanged?.Invoke(this);
        if (keys != null) Stored?.Invoke(keys);
    }

    /// <summary>
    /// Under the lock: "stores" what is held, all in one, unless writes are refused; true when the
    /// fault changed. <paramref name="keys"/> are the keys stored, null when nothing was.
    /// </summary>
    private bool TryStoreHeld(out IReadOnlyList<string>? keys)
    {
        keys = null;
        string? before = fault;
        if (failWrites != null)
        {
            if (held.Count > 0 || neverStores) fault = failWrites;
        }
        else
        {
            if (held.Count > 0)
            {
                foreach (var k in held) if (table.TryGet(k, out var v)) stored.Set(k, v);
                keys = held.ToArray();
                held.Clear();
                heldSet.Clear();
            }
            neverStores = false;
            fault = null;
        }
        return before != fault;
    }

}
