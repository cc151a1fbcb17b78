namespace LimoStrike.Desktop.Tests.Fixtures;

/// <summary>A test that needs a virtual X display; skipped, saying why, where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the window smoke test runs under Xvfb, which needs Linux";
        }
        else if (XvfbRun == null)
        {
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth), so no X server can be started";
        }
    }

    public static string? XvfbRun => FindOnPath("xvfb-run");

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
