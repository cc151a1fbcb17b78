using LimoStrike.Engine;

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

    /// <summary>The engine log is echoed to standard error; otherwise only its error lines are.</summary>
    public bool Verbose { get; init; }

    /// <summary>Picture quality for this run; null keeps the stored choice.</summary>
    public RenderQuality? Quality { get; init; }

    /// <summary>Frame-rate cap; 0 draws as fast as it can, without vsync. Null: 60 with vsync.</summary>
    public int? MaxFps { get; init; }

    /// <summary>Window only: write each frame's duration here at the end (for the benches).</summary>
    public string? FrameTimesFile { get; init; }

    /// <summary>Write what the game plays, music and effects mixed, to this WAV file; headless too.</summary>
    public string? RecordAudioFile { get; init; }

    /// <summary>The window's size for this run (--window WxH); null keeps the stored one.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Full screen for this run (--fullscreen).</summary>
    public bool FullScreen { get; init; }

    /// <summary>Print the name and version, then stop.</summary>
    public bool Version { get; init; }

    public bool ReadsScriptFromStandardInput => ScriptFile == "-";
}

/// <summary>A command line that cannot be used; the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);
