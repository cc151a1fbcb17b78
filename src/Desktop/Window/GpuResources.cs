using Raylib_cs;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// What the window's renderer holds on the GPU: its textures, meshes and shaders, counted where they are made
/// and freed, so a test can see that loading and unloading scenes leaves nothing behind. One window per process,
/// drawn from one thread.
/// </summary>
internal static class GpuResources
{
    public static int Textures { get; private set; }

    public static int Meshes { get; private set; }

    public static int Shaders { get; private set; }

    public static Texture2D Add(Texture2D texture)
    {
        if (texture.Id != 0)
        {
            Textures++;
        }
        return texture;
    }

    public static void Unload(Texture2D texture)
    {
        Raylib.UnloadTexture(texture);
        Removed(texture);
    }

    /// <summary>A texture freed by raylib together with what it belongs to (a font's atlas).</summary>
    public static void Removed(Texture2D texture)
    {
        if (texture.Id != 0)
        {
            Textures--;
        }
    }

    /// <summary>An off-screen picture: a framebuffer with an RGBA colour texture and nothing else attached yet.</summary>
    public static unsafe RenderTexture2D AddTarget(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = Add(new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }),
        };
    }

    /// <summary>Frees an off-screen picture: its colour texture, any depth or stencil buffer attached, the framebuffer.</summary>
    public static void Unload(RenderTexture2D target)
    {
        Raylib.UnloadRenderTexture(target);
        Removed(target.Texture);
    }

    public static Mesh Add(Mesh mesh)
    {
        Meshes++;
        return mesh;
    }

    public static void Unload(Mesh mesh)
    {
        Raylib.UnloadMesh(mesh);
        Meshes--;
    }

    /// <summary>Shaders the GL library refused (raylib then hands back its default one and only logs a warning).</summary>
    public static int FailedShaders { get; private set; }

    public static Shader Add(Shader shader)
    {
        if (shader.Id == Rlgl.GetShaderIdDefault())
        {
            FailedShaders++;
        }
        Shaders++;
        return shader;
    }

    public static void Unload(Shader shader)
    {
        Raylib.UnloadShader(shader);
        Shaders--;
    }
}
