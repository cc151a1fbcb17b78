using LimoStrike.Engine;
using LimoStrike.Engine.Automation;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;
using LimoStrike.Game;

namespace LimoStrike.Game.Tests;

/// <summary>A game installed in a fresh runtime with a throw-away data directory.</summary>
public sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestGame(
        IDictionary<string, string>? settings = null,
        IReadOnlyDictionary<int, LevelData>? levels = null,
        IReadOnlyDictionary<string, Action<SceneContent>>? scenes = null)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "limostrike-tests-" + Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = DataDirectory,
            LogToConsole = false,
            LogToFile = false,
            Settings = settings == null ? new Settings() : new Settings(settings),
        });
        LimoStrikeGame.Install(Runtime, builders =>
        {
            foreach ((int level, LevelData data) in levels ?? new Dictionary<int, LevelData>())
            {
                builders[LevelNumbers.SceneNameOf(level)] = content => LevelSceneBuilder.Build(content, level, data);
            }
            foreach ((string name, Action<SceneContent> build) in scenes ?? new Dictionary<string, Action<SceneContent>>())
            {
                builders[name] = build;
            }
        });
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

    /// <summary>A small level: the player at the origin and the given number of enemies standing in a row.</summary>
    public static LevelData Level(float maxTime = 120, int enemies = 2) => new(
        maxTime,
        "Smash the cars.",
        System.Numerics.Vector2.Zero,
        0,
        Enumerable.Range(0, enemies).Select(i => new EnemyPlacement(new System.Numerics.Vector2(i * 6 - 6, 15), 0, Array.Empty<System.Numerics.Vector2>())).ToList(),
        new SceneryPlan(1));

    public void Load(string scene)
    {
        Runtime.Scenes.LoadNow(scene);
        Tick();
    }

    public GameSetup Setup => Runtime.Find("MainCamera")!.GetComponent<GameSetup>()!;

    public SceneObject Obj(string name) => Runtime.Scenes.FindAny(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public bool Shown(string name) => Obj(name).ActiveInHierarchy;

    public void TapButton(string label)
    {
        Button b = InterfaceQuery.FindButton(Runtime, label) ?? throw new InvalidOperationException($"no button '{label}' to tap");
        Assert.True(b.Tap());
    }

    public void BackKey()
    {
        Runtime.Input.TapKey(Key.Escape);
        Tick();
    }

    /// <summary>A file of the repository (scripts, content), found above the test's build folder.</summary>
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

    /// <summary>
    /// Loads <paramref name="scene"/> and runs a script of the repository to its end, as
    /// --headless --scene SCENE --script FILE does; returns the dump lines it wrote.
    /// </summary>
    public List<string> RunScript(string scene, string script, long? frameLimit = null)
    {
        Runtime.Scenes.LoadNow(scene);
        var dumps = new StringWriter();
        var runner = new ScriptRunner(Runtime, ScriptSource.FromFile(RepoFile(script)), dumps, LimoStrikeGame.Assembly);
        new FrameLoop(Runtime, new HeadlessFrameHost(), runner, frameLimit).Run();
        return dumps.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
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
