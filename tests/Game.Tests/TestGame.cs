using LimoStrike.Engine;
using LimoStrike.Engine.Automation;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests;

/// <summary>
/// The one harness for the game's scene tests: the game installed in a fresh runtime, as a new process has
/// it, stepped one 1/60 s frame at a time. Load a real scene by name (or a scene built by the test), step
/// frames, read objects and components. Any exception line in the engine log fails the test at the frame
/// that wrote it.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool _ownsDataDirectory;
    private int _logChecked;

    /// <param name="settings">Game settings (stand-in switches) for this run.</param>
    /// <param name="levels">Level files to use instead of the shipped ones, by level number.</param>
    /// <param name="scenes">Extra scenes, or replacements for shipped ones, by name.</param>
    /// <param name="prefs">The preference store of an earlier run, to restart the game on the same device.</param>
    /// <param name="dataDirectory">A data directory the caller keeps (and removes); a fresh one otherwise.</param>
    /// <param name="log">The engine log, when the caller wrote to it before the game started (opening the store).</param>
    public TestGame(
        IDictionary<string, string>? settings = null,
        IReadOnlyDictionary<int, LevelData>? levels = null,
        IReadOnlyDictionary<string, Action<SceneContent>>? scenes = null,
        IPreferenceStore? prefs = null,
        string? dataDirectory = null,
        EngineLog? log = null)
    {
        _ownsDataDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "limostrike-tests-" + Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = DataDirectory,
            LogToConsole = false,
            LogToFile = false,
            Log = log,
            Prefs = prefs ?? new MemoryPreferenceStore(),
            Settings = settings == null ? new Settings() : new Settings(settings),
        });
        // Installing the game starts its run-wide state afresh (RunState.Reset), as a new process has it.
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
        foreach ((string name, Action<SceneContent> build) in scenes ?? new Dictionary<string, Action<SceneContent>>())
        {
            // Names the game does not list come after its own scenes.
            if (Runtime.Scenes.IndexOf(name) < 0)
            {
                Runtime.Scenes.Register(name, build);
            }
        }
    }

    /// <summary>A game whose scene "test" is built by <paramref name="build"/>, loaded at once.</summary>
    public static TestGame With(Action<SceneContent> build)
    {
        var game = new TestGame(scenes: new Dictionary<string, Action<SceneContent>> { ["test"] = build });
        game.Load("test", frames: 0);
        return game;
    }

    public Runtime Runtime { get; }

    public string DataDirectory { get; }

    public IPreferenceStore Prefs => Runtime.Prefs;

    public AdMediationSdk Sdk => AdMediationSdk.Of(Runtime);

    public GameSetup Setup => Runtime.Find("MainCamera")!.GetComponent<GameSetup>()!;

    public List<string> Log => Runtime.Log.Lines.ToList();

    /// <summary>Loads a scene at once, then runs <paramref name="frames"/> frames (one by default, as a player first sees it).</summary>
    public TestGame Load(string scene, int frames = 1)
    {
        Runtime.Scenes.LoadNow(scene);
        FailOnExceptionLines();
        Tick(frames);
        return this;
    }

    public void Tick(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(delta);
            FailOnExceptionLines();
        }
    }

    public void TickSeconds(float seconds) => Tick((int)MathF.Round(seconds / Frame));

    /// <summary>One frame with the key held, then one with it let go (released on the second frame).</summary>
    public void PressAndRelease(Key key)
    {
        Runtime.Input.SetKey(key, true);
        Tick();
        Runtime.Input.SetKey(key, false);
        Tick();
    }

    public void BackKey()
    {
        Runtime.Input.TapKey(Key.Escape);
        Tick();
    }

    public void TapButton(string label)
    {
        Button b = InterfaceQuery.FindButton(Runtime, label) ?? throw new InvalidOperationException($"no button '{label}' to tap");
        Assert.True(b.Tap());
        FailOnExceptionLines();
    }

    /// <summary>An object by name or path, active or not.</summary>
    public SceneObject Object(string nameOrPath) =>
        Runtime.Scenes.FindAny(nameOrPath) ?? throw new InvalidOperationException($"no object '{nameOrPath}'");

    public bool Shown(string nameOrPath) => Object(nameOrPath).ActiveInHierarchy;

    /// <summary>The first component of the type in the scene, on active or inactive objects.</summary>
    public T Find<T>() where T : class =>
        Runtime.Scenes.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public List<string> Calls(string kind) => Runtime.Calls.Of(kind).Select(c => c.ToString()).ToList();

    /// <summary>A small level: the player at the origin and the given number of enemies standing in a row.</summary>
    public static LevelData Level(float maxTime = 120, int enemies = 2) => new(
        maxTime,
        "Smash the cars.",
        System.Numerics.Vector2.Zero,
        0,
        Enumerable.Range(0, enemies).Select(i => new EnemyPlacement(new System.Numerics.Vector2(i * 6 - 6, 15), 0, Array.Empty<System.Numerics.Vector2>())).ToList(),
        new SceneryPlan(1));

    /// <summary>Every shipped level's number, as a table of cases.</summary>
    public static TheoryData<int> AllLevels
    {
        get
        {
            var levels = new TheoryData<int>();
            for (int level = 1; level <= LevelNumbers.LevelCount; level++)
            {
                levels.Add(level);
            }
            return levels;
        }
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
        FailOnExceptionLines();
        return dumps.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    /// <summary>Fails the test with the first exception line the engine log gained since the last look.</summary>
    private void FailOnExceptionLines()
    {
        if (Runtime.Log.Count == _logChecked)
        {
            return; // nothing new: a steady frame costs the check no allocation
        }
        List<string> lines = Runtime.Log.LinesFrom(_logChecked);
        _logChecked += lines.Count;
        string? exception = lines.Find(l => l.StartsWith("Exception", StringComparison.Ordinal));
        if (exception != null)
        {
            Assert.Fail($"the engine log holds an exception (frame {Runtime.Time.FrameCount}): {exception}");
        }
    }

    public void Dispose()
    {
        try
        {
            Runtime.Dispose();
            GameRuntime.Use(null);
            if (_ownsDataDirectory)
            {
                try
                {
                    Directory.Delete(DataDirectory, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
        finally
        {
            // Lines written at shut-down (quit hooks) count too.
            FailOnExceptionLines();
        }
    }
}
