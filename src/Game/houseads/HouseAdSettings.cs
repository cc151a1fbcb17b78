using LimoStrike.Engine;

namespace LimoStrike.Game.HouseAds;

/// <summary>
/// Where the house ads come from. Every feed address follows from the promotion server's root unless it is
/// set on its own; without a settings file the root is the shipped content/promo folder as a file://
/// address, so the house panels fill offline with the same feeds and pictures the server publishes.
/// </summary>
public static class HouseAdSettings
{
    /// <summary>Root of the maker's promotion server ("http://127.0.0.1:5780/"); feeds and pictures lie below it.</summary>
    public const string ServerRoot = "promo.server";

    public const string InterstitialFeed = "houseads.interstitialFeed";
    public const string ExitFeed = "houseads.exitFeed";
    public const string LocalAdsFeed = "houseads.localAdsFeed";

    /// <summary>The maker's developer page on the app store, opened when the more-apps panel has nothing to show.</summary>
    public const string DeveloperPage = "houseads.developerPage";

    /// <summary>Seconds a feed or picture request may take before its sequence gives up.</summary>
    public const string TimeoutSeconds = "houseads.timeoutSeconds";

    public const string InterstitialFeedPath = "houseads/interstitial.json";
    public const string ExitFeedPath = "houseads/exit.json";
    public const string LocalAdsFeedPath = "houseads/localads.json";

    public const string DefaultDeveloperPage = "https://store.example.com/apps/developer?id=Zorbel";

    public const float DefaultTimeoutSeconds = 15f;

    /// <summary>content/promo beside the program, as a file:// address ending in "/".</summary>
    public static string DefaultServerRoot => new Uri(Path.Combine(DataPaths.ContentDirectory, "promo") + Path.DirectorySeparatorChar).AbsoluteUri;

    public static string ServerRootAddress(Settings settings)
    {
        string root = settings.Get(ServerRoot, "").Trim();
        if (root.Length == 0)
        {
            return DefaultServerRoot;
        }
        return root.EndsWith('/') ? root : root + "/";
    }

    public static string InterstitialFeedAddress(Settings settings) => FeedAddress(settings, InterstitialFeed, InterstitialFeedPath);

    public static string ExitFeedAddress(Settings settings) => FeedAddress(settings, ExitFeed, ExitFeedPath);

    public static string LocalAdsFeedAddress(Settings settings) => FeedAddress(settings, LocalAdsFeed, LocalAdsFeedPath);

    public static string DeveloperPageAddress(Settings settings) => settings.Get(DeveloperPage, DefaultDeveloperPage);

    /// <summary>The feeds' and pictures' time-out; a value outside the web client's range is refused in the log and 15 s used.</summary>
    public static TimeSpan Timeout(Runtime runtime) =>
        TimeSpan.FromSeconds(runtime.Settings.GetSeconds(TimeoutSeconds, DefaultTimeoutSeconds, WebClient.MinTimeoutSeconds, WebClient.MaxTimeoutSeconds, runtime.Log));

    private static string FeedAddress(Settings settings, string key, string pathBelowRoot)
    {
        if (settings.Values.TryGetValue(key, out string? own))
        {
            return own;
        }
        return ServerRootAddress(settings) + pathBelowRoot;
    }
}
