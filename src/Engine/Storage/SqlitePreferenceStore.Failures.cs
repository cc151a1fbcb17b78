using System.Globalization;
using Microsoft.Data.Sqlite;

namespace LimoStrike.Engine;

// What a storage failure is, why a store cannot be written, falling back to memory, and the small command helpers.
public sealed partial class SqlitePreferenceStore
{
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
        // The set-aside name tells the player when it happened: a wall-clock time, not a frame.
#pragma warning disable RS0030
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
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
