using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Platform;

namespace ZorbelCrossPromoSystem;

/// <summary>
/// A tappable picture that rotates through the icons of the maker's other games, one every 3 seconds. The
/// list and the icons are fetched once per run and shared by every widget; each icon shown is reported as
/// an impression once per enabling, and a tap reports a click and opens the game's store page.
///
/// The first icon shows as soon as the widget has one, not a rotation step later: a screen that comes up
/// with the icons already fetched shows one from its first frame instead of an empty card for 3 seconds.
/// A widget set to <see cref="prefetchOnly"/> only fetches, so the icons are at hand before a screen
/// carrying a widget shows; it shows nothing and reports nothing.
///
/// The rotation counts unscaled seconds: the level's end dialogues, which carry a widget, come up with
/// the game paused, and a widget there must still turn.
/// </summary>
public sealed class CustomCrossPromo : Behaviour
{
    public const float RotationSeconds = 3f;
    public const string ClickedEvent = "CustomCrossPromotionClicked";
    public const string Android = "Android";

    public static string? platform;
    public string url = "";
    public static List<string> packages = new();
    public static List<CustomSprite>? promotionalSprites;
    public static bool haltEverything;
    public string ApplicationPackage = "";
    public bool is3DGame;
    public List<string> packageCheck = new();
    public int currentPromotionIndex = -1;

    /// <summary>Fetches the run's list and icons but never rotates (nothing shown, no impressions).</summary>
    public bool prefetchOnly;

    // The statics belong to one run of the game; a new runtime (a new process, or a test's) starts afresh.
    private static Runtime? _run;
    private static CrossPromoFetch? _fetch;

    private Sequence? _rotation;

    public override void OnEnabled() => StartSequence(start());

    public override void OnDisabled()
    {
        StopSequence(_rotation);
        _rotation = null;
    }

    /// <summary>The promotion on show, or null before the first rotation step or with none at all.</summary>
    public CustomSprite? ShownPromotion =>
        promotionalSprites is { } list && currentPromotionIndex >= 0 && currentPromotionIndex < list.Count ? list[currentPromotionIndex] : null;

    public IEnumerator<object?> start()
    {
        Log.Write("CustomCrossPromoStarted..");
        JoinRun(Runtime);
        platform = Android;
        promotionalSprites ??= new List<CustomSprite>();
        packageCheck = new List<string>();
        bool waited = false;
        while (true)
        {
            CrossPromoFetch? fetch = _fetch;
            if (fetch is { IsRunning: true })
            {
                // Another widget is already fetching for the whole run.
                waited = true;
                yield return Wait.Until(() => !fetch.IsRunning);
                continue;
            }
            if (fetch != null && !fetch.Ended && fetch.Packages != null)
            {
                // The widget that was fetching went away with its screen: carry on from the next icon.
                waited = true;
                fetch.Runner = StartSequence(makeTextures(fetch));
                continue;
            }
            if (waited && fetch is { Ended: true })
            {
                if (fetch.Finished)
                {
                    ScheduleRotation();
                }
                yield break;
            }
            if (promotionalSprites.Count > 0)
            {
                ScheduleRotation();
                yield break;
            }
            break;
        }

        var mine = new CrossPromoFetch(promotionalSprites);
        _fetch = mine;
        mine.Runner = StartSequence(ReadSettings(mine));
        yield return Wait.Until(() => !mine.IsRunning);
        if (mine.Packages == null && !mine.Ended)
        {
            // This widget's own screen went away mid-request; the next enabling asks again.
            yield break;
        }
        waited = true;
        while (!mine.Ended)
        {
            if (!mine.IsRunning)
            {
                mine.Runner = StartSequence(makeTextures(mine));
            }
            yield return Wait.Until(() => !mine.IsRunning);
        }
        if (mine.Finished)
        {
            ScheduleRotation();
        }
    }

    private IEnumerator<object?> ReadSettings(CrossPromoFetch fetch)
    {
        string address = CrossPromoAddresses.SettingsFile(CrossPromoSettings.ServerRootAddress(Runtime.Settings), is3DGame, platform ?? Android);
        WebRequest request = WebRequest.Get(Runtime, address, CrossPromoSettings.ListLimits(Runtime));
        yield return request;
        if (request.Error != null)
        {
            Log.Write("Error .. " + request.Error);
            haltEverything = true;
            fetch.Failed = true;
            yield break;
        }
        List<string> ids = CrossPromoAddresses.SplitPackages(request.Text,
            line => Log.Write("CustomCrossPromo skips a line that is not a store id: " + CrossPromoAddresses.Printable(line)));
        packages = ids;
        fetch.Packages = ids;
        if (ids.Count == 0)
        {
            fetch.Failed = true;
            yield break;
        }
        fetch.Runner = StartSequence(makeTextures(fetch));
    }

    /// <summary>Downloads the icons of the listed packages in order and appends a promotion for each that decodes.</summary>
    public IEnumerator<object?> makeTextures() => _fetch is { Packages: not null } fetch ? makeTextures(fetch) : Enumerable.Empty<object?>().GetEnumerator();

    private IEnumerator<object?> makeTextures(CrossPromoFetch fetch)
    {
        List<string> ids = fetch.Packages!;
        string root = CrossPromoSettings.ServerRootAddress(Runtime.Settings);
        for (int i = fetch.NextIcon; i < ids.Count; i++)
        {
            fetch.NextIcon = i;
            url = CrossPromoAddresses.Icon(root, is3DGame, platform ?? Android, ids[i]);
            WebRequest request = WebRequest.Get(Runtime, url, CrossPromoSettings.IconLimits(Runtime));
            yield return request;
            fetch.NextIcon = i + 1;
            if (request.Error != null)
            {
                Log.Write("Error .. " + request.Error);
                haltEverything = true;
                continue;
            }
            // A picture that does not decode is skipped like one that never arrived: no blank promotion.
            if (!ImageCodec.TryDecode(request.Bytes, out Texture2D? texture, out string? reason))
            {
                Log.Write("Error .. " + ids[i] + ".png: " + reason);
                haltEverything = true;
                continue;
            }
            if (ids[i] != ApplicationPackage)
            {
                texture.Name = ids[i];
                fetch.Sprites.Add(new CustomSprite(texture, ids[i]));
            }
        }
        Log.Write("Promotions" + fetch.Sprites.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        fetch.Finished = true;
    }

    /// <summary>One rotation step: the next promotion, shown in opaque white, and its impression reported.</summary>
    public void verifyTextures()
    {
        List<CustomSprite> list = promotionalSprites ?? new List<CustomSprite>();
        if (currentPromotionIndex < list.Count - 1)
        {
            currentPromotionIndex++;
        }
        else
        {
            currentPromotionIndex = 0;
        }
        Image? picture = GetComponent<Image>();
        if (picture != null)
        {
            picture.Color = Color.White;
        }
        if (currentPromotionIndex >= list.Count)
        {
            Log.Write("Error in verifyTextures:" + $"no promotion at index {currentPromotionIndex} ({list.Count} promotions)");
            return;
        }
        if (picture == null)
        {
            Log.Write("Error in verifyTextures:" + "the widget has no picture to show the promotion in");
            return;
        }
        picture.Sprite = list[currentPromotionIndex]._sprite;
        StartSequence(updateImpressionsCounter());
    }

    public IEnumerator<object?> updateImpressionsCounter()
    {
        CustomSprite? shown = ShownPromotion;
        if (shown == null || packageCheck.Contains(shown._package))
        {
            yield break;
        }
        // One id for this report, made once: whatever sends the address again sends the same report.
        string address = CrossPromoAddresses.ImpressionReport(CrossPromoSettings.StatisticsRootAddress(Runtime.Settings), shown._package, CrossPromoAddresses.NewReportId());
        WebRequest report = WebRequest.Get(Runtime, address, CrossPromoSettings.ReportLimits(Runtime));
        packageCheck.Add(shown._package);
        // Fire and forget: the answer, or its failure, changes nothing.
        yield return report;
    }

    /// <summary>The widget's tap: a click report, the store page of the promotion shown, and the analytics event.</summary>
    public void onClick()
    {
        CustomSprite? shown = ShownPromotion;
        if (shown == null)
        {
            Log.Write("CustomCrossPromo: no promotion shown yet, the tap opens nothing");
            return;
        }
        StartSequence(updateClickCounter());
        UrlOpening.Open(Runtime, CrossPromoAddresses.StorePage(CrossPromoSettings.StorePageAddress(Runtime.Settings), shown._package));
        ZorbelUtills.logScreen(ClickedEvent);
    }

    public IEnumerator<object?> updateClickCounter()
    {
        CustomSprite? shown = ShownPromotion;
        if (shown == null)
        {
            yield break;
        }
        // Every tap is one report with an id of its own; clicks are not de-duplicated, only resent ones.
        string address = CrossPromoAddresses.ClickReport(CrossPromoSettings.StatisticsRootAddress(Runtime.Settings), shown._package, CrossPromoAddresses.NewReportId());
        yield return WebRequest.Get(Runtime, address, CrossPromoSettings.ReportLimits(Runtime));
    }

    /// <summary>A step at once when there is a promotion to show, then one every 3 unscaled seconds, on fixed marks so the steps never drift.</summary>
    private void ScheduleRotation()
    {
        if (!IsActiveAndEnabled || prefetchOnly)
        {
            return;
        }
        StopSequence(_rotation);
        if (promotionalSprites is { Count: > 0 })
        {
            verifyTextures();
        }
        _rotation = StartSequence(Rotation(Runtime.Time.UnscaledTimeSinceStart));
    }

    private IEnumerator<object?> Rotation(double from)
    {
        for (long step = 1; ; step++)
        {
            double due = from + step * (double)RotationSeconds;
            yield return Wait.Until(() => Runtime.Time.UnscaledTimeSinceStart + 1e-4 >= due);
            verifyTextures();
        }
    }

    /// <summary>The game installed in a new runtime is a new run: nothing fetched, nothing failed yet.</summary>
    public static void BeginRun(Runtime runtime) => JoinRun(runtime);

    private static void JoinRun(Runtime runtime)
    {
        if (ReferenceEquals(_run, runtime))
        {
            return;
        }
        _run = runtime;
        platform = null;
        packages = new List<string>();
        promotionalSprites = null;
        haltEverything = false;
        _fetch = null;
    }
}
