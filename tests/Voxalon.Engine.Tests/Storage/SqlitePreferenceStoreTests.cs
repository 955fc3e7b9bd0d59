/*
 * Covers what is specific to the SQLite store: creating its file, committing, saving, closing, and
 * opening files it can't use. Most tests prepare the path with raw bytes or a plain SQLite
 * connection, open the store on it, and then check the files left behind and the warnings
 * collected. A file with unusable content is moved aside to a numbered .corrupt- name with one
 * warning and replaced by a fresh store, whereas a path that can't hold a file raises
 * PreferenceStoreException with no warning.
 */
using Microsoft.Data.Sqlite;
using Voxalon.Engine.Storage;

namespace Voxalon.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Collects warnings from all opens within one test, so a single entry after a reopen also
    /// shows that the reopen was quiet.
    /// </summary>
    private readonly List<string> _warnings = [];

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.File("prefs.db");

    private SqlitePreferenceStore Open(string? path = null) => SqlitePreferenceStore.Open(path ?? StorePath, _warnings.Add);

    /// <summary>
    /// Opens the file with the plain provider, bypassing the store. Pooling is off so that
    /// disposing really closes the file; a pooled connection would keep it open while the test
    /// reads or moves it.
    /// </summary>
    private static SqliteConnection Raw(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        var connection = new SqliteConnection(
            new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Gives the same bytes on each run: 7, 38, 69 and so on, wrapping at 256, so index 9 gives 286
    /// - 256 = 30. The start does not match SQLite's file header.
    /// </summary>
    private static byte[] Garbage(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 7)).ToArray();

    [Fact]
    public void Open_CreatesMissingFolders_AndReportsItsPath()
    {
        string nested = _folder.File("a", "b", "prefs.db");

        using var store = Open(nested);

        Assert.True(File.Exists(nested));
        Assert.Equal(nested, store.Path);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Open_OfAnEmptyFile_StartsAFreshStoreInPlace()
    {
        // SQLite treats a zero-length file as an empty database, so nothing needs to be set aside.
        File.WriteAllBytes(StorePath, []);

        using (var store = Open())
            store.SetInt("Level", 2);

        using var reopened = Open();
        Assert.Equal(2, reopened.GetInt("Level"));
        Assert.Empty(_warnings);
        Assert.Empty(Directory.GetFiles(_folder.FullPath, "*.corrupt-*"));
    }

    [Fact]
    public void Set_IsCommittedAtOnce_VisibleToAnotherConnectionWhileStoreIsOpen()
    {
        using var store = Open();
        store.SetInt("ConstantCurrency", 250);
        store.SetString("ActiveSkin", "Ninja");

        // Reads while the store is still open, with no Save or Dispose before it, so only
        // committed rows can show up.
        using var reader = Raw(StorePath, SqliteOpenMode.ReadOnly);
        using var command = reader.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM prefs ORDER BY key";
        using var rows = command.ExecuteReader();
        var seen = new List<(string, long, object)>();
        while (rows.Read())
            seen.Add((rows.GetString(0), rows.GetInt64(1), rows.GetValue(2)));

        // The type column holds 2 for a string and 0 for an int, and integers are read as long.
        Assert.Equal([("ActiveSkin", 2L, (object)"Ninja"), ("ConstantCurrency", 0L, 250L)], seen);
    }

    [Fact]
    public void Save_LeavesEveryValueInTheMainFileAlone()
    {
        using var store = Open();
        store.SetInt("GDPR", 1);
        store.SetFloat("Multip_Snake", -1f);
        // Must bring the contents of the write-ahead log into the main file; values still in the
        // log would be missing from the copy below.
        store.Save();

        // A copy of the main file without its write-ahead log must already hold everything.
        string copy = _folder.File("copy.db");
        File.Copy(StorePath, copy);
        using var copied = Open(copy);

        Assert.Equal(1, copied.GetInt("GDPR"));
        Assert.Equal(-1f, copied.GetFloat("Multip_Snake", 5f));
    }

    [Fact]
    public void Dispose_ClosesTheFile_LeavingNoWriteAheadLog()
    {
        var store = Open();
        store.SetInt("Trophy", 12);

        store.Dispose();

        // SQLite removes the log when the last connection closes cleanly, so a remaining -wal file
        // would mean that something still held the database.
        Assert.False(File.Exists(StorePath + "-wal"));
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("Trophy"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("Trophy", 13));
    }

    [Fact]
    public void Open_OfGarbage_MovesItAside_WarnsOnceNamingBothPaths_AndStartsFresh()
    {
        byte[] garbage = Garbage(8192);
        // Reversed so that it differs from the main file's bytes, which lets the checks below
        // notice if the two were swapped.
        byte[] garbageLog = Garbage(1000).Reverse().ToArray();
        File.WriteAllBytes(StorePath, garbage);
        // The log has to move along with its database. Left behind, it would sit beside the fresh
        // file under the name SQLite looks for.
        File.WriteAllBytes(StorePath + "-wal", garbageLog);

        using (var store = Open())
        {
            Assert.Empty(store.Keys);
            store.SetInt("Level", 2);
        }

        string aside = StorePath + ".corrupt-1";
        string warning = Assert.Single(_warnings);
        // The closing quote matters: the store path is also the start of the set-aside path, so
        // without it a warning naming only the latter would pass.
        Assert.Contains(StorePath + "'", warning);
        Assert.Contains(aside, warning);
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Equal(garbageLog, File.ReadAllBytes(aside + "-wal"));

        using var reopened = Open();
        Assert.Equal(2, reopened.GetInt("Level"));
        Assert.Single(_warnings);
    }

    [Fact]
    public void Open_NeverOverwritesAnEarlierSetAsideFile()
    {
        byte[] earlier = Garbage(100);
        // Takes the first free name in advance, so the store has to count on to .corrupt-2.
        File.WriteAllBytes(StorePath + ".corrupt-1", earlier);
        File.WriteAllBytes(StorePath, Garbage(5000));

        using var store = Open();

        Assert.Equal(earlier, File.ReadAllBytes(StorePath + ".corrupt-1"));
        Assert.True(File.Exists(StorePath + ".corrupt-2"));
        Assert.Contains(StorePath + ".corrupt-2", Assert.Single(_warnings));
    }

    [Fact]
    public void Open_OfOurStoreWithADamagedPage_MovesItAside()
    {
        using (var store = Open())
        {
            // Writes 400 values of 40 characters, at least 16,000 bytes, to get past the 12,288
            // checked below.
            for (int i = 0; i < 400; i++)
                store.SetString("Skin_" + i, new string('s', 40));
        }
        byte[] damaged = File.ReadAllBytes(StorePath);
        Assert.True(damaged.Length > 3 * 4096, "the store should span several pages");
        // Overwrites bytes 4096 to 8191 and leaves the header at the start intact, so the damage
        // shows only if opening looks further than the header.
        Garbage(4096).CopyTo(damaged, 4096);
        File.WriteAllBytes(StorePath, damaged);

        using var fresh = Open();

        Assert.Empty(fresh.Keys);
        Assert.Single(_warnings);
        Assert.Equal(damaged, File.ReadAllBytes(StorePath + ".corrupt-1"));
    }

    /// <summary>
    /// Each case is a valid SQLite database that is not a usable store: one with an unrelated
    /// table, one with a fitting table under another application id, one with our id but no type
    /// column, and one with our id and user_version 9.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE scores (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO scores VALUES (1, 'x');")]
    [InlineData("PRAGMA application_id = 12345; PRAGMA user_version = 1; CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER, value ANY);")]
    // 1448627278 is our own application id.
    [InlineData("PRAGMA application_id = 1448627278; PRAGMA user_version = 1; CREATE TABLE prefs (key TEXT, value TEXT);")]
    [InlineData("PRAGMA application_id = 1448627278; PRAGMA user_version = 9; CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER, value ANY);")]
    public void Open_OfAnotherDatabase_MovesItAsideUntouched_AndStartsFresh(string setup)
    {
        using (var other = Raw(StorePath))
        using (var command = other.CreateCommand())
        {
            command.CommandText = setup;
            command.ExecuteNonQuery();
        }
        // Read after the raw connection is closed, so these are the final bytes. Matching them
        // later shows that the store wrote nothing to the file before moving it.
        byte[] original = File.ReadAllBytes(StorePath);

        using var store = Open();

        Assert.Single(_warnings);
        Assert.Equal(original, File.ReadAllBytes(StorePath + ".corrupt-1"));
        Assert.Empty(store.Keys);
        store.SetString("PlayerName", "Ada");
        Assert.Equal("Ada", store.GetString("PlayerName"));
    }

    [Fact]
    public void Open_WhereTheFolderIsAFile_ThrowsOurException_WithoutWarning()
    {
        string blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        // The parent of this path is a regular file, so the folder can't be created. There is
        // nothing to set aside, hence an exception and no warning.
        string path = Path.Combine(blocker, "prefs.db");

        var error = Assert.Throws<PreferenceStoreException>(() => Open(path));

        Assert.Equal(path, error.StorePath);
        Assert.Contains(path, error.Message);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Open_WhereThePathIsAFolder_ThrowsOurException_AndLeavesTheFolder()
    {
        Directory.CreateDirectory(StorePath);
        // Something inside the folder shows afterwards that opening neither moved nor emptied it.
        File.WriteAllText(Path.Combine(StorePath, "keep.txt"), "x");

        var error = Assert.Throws<PreferenceStoreException>(() => Open());

        Assert.Equal(StorePath, error.StorePath);
        Assert.True(File.Exists(Path.Combine(StorePath, "keep.txt")));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// An unset, empty or relative first argument counts as absent, and the path is then built from
    /// home. Both values are passed in, so the result does not depend on the machine's environment.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/ada", "/data/xdg/voxalon/prefs.db")]
    [InlineData(null, "/home/ada", "/home/ada/.local/share/voxalon/prefs.db")]
    [InlineData("", "/home/ada", "/home/ada/.local/share/voxalon/prefs.db")]
    [InlineData("relative/xdg", "/home/ada", "/home/ada/.local/share/voxalon/prefs.db")]
    public void DefaultPath_PrefersAnAbsoluteXdgDataHome_ElseTheHomeDataFolder(string? xdgDataHome, string home, string expected)
    {
        Assert.Equal(expected, SqlitePreferenceStore.DefaultPath(xdgDataHome, home));
    }
}
