/*
 * Paints a small picture in CPU memory, hands it to the open window as its icon and frees it.
 * Later shapes cover earlier ones, so the order of the drawing calls is the layering.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace LimoStrike.Desktop.Window;

/// <summary>The window's icon, drawn at start-up: a gold limousine on a night-blue tile.</summary>
internal static class WindowIcon
{
    public static void Apply()
    {
        const int size = 64;
        RlImage icon = Raylib.GenImageColor(size, size, new RlColor(0, 0, 0, 0));
        var night = new RlColor(24, 28, 56, 255);
        var gold = new RlColor(255, 200, 50, 255);
        var glass = new RlColor(120, 170, 220, 255);
        var tyre = new RlColor(12, 12, 16, 255);

        // Tile with rounded corners.
        Raylib.ImageDrawRectangle(ref icon, 6, 0, size - 12, size, night);
        Raylib.ImageDrawRectangle(ref icon, 0, 6, size, size - 12, night);
        // The two crossed rectangles leave a 6-pixel square open at each corner; these circles
        // round it off. On the far side the centre is 64 - 7 = 57, the mirror of 6 in pixels 0 to
        // 63.
        foreach ((int x, int y) in new[] { (6, 6), (size - 7, 6), (6, size - 7), (size - 7, size - 7) })
        {
            Raylib.ImageDrawCircle(ref icon, x, y, 6, night);
        }

        // A long body, a low cabin with windows, two wheels.
        Raylib.ImageDrawRectangle(ref icon, 5, 30, 54, 12, gold);
        // Covers rows 22 to 30, overlapping the body's first row so no gap shows.
        Raylib.ImageDrawRectangle(ref icon, 14, 22, 34, 9, gold);
        Raylib.ImageDrawRectangle(ref icon, 17, 24, 8, 5, glass);
        Raylib.ImageDrawRectangle(ref icon, 27, 24, 8, 5, glass);
        Raylib.ImageDrawRectangle(ref icon, 37, 24, 8, 5, glass);
        Raylib.ImageDrawCircle(ref icon, 16, 43, 6, tyre);
        Raylib.ImageDrawCircle(ref icon, 48, 43, 6, tyre);
        Raylib.ImageDrawCircle(ref icon, 16, 43, 2, gold);
        Raylib.ImageDrawCircle(ref icon, 48, 43, 2, gold);

        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}
