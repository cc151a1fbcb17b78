namespace LimoStrike.Engine.Tests;

/// <summary>
/// A quiet runtime for tests: memory preferences, no console or file log, its own temp data directory.
/// Scenes are built from lambdas and driven one 1/60 s frame at a time, as the headless host does.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private int _sceneCount;

    public TestWorld()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "limo-engine-tests", Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = DataDirectory,
            Prefs = new MemoryPreferenceStore(),
            LogToConsole = false,
            LogToFile = false,
        });
    }

    public Runtime Runtime { get; }

    public string DataDirectory { get; }

    /// <summary>What every <see cref="Recorder"/> of this world wrote, in call order.</summary>
    public List<string> Calls { get; } = new();

    public IReadOnlyList<string> Log => Runtime.Log.Lines;

    /// <summary>Registers a scene under a fresh name and loads it at once; returns its build index.</summary>
    public int Scene(Action<SceneContent> build)
    {
        int index = Runtime.Scenes.Register($"Scene{_sceneCount++}", build);
        Runtime.Scenes.LoadNow(index);
        return index;
    }

    /// <summary>Loads a scene holding one root object with the given setup applied before it goes live.</summary>
    public SceneObject SceneWith(string name, Action<SceneObject>? setup = null)
    {
        var o = new SceneObject(name);
        setup?.Invoke(o);
        Scene(s => s.Add(o));
        return o;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(Frame);
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Writes "label.Callback" into its world's call list for every lifecycle callback.</summary>
public class Recorder : Behaviour
{
    public List<string> Sink { get; set; } = new();

    public string Label { get; set; } = "";

    private string Who => Label.Length > 0 ? Label : SceneObject.Name;

    public override void OnCreated() => Sink.Add($"{Who}.Created");
    public override void OnEnabled() => Sink.Add($"{Who}.Enabled");
    public override void OnStarted() => Sink.Add($"{Who}.Started");
    public override void OnPhysicsStep() => Sink.Add($"{Who}.PhysicsStep");
    public override void OnFrameStep() => Sink.Add($"{Who}.FrameStep");
    public override void OnLateStep() => Sink.Add($"{Who}.LateStep");
    public override void OnAnimationStep() => Sink.Add($"{Who}.AnimationStep");
    public override void OnDisabled() => Sink.Add($"{Who}.Disabled");
    public override void OnDestroyed() => Sink.Add($"{Who}.Destroyed");
    public override void OnApplicationQuit() => Sink.Add($"{Who}.Quit");
}

public static class TestWorldExtensions
{
    public static Recorder AddRecorder(this SceneObject o, TestWorld world, string label = "")
    {
        var r = new Recorder { Sink = world.Calls, Label = label };
        o.AddComponent(r);
        return r;
    }
}
