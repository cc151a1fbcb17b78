/*
 * Draws the game pictures as vector shapes on a Skia canvas. The public picture methods are
 * independent and keep no state: each takes a canvas whose origin the caller has already placed,
 * and a Palette for its main colours. Shapes are painted back to front, so the order of the calls
 * decides what covers what. Fill and Stroke make the paints, Wheel, Crate and Hexagon draw or
 * build repeated parts, and the colour extensions derive shades from the palette. Code that moves,
 * turns or clips the canvas saves it first and restores it afterwards. As usual in Skia, y grows
 * downwards.
 */
using SkiaSharp;

namespace LimoStrike.PromoArt;

/// <summary>
/// The centre picture of each game, drawn in a 200 x 200 box around (0, 0); the caller scales it to fit.
/// </summary>
internal static class Motifs
{
    public static void Tortoise(SKCanvas c, Palette p)
    {
        using SKPaint line = Stroke(p.Light.WithAlpha(200), 7);
        c.DrawLine(-100, -20, -78, -20, line);
        c.DrawLine(-96, 0, -80, 0, line);
        c.DrawLine(-100, 20, -82, 20, line);
        // Wheels come before the body, which covers their tops: they reach up to y = 48 - 24 = 24,
        // while the body spans 12 to 38.
        Wheel(c, -42, 48, 24, p);
        Wheel(c, 44, 48, 24, p);
        using SKPaint body = Fill(p.Accent.Darken(0.25f));
        c.DrawRoundRect(SKRect.Create(-78, 12, 156, 26), 12, 12, body);
        using var shell = new SKPath();
        // The oval is centred on (0, 0) with radii 72 and 62. Starting at 180 degrees and sweeping
        // 180 runs from the left end over the top to the right end, and Close adds the flat
        // underside at y = 0.
        shell.AddArc(SKRect.Create(-72, -62, 144, 124), 180, 180);
        shell.Close();
        using SKPaint shellFill = Fill(p.Accent);
        c.DrawPath(shell, shellFill);
        using SKPaint shellLine = Stroke(p.Accent.Darken(0.45f), 5);
        c.DrawPath(shell, shellLine);
        foreach ((float x, float y) in new[] { (-36f, -14f), (0f, -36f), (36f, -14f), (0f, 4f) })
        {
            c.DrawPath(Hexagon(x, y, 15), shellLine);
        }
        using SKPaint head = Fill(p.Accent.Lighten(0.2f));
        c.DrawCircle(88, 2, 21, head);
        using SKPaint goggles = Fill(p.Dark);
        c.DrawRoundRect(SKRect.Create(76, -10, 30, 12), 6, 6, goggles);
        using SKPaint shine = Fill(SKColors.White.WithAlpha(220));
        c.DrawCircle(96, -4, 3.5f, shine);
        using SKPaint number = Fill(SKColors.White);
        // Sits on the centre of the top hexagon; its radius of 9 fits inside that hexagon's 15 and
        // leaves the outline visible.
        c.DrawCircle(0, -36, 9, number);
    }

    public static void SkyBarge(SKCanvas c, Palette p)
    {
        using SKPaint cloud = Fill(SKColors.White.WithAlpha(150));
        c.DrawCircle(-80, 60, 22, cloud);
        c.DrawCircle(-58, 66, 18, cloud);
        c.DrawCircle(78, -70, 16, cloud);
        c.DrawCircle(94, -64, 12, cloud);
        using SKPaint rope = Stroke(p.Dark, 3);
        // Ropes are drawn early so that their upper ends vanish behind the balloon; their lower
        // ends meet the top edge of the hull at y = 40.
        c.DrawLine(-52, -8, -38, 40, rope);
        c.DrawLine(52, -8, 38, 40, rope);
        c.DrawLine(0, 8, 0, 40, rope);
        var balloon = SKRect.Create(-84, -86, 168, 96);
        using SKPaint red = Fill(p.Accent);
        c.DrawOval(balloon, red);
        // The clip keeps the stripes inside the balloon. Without the matching Restore it would
        // also cut off the hull, ring and propeller drawn later.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddOval(balloon);
            c.ClipPath(clip, antialias: true);
            using SKPaint stripe = Fill(SKColors.White.WithAlpha(235));
            // Stripes start at x = -70, -30, 10 and 50. Each runs from y = -90 to 20, beyond the
            // balloon at both ends, so the clip alone shapes them.
            for (float x = -70; x < 90; x += 40)
            {
                c.DrawRect(SKRect.Create(x, -90, 16, 110), stripe);
            }
        }
        c.Restore();
        using SKPaint outline = Stroke(p.Dark.WithAlpha(160), 4);
        // Drawn after Restore because half of the line's width lies outside the oval and the clip
        // would remove it.
        c.DrawOval(balloon, outline);
        using var hull = new SKPath();
        hull.MoveTo(-62, 40);
        hull.LineTo(62, 40);
        hull.LineTo(46, 72);
        hull.LineTo(-46, 72);
        hull.Close();
        using SKPaint wood = Fill(new SKColor(0x8a, 0x55, 0x2e));
        c.DrawPath(hull, wood);
        using SKPaint plank = Stroke(new SKColor(0x5e, 0x37, 0x1b), 3);
        c.DrawLine(-54, 56, 54, 56, plank);
        using SKPaint ring = Stroke(SKColors.White, 7);
        c.DrawCircle(26, 56, 10, ring);
        using SKPaint ringBand = Stroke(p.Accent, 7);
        // Eight units drawn and eight skipped on a circumference of about 63 make four accent
        // bands, with the white ring underneath showing between them.
        ringBand.PathEffect = SKPathEffect.CreateDash([8, 8], 0);
        c.DrawCircle(26, 56, 10, ringBand);
        using SKPaint prop = Fill(p.Light);
        c.DrawOval(SKRect.Create(-86, 36, 10, 34), prop);
        using SKPaint shaft = Stroke(p.Dark, 4);
        // Starts at the propeller's centre: -86 + 10 / 2 = -81 and 36 + 34 / 2 = 53.
        c.DrawLine(-81, 53, -62, 53, shaft);
    }

    public static void Harbor(SKCanvas c, Palette p)
    {
        using SKPaint crane = Stroke(new SKColor(0xf2, 0xc1, 0x2e), 8);
        c.DrawLine(62, 22, 62, -86, crane);
        c.DrawLine(62, -86, -30, -86, crane);
        c.DrawLine(62, -60, 30, -86, crane);
        using SKPaint cable = Stroke(p.Dark, 3);
        c.DrawLine(-20, -86, -20, -48, cable);
        SKColor[] boxes = [p.Accent, new SKColor(0x2e, 0x8b, 0x57), new SKColor(0x33, 0x66, 0xcc), new SKColor(0xe8, 0x7d, 0x1e)];
        // Counts boxes to pick colours in turn: with four colours, the fifth box takes the accent
        // colour again.
        int k = 0;
        // These are top left corners. Boxes are 34 wide and 36 apart, which leaves a gap of 2; the
        // upper row is shifted by half a step, 18. The lower row ends at -6 + 24 = 18, the line of
        // the deck.
        foreach ((float x, float y) in new[] { (-66f, -6f), (-30f, -6f), (6f, -6f), (-48f, -30f), (-12f, -30f) })
        {
            using SKPaint box = Fill(boxes[k++ % boxes.Length]);
            c.DrawRect(SKRect.Create(x, y, 34, 24), box);
            using SKPaint ribs = Stroke(SKColors.Black.WithAlpha(60), 2);
            // Gives four ribs, 7, 14, 21 and 28 from the left edge; the next, at 35, would lie
            // outside the box.
            for (float rx = x + 7; rx < x + 34; rx += 7)
            {
                c.DrawLine(rx, y + 3, rx, y + 21, ribs);
            }
        }
        using SKPaint hanging = Fill(boxes[3]);
        // Hangs on the cable: its top is at the cable's end, y = -48, and its middle is -36 + 32 /
        // 2 = -20, the cable's x.
        c.DrawRect(SKRect.Create(-36, -48, 32, 20), hanging);
        using var hull = new SKPath();
        hull.MoveTo(-86, 18);
        hull.LineTo(90, 18);
        hull.LineTo(70, 56);
        hull.LineTo(-74, 56);
        hull.Close();
        using SKPaint hullFill = Fill(p.Dark);
        c.DrawPath(hull, hullFill);
        using SKPaint stripe = Stroke(SKColors.White, 5);
        c.DrawLine(-80, 30, 84, 30, stripe);
        using SKPaint water = Fill(p.Light.WithAlpha(230));
        using var waves = new SKPath();
        waves.MoveTo(-100, 100);
        waves.LineTo(-100, 56);
        // Eight steps of 25 span -100 to 100 exactly. In each, one curve rises and one dips, both
        // ending on y = 56, so the next joins without a break. A control point at 46 lifts the
        // crest only halfway, to 51.
        for (float x = -100; x < 100; x += 25)
        {
            waves.QuadTo(x + 6, 46, x + 12.5f, 56);
            waves.QuadTo(x + 19, 66, x + 25, 56);
        }
        waves.LineTo(100, 100);
        waves.Close();
        // Water comes last so that its crests overlap the bottom of the hull, which also lies at y
        // = 56.
        c.DrawPath(waves, water);
    }

    public static void CrateCannon(SKCanvas c, Palette p)
    {
        using SKPaint puff = Fill(SKColors.White.WithAlpha(170));
        c.DrawCircle(26, -42, 16, puff);
        c.DrawCircle(40, -56, 12, puff);
        Crate(c, 56, -74, 34, 16);
        Crate(c, 84, -22, 26, -12);
        Crate(c, -80, 62, 30, 8);
        // The barrel is laid out flat and then turned about (-20, 20). A negative angle turns it
        // anticlockwise and lifts the right end: the barrel's end at (80, 0) lands near (48, -22),
        // close to the smoke.
        c.Save();
        c.Translate(-20, 20);
        c.RotateDegrees(-32);
        using SKPaint barrel = Fill(p.Dark);
        c.DrawRoundRect(SKRect.Create(-40, -22, 120, 44), 14, 14, barrel);
        using SKPaint rim = Fill(p.Dark.Lighten(0.25f));
        c.DrawRoundRect(SKRect.Create(68, -27, 18, 54), 6, 6, rim);
        using SKPaint band = Fill(p.Accent);
        c.DrawRect(SKRect.Create(10, -22, 10, 44), band);
        // The wheel's coordinates are in the unturned box, so the rotation has to be undone first.
        c.Restore();
        using SKPaint wheel = Fill(new SKColor(0x8a, 0x55, 0x2e));
        c.DrawCircle(-24, 44, 32, wheel);
        using SKPaint spoke = Stroke(new SKColor(0x5e, 0x37, 0x1b), 6);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 4;
            c.DrawLine(-24 - 28 * MathF.Cos(a), 44 - 28 * MathF.Sin(a), -24 + 28 * MathF.Cos(a), 44 + 28 * MathF.Sin(a), spoke);
        }
        using SKPaint hub = Fill(p.Accent);
        c.DrawCircle(-24, 44, 9, hub);
    }

    public static void NeonGoat(SKCanvas c, Palette p)
    {
        using var head = new SKPath();
        head.MoveTo(-34, -18);
        head.LineTo(34, -18);
        head.LineTo(20, 48);
        head.LineTo(0, 62);
        head.LineTo(-20, 48);
        head.Close();
        using var horns = new SKPath();
        horns.MoveTo(-22, -18);
        horns.CubicTo(-40, -70, -90, -70, -72, -30);
        // A second MoveTo starts a new contour, so both horns share one path without a line
        // joining them. The right one mirrors the left by changing the sign of x.
        horns.MoveTo(22, -18);
        horns.CubicTo(40, -70, 90, -70, 72, -30);
        using var details = new SKPath();
        details.MoveTo(-34, -10);
        details.LineTo(-62, 4);
        details.MoveTo(34, -10);
        details.LineTo(62, 4);
        details.MoveTo(-20, 6);
        details.LineTo(-8, 12);
        details.MoveTo(20, 6);
        details.LineTo(8, 12);
        details.MoveTo(-8, 62);
        details.LineTo(0, 86);
        details.LineTo(8, 62);
        using SKPaint trail = Stroke(p.Light.WithAlpha(140), 5);
        c.DrawLine(-100, 70, -56, 70, trail);
        c.DrawLine(-96, 84, -70, 84, trail);
        c.DrawLine(56, 70, 100, 70, trail);
        // Each path is stroked twice: a wide blurred line for the glow, then a thin, lighter one
        // on top. The reverse order would veil the bright core. Nothing is filled, so the
        // background shows through the head.
        foreach ((SKPath path, SKColor colour) in new[] { (horns, p.Light), (head, p.Accent), (details, p.Accent) })
        {
            using SKPaint glow = Stroke(colour.WithAlpha(170), 14);
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7);
            c.DrawPath(path, glow);
            using SKPaint core = Stroke(colour.Lighten(0.5f), 5);
            c.DrawPath(path, core);
        }
    }

    public static void LavaBikes(SKCanvas c, Palette p)
    {
        using SKPaint flame = Fill(new SKColor(0xff, 0xb0, 0x20, 220));
        using var flames = new SKPath();
        flames.MoveTo(-70, 10);
        flames.LineTo(-100, 0);
        flames.LineTo(-82, 18);
        flames.LineTo(-104, 26);
        flames.LineTo(-76, 30);
        flames.Close();
        c.DrawPath(flames, flame);
        using SKPaint tyre = Stroke(p.Dark, 9);
        c.DrawCircle(-48, 38, 27, tyre);
        c.DrawCircle(52, 38, 27, tyre);
        using SKPaint frame = Stroke(p.Accent, 8);
        using var bike = new SKPath();
        // The frame starts at the rear wheel's centre (-48, 38), and the separate line below ends
        // at the front one (52, 38). Moving a wheel means changing these points too.
        bike.MoveTo(-48, 38);
        bike.LineTo(-4, 38);
        bike.LineTo(26, -4);
        bike.LineTo(-22, -4);
        bike.Close();
        c.DrawPath(bike, frame);
        c.DrawLine(26, -4, 52, 38, frame);
        c.DrawLine(22, -16, 36, -22, frame);
        using SKPaint seat = Fill(p.Dark);
        c.DrawRoundRect(SKRect.Create(-34, -14, 26, 9), 4, 4, seat);
        using SKPaint rider = Stroke(p.Dark, 11);
        c.DrawLine(-14, -14, 0, -48, rider);
        c.DrawLine(0, -44, 26, -20, rider);
        c.DrawLine(-14, -14, 0, 18, rider);
        using SKPaint helmet = Fill(p.Light);
        c.DrawCircle(6, -62, 17, helmet);
        using SKPaint visor = Fill(p.Dark);
        c.DrawRoundRect(SKRect.Create(8, -68, 16, 8), 3, 3, visor);
        using SKPaint lava = Fill(new SKColor(0xff, 0x5a, 0x10));
        using var pool = new SKPath();
        pool.MoveTo(-100, 100);
        pool.LineTo(-100, 74);
        // Five waves of 40 fill the width from -100 to 100; a step that does not divide 200 would
        // overshoot the right edge before the path turns down.
        for (float x = -100; x < 100; x += 40)
        {
            pool.QuadTo(x + 10, 64, x + 20, 74);
            pool.QuadTo(x + 30, 84, x + 40, 74);
        }
        pool.LineTo(100, 100);
        pool.Close();
        c.DrawPath(pool, lava);
        using SKPaint bubble = Fill(new SKColor(0xff, 0xd0, 0x40));
        // Bubbles lie within the lava, so they have to be painted after it.
        c.DrawCircle(-60, 88, 5, bubble);
        c.DrawCircle(30, 90, 4, bubble);
        c.DrawCircle(74, 84, 3, bubble);
    }

    public static void Limo(SKCanvas c, Palette p)
    {
        using SKPaint burst = Fill(p.Light.WithAlpha(120));
        using var star = new SKPath();
        for (int i = 0; i < 16; i++)
        {
            // Sixteen points 22.5 degrees apart, alternating between radius 96 and 56, make eight
            // spikes around (0, -10). Point 0 is (96, -10) and point 1 about (52, 11).
            float a = i * MathF.PI / 8;
            float r = i % 2 == 0 ? 96 : 56;
            float x = r * MathF.Cos(a);
            float y = -10 + r * MathF.Sin(a);
            if (i == 0)
            {
                star.MoveTo(x, y);
            }
            else
            {
                star.LineTo(x, y);
            }
        }
        star.Close();
        c.DrawPath(star, burst);
        using SKPaint body = Fill(p.Dark);
        c.DrawRoundRect(SKRect.Create(-96, 0, 192, 34), 12, 12, body);
        // The cabin reaches down to y = 8 and the body starts at 0, so the overlap joins them into
        // one shape of the same colour.
        c.DrawRoundRect(SKRect.Create(-64, -22, 118, 30), 10, 10, body);
        using SKPaint glass = Fill(p.Light.WithAlpha(220));
        // Windows start at -58, -30, -2 and 26. The last ends at 48, inside the cabin's right edge
        // at -64 + 118 = 54.
        for (float x = -58; x < 50; x += 28)
        {
            c.DrawRoundRect(SKRect.Create(x, -17, 22, 16), 4, 4, glass);
        }
        using SKPaint trim = Stroke(p.Accent, 4);
        c.DrawLine(-90, 16, 90, 16, trim);
        Wheel(c, -62, 36, 17, p);
        Wheel(c, 62, 36, 17, p);
    }

    /// <summary>
    /// The hub scales with the wheel, so a radius of 24 gives a hub of 10.8. Its grey is fixed and
    /// stands out from the tyre, which takes the palette's dark colour.
    /// </summary>
    private static void Wheel(SKCanvas c, float x, float y, float r, Palette p)
    {
        using SKPaint tyre = Fill(p.Dark);
        c.DrawCircle(x, y, r, tyre);
        using SKPaint hub = Fill(new SKColor(0xc8, 0xcc, 0xd4));
        c.DrawCircle(x, y, r * 0.45f, hub);
    }

    /// <summary>
    /// The point (x, y) is the crate's centre. Moving there before rotating turns the crate about
    /// itself; the other way round, the rotation would swing it about the canvas origin.
    /// </summary>
    private static void Crate(SKCanvas c, float x, float y, float size, float degrees)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(degrees);
        var r = SKRect.Create(-size / 2, -size / 2, size, size);
        using SKPaint wood = Fill(new SKColor(0xc8, 0x8a, 0x46));
        c.DrawRect(r, wood);
        using SKPaint edge = Stroke(new SKColor(0x7a, 0x4a, 0x1e), size * 0.12f);
        // The line width grows with the crate, 34 * 0.12 = 4.08, and half of it lies outside the
        // square, so a crate looks slightly larger than its size.
        c.DrawRect(r, edge);
        c.DrawLine(r.Left, r.Top, r.Right, r.Bottom, edge);
        c.DrawLine(r.Right, r.Top, r.Left, r.Bottom, edge);
        c.Restore();
    }

    /// <summary>
    /// Corners start at 30 degrees and follow every 60, so one points straight up and one straight
    /// down, with upright sides left and right. For (0, -36) and radius 15 the first corner is
    /// about (13, -28.5).
    /// </summary>
    private static SKPath Hexagon(float x, float y, float r)
    {
        var path = new SKPath();
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI / 6 + i * MathF.PI / 3;
            if (i == 0)
            {
                path.MoveTo(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
            }
            else
            {
                path.LineTo(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
            }
        }
        path.Close();
        return path;
    }

    /// <summary>
    /// Makes a new paint on each call; it holds native memory, so the caller has to dispose it.
    /// </summary>
    public static SKPaint Fill(SKColor colour) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps lengthen an open line by half its width at both ends: the trim of Limo, 4 wide
    /// from -90 to 90, reaches -92 and 92. The caller disposes this paint as well.
    /// </summary>
    public static SKPaint Stroke(SKColor colour, float width) =>
        new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
}

/// <summary>Colours of one game: sky gradient, main colour, a light and a dark companion.</summary>
internal sealed record Palette(SKColor SkyTop, SKColor SkyBottom, SKColor Accent, SKColor Light, SKColor Dark);

/// <summary>
/// Both methods keep the alpha and need an amount from 0 to 1, where 0 changes nothing; beyond that
/// a channel could leave the 0 to 255 a byte can hold.
/// </summary>
internal static class ColourExtensions
{
    /// <summary>
    /// Scales towards black: a channel of 200 darkened by 0.25 becomes 150, and an amount of 1
    /// gives black.
    /// </summary>
    public static SKColor Darken(this SKColor c, float amount) =>
        new((byte)(c.Red * (1 - amount)), (byte)(c.Green * (1 - amount)), (byte)(c.Blue * (1 - amount)), c.Alpha);

    /// <summary>
    /// Moves each channel by a share of its distance to 255: 200 lightened by 0.25 is 200 + 55 *
    /// 0.25 = 213.75, which the cast cuts to 213.
    /// </summary>
    public static SKColor Lighten(this SKColor c, float amount) =>
        new((byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount), (byte)(c.Blue + (255 - c.Blue) * amount), c.Alpha);
}
