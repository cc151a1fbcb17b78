using System.Numerics;
using LimoStrike.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Draws interface text with the desktop's sans-serif face (<see cref="SystemFonts"/>) rasterised large and
/// sampled with mipmaps, so it stays smooth from small labels to big titles. Falls back to raylib's built-in
/// font when the desktop offers none.
/// Layout (wrapping, alignment) walks the string in place and allocates nothing per frame.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private const int RasterSize = 72;
    private const float LineSpacing = 1.18f;

    private readonly Font _regular;
    private readonly Font _bold;
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;
    private readonly List<(int Start, int End)> _lines = new();

    public TextRenderer(EngineLog log)
    {
        int[] codepoints = Codepoints();
        (string? regular, string? bold) = SystemFonts.Sans();
        (_regular, _ownsRegular) = Load(regular, codepoints);
        (_bold, _ownsBold) = Load(bold, codepoints);
        string? shown = _ownsRegular ? regular : _ownsBold ? bold : null;
        if (!_ownsBold && _ownsRegular)
        {
            _bold = _regular;
        }
        if (!_ownsRegular && _ownsBold)
        {
            _regular = _bold;
            _ownsRegular = true;
            _ownsBold = false;
        }
        log.Write(shown != null
            ? "Window: text in the desktop's sans-serif, " + shown
            : "Window: the desktop offers no sans-serif font, using the built-in font");
    }

    private static (Font, bool) Load(string? path, int[] codepoints)
    {
        if (path != null)
        {
            Font f = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                Raylib_cs.Texture2D t = f.Texture;
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                f.Texture = t;
                return (f, true);
            }
        }
        return (Raylib.GetFontDefault(), false);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }
        // Typographic quotes, dashes, bullets, the euro, arrows, a few symbols.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2717, 0x25B6, 0x25C0, 0x00D7 });
        return list.ToArray();
    }

    private Font FontFor(bool bold) => bold ? _bold : _regular;

    private static float Spacing(float size) => size * 0.01f;

    /// <summary>Width of text[start..end) at a pixel size.</summary>
    public float Measure(string text, int start, int end, float size, bool bold)
    {
        Font font = FontFor(bold);
        float scale = size / font.BaseSize;
        float spacing = Spacing(size);
        float w = 0f;
        for (int i = start; i < end; i++)
        {
            w += Advance(font, text[i], scale) + spacing;
        }
        return end > start ? w - spacing : 0f;
    }

    public float Measure(string text, float size, bool bold) => Measure(text, 0, text.Length, size, bold);

    private static unsafe float Advance(Font font, int codepoint, float scale)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        GlyphInfo g = font.Glyphs[index];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
        return adv * scale;
    }

    /// <summary>Draws one line starting at a pixel position (top-left of the line box).</summary>
    public void DrawLine(string text, int start, int end, Vector2 position, float size, bool bold, RlColor color)
    {
        Font font = FontFor(bold);
        float scale = size / font.BaseSize;
        float spacing = Spacing(size);
        float x = MathF.Round(position.X);
        float y = MathF.Round(position.Y);
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (c != ' ' && c != '\t')
            {
                Raylib.DrawTextCodepoint(font, c, new Vector2(x, y), size, color);
            }
            x += Advance(font, c, scale) + spacing;
        }
    }

    /// <summary>
    /// Draws text inside a pixel rectangle: lines broken at newlines (and at spaces when wrapping), each
    /// aligned horizontally, the block centred vertically.
    /// </summary>
    public void DrawBlock(string text, UiRect rect, float size, bool bold, TextAlign align, bool wrap, RlColor color)
    {
        DrawBlock(text, rect, size, bold, align, wrap, color, Vector2.Zero);
    }

    /// <summary>
    /// The same text with a rim of <paramref name="outline"/> round every letter, <paramref name="thickness"/>
    /// pixels wide: drawn eight times shifted round the letters, then once on top.
    /// </summary>
    public void DrawOutlined(string text, UiRect rect, float size, bool bold, TextAlign align, bool wrap, RlColor color, RlColor outline, float thickness)
    {
        float t = MathF.Max(1f, thickness);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            DrawBlock(text, rect, size, bold, align, wrap, outline, new Vector2(MathF.Round(MathF.Cos(angle) * t), MathF.Round(MathF.Sin(angle) * t)));
        }
        DrawBlock(text, rect, size, bold, align, wrap, color, Vector2.Zero);
    }

    private void DrawBlock(string text, UiRect rect, float size, bool bold, TextAlign align, bool wrap, RlColor color, Vector2 shift)
    {
        if (string.IsNullOrEmpty(text) || size < 1f)
        {
            return;
        }
        LineBreaker.Break(text, wrap ? rect.Width : float.PositiveInfinity, new FontMeasure(this, size, bold), _lines);
        float lineHeight = size * LineSpacing;
        float blockHeight = lineHeight * (_lines.Count - 1) + size;
        float y = rect.Y + (rect.Height - blockHeight) / 2f;
        foreach ((int start, int end) in _lines)
        {
            float w = Measure(text, start, end, size, bold);
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) / 2f,
            };
            DrawLine(text, start, end, new Vector2(x, y) + shift, size, bold, color);
            y += lineHeight;
        }
    }

    private readonly struct FontMeasure : ITextMeasure
    {
        private readonly TextRenderer _renderer;
        private readonly float _size;
        private readonly bool _bold;

        public FontMeasure(TextRenderer renderer, float size, bool bold)
        {
            _renderer = renderer;
            _size = size;
            _bold = bold;
        }

        public float Width(string text, int start, int end) => _renderer.Measure(text, start, end, _size, _bold);
    }

    public void Dispose()
    {
        if (_ownsBold && _bold.Texture.Id != _regular.Texture.Id)
        {
            Raylib.UnloadFont(_bold);
        }
        if (_ownsRegular)
        {
            Raylib.UnloadFont(_regular);
        }
    }
}
