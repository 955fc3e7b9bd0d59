/*
 * Creates a uniquely named temporary folder per instance, and its static helpers open a preference
 * store just long enough to read it back.
 */
using Voxalon.Engine.Storage;

namespace Voxalon.Tests;

/// <summary>A private folder for a launch's store, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("voxalon-launch-").FullName;

    /// <summary>
    /// Only builds the path; nothing is created.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public static IReadOnlyList<string> StoredKeys(string prefsPath)
    {
        using var store = SqlitePreferenceStore.Open(prefsPath, _ => { });
        return store.Keys;
    }

    public static string StoredString(string prefsPath, string key)
    {
        using var store = SqlitePreferenceStore.Open(prefsPath, _ => { });
        return store.GetString(key);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
