/*
 * Rasterises simple shapes into a byte buffer that callers fill step by step and then export with
 * ToTexture. Each shape works out how much of a pixel it covers and passes that to Blend, which
 * alone clips to the canvas and mixes colours, so shapes may hang over the edges. Later calls
 * paint over earlier ones, which makes the order of calls part of the picture. Coordinates start
 * at the top left with Y down, and a pixel's centre lies at +0.5.
 */
using LimoStrike.Engine;

namespace LimoStrike.Game.FrontEnd;

/// <summary>
/// A small software painter for the menus' artwork: filled shapes with soft edges and alpha blending,
/// drawn straight into RGBA bytes and handed over as a <see cref="Texture2D"/>.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// Four bytes a pixel in the order R, G, B, A, row after row. Colour is not premultiplied by
    /// alpha, and a new canvas is all zero, hence transparent.
    /// </summary>
    private readonly byte[] _px;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// The copy keeps later drawing on this canvas out of a texture already handed over.
    /// </summary>
    public Texture2D ToTexture(string name) => new(Width, Height, (byte[])_px.Clone(), name);

    /// <summary>
    /// The caller keeps x and y inside the canvas; there is no clipping here as there is in Blend.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    /// <summary>Blends <paramref name="c"/> over the pixel with extra coverage 0..1 (for soft edges).</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        // Shapes rely on this test: they scan a box wider than themselves and pass zero or
        // negative coverage for pixels outside.
        if (x < 0 || y < 0 || x >= Width || y >= Height || coverage <= 0f)
        {
            return;
        }
        float a = c.A / 255f * Math.Min(coverage, 1f);
        int i = (y * Width + x) * 4;
        float da = _px[i + 3] / 255f;
        // Source-over mixing: half-opaque white over opaque black gives alpha 1 and a grey of 127,
        // as the casts cut fractions off.
        float outA = a + da * (1f - a);
        // A clear colour over a clear pixel would otherwise divide by zero below.
        if (outA <= 0f)
        {
            return;
        }
        // Dividing by the new alpha keeps the stored colour unmultiplied: over a transparent pixel
        // the result is c's own colour, not a darkened one.
        _px[i] = (byte)((c.R * a + _px[i] * da * (1f - a)) / outA);
        _px[i + 1] = (byte)((c.G * a + _px[i + 1] * da * (1f - a)) / outA);
        _px[i + 2] = (byte)((c.B * a + _px[i + 2] * da * (1f - a)) / outA);
        _px[i + 3] = (byte)(outA * 255f);
    }

    /// <summary>
    /// Overwrites instead of blending, so a transparent colour really empties the canvas.
    /// </summary>
    public void Clear(Color c)
    {
        for (int i = 0; i < _px.Length; i += 4)
        {
            _px[i] = c.R;
            _px[i + 1] = c.G;
            _px[i + 2] = c.B;
            _px[i + 3] = c.A;
        }
    }

    /// <summary>Top-to-bottom blend of two colours across the rows y0..y1.</summary>
    public void VerticalGradient(int y0, int y1, Color top, Color bottom)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            // y1 is exclusive, so the last row gets exactly the bottom colour: for 0 to 260, row
            // 259 gives 259/259. The fraction counts from y0 even when rows are clipped, and the
            // inner Max covers a one-row band.
            Color c = Color.Lerp(top, bottom, (y - y0) / (float)Math.Max(1, y1 - y0 - 1));
            for (int x = 0; x < Width; x++)
            {
                Blend(x, y, c);
            }
        }
    }

    /// <summary>
    /// Hard-edged, with the right and bottom ends exclusive; a size of zero or less draws nothing.
    /// </summary>
    public void FillRect(int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                Blend(x, y, c);
            }
        }
    }

    /// <summary>A rectangle with rounded corners and a one-pixel soft edge.</summary>
    public void FillRoundedRect(float x0, float y0, float w, float h, float r, Color c)
    {
        // A radius above half the shorter side would make the straight parts below negative.
        r = Math.Min(r, Math.Min(w, h) / 2f);
        for (int y = (int)y0; y <= (int)(y0 + h); y++)
        {
            for (int x = (int)x0; x <= (int)(x0 + w); x++)
            {
                float px = x + 0.5f;
                float py = y + 0.5f;
                // qx and qy measure how far the pixel lies beyond the rectangle shrunk by r;
                // outside is then the signed distance to the rounded edge, negative within. For a
                // 40 by 30 shape at (0, 0) with r = 6, pixel (0, 0) has qx = qy = 5.5, so outside
                // is about 1.8 and the corner stays empty.
                float qx = Math.Abs(px - (x0 + w / 2f)) - (w / 2f - r);
                float qy = Math.Abs(py - (y0 + h / 2f)) - (h / 2f - r);
                float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
                Blend(x, y, c, 0.5f - outside);
            }
        }
    }

    /// <summary>A rounded rectangle whose colour runs from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void FillRoundedGradient(float x0, float y0, float w, float h, float r, Color top, Color bottom)
    {
        r = Math.Min(r, Math.Min(w, h) / 2f);
        for (int y = (int)y0; y <= (int)(y0 + h); y++)
        {
            Color c = Color.Lerp(top, bottom, (y - y0) / Math.Max(1f, h));
            for (int x = (int)x0; x <= (int)(x0 + w); x++)
            {
                float px = x + 0.5f;
                float py = y + 0.5f;
                // The same distance as in FillRoundedRect; change both together, or plain and
                // gradient shapes stop lining up.
                float qx = Math.Abs(px - (x0 + w / 2f)) - (w / 2f - r);
                float qy = Math.Abs(py - (y0 + h / 2f)) - (h / 2f - r);
                float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
                Blend(x, y, c, 0.5f - outside);
            }
        }
    }

    public void FillCircle(float cx, float cy, float radius, Color c)
    {
        for (int y = (int)(cy - radius - 1); y <= (int)(cy + radius + 1); y++)
        {
            for (int x = (int)(cx - radius - 1); x <= (int)(cx + radius + 1); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Coverage is full half a pixel inside the radius and gone half a pixel outside.
                Blend(x, y, c, radius - d + 0.5f);
            }
        }
    }

    /// <summary>A ring between two radii, only where <paramref name="keep"/> accepts the angle (radians, 0 = +X, +Y down).</summary>
    public void FillRing(float cx, float cy, float inner, float outer, Color c, Func<float, bool>? keep = null)
    {
        for (int y = (int)(cy - outer - 1); y <= (int)(cy + outer + 1); y++)
        {
            for (int x = (int)(cx - outer - 1); x <= (int)(cx + outer + 1); x++)
            {
                float dx = x + 0.5f - cx;
                float dy = y + 0.5f - cy;
                // The angle filter cuts hard; only the inner and outer edges are soft.
                if (keep != null && !keep(MathF.Atan2(dy, dx)))
                {
                    continue;
                }
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = MathF.Min(outer - d + 0.5f, d - inner + 0.5f);
                Blend(x, y, c, cover);
            }
        }
    }

    /// <summary>A filled convex or concave polygon (even-odd rule), sampled at pixel centres.</summary>
    public void FillPolygon(IReadOnlyList<(float X, float Y)> points, Color c)
    {
        // Needs at least one point: Min throws on an empty list.
        float minY = points.Min(p => p.Y);
        float maxY = points.Max(p => p.Y);
        var xs = new List<float>();
        for (int y = (int)minY; y <= (int)maxY; y++)
        {
            float py = y + 0.5f;
            xs.Clear();
            for (int i = 0; i < points.Count; i++)
            {
                (float ax, float ay) = points[i];
                (float bx, float by) = points[(i + 1) % points.Count];
                // Counting one end of an edge but not the other makes a corner on the sample line
                // count once where the outline passes through. Level edges never match, so by - ay
                // below is not zero.
                if ((ay <= py && by > py) || (by <= py && ay > py))
                {
                    // The edge (0, 78) to (60, 22) meets row centre 50.5 at x = 29.5.
                    xs.Add(ax + (py - ay) / (by - ay) * (bx - ax));
                }
            }
            // In sorted order, each pair of crossings bounds a stretch inside the shape.
            xs.Sort();
            for (int k = 0; k + 1 < xs.Count; k += 2)
            {
                for (int x = (int)MathF.Round(xs[k]); x < (int)MathF.Round(xs[k + 1]); x++)
                {
                    Blend(x, y, c);
                }
            }
        }
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        float half = thickness / 2f;
        int minX = (int)(Math.Min(x0, x1) - half - 1);
        int maxX = (int)(Math.Max(x0, x1) + half + 1);
        int minY = (int)(Math.Min(y0, y1) - half - 1);
        int maxY = (int)(Math.Max(y0, y1) + half + 1);
        float dx = x1 - x0;
        float dy = y1 - y0;
        // Keeps the division defined when both ends coincide; the line then becomes a round dot.
        float len2 = Math.Max(dx * dx + dy * dy, 1e-6f);
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f - x0;
                float py = y + 0.5f - y0;
                // Finds the nearest point on the segment. Clamping sends pixels beyond an end to
                // that end, which rounds the caps.
                float t = Math.Clamp((px * dx + py * dy) / len2, 0f, 1f);
                float ex = px - t * dx;
                float ey = py - t * dy;
                Blend(x, y, c, half - MathF.Sqrt(ex * ex + ey * ey) + 0.5f);
            }
        }
    }
}
