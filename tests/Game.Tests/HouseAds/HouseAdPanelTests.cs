/*
 * Starts whole games against a running promotion server and checks what the main menu's house-ad
 * panels, flags, log and cache folder hold afterwards. A test that needs its own feed writes a
 * JSON document to the site and points a feed setting at it; feeds without a setting come from the
 * server's own content. It then loads the main menu, steps frames with Settle until the loaders
 * are done, and reads the result. Flags and panels are reached through static members, so a test
 * with several starts disposes one game before it makes the next.
 */
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>The feeds, the cache and the panels of the main menu, frame by frame against the promotion server.</summary>
public sealed class HouseAdPanelTests : IClassFixture<PromoSite>
{
    /// <summary>
    /// One site serves all the tests of this class, while xUnit makes a new instance of the class
    /// for each case. Documents, faults and request counts therefore carry over from one test to
    /// the next.
    /// </summary>
    private readonly PromoSite _site;

    public HouseAdPanelTests(PromoSite site) => _site = site;

    /// <summary>Settings that point all three feeds at one document of the site.</summary>
    private Dictionary<string, string> AllFeeds(string name, string document)
    {
        // The name becomes part of the path on the shared site, so a test that reuses another's
        // name overwrites its document.
        string address = _site.Write("cases/" + name + ".json", document);
        return new Dictionary<string, string>
        {
            [HouseAdSettings.InterstitialFeed] = address,
            [HouseAdSettings.ExitFeed] = address,
            [HouseAdSettings.LocalAdsFeed] = address,
        };
    }

    /// <summary>
    /// The count runs on across tests, so callers take it before the load and compare the
    /// difference, never the bare number.
    /// </summary>
    private int Requests(string path) => _site.Server.RequestCount(path);

    [Fact]
    public void Empty_arrays_build_nothing_and_leave_every_panel_unloaded()
    {
        // Both() without entries gives two empty lists, so the feeds download and parse but hold
        // nothing to build.
        using var game = new HouseAdGame(_site, AllFeeds("empty", FeedText.Both()));
        game.LoadMainMenu().Settle();

        Assert.False(JSON_Interstitials.initializedInterstitials);
        Assert.False(JSON_Interstitials.exitInterstitialinitialized);
        Assert.False(game.List.initialized);
        Assert.Empty(game.InterstitialButtons);
        Assert.Empty(game.StripButtons);

        // With nothing built, CallAd still logs that it was called, then logs the refusal and
        // leaves its canvas hidden; CallExitAd reports the same state by returning false. The
        // texts must match letter for letter, trailing spaces included.
        LocalInterstitialCall.CallAd();
        Assert.Equal(["Local Intrerstitial has been called ", "Local Intrerstitial not loadede "], game.Log.TakeLast(2));
        Assert.False(LocalInterstitialCall.InterstAdCanvas!.ActiveSelf);
        Assert.False(LocalInterstitialCall.CallExitAd());
        Assert.False(LocalInterstitialCall.MoreAppsCanvas!.ActiveSelf);
        game.AssertNoExceptionLines();
    }

    [Fact]
    public void One_entry_sets_the_flag_right_after_its_button_and_the_button_opens_its_link()
    {
        using var game = new HouseAdGame(_site, AllFeeds("one", FeedText.Both(FeedText.Good("skybarge"))));
        game.LoadMainMenu().Settle();

        List<string> log = game.Log;
        // IndexOf gives -1 when the line is missing, and log[reached + 1] would then read the
        // first line of the log, so the position is checked before it is used.
        int reached = log.IndexOf("Image Containder has reached1");
        Assert.True(reached >= 0);
        Assert.Equal("Initialized.", log[reached + 1]);
        Assert.True(JSON_Interstitials.initializedInterstitials);
        Button button = Assert.Single(game.InterstitialButtons);
        Assert.Equal("", button.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.Value);
        // The sprite covers the whole 800 by 450 banner, with its pivot at the corner (0, 0).
        Assert.Equal((System.Numerics.Vector2.Zero, 100f), (button.Sprite!.Pivot, button.Sprite.PixelsPerUnit));
        Assert.Equal(new UiRect(0, 0, 800, 450), button.Sprite.PixelRect);

        // The panel is opened before the tap, so the button is pressed in the state a player would
        // find it in.
        LocalInterstitialCall.CallAd();
        Assert.True(button.Tap());
        Assert.Equal(FeedText.Store + "com.zorbel.skybarge", game.OpenedUrls.Last());
        game.AssertNoExceptionLines();
    }

    [Fact]
    public void A_repeated_file_name_is_fetched_once_and_read_from_the_device_the_second_time()
    {
        // Both entries share a file name but differ in picture and link, which shows that the
        // cache goes by file name and not by address.
        string doc = FeedText.Both(
            FeedText.Entry(FeedText.Picture("lavalane-banner.jpg"), "/twice.jpg", FeedText.Store + "a"),
            FeedText.Entry(FeedText.Picture("neongoat-banner.jpg"), "/twice.jpg", FeedText.Store + "b"));
        using var game = new HouseAdGame(_site, new Dictionary<string, string> { [HouseAdSettings.InterstitialFeed] = _site.Write("cases/twice.json", doc) });
        int lava = Requests(FeedText.Picture("lavalane-banner.jpg"));
        int goat = Requests(FeedText.Picture("neongoat-banner.jpg"));

        game.LoadMainMenu().Settle();

        // Only the first entry's picture is requested. The second finds /twice.jpg already stored,
        // so its own address is never asked for and one "Loading from the device" line is logged,
        // yet it still gets a button.
        Assert.Equal(lava + 1, Requests(FeedText.Picture("lavalane-banner.jpg")));
        Assert.Equal(goat, Requests(FeedText.Picture("neongoat-banner.jpg")));
        Assert.Equal(["Loading from the device" + game.DataDirectory], game.Log.Where(l => l.StartsWith("Loading from the device", StringComparison.Ordinal)));
        Assert.Equal(2, game.InterstitialButtons.Count);
    }

    [Fact]
    public void A_cached_picture_wins_over_a_changed_address_and_deleting_it_fetches_again()
    {
        // HouseAdGame deletes only a folder it made itself. Passing in a data folder keeps the
        // cache alive across the three starts, and leaves the cleanup to the finally block.
        string parent = Directory.CreateTempSubdirectory("limostrike-houseads-cached-").FullName;
        string data = Path.Combine(parent, "data");
        // Each call rewrites the same feed document with another picture address, while the file
        // name "/kept.jpg" stays the same.
        string FeedOf(string picture) => _site.Write("cases/changed.json", FeedText.Both(FeedText.Entry(FeedText.Picture(picture), "/kept.jpg", FeedText.Store + "kept")));
        try
        {
            using (var first = new HouseAdGame(_site, new Dictionary<string, string> { [HouseAdSettings.InterstitialFeed] = FeedOf("skybarge-banner.jpg") }, data))
            {
                first.LoadMainMenu().Settle();
            }
            string cacheFile = Path.Combine(data, HouseAdCache.FolderName, "kept.jpg");
            Assert.True(File.Exists(cacheFile));

            // Taken after the first start, which never asks for this picture through the feed
            // under test. The second start must leave the count as it is, and the third, with the
            // cache file gone, must raise it by one.
            int changed = Requests(FeedText.Picture("pocketharbor-banner.jpg"));
            using (var second = new HouseAdGame(_site, new Dictionary<string, string> { [HouseAdSettings.InterstitialFeed] = FeedOf("pocketharbor-banner.jpg") }, data))
            {
                second.LoadMainMenu().Settle();
                Assert.Equal(changed, Requests(FeedText.Picture("pocketharbor-banner.jpg")));
                Assert.Single(second.InterstitialButtons);
            }

            File.Delete(cacheFile);
            using (var third = new HouseAdGame(_site, new Dictionary<string, string> { [HouseAdSettings.InterstitialFeed] = FeedOf("pocketharbor-banner.jpg") }, data))
            {
                third.LoadMainMenu().Settle();
                Assert.Equal(changed + 1, Requests(FeedText.Picture("pocketharbor-banner.jpg")));
                Assert.True(File.Exists(cacheFile));
            }
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    [Fact]
    public void A_cache_file_that_does_not_decode_is_deleted_and_fetched_again()
    {
        using var game = new HouseAdGame(_site, new Dictionary<string, string>
        {
            [HouseAdSettings.InterstitialFeed] = _site.Write("cases/damaged.json", FeedText.Both(FeedText.Entry(FeedText.Picture("cratecannon-banner.jpg"), "/damaged.jpg", FeedText.Store + "c"))),
        });
        // The folder is made by hand because the damaged file has to be in place before the first
        // load, when the game has not yet stored anything.
        Directory.CreateDirectory(game.CacheFolder);
        string cacheFile = Path.Combine(game.CacheFolder, "damaged.jpg");
        File.WriteAllBytes(cacheFile, [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3]);
        int before = Requests(FeedText.Picture("cratecannon-banner.jpg"));

        game.LoadMainMenu().Settle();

        // Three things follow from the bad file: a log line naming it, exactly one new request,
        // and a file under the same name that now decodes to the 800 by 450 banner. The button
        // must show that banner and not the placeholder.
        Assert.Contains(game.Log, l => l.StartsWith("House ad cache file " + cacheFile + " does not hold a picture", StringComparison.Ordinal));
        Assert.Equal(before + 1, Requests(FeedText.Picture("cratecannon-banner.jpg")));
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(cacheFile), out Texture2D? kept, out _));
        Assert.Equal((800, 450), (kept.Width, kept.Height));
        Assert.False(HouseAdPlaceholder.Is(Assert.Single(game.InterstitialButtons).Sprite));
        game.AssertNoExceptionLines();
    }

    // Something other than a cached picture under a cache file's name: never opened (a pipe would hold a lockstep
    // frame for good, a device would read to the array limit), deleted, and the picture fetched again.
    [Theory]
    [InlineData("fifo", "is empty or not a regular file (a pipe or a device)")]
    [InlineData("link to the zero device", "is empty or not a regular file (a pipe or a device)")]
    [InlineData("link to the random device", "is empty or not a regular file (a pipe or a device)")]
    [InlineData("over the picture limit", "holds 4194305 bytes, over the 4194304 allowed")]
    public void A_cache_file_that_is_no_picture_file_is_not_read_but_replaced(string what, string reason)
    {
        using var game = new HouseAdGame(_site, new Dictionary<string, string>
        {
            [HouseAdSettings.InterstitialFeed] = _site.Write("cases/special.json", FeedText.Both(FeedText.Entry(FeedText.Picture("cratecannon-banner.jpg"), "/special.jpg", FeedText.Store + "c"))),
        });
        Directory.CreateDirectory(game.CacheFolder);
        string cacheFile = Path.Combine(game.CacheFolder, "special.jpg");
        // Each case puts a different obstacle under the cache name. The last one is a real file
        // one byte over the limit, 4194304 + 1 = 4194305, the number its expected reason quotes.
        switch (what)
        {
            case "fifo": PipesAndDevices.MakeFifo(cacheFile); break;
            case "link to the zero device": File.CreateSymbolicLink(cacheFile, "/dev/zero"); break;
            case "link to the random device": File.CreateSymbolicLink(cacheFile, "/dev/random"); break;
            case "over the picture limit": File.WriteAllBytes(cacheFile, new byte[HouseAdLimits.MaxPictureBytes + 1]); break;
        }
        int before = Requests(FeedText.Picture("cratecannon-banner.jpg"));

        // Settle's limit counts finished frames, so it could not end a load stuck inside a single
        // frame; the whole call is therefore handed to Bounded.
        PipesAndDevices.Bounded(() => game.LoadMainMenu().Settle());

        Assert.Contains($"House ad cache file {cacheFile} does not hold a picture (the cache file {reason}); it is deleted and fetched again", game.Log);
        Assert.Equal(before + 1, Requests(FeedText.Picture("cratecannon-banner.jpg")));
        // A null link target shows that the link itself was replaced. Had the download been
        // written through it, the path would still point at the device.
        Assert.Null(new FileInfo(cacheFile).LinkTarget);
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(cacheFile), out Texture2D? kept, out _));
        Assert.Equal((800, 450), (kept.Width, kept.Height));
        Assert.False(HouseAdPlaceholder.Is(Assert.Single(game.InterstitialButtons).Sprite));
        game.AssertNoExceptionLines();
    }

    [Fact]
    public void A_failed_picture_keeps_entry_i_on_button_i_with_a_placeholder_and_is_fetched_again_next_start()
    {
        string parent = Directory.CreateTempSubdirectory("limostrike-houseads-failed-").FullName;
        string data = Path.Combine(parent, "data");
        // The middle entry's picture does not exist on the server, so a loader that skipped
        // failures would shift lavalane from button 2 to button 1.
        string feed = _site.Write("cases/failed.json", FeedText.Both(
            FeedText.Good("skybarge", "/f0.jpg"),
            FeedText.Entry(FeedText.Picture("no-such-picture.jpg"), "/f1.jpg", FeedText.Store + "missing"),
            FeedText.Good("lavalane", "/f2.jpg")));
        var settings = new Dictionary<string, string> { [HouseAdSettings.ExitFeed] = feed };
        try
        {
            using (var game = new HouseAdGame(_site, settings, data))
            {
                game.LoadMainMenu().Settle();

                Assert.True(JSON_Interstitials.exitInterstitialinitialized);
                List<Button> row = game.ExitButtons;
                // The exit row has five fixed buttons. Three entries switch on the first three,
                // the failed one included, and the other two stay inactive.
                Assert.Equal([true, true, true, false, false], row.Select(b => b.SceneObject.ActiveSelf));
                Assert.True(HouseAdPlaceholder.Is(row[1].Sprite));
                Assert.False(HouseAdPlaceholder.Is(row[0].Sprite) || HouseAdPlaceholder.Is(row[2].Sprite));
                Assert.True(LocalInterstitialCall.CallMoreApps());
                // An entry whose picture failed still keeps its link, so tapping the placeholder
                // opens the address of entry 1.
                Assert.True(row[1].Tap());
                Assert.Equal(FeedText.Store + "missing", game.OpenedUrls.Last());
                Assert.Contains(game.Log, l => l.Contains("no-such-picture.jpg not loaded: 404", StringComparison.Ordinal));
                // A failed download must leave no file behind, since a stored one would be taken
                // for the picture at the next start and stop the retry.
                Assert.False(File.Exists(Path.Combine(game.CacheFolder, "f1.jpg")));
                Assert.True(File.Exists(Path.Combine(game.CacheFolder, "f2.jpg")));
            }
            // Read once the first game is over, so the difference of one belongs to the second
            // start alone.
            int before = Requests(FeedText.Picture("no-such-picture.jpg"));
            using (var again = new HouseAdGame(_site, settings, data))
            {
                again.LoadMainMenu().Settle();
                Assert.Equal(before + 1, Requests(FeedText.Picture("no-such-picture.jpg")));
            }
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    [Fact]
    public void The_interstitial_feed_failing_leaves_only_the_exit_panel_built()
    {
        string path = "/cases/broken-interstitial.json";
        _site.Write(path, FeedText.Both(FeedText.Good("neongoat")));
        // The document itself is valid; only the answer is turned into a 500. What is tested is
        // thus a failing request and not a bad feed.
        _site.Server.SetFault(path, PromoServer.PromoFault.Answer(500));
        try
        {
            using var game = new HouseAdGame(_site, new Dictionary<string, string> { [HouseAdSettings.InterstitialFeed] = _site.Address(path) });
            game.LoadMainMenu().Settle();

            // The two feeds succeed or fail on their own: the exit panel builds from the site's
            // own exit feed while the interstitial flag stays false and its held text stays empty.
            Assert.False(JSON_Interstitials.initializedInterstitials);
            Assert.True(JSON_Interstitials.exitInterstitialinitialized);
            Assert.Contains("ERROR: 500 Internal Server Error", game.Log);
            Assert.Equal("", JSON_Interstitials.JsonContent);
        }
        finally
        {
            // The fault lives on the shared server and would outlast this test, so it is lifted
            // even when an assertion fails.
            _site.Server.SetFault(path, null);
        }
    }

    [Fact]
    public void Coming_back_to_the_menu_keeps_one_trigger_and_container_each_and_asks_for_no_feed_or_picture()
    {
        using var game = new HouseAdGame(_site);
        game.LoadMainMenu().Settle();
        // Held by reference so that the Same checks further down can tell a surviving object from
        // a fresh one that looks alike.
        SceneObject trigger = LocalInterstitialCall.instance!.SceneObject;
        imageContainer container = imageContainer.instance!;

        game.Runtime.Scenes.LoadNow(SceneCatalogue.MissionSelection);
        game.Tick(2);
        // Clearing the recorded calls makes WebGets cover the second visit only. The log is not
        // cleared, so the single "Downloading Success" below counts for both visits.
        game.Runtime.Calls.Clear();
        int pictures = _site.PictureRequests;
        game.LoadMainMenu().Settle();

        // The local ads feed was downloaded once this run: the new strip is built from the held text and sprites.
        // (The cross-promotion widget shows an icon at once and reports that impression; no feed, no picture.)
        Assert.DoesNotContain(game.WebGets, u => !u.Contains("/ads_mgmt/controllers/set_ads_stats.php", StringComparison.Ordinal));
        // No picture request on the second visit means the strip's six buttons were filled without
        // the server.
        Assert.Equal(pictures, _site.PictureRequests);
        Assert.Equal(1, game.Log.Count(l => l == "Downloading Success"));
        Assert.Equal(6, game.StripButtons.Count);
        Assert.Empty(game.Loader.someAdsClass);
        Assert.False(game.Loader.SceneObject.IsDestroyed);

        Assert.Same(trigger, LocalInterstitialCall.instance!.SceneObject);
        Assert.Same(container, imageContainer.instance);
        // Single fails on none as well as on two, so each of these objects must have outlived the
        // scene change without the menu adding another.
        Assert.Single(game.Runtime.Scenes.AllObjects(), o => o.GetComponent<imageContainer>() != null);
        Assert.Single(game.Runtime.Scenes.AllObjects(), o => o.GetComponent<imageContainerExit>() != null);
        Assert.Single(game.Runtime.Scenes.AllObjects(), o => o.GetComponent<LocalInterstitialCall>() != null);
        Assert.Equal(6, game.InterstitialButtons.Count);
        Assert.Equal(6, container.images.Count);
        game.AssertNoExceptionLines();
    }

    [Fact]
    public void Leaving_the_menu_mid_build_leaves_no_second_copy_of_a_button_or_a_link_after_the_next_visit()
    {
        using var game = new HouseAdGame(_site);
        // Five frames are too few for all six buttons, so the menu is left with between one and
        // five built and the flag not yet set. Lockstep web answers keep that point the same on
        // every run.
        game.LoadMainMenu().Tick(5);
        Assert.InRange(game.InterstitialButtons.Count, 1, 5);
        Assert.False(JSON_Interstitials.initializedInterstitials);

        game.Runtime.Scenes.LoadNow(SceneCatalogue.MissionSelection);
        game.Tick(2);
        game.LoadMainMenu().Settle();

        // A second visit that added to the leftovers would end above six: with three already built
        // it would reach nine. The container's list is checked too, because it could hold doubles
        // the buttons do not show.
        Assert.Equal(6, game.InterstitialButtons.Count);
        Assert.Equal(6, imageContainer.instance!.interstitials.Count);
        // Both panels are opened so their buttons can be tapped, and the calls are cleared
        // afterwards so that only links opened by taps are counted.
        LocalInterstitialCall.CallAd();
        LocalInterstitialCall.CallMoreApps();
        game.Runtime.Calls.Clear();
        foreach (Button b in game.InterstitialButtons.Concat(game.ExitButtons.Where(b => b.SceneObject.ActiveSelf)))
        {
            Assert.True(b.Tap());
        }
        // Six interstitial buttons and four active exit buttons, each opening exactly one link; a
        // doubled link would raise the count above ten.
        Assert.Equal(6 + 4, game.OpenedUrls.Count);
    }

    [Fact]
    public void Exit_then_more_apps_hides_the_exit_control_and_the_reverse_shows_both()
    {
        using var game = new HouseAdGame(_site);
        game.LoadMainMenu().Settle();

        // Both calls use the same canvas and differ in the exit control. The later call decides:
        // CallMoreApps hides the control even when the exit panel is already up, and CallExitAd
        // brings it back.
        Assert.True(LocalInterstitialCall.CallExitAd());
        Assert.True(LocalInterstitialCall.CallMoreApps());
        Assert.True(LocalInterstitialCall.MoreAppsCanvas!.ActiveSelf);
        Assert.False(LocalInterstitialCall.ExitButton!.ActiveSelf);

        // Closed by hand so that the reverse order starts from a hidden canvas.
        LocalInterstitialCall.MoreAppsCanvas.SetActive(false);
        Assert.True(LocalInterstitialCall.CallMoreApps());
        Assert.True(LocalInterstitialCall.CallExitAd());
        Assert.True(LocalInterstitialCall.MoreAppsCanvas.ActiveSelf);
        Assert.True(LocalInterstitialCall.ExitButton.ActiveSelf);

        // A second CallAd on an open panel must leave it open and not log it as not loaded.
        LocalInterstitialCall.CallAd();
        LocalInterstitialCall.CallAd();
        Assert.True(LocalInterstitialCall.InterstAdCanvas!.ActiveSelf);
        Assert.DoesNotContain("Local Intrerstitial not loadede ", game.Log);
        Assert.Empty(game.OpenedUrls);
    }

    [Fact]
    public void More_apps_without_the_exit_feed_opens_the_developer_page_even_with_the_interstitial_built()
    {
        // The exit feed's address has no document, while the interstitial feed stays intact. More
        // apps depends on the exit panel alone, so the built interstitial must not stand in for
        // it.
        using var game = new HouseAdGame(_site, new Dictionary<string, string>
        {
            [HouseAdSettings.ExitFeed] = _site.Address("/cases/no-such-exit.json"),
            [HouseAdSettings.DeveloperPage] = "https://store.example.com/dev/zorbel",
        });
        game.LoadMainMenu().Settle();
        Assert.True(JSON_Interstitials.initializedInterstitials);

        game.Runtime.Scenes.FindComponent<MainMenuUIHandler>()!.ShowMoreApps();

        // Exactly one address is opened, and the canvas stays hidden, so the player gets the page
        // instead of an empty panel.
        Assert.Equal(["https://store.example.com/dev/zorbel"], game.OpenedUrls);
        Assert.Equal("Local Intrerstitial not loadede ", game.Log.Last());
        Assert.False(LocalInterstitialCall.MoreAppsCanvas!.ActiveSelf);
    }

    [Fact]
    public void The_menu_shows_more_games_and_the_back_key_shows_the_exit_panel_once_built()
    {
        using var game = new HouseAdGame(_site);
        game.LoadMainMenu().Settle();
        MainMenuUIHandler menu = game.Runtime.Scenes.FindComponent<MainMenuUIHandler>()!;

        menu.ShowMoreApps();
        Assert.True(LocalInterstitialCall.MoreAppsCanvas!.ActiveSelf);
        Assert.False(LocalInterstitialCall.ExitButton!.ActiveSelf);
        // Closed again so that the exit panel found below can only come from the back key.
        LocalInterstitialCall.MoreAppsCanvas.SetActive(false);

        // The key stays down over all five frames. The house exit panel must come up in place of
        // the menu's own dialog, which stays inactive.
        game.Runtime.Input.SetKey(Key.Escape, true);
        game.Tick(5);
        Assert.True(LocalInterstitialCall.ExitPanelShown);
        Assert.False(menu._showExitDialog!.ActiveSelf);

        // Dismissing the dialog through the menu also closes the house panel, although the menu's
        // own dialog was never shown.
        menu.ShowExitDialog(false);
        Assert.False(LocalInterstitialCall.MoreAppsCanvas.ActiveSelf);
        game.Runtime.Input.SetKey(Key.Escape, false);
    }

    [Fact]
    public void With_the_internet_unreachable_the_list_says_so_then_tries_anyway()
    {
        // Settings passed in are applied after HouseAdGame's defaults, so "offline" replaces its
        // "online".
        using var game = new HouseAdGame(_site, new Dictionary<string, string>
        {
            [Reachability.Setting] = "offline",
            [HouseAdSettings.LocalAdsFeed] = _site.Address("/cases/no-such-list.json"),
        });
        game.LoadMainMenu().Settle();

        List<string> log = game.Log;
        int noInternet = log.IndexOf("No Internet");
        Assert.True(noInternet >= 0);
        // The search starts at the "No Internet" line, so the failure it finds came after the
        // warning. The 404 is the server's own answer, which proves that the request was sent all
        // the same.
        Assert.StartsWith("Downloading Failed with error404", log.Skip(noInternet).First(l => l.StartsWith("Downloading", StringComparison.Ordinal)));
        // A failed download must not count as done, or later visits would build from text that
        // never arrived.
        Assert.False(imageContainer.jsonDownloaded);
    }
}
