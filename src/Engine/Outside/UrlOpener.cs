using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;

namespace LimoStrike.Engine;

/// <summary>
/// Hands an address to the system's opener (xdg-open on Linux, open on macOS, the shell's default on
/// Windows). Only http, https and mailto addresses are opened; the address is always one argument of the
/// opener's process and never goes through a shell, so nothing in it can run as a command. Headless runs
/// and the "urls.open" setting set to false record the address without launching anything. An address the
/// system could not open (no opener installed, or the opener gave up) is kept for <see cref="TryTakeFailure"/>,
/// so the game can show it to the player instead.
/// </summary>
public sealed class UrlOpener
{
    private static readonly string[] Schemes = ["http", "https", "mailto"];

    private readonly Runtime _runtime;

    // Filled from the opener's exit on a pool thread as well as from the frame thread.
    private readonly ConcurrentQueue<string> _failed = new();

    public UrlOpener(Runtime runtime)
    {
        _runtime = runtime;
        Launch = !runtime.Options.Headless && runtime.Settings.GetBool("urls.open", true);
        StartProcess = StartAndWatch;
    }

    /// <summary>False: addresses are recorded and logged but no process starts.</summary>
    public bool Launch { get; set; }

    /// <summary>Starts the opener's process; tests put a recorder here.</summary>
    public Action<ProcessStartInfo> StartProcess { get; set; }

    /// <summary>The next address the system could not open, oldest first.</summary>
    public bool TryTakeFailure(out string address) => _failed.TryDequeue(out address!);

    /// <summary>
    /// Opens <paramref name="typed"/> if it is an http, https or mailto address, in its absolute form (see
    /// <see cref="Normalised"/>): that form is what is recorded, logged and handed to the opener. Returns whether
    /// it was accepted.
    /// </summary>
    public bool Open(string? typed)
    {
        if (typed == null || Normalised(typed) is not string address)
        {
            _runtime.Calls.Record("url", "open", typed, false);
            _runtime.Log.Write($"URL refused (only http, https and mailto are opened): {typed}");
            return false;
        }
        _runtime.Calls.Record("url", "open", address);
        if (!Launch)
        {
            _runtime.Log.Write($"URL (not opened, headless): {address}");
            return true;
        }
        try
        {
            StartProcess(StartInfoFor(address));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // No opener installed (a bare Linux box) is not the game's problem to crash over.
            _runtime.Log.Write($"URL could not be opened: {address}: {e.Message}");
            _failed.Enqueue(address);
        }
        return true;
    }

    /// <summary>True for an absolute http or https address with a host, or a mailto address, free of control characters.</summary>
    public static bool IsOpenable(string address) => Normalised(address) != null;

    /// <summary>
    /// The absolute form of an openable address (scheme and host in lower case, dot segments resolved, spaces and
    /// quotes escaped: "HTTP://Example.com/a/../b c" is "http://example.com/b%20c"), or null when it is not one.
    /// The opener gets this form, never the text as typed, so it cannot read the address another way than the check did.
    /// </summary>
    public static string? Normalised(string address)
    {
        if (address.Length == 0 || address.Any(char.IsControl) || !Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
        {
            return null;
        }
        if (!Schemes.Contains(uri.Scheme))
        {
            return null;
        }
        // "http:foo" parses on some platforms; a web address needs somewhere to go.
        if (uri.Scheme != "mailto" && string.IsNullOrEmpty(uri.Host))
        {
            return null;
        }
        return uri.AbsoluteUri;
    }

    /// <summary>How the address is handed to this system's opener.</summary>
    public static ProcessStartInfo StartInfoFor(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell's association for the address's scheme; the address is the only thing passed.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    /// <summary>The opener as the game starts it: the process, and its exit code watched for an address it could not open.</summary>
    public void StartAndWatch(ProcessStartInfo info)
    {
        string address = info.ArgumentList.Count > 0 ? info.ArgumentList[^1] : info.FileName;
        // This is the one place a process starts: the opener, with the address as a single argument.
#pragma warning disable RS0030
        Process? p = Process.Start(info);
#pragma warning restore RS0030
        if (p == null)
        {
            return;
        }
        // An opener that finds nothing to open the address with says so by its exit code, later (an opener
        // already gone when events are switched on still raises the event).
        p.Exited += (_, _) =>
        {
            int code = p.ExitCode;
            p.Dispose();
            if (code != 0)
            {
                _failed.Enqueue(address);
            }
        };
        p.EnableRaisingEvents = true;
    }
}
