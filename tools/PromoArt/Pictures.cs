/*
 * Composes a game's promotional pictures by painting layers onto a new bitmap, which the caller
 * must dispose. Banner, Cover and Icon share Background, which fills the whole canvas and so has
 * to run first, and DrawMotif, which places the game's artwork. The banner and cover then add text
 * through PixelFont and a button through Pill, while the icon carries no text. Positions are
 * mostly fractions of the picture size, and text is sized in font cells.
 */
using SkiaSharp;

namespace LimoStrike.PromoArt;

/// <summary>The three picture layouts: a landscape banner, a portrait cover and a rounded square icon.</summary>
internal static class Pictures
{
    public static SKBitmap Banner(Game game, int width, int height)
    {
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var c = new SKCanvas(bitmap);
        Background(c, width, height, game.Palette, width * 0.74f, height * 0.5f);
        DrawMotif(c, game, width * 0.74f, height * 0.5f, height * 0.78f);

        float textWidth = width * 0.42f;
        // Six cells per character is the glyph width plus its gap, so the longest title line fits
        // the text column and the lines share one size. At width 800 the column is 336 pixels: a
        // nine-letter line gets 336 / 54 = 6.2, while a five-letter one would get 11.2 and is
        // capped at 11.
        float cell = MathF.Min(11, textWidth / (game.TitleLines.Max(l => l.Length) * 6));
        float y = height * 0.16f;
        foreach (string line in game.TitleLines)
        {
            PixelFont.Draw(c, line, width * 0.05f, y, cell, SKColors.White, game.Palette.Dark.WithAlpha(170));
            y += cell * 9.5f;
        }
        // The tagline stays at 0.42 of the title size unless that would overflow the column. With
        // a title cell of 9.33 and 17 characters, the width limit 336 / 102 = 3.29 wins over 3.92.
        float taglineCell = MathF.Min(cell * 0.42f, textWidth / (game.Tagline.Length * 6));
        PixelFont.Draw(c, game.Tagline, width * 0.05f, y + cell, taglineCell, SKColors.White.WithAlpha(235), game.Palette.Dark.WithAlpha(140));
        Pill(c, "PLAY FREE", width * 0.05f, height * 0.74f, 4.2f, game.Palette);
        return bitmap;
    }

    public static SKBitmap Cover(Game game, int width, int height)
    {
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var c = new SKCanvas(bitmap);
        Background(c, width, height, game.Palette, width * 0.5f, height * 0.33f);
        DrawMotif(c, game, width * 0.5f, height * 0.33f, width * 0.76f);
        float cell = MathF.Min(5.5f, width * 0.86f / (game.TitleLines.Max(l => l.Length) * 6));
        float y = height * 0.61f;
        foreach (string line in game.TitleLines)
        {
            PixelFont.DrawCentred(c, line, width * 0.5f, y, cell, SKColors.White, game.Palette.Dark.WithAlpha(170));
            y += cell * 9f;
        }
        float pillCell = 3.4f;
        // Must match the width formula inside Pill, or the button drifts off centre. Here it is 35
        // cells of text plus 8 of padding: 43 * 3.4 = 146.2 pixels.
        float pillWidth = PixelFont.Measure("GET IT", pillCell) + pillCell * 8;
        Pill(c, "GET IT", (width - pillWidth) / 2, height * 0.87f, pillCell, game.Palette);
        return bitmap;
    }

    /// <summary>
    /// A square icon. <paramref name="rounded"/> cuts transparent corners; the house-ad icons stay opaque,
    /// because the game keeps its copy as JPEG, where a transparent corner would turn black.
    /// </summary>
    public static SKBitmap Icon(Game game, int size, bool rounded)
    {
        var bitmap = new SKBitmap(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var c = new SKCanvas(bitmap);
        c.Clear(SKColors.Transparent);
        if (rounded)
        {
            using var clip = new SKPath();
            clip.AddRoundRect(SKRect.Create(0, 0, size, size), size * 0.22f, size * 0.22f);
            // The clip stays on the canvas, so it trims the background and the motif alike; it has
            // to be set before either is drawn.
            c.ClipPath(clip, antialias: true);
        }
        Background(c, size, size, game.Palette, size * 0.5f, size * 0.45f);
        DrawMotif(c, game, size * 0.5f, size * 0.5f, size * 0.84f);
        return bitmap;
    }

    private static void Background(SKCanvas c, int width, int height, Palette p, float glowX, float glowY)
    {
        using var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [p.SkyTop, p.SkyBottom], SKShaderTileMode.Clamp),
        };
        c.DrawRect(SKRect.Create(0, 0, width, height), sky);
        using var glow = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(glowX, glowY), Math.Max(width, height) * 0.45f,
                [p.Light.WithAlpha(90), p.Light.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(SKRect.Create(0, 0, width, height), glow);
        using SKPaint stripe = Motifs.Stroke(SKColors.White.WithAlpha(14), Math.Max(width, height) * 0.03f);
        // Each line climbs one pixel per pixel to the right, so starting at -height makes the
        // first one end at the top-left corner and leaves no bare triangle on the left.
        for (float x = -height; x < width; x += Math.Max(width, height) * 0.09f)
        {
            c.DrawLine(x, height, x + height, 0, stripe);
        }
    }

    private static void DrawMotif(SKCanvas c, Game game, float x, float y, float size)
    {
        c.Save();
        // Translating before scaling keeps x and y in picture pixels. The motif's origin lands
        // there and 200 of its units span size pixels; the restore lets later text use plain
        // pixels again.
        c.Translate(x, y);
        c.Scale(size / 200f);
        game.Motif(c, game.Palette);
        c.Restore();
    }

    private static void Pill(SKCanvas c, string text, float x, float y, float cell, Palette p)
    {
        // Four cells of padding on each side and three above and below, which the text offset at
        // the end relies on.
        float w = PixelFont.Measure(text, cell) + cell * 8;
        float h = PixelFont.GlyphHeight * cell + cell * 6;
        using SKPaint shadow = Motifs.Fill(SKColors.Black.WithAlpha(70));
        c.DrawRoundRect(SKRect.Create(x + cell * 0.6f, y + cell * 0.9f, w, h), h / 2, h / 2, shadow);
        using SKPaint fill = Motifs.Fill(p.Accent);
        c.DrawRoundRect(SKRect.Create(x, y, w, h), h / 2, h / 2, fill);
        using SKPaint rim = Motifs.Stroke(SKColors.White.WithAlpha(200), cell * 0.6f);
        c.DrawRoundRect(SKRect.Create(x, y, w, h), h / 2, h / 2, rim);
        PixelFont.Draw(c, text, x + cell * 4, y + cell * 3, cell, SKColors.White, p.Dark.WithAlpha(120));
    }
}
