/*
 * Decides whether tests that need an X display can run on this machine, by running a trivial
 * command under xvfb-run and turning each kind of failure into a skip reason. The answer sits in a
 * static Lazy, so the first attribute constructed pays for the probe and later ones, the theory
 * attribute's included, reuse it.
 */
using System.Diagnostics;

namespace LimoStrike.Desktop.Tests.Fixtures;

/// <summary>
/// A test that needs a virtual X display. Skipped, saying why, where xvfb-run is missing or cannot start
/// an X server; the probe runs once per test run.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> WhyNot = new(Probe);

    public XvfbFactAttribute()
    {
        if (WhyNot.Value is string reason)
        {
            Skip = reason;
        }
    }

    /// <summary>Why no X server can be started here, or null when one can.</summary>
    public static string? WhyNoDisplay => WhyNot.Value;

    /// <summary>
    /// Falls back to the bare name so that callers get a non-null wrapper; where the search finds
    /// nothing, the probe has already set a skip reason.
    /// </summary>
    public static string XvfbRun => FindOnPath("xvfb-run") ?? "xvfb-run";

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the window smoke test runs under Xvfb, which needs Linux";
        }
        if (FindOnPath("xvfb-run") is not string xvfbRun)
        {
            return "xvfb-run is not installed (apt-get install xvfb xauth), so no X server can be started";
        }
        try
        {
            var info = new ProcessStartInfo(xvfbRun) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            // With -a xvfb-run looks for a free server number, so a display already in use is no
            // failure; true exits with 0 at once, so another code comes from the wrapper or its
            // server.
            foreach (string a in new[] { "-a", "true" })
            {
                info.ArgumentList.Add(a);
            }
            using Process p = Process.Start(info)!;
            // Read in the background, so a full error pipe cannot block the child while this
            // thread waits for it to exit.
            Task<string> errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(30_000))
            {
                // xvfb-run is a script with the server as its child, so killing the script alone
                // could leave the server running.
                p.Kill(entireProcessTree: true);
                return "xvfb-run did not start an X server within 30 s";
            }
            return p.ExitCode == 0 ? null : $"xvfb-run could not start an X server: {errors.Result.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Reached when the file exists but cannot be executed, since the PATH search tests
            // only for existence.
            return $"xvfb-run could not be started: {e.Message}";
        }
    }

    private static string? FindOnPath(string name)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string dir in path.Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = System.IO.Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
