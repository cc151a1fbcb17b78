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
    // along an edge takes one pair of filtered samples a third of the way out instead of two pairs (about
    // a fifth of the pass; the picture is all but the same), read at the one level the picture has.
    private const string Fragment = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lm = m.g;
            float lnw = texelFetch(texture0, p + ivec2(-1, -1), 0).g;
            float lne = texelFetch(texture0, p + ivec2(1, -1), 0).g;
            float lsw = texelFetch(texture0, p + ivec2(-1, 1), 0).g;
            float lse = texelFetch(texture0, p + ivec2(1, 1), 0).g;
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, -8.0, 8.0) * texel;
            vec2 uv = gl_FragCoord.xy * texel;
            vec3 along = 0.5 * (textureLod(texture0, uv - dir * 0.3, 0.0).rgb + textureLod(texture0, uv + dir * 0.3, 0.0).rgb);
            // Flat areas, most of the picture, keep their pixel.
            finalColor = vec4(hi - lo < max(0.04, hi * 0.15) ? m : along, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _locTexel;
    private RenderTexture2D _target;
    private int _width;
    private int _height;

    private PostAntialias()
    {
        _shader = GpuResources.Add(Raylib.LoadShaderFromMemory(null, Fragment));
        _locTexel = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>The pass, or null where the GL library cannot give the off-screen picture its stencil.</summary>
    public static PostAntialias? TryMake() => GlState.CanMakeDepthStencil() ? new PostAntialias() : null;

    /// <summary>Starts drawing the world off screen, at the window's size.</summary>
    public unsafe void Begin(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (width != _width || height != _height)
        {
            Free();
            uint framebuffer = Rlgl.LoadFramebuffer();
            uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            uint depthStencil = GlState.AttachDepthStencil(framebuffer, width, height);
            _target = new RenderTexture2D
            {
                Id = framebuffer,
                Texture = GpuResources.Add(new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }),
                Depth = new Texture2D { Id = depthStencil, Width = width, Height = height, Mipmaps = 1 },
            };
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
        Raylib.SetShaderValue(_shader, _locTexel, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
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
            // Frees the colour texture, the depth and stencil buffer attached to it and the framebuffer.
            Raylib.UnloadRenderTexture(_target);
            GpuResources.Removed(_target.Texture);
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
