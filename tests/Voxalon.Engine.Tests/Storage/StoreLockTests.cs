/*
 * Checks that a store path can be open only once at a time. A second open throws
 * PreferenceStoreInUseException while the first store keeps working, and disposing the first frees
 * the path. What counts is an open store, not the presence of a lock file.
 */
using Voxalon.Engine.Storage;

namespace Voxalon.Engine.Tests.Storage;

/// <summary>One game per store: a second open of a store that is open says so and writes nothing.</summary>
public sealed class StoreLockTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = [];

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.File("prefs.db");

    [Fact]
    public void ASecondOpenOfAnOpenStore_IsRefused_AndLeavesTheFirstOnesProgress()
    {
        using var first = SqlitePreferenceStore.Open(StorePath, _warnings.Add);
        first.SetInt("Trophy", 644);

        var error = Assert.Throws<PreferenceStoreInUseException>(() => SqlitePreferenceStore.Open(StorePath, _warnings.Add));

        Assert.Equal(StorePath, error.StorePath);
        Assert.Contains("in use by another copy of the game", error.Message);
        // The refused open must not have disturbed the first store, so it is written to again and
        // checked for faults.
        first.SetInt("Trophy", 1008);
        Assert.Null(first.WriteFault);
        // Releases the path before the reopen; the using then disposes the store a second time at
        // the end.
        first.Dispose();
        using var reopened = SqlitePreferenceStore.Open(StorePath, _warnings.Add);
        Assert.Equal(1008, reopened.GetInt("Trophy"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void TheLock_IsReleasedOnDispose_AndAStaleLockFileDoesNotKeepAnyoneOut()
    {
        // No process holds this file, so opening must succeed despite its presence and content.
        File.WriteAllText(StorePath + ".lock", "left by a copy that was killed");

        SqlitePreferenceStore.Open(StorePath, _warnings.Add).Dispose();
        using var again = SqlitePreferenceStore.Open(StorePath, _warnings.Add);

        Assert.Null(again.WriteFault);
    }

    [Fact]
    public void TheSamePathSpelledDifferently_IsTheSameStore()
    {
        using var first = SqlitePreferenceStore.Open(StorePath, _warnings.Add);
        // The extra dot segment makes the text differ while naming the same file, so comparing raw
        // strings would miss the clash.
        string other = Path.Combine(_folder.FullPath, ".", "prefs.db");

        Assert.Throws<PreferenceStoreInUseException>(() => SqlitePreferenceStore.Open(other, _warnings.Add));
    }
}
