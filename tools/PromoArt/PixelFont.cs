/*
 * Renders text as small rounded squares read from a table of glyph patterns, and measures it so
 * callers can fit or centre it. Draw paints the string twice through DrawCells, shadow first and
 * then the colour on top, and DrawCentred only works out the left edge before handing over to
 * Draw. Sizes are given in pixels per font cell, and characters advance by the glyph width plus
 * one empty cell.
 */
using SkiaSharp;

namespace LimoStrike.PromoArt;

/// <summary>
/// A 5 x 7 block font of our own, so the pictures need no font file: each lit cell is a small rounded square.
/// </summary>
internal static class PixelFont
{
    /// <summary>
    /// Measure and DrawCells both use these sizes, and Pictures assumes the same advance as a
    /// literal 6 when it fits text, so a change here has to be carried there too.
    /// </summary>
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    /// <summary>
    /// Keys are upper case because DrawCells upper-cases a character before the lookup. Each glyph
    /// needs seven strings of five characters, top row first, with '#' for a lit cell; a shorter
    /// row or a missing one would throw an index error while drawing. The space entry must stay, as
    /// it is also the fallback for characters not in the table.
    /// </summary>
    private static readonly Dictionary<char, string[]> s_glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####"],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#."],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
        ['!'] = ["..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.."],
        ['-'] = [".....", ".....", ".....", ".###.", ".....", ".....", "....."],
        ['.'] = [".....", ".....", ".....", ".....", ".....", ".....", "..#.."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="cell"/> pixels per font cell.</summary>
    public static float Measure(string text, float cell) => text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * cell;

    /// <summary>Draws upper-case text with its top-left corner at (x, y), with a drop shadow one cell down.</summary>
    public static void Draw(SKCanvas canvas, string text, float x, float y, float cell, SKColor colour, SKColor shadow)
    {
        // The shadow sits half a cell right and 0.6 of a cell down, and goes first so that the
        // letters cover it. Measure does not count this offset, so the painted text reaches
        // slightly past the measured width.
        DrawCells(canvas, text, x + cell * 0.5f, y + cell * 0.6f, cell, shadow);
        DrawCells(canvas, text, x, y, cell, colour);
    }

    /// <summary>
    /// Only the horizontal position is centred; y is still the top of the text. "CRATE" at cell 5.5
    /// measures 29 * 5.5 = 159.5, so around centre 160 it starts at 80.25.
    /// </summary>
    public static void DrawCentred(SKCanvas canvas, string text, float centreX, float y, float cell, SKColor colour, SKColor shadow) =>
        Draw(canvas, text, centreX - Measure(text, cell) / 2, y, cell, colour, shadow);

    private static void DrawCells(SKCanvas canvas, string text, float x, float y, float cell, SKColor colour)
    {
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        float radius = cell * 0.25f;
        for (int i = 0; i < text.Length; i++)
        {
            // An unknown character, such as the digit 4 or an apostrophe, draws nothing but still
            // takes up its full advance, so the text keeps the width Measure gave. Add a glyph
            // before using a new character in a title or tagline.
            string[] rows = s_glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out string[]? g) ? g : s_glyphs[' '];
            // At cell 4 the third character (i = 2) starts 2 * 6 * 4 = 48 pixels to the right of
            // x.
            float gx = x + i * (GlyphWidth + 1) * cell;
            for (int row = 0; row < GlyphHeight; row++)
            {
                for (int col = 0; col < GlyphWidth; col++)
                {
                    if (rows[row][col] == '#')
                    {
                        // A hair of overlap so neighbouring cells read as one stroke.
                        var r = SKRect.Create(gx + col * cell, y + row * cell, cell * 1.04f, cell * 1.04f);
                        canvas.DrawRoundRect(r, radius, radius, paint);
                    }
                }
            }
        }
    }
}
