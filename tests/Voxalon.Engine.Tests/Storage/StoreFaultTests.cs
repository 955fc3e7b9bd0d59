/*
 * Checks how a store behaves while its disk refuses writes and how it recovers. Faults come from
 * FaultInjector, from an exclusive lock held by a second connection, from deleting the files, and
 * from FailWrites on the in-memory store. During a fault, reads return the newest values,
 * WriteFault holds the reason and Flush returns false. The next successful write, whether from a
 * set, Flush or Dispose, brings the held values to disk.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Voxalon.Engine.Storage;

namespace Voxalon.Engine.Tests.Storage;

/// <summary>A store whose disk refuses writes keeps every value in memory and writes it all once the disk takes it.</summary>
public sealed class StoreFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = [];
    /// <summary>
    /// Logs WriteFault at each change event: a text when a fault begins, null when it clears.
    /// </summary>
    private readonly List<string?> _faults = [];

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.File("prefs.db");

    private SqlitePreferenceStore Open()
    {
        var store = SqlitePreferenceStore.Open(StorePath, _warnings.Add);
        // Attached once Open has returned, so only changes after opening are recorded.
        store.WriteFaultChanged += s => _faults.Add(s.WriteFault);
        return store;
    }

    /// <summary>What the file itself holds, read past the store's cache.</summary>
    private Dictionary<string, object> OnDisk() => StoreFile.Rows(StorePath);

    /// <summary>
    /// Passed as the injector itself, so each refused write gets a new exception.
    /// </summary>
    private static SqliteException DiskFull() => new("database or disk is full", 13, 13);

    [Fact]
    public void RefusedWrites_AreHeldAndReadBack_ReportedOnce_ThenAllWrittenAtTheNextWrite()
    {
        using var store = Open();
        store.SetInt("Trophy", 10);
        store.FaultInjector = DiskFull;

        store.SetInt("ConstantCurrency", 5);
        store.SetInt("Trophy", 11);
        store.SetInt("Trophy", 12);
        store.SetString("PlayerName", "Ada");

        Assert.Equal(12, store.GetInt("Trophy"));
        Assert.Equal("Ada", store.GetString("PlayerName"));
        Assert.Contains("disk is full", store.WriteFault);
        // Four sets were refused but the fault was announced once, because the event marks a
        // change of state and not a failed write.
        Assert.Single(_faults);
        Assert.Equal(10L, OnDisk()["Trophy"]);
        Assert.False(store.Flush());

        store.FaultInjector = null;
        // This one set writes the held keys too, with Trophy at its latest value 12, and raises
        // the second event with null.
        store.SetInt("Level", 3);

        Assert.Null(store.WriteFault);
        Assert.Equal(2, _faults.Count);
        Assert.Null(_faults[1]);
        var disk = OnDisk();
        Assert.Equal(12L, disk["Trophy"]);
        Assert.Equal(5L, disk["ConstantCurrency"]);
        Assert.Equal("Ada", disk["PlayerName"]);
        Assert.Equal(3L, disk["Level"]);
    }

    [Fact]
    public void Flush_WritesWhatIsHeld_WithoutAnotherSet()
    {
        using var store = Open();
        store.FaultInjector = DiskFull;
        store.SetInt("Level", 7);
        store.FaultInjector = null;

        Assert.True(store.Flush());

        Assert.Equal(7L, OnDisk()["Level"]);
        Assert.Null(store.WriteFault);
    }

    [Fact]
    public void Dispose_WritesWhatIsHeld_WhenTheDiskTakesItByThen()
    {
        var store = Open();
        store.FaultInjector = DiskFull;
        store.SetInt("Level", 4);
        store.FaultInjector = null;

        // Closing makes a last attempt at the held values, which succeeds because the injector is
        // already cleared.
        store.Dispose();

        Assert.Equal(4L, OnDisk()["Level"]);
    }

    [Fact]
    public void AFileLockedByAnotherProgram_HoldsWrites_WithoutStalling_AndWritesThemWhenReleased()
    {
        using var store = Open();
        store.SetInt("Trophy", 1);
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        other.Open();
        // Keeps the database locked until the ROLLBACK below, so both sets in between meet a
        // locked file.
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN EXCLUSIVE"; begin.ExecuteNonQuery(); }

        long t0 = Stopwatch.GetTimestamp();
        store.SetInt("Trophy", 2);
        store.SetInt("ConstantCurrency", 9);
        var elapsed = Stopwatch.GetElapsedTime(t0);

        // The lock is reported as a write fault and not thrown, so the caller's set still succeeds
        // in memory.
        Assert.Contains("locked by another program", store.WriteFault);
        Assert.Equal(2, store.GetInt("Trophy"));
        // The provider's own retries would wait 30 s per write.
        Assert.True(elapsed < TimeSpan.FromSeconds(5), $"two writes on a locked file took {elapsed}");

        using (var rollback = other.CreateCommand()) { rollback.CommandText = "ROLLBACK"; rollback.ExecuteNonQuery(); }
        Assert.True(store.Flush());
        Assert.Equal(2L, OnDisk()["Trophy"]);
        Assert.Equal(9L, OnDisk()["ConstantCurrency"]);
    }

    [Fact]
    public void AFileRemovedWhilePlaying_IsWrittenAgainWithEveryValue_AtTheNextFlush()
    {
        using var store = Open();
        store.SetInt("Trophy", 40);
        store.SetString("ActiveSkin", "Ninja");
        // Deletes the database and its companion files but spares the .lock file that goes with
        // the open store.
        foreach (var f in Directory.GetFiles(_folder.FullPath, "prefs.db*").Where(f => !f.EndsWith(".lock")))
            File.Delete(f);

        store.SetInt("ConstantCurrency", 3);
        // Has to write more than the latest set: Trophy and ActiveSkin were already on disk before
        // the deletion, so they can only come back from the store's memory.
        Assert.True(store.Flush());

        var disk = OnDisk();
        Assert.Equal(40L, disk["Trophy"]);
        Assert.Equal("Ninja", disk["ActiveSkin"]);
        Assert.Equal(3L, disk["ConstantCurrency"]);
        Assert.Null(store.WriteFault);
    }

    [Fact]
    public void MemoryStore_FailWrites_ModelsTheSameHoldingAndRecovery()
    {
        var store = new MemoryPreferenceStore();
        var seen = new List<string?>();
        store.WriteFaultChanged += s => seen.Add(s.WriteFault);
        // The text given here becomes WriteFault as it is, so the test can compare it exactly.
        store.FailWrites = "disk full";
        store.SetInt("Level", 2);
        store.SetInt("Level", 3);
        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal("disk full", store.WriteFault);
        Assert.False(store.Flush());

        store.FailWrites = null;
        Assert.True(store.Flush());

        Assert.Equal(["disk full", null], seen);
        // A store built with a reason starts out in the fault state, without any set, and its
        // Flush returns false.
        var unsaved = new MemoryPreferenceStore("cannot open");
        Assert.Equal("cannot open", unsaved.WriteFault);
        Assert.False(unsaved.Flush());
    }
}
