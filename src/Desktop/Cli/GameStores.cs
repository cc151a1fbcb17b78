using LimoStrike.Engine;

namespace LimoStrike.Desktop.Cli;

/// <summary>The stores the real game keeps in its data directory.</summary>
internal static class GameStores
{
    public static IPreferenceStore OpenPreferences(string dataDirectory, EngineLog log) => SqlitePreferenceStore.Open(dataDirectory, log);
}
