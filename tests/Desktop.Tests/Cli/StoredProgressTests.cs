/*
 * Runs the game as a separate process on prepared data folders and checks what it shows and what
 * it leaves on disk. A test first shapes the store, then StartToMainMenu plays a fixed script that
 * dumps the state before and after writing the preference Probe, and the returned Seen carries
 * both dumps and standard error to the assertions. One test class covers stores of odd content or
 * held by another connection, the other covers stores barred by permission bits. Preparation must
 * release its own handles before the game starts, except where the held lock is the point of the
 * test.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using LimoStrike.Desktop.Tests.Fixtures;
using LimoStrike.Engine;
using Microsoft.Data.Sqlite;

namespace LimoStrike.Desktop.Tests.Cli;

/// <summary>
/// The game started on a data folder whose "prefs.db" is odd: it must reach the main menu, show the
/// notice that fits, keep every value that can be read, and set aside rather than delete what it cannot use.
/// </summary>
internal static class StoredProgress
{
    /// <summary>Progress past the first run: consent answered, privacy notice seen, mission 2 and level 7 open.</summary>
    public static readonly Dictionary<string, int> Progress = new()
    {
        ["showConsent"] = 1,
        ["setConsent"] = 1,
        ["PrivacyPolicy"] = 3,
        ["MissionOpen"] = 2,
        ["LevelOpen"] = 7,
    };

    /// <summary>
    /// A pattern, not plain text: the name ends in eight digits, T, six digits and Z, which vary
    /// from run to run.
    /// </summary>
    public static readonly string SetAsideNotice = @"^Saved progress could not be read; it was kept as prefs\.db\.\d{8}T\d{6}Z$";

    /// <summary>
    /// The result goes to Assert.Matches, so the whole sentence is escaped after the reason is
    /// filled in; its full stop then matches only a full stop.
    /// </summary>
    public static string NotSavedNotice(string reason) => "^" + Regex.Escape($"Progress will not be saved this time: {reason}.") + "$";

    /// <summary>The store as the game leaves it: our schema, the progress above, side files folded in.</summary>
    public static void WriteProgress(string dataDirectory)
    {
        // Disposed on return, so the store is closed before the caller locks it, changes its mode
        // or starts the game.
        using var store = SqlitePreferenceStore.Open(dataDirectory, new EngineLog());
        foreach ((string key, int value) in Progress)
        {
            store.SetInt(key, value);
        }
    }

    /// <summary>
    /// Reads the digits in base 8, as chmod does: "755" becomes 493, which is rwxr-xr-x. The cast
    /// works because UnixFileMode uses the Unix bit values.
    /// </summary>
    public static UnixFileMode Octal(string digits) => (UnixFileMode)Convert.ToInt32(digits, 8);

    public static void SetMode(string path, UnixFileMode mode)
    {
        // File.SetUnixFileMode throws on Windows, so there the call does nothing.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, mode);
        }
    }

    public static void Sql(string db, string sql)
    {
        // Without pooling, disposing really closes the file; a pooled connection would keep it
        // open while the game starts. Opening creates the file if it is missing.
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        // Runs all statements in the text, so one call can create the table and fill it.
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Builds the tail of a VALUES list: a row function giving ('key', value) yields
    /// "('showConsent', 1), ('setConsent', 1), ..." with no trailing comma.
    /// </summary>
    public static string ProgressRows(Func<KeyValuePair<string, int>, string> row) => string.Join(", ", Progress.Select(row));

    /// <summary>
    /// Starts the game on the folder, goes to the main menu (answering the consent question if the progress
    /// was lost), dumps, writes a preference and dumps again. Checks what every case shares.
    /// </summary>
    public static async Task<Seen> StartToMainMenu(TempFolder folder, string data, bool asksConsent, (string Program, string[] Args)? wrapper = null)
    {
        string script = (asksConsent ? "wait 10\ntap \"I AGREE\"\n" : "wait 10\n# nothing to answer\n") + "wait 6s\ndump\npref Probe 1\nwait 1\ndump\nquit\n";
        var environment = new Dictionary<string, string?>();
        if (wrapper != null)
        {
            // A home the other user may write, for whatever the dotnet host keeps there.
            string home = folder.File("home");
            Directory.CreateDirectory(home);
            // Set explicitly because the umask may have narrowed the mode the folder was created
            // with.
            StoredProgress.SetMode(home, Octal("777"));
            environment["HOME"] = home;
        }
        Executable.Finished run = await Executable.RunAsync(folder.Path, ["--headless", "--data-dir", data, "--script", "-"], script,
            wrapper: wrapper?.Program, wrapperArgs: wrapper?.Args, environment: environment);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // Each non-empty output line must be JSON, so stray text on standard output fails here.
        // Clone detaches the element from its JsonDocument.
        List<JsonElement> dumps = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        Assert.Equal(2, dumps.Count);
        Assert.Equal("MainMenu", dumps[0].GetProperty("scene").GetString());
        foreach (JsonElement dump in dumps)
        {
            Assert.DoesNotContain(dump.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("Exception"));
        }
        Assert.DoesNotContain("Exception", run.Errors);
        return new Seen(dumps[0], dumps[1], run.Errors);
    }

    public sealed record Seen(JsonElement Menu, JsonElement AfterPref, string Errors)
    {
        /// <summary>
        /// Null when the main menu has no such text, which is how a test sees that no notice was
        /// shown.
        /// </summary>
        public string? Notice => Menu.GetProperty("texts").TryGetProperty("MainMenuCanvas/ProgressNotice/Text", out JsonElement t) ? t.GetString() : null;

        /// <summary>
        /// Taken from the first dump, before Probe is written; read Probe from AfterPref instead.
        /// </summary>
        public Dictionary<string, int> Prefs => Menu.GetProperty("prefs").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>Every file below a path, or the file itself, with its bytes.</summary>
    public static string[] Snapshot(string path)
    {
        // A path that does not exist gives an empty array rather than an exception.
        IEnumerable<string> files = Directory.Exists(path)
            ? Directory.GetFiles(path, "*", SearchOption.AllDirectories)
            : File.Exists(path) ? [path] : [];
        // Names are relative to the path itself, so a snapshot still matches after a rename: a
        // lone file is listed as ".", and the folder case gives "note.txt:6B657074".
        return files.Select(f => Path.GetRelativePath(path, f) + ":" + Convert.ToHexString(File.ReadAllBytes(f))).ToArray();
    }

    /// <summary>
    /// A one-way check: extra keys in the seen preferences are accepted, but an expected key that
    /// is missing or changed fails.
    /// </summary>
    public static void AssertKeeps(Dictionary<string, int> expected, Dictionary<string, int> seen)
    {
        foreach ((string key, int value) in expected)
        {
            Assert.True(seen.TryGetValue(key, out int got) && got == value, $"'{key}' = {value} was readable and is {(seen.ContainsKey(key) ? got : "gone")}");
        }
    }
}

[Trait("Category", "Slow")]
public sealed class OddStoreStartUpTests
{
    /// <summary>
    /// Make receives the path where prefs.db belongs, with nothing there yet. SetAside says the
    /// original must be moved away unchanged and announced; Readable says the stored progress must
    /// survive, and so also that no consent question is expected.
    /// </summary>
    public sealed record Case(string Name, Action<string> Make, bool SetAside, bool Readable)
    {
        /// <summary>
        /// Gives the test its short name in place of the record's full printout.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// With no key constraint LevelOpen occurs twice, 2 and then 7, and 7 must be the value kept.
    /// The NULL row must not cost the other rows their values. SQLite takes a zero-length file for
    /// an empty database, so that case expects neither a notice nor a set-aside copy, yet its
    /// progress is absent and consent is asked. The random bytes have a fixed seed, so a failure
    /// can be repeated.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("other columns", db => StoredProgress.Sql(db,
            "CREATE TABLE prefs (key TEXT PRIMARY KEY, v INTEGER); INSERT INTO prefs VALUES " + StoredProgress.ProgressRows(kv => $"('{kv.Key}', {kv.Value})")),
            SetAside: true, Readable: false),
        new Case("no key constraint", db => StoredProgress.Sql(db,
            "CREATE TABLE prefs (key TEXT, value INTEGER); INSERT INTO prefs VALUES ('LevelOpen', 2), " + StoredProgress.ProgressRows(kv => $"('{kv.Key}', {kv.Value})")),
            SetAside: true, Readable: true),
        new Case("null values", db => StoredProgress.Sql(db,
            "CREATE TABLE prefs (key TEXT PRIMARY KEY, value INTEGER); INSERT INTO prefs VALUES ('Coins', NULL), " + StoredProgress.ProgressRows(kv => $"('{kv.Key}', {kv.Value})")),
            SetAside: true, Readable: true),
        new Case("an empty file", db => File.WriteAllBytes(db, []), SetAside: false, Readable: false),
        new Case("random bytes", db => File.WriteAllBytes(db, new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 8192)),
            SetAside: true, Readable: false),
        new Case("a folder in place of the file", db =>
        {
            Directory.CreateDirectory(db);
            // Gives the snapshot something to compare; an empty folder would look the same as a
            // missing one.
            File.WriteAllText(Path.Combine(db, "note.txt"), "kept");
        }, SetAside: true, Readable: false),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Odd_store_starts_the_game_to_the_main_menu_with_its_notice(Case odd)
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        string db = Path.Combine(data, "prefs.db");
        odd.Make(db);
        // Must be taken before the game starts, since the game may move or replace what is there.
        string[] before = StoredProgress.Snapshot(db);

        StoredProgress.Seen seen = await StoredProgress.StartToMainMenu(folder, data, asksConsent: !odd.Readable);

        // Matches the stamped names, whose first digit is 2, and not SQLite's side files, which
        // follow the name with a hyphen.
        string[] aside = Directory.GetFileSystemEntries(data, "prefs.db.2*");
        if (odd.SetAside)
        {
            Assert.Matches(StoredProgress.SetAsideNotice, seen.Notice);
            string kept = Assert.Single(aside);
            // Ties the notice to the actual entry on disk, not just to a name of the right shape.
            Assert.EndsWith(Path.GetFileName(kept), seen.Notice);
            Assert.Equal(before, StoredProgress.Snapshot(kept));
        }
        else
        {
            Assert.Null(seen.Notice);
            Assert.Empty(aside);
        }
        if (odd.Readable)
        {
            StoredProgress.AssertKeeps(StoredProgress.Progress, seen.Prefs);
        }
        // The fresh store takes the game's writes and keeps them.
        Assert.Equal(1, seen.AfterPref.GetProperty("prefs").GetProperty("Probe").GetInt32());
        Assert.DoesNotContain("kept for this run only", seen.Errors);
        // Opened after the game has exited, so Probe is read from disk and not from the game's
        // memory.
        using var reopened = SqlitePreferenceStore.Open(data, new EngineLog());
        Assert.Equal(1, reopened.GetInt("Probe"));
        Assert.Equal(PreferenceStoreCondition.Normal, reopened.Status.Condition);
    }

    [Fact]
    public async Task Store_held_by_another_program_is_read_and_the_menu_says_progress_will_not_be_saved()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        StoredProgress.WriteProgress(data);
        string db = Path.Combine(data, "prefs.db");
        // This connection stays open for the whole game run. A non-deferred transaction takes
        // SQLite's write lock at once, so the game can read committed data but cannot write.
        using var holder = new SqliteConnection($"Data Source={db};Pooling=False");
        holder.Open();
        using SqliteTransaction hold = holder.BeginTransaction(deferred: false);
        using (SqliteCommand c = holder.CreateCommand())
        {
            // Microsoft.Data.Sqlite refuses a command that does not carry its connection's open
            // transaction.
            c.Transaction = hold;
            c.CommandText = "INSERT INTO prefs VALUES ('HeldBack', 1)";
            c.ExecuteNonQuery();
        }

        StoredProgress.Seen seen = await StoredProgress.StartToMainMenu(folder, data, asksConsent: false);

        Assert.Matches(StoredProgress.NotSavedNotice(SqlitePreferenceStore.InUseReason), seen.Notice);
        StoredProgress.AssertKeeps(StoredProgress.Progress, seen.Prefs);
        Assert.Contains("script line 5: preference 'Probe' is kept for this run only: another program is using the saved progress", seen.Errors);
        Assert.Equal(1, seen.AfterPref.GetProperty("prefs").GetProperty("Probe").GetInt32());
        // A store that is merely locked must stay in place.
        Assert.Empty(Directory.GetFileSystemEntries(data, "prefs.db.2*"));
        // Comes last so that the lock outlives the game; HeldBack is never committed.
        hold.Rollback();
    }
}

/// <summary>Stores the game may read but not write; the game runs as a user the permission bits bind.</summary>
[Trait("Category", "Slow")]
public sealed class UnwritableStoreStartUpTests
{
    private static UnixFileMode Octal(string digits) => StoredProgress.Octal(digits);

    [UnprivilegedTheory]
    [InlineData("file")]
    [InlineData("folder")]
    public async Task Unwritable_store_is_read_and_the_menu_says_progress_will_not_be_saved(string unwritable)
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        StoredProgress.WriteProgress(data);
        string db = Path.Combine(data, "prefs.db");
        // Under root the files stay root's and the game runs as another user; otherwise the bits are ours to clear.
        bool root = UnprivilegedUser.IsRoot;
        if (unwritable == "file")
        {
            // The folder is opened to everyone so that only the file's mode stands in the way. As
            // root, 644 leaves the other user read access only; otherwise the game runs as the
            // file's owner, whose write bit 444 clears.
            StoredProgress.SetMode(data, Octal("777"));
            StoredProgress.SetMode(db, root ? Octal("644") : Octal("444"));
        }
        else
        {
            // SQLite creates its journal beside the database, so a folder closed to new files
            // prevents writing. The file's own mode is left as it was.
            StoredProgress.SetMode(data, root ? Octal("755") : Octal("555"));
        }
        byte[] before = File.ReadAllBytes(db);
        try
        {
            // The wrapper is null unless the tests run as root, and the game is then started
            // directly.
            StoredProgress.Seen seen = await StoredProgress.StartToMainMenu(folder, data, asksConsent: false, UnprivilegedUser.Wrapper);

            string reason = unwritable == "file" ? SqlitePreferenceStore.ReadOnlyFileReason : SqlitePreferenceStore.ReadOnlyFolderReason;
            Assert.Matches(StoredProgress.NotSavedNotice(reason), seen.Notice);
            StoredProgress.AssertKeeps(StoredProgress.Progress, seen.Prefs);
            // The run goes on with the value in memory, and standard error says it will not last.
            Assert.Contains($"script line 5: preference 'Probe' is kept for this run only: {reason}", seen.Errors);
            Assert.Equal(1, seen.AfterPref.GetProperty("prefs").GetProperty("Probe").GetInt32());
            Assert.Equal(before, File.ReadAllBytes(db));
            Assert.Empty(Directory.GetFileSystemEntries(data, "prefs.db.2*"));
        }
        finally
        {
            // Runs before the temporary folder is disposed: a user bound by the bits cannot delete
            // entries from a folder with mode 555.
            StoredProgress.SetMode(data, Octal("777"));
            StoredProgress.SetMode(db, Octal("666"));
        }
    }
}
