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
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IDisposable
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

    /// <summary>One committed transaction for all the values: a crash part way leaves none of them written.</summary>
    public void SetInts(IReadOnlyList<KeyValuePair<string, int>> values)
    {
        lock (_gate)
        {
            if (_set != null && _connection != null)
            {
                try
                {
                    using SqliteTransaction transaction = _connection.BeginTransaction();
                    _set.Transaction = transaction;
                    try
                    {
                        foreach (KeyValuePair<string, int> kv in values)
                        {
                            _set.Parameters["$key"].Value = kv.Key;
                            _set.Parameters["$value"].Value = kv.Value;
                            _set.ExecuteNonQuery();
                        }
                        transaction.Commit();
                    }
                    finally
                    {
                        _set.Transaction = null;
                    }
                }
                catch (Exception e) when (IsStorageFailure(e))
                {
                    FallBackToMemory($"Preferences '{string.Join("', '", values.Select(v => v.Key))}' could not be written", e);
                }
            }
            else if (_disposed)
            {
                _log.Write($"Preferences '{string.Join("', '", values.Select(v => v.Key))}' were written after the store was closed; they are kept for this run only");
            }
            foreach (KeyValuePair<string, int> kv in values)
            {
                _known[kv.Key] = kv.Value;
            }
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
}
