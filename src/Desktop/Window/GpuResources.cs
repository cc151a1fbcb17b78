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
