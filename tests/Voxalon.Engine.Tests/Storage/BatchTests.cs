/*
 * Checks write batching on both preference stores: the SQLite one against a real file in a
 * temporary folder, the in-memory one through its Stored event and StoredCopy. The file tests
 * steer the disk with FaultInjector and compare the store's own answers with what OnDisk reads
 * from the file separately. A batch runs from BeginBatch until its handle is disposed, and only
 * then are its sets written, as one transaction.
 */
using Microsoft.Data.Sqlite;
using Voxalon.Engine.Storage;

namespace Voxalon.Engine.Tests.Storage;

/// <summary>The sets of a batch reach the disk together, in one transaction, or not at all.</summary>
public sealed class BatchTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.File("prefs.db");

    /// <summary>
    /// Fails the test on the first warning, since none of these scenarios gives the store a damaged
    /// or foreign file.
    /// </summary>
    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(StorePath, w => Assert.Fail("unexpected warning: " + w));

    private Dictionary<string, object> OnDisk() => StoreFile.Rows(StorePath);

    [Fact]
    public void File_ABatch_IsReadAtOnce_ButWrittenOnlyWhenItEnds_InOneTransaction()
    {
        using var store = Open();
        store.SetInt("Level", 1);
        int writes = 0;
        // Returning null lets the write proceed, so this only counts write attempts. It is
        // installed after the first set, which keeps that write out of the count.
        store.FaultInjector = () => { writes++; return null; };

        using (store.BeginBatch())
        {
            store.SetInt("Level", 2);
            // Disposing this inner batch must write nothing, because the outer one is still open;
            // the zero count below covers that.
            using (store.BeginBatch())
            {
                store.SetInt("PendingCoins", 35);
            }
            store.SetString("Performance", "1");
            store.SetInt("Level", 3);

            Assert.Equal(3, store.GetInt("Level"));
            // False here means the batch is still open, not that the disk refused: no write was
            // attempted and WriteFault stays null.
            Assert.False(store.Flush());
            Assert.Equal(0, writes);
            Assert.Equal(1L, OnDisk()["Level"]);
            Assert.False(OnDisk().ContainsKey("PendingCoins"));
            Assert.Null(store.WriteFault);
        }

        Assert.Equal(1, writes);
        var disk = OnDisk();
        // SQLite integers come back as long, hence the casts and the L suffixes.
        Assert.Equal((3L, 35L, "1"), ((long)disk["Level"], (long)disk["PendingCoins"], (string)disk["Performance"]));
        store.SetInt("Trophy", 5);
        Assert.Equal(2, writes);
    }

    [Fact]
    public void File_ARefusedBatch_IsHeldWhole_AndWrittenWholeOnceTheDiskTakesIt()
    {
        using var store = Open();
        store.SetInt("Trophy", 10);
        // Refuses writes until the injector is cleared, so the batch ends in a fault while Trophy
        // = 10 stays on disk.
        store.FaultInjector = () => new SqliteException("database or disk is full", 13, 13);

        using (store.BeginBatch())
        {
            store.SetInt("Trophy", 40);
            store.SetInt("PendingTrophies", 0);
        }

        Assert.Contains("disk is full", store.WriteFault);
        Assert.Equal(40, store.GetInt("Trophy"));
        Assert.Equal(10L, OnDisk()["Trophy"]);
        Assert.False(OnDisk().ContainsKey("PendingTrophies"));

        store.FaultInjector = null;
        Assert.True(store.Flush());
        Assert.Equal((40L, 0L), ((long)OnDisk()["Trophy"], (long)OnDisk()["PendingTrophies"]));
        Assert.Null(store.WriteFault);
    }

    [Fact]
    public void File_ABatch_SurvivesReopening()
    {
        // Stacked usings dispose in reverse order, so the batch ends and is written before the
        // store closes.
        using (var store = Open())
        using (store.BeginBatch())
        {
            store.SetInt("Level", 9);
            store.SetInt("PendingCoins", 12);
        }
        using var reopened = Open();
        Assert.Equal((9, 12), (reopened.GetInt("Level"), reopened.GetInt("PendingCoins")));
    }

    [Fact]
    public void Memory_StoresEachBatchAsOneTransaction_AndItsStoredCopyLacksAnUnfinishedOne()
    {
        var store = new MemoryPreferenceStore();
        var transactions = new List<string>();
        store.Stored += keys => transactions.Add(string.Join("+", keys));
        store.SetInt("Trophy", 1);

        var batch = store.BeginBatch();
        store.SetInt("Level", 2);
        store.SetInt("PendingCoins", 3);
        store.SetInt("Level", 4);
        // Taken in mid-batch, this copy stands for what a killed game would leave: Trophy alone.
        var killedNow = store.StoredCopy();
        Assert.False(store.Flush());
        batch.Dispose();
        // A second Dispose must add no transaction; the list below still has two entries. Level,
        // set to 2 and then 4, appears once, in the place of its first set.
        batch.Dispose();

        Assert.Equal(new[] { "Trophy", "Level+PendingCoins" }, transactions);
        Assert.Equal((1, false, false), (killedNow.GetInt("Trophy"), killedNow.HasKey("Level"), killedNow.HasKey("PendingCoins")));
        var after = store.StoredCopy();
        Assert.Equal((4, 3), (after.GetInt("Level"), after.GetInt("PendingCoins")));
    }

    [Fact]
    public void Memory_ARefusedBatch_IsHeldWhole_AndStoredWholeLater()
    {
        var store = new MemoryPreferenceStore { FailWrites = "disk full" };
        var transactions = new List<string>();
        store.Stored += keys => transactions.Add(string.Join("+", keys));
        using (store.BeginBatch())
        {
            store.SetInt("Trophy", 40);
            store.SetInt("PendingTrophies", 0);
        }
        Assert.Equal("disk full", store.WriteFault);
        Assert.Empty(transactions);
        Assert.False(store.StoredCopy().HasKey("Trophy"));

        store.FailWrites = null;
        // No Flush is needed: the next set takes the held keys along, oldest first, in a single
        // transaction.
        store.SetInt("Level", 2);
        Assert.Equal(new[] { "Trophy+PendingTrophies+Level" }, transactions);
        Assert.Null(store.WriteFault);
    }
}
