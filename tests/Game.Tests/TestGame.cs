using LimoStrike.Engine;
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

    /// <summary>A test that makes a guard catch an exception on purpose says so; every other run must log none.</summary>
    public bool ExceptionsExpected { get; set; }

    private int _logChecked;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(Frame);
        }
        AssertNoExceptionLogged();
    }

    /// <summary>Fails on the first exception line the engine log gained since the last check.</summary>
    public void AssertNoExceptionLogged()
    {
        if (ExceptionsExpected)
        {
            return;
        }
        IReadOnlyList<string> lines = Runtime.Log.Lines;
        for (; _logChecked < lines.Count; _logChecked++)
        {
            if (EngineLogCheck.IsException(lines[_logChecked]))
            {
                string line = lines[_logChecked++];
                Assert.Fail("the engine log holds an exception: " + line);
            }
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

    public void TickSeconds(float seconds) => Tick((int)MathF.Round(seconds / Frame));

    public List<string> Calls(string kind) => Runtime.Calls.Of(kind).Select(c => c.ToString()).ToList();

    public void Dispose()
    {
        // A check here too catches what a test did after its last frame (a tap, a call).
        try
        {
            AssertNoExceptionLogged();
        }
        finally
        {
            DisposeRuntime();
        }
    }

    private void DisposeRuntime()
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

/// <summary>The rule every scene test keeps: the run's engine log holds no exception line.</summary>
public static class EngineLogCheck
{
    /// <summary>A guard's line for an exception it caught ("Exception in ...", "Exception while ...").</summary>
    public static bool IsException(string line) => line.StartsWith("Exception ", StringComparison.Ordinal);

    public static void AssertNone(Runtime runtime)
    {
        string? line = runtime.Log.Lines.FirstOrDefault(IsException);
        Assert.True(line == null, "the engine log holds an exception: " + line);
    }
}
