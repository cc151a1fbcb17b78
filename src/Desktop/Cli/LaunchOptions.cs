namespace LimoStrike.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>The first scene by name or build index; null starts at build index 0.</summary>
    public string? Scene { get; init; }

    public string? DataDirectory { get; init; }

    public string? SettingsFile { get; init; }

    /// <summary>A script file, or "-" for standard input.</summary>
    public string? ScriptFile { get; init; }

    public long? Frames { get; init; }

    public string? ScreenshotFile { get; init; }

    public bool Help { get; init; }

    public bool ReadsScriptFromStandardInput => ScriptFile == "-";
}

/// <summary>A command line that cannot be used; the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);
