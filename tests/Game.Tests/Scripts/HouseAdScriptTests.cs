/*
 * Runs the house-ad scripts from start to exit against a local promotion server and checks the
 * JSON state dumps they write. Run builds a complete runtime for one start, plays a script through
 * the frame loop, shuts down and returns one element per dump. The test calls it twice on the same
 * data directory, so the second start finds the pictures stored by the first. Request counts on
 * the server show what was really fetched.
 */
using System.Text.Json;
using LimoStrike.Engine;
using LimoStrike.Engine.Automation;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;
using LimoStrike.Game.Tests.HouseAds;
using LimoStrike.PromoServer;

namespace LimoStrike.Game.Tests.Scripts;

/// <summary>
/// The house-ad scripts of tests/scripts, two starts on one data directory against the promotion server,
/// run as --headless --settings tests/scripts/houseads-server.json --script does (with this server's address).
/// </summary>
public sealed class HouseAdScriptTests : IClassFixture<PromoSite>, IDisposable
{
    private readonly PromoSite _site;
    /// <summary>
    /// Unique for each test instance, so the first start finds nothing stored, while both starts of
    /// one test share it.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "limostrike-houseads-script-" + Guid.NewGuid().ToString("N"));

    public HouseAdScriptTests(PromoSite site) => _site = site;

    public void Dispose()
    {
        // A file still in use or a directory that was never created raises an IOException, which
        // must not fail the test.
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private List<JsonElement> Run(string script)
    {
        // Does nothing on the second start, which keeps the stored files. The directory is made
        // before the preference store is opened in it.
        Directory.CreateDirectory(_dataDirectory);
        Settings settings = Settings.Load(TestGame.RepoFile("tests/scripts/houseads-server.json"));
        // Replaces the address from the settings file with that of the running server; it must be
        // set before the runtime is created.
        settings.Set(HouseAdSettings.ServerRoot, _site.BaseAddress);
        var log = new EngineLog(toConsole: false, filePath: null);
        var dumps = new StringWriter();
        using (var runtime = new Runtime(new RuntimeOptions { DataDirectory = _dataDirectory, Log = log, Settings = settings, Prefs = SqlitePreferenceStore.Open(_dataDirectory, log) }))
        {
            LimoStrikeGame.Install(runtime);
            runtime.Scenes.LoadNow(0);
            var runner = new ScriptRunner(runtime, ScriptSource.FromFile(TestGame.RepoFile("tests/scripts/" + script)), dumps, LimoStrikeGame.Assembly);
            // The limit stops a script that never finishes after 5000 frames.
            new FrameLoop(runtime, new HeadlessFrameHost(), runner, frameLimit: 5000).Run();
            runtime.Shutdown();
        }
        GameRuntime.Use(null);
        // Checked after the runtime is disposed, so exceptions logged during shutdown count too.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Exception in", StringComparison.Ordinal));
        // One JSON document per line. Clone detaches each element from its document, so it can
        // outlive it.
        return dumps.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// An absent path gives false just like an inactive object, so a negative check does not prove
    /// that the object exists.
    /// </summary>
    private static bool Active(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Any(o => o.GetProperty("path").GetString() == path && o.GetProperty("active").GetBoolean());

    /// <summary>
    /// Counts entries with an identical path, since siblings made from one template share their
    /// name.
    /// </summary>
    private static int Children(JsonElement dump, string parent, string name) =>
        dump.GetProperty("objects").EnumerateArray().Count(o => o.GetProperty("path").GetString() == parent + "/" + name);

    private static bool Flag(JsonElement dump, string name) => dump.GetProperty("statics").GetProperty(name).GetBoolean();

    private static List<string> Log(IEnumerable<JsonElement> dumps) => dumps.SelectMany(d => d.GetProperty("log").EnumerateArray().Select(l => l.GetString()!)).ToList();

    private const string Cover = "FirstLoad/loadingPanel";
    private const string Strip = "MainMenuCanvas/AdIcons/AdIconPanel";
    private const string StripContent = Strip + "/Strip/Content";

    [Fact]
    public void Cold_start_fills_the_overlay_shows_the_strip_and_more_apps_then_a_second_start_fetches_no_picture()
    {
        // The server is shared through the class fixture and its counters keep running, so only
        // differences are compared.
        int picturesBefore = _site.PictureRequests;
        List<JsonElement> cold = Run("houseads-cold-start.txt");

        Assert.Equal(3, cold.Count);
        Assert.Equal(SceneCatalogue.MainMenu, cold[0].GetProperty("scene").GetString());
        Assert.True(Active(cold[0], Cover));
        Assert.False(Active(cold[0], Strip));

        Assert.False(Active(cold[1], Cover));
        Assert.True(Active(cold[1], Strip));
        Assert.Equal(6, Children(cold[1], StripContent, HouseAdScenes.IconButtonTemplate));
        Assert.True(Flag(cold[1], "JSON_Interstitials.initializedInterstitials"));
        Assert.True(Flag(cold[1], "JSON_Interstitials.exitInterstitialinitialized"));

        Assert.True(Active(cold[2], "LocalInterstitialCall/MoreAppsCanvas"));
        Assert.False(Active(cold[2], "LocalInterstitialCall/MoreAppsCanvas/Frame/exit"));
        Assert.True(Active(cold[2], "LocalInterstitialCall/MoreAppsCanvas/Frame/Games/Row/ExitAd3"));
        Assert.False(Active(cold[2], "LocalInterstitialCall/MoreAppsCanvas/Frame/Games/Row/ExitAd4"));
        int coldPictures = _site.PictureRequests - picturesBefore;
        // The cold start's total is the reference: the second start must add 0 requests and log 16
        // loads from the device.
        Assert.Equal(16, coldPictures);

        int feedsBefore = _site.Server.RequestCount(PromoPaths.LocalAdsFeed);
        List<JsonElement> warm = Run("houseads-second-start.txt");

        Assert.Equal(picturesBefore + coldPictures, _site.PictureRequests);
        // The feed itself is requested again, exactly once, even though its pictures are already
        // on the device.
        Assert.Equal(feedsBefore + 1, _site.Server.RequestCount(PromoPaths.LocalAdsFeed));
        Assert.False(Active(warm[0], Cover));
        Assert.True(Active(warm[0], Strip));
        Assert.Equal(6, Children(warm[0], StripContent, HouseAdScenes.IconButtonTemplate));
        Assert.Equal(16, Log(warm).Count(l => l.StartsWith("Loading from the device", StringComparison.Ordinal)));
        Assert.True(Active(warm[1], "LocalInterstitialCall/MoreAppsCanvas/Frame/exit"));
        Assert.False(Active(warm[1], "MainMenuCanvas/ExitDialog"));
    }
}
