using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;

namespace LimoStrike.Game.HouseAds;

/// <summary>
/// Our own picture for an entry whose picture could not be had: the entry keeps its button (and its
/// link), and nothing of the failure is cached, so a later run fetches the picture again.
/// </summary>
public static class HouseAdPlaceholder
{
    private static readonly Lazy<Sprite> Shared = new(() => Sprite.Create(Paint(), new UiRect(0, 0, Width, Height), System.Numerics.Vector2.Zero, Sprite.DefaultPixelsPerUnit, "house-ad-placeholder"));

    public const int Width = 320;
    public const int Height = 240;

    public static Sprite Sprite => Shared.Value;

    public static bool Is(Sprite? sprite) => ReferenceEquals(sprite, Shared.IsValueCreated ? Shared.Value : null);

    /// <summary>A dark card with a play sign: reads as "a game goes here" at any size it is stretched to.</summary>
    internal static Texture2D Paint()
    {
        var c = new PixelCanvas(Width, Height);
        c.VerticalGradient(0, Height, Color.FromHex(0x2a3150), Color.FromHex(0x12162a));
        c.FillRing(Width / 2f, Height / 2f, 58, 70, new Color(255, 255, 255, 150));
        c.FillPolygon([(Width / 2f - 20, Height / 2f - 34), (Width / 2f - 20, Height / 2f + 34), (Width / 2f + 36, Height / 2f)], new Color(255, 210, 63, 230));
        return c.ToTexture("house-ad-placeholder");
    }
}
