/*
 * Paints the star and coin pictures in code and hands them out as shared sprites. The first read
 * of a sprite property runs its painter, and later reads return the same sprite. The painters can
 * also be called directly, and each call then draws a new texture. Shapes are laid from back to
 * front, with measures as fractions of the size, so the picture scales with it.
 */
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;

namespace LimoStrike.Game.Progress;

/// <summary>The pictures of stars and coins, painted as the menus' other art is.</summary>
public static class ProgressArt
{
    /// <summary>
    /// Lazy keeps the one sprite it makes, so widgets that show a star share it and must not alter
    /// it.
    /// </summary>
    private static readonly Lazy<Sprite> Earned = new(() => new Sprite(PaintStar(128, earned: true), "progress/star"));
    private static readonly Lazy<Sprite> Missing = new(() => new Sprite(PaintStar(128, earned: false), "progress/star-empty"));
    private static readonly Lazy<Sprite> Gold = new(() => new Sprite(PaintCoin(96), "progress/coin"));

    public static Sprite Star => Earned.Value;

    public static Sprite EmptyStar => Missing.Value;

    public static Sprite Coin => Gold.Value;

    /// <summary>A five-pointed star: gold with a dark rim and a shine when earned, a dim hollow when not.</summary>
    public static Texture2D PaintStar(int size, bool earned)
    {
        var c = new PixelCanvas(size, size);
        float mid = size / 2f;
        if (earned)
        {
            // The shadow goes first, 3% of the size lower, so the later layers leave only its
            // lower edges showing.
            c.FillPolygon(StarPoints(mid, mid + size * 0.03f, size * 0.5f, size * 0.22f), new Color(0, 0, 0, 110));
            c.FillPolygon(StarPoints(mid, mid, size * 0.48f, size * 0.21f), Color.FromHex(0x9a5a08));
            c.FillPolygon(StarPoints(mid, mid, size * 0.42f, size * 0.185f), Color.FromHex(0xffc21f));
            c.FillPolygon(StarPoints(mid, mid - size * 0.03f, size * 0.3f, size * 0.13f), Color.FromHex(0xffe27a));
            c.FillCircle(mid - size * 0.08f, mid - size * 0.12f, size * 0.05f, new Color(255, 255, 240, 200));
        }
        else
        {
            // The two outer layers use the earned star's radii, so swapping one sprite for the
            // other keeps the outline in place.
            c.FillPolygon(StarPoints(mid, mid, size * 0.48f, size * 0.21f), new Color(10, 12, 24, 200));
            c.FillPolygon(StarPoints(mid, mid, size * 0.42f, size * 0.185f), new Color(70, 76, 100, 230));
            c.FillPolygon(StarPoints(mid, mid, size * 0.32f, size * 0.14f), new Color(40, 44, 62, 230));
        }
        return c.ToTexture(earned ? "progress/star" : "progress/star-empty");
    }

    /// <summary>A gold coin with a raised rim and a star stamped in the middle.</summary>
    public static Texture2D PaintCoin(int size)
    {
        var c = new PixelCanvas(size, size);
        float mid = size / 2f;
        // The shadow ends exactly at the bottom edge (0.5 + 0.03 + 0.47 = 1); a larger radius or
        // offset would be cut off.
        c.FillCircle(mid, mid + size * 0.03f, size * 0.47f, new Color(0, 0, 0, 100));
        c.FillCircle(mid, mid, size * 0.46f, Color.FromHex(0xa86a0a));
        c.FillCircle(mid, mid, size * 0.4f, Color.FromHex(0xffc93a));
        c.FillRing(mid, mid, size * 0.3f, size * 0.34f, Color.FromHex(0xd89a18));
        c.FillPolygon(StarPoints(mid, mid, size * 0.22f, size * 0.1f), Color.FromHex(0xd08a10));
        c.FillCircle(mid - size * 0.16f, mid - size * 0.18f, size * 0.07f, new Color(255, 250, 220, 170));
        return c.ToTexture("progress/coin");
    }

    /// <summary>The ten corners of a star pointing up, around (cx, cy).</summary>
    private static (float X, float Y)[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new (float, float)[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Y grows downward, so -90 degrees is the top. Steps of 36 degrees alternate outer and
            // inner corners: i = 0 gives (cx, cy - outer), i = 1 an inner corner at -54 degrees.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return points;
    }
}
