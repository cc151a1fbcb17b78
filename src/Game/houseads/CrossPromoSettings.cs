using LimoStrike.Engine;

namespace LimoStrike.Game.HouseAds;

/// <summary>
/// Where the cross-promotion widget fetches its list and icons, where it reports impressions and clicks,
/// and which store page a tap opens. With the promotion server named ("promo.server") everything goes to
/// it; without, the list and icons are read from the shipped content/promo folder and the reports go to
/// the server's usual loopback address, where they simply fail when no server runs.
/// </summary>
public static class CrossPromoSettings
{
    /// <summary>The promotion server's root, shared with the house ads.</summary>
    public const string PromoServer = HouseAdSettings.ServerRoot;

    public const string ServerRoot = "crosspromo.serverRoot";
    public const string StatisticsRoot = "crosspromo.statisticsRoot";
    public const string StorePage = "crosspromo.storePage";

    public const string DefaultStatisticsRoot = "http://127.0.0.1:5780";
    public const string DefaultStorePage = "https://store.example.com/apps/details";

    /// <summary>The largest settings file taken: a list of a hundred ids is a few kilobytes.</summary>
    public const long MaxListBytes = 64 * 1024;

    /// <summary>The largest icon taken; the house ads' limit on pictures.</summary>
    public const long MaxIconBytes = HouseAdLimits.MaxPictureBytes;

    /// <summary>A report's answer is a word; nothing long is read from it.</summary>
    public const long MaxReportAnswerBytes = 4 * 1024;

    /// <summary>Own root, else the house ads' one (the server named by "promo.server", or content/promo offline).</summary>
    public static string ServerRootAddress(Settings settings) =>
        TrimRoot(Own(settings, ServerRoot) ?? HouseAdSettings.ServerRootAddress(settings));

    public static string StatisticsRootAddress(Settings settings) =>
        TrimRoot(Own(settings, StatisticsRoot) ?? Own(settings, PromoServer) ?? DefaultStatisticsRoot);

    public static string StorePageAddress(Settings settings) => Own(settings, StorePage) ?? DefaultStorePage;

    public static WebLimits ListLimits(Runtime runtime) => new(MaxListBytes, HouseAdSettings.Timeout(runtime));

    public static WebLimits IconLimits(Runtime runtime) => new(MaxIconBytes, HouseAdSettings.Timeout(runtime));

    public static WebLimits ReportLimits(Runtime runtime) => new(MaxReportAnswerBytes, HouseAdSettings.Timeout(runtime));

    private static string? Own(Settings settings, string key)
    {
        string value = settings.Get(key, "").Trim();
        return value.Length == 0 ? null : value;
    }

    // The addresses are written as root + "/Frumbly/...": a root given with its closing slash must not double it.
    private static string TrimRoot(string root) => root.TrimEnd('/');
}
