using LimoStrike.Engine;

namespace LimoStrike.Game.Tests;

/// <summary>A game installed in a fresh runtime with a throw-away data directory.</summary>
public sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestGame(IDictionary<string, string>? settings = null)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "limostrike-tests-" + Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = DataDirectory,
            LogToConsole = false,
            LogToFile = false,
            Settings = settings == null ? new Settings() : new Settings(settings),
        });
        LimoStrikeGame.Install(Runtime);
    }

    public Runtime Runtime { get; }

    public string DataDirectory { get; }

    public IPreferenceStore Prefs => Runtime.Prefs;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(Frame);
        }
    }

    public void TickSeconds(float seconds) => Tick((int)MathF.Round(seconds / Frame));

    public List<string> Calls(string kind) => Runtime.Calls.Of(kind).Select(c => c.ToString()).ToList();

    public void Dispose()
    {
        Runtime.Dispose();
        GameRuntime.Use(null);
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
