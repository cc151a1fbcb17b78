using System.Text.Json;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>Feed documents for tests, written the way the maker's feeds are.</summary>
internal static class FeedText
{
    public const string Store = "https://store.example.com/apps/details?id=";

    public static string Entry(string image, string filename, string link) =>
        JsonSerializer.Serialize(new Dictionary<string, string> { ["image"] = image, ["filename"] = filename, ["link"] = link });

    /// <summary>One document that serves as all three feeds: the entries under "interstitial" and under "buttons".</summary>
    public static string Both(params string[] entries)
    {
        string list = "[" + string.Join(",", entries) + "]";
        return "{\"interstitial\":" + list + ",\"buttons\":" + list + "}";
    }

    public static string Picture(string name) => "/houseads/pictures/" + name;

    /// <summary>A good entry showing one of the shipped banners.</summary>
    public static string Good(string game, string? filename = null) =>
        Entry(Picture(game + "-banner.jpg"), filename ?? "/case_" + game + ".jpg", Store + "com.zorbel." + game);
}
