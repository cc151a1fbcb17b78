using System.Globalization;
using Microsoft.Data.Sqlite;

namespace LimoStrike.Engine;

/// <summary>
/// The preference store on disk: one SQLite table of integers under text keys in "prefs.db".
/// Each write is its own committed transaction in WAL mode with full syncing, so a value is on disk when
/// <see cref="SetInt"/> returns. Two game instances may share the file: writers wait for each other
/// (busy timeout) and every write is a single upsert. A file that is not a readable database is moved
/// aside and a fresh store started, because losing progress is better than a game that will not start.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    /// <summary>How long a write waits for another instance holding the file.</summary>
    public const int BusyTimeoutMilliseconds = 10_000;

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm"];

    private readonly object _gate = new();
    private readonly EngineLog _log;
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _get;
    private readonly SqliteCommand _set;
    private readonly SqliteCommand _has;
    private readonly SqliteCommand _all;
    private bool _disposed;

    private SqlitePreferenceStore(SqliteConnection connection, string? path, EngineLog log)
    {
        _connection = connection;
        _log = log;
        FilePath = path;
        _get = Prepare("SELECT value FROM prefs WHERE key = $key", "$key");
        _has = Prepare("SELECT 1 FROM prefs WHERE key = $key", "$key");
        _set = Prepare("INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value", "$key", "$value");
        _all = Prepare("SELECT key, value FROM prefs");
    }

    /// <summary>The database file, or null when the store had to fall back to memory.</summary>
    public string? FilePath { get; }

    /// <summary>Opens (or creates) "prefs.db" in <paramref name="dataDirectory"/>. Never throws for a bad file.</summary>
    public static SqlitePreferenceStore Open(string dataDirectory, EngineLog log)
    {
        string path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        string? damage;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return OpenFile(path, log);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            damage = e.Message;
        }
        catch (DamagedStoreException e)
        {
            damage = e.Message;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // No usable file at all (read-only folder, full disk, held too long): keep the game running on memory.
            log.Write($"Preference store '{path}' cannot be opened ({e.Message}); preferences will not be kept this run");
            return OpenMemory(log);
        }
        try
        {
            string aside = MoveAside(path);
            log.Write($"Preference store '{path}' is damaged ({damage}); moved it to '{aside}' and started a fresh one");
            return OpenFile(path, log);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or DamagedStoreException)
        {
            log.Write($"Preference store '{path}' is damaged ({damage}) and cannot be replaced ({e.Message}); preferences will not be kept this run");
            return OpenMemory(log);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _get.Parameters["$key"].Value = key;
            object? v = _get.ExecuteScalar();
            return v is null or DBNull ? defaultValue : unchecked((int)Convert.ToInt64(v, CultureInfo.InvariantCulture));
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _set.Parameters["$key"].Value = key;
            _set.Parameters["$value"].Value = value;
            try
            {
                _set.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                _log.Write($"Preference '{key}' could not be written: {e.Message}");
                throw;
            }
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _has.Parameters["$key"].Value = key;
            return _has.ExecuteScalar() is not null;
        }
    }

    /// <summary>Writes are already durable; this only folds the write-ahead log back into the main file.</summary>
    public void Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            using SqliteCommand c = _connection.CreateCommand();
            c.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            c.ExecuteNonQuery();
        }
    }

    public IReadOnlyList<KeyValuePair<string, int>> All()
    {
        var result = new List<KeyValuePair<string, int>>();
        lock (_gate)
        {
            ThrowIfDisposed();
            using SqliteDataReader r = _all.ExecuteReader();
            while (r.Read())
            {
                result.Add(new KeyValuePair<string, int>(r.GetString(0), unchecked((int)r.GetInt64(1))));
            }
        }
        // Ordinal order in .NET terms, the same as the in-memory store (SQLite compares UTF-8 bytes).
        result.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return result;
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
            _get.Dispose();
            _set.Dispose();
            _has.Dispose();
            _all.Dispose();
            _connection.Dispose();
        }
    }

    private static SqlitePreferenceStore OpenFile(string path, EngineLog log)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the store's life; pooling would keep the file open after Dispose.
            Pooling = false,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // A pragma takes no parameters; the value is our own constant.
            Execute(connection, "PRAGMA busy_timeout = " + BusyTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture));
            CheckIntact(connection);
            string mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture) ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
            {
                log.Write($"Preference store '{path}' runs in journal mode '{mode}' instead of WAL");
            }
            // FULL: the log is synced on every commit, so a write survives a crash or power cut once it returns.
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
            return new SqlitePreferenceStore(connection, path, log);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static SqlitePreferenceStore OpenMemory(EngineLog log)
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        Execute(connection, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
        return new SqlitePreferenceStore(connection, null, log);
    }

    private static void CheckIntact(SqliteConnection connection)
    {
        // quick_check reads every page's structure; a file that is not a database fails before it returns.
        string verdict = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
        if (verdict != "ok")
        {
            throw new DamagedStoreException($"integrity check: {verdict}");
        }
        object? table = Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'prefs'");
        if (table is string type && type != "table")
        {
            throw new DamagedStoreException($"'prefs' is a {type}, not a table");
        }
    }

    private static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_FORMAT;

    /// <summary>Renames the file (and its log files) with a UTC time suffix and returns the new name of the file.</summary>
    private static string MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.{stamp}";
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.{stamp}-{n}";
        }
        File.Move(path, aside);
        foreach (string suffix in CompanionSuffixes)
        {
            // A log left by the damaged file must not be replayed into the fresh one.
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix, overwrite: true);
            }
        }
        return aside;
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        SqliteCommand c = _connection.CreateCommand();
        c.CommandText = sql;
        foreach (string p in parameters)
        {
            c.Parameters.Add(new SqliteParameter { ParameterName = p });
        }
        return c;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand c = connection.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand c = connection.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private sealed class DamagedStoreException(string message) : Exception(message);
}
