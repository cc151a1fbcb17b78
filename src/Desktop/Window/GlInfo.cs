using System.Runtime.InteropServices;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Which OpenGL the window got. The renderer string tells a software rasterizer (a virtual screen, a
/// remote desktop, a machine without graphics drivers) from a graphics card; raylib does not expose it,
/// so it is read from the system's GL library with the window's context current.
/// </summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries = OperatingSystem.IsWindows()
        ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS()
            ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    /// <summary>The system's GL library, loaded once; null when there is none to be found.</summary>
    public static IntPtr? Library()
    {
        foreach (string name in Libraries)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "glGetString", out _))
            {
                return lib;
            }
        }
        return null;
    }

    /// <summary>The GL_RENDERER string, or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        if (Library() is IntPtr lib && NativeLibrary.TryGetExport(lib, "glGetString", out IntPtr export))
        {
            var getString = (delegate* unmanaged<uint, byte*>)export;
            byte* text = getString(GlRenderer);
            if (text != null)
            {
                return Marshal.PtrToStringUTF8((IntPtr)text);
            }
        }
        return null;
    }

    /// <summary>Mesa's software rasterizers and the other CPU renderers.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (renderer == null)
        {
            return false;
        }
        string r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software")
            || r.Contains("lavapipe") || r.Contains("swiftshader");
    }
}
