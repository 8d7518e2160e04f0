using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quillby.Platform.Storage;

/// <summary>
/// The progress store on one SQLite file. Every write is its own committed transaction (WAL,
/// synchronous=NORMAL), so a process that is killed loses nothing it already wrote. All rows are
/// read into memory when the file opens; reads never touch the disk.
/// A file that is not a readable progress database is moved aside (never deleted) and a fresh
/// store starts in its place. When the file cannot be used at all the store keeps the session's
/// values in memory and every write returns false.
/// </summary>
public sealed class SqliteKeyValueStore : KeyValueStoreBase, IDisposable
{
    private const long SchemaVersion = 1;
    private const string CorruptSuffix = ".corrupt-";

    private readonly string _path;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _upsertKey, _upsertKind, _upsertValue;
    private SqliteCommand? _delete;
    private SqliteParameter? _deleteKey;
    private SqliteCommand? _deleteAll;
    private bool _disposed;

    public SqliteKeyValueStore(string path)
    {
        _path = Path.GetFullPath(path);
        Open();
    }

    /// <summary>The database file this store keeps its values in.</summary>
    public string FilePath => _path;

    /// <summary>False when the file could not be used and the values live in memory only.</summary>
    public bool IsPersistent => _connection != null;

    /// <summary>Where an unreadable file was moved to when this store opened, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CloseConnection();
    }

    private protected override bool Persist(string key, in StoredValue value)
    {
        if (_upsert == null)
        {
            Log.Warning($"Store: the key \"{key}\" was not saved ({(_disposed ? "the store is closed" : "no progress file")})");
            return false;
        }
        _upsertKey!.Value = key;
        _upsertKind!.Value = (int)value.Kind;
        _upsertValue!.Value = value.Kind switch
        {
            StoredKind.Int => value.Int,
            StoredKind.Float => (double)value.Float,
            _ => value.String!,
        };
        try
        {
            _upsert.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error($"Store: could not save the key \"{key}\": {e.Message}");
            return false;
        }
    }

    private protected override void PersistDelete(string key)
    {
        if (_delete == null) return;
        _deleteKey!.Value = key;
        try { _delete.ExecuteNonQuery(); }
        catch (SqliteException e) { Log.Error($"Store: could not delete the key \"{key}\": {e.Message}"); }
    }

    private protected override void PersistDeleteAll()
    {
        if (_deleteAll == null) return;
        try { _deleteAll.ExecuteNonQuery(); }
        catch (SqliteException e) { Log.Error($"Store: could not delete all keys: {e.Message}"); }
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Store: cannot create the folder of {_path}: {e.Message}; progress will not be saved");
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
        catch (SqliteException e)
        {
            Log.Error($"Store: cannot open {_path}: {e.Message}; progress will not be saved");
            CloseConnection();
            Values.Clear();
            return;
        }

        if (!MoveAside()) return;
        try
        {
            OpenAndLoad();
        }
        catch (SqliteException e)
        {
            Log.Error($"Store: cannot create a fresh {_path}: {e.Message}; progress will not be saved");
            CloseConnection();
            Values.Clear();
        }
    }

    private static bool IsUnreadable(Exception e) => e switch
    {
        UnreadableStoreException => true,
        // SQLITE_CORRUPT and SQLITE_NOTADB, including their extended codes.
        SqliteException s => (s.SqliteErrorCode & 0xff) is 11 or 26,
        _ => false,
    };

    private void OpenAndLoad()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One long-lived connection; pooling would only keep the file open after Dispose.
            Pooling = false,
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();

        // Look before changing anything: a file that is not ours must be moved aside untouched.
        var check = Scalar("PRAGMA quick_check;") as string;
        if (check != "ok") throw new UnreadableStoreException($"integrity check: {check}");
        var fresh = CheckSchema();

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
        }
        else
        {
            LoadAll();
        }

        _upsert = _connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: each value binds as what it is (integer, real or text).
        _upsertValue = _upsert.Parameters.AddWithValue("$value", 0);
        _upsertKey.Value = "";
        _upsertKind.Value = 0;
        _upsert.Prepare();

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE key = $key;";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteKey.Value = "";
        _delete.Prepare();

        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM kv;";
        _deleteAll.Prepare();
    }

    /// <summary>True for an empty database, false for one of ours; throws for anything else.</summary>
    private bool CheckSchema()
    {
        var version = (long)Scalar("PRAGMA user_version;")!;
        var tables = new List<string>();
        using (var cmd = _connection!.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name;";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }

        if (tables.Count == 0 && version == 0) return true;

        if (version != SchemaVersion)
            throw new UnreadableStoreException($"unknown schema version {version}");
        if (tables.Count != 1 || tables[0] != "kv")
            throw new UnreadableStoreException($"unexpected tables: {string.Join(", ", tables)}");

        var columns = new List<string>();
        using (var cmd = _connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('kv') ORDER BY cid;";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        if (columns.Count != 3 || columns[0] != "key" || columns[1] != "kind" || columns[2] != "value")
            throw new UnreadableStoreException($"unexpected columns: {string.Join(", ", columns)}");
        return false;
    }

    private void LoadAll()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value, typeof(value) FROM kv;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            var type = reader.GetString(3);
            if (kind == (long)StoredKind.Int && type == "integer")
            {
                var v = reader.GetInt64(2);
                if (v is >= int.MinValue and <= int.MaxValue) { Values[key] = StoredValue.FromInt((int)v); continue; }
            }
            else if (kind == (long)StoredKind.Float && type is "real" or "integer")
            {
                Values[key] = StoredValue.FromFloat((float)reader.GetDouble(2));
                continue;
            }
            else if (kind == (long)StoredKind.String && type == "text")
            {
                Values[key] = StoredValue.FromString(reader.GetString(2));
                continue;
            }
            Log.Warning($"Store: skipped the unreadable stored value of the key \"{key}\" (kind {kind}, {type})");
        }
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
            Log.Error($"Store: cannot move the unreadable {_path} aside: {e.Message}; progress will not be saved");
            return false;
        }
        MovedAsidePath = target;
        Log.Error($"Store: moved the unreadable progress file to {target}; starting with a fresh store");
        return true;
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _upsertKey = _upsertKind = _upsertValue = _deleteKey = null;
        if (_connection == null) return;
        SqliteConnection.ClearPool(_connection);
        _connection.Dispose();
        _connection = null;
    }

    private sealed class UnreadableStoreException(string message) : Exception(message);
}
