using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Voxalon.Engine.Storage;

/// <summary>
/// Preferences in a SQLite file: one row per key with its type tag. Values are read once at
/// open into a cache, so gets never touch the disk; each set is one upsert, committed at once.
/// WAL with synchronous=NORMAL keeps a set cheap (a commit survives a crash of the game, and
/// <see cref="Save"/> makes it survive a power cut too).
/// A set that the disk refuses (full, read-only, locked by another program, the file removed) is
/// kept in the cache and held; the next set or <see cref="Flush"/> writes everything held in one
/// transaction. <see cref="WriteFault"/> says why while anything is held. The sets of a batch
/// (<see cref="BeginBatch"/>) are held until it ends and then written in one transaction the same way. A lock file beside the
/// store ("&lt;store&gt;.lock", held until <see cref="Dispose"/>) keeps a second copy of the game out.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    // "VXLN": tells our file apart from any other SQLite database left at the same path.
    private const int ApplicationId = 0x56584C4E;
    private const int SchemaVersion = 1;

    // Long enough for another program's short transaction, short enough that a locked file never stalls a frame for long.
    private const int BusyTimeoutMs = 20;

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
        "INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) " +
        "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";

    private const int SqliteReadOnlyDbMoved = 1032;

    private static readonly string[] _sidecarSuffixes = ["-wal", "-shm", "-journal"];

    private readonly object _gate = new();
    private readonly PreferenceTable _table;
    // Sets the file has not taken yet, latest value per key; written together in one transaction.
    private readonly Dictionary<string, PreferenceValue> _held = new(StringComparer.Ordinal);
    private readonly FileStream? _lockFile;
    private Writer? _writer;
    // The file was fresh when it was (re)opened: every cached value goes in, not only the held ones.
    private bool _writeAll;
    // How the file looked when the cache was read from it without a writer; reopening needs it unchanged.
    private FileStamp? _expected;
    private bool _givenUp;
    private string? _fault;
    // Open batch scopes; while above 0 every set is held for the batch's one transaction.
    private int _batchDepth;
    private bool _disposed;

    private SqlitePreferenceStore(string path, FileStream? lockFile, Writer? writer, PreferenceTable table)
    {
        Path = path;
        this._lockFile = lockFile;
        this._writer = writer;
        this._table = table;
    }

    public string Path { get; }

    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                return _table.SortedKeys();
            }
        }
    }

    public string? WriteFault
    {
        get { lock (_gate) return _fault; }
    }

    public event Action<IPreferenceStore>? WriteFaultChanged;

    /// <summary>Tests: asked before every write to the file; an exception it returns stands for the disk's refusal.</summary>
    internal Func<Exception?>? FaultInjector { get; set; }

    /// <summary>True while the store has the file open for writing.</summary>
    internal bool HasWriter
    {
        get { lock (_gate) return _writer != null; }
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
    /// A file that is not a usable store (not a database, another schema, corrupt) is renamed to
    /// <c>&lt;name&gt;.corrupt-&lt;n&gt;</c> beside it, never deleted; <paramref name="warn"/> is told once,
    /// naming both paths, and a fresh store starts at <paramref name="path"/>.
    /// A healthy file that cannot be written (read-only, locked, a read-only folder) is left as it is:
    /// its values are read and every set is held, with <see cref="WriteFault"/> saying why.
    /// </summary>
    /// <exception cref="PreferenceStoreInUseException">Another copy of the game has the store open.</exception>
    /// <exception cref="PreferenceStoreException">
    /// The store cannot be opened at all: the folder cannot be created, the path is a folder, a FIFO
    /// or another non-file (left untouched), the file can be neither read nor written, or a bad file
    /// cannot be moved aside. The host then plays on a <see cref="MemoryPreferenceStore"/>.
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

        // Checked before anything opens the path: opening a FIFO blocks until someone writes to it.
        var kind = FileKinds.Of(fullPath);
        if (kind is not (FileKind.Regular or FileKind.Missing or FileKind.Unknown))
            throw new PreferenceStoreException(
                $"The preference store '{fullPath}' is {FileKinds.Describe(kind)}, not a store file; it was left as it is.", fullPath);

        var lockFile = AcquireLock(fullPath);
        try
        {
            return OpenLocked(fullPath, lockFile, warn);
        }
        catch
        {
            lockFile?.Dispose();
            throw;
        }
    }

    private static SqlitePreferenceStore OpenLocked(string fullPath, FileStream? lockFile, Action<string> warn)
    {
        string? aside = null;
        string problem = "";
        if (File.Exists(fullPath))
        {
            // Anything that is not SQLite is set aside before SQLite sees it: on closing such a file
            // SQLite deletes the side files next to it.
            problem = CheckHeader(fullPath);
            if (problem.Length == 0)
            {
                var existing = OpenFile(fullPath);
                if (!existing.Corrupt)
                    return existing.Writer != null
                        ? new SqlitePreferenceStore(fullPath, lockFile, existing.Writer, existing.Table!)
                        : Held(fullPath, lockFile, existing);
                problem = existing.Problem;
            }
            aside = MoveAside(fullPath, problem);
        }

        var fresh = OpenFile(fullPath);
        if (fresh.Corrupt)
        {
            throw new PreferenceStoreException(
                $"Cannot create the preference store '{fullPath}': {fresh.Problem}" +
                (aside is null ? "" : $" (the unusable file was moved to '{aside}')"), fullPath);
        }
        if (aside is not null)
        {
            warn($"The preference store '{fullPath}' could not be used ({problem}); " +
                 $"it was moved to '{aside}' and a fresh store was started.");
        }
        return fresh.Writer != null
            ? new SqlitePreferenceStore(fullPath, lockFile, fresh.Writer, fresh.Table!)
            : Held(fullPath, lockFile, fresh);
    }

    /// <summary>A store over a file that cannot be written now: what could be read is cached, every set is held.</summary>
    private static SqlitePreferenceStore Held(string fullPath, FileStream? lockFile, OpenResult result)
    {
        var values = result.Table ?? LoadReadOnly(fullPath)
            ?? throw new PreferenceStoreException(
                $"The preference store '{fullPath}' can be neither written nor read ({result.Problem}); it was left as it is.", fullPath);
        var store = new SqlitePreferenceStore(fullPath, lockFile, null, values)
        {
            // A file that did not exist may be created later; one that held values must still hold the same ones.
            _expected = File.Exists(fullPath) && values.Count > 0 ? FileStamp.Of(fullPath) : null,
        };
        store._fault = $"Cannot write to the preference store '{fullPath}': {result.Problem}";
        return store;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _table.GetInt(key, defaultValue);
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _table.GetFloat(key, defaultValue);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _table.GetString(key, defaultValue);
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _table.Contains(key);
        }
    }

    public void SetInt(string key, int value) => Write(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Write(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PreferenceValue.OfString(value));
    }

    public IDisposable BeginBatch()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _batchDepth++;
        }
        return new BatchScope(EndBatch);
    }

    private void EndBatch()
    {
        bool changed = false;
        lock (_gate)
        {
            if (_disposed || --_batchDepth > 0) return;
            if (_held.Count > 0 || _writeAll) changed = TryWriteHeld();
        }
        if (changed) WriteFaultChanged?.Invoke(this);
    }

    public bool Flush()
    {
        bool changed, done;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // Half a batch is never written on its own.
            if (_batchDepth > 0) return false;
            // A file deleted under an open connection takes every later write with it unseen.
            if (_writer != null && !File.Exists(Path))
                DropWriter();
            changed = _held.Count > 0 || _writeAll || _writer == null ? TryWriteHeld() : false;
            done = _held.Count == 0 && !_writeAll && _writer != null;
        }
        if (changed) WriteFaultChanged?.Invoke(this);
        return done;
    }

    /// <summary>Writes what is held, then moves the write-ahead log into the main file and syncs it.</summary>
    public void Save()
    {
        if (!Flush()) return;
        lock (_gate)
        {
            try
            {
                _writer?.Checkpoint();
            }
            catch (Exception e) when (IsStoreFault(e))
            {
                // Every value is committed to the log already; the next save folds it in.
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            if (_held.Count > 0 || _writeAll)
                TryWriteHeld();
            _disposed = true;
            _writer?.Dispose();
            _writer = null;
            _lockFile?.Dispose();
        }
    }

    private void Write(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool changed;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _table.Set(key, value);
            if (_batchDepth > 0)
            {
                _held[key] = value;
                return;
            }
            if (_writer != null && _held.Count == 0 && !_writeAll)
            {
                try
                {
                    if (FaultInjector?.Invoke() is { } injected) throw injected;
                    _writer.Upsert(key, value);
                    return;
                }
                catch (Exception e) when (IsStoreFault(e))
                {
                    _held[key] = value;
                    Broken(e);
                    changed = SetFault(Describe(e));
                }
            }
            else
            {
                _held[key] = value;
                changed = TryWriteHeld();
            }
        }
        if (changed) WriteFaultChanged?.Invoke(this);
    }

    /// <summary>Under the lock: writes everything held in one transaction; true when <see cref="WriteFault"/> changed.</summary>
    private bool TryWriteHeld()
    {
        if (_givenUp) return false;
        string? before = _fault;
        try
        {
            if (_writer == null && !TryReopen())
                return before != _fault;
            if (FaultInjector?.Invoke() is { } injected) throw injected;
            _writer!.WriteAll(_writeAll ? _table.Entries : _held);
            _held.Clear();
            _writeAll = false;
            _expected = null;
            _fault = null;
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            Broken(e);
            _fault = Describe(e);
        }
        return before != _fault;
    }

    private bool SetFault(string reason)
    {
        bool changed = _fault != reason;
        _fault = reason;
        return changed;
    }

    /// <summary>A connection whose file was removed or replaced writes nowhere: drop it, so the next try opens the path again.</summary>
    private void Broken(Exception e)
    {
        if (e is SqliteException { SqliteExtendedErrorCode: SqliteReadOnlyDbMoved })
            DropWriter();
    }

    private void DropWriter()
    {
        _writer?.Dispose();
        _writer = null;
        _expected = null;
    }

    /// <summary>
    /// Under the lock: opens the file for writing again. It must be the file the cache was read from,
    /// unchanged, or a fresh one (then every cached value goes in); a file someone else has filled
    /// meanwhile is never written over, and this session's values stay in memory.
    /// </summary>
    private bool TryReopen()
    {
        var kind = FileKinds.Of(Path);
        if (kind is not (FileKind.Regular or FileKind.Missing or FileKind.Unknown))
        {
            _fault = $"Cannot write to the preference store '{Path}': it is {FileKinds.Describe(kind)}";
            return false;
        }
        bool unchanged = _expected is { } stamp && File.Exists(Path) && FileStamp.Of(Path) == stamp;
        if (File.Exists(Path) && CheckHeader(Path) is { Length: > 0 } notOurs)
        {
            GiveUp(notOurs);
            return false;
        }
        var result = OpenFile(Path);
        if (result.Writer == null)
        {
            if (result.Corrupt) GiveUp(result.Problem);
            else _fault = $"Cannot write to the preference store '{Path}': {result.Problem}";
            return false;
        }
        if (!unchanged)
        {
            if (result.Table!.Count > 0)
            {
                result.Writer.Dispose();
                GiveUp("it was filled by another program while it could not be written");
                return false;
            }
            _writeAll = true;
        }
        _writer = result.Writer;
        return true;
    }

    private void GiveUp(string why)
    {
        _givenUp = true;
        _fault = $"The preference store '{Path}' is no longer the file this game read ({why}); " +
                "this session's progress is kept in memory only, the file is left as it is";
    }

    private static bool IsStoreFault(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    private string Describe(Exception e)
    {
        string why = e switch
        {
            SqliteException { SqliteExtendedErrorCode: SqliteReadOnlyDbMoved } => "the file was removed or moved",
            SqliteException s => (s.SqliteErrorCode & 0xFF) switch
            {
                3 => "permission denied",
                5 or 6 => "the file is locked by another program",
                8 => "the file is read-only",
                10 => "the disk refused the write",
                13 => "the disk is full",
                14 => "the file cannot be opened",
                _ => "SQLite error " + s.SqliteErrorCode,
            },
            UnauthorizedAccessException => "permission denied",
            _ => "the disk refused the write",
        };
        return $"Cannot write to the preference store '{Path}': {why} ({e.Message})";
    }

    /// <summary>The lock file beside the store, held exclusively; null when it cannot even be created (a read-only folder).</summary>
    private static FileStream? AcquireLock(string fullPath)
    {
        string lockPath = fullPath + ".lock";
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(lockPath) && e is not (FileNotFoundException or DirectoryNotFoundException) && IsLockConflict(e))
        {
            throw new PreferenceStoreInUseException(
                $"The preference store '{fullPath}' is in use by another copy of the game; close that one first, or pass another --prefs.",
                fullPath, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a lock file nobody can take the lock either; such a folder cannot hold a writable store anyway.
            return null;
        }
    }

    // EWOULDBLOCK from the lock on Linux (11) and macOS (35); a sharing violation on Windows (32).
    private static bool IsLockConflict(IOException e) => (e.HResult & 0xFFFF) is 11 or 35 or 32;

    private readonly record struct FileStamp(long Length, DateTime WrittenUtc, long LogLength, DateTime LogWrittenUtc)
    {
        public static FileStamp Of(string path)
        {
            var main = new FileInfo(path);
            var log = new FileInfo(path + "-wal");
            return new FileStamp(main.Length, main.LastWriteTimeUtc,
                log.Exists ? log.Length : -1, log.Exists ? log.LastWriteTimeUtc : default);
        }
    }

    /// <summary>The outcome of opening the file: a writer and its values, a file that is not a store, or one that cannot be written.</summary>
    private readonly record struct OpenResult(Writer? Writer, PreferenceTable? Table, bool Corrupt, string Problem);

    /// <summary>
    /// Opens and checks the file for writing. A file whose content is wrong comes back Corrupt; one that
    /// cannot be written (read-only, locked, I/O errors, a read-only folder) comes back without a writer,
    /// with its values when they could be read on the way.
    /// </summary>
    private static OpenResult OpenFile(string path)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            raw.sqlite3_busy_timeout(connection.Handle, BusyTimeoutMs);
            string problem = CheckIdentity(connection, out bool isNew);
            if (problem.Length > 0)
            {
                connection.Dispose();
                return new OpenResult(null, null, true, problem);
            }

            // SQLite falls back to reading when the file refuses writing.
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                var values = isNew ? new PreferenceTable() : Load(connection);
                connection.Dispose();
                return new OpenResult(null, values, false, "the file is read-only");
            }

            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");
            if (isNew)
                CreateSchema(connection);

            // Reading every row at open is also the check for damaged pages.
            var table = Load(connection);
            return new OpenResult(new Writer(connection), table, false, "");
        }
        catch (SqliteException e) when (MeansCorruptFile(e))
        {
            connection.Dispose();
            return new OpenResult(null, null, true, e.Message);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            return new OpenResult(null, null, false, DescribeOpen(e));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static string DescribeOpen(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        5 or 6 => $"the file is locked by another program ({e.Message})",
        8 => $"the file or its folder is read-only ({e.Message})",
        13 => $"the disk is full ({e.Message})",
        _ => e.Message,
    };

    /// <summary>The values of a store that cannot be opened for writing; null when they cannot be read either.</summary>
    private static PreferenceTable? LoadReadOnly(string path)
    {
        if (!File.Exists(path))
            return new PreferenceTable();
        try
        {
            using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
            connection.Open();
            raw.sqlite3_busy_timeout(connection.Handle, BusyTimeoutMs);
            if (CheckIdentity(connection, out bool isNew).Length > 0)
                return null;
            return isNew ? new PreferenceTable() : Load(connection);
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // A pooled handle would keep the file open after Dispose and block moving it.
        Pooling = false,
        DefaultTimeout = 1,
    }.ToString();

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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: the file is left for whoever can read it.
            throw new PreferenceStoreException($"Cannot read the preference store '{path}': {e.Message}; it was left as it is.", path, e);
        }
    }

    // Errors that say the file's content is wrong; the rest (read-only, busy, I/O, disk full) are the machine's.
    private static bool MeansCorruptFile(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        11 => true, // SQLITE_CORRUPT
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
            if (Exists(target) || _sidecarSuffixes.Any(suffix => Exists(target + suffix)))
                continue;
            try
            {
                File.Move(path, target);
                foreach (string suffix in _sidecarSuffixes)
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

    /// <summary>
    /// The write side of an open file: the upsert prepared once and run straight on SQLite, so a
    /// locked file answers within the busy timeout instead of the provider's retries of many seconds.
    /// </summary>
    private sealed class Writer : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly sqlite3 _db;
        private readonly sqlite3_stmt _upsert;

        public Writer(SqliteConnection connection)
        {
            this._connection = connection;
            _db = connection.Handle!;
            Check(raw.sqlite3_prepare_v2(_db, UpsertSql, out _upsert));
        }

        /// <summary>One value in its own (implicit) transaction.</summary>
        public void Upsert(string key, PreferenceValue value)
        {
            raw.sqlite3_bind_text(_upsert, 1, key);
            raw.sqlite3_bind_int(_upsert, 2, (int)value.Kind);
            if (value.Kind == PreferenceKind.String)
                raw.sqlite3_bind_text(_upsert, 3, value.Text!);
            else
                raw.sqlite3_bind_int(_upsert, 3, value.Bits);
            int rc = raw.sqlite3_step(_upsert);
            var error = rc == raw.SQLITE_DONE ? null : Error(rc);
            raw.sqlite3_reset(_upsert);
            raw.sqlite3_clear_bindings(_upsert);
            if (error != null) throw error;
        }

        /// <summary>Every value in one transaction: all of them are stored or none.</summary>
        public void WriteAll(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
        {
            Check(raw.sqlite3_exec(_db, "BEGIN IMMEDIATE"));
            try
            {
                foreach (var (key, value) in values)
                    Upsert(key, value);
                Check(raw.sqlite3_exec(_db, "COMMIT"));
            }
            catch
            {
                if (raw.sqlite3_get_autocommit(_db) == 0)
                    raw.sqlite3_exec(_db, "ROLLBACK");
                throw;
            }
        }

        public void Checkpoint() => Check(raw.sqlite3_exec(_db, "PRAGMA wal_checkpoint(TRUNCATE)"));

        public void Dispose()
        {
            _upsert.Dispose();
            _connection.Dispose();
        }

        private void Check(int rc)
        {
            if (rc != raw.SQLITE_OK) throw Error(rc);
        }

        private SqliteException Error(int rc) =>
            new(raw.sqlite3_errmsg(_db).utf8_to_string() ?? "SQLite error " + rc, rc, raw.sqlite3_extended_errcode(_db));
    }
}
