/*
 * Gives the automation tests a real Runtime with known scenes and no window. The constructor
 * registers the scenes and loads the first at once, so objects can be looked up before any frame
 * has run, though they have not started yet. Run and Runner play scripts against that one Runtime
 * and write to the shared Dumps, so later scripts see the state and output of earlier ones.
 * Dispose shuts the runtime down and then removes its data folder.
 */
using System.Numerics;
using LimoStrike.Engine.Automation;

namespace LimoStrike.Engine.Tests.Automation;

/// <summary>
/// A runtime with two small scenes built from the probe components:
/// "Yard" (build index 0): Root (Probe, Switchboard as "Board") with children Target and Sleeper (inactive),
/// a Canvas with a "Play" button, a locked "Shop" button, a title text and a hidden text; "Garage" (1) is empty.
/// </summary>
public sealed class ScriptWorld : IDisposable
{
    /// <summary>
    /// A new GUID for each world keeps tests that run in parallel out of each other's folder.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "limostrike-tests", Guid.NewGuid().ToString("N"));

    public ScriptWorld()
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = _dataDirectory,
            Prefs = new MemoryPreferenceStore(),
            LogToConsole = false,
            LogToFile = false,
        });
        // Registration order sets the build index: Yard 0, Garage 1. Swapping the lines would
        // break the tests that load by number.
        Runtime.Scenes.Register("Yard", BuildYard);
        Runtime.Scenes.Register("Garage", _ => { });
        Runtime.Scenes.LoadNow(0);
    }

    public Runtime Runtime { get; }

    public StringWriter Dumps { get; } = new();

    /// <summary>
    /// Counted on the world, not in the scene, so the number survives a reload of Yard.
    /// </summary>
    public int PlayTaps { get; private set; }

    /// <summary>Taps on "Play" that came before the scene's objects had started.</summary>
    public int PlayTapsBeforeStart { get; private set; }

    public SceneObject Object(string path) => Runtime.Scenes.FindAny(path) ?? throw new InvalidOperationException($"no '{path}' in the test world");

    /// <summary>
    /// The test assembly is passed as the game's own, since that is where the probe components
    /// live.
    /// </summary>
    public ScriptRunner Runner(string script, IScreenshotTaker? screenshots = null) =>
        new(Runtime, ScriptSource.FromText(script), Dumps, typeof(ScriptWorld).Assembly, screenshots);

    /// <summary>Runs the script headless to its end, as the executable would.</summary>
    public FrameLoop Run(string script, long? frameLimit = null)
    {
        var loop = new FrameLoop(Runtime, new HeadlessFrameHost(), Runner(script), frameLimit);
        loop.Run();
        return loop;
    }

    /// <summary>
    /// A dump is one line of JSON, so splitting at line ends separates them; the empty piece after
    /// the last one is dropped.
    /// </summary>
    public List<System.Text.Json.JsonDocument> DumpLines() =>
        Dumps.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => System.Text.Json.JsonDocument.Parse(l)).ToList();

    /// <summary>
    /// Runs anew at each load of Yard and makes new objects. The button's listener captures the
    /// board of its own build, so started is judged for the current scene.
    /// </summary>
    private void BuildYard(SceneContent content)
    {
        var root = new SceneObject("Root", "Player");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        Probe probe = root.AddComponent<Probe>();
        var board = new SceneObject("Board");
        Switchboard boardSwitch = board.AddComponent<Switchboard>();
        board.AddComponent<KeyWatcher>();
        var target = new SceneObject("Target");
        target.Transform.LocalPosition = new Vector3(0, 0, 10);
        var sleeper = new SceneObject("Sleeper");
        sleeper.AddComponent<Switchboard>();
        sleeper.SetActive(false);
        root.AddChild(target);
        root.AddChild(board);
        root.AddChild(sleeper);
        probe.target = target;
        // Pointing the probe at itself makes a cycle, which a dump that followed references could
        // not finish.
        probe.partner = probe;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var play = new SceneObject("PlayButton");
        Button playButton = play.AddComponent<Button>();
        playButton.Label = "Play";
        playButton.AddListener(() =>
        {
            PlayTaps++;
            PlayTapsBeforeStart += boardSwitch.started ? 0 : 1;
        });
        var shop = new SceneObject("ShopButton");
        Button shopButton = shop.AddComponent<Button>();
        shopButton.Label = "Shop";
        shopButton.Interactable = false;
        var title = new SceneObject("Title");
        title.AddComponent<Text>().Value = "LIMO STRIKE";
        var hidden = new SceneObject("Hint");
        hidden.AddComponent<Text>().Value = "secret";
        hidden.SetActive(false);
        canvas.AddChild(play);
        canvas.AddChild(shop);
        canvas.AddChild(title);
        canvas.AddChild(hidden);

        content.Add(root);
        content.Add(canvas);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and so is ignored below.
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
