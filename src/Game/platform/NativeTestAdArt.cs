/*
 * Paints three pictures in code and saves them as PNG files that a native ad later downloads by
 * address. NativeAdNetwork.ImageAddress calls WriteAll on the first request for an address, keeps
 * the returned map and then allows the folder as a file root. Each picture method paints its own
 * canvas from back to front, so the order of the fill calls decides what covers what. Cover and
 * Icon share Car, which scales one set of proportions.
 */
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;

namespace LimoStrike.Game.Platform;

/// <summary>
/// The pictures of the test network's one ad, drawn here: a cover of a rocket car on a desert road, the
/// game's icon, and the network's ad-choices badge (a triangle with an "i").
/// </summary>
public static class NativeTestAdArt
{
    /// <summary>
    /// The shapes below use literal pixel coordinates, so changing a size here resizes the canvas
    /// without moving or scaling most of the drawing.
    /// </summary>
    public const int CoverWidth = 552;
    public const int CoverHeight = 240;
    public const int IconSize = 128;
    public const int BadgeSize = 40;

    private static readonly Color Sun = Color.FromHex(0xffcf4a);
    private static readonly Color Body = Color.FromHex(0xe8402a);
    private static readonly Color Flame = Color.FromHex(0xffa21f);

    /// <summary>Writes the three PNGs into <paramref name="folder"/> and returns their file:// addresses.</summary>
    public static Dictionary<NativeAdImage, string> WriteAll(string folder)
    {
        var made = new Dictionary<NativeAdImage, string>();
        // All three pictures are drawn before the first is written. If a write throws, the caller
        // has no map to keep, so its next request draws and writes them again.
        foreach ((NativeAdImage kind, Texture2D picture) in new[] { (NativeAdImage.Icon, Icon()), (NativeAdImage.Cover, Cover()), (NativeAdImage.AdChoices, Badge()) })
        {
            string path = Path.Combine(folder, kind.ToString().ToLowerInvariant() + ".png");
            DataFiles.WriteAtomically(path, ImageCodec.EncodePng(picture));
            // Uri rejects a relative path given alone, hence the full path first.
            made[kind] = new Uri(Path.GetFullPath(path)).AbsoluteUri;
        }
        return made;
    }

    public static Texture2D Cover()
    {
        var c = new PixelCanvas(CoverWidth, CoverHeight);
        c.VerticalGradient(0, 150, Color.FromHex(0x3a2a7a), Color.FromHex(0xff8a5a));
        // Painted before the dunes, which hide the sun below about y = 116.
        c.FillCircle(400, 120, 52, Sun);
        // Dunes, then the road running off to the horizon.
        c.FillPolygon(new[] { (0f, 150f), (120f, 118f), (260f, 146f), (380f, 112f), (552f, 150f), (552f, 240f), (0f, 240f) }, Color.FromHex(0xd9894a));
        c.FillPolygon(new[] { (236f, 150f), (316f, 150f), (470f, 240f), (82f, 240f) }, Color.FromHex(0x3b3440));
        for (int i = 0; i < 4; i++)
        {
            // Stripes widen towards the viewer, centred on x = 276: the first is 4 wide at y =
            // 158, the last 13 wide at y = 224, ending at 236 inside the 240-pixel cover.
            float y = 158 + i * 22;
            float w = 4 + i * 3;
            c.FillRect((int)(276 - w / 2), (int)y, (int)w, 12, Color.FromHex(0xffe9a8));
        }
        Car(c, 150, 176, 1.3f);
        return c.ToTexture("native-cover");
    }

    public static Texture2D Icon()
    {
        var c = new PixelCanvas(IconSize, IconSize);
        c.FillRoundedGradient(0, 0, IconSize, IconSize, 26, Color.FromHex(0x2d3c9a), Color.FromHex(0x7a2ab0));
        c.FillCircle(92, 34, 16, Sun);
        Car(c, 20, 70, 0.75f);
        return c.ToTexture("native-icon");
    }

    public static Texture2D Badge()
    {
        var c = new PixelCanvas(BadgeSize, BadgeSize);
        c.FillRoundedRect(0, 0, BadgeSize, BadgeSize, 8, new Color(255, 255, 255, 235));
        c.FillPolygon(new[] { (9f, 7f), (33f, 20f), (9f, 33f) }, Color.FromHex(0x2f9ad6));
        // The dot and stem of the "i" must stay within the triangle, whose lower edge is at about
        // y = 28.1 where the stem's right side ends at 28.
        c.FillCircle(16, 13.5f, 2.4f, Color.White);
        c.FillRect(14, 17, 4, 11, Color.White);
        return c.ToTexture("native-adchoices");
    }

    // A low rocket car facing right, its nose at x + 150 * scale.
    private static void Car(PixelCanvas c, float x, float y, float s)
    {
        // With the flame and wheels, the car spans x - 30s to x + 150s and y - 20s to y + 37s; at
        // scale 1.3 on the cover its wheels end near y = 224.
        c.FillPolygon(new[] { (x - 30 * s, y + 8 * s), (x, y - 2 * s), (x, y + 20 * s) }, Flame);
        c.FillPolygon(new[] { (x, y), (x + 40 * s, y - 18 * s), (x + 100 * s, y - 20 * s), (x + 150 * s, y + 6 * s), (x + 150 * s, y + 22 * s), (x, y + 22 * s) }, Body);
        c.FillPolygon(new[] { (x + 52 * s, y - 14 * s), (x + 92 * s, y - 15 * s), (x + 112 * s, y), (x + 46 * s, y) }, Color.FromHex(0x9fe3ff));
        c.FillCircle(x + 30 * s, y + 24 * s, 13 * s, Color.FromHex(0x1c1c24));
        c.FillCircle(x + 118 * s, y + 24 * s, 13 * s, Color.FromHex(0x1c1c24));
        c.FillCircle(x + 30 * s, y + 24 * s, 5 * s, Color.FromHex(0xc0c4d0));
        c.FillCircle(x + 118 * s, y + 24 * s, 5 * s, Color.FromHex(0xc0c4d0));
    }
}
