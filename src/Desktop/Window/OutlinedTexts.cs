using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Outlined one-line texts kept as pictures. A rim is the text drawn eight times shifted round its letters,
/// each letter sampled from the mipmapped atlas with blending, which on a software rasterizer made the rims
/// of the play screen's texts about a twelfth of a frame. Each text is drawn once into a picture of its own,
/// its nine layers composed there with their alpha, and then put on the screen in one blended copy, pixel
/// for pixel where the layers would have gone: the same picture, drawn again only when the text changes.
/// A picture not drawn in a frame is given up at the end of it; its storage (sizes rounded up) goes to the
/// next text of its size, so a counter that changes every frame does not make and free GPU pictures, and
/// what is left over is freed with the first frame of the next scene.
/// </summary>
internal sealed class OutlinedTexts : IDisposable
{
    // GL blend factors: the layers go into the picture with their colour weighted by their alpha and the
    // picture's alpha built up as coverage, so the picture is premultiplied and copies over in one go.
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int One = 1;
    private const int FuncAdd = 0x8006;

    private readonly record struct Key(string Text, float Size, bool Bold, RlColor Color, RlColor Outline, int Thickness);

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public int Margin;
        public long LastUsed;
    }

    // Picture sizes are rounded up to this, so that texts of about one length share storage.
    private const int Granule = 32;
    private const int SpareLimit = 16;

    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly List<Key> _stale = new();
    private readonly List<RenderTexture2D> _spare = new();
    private long _frame;

    /// <summary>Pictures held: those of texts drawn in the last frame and the spare ones.</summary>
    public int Count => _entries.Count + _spare.Count;

    /// <summary>GPU pictures made so far (for the tests).</summary>
    public int Made { get; private set; }

    /// <summary>
    /// Draws the text with its rim at the line's rounded top-left; false when it cannot here (inside a
    /// clipped area, whose rectangle would cut the picture as it is made), and the caller draws the layers itself.
    /// </summary>
    public bool TryDraw(TextRenderer text, string value, Vector2 lineTopLeft, float size, bool bold, RlColor color, RlColor outline, int thickness)
    {
        if (GlState.ScissorOn())
        {
            return false;
        }
        var key = new Key(value, size, bold, color, outline, thickness);
        if (!_entries.TryGetValue(key, out Entry? entry))
        {
            entry = Make(text, key);
            if (entry == null)
            {
                return false;
            }
            _entries.Add(key, entry);
        }
        entry.LastUsed = _frame;
        Texture2D t = entry.Target.Texture;
        var at = new Vector2(MathF.Round(lineTopLeft.X) - entry.Margin, MathF.Round(lineTopLeft.Y) - entry.Margin);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures lie upside down.
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), at, RlColor.White);
        Raylib.EndBlendMode();
        return true;
    }

    private Entry? Make(TextRenderer text, Key key)
    {
        int margin = key.Thickness + (int)MathF.Ceiling(key.Size * 0.25f) + 2;
        int width = RoundUp((int)MathF.Ceiling(text.Measure(key.Text, key.Size, key.Bold)) + 2 * margin);
        int height = RoundUp((int)MathF.Ceiling(key.Size * 1.25f) + 2 * margin);
        if (width > 4096 || height > 1024)
        {
            return null;
        }
        uint previous = GlState.CurrentFramebuffer();
        int reuse = -1;
        for (int i = 0; i < _spare.Count && reuse < 0; i++)
        {
            if (_spare[i].Texture.Width == width && _spare[i].Texture.Height == height)
            {
                reuse = i;
            }
        }
        RenderTexture2D target;
        if (reuse >= 0)
        {
            target = _spare[reuse];
            _spare.RemoveAt(reuse);
        }
        else
        {
            target = GpuResources.AddTarget(width, height);
            Made++;
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // The layers as the rim draws them: eight shifted copies in the outline's colour, the text on top.
        for (int i = 0; i < 8; i++)
        {
            Vector2 shift = TextRenderer.RimShift(i, key.Thickness);
            text.DrawLine(key.Text, 0, key.Text.Length, new Vector2(margin, margin) + shift, key.Size, key.Bold, key.Outline);
        }
        text.DrawLine(key.Text, 0, key.Text.Length, new Vector2(margin, margin), key.Size, key.Bold, key.Color);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Back to whatever was being drawn into (the world's off-screen picture, for labels in the world).
        if (previous != 0)
        {
            Rlgl.EnableFramebuffer(previous);
        }
        return new Entry { Target = target, Margin = margin };
    }

    private static int RoundUp(int pixels) => (pixels + Granule - 1) / Granule * Granule;

    /// <summary>
    /// Called once a frame, after it is drawn: gives up the pictures of texts this frame did not draw, and on
    /// the first frame of a scene frees the spare storage the scene before left.
    /// </summary>
    public void EndFrame(bool firstFrameOfScene)
    {
        if (firstFrameOfScene)
        {
            foreach (RenderTexture2D t in _spare)
            {
                GpuResources.Unload(t);
            }
            _spare.Clear();
        }
        _stale.Clear();
        foreach ((Key key, Entry e) in _entries)
        {
            if (e.LastUsed != _frame)
            {
                _stale.Add(key);
            }
        }
        foreach (Key key in _stale)
        {
            RenderTexture2D target = _entries[key].Target;
            _entries.Remove(key);
            if (_spare.Count < SpareLimit)
            {
                _spare.Add(target);
            }
            else
            {
                GpuResources.Unload(target);
            }
        }
        _frame++;
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values)
        {
            GpuResources.Unload(e.Target);
        }
        foreach (RenderTexture2D t in _spare)
        {
            GpuResources.Unload(t);
        }
        _entries.Clear();
        _spare.Clear();
    }
}
