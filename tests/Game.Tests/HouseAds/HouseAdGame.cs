using LimoStrike.Engine;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>
/// One start of the game whose house ads talk to <see cref="PromoSite"/>. The data folder sits alone in a
/// throw-away parent, so a test can see whether anything was written beside it. Frames wait for the web
/// answers (lockstep), so frame counts do not depend on the machine.
/// </summary>
internal sealed class HouseAdGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool _ownsFolder;

    public HouseAdGame(PromoSite? site, IDictionary<string, string>? settings = null, string? dataDirectory = null)
    {
        _ownsFolder = dataDirectory == null;
        Parent = dataDirectory == null ? Directory.CreateTempSubdirectory("limostrike-houseads-").FullName : Path.GetDirectoryName(dataDirectory)!;
        DataDirectory = dataDirectory ?? Path.Combine(Parent, "data");
        var values = new Dictionary<string, string>
        {
            [WebRequest.LockstepSetting] = "true",
            [Reachability.Setting] = "online",
            [HouseAdSettings.TimeoutSeconds] = "2",
        };
        if (site != null)
        {
            values[HouseAdSettings.ServerRoot] = site.BaseAddress;
        }
        foreach ((string k, string v) in settings ?? new Dictionary<string, string>())
        {
            values[k] = v;
        }
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = DataDirectory, LogToConsole = false, LogToFile = false, Settings = new Settings(values) });
        LimoStrikeGame.Install(Runtime);
    }

    public Runtime Runtime { get; }

    public string Parent { get; }

    public string DataDirectory { get; }

    public string CacheFolder => HouseAdCache.Folder(Runtime);

    public List<string> Log => Runtime.Log.Lines.ToList();

    public HouseAdGame LoadMainMenu()
    {
        Runtime.Scenes.LoadNow(SceneCatalogue.MainMenu);
        return this;
    }

    /// <summary>Steps frames; an exception line in the engine log fails the test at the frame that wrote it.</summary>
    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(Frame);
            AssertNoExceptionLines();
        }
    }

    /// <summary>Steps frames until every house-ad loader of the scene is done (built or given up), at most <paramref name="maxFrames"/>.</summary>
    public int Settle(int maxFrames = 2000)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Tick();
            bool loading = Runtime.Scenes.AllObjects().Any(o =>
                (o.GetComponent<JSON_Interstitials>() is { IsDestroyed: false } l && l.IsLoading)
                || (o.GetComponent<JSON_D>() is { IsDestroyed: false } d && d.IsLoading));
            if (!loading)
            {
                return i;
            }
        }
        throw new TimeoutException($"house ads still loading after {maxFrames} frames");
    }

    public JSON_Interstitials Loader => Runtime.Scenes.FindComponent<JSON_Interstitials>()!;

    public JSON_D List => Runtime.Scenes.FindComponent<JSON_D>()!;

    /// <summary>Buttons built in the house interstitial, in order.</summary>
    public List<Button> InterstitialButtons => Slots(LocalInterstitialCall.instance!.SceneObject.FindPath("InterstAdCanvas/Card/Strip/Content"));

    /// <summary>The exit panel's fixed row, built or not.</summary>
    public List<Button> ExitButtons => LocalInterstitialCall.instance!.SceneObject.FindPath("MoreAppsCanvas/Frame/Games/Row")!
        .GetComponentsInChildren<Button>(includeInactive: true);

    /// <summary>Buttons built in the main menu's strip of games, in order.</summary>
    public List<Button> StripButtons => Slots(Runtime.Scenes.FindPath("MainMenuCanvas/AdIcons/AdIconPanel/Strip/Content"));

    public List<string> OpenedUrls => Runtime.Calls.Of("url", "open").Where(c => c.Args.Count == 1).Select(c => (string)c.Args[0]!).ToList();

    public List<string> WebGets => Runtime.Calls.Of("web", "get").Select(c => (string)c.Args[0]!).ToList();

    // What the other stand-ins of the menu keep in the data folder.
    private static readonly string[] OthersFolders = ["analytics", "native-test-ad"];

    /// <summary>Files in and beside the data folder that are not house-ad cache files nor another stand-in's.</summary>
    public List<string> FilesOutsideTheCache() =>
        Directory.GetFiles(Parent, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(CacheFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Where(f => !OthersFolders.Any(o => f.StartsWith(Path.Combine(DataDirectory, o) + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            .ToList();

    public void AssertNoExceptionLines() =>
        Assert.DoesNotContain(Log, l => l.StartsWith("Exception in", StringComparison.Ordinal));

    public void Dispose()
    {
        Runtime.Dispose();
        GameRuntime.Use(null);
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(Parent, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static List<Button> Slots(SceneObject? content) =>
        content == null ? [] : content.Children.Where(c => !c.IsDestroyed && c.GetComponent<HouseAdSlot>() != null).Select(c => c.GetComponent<Button>()!).ToList();
}
