using LimoStrike.Engine;

namespace LimoStrike.Game.HouseAds;

/// <summary>How much the house ads take from the web: feeds and pictures are small, and anything larger is refused.</summary>
public static class HouseAdLimits
{
    public const long MaxFeedBytes = 1024 * 1024;
    public const long MaxPictureBytes = 4 * 1024 * 1024;
    public const int MaxPictureSide = 4096;

    /// <summary>A feed longer than this is built from its first entries only; panels show a handful of games.</summary>
    public const int MaxEntries = 100;

    public static WebLimits Feed(Runtime runtime) => new(MaxFeedBytes, HouseAdSettings.Timeout(runtime));

    public static WebLimits Picture(Runtime runtime) => new(MaxPictureBytes, HouseAdSettings.Timeout(runtime));

    /// <summary>The address of a feed's picture: a relative "image" lies beside the feed, an absolute one stays as it is.</summary>
    public static string Resolve(string feedAddress, string image)
    {
        if (Uri.TryCreate(feedAddress, UriKind.Absolute, out Uri? feed) && Uri.TryCreate(feed, image, out Uri? resolved))
        {
            return resolved.AbsoluteUri;
        }
        return image;
    }
}
