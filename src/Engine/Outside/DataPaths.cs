namespace LimoStrike.Engine;

/// <summary>Where the game keeps its files between runs.</summary>
public static class DataPaths
{
    public const string AppFolder = "LimoStrike";

    /// <summary>XDG data home on Linux (~/.local/share), the application-data folder elsewhere.</summary>
    public static string DefaultDataDirectory()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(root, AppFolder);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
    }

    /// <summary>The folder the game's shipped content lives in (next to the executable).</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");
}
