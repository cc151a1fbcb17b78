using LimoStrike.Desktop.Tests.Fixtures;
using LimoStrike.Desktop.Window;
using LimoStrike.Engine;
using LimoStrike.Game;

namespace LimoStrike.Desktop.Tests.Window;

/// <summary>The window's renderer over many scene loads, in this process, on a display of its own.</summary>
public sealed class SceneResourcesTests
{
    [XvfbFact]
    public void Loading_and_unloading_scenes_twenty_times_leaves_the_renderer_holding_what_it_held()
    {
        using Lock.Scope held = InProcessGame.Gate.EnterScope();
        using var display = VirtualDisplay.Start();
        using var folder = new TempFolder();
        var log = new EngineLog();
        Runtime runtime = WindowedGame(folder, log);
        // A scene with a picture of its own, made anew at every load, as a downloaded advert is.
        runtime.Scenes.Register("Picture", content =>
        {
            SceneObject canvas = content.Add(new SceneObject("Canvas"));
            canvas.AddComponent(new Canvas());
            canvas.CreateChild("Picture").AddComponent(new Image { Size = new(256, 256), Sprite = new Sprite(Texture2D.Solid(64, 64, Color.Red)) });
        });
        // High quality draws through every part of the renderer, the edge smoothing too.
        RenderSettings.Of(runtime).OverrideForRun(RenderQuality.High);
        DisplaySettings.Of(runtime).OverrideMaxFpsForRun(0);
        var window = new WindowHost(runtime);
        void Show(string scene)
        {
            runtime.Scenes.LoadNow(scene);
            Frames(runtime, window, 12);
        }
        (int Textures, int Meshes, int Shaders) Held() => (GpuResources.Textures, GpuResources.Meshes, GpuResources.Shaders);

        (int, int, int) first;
        var seen = new List<(int, int, int)>();
        try
        {
            // Once round everything, so the shaders and fonts of every kind of scene exist.
            Show("level25");
            Show("GamePlayFinal 2");
            Show("MainMenu");
            first = Held();
            for (int i = 0; i < 20; i++)
            {
                Show(i % 2 == 0 ? "level25" : "GamePlayFinal 2");
                Show("Picture");
                Show("MainMenu");
                seen.Add(Held());
            }
        }
        finally
        {
            window.Dispose();
            runtime.Dispose();
        }

        Assert.True(first.Item1 > 2 && first.Item2 > 0 && first.Item3 > 0, $"the renderer held {first} on the menu");
        Assert.All(seen, held => Assert.Equal(first, held));
        Assert.Equal((0, 0, 0), Held());
        Assert.DoesNotContain(log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>The shape shaders come in variants put together from one source; the GL library must take every one.</summary>
    [XvfbFact]
    public void Every_shader_of_the_renderer_compiles_at_either_quality()
    {
        using Lock.Scope held = InProcessGame.Gate.EnterScope();
        using var display = VirtualDisplay.Start();
        using var folder = new TempFolder();
        Runtime runtime = WindowedGame(folder, new EngineLog());
        var window = new WindowHost(runtime);
        int made = GpuResources.Shaders;
        try
        {
            runtime.Scenes.LoadNow("level25");
            foreach (RenderQuality quality in new[] { RenderQuality.High, RenderQuality.Low })
            {
                RenderSettings.Of(runtime).OverrideForRun(quality);
                Frames(runtime, window, 3);
            }
            Assert.True(GpuResources.Shaders > made, "no shader was made");
            Assert.Equal(0, GpuResources.FailedShaders);
        }
        finally
        {
            window.Dispose();
            runtime.Dispose();
        }
    }

    /// <summary>The game installed in this process on a runtime that draws (the caller holds <see cref="InProcessGame.Gate"/>).</summary>
    internal static Runtime WindowedGame(TempFolder folder, EngineLog log)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = folder.Path,
            Log = log,
            LogToConsole = false,
            LogToFile = false,
            Prefs = new MemoryPreferenceStore(),
            Headless = false,
        });
        LimoStrikeGame.Install(runtime);
        return runtime;
    }

    private static void Frames(Runtime runtime, WindowHost window, int count)
    {
        for (int i = 0; i < count; i++)
        {
            window.BeginFrame();
            runtime.Tick(1f / 60f);
            window.Draw();
        }
    }
}
