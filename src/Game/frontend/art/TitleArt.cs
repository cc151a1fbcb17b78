/*
 * Paints the title picture in code and keeps it as one sprite for the run. The first read of the
 * sprite runs the painter, which lays sky, stars, sun, two rows of buildings, ground, road and
 * limo onto a single canvas from back to front, then darkens the corners. Each layer covers what
 * lies beneath it, so the order of the calls is part of the picture. The random sources have fixed
 * seeds, and the number and order of their draws decide the result.
 */
using LimoStrike.Engine;

namespace LimoStrike.Game.FrontEnd;

/// <summary>
/// The start-up picture: a city at dusk behind a neon road with the limo on it. Painted once per run from a
/// fixed seed, so every start looks the same.
/// </summary>
public static class TitleArt
{
    public const int Width = 1280;
    public const int Height = 720;
    /// <summary>
    /// The row where sky meets ground: buildings stand on it and the road narrows to it, so moving
    /// it shifts all of these together.
    /// </summary>
    private const int Horizon = 470;

    /// <summary>
    /// Lazy runs the painter on first use and then hands back the same sprite. A failure is
    /// remembered too: later reads throw the same exception instead of painting again.
    /// </summary>
    private static readonly Lazy<Sprite> Picture = new(() => new Sprite(Paint(), "frontend/title"));

    public static Sprite Sprite => Picture.Value;

    public static Texture2D Paint()
    {
        var c = new PixelCanvas(Width, Height);
        c.VerticalGradient(0, 260, Color.FromHex(0x140a33), Color.FromHex(0x6a2470));
        // Starts with the colour the upper gradient ends on, so no seam shows at row 260.
        c.VerticalGradient(260, Horizon, Color.FromHex(0x6a2470), Color.FromHex(0xff8a3d));
        PaintStars(c);
        PaintSun(c, 640, 400, 175);
        // Both skyline rows draw from this one generator, so changing the sizes or draws of the
        // far row also reshapes the near one.
        var rng = new Random(20240611);
        PaintSkyline(c, rng, Color.FromHex(0x3a1a52), 90, 240, windows: false);
        PaintSkyline(c, rng, Color.FromHex(0x1a0d2c), 60, 170, windows: true);
        // Covers the foot of the sun, which reaches down to row 575, so it appears to sink behind
        // the horizon.
        c.VerticalGradient(Horizon, Height, Color.FromHex(0x201830), Color.FromHex(0x08080e));
        PaintRoad(c);
        Limo(c, 640, 610, 1.6f);
        Vignette(c);
        return c.ToTexture("frontend/title");
    }

    private static void PaintStars(PixelCanvas c)
    {
        // A separate generator, so changing the stars leaves the buildings as they are.
        var rng = new Random(7);
        for (int i = 0; i < 140; i++)
        {
            int x = rng.Next(Width);
            int y = rng.Next(240);
            byte a = (byte)rng.Next(60, 200);
            c.Blend(x, y, new Color(255, 240, 255, a));
        }
    }

    private static void PaintSun(PixelCanvas c, int cx, int cy, int r)
    {
        for (int y = cy - r; y <= cy + r; y++)
        {
            // The classic banded sunset: gaps widen toward the horizon.
            int band = y - (cy - 10);
            // The gap grows with depth: at band 26 the limit is 4, leaving out rows 26 to 29; at
            // band 52 it reaches 6, leaving out 52 to 57.
            if (band > 0 && band % 26 < 3 + band / 18)
            {
                continue;
            }
            Color col = Color.Lerp(Color.FromHex(0xfff27a), Color.FromHex(0xff3d7f), (y - (cy - r)) / (2f * r));
            for (int x = cx - r; x <= cx + r; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                // Coverage drops to 0.5 at the radius and 0 half a pixel beyond, which smooths the
                // rim.
                c.Blend(x, y, col, r - d + 0.5f);
            }
        }
        c.FillCircle(cx, cy, r + 40, new Color(255, 150, 120, 28));
    }

    private static void PaintSkyline(PixelCanvas c, Random rng, Color body, int minH, int maxH, bool windows)
    {
        int x = -20;
        while (x < Width)
        {
            int w = rng.Next(34, 90);
            int h = rng.Next(minH, maxH);
            // Leave the middle low so the sun shows over the road.
            if (x > 470 && x < 800)
            {
                h /= 2;
            }
            c.FillRect(x, Horizon - h, w, h, body);
            if (windows)
            {
                for (int wy = Horizon - h + 10; wy < Horizon - 12; wy += 16)
                {
                    for (int wx = x + 6; wx < x + w - 8; wx += 12)
                    {
                        // A number is drawn for unlit windows as well, so the window spacing
                        // affects every later building in the row.
                        if (rng.NextDouble() < 0.35)
                        {
                            c.FillRect(wx, wy, 5, 7, new Color(255, 214, 120, 210));
                        }
                    }
                }
            }
            x += w + rng.Next(0, 6);
        }
    }

    private static void PaintRoad(PixelCanvas c)
    {
        const float vx = 640;
        // Road surface as a trapezoid toward the vanishing point.
        c.FillPolygon(new[] { (vx - 30f, Horizon), (vx + 30f, Horizon), (Width + 200f, Height), (-200f, (float)Height) }, Color.FromHex(0x15121f));
        c.Line(vx - 30, Horizon, -200, Height, 5, Color.FromHex(0xff3dd2));
        c.Line(vx + 30, Horizon, Width + 200, Height, 5, Color.FromHex(0xff3dd2));
        // Centre dashes, longer as they come nearer.
        for (float t = 0.05f; t < 1f; t += 0.13f)
        {
            // Capped at the bottom edge: the last dash starts near t = 0.96 and would otherwise
            // run to 1.02. Squaring t bunches the dashes near the horizon.
            float t2 = Math.Min(1f, t + 0.06f);
            float y0 = Horizon + (Height - Horizon) * t * t;
            float y1 = Horizon + (Height - Horizon) * t2 * t2;
            c.Line(vx, y0, vx, y1, 2 + 8 * t, new Color(255, 230, 140, 230));
        }
        // Grid lines across the ground.
        for (float t = 0.1f; t < 1f; t += 0.15f)
        {
            float y = Horizon + (Height - Horizon) * t * t;
            c.Line(0, y, Width, y, 1.5f, new Color(160, 60, 200, 60));
        }
    }

    /// <summary>The limo seen from the side, centred on (cx, baseY) where the wheels touch the road.</summary>
    public static void Limo(PixelCanvas c, float cx, float baseY, float s)
    {
        // Every size is multiplied by s: at 1.6 half the body is 304 pixels, so a limo centred on
        // 640 spans 336 to 944.
        float half = 190 * s;
        float wheelR = 22 * s;
        float bodyTop = baseY - 62 * s;
        c.FillRoundedRect(cx - half - 10 * s, baseY - 8 * s, 2 * half + 20 * s, 14 * s, 7 * s, new Color(0, 0, 0, 110));
        // Body and cabin.
        c.FillRoundedGradient(cx - half, bodyTop, 2 * half, 50 * s, 14 * s, Color.FromHex(0x3b3f52), Color.FromHex(0x0d0e14));
        c.FillPolygon(new[]
        {
            (cx - half * 0.62f, bodyTop + 2), (cx - half * 0.52f, bodyTop - 32 * s), (cx + half * 0.50f, bodyTop - 32 * s),
            (cx + half * 0.66f, bodyTop + 2),
        }, Color.FromHex(0x22242f));
        // Tinted windows in a row.
        for (int i = 0; i < 5; i++)
        {
            // Windows step by 0.22 of the half length but are 0.19 wide, which leaves a narrow
            // pillar between them.
            float wx = cx - half * 0.5f + i * half * 0.22f;
            c.FillRoundedRect(wx, bodyTop - 26 * s, half * 0.19f, 22 * s, 4 * s, Color.FromHex(0x4a6fa5));
            c.FillRect((int)wx + 3, (int)(bodyTop - 24 * s), (int)(half * 0.05f), (int)(6 * s), new Color(220, 240, 255, 120));
        }
        // Chrome strip, lights.
        c.Line(cx - half + 12 * s, bodyTop + 20 * s, cx + half - 12 * s, bodyTop + 20 * s, 3 * s, new Color(210, 215, 230, 230));
        c.FillRoundedRect(cx + half - 14 * s, bodyTop + 8 * s, 14 * s, 10 * s, 3 * s, Color.FromHex(0xfff2a8));
        c.FillCircle(cx + half + 10 * s, bodyTop + 13 * s, 26 * s, new Color(255, 240, 160, 50));
        c.FillRoundedRect(cx - half, bodyTop + 8 * s, 10 * s, 10 * s, 3 * s, Color.FromHex(0xff2a3a));
        // Wheels.
        foreach (float wx in new[] { cx - half * 0.70f, cx + half * 0.70f })
        {
            c.FillCircle(wx, baseY - wheelR * 0.6f, wheelR, Color.FromHex(0x050507));
            c.FillCircle(wx, baseY - wheelR * 0.6f, wheelR * 0.5f, Color.FromHex(0xa8acb8));
            c.FillCircle(wx, baseY - wheelR * 0.6f, wheelR * 0.18f, Color.FromHex(0x2b2d36));
        }
    }

    private static void Vignette(PixelCanvas c)
    {
        for (int y = 0; y < Height; y += 1)
        {
            for (int x = 0; x < Width; x += 1)
            {
                float dx = (x - Width / 2f) / (Width / 2f);
                float dy = (y - Height / 2f) / (Height / 2f);
                // The centre gives 0 and stays untouched up to 0.5; the top-left corner gives 1.4,
                // hence an alpha of about 144.
                float d = dx * dx * 0.6f + dy * dy * 0.8f;
                if (d > 0.5f)
                {
                    c.Blend(x, y, new Color(0, 0, 0, (byte)Math.Min(150, (d - 0.5f) * 160)));
                }
            }
        }
    }
}
