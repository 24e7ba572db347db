using System.Globalization;
using Herdfield.Engine.Runtime;
using Microsoft.Data.Sqlite;

namespace Herdfield.Engine.Platform;

/// <summary>
/// The player's profile in an SQLite file in the data folder. Reads come from a copy in memory; every
/// write is committed and synced to disk before it returns, so a crash or a power cut loses nothing
/// that was written. A damaged file is set aside and a fresh profile started; a folder that can't be
/// written leaves the profile in memory for the run. Neither ever stops the game.
/// </summary>
public sealed class SqliteProfileStore : IProfileStore, IDisposable
{
    public const string FileName = "profile.db";

    // Another copy of the game may hold the write lock for a moment; wait for it rather than fail.
    private const int DefaultBusySeconds = 5;

    // A column without a type keeps each value as it was bound: an integer stays an integer and a
    // string stays a string, so the kind of a key is simply the kind of its value.
    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS profile (key TEXT NOT NULL PRIMARY KEY, value) WITHOUT ROWID";

    private const string SetSql =
        "INSERT INTO profile (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";

    // One statement reads, adds and writes, so two copies of the game adding gold never lose an
    // addition. The sum saturates at the ends of the int range rather than wrapping around, and a key
    // that holds no int counts as 0, as it reads.
    private const string AddSql =
        "INSERT INTO profile (key, value) VALUES ($key, max(-2147483648, min(2147483647, $amount))) " +
        "ON CONFLICT (key) DO UPDATE SET value = CASE " +
        "WHEN typeof(value) = 'integer' AND value BETWEEN -2147483648 AND 2147483647 " +
        "THEN max(-2147483648, min(2147483647, value + $amount)) " +
        "ELSE $amount END " +
        "RETURNING value";

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private readonly object _gate = new();
    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    // Keys whose last write didn't reach the disk; they are written again with the next write.
    private readonly SortedSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly SqliteConnection? _connection;
    private readonly SqliteCommand? _set;
    private readonly SqliteCommand? _add;
    private bool _disposed;

    private SqliteProfileStore(Log log, SqliteConnection? connection, string? filePath)
    {
        _log = log;
        _connection = connection;
        FilePath = filePath;
        if (connection != null)
        {
            _set = connection.CreateCommand();
            _set.CommandText = SetSql;
            _set.Parameters.Add("$key", SqliteType.Text);
            _set.Parameters.Add("$value", SqliteType.Integer);
            _set.Prepare();

            _add = connection.CreateCommand();
            _add.CommandText = AddSql;
            _add.Parameters.Add("$key", SqliteType.Text);
            _add.Parameters.Add("$amount", SqliteType.Integer);
            _add.Prepare();
        }
    }

    /// <summary>The database file, or null when the profile lives in memory for this run.</summary>
    public string? FilePath { get; }

    /// <summary>False when the data folder couldn't be used and nothing is saved this run.</summary>
    public bool IsPersistent => _connection != null;

    /// <summary>
    /// Opens the profile in the folder (creating both when needed). Never throws for a damaged file or
    /// a folder that can't be written: it logs one line and carries on as well as it can.
    /// </summary>
    public static SqliteProfileStore Open(string dataFolder, Log log, IClock? clock = null) =>
        Open(dataFolder, log, clock, DefaultBusySeconds);

    /// <summary>Opens with a chosen wait for another writer's lock (at least a second), so tests can provoke a failed write.</summary>
    internal static SqliteProfileStore Open(string dataFolder, Log log, IClock? clock, int busySeconds)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        clock ??= new SystemClock();
        busySeconds = Math.Max(1, busySeconds);

        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return InMemory(log, dataFolder, null, e.Message, busySeconds);
        }

        string path = Path.Combine(dataFolder, FileName);
        var first = TryOpen(path, log, busySeconds, out var store);
        if (store != null) return store;
        if (!first.Damaged) return InMemory(log, dataFolder, path, first.Reason, busySeconds);

        string? keptAs = SetAside(path, clock, out string? moveError);
        if (keptAs == null)
            return InMemory(log, dataFolder, path, $"the file is damaged ({first.Reason}) and couldn't be set aside: {moveError}", busySeconds);

        var second = TryOpen(path, log, busySeconds, out store);
        if (store == null)
            return InMemory(log, dataFolder, null, $"the file was damaged ({first.Reason}) and kept as {Path.GetFileName(keptAs)}, and a fresh one couldn't be started: {second.Reason}", busySeconds);

        log.Warning($"Profile file {path} was damaged ({first.Reason}); kept it as {Path.GetFileName(keptAs)} and started a fresh profile");
        return store;
    }

    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    }

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : "";
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public int AddInt(string key, int amount)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_add != null)
            {
                try
                {
                    SaveUnsaved();
                    _add.Parameters[0].Value = key;
                    _add.Parameters[1].Value = amount;
                    int stored;
                    using (var reader = _add.ExecuteReader())
                    {
                        reader.Read();
                        stored = checked((int)reader.GetInt64(0));
                        // Stepping to the end finishes the statement, which commits it.
                        while (reader.Read()) { }
                    }
                    _values[key] = stored;
                    return stored;
                }
                catch (SqliteException e)
                {
                    NotSaved(key, e);
                }
            }

            int current = _values.TryGetValue(key, out var v) && v is int i ? i : 0;
            int sum = (int)Math.Clamp((long)current + amount, int.MinValue, int.MaxValue);
            _values[key] = sum;
            return sum;
        }
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        lock (_gate) return _values.ToList();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_connection != null && _unsaved.Count > 0)
            {
                try { SaveUnsaved(); }
                catch (SqliteException e) { _log.Error($"Profile keys {string.Join(", ", _unsaved)} couldn't be saved before closing: {e.Message}"); }
            }
            _set?.Dispose();
            _add?.Dispose();
            _connection?.Dispose();
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _values[key] = value;
            if (_set == null) return;
            try
            {
                SaveUnsaved();
                Write(key, value);
            }
            catch (SqliteException e)
            {
                NotSaved(key, e);
            }
        }
    }

    private void Write(string key, object value)
    {
        _set!.Parameters[0].Value = key;
        _set.Parameters[1].SqliteType = value is int ? SqliteType.Integer : SqliteType.Text;
        _set.Parameters[1].Value = value;
        _set.ExecuteNonQuery();
    }

    private void SaveUnsaved()
    {
        while (_unsaved.Count > 0)
        {
            string key = _unsaved.Min!;
            Write(key, _values[key]);
            _unsaved.Remove(key);
        }
    }

    private void NotSaved(string key, SqliteException e)
    {
        _unsaved.Add(key);
        _log.Error($"Profile key \"{key}\" couldn't be saved ({e.Message}); it is kept for this run and saved again with the next write");
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private readonly record struct OpenFailure(bool Damaged, string Reason);

    private static OpenFailure TryOpen(string path, Log log, int busySeconds, out SqliteProfileStore? store)
    {
        store = null;
        var inspection = Inspect(path, busySeconds);
        if (inspection.Damaged) return inspection;

        SqliteConnection? connection = null;
        try
        {
            connection = Connect(path, SqliteOpenMode.ReadWriteCreate, busySeconds);
            // WAL makes each durable write a single sync of the log and lets a second copy of the game
            // read while the first writes; FULL syncs that log on every commit.
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, CreateSql);
            var values = ReadAll(connection);
            store = new SqliteProfileStore(log, connection, path);
            foreach (var pair in values) store._values[pair.Key] = pair.Value;
            connection = null;
            return default;
        }
        catch (SqliteException e)
        {
            return new OpenFailure(IsDamage(e), e.Message);
        }
        finally
        {
            connection?.Dispose();
        }
    }

    // Checks an existing file without writing to it, so that a file about to be set aside is kept
    // exactly as it was found, journals included. Only damage counts here: anything else (a journal
    // that needs rolling back, say) is left to the opening that follows.
    private static OpenFailure Inspect(string path, int busySeconds)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length == 0) return default;
        try
        {
            using var connection = Connect(path, SqliteOpenMode.ReadOnly, busySeconds);
            string check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
            if (check != "ok") return new OpenFailure(true, "integrity check: " + check);
            bool hasTable = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'profile'"), CultureInfo.InvariantCulture) > 0;
            if (hasTable) ReadAll(connection);
            return default;
        }
        catch (SqliteException e)
        {
            return IsDamage(e) ? new OpenFailure(true, e.Message) : default;
        }
    }

    // Damage is what the file's content says; locks, permissions and a full or failing disk are about
    // the machine, and setting the file aside for those would hide the player's progress for nothing.
    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        11 => true, // SQLITE_CORRUPT
        26 => true, // SQLITE_NOTADB
        1 => true,  // SQLITE_ERROR: a database, but not shaped like a profile
        _ => false,
    };

    private static SqliteConnection Connect(string path, SqliteOpenMode mode, int busySeconds)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // A pooled connection would keep the file open after Dispose, and a damaged file has to be
            // closed before it can be set aside.
            Pooling = false,
            DefaultTimeout = busySeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = " + (busySeconds * 1000).ToString(CultureInfo.InvariantCulture));
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static List<KeyValuePair<string, object>> ReadAll(SqliteConnection connection)
    {
        var values = new List<KeyValuePair<string, object>>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM profile";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            string key = reader.GetString(0);
            object value = reader.GetValue(1);
            // Anything this game didn't write (a real, a blob, an int out of range) reads as unset.
            if (value is long l && l >= int.MinValue && l <= int.MaxValue) values.Add(new(key, (int)l));
            else if (value is string s) values.Add(new(key, s));
        }
        return values;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>Renames the file and its journals with a UTC time stamp; returns the new name, or null.</summary>
    private static string? SetAside(string path, IClock clock, out string? error)
    {
        error = null;
        string stamp = clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        for (int n = 2; Exists(target); n++) target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        try
        {
            File.Move(path, target);
            // A journal left beside a fresh file would be replayed into it, so it goes with the file.
            foreach (string suffix in CompanionSuffixes)
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }

        static bool Exists(string p)
        {
            if (File.Exists(p)) return true;
            foreach (string suffix in CompanionSuffixes)
            {
                if (File.Exists(p + suffix)) return true;
            }
            return false;
        }
    }

    private static SqliteProfileStore InMemory(Log log, string dataFolder, string? path, string reason, int busySeconds)
    {
        var store = new SqliteProfileStore(log, null, null);
        // Whatever can still be read is better than a blank profile for this run.
        if (path != null && File.Exists(path))
        {
            try
            {
                using var connection = Connect(path, SqliteOpenMode.ReadOnly, busySeconds);
                foreach (var pair in ReadAll(connection)) store._values[pair.Key] = pair.Value;
            }
            catch (SqliteException)
            {
                // Nothing readable: the run starts from a blank profile.
            }
        }
        log.Error($"Profile can't be saved in {dataFolder} ({reason}); this run keeps it in memory only");
        return store;
    }
}
