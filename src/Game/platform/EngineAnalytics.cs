using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>The engine's own analytics service: custom events by name.</summary>
public interface IEngineAnalytics
{
    void CustomEvent(string eventName);
}

/// <summary>Records each custom event under "analytics" and in the data directory.</summary>
public sealed class EngineAnalytics : IEngineAnalytics
{
    public const string FileName = "engine-events.log";

    private readonly Runtime _runtime;
    private readonly AnalyticsEventFile _file;

    public EngineAnalytics(Runtime runtime)
    {
        _runtime = runtime;
        _file = new AnalyticsEventFile(runtime.DataDirectory, FileName, runtime.Log.Write);
    }

    /// <summary>The runtime's analytics service, made on first use.</summary>
    public static IEngineAnalytics Of(Runtime runtime) => runtime.Services.GetOrAdd<IEngineAnalytics, Runtime>(runtime, static r => new EngineAnalytics(r));

    public string FilePath => _file.FilePath;

    public void CustomEvent(string eventName)
    {
        _runtime.Calls.Record("analytics", "customEvent", eventName);
        _file.Append("custom\t" + eventName);
    }
}
