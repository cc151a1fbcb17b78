using LimoStrike.Engine;

namespace LimoStrike.Bench.Core;

/// <summary>A quiet runtime for measuring: memory preferences, no log output, a throw-away data directory.</summary>
internal static class BenchWorld
{
    public const float Frame = 1f / 60f;

    public static Runtime Create() => new(new RuntimeOptions
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "limo-bench", Guid.NewGuid().ToString("N")),
        Prefs = new MemoryPreferenceStore(),
        LogToConsole = false,
        LogToFile = false,
    });

    /// <summary>Registers and loads a scene, then runs one frame so every behaviour has started.</summary>
    public static void LoadAndSettle(Runtime runtime, string name, Action<SceneContent> build)
    {
        runtime.Scenes.Register(name, build);
        runtime.Scenes.LoadNow(name);
        runtime.Tick(Frame);
    }

    public static void Dispose(Runtime runtime)
    {
        string dir = runtime.DataDirectory;
        runtime.Dispose();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The smallest useful frame step: one counter bump, no allocation.</summary>
public sealed class CountingBehaviour : Behaviour
{
    public int Count;

    public override void OnFrameStep() => Count++;
}
