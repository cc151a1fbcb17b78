/*
 * Exercises the static helpers for ads, dialogs, feedback and analytics by the traces they leave:
 * recorded calls, log lines, SDK and phone state, and event files. The helpers take no runtime
 * argument and act on the installed one, so a test creates its TestGame before calling them; the
 * string helpers for links need no game. The analytics tests swap services in the running game for
 * the small fakes at the end, to record events or to throw. One test removes the runtime
 * altogether to reach the outermost error handling.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.Tests.Ads;

public sealed class ZorbelUtillsTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(-7)]
    public void Show_ad_changes_nothing(int index)
    {
        using var game = new TestGame();
        // Both counts are taken after the game is created, so whatever its start logs or builds
        // does not disturb the comparison.
        int logLines = game.Runtime.Log.Lines.Count;
        int objects = game.Runtime.Scenes.AllObjects().Count();

        ZorbelUtills.showAd(index);

        Assert.Empty(game.Runtime.Calls.All);
        Assert.Equal(logLines, game.Runtime.Log.Lines.Count);
        Assert.Equal(objects, game.Runtime.Scenes.AllObjects().Count());
    }

    [Fact]
    public void Banner_shows_placement_one_and_hiding_logs_even_without_banner()
    {
        using var game = new TestGame();
        AdMediationSdk sdk = AdMediationSdk.Of(game.Runtime);

        // Nothing has been shown yet, but the log line and the SDK call are still made; that is
        // why the call list below begins with a hideBanner.
        ZorbelUtills.hideBanner();
        Assert.True(game.Runtime.Log.Contains("Hiding Banner in Utils."));
        Assert.False(sdk.BannerShown);

        ZorbelUtills.showBanner();
        Assert.True(sdk.BannerShown);
        Assert.Equal(1, sdk.BannerPlacement);
        ZorbelUtills.hideBanner();
        Assert.False(sdk.BannerShown);

        Assert.Equal(new[] { "ads.hideBanner()", "ads.showBanner(1)", "ads.hideBanner()" }, game.Calls("ads"));
    }

    [Fact]
    public void Rewarded_video_ready_makes_three_calls_in_order()
    {
        // This setting makes the availability query answer True; the next test leaves it out and
        // gets False.
        using var game = new TestGame(new Dictionary<string, string> { [AdMediationSdk.RewardedVideoSetting] = "true" });

        ZorbelUtills.showRewardedVideo();

        // Placement 4 is used for all three calls. The load comes after the show, so a new video
        // is requested once the current one has been put up.
        Assert.Equal(
            new[] { "ads.isRewardedVideoAvailable(4, True)", "ads.showRewardedVideo(4)", "ads.loadRewardedVideo(4)" },
            game.Calls("ads"));
        Assert.Empty(game.Calls("bridge"));
        // A rewarded video raises the same flag as an interstitial, so code reading
        // InterstitialShown sees both kinds.
        Assert.True(AdMediationSdk.Of(game.Runtime).InterstitialShown);
    }

    [Fact]
    public void No_rewarded_video_shows_the_toast_instead()
    {
        using var game = new TestGame();

        ZorbelUtills.showRewardedVideo();

        // After the False answer neither show nor load is called; the toast is the only result.
        Assert.Equal(new[] { "ads.isRewardedVideoAvailable(4, False)" }, game.Calls("ads"));
        Assert.Equal(new[] { "bridge.showToast(No Video is Availble, Please Try Later.)" }, game.Calls("bridge"));
        Assert.Equal("No Video is Availble, Please Try Later.", PhoneHelper.Of(game.Runtime).ToastShown);

        // Half a second more than the toast's own duration, so the check does not sit on the
        // boundary.
        game.TickSeconds(PhoneHelperOverlay.ToastSeconds + 0.5f);
        Assert.Null(PhoneHelper.Of(game.Runtime).ToastShown);
    }

    [Fact]
    public void Exit_dialog_quits_only_on_yes()
    {
        using var game = new TestGame();

        ZorbelUtills.showExitAd();
        Assert.Equal(new[] { "bridge.showExitDialog()" }, game.Calls("bridge"));
        Assert.True(PhoneHelper.Of(game.Runtime).ExitDialogShown);

        // NO closes the dialog and leaves the quit request unset, so the dialog has to be opened
        // again before YES can be tried.
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "NO")!.Tap());
        Assert.False(PhoneHelper.Of(game.Runtime).ExitDialogShown);
        Assert.False(game.Runtime.QuitRequested);

        ZorbelUtills.showExitAd();
        InterfaceQuery.FindButton(game.Runtime, "YES")!.Tap();
        Assert.True(game.Runtime.QuitRequested);
    }

    [Fact]
    public void Feedback_link_escapes_subject_and_body()
    {
        // The subject is "Issues With: My Game Platform: Android". Spaces become %20 and colons
        // %3a, while the address before the question mark keeps its @ as it is.
        Assert.Equal(
            "mailto:help@example.org?subject=Issues%20With%3a%20My%20Game%20Platform%3a%20Android&body=Please%20Type%20Your%20Feedback%20Below",
            ZorbelUtills.FeedbackMailLink("help@example.org", "My Game", "Android"));
    }

    /// <summary>
    /// Hex digits are lower case and a space becomes %20, not a plus sign. Characters outside ASCII
    /// are escaped byte by byte in UTF-8, so é gives the two groups %c3%a9. The last case shows the
    /// marks that pass through unchanged: ~ - _ . * ( and ).
    /// </summary>
    [Theory]
    [InlineData("a+b", "a%2bb")]
    [InlineData("x:y", "x%3ay")]
    [InlineData("é", "%c3%a9")]
    [InlineData("a b", "a%20b")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("tab\there~-_.*()", "tab%09here~-_.*()")]
    public void EscapeUrl(string input, string expected) => Assert.Equal(expected, ZorbelUtills.MyEscapeURL(input));

    [Fact]
    public void Feedback_and_rating_open_configured_addresses()
    {
        using var game = new TestGame(new Dictionary<string, string>
        {
            [AdMediationSdk.SupportEmailSetting] = "mail@zorbel.example",
            [AdMediationSdk.RateUsSetting] = "https://store.example.com/rate",
            [AppInfo.ProductNameSetting] = "My+Game",
        });

        ZorbelUtills.openRateApp();
        ZorbelUtills.sendFeedbackEmail();

        List<string> urls = game.Calls("url");
        Assert.Equal("url.open(https://store.example.com/rate)", urls[0]);
        // The plus in the product name must arrive as %2b, or a mail program could read it as a
        // space. The comparison stops before the platform name, which here comes from the running
        // game and not from the test.
        Assert.StartsWith("url.open(mailto:mail@zorbel.example?subject=Issues%20With%3a%20My%2bGame%20Platform%3a%20", urls[1]);
    }

    [Fact]
    public void Log_screen_records_both_events_durably()
    {
        using var game = new TestGame();

        ZorbelUtills.logScreen("CustomCrossPromotionClicked");

        // One screen name leads to two events: first a design event with the value 1, then a
        // custom event.
        Assert.Equal(new[] { "analytics.designEvent(CustomCrossPromotionClicked, 1)", "analytics.customEvent(CustomCrossPromotionClicked)" }, game.Calls("analytics"));
        string folder = Path.Combine(game.DataDirectory, AnalyticsEventFile.FolderName);
        // The files are read while the game is still running, so the events must reach the disk
        // during the call and not at shutdown. The fields are separated by tabs.
        Assert.Contains("design\tCustomCrossPromotionClicked\t1", File.ReadAllText(Path.Combine(folder, AnalyticsSdk.FileName)));
        Assert.Contains("custom\tCustomCrossPromotionClicked", File.ReadAllText(Path.Combine(folder, EngineAnalytics.FileName)));
    }

    [Fact]
    public void Log_screen_goes_on_when_the_analytics_sdk_fails()
    {
        using var game = new TestGame();
        // Replaces the service once the game is up, so the failing fake is what logScreen finds
        // when it looks for the SDK.
        game.Runtime.Services.Set<IAnalyticsSdk>(new FailingSdk());

        ZorbelUtills.logScreen("Menu");

        IReadOnlyList<string> lines = game.Runtime.Log.Lines;
        // The failure line is the exception's message followed by a fixed suffix. The step then
        // still logs its own line and the engine step runs as usual.
        Assert.Contains("sdk down:IN LOG SCREEN:", lines);
        Assert.Contains("Analytics SDK event recorded: Menu", lines);
        Assert.Contains("Engine analytics event recorded: Menu", lines);
        // The fake throws without recording a call, so only the engine's event is left in the
        // list.
        Assert.Equal(new[] { "analytics.customEvent(Menu)" }, game.Calls("analytics"));
    }

    [Fact]
    public void Log_screen_writes_both_lines_when_the_engine_service_fails()
    {
        using var game = new TestGame();
        var sdk = new RecordingSdk();
        game.Runtime.Services.Set<IAnalyticsSdk>(sdk);
        game.Runtime.Services.Set<IEngineAnalytics>(new FailingEngineAnalytics());

        ZorbelUtills.logScreen("Menu");

        Assert.Equal(new[] { "Menu" }, sdk.Events);
        IReadOnlyList<string> lines = game.Runtime.Log.Lines;
        // The filter keeps the log's order: the SDK line, the engine's failure, then the engine
        // line. The failure is caught inside its own step, so the line after it is still written.
        Assert.Equal(
            new[] { "Analytics SDK event recorded: Menu", "engine down:IN LOG SCREEN:", "Engine analytics event recorded: Menu" },
            lines.Where(l => l.Contains("Menu", StringComparison.Ordinal) || l.Contains("IN LOG SCREEN", StringComparison.Ordinal)));
        // This prefix belongs to the outer handler, which must not be reached when a single step
        // fails.
        Assert.DoesNotContain(lines, l => l.StartsWith("Error While Loging Screen::", StringComparison.Ordinal));
    }

    [Fact]
    public void Log_screen_swallows_a_failure_outside_its_steps()
    {
        // No runtime to log to: even the failure lines of the steps fail.
        GameRuntime.Use(null);
        // Console.Error is shared by the whole process, so it is put back in the finally block.
        // The swap also relies on tests not running in parallel, as the assembly setting ensures.
        TextWriter stderr = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            ZorbelUtills.logScreen("Menu");
        }
        finally
        {
            Console.SetError(stderr);
        }

        Assert.StartsWith("Error While Loging Screen::", captured.ToString(), StringComparison.Ordinal);
        // Something must follow the prefix, so the error text cannot be empty.
        Assert.True(captured.ToString().TrimEnd().Length > "Error While Loging Screen::".Length);
    }

    /// <summary>
    /// Keeps the event names in order of arrival and drops the value.
    /// </summary>
    private sealed class RecordingSdk : IAnalyticsSdk
    {
        public List<string> Events { get; } = new();

        public void Initialise()
        {
        }

        public void DesignEvent(string eventName, float value) => Events.Add(eventName);
    }

    /// <summary>
    /// Its message "engine down" is what the test looks for in the log.
    /// </summary>
    private sealed class FailingEngineAnalytics : IEngineAnalytics
    {
        public void CustomEvent(string eventName) => throw new InvalidOperationException("engine down");
    }

    /// <summary>
    /// Throws from both methods, so the SDK step fails whichever of them it calls.
    /// </summary>
    private sealed class FailingSdk : IAnalyticsSdk
    {
        public void Initialise() => throw new InvalidOperationException("sdk down");

        public void DesignEvent(string eventName, float value) => throw new InvalidOperationException("sdk down");
    }
}
