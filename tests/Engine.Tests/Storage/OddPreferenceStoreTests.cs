/*
 * Opens SqlitePreferenceStore on files in unexpected states and checks its status, its values, its
 * log and what is left on disk. The table test makes an odd prefs.db in a temporary folder, takes
 * a snapshot, then opens, reads, writes and closes the store, and compares whatever was moved
 * aside with the snapshot. The other tests cover the name given to the moved file, a file locked
 * by another connection, and calls made after Dispose.
 */
using Microsoft.Data.Sqlite;

namespace LimoStrike.Engine.Tests.Storage;

/// <summary>
/// Files that are not simply damaged but odd: another schema, values the game never writes, a folder, a lock.
/// The store must open, keep every value it can read, move aside (never delete) what it cannot use, and
/// say so in its status. Read-only files and folders need a user the permission bits apply to, so they are
/// rows of the game-level table in the desktop tests, which runs the game as another user.
/// </summary>
public sealed class OddPreferenceStoreTests
{
    /// <summary>
    /// Make receives the path of prefs.db and must create something there. Condition and Reason are
    /// the status expected after opening, and Readable holds exactly the values that must be
    /// carried over. ToString gives the row a short name in the test list.
    /// </summary>
    public sealed record OddStore(string Name, Action<string> Make, PreferenceStoreCondition Condition, string? Reason, Dictionary<string, int> Readable)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Where a key occurs twice the later row wins, so LevelOpen with 2 and 4 reads as 4. Values
    /// that are no int are left out one by one: NULL, 'abc', 1.5, and 99999999999, which is above
    /// the int limit of 2147483647. A view yields nothing even though its row could be read. An
    /// empty file is a valid new database to SQLite, so it is used in place and not moved.
    /// </summary>
    public static TheoryData<OddStore> OddStores => new()
    {
        new OddStore("other columns",
            db => Sql(db, "CREATE TABLE prefs (key TEXT PRIMARY KEY, v INTEGER); INSERT INTO prefs VALUES ('LevelOpen', 3)"),
            PreferenceStoreCondition.SetAside, null, new()),
        new OddStore("no key constraint",
            db => Sql(db, "CREATE TABLE prefs (key TEXT, value INTEGER); INSERT INTO prefs VALUES ('LevelOpen', 2), ('LevelOpen', 4), ('Coins', 5)"),
            PreferenceStoreCondition.SetAside, null, new() { ["LevelOpen"] = 4, ["Coins"] = 5 }),
        new OddStore("null values",
            db => Sql(db, "CREATE TABLE prefs (key TEXT PRIMARY KEY, value INTEGER); INSERT INTO prefs VALUES ('LevelOpen', 3), ('SetConsent', NULL)"),
            PreferenceStoreCondition.SetAside, null, new() { ["LevelOpen"] = 3 }),
        new OddStore("our schema holding text and huge numbers",
            db => Sql(db, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); INSERT INTO prefs VALUES ('LevelOpen', 3), ('Name', 'abc'), ('Big', 99999999999), ('Half', 1.5)"),
            PreferenceStoreCondition.SetAside, null, new() { ["LevelOpen"] = 3 }),
        new OddStore("prefs is a view",
            db => Sql(db, "CREATE VIEW prefs AS SELECT 'LevelOpen' AS key, 3 AS value"),
            PreferenceStoreCondition.SetAside, null, new()),
        new OddStore("empty file",
            db => File.WriteAllBytes(db, []),
            PreferenceStoreCondition.Normal, null, new()),
        new OddStore("random bytes",
            db => File.WriteAllBytes(db, RandomBytes(4096)),
            PreferenceStoreCondition.SetAside, null, new()),
        new OddStore("a folder in place of the file",
            db =>
            {
                Directory.CreateDirectory(db);
                // The file inside gives the snapshot something to compare, which shows that the
                // folder was moved with its contents.
                File.WriteAllText(Path.Combine(db, "inside.txt"), "kept");
            },
            PreferenceStoreCondition.SetAside, null, new()),
    };

    [Theory]
    [MemberData(nameof(OddStores))]
    public void Odd_store_opens_keeps_what_it_can_read_and_sets_the_rest_aside(OddStore odd)
    {
        using var dir = new TempDirectory();
        string db = dir.File("prefs.db");
        odd.Make(db);
        // Has to be taken before the store opens, because opening is what moves the file.
        string[] before = Snapshot(db);
        var log = new EngineLog(toConsole: false);

        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path, log))
        {
            Assert.Equal(odd.Condition, store.Status.Condition);
            Assert.Equal(odd.Reason, store.Status.NotSavedReason);
            // The lists are compared in order, so All must return its keys sorted ordinally.
            Assert.Equal(odd.Readable.OrderBy(kv => kv.Key, StringComparer.Ordinal), store.All());
            foreach ((string key, int value) in odd.Readable)
            {
                Assert.True(store.HasKey(key));
                // No row holds -1, so a key that was lost shows up as the default.
                Assert.Equal(value, store.GetInt(key, -1));
            }
            // The fresh store takes writes, and reads and lists work: none of these may throw.
            store.SetInt("Written", 7);
            Assert.Equal(7, store.GetInt("Written"));
            store.Save();
        }

        // The suffix is a time that begins with the year, so the pattern finds moved entries but
        // not prefs.db itself. Entries are listed and not just files, because one row moves a
        // folder.
        string[] aside = Directory.GetFileSystemEntries(dir.Path, "prefs.db.2*");
        if (odd.Condition == PreferenceStoreCondition.SetAside)
        {
            string kept = Assert.Single(aside);
            // A second opening must find the written value and a normal store: the odd file is set
            // aside once, not on every start.
            using (SqlitePreferenceStore again = SqlitePreferenceStore.Open(dir.Path, new EngineLog(toConsole: false)))
            {
                Assert.Equal(7, again.GetInt("Written"));
                Assert.Equal(PreferenceStoreCondition.Normal, again.Status.Condition);
            }
            // Compared only after both openings, so neither of them may have changed the moved
            // file.
            Assert.Equal(before, Snapshot(kept));
            string line = Assert.Single(log.Lines);
            Assert.Contains(kept, line);
        }
        else
        {
            Assert.Empty(aside);
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void Set_aside_status_names_the_file_it_was_moved_to()
    {
        using var dir = new TempDirectory();
        Sql(dir.File("prefs.db"), "CREATE TABLE prefs (key TEXT, value INTEGER)");

        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path, new EngineLog(toConsole: false));

        string kept = Path.GetFileName(Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.2*")));
        // Comparing the whole status also checks that everything besides the file name is as the
        // constructor leaves it.
        Assert.Equal(new PreferenceStoreStatus(SetAsideFile: kept), store.Status);
        // Eight digits, T, six digits and Z: a UTC date and time without colons, which Windows
        // does not allow in file names.
        Assert.Matches(@"^prefs\.db\.\d{8}T\d{6}Z$", kept);
    }

    [Fact]
    public void Store_held_by_another_program_is_read_and_keeps_changes_for_the_run()
    {
        using var dir = new TempDirectory();
        // Closed before the lock is taken, so the table exists and LevelOpen = 3 is on disk for
        // the second store to find.
        using (SqlitePreferenceStore first = SqlitePreferenceStore.Open(dir.Path, new EngineLog(toConsole: false)))
        {
            first.SetInt("LevelOpen", 3);
        }
        // Another program is in the middle of a write and does not let go.
        using var holder = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False");
        // The transaction below is not deferred, so it takes the write lock at once and not at the
        // first write. Other connections can then still read but not write.
        holder.Open();
        using SqliteTransaction hold = holder.BeginTransaction(deferred: false);
        using (SqliteCommand c = holder.CreateCommand())
        {
            // Microsoft.Data.Sqlite refuses to run a command without its transaction while the
            // connection has one open.
            c.Transaction = hold;
            c.CommandText = "INSERT INTO prefs VALUES ('Uncommitted', 1)";
            c.ExecuteNonQuery();
        }
        var log = new EngineLog(toConsole: false);

        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path, log);

        Assert.Equal(new PreferenceStoreStatus(SqlitePreferenceStore.InUseReason), store.Status);
        // Without a file path the store works from memory: the 4 set below can be read back but
        // does not reach the disk.
        Assert.Null(store.FilePath);
        Assert.Equal(3, store.GetInt("LevelOpen"));
        store.SetInt("LevelOpen", 4);
        Assert.Equal(4, store.GetInt("LevelOpen"));
        // The store must show only what was committed, not the row the other connection is still
        // writing.
        Assert.False(store.HasKey("Uncommitted"));
        Assert.Contains("will not be kept", Assert.Single(log.Lines));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "prefs.db.2*"));
        // Lets go of the lock and drops the uncommitted row before the file is read again.
        hold.Rollback();
        using var check = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False");
        check.Open();
        using SqliteCommand read = check.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'LevelOpen'";
        // SQLite integers come back as long, so the expected value has to be 3L to be equal.
        Assert.Equal(3L, read.ExecuteScalar()); // the held file was left as it was
    }

    [Fact]
    public void Closed_store_answers_from_memory_instead_of_throwing()
    {
        using var dir = new TempDirectory();
        var log = new EngineLog(toConsole: false);
        SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path, log);
        store.SetInt("a", 1);
        // Disposed by hand and not with using, because the calls below are meant to reach a closed
        // store.
        store.Dispose();

        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, store.GetInt("a"));
        // The value set after closing replaces the earlier one in the list as well, so All and
        // GetInt agree.
        Assert.Equal([new KeyValuePair<string, int>("a", 2)], store.All());
        Assert.Contains(log.Lines, l => l.Contains("after the store was closed"));
    }

    private static void Sql(string db, string sql)
    {
        // With pooling on, a disposed connection could stay open in the pool and hold the file
        // while the store tries to move it.
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Every file below a path (or the file itself) with its bytes, to show nothing was changed or lost.</summary>
    private static string[] Snapshot(string path)
    {
        // A folder gives all files below it, a file gives itself, and a missing path gives an
        // empty array.
        IEnumerable<string> files = Directory.Exists(path)
            ? Directory.GetFiles(path, "*", SearchOption.AllDirectories)
            : File.Exists(path) ? [path] : [];
        // Paths are relative to the given path, so the same content yields the same strings before
        // and after the move to another name.
        return files.Select(f => Path.GetRelativePath(path, f) + ":" + Convert.ToHexString(File.ReadAllBytes(f))).ToArray();
    }

    private static byte[] RandomBytes(int n)
    {
        byte[] b = new byte[n];
        // Seeded with the length, so each run gets the same bytes and a failure can be repeated.
        new Random(n).NextBytes(b);
        return b;
    }
}
