using System.Runtime.InteropServices;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// The few OpenGL switches raylib does not offer: the stencil (and a clear that includes it), used so that a shadow darkens each pixel
/// once however many of its parts overlap there. They are OpenGL 1.0 calls, read from the system's GL
/// library; where they cannot be found the shadows simply draw without them. Also a depth and stencil buffer
/// for an off-screen picture (OpenGL 3.0 calls, which not every system library exports).
/// </summary>
internal static unsafe class GlState
{
    private const uint StencilTest = 0x0B90;
    private const uint StencilBufferBit = 0x0400;
    private const uint ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x0100;
    private const uint Equal = 0x0202;
    private const uint Keep = 0x1E00;
    private const uint Incr = 0x1E02;

    private static bool _loaded;
    private static delegate* unmanaged<uint, void> _enable;
    private static delegate* unmanaged<uint, void> _disable;
    private static delegate* unmanaged<uint, int, uint, void> _stencilFunc;
    private static delegate* unmanaged<uint, uint, uint, void> _stencilOp;
    private static delegate* unmanaged<int, void> _clearStencil;
    private static delegate* unmanaged<uint, void> _clear;

    private const uint Framebuffer = 0x8D40;
    private const uint Renderbuffer = 0x8D41;
    private const uint Depth24Stencil8 = 0x88F0;
    private const uint DepthStencilAttachment = 0x821A;

    private const uint ScissorTest = 0x0C11;
    private const uint FramebufferBinding = 0x8CA6;
    private static delegate* unmanaged<uint, byte> _isEnabled;
    private static delegate* unmanaged<uint, int*, void> _getIntegerv;

    private static bool _buffersLoaded;
    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<uint, uint, int, int, void> _renderbufferStorage;
    private static delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;

    private static bool Load()
    {
        if (_loaded)
        {
            return _enable != null;
        }
        _loaded = true;
        if (GlInfo.Library() is not IntPtr lib)
        {
            return false;
        }
        if (NativeLibrary.TryGetExport(lib, "glEnable", out IntPtr enable)
            && NativeLibrary.TryGetExport(lib, "glDisable", out IntPtr disable)
            && NativeLibrary.TryGetExport(lib, "glStencilFunc", out IntPtr func)
            && NativeLibrary.TryGetExport(lib, "glStencilOp", out IntPtr op)
            && NativeLibrary.TryGetExport(lib, "glClearStencil", out IntPtr clearStencil)
            && NativeLibrary.TryGetExport(lib, "glClear", out IntPtr clear)
            && NativeLibrary.TryGetExport(lib, "glIsEnabled", out IntPtr isEnabled)
            && NativeLibrary.TryGetExport(lib, "glGetIntegerv", out IntPtr getIntegerv))
        {
            _isEnabled = (delegate* unmanaged<uint, byte>)isEnabled;
            _getIntegerv = (delegate* unmanaged<uint, int*, void>)getIntegerv;
            _enable = (delegate* unmanaged<uint, void>)enable;
            _disable = (delegate* unmanaged<uint, void>)disable;
            _stencilFunc = (delegate* unmanaged<uint, int, uint, void>)func;
            _stencilOp = (delegate* unmanaged<uint, uint, uint, void>)op;
            _clearStencil = (delegate* unmanaged<int, void>)clearStencil;
            _clear = (delegate* unmanaged<uint, void>)clear;
            return true;
        }
        return false;
    }

    /// <summary>Whether drawing is clipped to a rectangle now; true where it cannot be told.</summary>
    public static bool ScissorOn() => !Load() || _isEnabled(ScissorTest) != 0;

    /// <summary>The framebuffer being drawn into (0 for the window's).</summary>
    public static uint CurrentFramebuffer()
    {
        if (!Load())
        {
            return 0;
        }
        int id = 0;
        _getIntegerv(FramebufferBinding, &id);
        return (uint)id;
    }

    /// <summary>Whether <see cref="AttachDepthStencil"/> can work here.</summary>
    public static bool CanMakeDepthStencil()
    {
        if (_buffersLoaded)
        {
            return _genRenderbuffers != null;
        }
        _buffersLoaded = true;
        if (!Load() || GlInfo.Library() is not IntPtr lib)
        {
            return false;
        }
        if (NativeLibrary.TryGetExport(lib, "glGenRenderbuffers", out IntPtr gen)
            && NativeLibrary.TryGetExport(lib, "glBindRenderbuffer", out IntPtr bind)
            && NativeLibrary.TryGetExport(lib, "glRenderbufferStorage", out IntPtr storage)
            && NativeLibrary.TryGetExport(lib, "glBindFramebuffer", out IntPtr bindFramebuffer)
            && NativeLibrary.TryGetExport(lib, "glFramebufferRenderbuffer", out IntPtr attach))
        {
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)gen;
            _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)bind;
            _renderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)storage;
            _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)bindFramebuffer;
            _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)attach;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Gives a framebuffer a depth and stencil buffer of the given size; returns its name, which raylib's
    /// unloading of the framebuffer frees with it (it is also the framebuffer's depth attachment).
    /// </summary>
    public static uint AttachDepthStencil(uint framebuffer, int width, int height)
    {
        uint buffer;
        _genRenderbuffers(1, &buffer);
        _bindRenderbuffer(Renderbuffer, buffer);
        _renderbufferStorage(Renderbuffer, Depth24Stencil8, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, framebuffer);
        _framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, buffer);
        _bindFramebuffer(Framebuffer, 0);
        return buffer;
    }

    /// <summary>
    /// Clears colour, depth and stencil in one go at the start of a frame: clearing the stencil on its own
    /// later would touch every pixel of the depth buffer it shares a word with a second time.
    /// </summary>
    public static void ClearFrame(Raylib_cs.Color color)
    {
        if (!Load())
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }
        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _clearStencil(0);
        _clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    /// <summary>From here on each pixel takes one fragment; the next is refused (the stencil was cleared with the frame).</summary>
    public static void BeginStencilOnce()
    {
        if (!Load())
        {
            return;
        }
        _enable(StencilTest);
        _stencilFunc(Equal, 0, 0xFF);
        _stencilOp(Keep, Keep, Incr);
    }

    public static void EndStencil()
    {
        if (Load())
        {
            _disable(StencilTest);
        }
    }
}
