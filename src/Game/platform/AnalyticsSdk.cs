using System.Globalization;
using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>The analytics SDK as the game uses it: initialise, and named design events with a value.</summary>
public interface IAnalyticsSdk
{
    void Initialise();

    void DesignEvent(string eventName, float value);
}

/// <summary>Our analytics SDK stand-in: records each event under "analytics" and in the data directory.</summary>
public sealed class AnalyticsSdk : IAnalyticsSdk
{
    public const string FileName = "sdk-events.log";

    private readonly Runtime _runtime;
    private readonly AnalyticsEventFile _file;

    public AnalyticsSdk(Runtime runtime)
    {
        _runtime = runtime;
        _file = new AnalyticsEventFile(runtime.DataDirectory, FileName, runtime.Log.Write);
    }

    /// <summary>The runtime's analytics SDK, made on first use.</summary>
    public static IAnalyticsSdk Of(Runtime runtime) => runtime.Services.GetOrAdd<IAnalyticsSdk, Runtime>(runtime, static r => new AnalyticsSdk(r));

    public bool IsInitialised { get; private set; }

    public string FilePath => _file.FilePath;

    public void Initialise()
    {
        _runtime.Calls.Record("analytics", "initialise");
        IsInitialised = true;
        _file.Append("initialise");
    }

    public void DesignEvent(string eventName, float value)
    {
        _runtime.Calls.Record("analytics", "designEvent", eventName, value);
        _file.Append("design\t" + eventName + "\t" + value.ToString(CultureInfo.InvariantCulture));
    }
}
