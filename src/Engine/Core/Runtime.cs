using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>
/// One running game: the clock, the loaded scenes, the frame loop and the services the components reach.
/// Hosts (the window, the headless runner, tests) create one, install the game into it and call <see cref="Tick"/>.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        DataDirectory = options.DataDirectory ?? DataPaths.DefaultDataDirectory();
        Directory.CreateDirectory(DataDirectory);
        Log = options.Log ?? new EngineLog(options.LogToConsole, options.LogToFile ? System.IO.Path.Combine(DataDirectory, "engine.log") : null);
        Settings = options.Settings ?? new Settings();
        Calls = new CallLog();
        Time = new Clock();
        Input = new InputState();
        Resources = new Resources();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Sequences = new SequenceScheduler(this);
        Invocations = new InvocationScheduler(this);
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Audio = new AudioSystem(this, options.AudioBackend);
        Services = new ServiceRegistry();
        Focus = new InterfaceFocus(this);
        InitialiseModules();
    }

    public RuntimeOptions Options { get; }

    public string DataDirectory { get; }

    public Clock Time { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    public Resources Resources { get; }

    public IPreferenceStore Prefs { get; }

    public EngineLog Log { get; }

    public Settings Settings { get; }

    /// <summary>Every call the game makes to the outside (ads, analytics, URLs, sounds, web), for tests and dumps.</summary>
    public CallLog Calls { get; }

    public AudioSystem Audio { get; }

    /// <summary>The keyboard's and gamepad's focus in the interface, and the back key's one action a press.</summary>
    public InterfaceFocus Focus { get; }

    private float _interfaceScale = 1f;

    /// <summary>
    /// How big the interface is drawn, 1 at its normal size: the widgets are laid out in a screen that much
    /// smaller (or larger, below 1), which the window draws over the same area.
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = Math.Clamp(value, 0.5f, 2f);
    }

    /// <summary>Stand-ins and backends by type (ad layer, web client, URL opener, overlays).</summary>
    public ServiceRegistry Services { get; }

    public SequenceScheduler Sequences { get; }

    public InvocationScheduler Invocations { get; }

    internal Lifecycle Lifecycle { get; }

    public bool QuitRequested { get; private set; }

    public bool HasQuit { get; private set; }

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<string, int>? SceneLoaded;

    /// <summary>Raised as a scene's build begins, the old scene gone: work the new one will want can start alongside.</summary>
    public event Action<string, int>? SceneLoading;

    // Kept as an array so raising it every frame allocates nothing and one throwing listener skips no other.
    private Action[] _frameEnded = Array.Empty<Action>();

    /// <summary>Raised at the very end of each frame (hosts draw after it).</summary>
    public event Action? FrameEnded
    {
        add
        {
            if (value != null)
            {
                _frameEnded = [.. _frameEnded, value];
            }
        }
        remove
        {
            int at = Array.LastIndexOf(_frameEnded, value);
            if (at >= 0)
            {
                _frameEnded = [.. _frameEnded[..at], .. _frameEnded[(at + 1)..]];
            }
        }
    }

    internal void RaiseSceneLoading(string name, int index) => Raise(SceneLoading, "a scene-loading listener", name, index);

    internal void RaiseSceneLoaded(string name, int index) => Raise(SceneLoaded, "a scene-loaded listener", name, index);

    private void Raise(Action<string, int>? listeners, string what, string name, int index)
    {
        if (listeners == null)
        {
            return;
        }
        foreach (Delegate d in listeners.GetInvocationList())
        {
            try
            {
                ((Action<string, int>)d)(name, index);
            }
            catch (Exception e)
            {
                Log.WriteException($"{what} for '{name}'", (SceneObject?)null, e);
            }
        }
    }

    private void RaiseFrameEnded()
    {
        Action[] listeners = _frameEnded;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                Log.WriteException("a frame-ended listener", (SceneObject?)null, e);
            }
        }
    }

    // ---- objects --------------------------------------------------------------------------------

    /// <summary>
    /// Builds the template and puts the copy into the current scene (under <paramref name="parent"/> if given).
    /// <paramref name="position"/> and <paramref name="rotation"/> are set before creation runs, as local
    /// values: relative to the parent when there is one.
    /// </summary>
    public SceneObject Instantiate(Template template, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null)
    {
        SceneObject o = template.Build();
        if (position is Vector3 p)
        {
            o.Transform.LocalPosition = p;
        }
        if (rotation is Quaternion r)
        {
            o.Transform.LocalRotation = r;
        }
        return Instantiate(o, parent);
    }

    /// <summary>Puts a detached object into the live world and runs its creation.</summary>
    public SceneObject Instantiate(SceneObject detached, SceneObject? parent = null)
    {
        if (detached.Runtime != null)
        {
            throw new InvalidOperationException($"'{detached.Name}' is already in the world");
        }
        if (parent != null)
        {
            detached.SetParent(parent);
            if (detached.Runtime == null)
            {
                // The parent was detached too; creation runs when the parent enters.
                return detached;
            }
        }
        else
        {
            Scenes.AddRoot(detached);
            Lifecycle.Attach(detached);
        }
        return detached;
    }

    /// <summary>Destroys the object and everything below it at the end of this frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o != null)
        {
            Lifecycle.Destroy(o);
        }
    }

    public void Destroy(Component? c)
    {
        if (c != null)
        {
            Lifecycle.Destroy(c);
        }
    }

    /// <summary>Marks a root object to carry over scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        SceneObject root = o;
        while (root.Parent != null)
        {
            root = root.Parent;
        }
        root.SurvivesSceneLoad = true;
    }

    public SceneObject? Find(string nameOrPath) => Scenes.Find(nameOrPath);

    public SceneObject? FindWithTag(string tag) => Scenes.FindWithTag(tag);

    /// <summary>Asks the host to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs the application-quit hooks once and saves the preference store.</summary>
    public void Shutdown()
    {
        if (HasQuit)
        {
            return;
        }
        Lifecycle.Quit();
        HasQuit = true;
        try
        {
            Prefs.Save();
        }
        catch (Exception e)
        {
            Log.WriteException("saving preferences", (SceneObject?)null, e);
        }
    }

    public void Dispose()
    {
        Shutdown();
        DisposeModules();
        (Prefs as IDisposable)?.Dispose();
        Log.Dispose();
    }

    // Hooks that the physics module fills in (Runtime.Physics.cs).
    partial void InitialiseModules();
    partial void StepPhysicsWorld(float dt);
    partial void AfterDestroys();
    partial void DisposeModules();
}
