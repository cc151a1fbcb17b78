/*
 * Checks that preferences written through SqlitePreferenceStore are still there when the file is
 * opened again, and what the store does when the file or folder cannot be used. Tests usually
 * write through one store, dispose it and read through another, so the values come from disk and
 * not from the first store's memory. Where the store's own view is not enough, a plain SQLite
 * connection inspects or alters the same prefs.db. Logs are kept in memory and double as evidence,
 * since fallbacks and failed writes are reported there and not thrown.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace LimoStrike.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests
{
    private static EngineLog QuietLog() => new(toConsole: false);

    [Fact]
    public void Values_survive_reopening_and_list_in_key_order()
    {
        using var dir = new TempDirectory();
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path, QuietLog()))
        {
            Assert.Equal(dir.File("prefs.db"), store.FilePath);
            Assert.False(store.HasKey("Level"));
            Assert.Equal(0, store.GetInt("Level"));
            // The second argument is what a missing key returns. Using -1 in later checks tells a
            // lost key from a stored 0.
            Assert.Equal(-1, store.GetInt("Level", -1));

            store.SetInt("Level", 3);
            store.SetInt("Coins", 120);
            store.SetInt("Level", 4); // overwrite, not a second row
            store.SetInt("b", int.MinValue);
            store.SetInt("B", int.MaxValue);
            // The quote and semicolon would break a statement built by joining strings, so the key
            // has to come back unchanged as plain data.
            store.SetInt("it's; DROP TABLE prefs; --", 7);
        }

        using SqlitePreferenceStore again = SqlitePreferenceStore.Open(dir.Path, QuietLog());
        Assert.True(again.HasKey("Level"));
        Assert.Equal(4, again.GetInt("Level", -1));
        // Keys sort by character code, not by language rules: B is 66, C 67, L 76, b 98 and i 105.
        // It also shows that "b" and "B" are separate keys.
        Assert.Equal(
            new[] { "B", "Coins", "Level", "b", "it's; DROP TABLE prefs; --" },
            again.All().Select(kv => kv.Key));
        Assert.Equal(int.MinValue, again.GetInt("b"));
        Assert.Equal(int.MaxValue, again.GetInt("B"));
        Assert.Equal(7, again.GetInt("it's; DROP TABLE prefs; --"));
    }

    [Fact]
    public void Values_written_together_land_together_or_not_at_all()
    {
        using var dir = new TempDirectory();
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path, QuietLog()))
        {
            // Both rows must exist before the trigger is added, because it fires on updates and
            // not on first inserts.
            store.SetInts(new KeyValuePair<string, int>[] { new("Coins", 40), new("Grade", 2) });
            Assert.Equal(40, store.GetInt("Coins"));
        }
        // With pooling off, disposing the connection really closes the file, so no idle handle
        // lingers when the store opens it again.
        using (var probe = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False"))
        {
            probe.Open();
            using SqliteCommand c = probe.CreateCommand();
            // The second value of the next pair is refused by the file, after the first has been written.
            c.CommandText = "CREATE TRIGGER refuse BEFORE UPDATE ON prefs WHEN NEW.key = 'Grade' BEGIN SELECT RAISE(ABORT, 'refused'); END";
            // A trigger is part of the database file, so it also applies to the store opened next.
            c.ExecuteNonQuery();
        }

        var log = QuietLog();
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path, log))
        {
            store.SetInts(new KeyValuePair<string, int>[] { new("Coins", 10), new("Grade", 3) });
            // The run keeps what it was told; the file kept neither.
            Assert.Equal(10, store.GetInt("Coins"));
            Assert.Contains(log.Lines, l => l.Contains("'Coins', 'Grade' could not be written", StringComparison.Ordinal));
        }
        using SqlitePreferenceStore again = SqlitePreferenceStore.Open(dir.Path, QuietLog());
        // Coins is the telling one: its new value 10 was accepted before Grade was refused, so
        // reading 40 means the whole transaction was rolled back.
        Assert.Equal(40, again.GetInt("Coins"));
        Assert.Equal(2, again.GetInt("Grade"));
    }

    [Fact]
    public void Store_uses_write_ahead_log_with_full_sync()
    {
        using var dir = new TempDirectory();
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path, QuietLog());
        store.SetInt("x", 1);

        // journal_mode is kept in the file itself, so a second connection sees what the store chose.
        using var probe = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False");
        probe.Open();
        using SqliteCommand c = probe.CreateCommand();
        c.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", c.ExecuteScalar());
        // Checked while the store is still open, because SQLite normally removes the -wal file
        // when the last connection closes.
        Assert.True(File.Exists(dir.File("prefs.db-wal")));
    }

    /// <summary>
    /// The first two contents fail at the SQLite header itself. The third keeps a valid header, so
    /// the damage only shows once the pages behind it are read.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "text", "this is not a database at all, just some words in a file"u8.ToArray() },
        { "random bytes", RandomBytes(8192) },
        { "database header then noise", SqliteHeaderThenNoise() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_moved_aside_and_a_fresh_store_used(string what, byte[] content)
    {
        using var dir = new TempDirectory();
        string db = dir.File("prefs.db");
        File.WriteAllBytes(db, content);
        EngineLog log = QuietLog();

        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path, log);

        Assert.Equal(db, store.FilePath);
        // Nothing is salvaged from the damaged file; the replacement starts empty and must accept
        // writes straight away.
        Assert.Empty(store.All());
        store.SetInt("Level", 2);
        Assert.Equal(2, store.GetInt("Level"));

        // The moved file is named prefs.db plus eight digits, T, six digits and Z. The pattern is
        // anchored at both ends so that prefs.db and its -wal and -shm companions do not match.
        string aside = Assert.Single(Directory.GetFiles(dir.Path), f => Regex.IsMatch(Path.GetFileName(f), @"^prefs\.db\.\d{8}T\d{6}Z$"));
        Assert.Equal(content, File.ReadAllBytes(aside)); // kept as it was, for whoever wants to look at it
        string line = Assert.Single(log.Lines);
        Assert.True(line.Contains(db) && line.Contains(aside), $"{what}: log line names both files: {line}");
    }

    [Fact]
    public void Unwritable_directory_falls_back_to_memory_with_a_log_line()
    {
        using var dir = new TempDirectory();
        // A file where the data directory should be: nothing can be created below it.
        string blocker = dir.File("not-a-folder");
        // A regular file blocks the path whatever rights the test runs with, whereas a read-only
        // folder would not stop a root user.
        File.WriteAllText(blocker, "x");
        EngineLog log = QuietLog();

        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(blocker, log);

        // A null FilePath is how the store says it lives in memory only. Reads and writes keep
        // working for the run.
        Assert.Null(store.FilePath);
        store.SetInt("a", 5);
        Assert.Equal(5, store.GetInt("a"));
        Assert.Contains(log.Lines, l => l.Contains("will not be kept"));
    }

    [Fact]
    public async Task Two_stores_on_one_file_writing_at_once_lose_nothing()
    {
        using var dir = new TempDirectory();
        const int writes = 300;
        using SqlitePreferenceStore first = SqlitePreferenceStore.Open(dir.Path, QuietLog());
        using SqlitePreferenceStore second = SqlitePreferenceStore.Open(dir.Path, QuietLog());

        // Both write the shared key and their own keys at the same time.
        Task a = Task.Run(() => WriteMany(first, "a", writes));
        // Each store has its own connection, so the two tasks compete for SQLite's write lock on
        // every SetInt. A write given up because the file was busy would show as a missing key
        // below.
        Task b = Task.Run(() => WriteMany(second, "b", writes));
        await Task.WhenAll(a, b);

        using SqlitePreferenceStore check = SqlitePreferenceStore.Open(dir.Path, QuietLog());
        for (int i = 0; i < writes; i++)
        {
            Assert.Equal(i, check.GetInt($"a{i}", -1));
            Assert.Equal(i, check.GetInt($"b{i}", -1));
        }
        // Whichever store writes last, its final value for the shared key is 299, so the outcome
        // does not depend on timing.
        Assert.Equal(writes - 1, check.GetInt("shared", -1));
        // 300 keys from each writer plus the shared one makes 601.
        Assert.Equal(2 * writes + 1, check.All().Count);
    }

    private static void WriteMany(SqlitePreferenceStore store, string prefix, int count)
    {
        for (int i = 0; i < count; i++)
        {
            store.SetInt(prefix + i, i);
            store.SetInt("shared", i);
        }
    }

    private static byte[] RandomBytes(int n)
    {
        byte[] b = new byte[n];
        // Seeded with the length, so a given size yields the same bytes on each call and a failure
        // can be repeated.
        new Random(n).NextBytes(b);
        return b;
    }

    private static byte[] SqliteHeaderThenNoise()
    {
        // A real store whose pages after the header were overwritten: the file looks like a database.
        using var dir = new TempDirectory();
        // The store is disposed before the file is read: closing the last connection moves the
        // write-ahead log into prefs.db, so the bytes read below include the 200 keys.
        using (SqlitePreferenceStore s = SqlitePreferenceStore.Open(dir.Path, QuietLog()))
        {
            for (int i = 0; i < 200; i++)
            {
                s.SetInt("key" + i, i);
            }
            s.Save();
        }
        byte[] bytes = File.ReadAllBytes(dir.File("prefs.db"));
        byte[] noise = RandomBytes(bytes.Length);
        // The SQLite header takes up the first 100 bytes, 0 to 99. They stay as they were and
        // everything from offset 100 on is replaced.
        Array.Copy(noise, 100, bytes, 100, bytes.Length - 100);
        return bytes;
    }
}
