namespace Voxalon.Engine.Storage;

/// <summary>
/// The game's persistent key-value store of ints, floats and strings.
/// Keys compare ordinally (case-sensitive). A read returns the default when the key is
/// absent or holds a value of another type. Every set is written at once; writing a key
/// of another type replaces the old value and its type.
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

    /// <summary>Makes every value written so far durable.</summary>
    void Save();

    /// <summary>All stored keys, in ordinal order (a snapshot).</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>The backing file, or null when the store lives in memory only.</summary>
    string? Path { get; }
}
