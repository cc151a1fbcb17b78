/*
 * Runs a scene in a real Runtime without the rest of the game, for tests that step time
 * themselves. The constructor loads the scene but ticks no frame, so the first Step is the scene's
 * first frame. Dispose must be called to shut the runtime down and remove its temporary data
 * directory.
 */
using LimoStrike.Engine;

namespace LimoStrike.Game.Tests;

/// <summary>A bare runtime with one scene built from a lambda, stepped frame by frame.</summary>
internal sealed class MoverWorld : IDisposable
{
    /// <summary>
    /// The random part keeps worlds in parallel tests from sharing a directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "limo-movers-" + Guid.NewGuid().ToString("N"));

    public MoverWorld(Action<SceneContent> build)
    {
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = _dir, LogToConsole = false, LogToFile = false });
        Runtime.Scenes.Register("test", build);
        Runtime.Scenes.LoadNow("test");
    }

    public Runtime Runtime { get; }

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(dt);
        }
    }

    public SceneObject Get(string path) => Runtime.Scenes.FindAny(path) ?? throw new InvalidOperationException($"no object '{path}'");

    public void Dispose()
    {
        Runtime.Dispose();
        // Cleanup must not fail a test: a directory that is missing or still in use raises an
        // IOException, which is ignored.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
