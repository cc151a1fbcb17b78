namespace LimoStrike.Engine;

/// <summary>How a host sets up a <see cref="Runtime"/>: where its files go and which backends it uses.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Where preferences, logs and caches go; null means the per-user data directory.</summary>
    public string? DataDirectory { get; init; }

    public IPreferenceStore? Prefs { get; init; }

    public EngineLog? Log { get; init; }

    public Settings? Settings { get; init; }

    public IAudioBackend? AudioBackend { get; init; }

    public bool LogToConsole { get; init; } = true;

    public bool LogToFile { get; init; } = true;

    /// <summary>True when no window is shown (automation, tests, benchmarks).</summary>
    public bool Headless { get; init; } = true;
}
