namespace Voxalon.Engine.Storage;

/// <summary>
/// The game's persistent key-value store of ints, floats and strings.
/// Keys compare ordinally (case-sensitive). A read returns the default when the key is
/// absent or holds a value of another type. Every set is written at once; writing a key
/// of another type replaces the old value and its type.
/// A set never fails for the disk's sake: a value that cannot be stored (disk full, read-only or
/// locked file) is held in memory, reads see it at once, and the store writes what it holds at the
/// next set or <see cref="Flush"/>, the latest value of each key, nothing lost.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);
    void SetFloat(string key, float value);

    /// <summary>"" is a stored value like any other: <see cref="HasKey"/> stays true.</summary>
    void SetString(string key, string value);

    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);

    /// <summary>
    /// Starts a batch: the sets made until the returned scope is disposed are stored together, in one
    /// transaction, when it ends, so a crash keeps all of them or none. Reads see each set at once.
    /// Scopes nest; only the outermost one stores. A batch the disk refuses is held whole, as any
    /// refused set is, and stored whole once the disk takes it. <see cref="Flush"/> inside a batch
    /// stores nothing.
    /// </summary>
    IDisposable BeginBatch();

    /// <summary>Makes every value written so far durable (after a <see cref="Flush"/>). Never throws for a store fault.</summary>
    void Save();

    /// <summary>Tries to store every held value now; true when nothing is held any more. Cheap when nothing is held.</summary>
    bool Flush();

    /// <summary>Why set values are held in memory instead of stored (one line for the log); null while everything set is stored.</summary>
    string? WriteFault { get; }

    /// <summary>Raised after <see cref="WriteFault"/> changed, on the thread whose set or flush changed it, outside the store's lock.</summary>
    event Action<IPreferenceStore>? WriteFaultChanged;

    /// <summary>All stored keys, in ordinal order (a snapshot).</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>The backing file, or null when the store lives in memory only.</summary>
    string? Path { get; }
}
