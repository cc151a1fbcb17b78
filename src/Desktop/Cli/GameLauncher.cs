using LimoStrike.Desktop.Window;
using LimoStrike.Engine.Automation;
using LimoStrike.Engine;
using LimoStrike.Game;

namespace LimoStrike.Desktop.Cli;

/// <summary>
/// Starts the game the command line asks for: builds the runtime, installs the game, loads the first scene
/// and runs the frame loop in the window or headless, with a script if one is given.
/// Exit codes: 0 done, 1 the game or the window failed, 2 bad input (options, script, settings, scene).
/// </summary>
public static class GameLauncher
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadInput = 2;

    /// <param name="dumps">Standard output: only dumps are written here while a script runs.</param>
    /// <param name="errors">Standard error: reasons for stopping, and the engine log while a script runs.</param>
    public static int Run(LaunchOptions options, TextReader input, TextWriter dumps, TextWriter errors)
    {
        if (options.Help)
        {
            dumps.WriteLine(CommandLine.Usage);
            return Ok;
        }
        if (options.Version)
        {
            dumps.WriteLine(AppVersion.Line);
            return Ok;
        }
        if (WhyBadPaths(options) is string badPath)
        {
            errors.WriteLine(badPath);
            return BadInput;
        }
        if (!options.Headless && DisplayCheck.WhyNoWindow() is string noWindow)
        {
            errors.WriteLine(noWindow);
            return Failed;
        }
        Settings settings;
        ScriptSource? fileScript;
        try
        {
            settings = options.SettingsFile != null ? Settings.Load(options.SettingsFile) : new Settings();
            // A script file is checked in full before anything starts; standard input is read as it comes.
            fileScript = options.ScriptFile is string file && !options.ReadsScriptFromStandardInput ? ScriptSource.FromFile(file) : null;
        }
        catch (Exception e) when (e is SettingsException or ScriptException or FileNotFoundException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine(e.Message);
            return BadInput;
        }

        string dataDirectory = Path.GetFullPath(options.DataDirectory ?? DataPaths.DefaultDataDirectory());
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (options.DataDirectory != null && e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"--data-dir: '{options.DataDirectory}' cannot be made: {e.Message}");
            return BadInput;
        }
        // The log file keeps everything; standard error shows only what went wrong unless --verbose asks for
        // all of it. Standard output stays free for dumps.
        var log = new EngineLog(toConsole: true, filePath: Path.Combine(dataDirectory, "engine.log"))
        {
            ConsoleOut = options.Verbose ? errors : new ErrorLinesOnly(errors),
        };
        IPreferenceStore prefs = GameStores.OpenPreferences(dataDirectory, log);
        using var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            Log = log,
            Prefs = prefs,
            Settings = settings,
            Headless = options.Headless,
        });
        if (options.Quality is RenderQuality quality)
        {
            RenderSettings.Of(runtime).OverrideForRun(quality);
        }
        // The command line's window and frame cap hold for this run; the stored choices stay as they are.
        DisplaySettings display = DisplaySettings.Of(runtime);
        if (options.MaxFps is int maxFps)
        {
            display.OverrideMaxFpsForRun(maxFps);
        }
        if (options.WindowSize != null || options.FullScreen)
        {
            (int w, int h) = options.WindowSize ?? (display.Window.Width, display.Window.Height);
            display.OverrideWindowForRun(new WindowChoice(w, h, options.FullScreen));
        }
        WindowHost? window = null;
        AudioRecorder? recorder = null;
        try
        {
            if (options.RecordAudioFile is string wav)
            {
                // From before the first scene, so its music is heard from its first note.
                try
                {
                    recorder = AudioRecorder.Start(runtime, wav);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    errors.WriteLine($"--record-audio: '{wav}' cannot be written: {e.Message}");
                    return BadInput;
                }
            }
            if (!options.Headless)
            {
                // The window and its first frame come before the game is built, so a player sees it start at once.
                window = new WindowHost(runtime, new WindowOptions { FrameTimesFile = options.FrameTimesFile });
                window.DrawStartFrame();
            }
            LimoStrikeGame.Install(runtime);
            if (!TryLoadFirstScene(runtime, options.Scene, errors))
            {
                return BadInput;
            }
            IFrameHost host = window != null ? new WindowFrameHost(window) : new HeadlessFrameHost();
            ScriptSource? script = fileScript;
            if (options.ReadsScriptFromStandardInput)
            {
                // While the next line is on its way the window keeps showing the same frame, and closing it ends the run.
                Func<bool>? idle = window == null ? null : () =>
                {
                    window.Draw();
                    return !window.ShouldClose;
                };
                script = ScriptSource.FromReader(input, idle);
            }
            ScriptRunner? runner = script != null ? new ScriptRunner(runtime, script, dumps, LimoStrikeGame.Assembly, window, errors) : null;
            // Play keeps real time whatever the frame rate; scripted and framed runs step 1/60 s a frame so
            // that they come out the same on any machine.
            Func<float>? wallTime = window != null && runner == null && options.Frames == null ? () => window.FrameTime : null;
            var loop = new FrameLoop(runtime, host, runner, options.Frames, wallTime);
            try
            {
                loop.Run();
            }
            catch (ScriptException e)
            {
                errors.WriteLine(e.Message);
                return BadInput;
            }
            if (options.ScreenshotFile != null && window != null)
            {
                window.SaveScreenshot(options.ScreenshotFile);
            }
            window?.WriteFrameTimes();
            return Ok;
        }
        finally
        {
            runtime.Shutdown();
            recorder?.Dispose();
            window?.Dispose();
        }
    }

    /// <summary>A file named where a folder belongs or the other way round, which no run can use.</summary>
    private static string? WhyBadPaths(LaunchOptions options)
    {
        if (options.DataDirectory is string data && File.Exists(data))
        {
            return $"--data-dir: '{data}' is a file, not a folder";
        }
        if (options.ScreenshotFile is string shot && Directory.Exists(shot))
        {
            return $"--screenshot: '{shot}' is a folder";
        }
        if (options.RecordAudioFile is string wav && Directory.Exists(wav))
        {
            return $"--record-audio: '{wav}' is a folder";
        }
        return null;
    }

    private static bool TryLoadFirstScene(Runtime runtime, string? scene, TextWriter errors)
    {
        SceneManager scenes = runtime.Scenes;
        if (scene == null)
        {
            scenes.LoadNow(0);
            return true;
        }
        if (int.TryParse(scene, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
        {
            if (index < scenes.Count)
            {
                scenes.LoadNow(index);
                return true;
            }
            errors.WriteLine($"--scene: no scene with build index {index} (there are {scenes.Count})");
            return false;
        }
        if (scenes.IndexOf(scene) >= 0)
        {
            LimoStrikeGame.StartingIn(scene);
            scenes.LoadNow(scene);
            return true;
        }
        errors.WriteLine($"--scene: no scene named '{scene}'; the scenes are: {string.Join(", ", scenes.Names)}");
        return false;
    }
}
