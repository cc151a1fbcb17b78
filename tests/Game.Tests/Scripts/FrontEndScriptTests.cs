/*
 * Starts the game twice on one data directory to show that the consent answer given in the first
 * run is remembered in the second. Run builds a new game over the SQLite preferences in that
 * directory, plays one script and returns its dumps; the small readers below it pick scenes, calls
 * and texts out of them. The two runs must stay in this order, since the second depends on what
 * the first one stored.
 */
using System.Text.Json;
using LimoStrike.Engine;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Scripts;

/// <summary>The front-end scripts of tests/scripts, run headless the way the executable runs them, on one data directory.</summary>
public sealed class FrontEndScriptTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps this directory apart from those of other test runs, so the first run
    /// finds no stored answer.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "limostrike-frontend-script-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // TestGame leaves a directory alone when its caller supplied it, so it is removed here. An
        // IOException, such as a file still in use, does not fail the test.
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One start of the game on the data directory: SQLite preferences, start-up scene, the script to its end.</summary>
    private List<JsonElement> Run(string script)
    {
        // Does nothing on the second run, when the directory and its stored preferences are
        // already there.
        Directory.CreateDirectory(_dataDirectory);
        var log = new EngineLog(toConsole: false, filePath: null);
        List<string> dumps;
        using (var game = new TestGame(prefs: SqlitePreferenceStore.Open(_dataDirectory, log), dataDirectory: _dataDirectory, log: log))
        {
            dumps = game.RunScript(SceneCatalogue.StartUp, "tests/scripts/" + script, frameLimit: 5000);
        }
        // Clone detaches each element from its JsonDocument, so the list can be used without
        // keeping the documents.
        return dumps.Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static string Scene(JsonElement dump) => dump.GetProperty("scene").GetString()!;

    /// <summary>
    /// Arguments are turned to text and joined with commas; a JSON true becomes "True", the form
    /// the consent assertions expect.
    /// </summary>
    private static List<string> Calls(JsonElement dump, string kind, string op) =>
        dump.GetProperty("calls").EnumerateArray()
            .Where(c => c.GetProperty("kind").GetString() == kind && c.GetProperty("op").GetString() == op)
            .Select(c => string.Join(",", c.GetProperty("args").EnumerateArray().Select(a => a.ToString())))
            .ToList();

    /// <summary>
    /// The path need only contain the given part, but the text must match in full.
    /// </summary>
    private static bool ShowsText(JsonElement dump, string pathPart, string value) =>
        dump.GetProperty("texts").EnumerateObject().Any(t => t.Name.Contains(pathPart, StringComparison.Ordinal) && t.Value.GetString() == value);

    [Fact]
    public void First_run_accepts_and_reaches_the_briefing_then_the_second_run_asks_nothing_and_passes_yes()
    {
        List<JsonElement> first = Run("frontend-first-run.txt");

        Assert.Equal(5, first.Count);
        Assert.Equal(SceneCatalogue.StartUp, Scene(first[0]));
        Assert.True(ShowsText(first[0], "ConsentDialog/dialog", "YOUR PRIVACY"));
        // Nothing starts the SDK before the answer, so I AGREE is the first initialise of the run, the one it keeps.
        Assert.Empty(Calls(first[0], "ads", "initialise"));
        Assert.Equal(SceneCatalogue.MainMenu, Scene(first[1]));
        Assert.Equal(new[] { "True" }, Calls(first[1], "ads", "initialise"));
        Assert.False(ShowsText(first[1], "ConsentDialog/dialog", "YOUR PRIVACY"));
        Assert.Equal(SceneCatalogue.MissionSelection, Scene(first[2]));
        Assert.Equal(SceneCatalogue.LevelSelection, Scene(first[3]));
        Assert.Equal("level1", Scene(first[4]));
        Assert.True(ShowsText(first[4], "MissionStatement", "MISSION 1  -  LEVEL 1"));
        // The selection may be logged on either side of the fourth dump, so the logs of the fourth
        // and fifth are searched together.
        Assert.Contains("Level Slected1", first[3].GetProperty("log").EnumerateArray().Concat(first[4].GetProperty("log").EnumerateArray()).Select(l => l.GetString()));

        List<JsonElement> second = Run("frontend-second-run.txt");

        Assert.Equal(SceneCatalogue.StartUp, Scene(second[0]));
        Assert.False(ShowsText(second[0], "ConsentDialog/dialog", "YOUR PRIVACY"));
        Assert.Equal(new[] { "True", "True" }, Calls(second[0], "ads", "initialise"));
        Assert.Contains("Consent Given as True", second[0].GetProperty("log").EnumerateArray().Select(l => l.GetString()));
        Assert.Equal(SceneCatalogue.MainMenu, Scene(second[1]));
        // Reaching the menu without a question is not enough: the stored answer is read back too,
        // with level 1 still the highest one open.
        JsonElement prefs = second[1].GetProperty("prefs");
        Assert.Equal(1, prefs.GetProperty(PrefKeys.ShowConsent).GetInt32());
        Assert.Equal(1, prefs.GetProperty(PrefKeys.SetConsent).GetInt32());
        Assert.Equal(1, prefs.GetProperty(PrefKeys.LevelOpen).GetInt32());
    }
}
