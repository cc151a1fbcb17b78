using System.Diagnostics;

namespace LimoStrike.Desktop.Tests.Fixtures;

/// <summary>
/// Runs the game as a user the file permission bits apply to. Root ignores them (it may write a file
/// marked read-only), so under root the game is started through setpriv as "nobody" (uid 65534);
/// any other user is already bound by them and runs the game itself.
/// </summary>
public static class UnprivilegedUser
{
    public const int NobodyId = 65534;

    private static readonly Lazy<string?> WhyNot = new(Probe);

    // The user name is looked up from the effective user id.
    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    /// <summary>Null when the game can be run bound by the permission bits, otherwise why not.</summary>
    public static string? WhyNotAvailable => WhyNot.Value;

    /// <summary>The wrapper and its arguments that start the game as that user, or null to start it directly.</summary>
    public static (string Program, string[] Args)? Wrapper =>
        IsRoot ? ("setpriv", [$"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups"]) : null;

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "permission bits are tested on Linux";
        }
        if (!IsRoot)
        {
            return null;
        }
        try
        {
            // The game and the dotnet host must be reachable for that user, or every run would fail to start.
            var info = new ProcessStartInfo("setpriv") { UseShellExecute = false, RedirectStandardError = true };
            foreach (string a in Wrapper!.Value.Args.Concat(["test", "-r", Executable.Dll]))
            {
                info.ArgumentList.Add(a);
            }
            using Process p = Process.Start(info)!;
            p.WaitForExit(30_000);
            return p.ExitCode == 0 ? null : $"uid {NobodyId} cannot read the built game at {Executable.Dll}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"running as root and setpriv cannot be started ({e.Message}), so no user bound by permission bits is at hand";
        }
    }
}

/// <summary>A theory whose game runs as a user bound by file permissions; skipped, saying why, where there is none.</summary>
public sealed class UnprivilegedTheoryAttribute : TheoryAttribute
{
    public UnprivilegedTheoryAttribute()
    {
        if (UnprivilegedUser.WhyNotAvailable is string reason)
        {
            Skip = reason;
        }
    }
}
