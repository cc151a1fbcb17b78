using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// On a machine without a sound card the ALSA library writes some thirty lines to standard error while the
/// device is looked for. Its error handler is swapped for one that says nothing; the game's own log line
/// says why there is no sound instead.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _installed;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(IntPtr handler);

    /// <summary>Installs the silent handler once; false where there is no ALSA library (then there is nothing to silence).</summary>
    public static bool Install()
    {
        if (_installed)
        {
            return true;
        }
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler = &Ignore;
            _ = SetErrorHandler((IntPtr)handler);
            _installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    // ALSA's handler takes a format and variable arguments after these; on the platforms ALSA runs on the
    // callee may ignore trailing arguments, so a fixed signature is safe here.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
