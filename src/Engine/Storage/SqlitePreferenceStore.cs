using System.Globalization;
using Microsoft.Data.Sqlite;

namespace LimoStrike.Engine;

/// <summary>
/// The preference store on disk: one SQLite table of integers under text keys in "prefs.db".
/// Each write is its own committed transaction in WAL mode with full syncing, so a value is on disk when
/// <see cref="SetInt"/> returns. Two game instances may share the file: writers wait for each other
/// (busy timeout) and every write is a single upsert.
/// <para>
/// Nothing here throws to the game: losing progress is bad, a game that will not start or that fails at a
/// button is worse. A file that is not a readable store of ours (damaged, another schema, values that are
/// not whole numbers, a folder in its place) is moved aside, never deleted, and a fresh store started with
/// whatever values could still be read from it. A file that can be read but not written (read-only file or
/// folder, another program holding it) is read, and changes are kept in memory for the run. Every such
/// event is one engine log line, and <see cref="Status"/> tells the game what to say to the player.
/// </para>
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    /// <summary>How long a write waits for another instance holding the file.</summary>
    public const int BusyTimeoutMilliseconds = 10_000;

    /// <summary>How long opening waits: a sharing instance holds the file for one upsert, far less than this.</summary>
    public const int OpenBusyTimeoutMilliseconds = 2_000;

    public const string ReadOnlyFileReason = "the saved progress file is read-only";
    public const string ReadOnlyFolderReason = "the game's data folder cannot be written";
    public const string InUseReason = "another program is using the saved progress";
    public const string DiskFullReason = "the disk is full";
    public const string CannotWriteReason = "the saved progress cannot be written";

    private const string Schema = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)";

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm"];

    private readonly object _gate = new();
    private readonly EngineLog _log;
    // Every value this run has seen or written: the answer whenever the file cannot give one.
    private readonly SortedDictionary<string, int> _known = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private SqliteCommand? _get;
    private SqliteCommand? _set;
    private SqliteCommand? _all;
    private PreferenceStoreStatus _status;
    private bool _disposed;

    private SqlitePreferenceStore(SqliteConnection? connection, string? path, EngineLog log, PreferenceStoreStatus status, IEnumerable<KeyValuePair<string, int>> values)
    {
        _connection = connection;
        _log = log;
        _status = status;
        FilePath = path;
        foreach (KeyValuePair<string, int> kv in values)
        {
            _known[kv.Key] = kv.Value;
        }
        if (connection != null)
        {
            _get = Prepare(connection, "SELECT value FROM prefs WHERE key = $key", "$key");
            _set = Prepare(connection, "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value", "$key", "$value");
            _all = Prepare(connection, "SELECT key, value FROM prefs");
        }
    }

    /// <summary>The database file writes go to, or null when the store keeps its values in memory.</summary>
    public string? FilePath { get; }

    public PreferenceStoreStatus Status
    {
        get
        {
            lock (_gate)
            {
                return _status;
            }
        }
    }

    /// <summary>Opens (or creates) "prefs.db" in <paramref name="dataDirectory"/>. Never throws.</summary>
    public static SqlitePreferenceStore Open(string dataDirectory, EngineLog log)
    {
        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or System.Security.SecurityException)
        {
            log.Write($"Preference folder '{dataDirectory}' cannot be used ({e.Message}); preferences will not be kept after this run");
            return InMemory(log, new PreferenceStoreStatus(CannotWriteReason), []);
        }

        string damage;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (Directory.Exists(path))
            {
                throw new DamagedStoreException("a folder stands where the file should be");
            }
            return OpenFile(path, log, PreferenceStoreStatus.Normal, []);
        }
        catch (Exception e) when (IsDamage(e))
        {
            damage = e.Message;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return OpenReadOnly(path, log, e);
        }
        return SetAsideAndStartFresh(path, log, damage);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (_get != null)
            {
                try
                {
                    _get.Parameters["$key"].Value = key;
                    object? v = _get.ExecuteScalar();
                    if (v is long n)
                    {
                        _known[key] = unchecked((int)n);
                    }
                }
                catch (Exception e) when (IsStorageFailure(e))
                {
                    FallBackToMemory($"Preference '{key}' could not be read", e);
                }
            }
            return _known.TryGetValue(key, out int value) ? value : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (_set != null)
            {
                try
                {
                    _set.Parameters["$key"].Value = key;
                    _set.Parameters["$value"].Value = value;
                    _set.ExecuteNonQuery();
                }
                catch (Exception e) when (IsStorageFailure(e))
                {
                    FallBackToMemory($"Preference '{key}' could not be written", e);
                }
            }
            else if (_disposed)
            {
                _log.Write($"Preference '{key}' was written after the store was closed; it is kept for this run only");
            }
            _known[key] = value;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            GetInt(key);
            return _known.ContainsKey(key);
        }
    }

    /// <summary>Writes are already durable; this only folds the write-ahead log back into the main file.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_connection == null)
            {
                return;
            }
            try
            {
                Execute(_connection, "PRAGMA wal_checkpoint(PASSIVE)");
            }
            catch (Exception e) when (IsStorageFailure(e))
            {
                // The values are in the log file already; folding them in can wait for another run.
                _log.Write($"Preference store '{FilePath}' could not fold its write-ahead log: {e.Message}");
            }
        }
    }

    public IReadOnlyList<KeyValuePair<string, int>> All()
    {
        lock (_gate)
        {
            if (_all != null)
            {
                try
                {
                    using SqliteDataReader r = _all.ExecuteReader();
                    while (r.Read())
                    {
                        _known[r.GetString(0)] = unchecked((int)r.GetInt64(1));
                    }
                }
                catch (Exception e) when (IsStorageFailure(e))
                {
                    FallBackToMemory("Preferences could not be listed", e);
                }
            }
            // Ordinal order in .NET terms, the same as the in-memory store (SQLite compares UTF-8 bytes).
            return _known.ToList();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            CloseConnection();
        }
    }

    // ---- opening --------------------------------------------------------------------------------

    private static SqlitePreferenceStore OpenFile(string path, EngineLog log, PreferenceStoreStatus status, IReadOnlyCollection<KeyValuePair<string, int>> carried)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the store's life; pooling would keep the file open after Dispose.
            Pooling = false,
            // The client library retries a busy file for this long on top of SQLite's own wait; writes set their own.
            DefaultTimeout = OpenBusyTimeoutMilliseconds / 1000,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            SetBusyTimeout(connection, OpenBusyTimeoutMilliseconds);
            try
            {
                CheckIntact(connection);
                CheckSchema(connection);
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_ERROR)
            {
                // A schema this library cannot even parse ("malformed database schema") is not ours either.
                throw new DamagedStoreException(e.Message);
            }
            string mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture) ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
            {
                log.Write($"Preference store '{path}' runs in journal mode '{mode}' instead of WAL");
            }
            // FULL: the log is synced on every commit, so a write survives a crash or power cut once it returns.
            Execute(connection, "PRAGMA synchronous = FULL");
            using (SqliteTransaction t = connection.BeginTransaction(deferred: false))
            {
                Execute(connection, Schema, t);
                foreach (KeyValuePair<string, int> kv in carried)
                {
                    using SqliteCommand insert = connection.CreateCommand();
                    insert.Transaction = t;
                    insert.CommandText = "INSERT OR REPLACE INTO prefs (key, value) VALUES ($key, $value)";
                    insert.Parameters.AddWithValue("$key", kv.Key);
                    insert.Parameters.AddWithValue("$value", kv.Value);
                    insert.ExecuteNonQuery();
                }
                // A real write even when nothing else changes: a file that opens but cannot be written (read-only
                // file, folder or disk) shows it here, not at the player's first answer.
                Execute(connection, "PRAGMA user_version = 1", t);
                t.Commit();
            }
            SetBusyTimeout(connection, BusyTimeoutMilliseconds);
            return new SqlitePreferenceStore(connection, path, log, status, ReadValues(connection));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A file that cannot be written: its values are read and changes live in memory for the run.</summary>
    private static SqlitePreferenceStore OpenReadOnly(string path, EngineLog log, Exception failure)
    {
        string reason = WhyNotWritable(path, failure);
        Dictionary<string, int> values = [];
        string read = "there are no stored values";
        if (File.Exists(path))
        {
            try
            {
                // Another program's lock may be mid-write: only a file nobody can be writing is read unlocked.
                values = ReadReadable(path, unlocked: reason is ReadOnlyFileReason or ReadOnlyFolderReason);
                read = $"{values.Count} stored values were read";
            }
            catch (Exception e) when (IsStorageFailure(e) || IsDamage(e))
            {
                read = $"the stored values cannot be read either ({e.Message})";
            }
        }
        log.Write($"Preference store '{path}' cannot be written ({failure.Message}); {read}; preferences will not be kept after this run");
        return InMemory(log, new PreferenceStoreStatus(reason), values);
    }

    /// <summary>Moves a file that is not a usable store aside and starts a fresh one holding the values that could still be read.</summary>
    private static SqlitePreferenceStore SetAsideAndStartFresh(string path, EngineLog log, string damage)
    {
        Dictionary<string, int> values;
        try
        {
            values = File.Exists(path) ? ReadReadable(path, unlocked: false) : [];
        }
        catch (Exception e) when (IsStorageFailure(e) || IsDamage(e))
        {
            values = [];
        }
        string aside;
        try
        {
            aside = MoveAside(path);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            log.Write($"Preference store '{path}' cannot be used ({damage}) and cannot be moved aside ({e.Message}); {values.Count} readable values are kept for this run; preferences will not be kept after this run");
            return InMemory(log, new PreferenceStoreStatus(WhyNotWritable(path, e)), values);
        }
        var setAside = new PreferenceStoreStatus(SetAsideFile: Path.GetFileName(aside));
        try
        {
            SqlitePreferenceStore fresh = OpenFile(path, log, setAside, values);
            log.Write($"Preference store '{path}' cannot be used ({damage}); moved it to '{aside}' and started a fresh one with its {values.Count} readable values");
            return fresh;
        }
        catch (Exception e) when (IsStorageFailure(e) || IsDamage(e))
        {
            log.Write($"Preference store '{path}' cannot be used ({damage}); moved it to '{aside}', and a fresh one cannot be made ({e.Message}); preferences will not be kept after this run");
            return InMemory(log, setAside with { NotSavedReason = WhyNotWritable(path, e) }, values);
        }
    }

    private static SqlitePreferenceStore InMemory(EngineLog log, PreferenceStoreStatus status, IEnumerable<KeyValuePair<string, int>> values) =>
        new(null, null, log, status, values);

    /// <summary>Every row of a prefs table that reads as a text key and a whole number, whatever else is wrong with the file.</summary>
    private static Dictionary<string, int> ReadReadable(string path, bool unlocked)
    {
        try
        {
            return ReadReadable(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = OpenBusyTimeoutMilliseconds / 1000 }.ToString());
        }
        catch (SqliteException e) when (unlocked && e.SqliteErrorCode is SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_CANTOPEN)
        {
            // A write-ahead store in a folder we cannot write: its side files cannot be made, so read the main
            // file as it is. It was folded in when its last writer closed.
            string uri = new Uri(path).AbsoluteUri + "?immutable=1";
            return ReadReadable(new SqliteConnectionStringBuilder { DataSource = uri, Pooling = false, DefaultTimeout = OpenBusyTimeoutMilliseconds / 1000 }.ToString());
        }
    }

    private static Dictionary<string, int> ReadReadable(string connectionString)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        SetBusyTimeout(connection, OpenBusyTimeoutMilliseconds);
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'prefs'") is not "table")
        {
            return values;
        }
        var columns = Columns(connection).Select(c => c.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        if (!columns.Contains("key") || !columns.Contains("value"))
        {
            return values;
        }
        using SqliteCommand c = connection.CreateCommand();
        // Rows in the order they were written, so of two rows under one key the later one counts.
        c.CommandText = "SELECT key, value FROM prefs WHERE typeof(key) = 'text' AND typeof(value) = 'integer' AND value BETWEEN -2147483648 AND 2147483647";
        using SqliteDataReader r = c.ExecuteReader();
        while (r.Read())
        {
            values[r.GetString(0)] = (int)r.GetInt64(1);
        }
        return values;
    }

    private static List<KeyValuePair<string, int>> ReadValues(SqliteConnection connection)
    {
        var values = new List<KeyValuePair<string, int>>();
        using SqliteCommand c = connection.CreateCommand();
        c.CommandText = "SELECT key, value FROM prefs";
        using SqliteDataReader r = c.ExecuteReader();
        while (r.Read())
        {
            values.Add(new KeyValuePair<string, int>(r.GetString(0), (int)r.GetInt64(1)));
        }
        return values;
    }

    private static void CheckIntact(SqliteConnection connection)
    {
        // quick_check reads every page's structure; a file that is not a database fails before it returns.
        string verdict = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
        if (verdict != "ok")
        {
            throw new DamagedStoreException($"integrity check: {verdict}");
        }
    }

    /// <summary>
    /// The table must be exactly ours: a key that is the primary key and never null, a value that is never
    /// null, and every stored value a text key over a 32-bit whole number. Anything else would fail later,
    /// at a read or a write in the middle of the game.
    /// </summary>
    private static void CheckSchema(SqliteConnection connection)
    {
        object? type = Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'prefs'");
        if (type == null)
        {
            return; // a fresh file: the table is made next
        }
        if (type is not "table")
        {
            throw new DamagedStoreException($"'prefs' is a {type}, not a table");
        }
        List<ColumnInfo> columns = Columns(connection);
        bool ours = columns.Count == 2
            && columns[0] is { Name: "key", Type: "TEXT", NotNull: true, PrimaryKey: 1 }
            && columns[1] is { Name: "value", Type: "INTEGER", NotNull: true, PrimaryKey: 0 };
        if (!ours)
        {
            string found = string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}{(c.PrimaryKey > 0 ? " PRIMARY KEY" : "")}{(c.NotNull ? " NOT NULL" : "")}"));
            throw new DamagedStoreException($"the 'prefs' table is not ours: ({found})");
        }
        long odd = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM prefs WHERE typeof(key) <> 'text' OR typeof(value) <> 'integer' OR value NOT BETWEEN -2147483648 AND 2147483647"), CultureInfo.InvariantCulture);
        if (odd > 0)
        {
            throw new DamagedStoreException($"{odd} stored values are not whole numbers under text keys");
        }
    }

    private static List<ColumnInfo> Columns(SqliteConnection connection)
    {
        var columns = new List<ColumnInfo>();
        using SqliteCommand c = connection.CreateCommand();
        c.CommandText = "PRAGMA table_info(prefs)";
        using SqliteDataReader r = c.ExecuteReader();
        while (r.Read())
        {
            // cid, name, type, notnull, dflt_value, pk
            columns.Add(new ColumnInfo(r.GetString(1), r.GetString(2).ToUpperInvariant(), r.GetInt64(3) != 0, r.GetInt64(5)));
        }
        return columns;
    }

    private sealed record ColumnInfo(string Name, string Type, bool NotNull, long PrimaryKey);

    // ---- failures -------------------------------------------------------------------------------

    /// <summary>The file is there but is no usable store of ours.</summary>
    private static bool IsDamage(Exception e) =>
        e is DamagedStoreException
        || e is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_FORMAT };

    /// <summary>Anything the disk, the file system or the database can answer with.</summary>
    private static bool IsStorageFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException or FormatException or OverflowException or DamagedStoreException;

    /// <summary>Why writes fail, in the words the main menu shows.</summary>
    private static string WhyNotWritable(string path, Exception failure)
    {
        switch (failure)
        {
            case SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED }:
                return InUseReason;
            case SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_FULL }:
                return DiskFullReason;
        }
        // The folder first: a store also needs to make its side files there, so a writable file does not help.
        if (!CanCreateFileIn(Path.GetDirectoryName(path)!))
        {
            return ReadOnlyFolderReason;
        }
        if (File.Exists(path) && !CanOpenForWriting(path))
        {
            return ReadOnlyFileReason;
        }
        return CannotWriteReason;
    }

    private static bool CanOpenForWriting(string path)
    {
        try
        {
            using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool CanCreateFileIn(string folder)
    {
        try
        {
            string probe = Path.Combine(folder, $".write-check-{Guid.NewGuid():N}");
            using var _ = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>From now on the run keeps its values in memory: one log line, and the status says why.</summary>
    private void FallBackToMemory(string what, Exception e)
    {
        string reason = FilePath != null ? WhyNotWritable(FilePath, e) : CannotWriteReason;
        _log.Write($"{what}: {e.Message}; preferences are kept for this run only");
        _status = _status with { NotSavedReason = reason };
        CloseConnection();
    }

    private void CloseConnection()
    {
        try
        {
            _get?.Dispose();
            _set?.Dispose();
            _all?.Dispose();
            _connection?.Dispose();
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            _log.Write($"Preference store '{FilePath}' did not close cleanly: {e.Message}");
        }
        _get = _set = _all = null;
        _connection = null;
    }

    /// <summary>Renames the file or folder (and its log files) with a UTC time suffix and returns the new name.</summary>
    private static string MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{path}.{stamp}-{n}";
        }
        if (Directory.Exists(path))
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }
        foreach (string suffix in CompanionSuffixes)
        {
            // A log left by the unusable file must not be replayed into the fresh one.
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix, overwrite: true);
            }
        }
        return aside;
    }

    // ---- commands -------------------------------------------------------------------------------

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] parameters)
    {
        SqliteCommand c = connection.CreateCommand();
        c.CommandText = sql;
        c.CommandTimeout = BusyTimeoutMilliseconds / 1000;
        foreach (string p in parameters)
        {
            c.Parameters.Add(new SqliteParameter { ParameterName = p });
        }
        return c;
    }

    // A pragma takes no parameters; the values are our own constants.
    private static void SetBusyTimeout(SqliteConnection connection, int milliseconds) =>
        Execute(connection, "PRAGMA busy_timeout = " + milliseconds.ToString(CultureInfo.InvariantCulture));

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand c = connection.CreateCommand();
        c.Transaction = transaction;
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand c = connection.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    private sealed class DamagedStoreException(string message) : Exception(message);
}
