using LimoStrike.Engine;
using LimoStrike.Game;

namespace LimoStrike.Bench;

/// <summary>The game in a quiet runtime (no log output, a throw-away data directory), as every game bench starts it.</summary>
public static class BenchGame
{
    public static Runtime NewRuntime(string label = "bench", Settings? settings = null, string? dataDirectory = null)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "limo-" + label + "-" + Guid.NewGuid().ToString("N")),
            LogToConsole = false,
            LogToFile = false,
            Settings = settings,
        });
        LimoStrikeGame.Install(runtime);
        return runtime;
    }
}
