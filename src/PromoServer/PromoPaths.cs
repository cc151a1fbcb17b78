namespace LimoStrike.PromoServer;

/// <summary>
/// The addresses the game asks for, relative to the server root. The content folder mirrors them, so the
/// same root works over HTTP and as a file:// folder.
/// </summary>
public static class PromoPaths
{
    /// <summary>Feed of the house interstitial panel (top-level key "interstitial").</summary>
    public const string InterstitialFeed = "/houseads/interstitial.json";

    /// <summary>Feed of the exit / more-apps panel (top-level key "interstitial", the same format).</summary>
    public const string ExitFeed = "/houseads/exit.json";

    /// <summary>Feed of the main menu's ad-icon strip (top-level key "buttons").</summary>
    public const string LocalAdsFeed = "/houseads/localads.json";

    /// <summary>Folder of the feed pictures; feed "image" values are written relative to the feed.</summary>
    public const string Pictures = "/houseads/pictures/";

    /// <summary>Cross-promotion base of a 3D game.</summary>
    public const string CrossPromotion3DBase = "/Frumbly/CrossPromotion/";

    /// <summary>Cross-promotion base of a 2D game.</summary>
    public const string CrossPromotion2DBase = "/Frumbly/CrossPromotion/2D/";

    /// <summary>The only platform the game names.</summary>
    public const string Platform = "Android";

    /// <summary>Impression and click reports: <c>?package_id=ID&amp;click=0&amp;impression=1</c> or <c>click=1&amp;impression=0</c>.</summary>
    public const string StatisticsEndpoint = "/ads_mgmt/controllers/set_ads_stats.php";

    /// <summary>The maker's page of impressions, clicks and click-through rates (<c>?page=N</c>).</summary>
    public const string StatisticsPage = "/stats";

    /// <summary>The same page as JSON (<c>?page=N</c>).</summary>
    public const string StatisticsJson = "/stats.json";

    /// <summary>Faults file in the content root (never served).</summary>
    public const string FaultsFileName = "_faults.json";

    public static string CrossPromotionBase(bool is3DGame) => is3DGame ? CrossPromotion3DBase : CrossPromotion2DBase;

    public static string CrossPromotionSettings(bool is3DGame) => CrossPromotionBase(is3DGame) + Platform + "/Settings/crossPromo.txt";

    /// <summary>Icon path of a package; <paramref name="packageId"/> is escaped as one path segment.</summary>
    public static string CrossPromotionIcon(bool is3DGame, string packageId) =>
        CrossPromotionBase(is3DGame) + Platform + "/icons/" + Uri.EscapeDataString(packageId) + ".png";

    /// <summary>Query of one report, the package escaped as one query value, with the report id when given.</summary>
    public static string StatisticsReport(string packageId, bool click, string? rid = null) =>
        StatisticsEndpoint + "?package_id=" + Uri.EscapeDataString(packageId) + (click ? "&click=1&impression=0" : "&click=0&impression=1")
        + (rid is null ? "" : "&rid=" + Uri.EscapeDataString(rid));
}
