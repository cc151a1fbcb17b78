using System.Reflection;

namespace LimoStrike.Desktop.Cli;

/// <summary>The game's version as the project file gives it, without the build's source revision.</summary>
public static class AppVersion
{
    public static string Text
    {
        get
        {
            Assembly assembly = typeof(AppVersion).Assembly;
            string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString();
            if (string.IsNullOrEmpty(version))
            {
                return "unknown";
            }
            int plus = version.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? version[..plus] : version;
        }
    }

    /// <summary>What --version prints.</summary>
    public static string Line => "Limo Strike " + Text;
}
