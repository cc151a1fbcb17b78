using LimoStrike.Engine;

namespace LimoStrike.Desktop.Cli;

/// <summary>The stores the real game keeps in its data directory.</summary>
internal static class GameStores
{
    // Until the SQLite store is merged in, preferences last for the run only.
    public static IPreferenceStore OpenPreferences(string dataDirectory, EngineLog log)
    {
        _ = dataDirectory;
        _ = log;
        return new MemoryPreferenceStore();
    }
}
