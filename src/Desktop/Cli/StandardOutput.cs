using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace LimoStrike.Desktop.Cli;

/// <summary>Keeps standard output for the script's dumps and sends every other console line to standard error.</summary>
internal static partial class StandardOutput
{
    /// <summary>A writer on the real standard output; afterwards Console.Out (and, on Unix, native printf) goes to standard error.</summary>
    public static TextWriter KeepForDumps()
    {
        TextWriter dumps = Console.Out;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            Console.Out.Flush();
            // The graphics library logs with printf to descriptor 1; move that to 2 and keep a copy of 1.
            int saved = Dup(1);
            if (saved >= 0 && Dup2(2, 1) >= 0)
            {
                var stream = new FileStream(new SafeFileHandle(saved, ownsHandle: true), FileAccess.Write, 1);
                dumps = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
        }
        Console.SetOut(Console.Error);
        return dumps;
    }

    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int from, int to);
}
