using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Quillby.Platform.Storage;

/// <summary>How a progress store came out of opening its file.</summary>
public enum StoreState
{
    /// <summary>The file is ours and writable: every change is saved.</summary>
    Saving,
    /// <summary>The file was read but cannot be written: the session runs without saving.</summary>
    ReadOnly,
    /// <summary>Another program held the file past the start-up wait: nothing was read, nothing is saved.</summary>
    Busy,
    /// <summary>A newer version of the game wrote the file: it is left untouched, nothing is saved.</summary>
    Newer,
    /// <summary>The file (or its folder) cannot be used at all: nothing is saved.</summary>
    Unusable,
}

/// <summary>
/// The progress store on one SQLite file. Every write is its own committed transaction (WAL,
/// synchronous=NORMAL), so a process that is killed loses nothing it already wrote. All rows are
/// read into memory when the file opens; reads never touch the disk.
/// A file that is not a readable progress database is moved aside (never deleted) and a fresh
/// store starts in its place; a file from a newer version of the game is left alone. When the file
/// cannot be used at all the store keeps the session's values in memory and every write returns false.
/// A write never waits on another program more than a few milliseconds: a change that cannot be
/// committed at once is kept and retried in order, in the background, until it commits or the store closes.
/// </summary>
public sealed class SqliteKeyValueStore : KeyValueStoreBase, IDisposable
{
    public const long SchemaVersion = 1;
    private const string CorruptSuffix = ".corrupt-";
    /// <summary>How long one write may wait on another program's lock before it is queued.</summary>
    private const int WriteWaitMs = 3;
    private const int RetryPeriodMs = 200;
    private static readonly TimeSpan RepeatedLinePeriod = TimeSpan.FromMinutes(1);

    public static readonly TimeSpan DefaultStartupWait = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan DefaultCloseWait = TimeSpan.FromSeconds(2);

    private readonly string _path;
    private readonly TimeSpan _startupWait;
    private readonly Stopwatch _startup = new();
    // Guards the connection and the queue: the retry timer runs on a pool thread.
    private readonly object _gate = new();
    private readonly Queue<PendingWrite> _pending = new();
    private SqliteConnection? _connection;
    private sqlite3_stmt? _upsert, _delete, _deleteAll;
    private Timer? _retry;
    private string? _waitReason;
    private bool _disposed;

    public SqliteKeyValueStore(string path) : this(path, DefaultStartupWait) { }

    /// <param name="startupWait">How long opening may wait for another program to release the file.</param>
    public SqliteKeyValueStore(string path, TimeSpan startupWait)
    {
        _path = Path.GetFullPath(path);
        _startupWait = startupWait;
        _startup.Start();
        Open();
        _startup.Stop();
    }

    /// <summary>The database file this store keeps its values in.</summary>
    public string FilePath => _path;

    public StoreState State { get; private set; } = StoreState.Unusable;

    /// <summary>In words, why the store does not save (null while it does).</summary>
    public string? Problem { get; private set; }

    /// <summary>False when the values live in memory only.</summary>
    public bool IsPersistent => State == StoreState.Saving;

    /// <summary>True when this store created its file (or the empty file it found) afresh.</summary>
    public bool IsNew { get; private set; }

    /// <summary>Where an unreadable file was moved to when this store opened, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Changes kept in memory that the file has not taken yet.</summary>
    public int PendingWrites { get { lock (_gate) return _pending.Count; } }

    /// <summary>Changes that the store could not save before it closed (0 after a clean close).</summary>
    public int LostWrites { get; private set; }

    /// <summary>Tries the waiting changes once more, waiting up to <paramref name="wait"/> on another program; true when none are left.</summary>
    public bool Flush(TimeSpan wait)
    {
        lock (_gate)
        {
            if (_pending.Count == 0 || _connection == null) return _pending.Count == 0;
            SetBusyTimeout((int)Math.Clamp(wait.TotalMilliseconds, 0, int.MaxValue));
            Drain();
            SetBusyTimeout(WriteWaitMs);
            return _pending.Count == 0;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _retry?.Dispose();
            _retry = null;
            if (_pending.Count > 0 && _connection != null)
            {
                SetBusyTimeout((int)DefaultCloseWait.TotalMilliseconds);
                Drain();
                if (_pending.Count > 0)
                {
                    LostWrites = _pending.Count;
                    Log.Error($"Store: {_pending.Count} change(s) could not be saved to {_path} before closing ({_waitReason}); the last of them: {DescribePending()}");
                }
            }
            _disposed = true;
            CloseConnection();
        }
    }

    private protected override bool Persist(string key, in StoredValue value) => Submit(new PendingWrite(WriteKind.Upsert, key, value));

    private protected override void PersistDelete(string key) => Submit(new PendingWrite(WriteKind.Delete, key, default));

    private protected override void PersistDeleteAll() => Submit(new PendingWrite(WriteKind.DeleteAll, null, default));

    private bool Submit(in PendingWrite write)
    {
        lock (_gate)
        {
            if (_connection == null || _disposed)
            {
                if (write.Kind == WriteKind.Upsert)
                    Log.Warning($"Store: the key \"{write.Key}\" was not saved ({(_disposed ? "the store is closed" : Problem ?? "no progress file")})");
                return false;
            }
            // Later changes wait behind earlier ones so the file always sees them in order.
            if (_pending.Count == 0)
            {
                var rc = Execute(write);
                if (rc == raw.SQLITE_DONE) return true;
                StartWaiting(rc);
            }
            _pending.Enqueue(write);
            return true;
        }
    }

    private void StartWaiting(int rc)
    {
        _waitReason = $"{raw.sqlite3_errstr(rc).utf8_to_string()}";
        Log.Warning($"Store: {_path} cannot take changes now ({_waitReason}); they are kept and saved as soon as it can");
        _retry ??= new Timer(_ => Retry(), null, RetryPeriodMs, RetryPeriodMs);
    }

    private void Retry()
    {
        lock (_gate)
        {
            if (_disposed || _connection == null || _pending.Count == 0) return;
            // The timer's thread must never die: an exception there would end the game.
            try { Drain(); }
            catch (Exception e)
            {
                Log.WriteLimited(LogLevel.Error, $"Store: the retry of the waiting changes failed: {e.GetType().Name}: {e.Message}", RepeatedLinePeriod);
            }
        }
    }

    /// <summary>Commits waiting changes in order until one fails or none are left (called under the gate).</summary>
    private void Drain()
    {
        while (_pending.Count > 0)
        {
            var rc = Execute(_pending.Peek());
            if (rc != raw.SQLITE_DONE)
            {
                _waitReason = raw.sqlite3_errstr(rc).utf8_to_string();
                return;
            }
            _pending.Dequeue();
        }
        _retry?.Dispose();
        _retry = null;
        Log.Info($"Store: the waiting changes are saved to {_path}");
    }

    /// <summary>Runs one change as its own transaction; SQLITE_DONE when it committed.</summary>
    private int Execute(in PendingWrite write)
    {
        sqlite3_stmt stmt;
        switch (write.Kind)
        {
            case WriteKind.Upsert:
                stmt = _upsert!;
                raw.sqlite3_bind_text(stmt, 1, write.Key!);
                raw.sqlite3_bind_int(stmt, 2, (int)write.Value.Kind);
                _ = write.Value.Kind switch
                {
                    StoredKind.Int => raw.sqlite3_bind_int(stmt, 3, write.Value.Int),
                    StoredKind.Float => raw.sqlite3_bind_double(stmt, 3, write.Value.Float),
                    _ => raw.sqlite3_bind_text(stmt, 3, write.Value.String!),
                };
                break;
            case WriteKind.Delete:
                stmt = _delete!;
                raw.sqlite3_bind_text(stmt, 1, write.Key!);
                break;
            default:
                stmt = _deleteAll!;
                break;
        }
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        raw.sqlite3_clear_bindings(stmt);
        // The retry comes back every few hundred milliseconds; a disk that stays full says so once a minute.
        if (rc != raw.SQLITE_DONE && (rc & 0xff) is not (raw.SQLITE_BUSY or raw.SQLITE_LOCKED))
            Log.WriteLimited(LogLevel.Error, $"Store: could not save {Describe(write)} to {_path}: {raw.sqlite3_errmsg(_connection!.Handle).utf8_to_string()}", RepeatedLinePeriod);
        return rc;
    }

    private static string Describe(in PendingWrite write) => write.Kind switch
    {
        WriteKind.Upsert => $"the key \"{write.Key}\"",
        WriteKind.Delete => $"the removal of the key \"{write.Key}\"",
        _ => "the removal of every key",
    };

    private string DescribePending()
    {
        PendingWrite last = default;
        foreach (var w in _pending) last = w;
        return Describe(last);
    }

    private void Open()
    {
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            else Directory.CreateDirectory(Path.GetDirectoryName(_path)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(StoreState.Unusable, $"cannot create the folder of {_path}: {e.Message}");
            return;
        }

        try
        {
            OpenAndLoad();
            return;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            Log.Error($"Store: {_path} is not a readable progress database ({e.Message}); starting a fresh store");
            CloseConnection();
            Values.Clear();
        }
        catch (NewerStoreException e)
        {
            Fail(StoreState.Newer, e.Message);
            return;
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            Fail(StoreState.Busy, $"another program kept {_path} locked for more than {_startupWait.TotalSeconds:0.#} s ({e.Message})");
            return;
        }
        catch (SqliteException e)
        {
            Fail(StoreState.Unusable, $"cannot open {_path}: {e.Message}");
            return;
        }

        if (!MoveAside()) return;
        try
        {
            OpenAndLoad();
        }
        catch (Exception e) when (e is SqliteException or UnreadableStoreException or NewerStoreException)
        {
            Fail(StoreState.Unusable, $"cannot create a fresh {_path}: {e.Message}");
        }
    }

    private void Fail(StoreState state, string problem)
    {
        CloseConnection();
        Values.Clear();
        State = state;
        Problem = problem;
        // A newer file stops the game; whoever opened the store says so in its own words.
        if (state != StoreState.Newer) Log.Error($"Store: {problem}; this session runs without saving: what you earn now is not kept");
    }

    /// <summary>
    /// Why the progress file (or one of its journal files) must not be opened: it is a link or not a
    /// regular file, so writing it would change something outside the data folder. Null when it is fine.
    /// </summary>
    public static string? Refusal(string path)
    {
        if (WindowsFile.Supported)
        {
            path = Path.GetFullPath(path);
            foreach (var suffix in (ReadOnlySpan<string>)["", "-wal", "-shm", "-journal"])
                if (WindowsFile.IsLink(path + suffix)) return $"{path + suffix} is a symbolic link, not a regular file";
            return null;
        }
        if (!UnixFile.Supported) return null;
        path = Path.GetFullPath(path);
        foreach (var suffix in (ReadOnlySpan<string>)["", "-wal", "-shm", "-journal"])
            if (UnixFile.NotRegular(path + suffix, followLinks: false) is { } why) return why;
        return null;
    }

    private static bool IsUnreadable(Exception e) => e switch
    {
        UnreadableStoreException => true,
        // SQLITE_CORRUPT and SQLITE_NOTADB, including their extended codes.
        SqliteException s => (s.SqliteErrorCode & 0xff) is 11 or 26,
        _ => false,
    };

    private static bool IsBusy(SqliteException e) => (e.SqliteErrorCode & 0xff) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    /// <summary>
    /// The engine makes its files readable by everyone; the progress file is created readable by its
    /// owner only first, and its journal files take their mode from it. Older files are narrowed.
    /// </summary>
    private void MakePrivate()
    {
        // Windows: the file inherits the data folder's access list, which is the user's own.
        if (!UnixFile.Supported) return;
        try
        {
            if (UnixFile.CreatePrivate(_path)) return;
            bool narrowed = false;
            foreach (var suffix in (ReadOnlySpan<string>)["", "-wal", "-shm"])
                if (File.Exists(_path + suffix)) narrowed |= UnixFile.NarrowToOwner(_path + suffix, folder: false);
            if (narrowed) Log.Info($"Store: other users could read {_path}; it is now readable by you only");
        }
        catch (IOException e)
        {
            Log.Warning($"Store: could not make {_path} private: {e.Message}");
        }
    }

    private void OpenAndLoad()
    {
        MakePrivate();
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One long-lived connection; pooling would only keep the file open after Dispose.
            Pooling = false,
            // The managed retry loop gives up once a native wait of at least this long has failed.
            DefaultTimeout = 1,
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();

        // Look before changing anything: a file that is not ours must be moved aside untouched.
        var check = Scalar("PRAGMA quick_check;") as string;
        if (check != "ok") throw new UnreadableStoreException($"integrity check: {check}");
        var fresh = CheckSchema();

        if (!Writable())
        {
            if (!fresh) LoadAll();
            State = StoreState.ReadOnly;
            Problem = $"{_path} is read-only";
            CloseConnection();
            Log.Warning($"Store: {Problem}; its progress is shown, but this session runs without saving: what you earn now is not kept");
            return;
        }

        var journal = Scalar("PRAGMA journal_mode=WAL;");
        if (!string.Equals(journal as string, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"Store: {_path} runs in journal mode {journal} instead of WAL");
        Execute("PRAGMA synchronous=NORMAL;");

        if (fresh)
        {
            // One transaction, so a crash here cannot leave a table without its version.
            using var create = _connection.BeginTransaction();
            Execute("CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID;");
            Execute($"PRAGMA user_version = {SchemaVersion};");
            create.Commit();
            IsNew = true;
        }
        else
        {
            LoadAll();
        }

        _upsert = Prepare("INSERT INTO kv (key, kind, value) VALUES (?1, ?2, ?3) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;");
        _delete = Prepare("DELETE FROM kv WHERE key = ?1;");
        _deleteAll = Prepare("DELETE FROM kv;");
        SetBusyTimeout(WriteWaitMs);
        State = StoreState.Saving;
    }

    /// <summary>False for a file this process may only read; a write lock held elsewhere still counts as writable.</summary>
    private bool Writable()
    {
        // The engine opens a file it may not write read-only without a word; ask it.
        if (raw.sqlite3_db_readonly(_connection!.Handle, "main") == 1) return false;
        try
        {
            Execute("BEGIN IMMEDIATE;");
            Execute("ROLLBACK;");
            return true;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xff) is 8)
        {
            return false;
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            // Someone else is writing; our changes queue until they finish.
            return true;
        }
    }

    private sqlite3_stmt Prepare(string sql)
    {
        var rc = raw.sqlite3_prepare_v2(_connection!.Handle, sql, out sqlite3_stmt stmt);
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(_connection.Handle).utf8_to_string(), rc);
        return stmt;
    }

    private void SetBusyTimeout(int ms)
    {
        if (_connection?.Handle is { } db) raw.sqlite3_busy_timeout(db, ms);
    }

    /// <summary>True for an empty database, false for one of ours; throws for anything else.</summary>
    private bool CheckSchema()
    {
        var version = (long)Scalar("PRAGMA user_version;")!;
        var objects = new List<string>();
        using (var cmd = Command("SELECT type || ' ' || name FROM sqlite_schema ORDER BY name;"))
        using (var reader = cmd.ExecuteReader())
            while (reader.Read()) objects.Add(reader.IsDBNull(0) ? "?" : reader.GetString(0));

        if (objects.Count == 0 && version == 0) return true;

        if (version > SchemaVersion)
            throw new NewerStoreException($"{_path} was written by a newer version of Quillby (store format {version}; this one reads format {SchemaVersion}); it is left untouched");
        if (version != SchemaVersion)
            throw new UnreadableStoreException($"unknown schema version {version}");
        if (objects.Count != 1 || objects[0] != "table kv")
            throw new UnreadableStoreException($"unexpected schema objects: {string.Join(", ", objects)}");

        // Names alone are not enough: a table that allows NULLs or another key would fail later, on every start.
        var columns = new List<string>();
        using (var cmd = Command("SELECT name, upper(type), \"notnull\", pk FROM pragma_table_info('kv') ORDER BY cid;"))
        using (var reader = cmd.ExecuteReader())
            while (reader.Read())
                columns.Add(string.Join(' ', reader.GetValue(0), reader.GetValue(1), reader.GetValue(2), reader.GetValue(3)));
        string[] expected = ["key TEXT 1 1", "kind INTEGER 1 0", "value  1 0"];
        if (!columns.SequenceEqual(expected))
            throw new UnreadableStoreException($"unexpected columns: {string.Join("; ", columns)}");
        return false;
    }

    private void LoadAll()
    {
        using var cmd = Command("SELECT key, kind, value, typeof(key), typeof(kind), typeof(value) FROM kv;");
        using var reader = cmd.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            if (reader.GetString(3) != "text" || reader.GetString(4) != "integer")
            {
                skipped++;
                Log.Warning($"Store: skipped a stored row without a readable key or kind ({reader.GetString(3)}, {reader.GetString(4)})");
                continue;
            }
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            var type = reader.GetString(5);
            if (kind == (long)StoredKind.Int && type == "integer")
            {
                var v = reader.GetInt64(2);
                if (v is >= int.MinValue and <= int.MaxValue) { Values[key] = StoredValue.FromInt((int)v); continue; }
            }
            else if (kind == (long)StoredKind.Float && type is "real" or "integer")
            {
                var f = reader.GetDouble(2);
                if (double.IsFinite(f)) { Values[key] = StoredValue.FromFloat((float)f); continue; }
            }
            else if (kind == (long)StoredKind.String && type == "text")
            {
                Values[key] = StoredValue.FromString(reader.GetString(2));
                continue;
            }
            skipped++;
            Log.Warning($"Store: skipped the unreadable stored value of the key \"{key}\" (kind {kind}, {type})");
        }
        if (skipped > 0) Log.Warning($"Store: {skipped} unreadable row(s) in {_path} were skipped; they stay in the file until their keys are written again");
    }

    /// <summary>Renames the unreadable file (and its journal files) so that nothing the player had is lost.</summary>
    private bool MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = _path + CorruptSuffix + stamp;
        for (var n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = _path + CorruptSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(_path, target);
            foreach (var journal in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(_path + journal)) File.Move(_path + journal, target + journal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(StoreState.Unusable, $"cannot move the unreadable {_path} aside: {e.Message}");
            return false;
        }
        MovedAsidePath = target;
        Log.Error($"Store: moved the unreadable progress file to {target}; starting with a fresh store");
        return true;
    }

    private SqliteCommand Command(string sql)
    {
        var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        // Start-up waits for another program's lock within its budget, then gives up.
        var left = _startupWait - _startup.Elapsed;
        if (left <= TimeSpan.Zero) throw new SqliteException("database is locked (start-up wait used up)", raw.SQLITE_BUSY);
        SetBusyTimeout((int)Math.Max(1, left.TotalMilliseconds));
        return cmd;
    }

    private object? Scalar(string sql)
    {
        using var cmd = Command(sql);
        return cmd.ExecuteScalar();
    }

    private void Execute(string sql)
    {
        using var cmd = Command(sql);
        cmd.ExecuteNonQuery();
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        if (_connection == null) return;
        SqliteConnection.ClearPool(_connection);
        _connection.Dispose();
        _connection = null;
    }

    private enum WriteKind : byte { Upsert, Delete, DeleteAll }

    private readonly record struct PendingWrite(WriteKind Kind, string? Key, StoredValue Value);

    private sealed class UnreadableStoreException(string message) : Exception(message);

    private sealed class NewerStoreException(string message) : Exception(message);
}
