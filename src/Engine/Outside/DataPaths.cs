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
            return ForXdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
    }

    /// <summary>The XDG rule: $XDG_DATA_HOME when it is set to an absolute path, otherwise ~/.local/share.</summary>
    internal static string ForXdg(string? xdgDataHome, string home)
    {
        string root = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome) ? xdgDataHome : Path.Combine(home, ".local", "share");
        return Path.Combine(root, AppFolder);
    }

    /// <summary>The folder the game's shipped content lives in (next to the executable).</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");
}
