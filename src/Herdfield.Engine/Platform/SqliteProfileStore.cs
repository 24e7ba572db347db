using System.Globalization;
using Herdfield.Engine.Runtime;
using Microsoft.Data.Sqlite;

namespace Herdfield.Engine.Platform;

/// <summary>
/// The player's profile in an SQLite file in the data folder. Reads come from a copy in memory; writes
/// go, in order, to a writer thread that commits and syncs them, and a write waits a moment for its
/// commit, so on a healthy disk it is durable when it returns. A write the disk can't take (a lock
/// held elsewhere, a full disk) is kept and retried without holding up the game. A damaged file is
/// set aside as found and the new profile starts from every row it still held, or from the newest
/// good backup; a folder that can't be written plays from memory with the values it holds. None of
/// it ever stops the game.
/// </summary>
public sealed class SqliteProfileStore : IProfileStore, IDisposable
{
    public const string FileName = "profile.db";

    /// <summary>The folder beside the profile that holds its rolling backups.</summary>
    public const string BackupFolderName = "backups";

    // Another copy of the game may hold the write lock for a moment; the writer waits for it.
    private const int DefaultBusySeconds = 5;

    // How long a write holds the game thread for its commit; past it the commit finishes behind the game.
    private static readonly TimeSpan SyncWait = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(2);

    // A column without a type keeps each value as it was bound: an integer stays an integer and a
    // string stays a string, so the kind of a key is simply the kind of its value.
    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS profile (key TEXT NOT NULL PRIMARY KEY, value) WITHOUT ROWID";

    private const string SetSql =
        "INSERT INTO profile (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";

    // One statement reads, adds and writes, so two copies of the game adding gold never lose an
    // addition. The sum saturates at the ends of the int range rather than wrapping around; a value
    // kept as a real or as text counts as the number it spells (0 when it spells none), as it reads.
    private const string AddSql =
        "INSERT INTO profile (key, value) VALUES ($key, $amount) " +
        "ON CONFLICT (key) DO UPDATE SET value = max(-2147483648, min(2147483647, " +
        "CAST(max(-2147483648.0, min(2147483647.0, coalesce(CAST(value AS REAL), 0.0))) AS INTEGER) + $amount)) " +
        "RETURNING value";

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private enum OpKind { Set, Add, Backup }

    private readonly record struct Op(long Seq, OpKind Kind, string Key, object? Value);

    private readonly object _gate = new();
    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly List<Op> _queue = new();
    private readonly Log _log;
    private readonly IClock _clock;
    private readonly string _dataFolder;
    private readonly int _busySeconds;
    private readonly SqliteConnection? _connection;
    private readonly Thread? _writer;
    private long _lastSeq;
    private long _savedSeq;
    private bool _failing;
    private bool _late;
    private bool _stop;
    private bool _disposed;
    private DateTime? _lastBackup;

    private SqliteProfileStore(Log log, IClock clock, string dataFolder, SqliteConnection? connection, string? filePath, int busySeconds)
    {
        _log = log;
        _clock = clock;
        _dataFolder = dataFolder;
        _connection = connection;
        _busySeconds = busySeconds;
        FilePath = filePath;
        if (connection != null)
        {
            _lastBackup = ProfileBackups.NewestTime(dataFolder);
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "profile writer" };
        }
    }

    /// <summary>The database file, or null when the profile lives in memory for this run.</summary>
    public string? FilePath { get; }

    /// <summary>False when the data folder couldn't be used and nothing is saved this run.</summary>
    public bool IsPersistent => _connection != null;

    /// <summary>Whether progress is reaching the disk; a scene shows the player when it isn't.</summary>
    public SaveHealth Health
    {
        get
        {
            if (_connection == null) return SaveHealth.MemoryOnly;
            lock (_gate) return _failing || _late ? SaveHealth.Retrying : SaveHealth.Saving;
        }
    }

    /// <summary>The least time between two backups; a match that ends sooner after the last one takes none.</summary>
    public TimeSpan BackupInterval { get; set; } = TimeSpan.FromMinutes(5);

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
            return FromMemory(log, clock, dataFolder, null, e.Message, busySeconds);
        }

        string path = Path.Combine(dataFolder, FileName);
        var inspection = Inspect(path, busySeconds);
        if (!inspection.Damaged)
        {
            var first = TryOpen(path, log, clock, dataFolder, busySeconds, null, out var store);
            if (store != null) return store.Started();
            if (!first.Damaged) return FromMemory(log, clock, dataFolder, path, first.Reason, busySeconds);
            inspection = first;
        }

        // Set aside first, exactly as found; everything after reads the moved copy.
        string? keptAs = SetAside(path, clock, out string? moveError);
        if (keptAs == null)
            return FromMemory(log, clock, dataFolder, path, $"the file is damaged ({inspection.Reason}) and couldn't be set aside: {moveError}", busySeconds);

        var salvage = ProfileSalvage.Read(keptAs);
        int salvaged = salvage.Rows.Count;
        var rows = salvage.Rows;
        string restored = "";
        if (!salvage.Complete || rows.Count == 0)
        {
            // What the damage took may still be in the newest backup; rows read from the file are newer.
            if (ProfileBackups.NewestGood(dataFolder) is var (name, backupRows))
            {
                int before = rows.Count;
                foreach (var (key, value) in backupRows) rows.TryAdd(key, value);
                restored = $", restored {rows.Count - before} more from the backup {name}";
            }
        }

        var second = TryOpen(path, log, clock, dataFolder, busySeconds, rows, out var fresh);
        if (fresh == null)
        {
            var memory = FromMemory(log, clock, dataFolder, null, $"the file was damaged ({inspection.Reason}) and kept as {Path.GetFileName(keptAs)}, and a fresh one couldn't be started: {second.Reason}", busySeconds);
            foreach (var (key, value) in rows) memory._values[key] = value;
            return memory;
        }

        log.Warning($"Profile file {path} was damaged ({inspection.Reason}); kept it as {Path.GetFileName(keptAs)} and started a new profile from the {salvaged} rows it still held ({salvage.How}){restored}");
        return fresh.Started();
    }

    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var v) ? ProfileValue.AsInt(v) ?? fallback : fallback;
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
            int current = _values.TryGetValue(key, out var v) ? ProfileValue.AsInt(v) ?? 0 : 0;
            int sum = (int)Math.Clamp((long)current + amount, int.MinValue, int.MaxValue);
            _values[key] = sum;
            if (_writer != null) WaitBriefly(Enqueue(OpKind.Add, key, amount));
            // The writer puts back what the file holds, additions of another copy of the game included.
            return _values.TryGetValue(key, out var now) ? ProfileValue.AsInt(now) ?? sum : sum;
        }
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        lock (_gate) return _values.ToList();
    }

    /// <summary>
    /// Backs the profile up after the writes so far, unless the last backup is younger than
    /// <see cref="BackupInterval"/>. The copy is made behind the game; a match calls this when it ends.
    /// </summary>
    public void BackUp()
    {
        lock (_gate)
        {
            if (_writer == null || _disposed) return;
            DateTime now = _clock.UtcNow;
            if (_lastBackup is DateTime last && now >= last && now - last < BackupInterval) return;
            _lastBackup = now;
            Enqueue(OpKind.Backup, "", now);
        }
    }

    /// <summary>Waits until every write so far is on disk, at most <paramref name="timeout"/>; true when it is.</summary>
    public bool Flush(TimeSpan timeout)
    {
        lock (_gate) return _writer == null || WaitSaved(_lastSeq, timeout);
    }

    public void Dispose()
    {
        Thread? writer;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _stop = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        if (writer == null) return;
        // The writer keeps trying for as long as it would wait for one lock, then gives up.
        if (!writer.Join(TimeSpan.FromSeconds(2 * _busySeconds + 2))) _log.Error("Profile writer didn't finish in time; the last writes may be lost");
    }

    private SqliteProfileStore Started()
    {
        _writer?.Start();
        return this;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _values[key] = value;
            if (_writer != null) WaitBriefly(Enqueue(OpKind.Set, key, value));
        }
    }

    private long Enqueue(OpKind kind, string key, object? value)
    {
        long seq = ++_lastSeq;
        _queue.Add(new Op(seq, kind, key, value));
        Monitor.PulseAll(_gate);
        return seq;
    }

    // Called holding the gate. While writes are failing or late, the game doesn't wait at all.
    private void WaitBriefly(long seq)
    {
        if (_failing || _late) return;
        if (!WaitSaved(seq, SyncWait)) _late = true;
    }

    private bool WaitSaved(long seq, TimeSpan timeout)
    {
        // Monitor.Wait counts its own time; a pulse that isn't ours only shortens the wait.
        var remaining = timeout;
        var slice = TimeSpan.FromMilliseconds(10);
        while (_savedSeq < seq)
        {
            if (remaining <= TimeSpan.Zero) return false;
            var step = remaining < slice ? remaining : slice;
            Monitor.Wait(_gate, step);
            remaining -= step;
        }
        return true;
    }

    private void WriterLoop()
    {
        var connection = _connection!;
        using var set = Prepare(connection, SetSql);
        using var add = Prepare(connection, AddSql);
        var delay = FirstRetry;
        var givenUp = TimeSpan.Zero;
        var stopLimit = TimeSpan.FromSeconds(_busySeconds);
        try
        {
            while (true)
            {
                Op[] batch;
                lock (_gate)
                {
                    while (_queue.Count == 0 && !_stop) Monitor.Wait(_gate);
                    if (_queue.Count == 0) return;
                    // Writes up to the next backup go in one commit; the backup follows that commit.
                    int n = 0;
                    while (n < _queue.Count && _queue[n].Kind != OpKind.Backup) n++;
                    batch = _queue.GetRange(0, n < _queue.Count ? n + 1 : n).ToArray();
                }

                List<(string Key, object Value)> stored;
                try
                {
                    stored = Commit(connection, set, add, batch);
                }
                catch (SqliteException e)
                {
                    lock (_gate)
                    {
                        if (!_failing)
                        {
                            _failing = true;
                            _log.Error($"Profile keys {Keys(_queue)} couldn't be saved ({e.Message}); they are kept for this run and saved as soon as the disk takes them");
                        }
                        Monitor.PulseAll(_gate);
                        if (_stop && givenUp >= stopLimit)
                        {
                            _log.Error($"Profile keys {Keys(_queue)} couldn't be saved before closing: {e.Message}");
                            return;
                        }
                        Monitor.Wait(_gate, delay);
                        if (_stop) givenUp += delay;
                    }
                    delay = delay * 2 < LastRetry ? delay * 2 : LastRetry;
                    continue;
                }

                if (batch[^1].Kind == OpKind.Backup) TakeBackup(connection, (DateTime)batch[^1].Value!);
                lock (_gate)
                {
                    _queue.RemoveRange(0, batch.Length);
                    _savedSeq = batch[^1].Seq;
                    foreach (var (key, value) in stored)
                    {
                        if (!_queue.Exists(o => o.Key == key)) _values[key] = value;
                    }
                    if (_failing) _log.Info("Profile writes reach the disk again; every kept key is saved");
                    _failing = false;
                    if (_queue.Count == 0) _late = false;
                    Monitor.PulseAll(_gate);
                }
                delay = FirstRetry;
            }
        }
        finally
        {
            connection.Dispose();
        }
    }

    private static string Keys(List<Op> ops)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var op in ops)
        {
            if (op.Kind != OpKind.Backup) keys.Add("\"" + op.Key + "\"");
        }
        return string.Join(", ", keys);
    }

    private static List<(string Key, object Value)> Commit(SqliteConnection connection, SqliteCommand set, SqliteCommand add, Op[] batch)
    {
        var stored = new List<(string, object)>();
        using var transaction = connection.BeginTransaction(deferred: false);
        set.Transaction = transaction;
        add.Transaction = transaction;
        foreach (var op in batch)
        {
            switch (op.Kind)
            {
                case OpKind.Set:
                    Bind(set, op.Key, op.Value!);
                    set.ExecuteNonQuery();
                    // What the file held before this write no longer matters to the reader.
                    stored.RemoveAll(r => r.Item1 == op.Key);
                    break;
                case OpKind.Add:
                    add.Parameters[0].Value = op.Key;
                    add.Parameters[1].Value = op.Value;
                    using (var reader = add.ExecuteReader())
                    {
                        stored.RemoveAll(r => r.Item1 == op.Key);
                        if (reader.Read() && ProfileValue.AsInt(ProfileValue.FromStored(reader.GetValue(0))) is int now) stored.Add((op.Key, now));
                        // Stepping to the end finishes the statement.
                        while (reader.Read()) { }
                    }
                    break;
            }
        }
        transaction.Commit();
        return stored;
    }

    private static void Bind(SqliteCommand set, string key, object value)
    {
        set.Parameters[0].Value = key;
        set.Parameters[1].SqliteType = value is int ? SqliteType.Integer : SqliteType.Text;
        set.Parameters[1].Value = value;
    }

    private void TakeBackup(SqliteConnection connection, DateTime asked)
    {
        try
        {
            string name = ProfileBackups.Take(connection, _dataFolder, asked);
            _log.Info($"Profile backed up as {name}");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Profile backup failed ({e.Message}); the next match's end tries again");
            lock (_gate) _lastBackup = null;
        }
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        command.Parameters.Add(sql == AddSql ? "$amount" : "$value", SqliteType.Integer);
        command.Prepare();
        return command;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private readonly record struct OpenFailure(bool Damaged, string Reason);

    private static OpenFailure TryOpen(string path, Log log, IClock clock, string dataFolder, int busySeconds,
        SortedDictionary<string, object>? seed, out SqliteProfileStore? store)
    {
        store = null;
        SqliteConnection? connection = null;
        try
        {
            connection = Connect(path, SqliteOpenMode.ReadWriteCreate, busySeconds);
            // WAL makes each durable write a single sync of the log and lets a second copy of the game
            // read while the first writes; FULL syncs that log on every commit.
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, CreateSql);
            // A file that opens but can't take a write (a read-only folder, a read-only log) is found
            // now, not at the first write of a match.
            Execute(connection, "BEGIN IMMEDIATE");
            Execute(connection, "ROLLBACK");
            // A table of another shape (no unique key) fails here, before anything is written to it.
            Prepare(connection, SetSql).Dispose();
            Prepare(connection, AddSql).Dispose();
            if (seed is { Count: > 0 })
            {
                using var transaction = connection.BeginTransaction(deferred: false);
                using var set = Prepare(connection, SetSql);
                set.Transaction = transaction;
                foreach (var (key, value) in seed)
                {
                    Bind(set, key, value);
                    set.ExecuteNonQuery();
                }
                transaction.Commit();
            }
            var values = ReadAll(connection);
            store = new SqliteProfileStore(log, clock, dataFolder, connection, path, busySeconds);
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

    // Checks an existing file without writing to it or beside it, so that a file about to be set aside
    // is kept exactly as it was found. Without a log beside it no other copy of the game is writing,
    // and the file is read as it stands; with one, it is read the ordinary way, with locks. Only damage
    // counts here: anything else is left to the opening that follows.
    private static OpenFailure Inspect(string path, int busySeconds)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length == 0) return default;
        try
        {
            using var connection = File.Exists(path + "-wal")
                ? Connect(path, SqliteOpenMode.ReadOnly, busySeconds)
                : ConnectImmutable(path);
            string check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
            if (check != "ok") return new OpenFailure(true, "integrity check: " + check);
            bool hasTable = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'profile'"), CultureInfo.InvariantCulture) > 0;
            if (hasTable)
            {
                ReadAll(connection);
                // A table of another shape (no unique key) can't take our writes.
                Prepare(connection, SetSql).Dispose();
                Prepare(connection, AddSql).Dispose();
            }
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

    private static SqliteConnection ConnectImmutable(string path)
    {
        string uri = "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?mode=ro&immutable=1";
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Pooling = false }.ToString());
        try
        {
            connection.Open();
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
            if (reader.GetValue(0) is not string key) continue;
            // Numbers kept as reals or out of range read as the number, saturated; blobs read as unset.
            if (ProfileValue.FromStored(reader.GetValue(1)) is { } value) values.Add(new(key, value));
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

    /// <summary>Renames the file and its journals with a UTC time stamp; returns the new path, or null.</summary>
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

    // The file can't be written (a read-only folder, a lock on it, a path taken): play from memory,
    // starting from whatever the file still holds.
    private static SqliteProfileStore FromMemory(Log log, IClock clock, string dataFolder, string? path, string reason, int busySeconds)
    {
        var store = new SqliteProfileStore(log, clock, dataFolder, null, null, busySeconds);
        string held = "";
        if (path != null && File.Exists(path))
        {
            foreach (var (key, value) in ProfileSalvage.Read(path).Rows) store._values[key] = value;
            held = $" with the {store._values.Count} keys the file holds";
        }
        log.Error($"Profile can't be saved in {dataFolder} ({reason}); this run plays from memory{held}");
        return store;
    }
}
