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
    private readonly object _gate = new();
    private readonly PreferenceTable _table = new();
    // What has reached the "disk": every value not held.
    private readonly PreferenceTable _stored = new();
    // Keys set but not stored yet, in the order first set.
    private readonly List<string> _held = new();
    private readonly HashSet<string> _heldSet = new(StringComparer.Ordinal);
    private string? _failWrites;
    private string? _fault;
    private bool _neverStores;
    private int _batchDepth;

    public MemoryPreferenceStore()
    {
    }

    /// <summary>A store that can never save: <see cref="WriteFault"/> is <paramref name="unsavedReason"/> from the start.</summary>
    public MemoryPreferenceStore(string unsavedReason)
    {
        ArgumentException.ThrowIfNullOrEmpty(unsavedReason);
        _failWrites = _fault = unsavedReason;
        _neverStores = true;
    }

    public string? Path => null;

    public IReadOnlyList<string> Keys
    {
        get { lock (_gate) return _table.SortedKeys(); }
    }

    /// <summary>
    /// While set, every set "fails" with this reason: the value is kept and held, as a file store
    /// keeps it when its disk refuses the write. Cleared, the next set or <see cref="Flush"/> stores what is held.
    /// </summary>
    public string? FailWrites
    {
        get { lock (_gate) return _failWrites; }
        set { lock (_gate) _failWrites = value; }
    }

    public string? WriteFault
    {
        get { lock (_gate) return _fault; }
    }

    public event Action<IPreferenceStore>? WriteFaultChanged;

    /// <summary>Raised after each transaction is stored (a set, a batch, or what a flush stored), with its keys; outside the lock.</summary>
    public event Action<IReadOnlyList<string>>? Stored;

    /// <summary>A new store holding only what this one has stored: held values and an unfinished batch are not in it.</summary>
    public MemoryPreferenceStore StoredCopy()
    {
        var copy = new MemoryPreferenceStore();
        lock (_gate)
        {
            foreach (var (key, value) in _stored.Entries)
            {
                copy._table.Set(key, value);
                copy._stored.Set(key, value);
            }
        }
        return copy;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _table.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _table.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _table.GetString(key, defaultValue);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _table.Contains(key);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        // The table hands stored text back as non-null, so null must be stopped here.
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.OfString(value));
    }

    public IDisposable BeginBatch()
    {
        lock (_gate) _batchDepth++;
        return new BatchScope(EndBatch);
    }

    private void EndBatch()
    {
        bool changed;
        IReadOnlyList<string>? keys;
        lock (_gate)
        {
            if (--_batchDepth > 0) return;
            changed = TryStoreHeld(out keys);
        }
        Announce(changed, keys);
    }

    public bool Flush()
    {
        bool changed, done;
        IReadOnlyList<string>? keys = null;
        lock (_gate)
        {
            if (_batchDepth > 0) return false;
            changed = TryStoreHeld(out keys);
            done = _held.Count == 0 && !_neverStores;
        }
        Announce(changed, keys);
        return done;
    }

    public void Save() => Flush();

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
        bool changed = false;
        IReadOnlyList<string>? keys = null;
        lock (_gate)
        {
            _table.Set(key, value);
            if (_heldSet.Add(key)) _held.Add(key);
            if (_batchDepth == 0) changed = TryStoreHeld(out keys);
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
        string? before = _fault;
        if (_failWrites != null)
        {
            if (_held.Count > 0 || _neverStores) _fault = _failWrites;
        }
        else
        {
            if (_held.Count > 0)
            {
                foreach (var k in _held) if (_table.TryGet(k, out var v)) _stored.Set(k, v);
                keys = _held.ToArray();
                _held.Clear();
                _heldSet.Clear();
            }
            _neverStores = false;
            _fault = null;
        }
        return before != _fault;
    }

}
