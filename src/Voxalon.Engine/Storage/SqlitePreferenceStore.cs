using Microsoft.Data.Sqlite;

namespace Voxalon.Engine.Storage;

/// <summary>
/// Preferences in a SQLite file: one row per key with its type tag. Values are read once at
/// open into a cache, so gets never touch the disk; each set is one upsert, committed at once.
/// WAL with synchronous=NORMAL keeps a set cheap (a commit survives a crash of the game, and
/// <see cref="Save"/> makes it survive a power cut too).
/// Writes that fail at run time throw <see cref="PreferenceStoreException"/> and leave the
/// cached value unchanged, so the cache never claims something the file does not hold.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    // "VXLN": tells our file apart from any other SQLite database left at the same path.
    private const int ApplicationId = 0x56584C4E;
    private const int SchemaVersion = 1;

    // STRICT keeps SQLite from coercing values; the CHECK ties every value to its type tag.
    // Floats are stored as their 32-bit pattern: REAL would turn NaN into NULL and could lose -0.
    private const string CreateSchemaSql = """
        CREATE TABLE prefs (
            key   TEXT    NOT NULL PRIMARY KEY,
            type  INTEGER NOT NULL,
            value ANY     NOT NULL,
            CHECK ((type IN (0, 1) AND typeof(value) = 'integer' AND value BETWEEN -2147483648 AND 2147483647)
                OR (type = 2 AND typeof(value) = 'text'))
        ) STRICT, WITHOUT ROWID;
        """;

    private const string UpsertSql =
        "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
        "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";

    private static readonly string[] SidecarSuffixes = ["-wal", "-shm", "-journal"];

    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter keyParameter;
    private readonly SqliteParameter typeParameter;
    private readonly SqliteParameter valueParameter;
    private readonly SqliteCommand checkpoint;
    private readonly PreferenceTable table;
    private bool disposed;

    private SqlitePreferenceStore(string path, SqliteConnection connection, PreferenceTable table)
    {
        Path = path;
        this.connection = connection;
        this.table = table;

        upsert = connection.CreateCommand();
        upsert.CommandText = UpsertSql;
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        typeParameter = upsert.Parameters.Add("$type", SqliteType.Integer);
        // No declared type: the bound CLR value (int or string) decides the storage class.
        valueParameter = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        keyParameter.Value = "";
        typeParameter.Value = 0;
        valueParameter.Value = 0;
        upsert.Prepare();

        checkpoint = connection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        checkpoint.Prepare();
    }

    public string Path { get; }

    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                return table.SortedKeys();
            }
        }
    }

    /// <summary>The per-user location: $XDG_DATA_HOME/voxalon/prefs.db, else ~/.local/share/voxalon/prefs.db.</summary>
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultPath(string? xdgDataHome, string home)
    {
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        string dataHome = !string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(dataHome, "voxalon", "prefs.db");
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the folder and the file when missing.
    /// A file that is not a usable store (not a database, another schema, corrupt, unreadable)
    /// is renamed to <c>&lt;name&gt;.corrupt-&lt;n&gt;</c> beside it, never deleted; <paramref name="warn"/>
    /// is told once, naming both paths, and a fresh store starts at <paramref name="path"/>.
    /// </summary>
    /// <exception cref="PreferenceStoreException">
    /// The location itself is unusable: the folder or file cannot be created or written, the
    /// database is busy or failing with I/O errors, or a bad file cannot be moved aside. The
    /// host reports this and may fall back to a <see cref="MemoryPreferenceStore"/>.
    /// </exception>
    public static SqlitePreferenceStore Open(string path, Action<string> warn)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(warn);
        string fullPath = System.IO.Path.GetFullPath(path);

        string? folder = System.IO.Path.GetDirectoryName(fullPath);
        try
        {
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(
                $"Cannot create the folder '{folder}' for the preference store '{fullPath}': {e.Message}", fullPath, e);
        }

        string? aside = null;
        string problem = "";
        if (File.Exists(fullPath))
        {
            // Anything that is not SQLite is set aside before SQLite sees it: on closing such a file
            // SQLite deletes the side files next to it.
            problem = CheckHeader(fullPath);
            var existing = problem.Length == 0 ? TryOpen(fullPath, out problem, out _) : null;
            if (existing is not null)
                return existing;
            aside = MoveAside(fullPath, problem);
        }

        var fresh = TryOpen(fullPath, out string freshProblem, out var cause)
            ?? throw new PreferenceStoreException(
                $"Cannot create the preference store '{fullPath}': {freshProblem}" +
                (aside is null ? "" : $" (the unusable file was moved to '{aside}')"), fullPath, cause);
        if (aside is not null)
        {
            warn($"The preference store '{fullPath}' could not be used ({problem}); " +
                 $"it was moved to '{aside}' and a fresh store was started.");
        }
        return fresh;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return table.GetInt(key, defaultValue);
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return table.GetFloat(key, defaultValue);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return table.GetString(key, defaultValue);
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return table.Contains(key);
        }
    }

    public void SetInt(string key, int value) => Write(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Write(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PreferenceValue.OfString(value));
    }

    /// <summary>Moves the write-ahead log into the main file and syncs it.</summary>
    public void Save()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            try
            {
                checkpoint.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                throw new PreferenceStoreException($"Cannot flush the preference store '{Path}': {e.Message}", Path, e);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            upsert.Dispose();
            checkpoint.Dispose();
            connection.Dispose();
        }
    }

    private void Write(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            keyParameter.Value = key;
            typeParameter.Value = (int)value.Kind;
            valueParameter.Value = value.Kind == PreferenceKind.String ? value.Text : value.Bits;
            try
            {
                upsert.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                throw new PreferenceStoreException($"Cannot write '{key}' to the preference store '{Path}': {e.Message}", Path, e);
            }
            table.Set(key, value);
        }
    }

    /// <summary>
    /// Opens and checks the file. Returns null with a reason when the file is not a usable store;
    /// throws when the trouble lies with the location rather than the file's content.
    /// </summary>
    private static SqlitePreferenceStore? TryOpen(string path, out string problem, out Exception? cause)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled handle would keep the file open after Dispose and block moving it.
            Pooling = false,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            problem = CheckIdentity(connection, out bool isNew);
            if (problem.Length > 0)
            {
                cause = null;
                connection.Dispose();
                return null;
            }

            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");
            if (isNew)
                CreateSchema(connection);

            // Reading every row at open is also the check for damaged pages.
            var store = new SqlitePreferenceStore(path, connection, Load(connection));
            cause = null;
            return store;
        }
        catch (SqliteException e) when (MeansUnusableFile(e))
        {
            connection.Dispose();
            problem = e.Message;
            cause = e;
            return null;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new PreferenceStoreException($"Cannot open the preference store '{path}': {e.Message}", path, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static string CheckHeader(string path)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> header = stackalloc byte[16];
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0)
                return "";
            int read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            return header[..read].SequenceEqual(magic) ? "" : "it is not a SQLite database";
        }
        catch (UnauthorizedAccessException e)
        {
            return $"it cannot be read: {e.Message}";
        }
        catch (IOException e)
        {
            throw new PreferenceStoreException($"Cannot read the preference store '{path}': {e.Message}", path, e);
        }
    }

    // Errors that say the file's content or permissions are wrong; the rest (busy, I/O, disk full) are the machine's.
    private static bool MeansUnusableFile(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        3 => true,  // SQLITE_PERM
        8 => true,  // SQLITE_READONLY
        11 => true, // SQLITE_CORRUPT
        14 => true, // SQLITE_CANTOPEN
        26 => true, // SQLITE_NOTADB
        _ => false,
    };

    private static string CheckIdentity(SqliteConnection connection, out bool isNew)
    {
        long applicationId = Scalar(connection, "PRAGMA application_id");
        long version = Scalar(connection, "PRAGMA user_version");
        long objects = Scalar(connection, "SELECT count(*) FROM sqlite_schema");

        isNew = applicationId == 0 && version == 0 && objects == 0;
        if (isNew)
            return "";
        if (applicationId != ApplicationId)
            return "it is not a Voxalon preference store";
        if (version != SchemaVersion)
            return $"it has schema version {version}, this build reads {SchemaVersion}";

        using var command = connection.CreateCommand();
        command.CommandText =
            "SELECT group_concat(name || ':' || pk, ',') FROM (SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid)";
        return command.ExecuteScalar() as string == "key:1,type:0,value:0"
            ? ""
            : "its preference table has the wrong shape";
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = CreateSchemaSql +
            $"PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {SchemaVersion};";
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    private static PreferenceTable Load(SqliteConnection connection)
    {
        var table = new PreferenceTable();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, typeof(value), value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long type = reader.GetInt64(1);
            string storage = reader.GetString(2);
            // Rows another tool wrote past our CHECK are left unread, as if absent.
            if (type is 0 or 1 && storage == "integer")
            {
                long raw = reader.GetInt64(3);
                if (raw is >= int.MinValue and <= int.MaxValue)
                    table.Set(key, new PreferenceValue((PreferenceKind)type, (int)raw, null));
            }
            else if (type == 2 && storage == "text")
            {
                table.Set(key, PreferenceValue.OfString(reader.GetString(3)));
            }
        }
        return table;
    }

    /// <summary>Renames the file and its SQLite side files to the first free "&lt;name&gt;.corrupt-&lt;n&gt;".</summary>
    private static string MoveAside(string path, string problem)
    {
        for (int n = 1; ; n++)
        {
            string target = $"{path}.corrupt-{n}";
            if (Exists(target) || SidecarSuffixes.Any(suffix => Exists(target + suffix)))
                continue;
            try
            {
                File.Move(path, target);
                foreach (string suffix in SidecarSuffixes)
                {
                    // Side files belong to the old content; left in place they would be replayed into the fresh store.
                    if (File.Exists(path + suffix))
                        File.Move(path + suffix, target + suffix);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PreferenceStoreException(
                    $"The preference store '{path}' could not be used ({problem}) and could not be moved to '{target}': {e.Message}",
                    path, e);
            }
            return target;
        }

        static bool Exists(string p) => File.Exists(p) || Directory.Exists(p);
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
