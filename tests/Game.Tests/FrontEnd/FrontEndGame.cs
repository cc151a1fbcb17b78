using LimoStrike.Engine;
using LimoStrike.Game.Consent;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.Platform;
using LimoStrike.Game;

namespace LimoStrike.Game.Tests.FrontEnd;

/// <summary>
/// One run of the game for front-end tests. Passing the preference store of an earlier run restarts the game on
/// the same device; the run-wide statics of the front end start as a fresh process has them.
/// </summary>
internal sealed class FrontEndGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public FrontEndGame(IPreferenceStore? prefs = null, IDictionary<string, string>? settings = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        DataDirectory = Path.Combine(Path.GetTempPath(), "limostrike-frontend-" + Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = DataDirectory,
            LogToConsole = false,
            LogToFile = false,
            Prefs = Prefs,
            Settings = settings == null ? new Settings() : new Settings(settings),
        });
        MissionSelection.MissionSelect = 0;
        LevelSelection.LevelSelect = 0;
        PrivacyPolicyHandler.isPanelActive = false;
        LimoStrikeGame.Install(Runtime);
    }

    public Runtime Runtime { get; }

    public IPreferenceStore Prefs { get; }

    public string DataDirectory { get; }

    public AdMediationSdk Sdk => AdMediationSdk.Of(Runtime);

    public FrontEndGame Load(string scene)
    {
        Runtime.Scenes.LoadNow(scene);
        return this;
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(Frame);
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

    public T Find<T>() where T : class =>
        Runtime.Scenes.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public SceneObject Object(string nameOrPath) =>
        Runtime.Scenes.FindAny(nameOrPath) ?? throw new InvalidOperationException($"no object '{nameOrPath}'");

    public List<string> Calls(string kind) => Runtime.Calls.Of(kind).Select(c => c.ToString()).ToList();

    public List<string> Log => Runtime.Log.Lines.ToList();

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
