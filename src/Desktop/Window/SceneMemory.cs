using System.Runtime.InteropServices;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Once a newly loaded scene's first frame is up, the memory the scene before it used goes back to the
/// system: a full, compacting collection of the managed heap, then the C library's free lists trimmed (the
/// rasterizer's threads and the GL library free into them). Without it the process after a restart was
/// whatever size the collector and the allocator happened to keep, 218 to 241 MB for the same level25.
/// </summary>
internal static class SceneMemory
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static bool _noTrim;

    public static void Release()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (_noTrim || !OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its allocator keeps what it keeps.
            _noTrim = true;
        }
    }
}
