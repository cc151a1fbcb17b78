using System.Numerics;
using LimoStrike.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Draws interface text with the desktop's sans-serif face (<see cref="SystemFonts"/>) rasterised large and
/// sampled with mipmaps, so it stays smooth from small labels to big titles. Falls back to raylib's built-in
/// font when the desktop offers none. The faces are found and rasterised on workers from the start and put
/// on the GPU when the first text is drawn.
/// Layout (wrapping, alignment) walks the string in place and allocates nothing per frame.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    /// <summary>
    /// Height in pixels at which glyphs are rasterised; drawing scales from there, so 18 pixel text
    /// uses a scale of 0.25.
    /// </summary>
    private const int RasterSize = 72;
    /// <summary>
    /// Distance from one line's top to the next, as a multiple of the text size.
    /// </summary>
    private const float LineSpacing = 1.18f;

    // raylib's padding around each glyph in the atlas, as its own TrueType loader uses.
    private const int GlyphPadding = 4;

    private readonly EngineLog _log;
    private readonly Task<(string? Regular, string? Bold)> _files;
    private readonly Task<Face?> _regularFace;
    private readonly Task<Face?> _boldFace;
    private bool _ready;
    private Font _regular;
    private Font _bold;
    private bool _ownsRegular;
    private bool _ownsBold;
    private readonly List<(int Start, int End)> _lines = new();
    private readonly OutlinedTexts _outlined = new();

    /// <summary>A face rasterised into an atlas picture, not yet on the GPU.</summary>
    private sealed unsafe class Face
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Raylib_cs.Image Atlas;
    }

    public TextRenderer(EngineLog log)
    {
        _log = log;
        // Rasterising both faces at this size takes about a tenth of a second: it runs on workers while the
        // game and its first scene are built, and only the atlases' upload waits for the first text drawn.
        int[] codepoints = Codepoints();
        _files = Task.Run(SystemFonts.Sans);
        _regularFace = _files.ContinueWith(f => Rasterise(f.Result.Regular, codepoints), TaskScheduler.Default);
        _boldFace = _files.ContinueWith(f => Rasterise(f.Result.Bold, codepoints), TaskScheduler.Default);
    }

    /// <summary>What raylib's TrueType loader does before its upload: the glyphs and their atlas, on the processor only.</summary>
    private static unsafe Face? Rasterise(string? path, int[] codepoints)
    {
        if (path == null)
        {
            return null;
        }
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, RasterSize, points, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        Rectangle* recs = null;
        Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, RasterSize, GlyphPadding, 0);
        // Each glyph's own picture is in the atlas now; drawing never reads them.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return null;
        }
        // The smaller copies are made here too: on a software rasterizer the first mipmap generation on
        // the GPU side costs a frame of several.
        Raylib.ImageMipmaps(&atlas);
        return new Face { Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas };
    }

    /// <summary>The fonts, waited for and put on the GPU the first time text is measured or drawn.</summary>
    private void EnsureFonts()
    {
        if (_ready)
        {
            return;
        }
        _ready = true;
        (_regular, _ownsRegular) = Upload(Join(_regularFace));
        (_bold, _ownsBold) = Upload(Join(_boldFace));
        (string? regular, string? bold) = _files.IsCompletedSuccessfully ? _files.Result : (null, null);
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
        _log.Write(shown != null
            ? "Window: text in the desktop's sans-serif, " + shown
            : "Window: the desktop offers no sans-serif font, using the built-in font");
    }

    private Face? Join(Task<Face?> face)
    {
        try
        {
            return face.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            _log.WriteException("rasterising a font", (SceneObject?)null, e);
            return null;
        }
    }

    private static unsafe (Font, bool) Upload(Face? face)
    {
        if (face == null)
        {
            return (Raylib.GetFontDefault(), false);
        }
        Raylib_cs.Texture2D t = GpuResources.Add(Raylib.LoadTextureFromImage(face.Atlas));
        Raylib.UnloadImage(face.Atlas);
        if (t.Id == 0)
        {
            Raylib.UnloadFontData(face.Glyphs, face.Count);
            Raylib.MemFree(face.Recs);
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = RasterSize,
            GlyphCount = face.Count,
            GlyphPadding = GlyphPadding,
            Texture = t,
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
        return (font, true);
    }

    /// <summary>
    /// Only these characters are rasterised; a new symbol in the interface has to be added here to
    /// show up. The loops cover printable ASCII and the accented Latin letters up to 383, leaving
    /// out the control codes from 127 to 159.
    /// </summary>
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

    private Font FontFor(bool bold)
    {
        EnsureFonts();
        return bold ? _bold : _regular;
    }

    /// <summary>
    /// Extra gap between characters, 1% of the size: 0.2 pixels at size 20.
    /// </summary>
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
        // The gap after the last character isn't part of the width. Three glyphs of 10 pixels at
        // size 20 make 30.6 - 0.2 = 30.4, and an empty range is 0.
        return end > start ? w - spacing : 0f;
    }

    public float Measure(string text, float size, bool bold) => Measure(text, 0, text.Length, size, bold);

    private static unsafe float Advance(Font font, int codepoint, float scale)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        GlyphInfo g = font.Glyphs[index];
        // Some fonts, raylib's built-in one among them, store an advance of 0; the glyph's width
        // in the atlas then serves instead.
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
        return adv * scale;
    }

    /// <summary>Draws one line starting at a pixel position (top-left of the line box).</summary>
    public void DrawLine(string text, int start, int end, Vector2 position, float size, bool bold, RlColor color)
    {
        Font font = FontFor(bold);
        float scale = size / font.BaseSize;
        float spacing = Spacing(size);
        // Starting on a whole pixel keeps text steady and crisp; later characters may still fall
        // between pixels.
        float x = MathF.Round(position.X);
        float y = MathF.Round(position.Y);
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            // Blanks draw nothing but still move the pen below.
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
        int t = (int)MathF.Round(MathF.Max(1f, thickness));
        // One line, as most rims are, goes through the kept pictures.
        if (!string.IsNullOrEmpty(text) && size >= 1f)
        {
            LineBreaker.Break(text, wrap ? rect.Width : float.PositiveInfinity, new FontMeasure(this, size, bold), _lines);
            if (_lines.Count == 1 && _lines[0] == (0, text.Length) && _outlined.TryDraw(this, text, LineTopLeft(text, rect, size, bold, align), size, bold, color, outline, t))
            {
                return;
            }
        }
        for (int i = 0; i < 8; i++)
        {
            DrawBlock(text, rect, size, bold, align, wrap, outline, RimShift(i, t));
        }
        DrawBlock(text, rect, size, bold, align, wrap, color, Vector2.Zero);
    }

    /// <summary>The <paramref name="i"/>th of the rim's eight shifts, round the letters at <paramref name="thickness"/> pixels.</summary>
    public static Vector2 RimShift(int i, int thickness)
    {
        float angle = i * MathF.PI / 4f;
        return new Vector2(MathF.Round(MathF.Cos(angle) * thickness), MathF.Round(MathF.Sin(angle) * thickness));
    }

    /// <summary>Where <see cref="DrawBlock(string, UiRect, float, bool, TextAlign, bool, RlColor)"/> puts a block of one line.</summary>
    private Vector2 LineTopLeft(string text, UiRect rect, float size, bool bold, TextAlign align)
    {
        float x = AlignedX(rect, Measure(text, 0, text.Length, size, bold), align);
        return new Vector2(x, rect.Y + (rect.Height - size) / 2f);
    }

    /// <summary>Where a line of <paramref name="width"/> pixels starts in the rectangle, aligned as asked.</summary>
    private static float AlignedX(UiRect rect, float width, TextAlign align) => align switch
    {
        TextAlign.Left => rect.X,
        TextAlign.Right => rect.X + rect.Width - width,
        _ => rect.X + (rect.Width - width) / 2f,
    };

    /// <summary>Called once a frame, after it is drawn.</summary>
    public void EndFrame(bool firstFrameOfScene = false) => _outlined.EndFrame(firstFrameOfScene);

    /// <summary>Pictures held for outlined texts just now (kept and spare).</summary>
    public int KeptOutlines => _outlined.Count;

    /// <summary>GPU pictures made for outlined texts so far.</summary>
    public int OutlinePicturesMade => _outlined.Made;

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
            float x = AlignedX(rect, Measure(text, start, end, size, bold), align);
            DrawLine(text, start, end, new Vector2(x, y) + shift, size, bold, color);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Binds a size and weight to Measure, so that lines are broken by the same widths they are
    /// later aligned with.
    /// </summary>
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
        _outlined.Dispose();
        // Faces still on their way are put up only to be freed with the rest.
        EnsureFonts();
        if (_ownsBold && _bold.Texture.Id != _regular.Texture.Id)
        {
            Raylib.UnloadFont(_bold);
            GpuResources.Removed(_bold.Texture);
        }
        if (_ownsRegular)
        {
            Raylib.UnloadFont(_regular);
            GpuResources.Removed(_regular.Texture);
        }
    }
}
