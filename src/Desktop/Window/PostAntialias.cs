using System.Numerics;
using Raylib_cs;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Edge smoothing after the fact, for high quality on a software rasterizer: there 4x multisampling shades
/// every sample, about doubling the frame, while this pass reads a few neighbours of each pixel once. The
/// world is drawn into an off-screen picture with a depth and stencil buffer of its own (so shadows look as
/// they do everywhere else), which is then copied to the window through a fast approximate antialiasing
/// shader; the interface is drawn on top, sharp as it is.
/// </summary>
internal sealed class PostAntialias : IDisposable
{
    // A software rasterizer runs every instruction for every pixel whatever the branches, so the filter is
    // kept short: the neighbourhood is fetched texel by texel, green stands for brightness, and the blend
    // along an edge takes one pair of samples a third of the way out instead of two pairs. Each of the
    // pair is interpolated along the edge's main axis between two texels, the other axis taken at the
    // nearest row or column: two fetches where a filtered read takes four, and the edges come out as they
    // did with filtered reads to within a few levels of a handful of pixels.
    private const string Fragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lm = m.g;
            float lnw = texelFetchOffset(texture0, p, 0, ivec2(-1, -1)).g;
            float lne = texelFetchOffset(texture0, p, 0, ivec2(1, -1)).g;
            float lsw = texelFetchOffset(texture0, p, 0, ivec2(-1, 1)).g;
            float lse = texelFetchOffset(texture0, p, 0, ivec2(1, 1)).g;
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            // The offset of the pair from this pixel, in pixels, along the edge.
            vec2 d = clamp(dir * scale, -8.0, 8.0) * 0.3;
            bool wide = abs(d.x) >= abs(d.y);
            ivec2 major = wide ? ivec2(1, 0) : ivec2(0, 1);
            float t = wide ? d.x : d.y;
            int across = int(round(wide ? d.y : d.x));
            ivec2 side = wide ? ivec2(0, across) : ivec2(across, 0);
            float below = floor(t);
            float w = t - below;
            int k = int(below);
            // +t lies w of the way from texel k to k + 1, -t the same from -k - 1 to -k; both
            // pairs stay inside the picture.
            ivec2 last = textureSize(texture0, 0) - 2;
            ivec2 a = clamp(p + major * k + side, ivec2(0), last);
            ivec2 b = clamp(p - major * (k + 1) - side, ivec2(0), last);
            vec3 ahead = mix(texelFetch(texture0, a, 0).rgb, texelFetch(texture0, a + major, 0).rgb, w);
            vec3 behind = mix(texelFetch(texture0, b, 0).rgb, texelFetch(texture0, b + major, 0).rgb, 1.0 - w);
            vec3 along = 0.5 * (ahead + behind);
            // Flat areas, most of the picture, keep their pixel.
            finalColor = vec4(hi - lo < max(0.04, hi * 0.15) ? m : along, 1.0);
        }
        """;

    private readonly Shader _shader;
    private RenderTexture2D _target;
    private int _width;
    private int _height;

    private PostAntialias()
    {
        _shader = GpuResources.Add(Raylib.LoadShaderFromMemory(null, Fragment));
    }

    /// <summary>The pass, or null where the GL library cannot give the off-screen picture its stencil.</summary>
    public static PostAntialias? TryMake() => GlState.CanMakeDepthStencil() ? new PostAntialias() : null;

    /// <summary>Starts drawing the world off screen, at the window's size.</summary>
    public void Begin(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (width != _width || height != _height)
        {
            Free();
            _target = GpuResources.AddTarget(width, height);
            uint depthStencil = GlState.AttachDepthStencil(_target.Id, width, height);
            _target.Depth = new Texture2D { Id = depthStencil, Width = width, Height = height, Mipmaps = 1 };
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _width = width;
            _height = height;
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Back to the window: the world goes onto it smoothed, every pixel written.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader);
        // Render textures lie upside down; the shader reads by window position, which matches either way.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private void Free()
    {
        if (_width > 0)
        {
            GpuResources.Unload(_target);
            _width = 0;
            _height = 0;
        }
    }

    public void Dispose()
    {
        Free();
        GpuResources.Unload(_shader);
    }
}
