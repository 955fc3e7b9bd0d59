/*
 * Checks what opening a preference store does when its path cannot be written, is locked, holds
 * something other than a plain file, or holds garbage. A typical test writes two known values
 * through MakeStore, takes write access away, opens the path again and then looks at the values,
 * the write fault, the warnings and the bytes on disk. LeftUntouched is the shared body for the
 * healthy-store cases. ReadOnlyFiles works out once whether this machine can make files read-only,
 * and the two attributes at the end turn its answer into a skip. Dispose has to lift immutable
 * attributes before it deletes the folder.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Voxalon.Engine.Storage;

namespace Voxalon.Engine.Tests.Storage;

/// <summary>
/// Only a file that really is corrupt is set aside: a store that cannot be written is left
/// exactly as it is, and the game plays on in memory (with its values when they can be read).
/// </summary>
// Permission bits and chattr are Unix matters; the read-only cases skip elsewhere.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UnwritableStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder and both lists start empty
    /// every time.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = [];
    /// <summary>
    /// Paths that MakeReadOnly marked immutable as root. Dispose clears the attribute on whatever
    /// is still listed.
    /// </summary>
    private readonly List<string> _immutable = [];

    public void Dispose()
    {
        // The order matters: an immutable file cannot be deleted even by root, and pooled SQLite
        // connections can keep the file open after their owner is disposed, so both are dealt with
        // before the folder goes.
        foreach (string p in _immutable) Run("chattr", "-i", p);
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    private string StorePath => _folder.File("prefs.db");

    /// <summary>
    /// The two read-only file cases differ in journal mode: ReadOnlyFile keeps the mode the store
    /// chose, while ReadOnlyFileRollbackJournal is switched to DELETE first.
    /// </summary>
    public enum Case { ReadOnlyFile, ReadOnlyFileRollbackJournal, ReadOnlyFolder, LockedByAnotherProgram, ReadOnlyConnectionOnly }

    private static bool IsRoot => ReadOnlyFiles.IsRoot;

    private static (int code, string output) Run(string file, params string[] args) => ReadOnlyFiles.Run(file, args);

    /// <summary>
    /// Makes a path unwritable for this process. Permission bits do not stop root, so as root the
    /// immutable attribute stands in; returns why not when neither works here.
    /// </summary>
    private string? MakeReadOnly(string path)
    {
        if (!IsRoot)
        {
            // A folder keeps its execute bit so the files in it can still be reached, but without
            // the write bit nothing can be created beside the store, journal files included.
            File.SetUnixFileMode(path, Directory.Exists(path)
                ? UnixFileMode.UserRead | UnixFileMode.UserExecute
                : UnixFileMode.UserRead);
            return null;
        }
        var (code, output) = Run("chattr", "+i", path);
        if (code != 0) return $"'chattr +i' failed: {output.Trim()}";
        // Listed after chattr succeeded, so a failed attempt leaves nothing to undo.
        _immutable.Add(path);
        return null;
    }

    /// <summary>
    /// Leaves a closed store holding Trophy = 321 and ActiveSkin = "Ninja", the values later
    /// asserts rely on.
    /// </summary>
    private void MakeStore(bool rollbackJournal)
    {
        using (var store = SqlitePreferenceStore.Open(StorePath, _warnings.Add))
        {
            store.SetInt("Trophy", 321);
            store.SetString("ActiveSkin", "Ninja");
        }
        if (!rollbackJournal) return;
        // Pooling is off so that disposing the connection really closes the file and no handle
        // outlives this method.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = DELETE";
        command.ExecuteNonQuery();
    }

    private static byte[] Bytes(string path) => File.ReadAllBytes(path);

    [ReadOnlyTheory]
    [InlineData(Case.ReadOnlyFile)]
    [InlineData(Case.ReadOnlyFileRollbackJournal)]
    [InlineData(Case.ReadOnlyFolder)]
    public void AHealthyStoreThatCannotBeWritten_IsLeftUntouched_ReadAndPlayedOnInMemory(Case kind) => LeftUntouched(kind);

    /// <summary>
    /// A plain Fact, since a lock needs neither permission bits nor chattr and so can run where the
    /// read-only cases skip.
    /// </summary>
    [Fact]
    public void AHealthyStoreLockedByAnotherProgram_IsLeftUntouched_AndPlayedOnInMemory() => LeftUntouched(Case.LockedByAnotherProgram);

    private void LeftUntouched(Case kind)
    {
        // The lock case needs the rollback journal: there an exclusive transaction shuts out
        // readers too, whereas in WAL mode readers would still get in.
        MakeStore(rollbackJournal: kind != Case.ReadOnlyFile);
        SqliteConnection? locker = null;
        string? skip = kind switch
        {
            Case.ReadOnlyFile or Case.ReadOnlyFileRollbackJournal => MakeReadOnly(StorePath),
            Case.ReadOnlyFolder => MakeReadOnly(_folder.FullPath),
            _ => null,
        };
        // A reason at this point fails the test instead of skipping it; machines known to be
        // unable were already skipped by the attribute.
        Assert.Null(skip);
        if (kind == Case.LockedByAnotherProgram)
        {
            locker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
            locker.Open();
            using var begin = locker.CreateCommand();
            // The transaction is left open on purpose, so the lock lasts until the connection is
            // disposed in the finally block.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }
        // Taken after all the preparation, because the journal switch may itself rewrite the file.
        byte[] before = Bytes(StorePath);

        try
        {
            IPreferenceStore store;
            // The filter lets just the locked case fall back; in a read-only case the exception
            // goes through and fails the test.
            try { store = SqlitePreferenceStore.Open(StorePath, _warnings.Add); }
            catch (PreferenceStoreException) when (kind == Case.LockedByAnotherProgram)
            {
                // Neither readable nor writable: the launcher plays on in memory; the file is what matters here.
                store = new MemoryPreferenceStore("locked");
            }
            using (store)
            {
                if (kind != Case.LockedByAnotherProgram) Assert.Equal(321, store.GetInt("Trophy"));
                // The fault is already set before the first write, so a caller can learn of it
                // straight after opening.
                Assert.NotNull(store.WriteFault);
                store.SetInt("Trophy", 400);
                Assert.Equal(400, store.GetInt("Trophy"));
                // The new value reads back as 400 from memory, while Flush reports that it did not
                // reach the disk.
                Assert.False(store.Flush());
            }

            // These checks run after the store is disposed, so a write attempted during disposal
            // would be caught as well.
            Assert.Empty(_warnings);
            Assert.Empty(Directory.GetFiles(_folder.FullPath, "*.corrupt-*"));
            Assert.Equal(before, Bytes(StorePath));
        }
        finally
        {
            locker?.Dispose();
        }
    }

    [ReadOnlyFact]
    public void AReadOnlyFileMadeWritableAgain_TakesEverythingHeld()
    {
        MakeStore(rollbackJournal: false);
        Assert.Null(MakeReadOnly(StorePath));
        using var store = SqlitePreferenceStore.Open(StorePath, _warnings.Add);
        store.SetInt("Trophy", 500);
        Assert.NotNull(store.WriteFault);

        // Undoes MakeReadOnly by the same means it used. The list is emptied because Dispose has
        // nothing left to lift.
        if (IsRoot) { Run("chattr", "-i", StorePath); _immutable.Clear(); }
        else File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // The same open store retries the write; no reopening is needed for the held 500 to reach
        // the file.
        Assert.True(store.Flush());

        // Closed early so the reopened store reads what is on disk. The using disposes it a second
        // time at the end, so Dispose has to tolerate a repeated call.
        store.Dispose();
        using var reopened = SqlitePreferenceStore.Open(StorePath, _warnings.Add);
        Assert.Equal(500, reopened.GetInt("Trophy"));
        Assert.Equal("Ninja", reopened.GetString("ActiveSkin"));
    }

    [ReadOnlyFact]
    public void AStoreChangedByAnotherProgramWhileHeld_IsNeverWrittenOver()
    {
        MakeStore(rollbackJournal: false);
        Assert.Null(MakeReadOnly(StorePath));
        using var store = SqlitePreferenceStore.Open(StorePath, _warnings.Add);
        store.SetInt("Trophy", 500);

        if (IsRoot) { Run("chattr", "-i", StorePath); _immutable.Clear(); }
        else File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        using (var other = SqlitePreferenceStore.Open(_folder.File("elsewhere.db"), _warnings.Add)) { }
        // A raw connection plays the other program and goes round the store class. It relies on a
        // table named prefs with key and value columns, so a schema change has to be followed
        // here.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString()))
        {
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = "UPDATE prefs SET value = 999 WHERE key = 'Trophy'";
            command.ExecuteNonQuery();
        }

        // The file is writable again, yet the flush is refused: the 999 on disk wins and the held
        // 500 stays in memory.
        Assert.False(store.Flush());
        Assert.Contains("kept in memory", store.WriteFault);
        store.Dispose();
        using var reopened = SqlitePreferenceStore.Open(StorePath, _warnings.Add);
        Assert.Equal(999, reopened.GetInt("Trophy"));
    }

    public enum NotAFile { Folder, Fifo, Socket }

    [Theory]
    [InlineData(NotAFile.Folder)]
    [InlineData(NotAFile.Fifo)]
    [InlineData(NotAFile.Socket)]
    public async Task APathThatIsNotAFile_IsLeftAsItIs_AndOpeningNeverHangs(NotAFile kind)
    {
        System.Net.Sockets.Socket? socket = null;
        switch (kind)
        {
            case NotAFile.Folder:
                Directory.CreateDirectory(StorePath);
                break;
            case NotAFile.Fifo:
                // Run gives -1 when mkfifo cannot be started, so a machine without it fails here
                // and not later.
                Assert.Equal(0, Run("mkfifo", StorePath).code);
                break;
            case NotAFile.Socket:
                socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                // Binding is what creates the socket entry on disk. Unix limits such paths to
                // roughly a hundred bytes, so the folder name must stay short.
                socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(StorePath));
                break;
        }
        using var _ = socket;

        // Opening a FIFO can block until another process opens its other end. The open therefore
        // runs on a pool thread, and a hang surfaces as a TimeoutException, which is not the
        // expected type.
        var open = Task.Run(() => SqlitePreferenceStore.Open(StorePath, _warnings.Add));
        var error = await Assert.ThrowsAsync<PreferenceStoreException>(() => open.WaitAsync(TimeSpan.FromSeconds(20)));

        Assert.Contains("left as it is", error.Message);
        Assert.Empty(_warnings);
        Assert.Empty(Directory.GetFiles(_folder.FullPath, "*.corrupt-*"));
        Assert.Equal(kind == NotAFile.Folder, Directory.Exists(StorePath));
        Assert.False(File.Exists(StorePath + ".lock"), "nothing is created beside a path that is not a store");
    }

    [Fact]
    public void ACorruptFile_IsStillSetAside()
    {
        // One repeated byte cannot match the fixed header an SQLite database starts with.
        File.WriteAllBytes(StorePath, Enumerable.Repeat((byte)0x5A, 4096).ToArray());

        using var store = SqlitePreferenceStore.Open(StorePath, _warnings.Add);

        Assert.Single(_warnings);
        Assert.True(File.Exists(StorePath + ".corrupt-1"));
        // No fault means a fresh, writable store has taken the place of the file that was moved
        // aside.
        Assert.Null(store.WriteFault);
    }
}

/// <summary>Whether this machine can make a file read-only for this process, and how.</summary>
internal static class ReadOnlyFiles
{
    /// <summary>
    /// Must stay above Unavailable: static initializers run in textual order, and Probe reads this
    /// value.
    /// </summary>
    public static readonly bool IsRoot = Run("id", "-u").output.Trim() == "0";

    /// <summary>Null when read-only files can be made here; otherwise why not.</summary>
    public static readonly string? Unavailable = Probe();

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output and error joined. A
    /// program that cannot be started gives -1 and the system's message, so callers need to check
    /// just the code.
    /// </summary>
    public static (int code, string output) Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "read-only store files are tested on Linux only";
        // For an ordinary user the permission bits are enough, so no trial file is made.
        if (!IsRoot) return null;
        // Permission bits do not stop root; the immutable attribute does, where the file system has it.
        string probe = Path.Combine(Path.GetTempPath(), "voxalon-ro-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "x");
        try
        {
            var (code, output) = Run("chattr", "+i", probe);
            if (code != 0)
                return $"running as root, where chmod does not stop writes, and 'chattr +i' is not available here ({output.Trim()})";
            // The attribute has to come off before the finally block, or the delete there would
            // fail.
            Run("chattr", "-i", probe);
            return null;
        }
        finally
        {
            File.Delete(probe);
        }
    }
}

/// <summary>
/// A Fact that skips itself, with the reason shown, when read-only files cannot be made here; with
/// no reason Skip stays null and the test runs.
/// </summary>
public sealed class ReadOnlyFactAttribute : FactAttribute
{
    public ReadOnlyFactAttribute()
    {
        if (ReadOnlyFiles.Unavailable is { } why) Skip = why;
    }
}

/// <summary>
/// The same for theories; the skip covers the whole theory and not single rows.
/// </summary>
public sealed class ReadOnlyTheoryAttribute : TheoryAttribute
{
    public ReadOnlyTheoryAttribute()
    {
        if (ReadOnlyFiles.Unavailable is { } why) Skip = why;
    }
}
