using LimoStrike.Engine;
using LimoStrike.Engine.Automation;
using LimoStrike.Game;

namespace LimoStrike.Desktop.Tests.Fixtures;

/// <summary>
/// The frames a window run plays, played again headless in this process: a scripted run advances exactly 1/60 s
/// a frame either way, so the scene stands where it stood in the window's picture, to be read.
/// </summary>
public static class HeadlessTwin
{
    /// <summary>Plays <paramref name="script"/> from <paramref name="scene"/> (the start-up scene when null) on a fresh device, then hands the runtime to <paramref name="read"/>.</summary>
    public static T Play<T>(string? scene, IEnumerable<string> script, Func<Runtime, T> read)
    {
        using Lock.Scope held = InProcessGame.Gate.EnterScope();
        string dir = Path.Combine(Path.GetTempPath(), "limo-twin-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDirectory = dir, Headless = true, LogToConsole = false, LogToFile = false, Prefs = new MemoryPreferenceStore() });
            LimoStrikeGame.Install(runtime);
            if (scene != null)
            {
                runtime.Scenes.LoadNow(scene);
            }
            else
            {
                runtime.Scenes.LoadNow(0);
            }
            var runner = new ScriptRunner(runtime, ScriptSource.FromLines(script.Where(l => !l.StartsWith("screenshot ", StringComparison.Ordinal)).Append("quit")), TextWriter.Null, LimoStrikeGame.Assembly);
            new FrameLoop(runtime, new HeadlessFrameHost(), runner).Run();
            Assert.DoesNotContain(runtime.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
            return read(runtime);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>A file of the repository, found above the test's build folder.</summary>
    public static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LimoStrike.sln")))
            {
                return Path.Combine(dir.FullName, relative);
            }
        }
        throw new FileNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
