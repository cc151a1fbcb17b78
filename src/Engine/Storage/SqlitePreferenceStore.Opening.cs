using System.Globalization;
using Microsoft.Data.Sqlite;

namespace LimoStrike.Engine;

// Opening a store: the file, its schema and values checked, a damaged or foreign one set aside, an unwritable one read.
public sealed partial class SqlitePreferenceStore
{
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
}
