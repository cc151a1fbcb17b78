using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LimoStrike.Desktop.Tests.Fixtures;

/// <summary>
/// An X server of its own for a test that opens the window inside the test process: Xvfb is started on a free
/// display and this process's DISPLAY points at it (for native code too), until disposed.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process _server;
    private readonly string? _previous;

    private VirtualDisplay(Process server, string display)
    {
        _server = server;
        _previous = Environment.GetEnvironmentVariable("DISPLAY");
        Name = display;
        // The window library reads the C environment, which Environment.SetEnvironmentVariable leaves alone on Unix.
        Assert.Equal(0, SetEnv("DISPLAY", display, 1));
        Environment.SetEnvironmentVariable("DISPLAY", display);
    }

    public string Name { get; }

    public static VirtualDisplay Start()
    {
        // -displayfd: the server picks a free display and writes its number once it accepts connections.
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        Process server = Process.Start(info)!;
        server.BeginErrorReadLine();
        Task<string?> number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 30 s");
        }
        return new VirtualDisplay(server, ":" + number.Result.Trim());
    }

    public void Dispose()
    {
        if (_previous != null)
        {
            SetEnv("DISPLAY", _previous, 1);
        }
        else
        {
            UnsetEnv("DISPLAY");
        }
        Environment.SetEnvironmentVariable("DISPLAY", _previous);
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(10_000);
        }
        _server.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
