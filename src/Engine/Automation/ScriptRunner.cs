using System.Reflection;

namespace LimoStrike.Engine.Automation;

/// <summary>
/// Carries out script commands between frames. The host asks for the commands up to the next wait, runs
/// that many frames, and asks again; the script ends at its last line or at "quit".
/// </summary>
public sealed class ScriptRunner
{
    private readonly Runtime _runtime;
    private readonly ScriptSource _source;
    private readonly TextWriter _dumps;
    private readonly StateDump _dump;
    private readonly IScreenshotTaker? _screenshots;
    private readonly TextWriter _warnings;
    private ScriptCommand? _held;

    /// <param name="dumps">Where "dump" writes its line (standard output in the executable).</param>
    /// <param name="gameAssembly">Whose statics and components the dump reports.</param>
    /// <param name="screenshots">The window; null when headless, which makes "screenshot" fail.</param>
    /// <param name="warnings">Where lines that were carried out only in part are reported (standard error in the executable).</param>
    public ScriptRunner(Runtime runtime, ScriptSource source, TextWriter dumps, Assembly gameAssembly, IScreenshotTaker? screenshots = null, TextWriter? warnings = null)
    {
        _runtime = runtime;
        _source = source;
        _dumps = dumps;
        _dump = new StateDump(runtime, gameAssembly);
        _screenshots = screenshots;
        _warnings = warnings ?? TextWriter.Null;
    }

    /// <summary>The last line has been carried out, or the script said "quit".</summary>
    public bool Ended { get; private set; }

    /// <summary>
    /// Carries out commands until one waits. Returns the frames to run before the next call, or 0 once
    /// <see cref="Ended"/>. Throws <see cref="ScriptException"/> for a line that cannot be carried out.
    /// </summary>
    public int RunUntilWait()
    {
        while (!Ended)
        {
            ScriptCommand? command = _held ?? _source.Next();
            _held = null;
            if (command == null)
            {
                Ended = true;
                break;
            }
            if (command is TapCommand && !SceneHasStarted())
            {
                // The scene's objects start at the beginning of its first frame and would undo a tap made
                // before it (a panel shown, then hidden again by its own start). Tap after that frame.
                _held = command;
                return 1;
            }
            if (command is WaitCommand wait)
            {
                if (wait.Frames > 0)
                {
                    return wait.Frames;
                }
                continue;
            }
            Execute(command);
        }
        return 0;
    }

    /// <summary>Carries out one command other than a wait.</summary>
    public void Execute(ScriptCommand command)
    {
        try
        {
            Carry(command);
        }
        catch (ScriptException)
        {
            throw;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ScriptException(command.Line, e.Message);
        }
    }

    private void Carry(ScriptCommand command)
    {
        InputState input = _runtime.Input;
        switch (command)
        {
            case TapCommand tap:
                Tap(tap);
                break;
            case CallCommand call:
                Call(call);
                break;
            case KeyCommand { Action: KeyAction.Down } key:
                input.SetKey(key.Key, true);
                break;
            case KeyCommand { Action: KeyAction.Up } key:
                input.SetKey(key.Key, false);
                break;
            case KeyCommand { Action: KeyAction.Tap } key:
                input.TapKey(key.Key);
                break;
            case PadCommand { Action: KeyAction.Down } pad:
                input.SetKey(pad.Button, true);
                break;
            case PadCommand { Action: KeyAction.Up } pad:
                input.SetKey(pad.Button, false);
                break;
            case PadCommand { Action: KeyAction.Tap } pad:
                input.TapKey(pad.Button);
                break;
            case PadStickCommand stick:
                input.SetStickOverride(stick.Right, stick.Axes);
                break;
            case AxisCommand axis:
                input.SetAxisOverride(axis.Axis, axis.Value);
                break;
            case JoystickCommand stick:
                input.SetJoystick(stick.Joystick, stick.Axes);
                break;
            case SceneCommand scene:
                LoadScene(scene);
                break;
            case PrefCommand pref:
                _runtime.Prefs.SetInt(pref.Key, pref.Value);
                if (_runtime.Prefs.Status.NotSavedReason is string reason)
                {
                    // The game goes on with the value in memory, as it does for the player.
                    _warnings.WriteLine($"script line {pref.Line}: preference '{pref.Key}' is kept for this run only: {reason}");
                    _warnings.Flush();
                }
                break;
            case DumpCommand:
                WriteDump();
                break;
            case ScreenshotCommand shot:
                if (_screenshots == null)
                {
                    throw new ScriptException(shot.Line, "screenshot needs the window; this run is headless");
                }
                if (Directory.Exists(shot.Path))
                {
                    throw new ScriptException(shot.Line, $"screenshot '{shot.Path}' is a folder");
                }
                _screenshots.SaveScreenshot(shot.Path);
                break;
            case QuitCommand:
                Ended = true;
                _runtime.Quit();
                break;
            default:
                throw new ScriptException(command.Line, $"'{command.GetType().Name}' cannot be carried out here");
        }
    }

    private bool SceneHasStarted() => _runtime.Time.FrameCount > _runtime.Scenes.LoadedAtFrame;

    /// <summary>Writes one dump line and flushes it at once, so a program on the other end of a pipe sees it.</summary>
    public void WriteDump()
    {
        _dumps.WriteLine(_dump.Build());
        _dumps.Flush();
    }

    private void Tap(TapCommand tap)
    {
        Button? button = InterfaceQuery.FindButton(_runtime, tap.Text);
        if (button == null || !button.Tap())
        {
            throw new ScriptException(tap.Line, $"no active interactable button '{tap.Text}'");
        }
    }

    private void Call(CallCommand call)
    {
        SceneObject? obj = _runtime.Scenes.FindAny(call.ObjectPath);
        if (obj == null)
        {
            throw new ScriptException(call.Line, $"no object '{call.ObjectPath}'");
        }
        Component? component = OperationCall.FindComponent(obj, call.ComponentName);
        if (component == null)
        {
            throw new ScriptException(call.Line, $"'{obj.Path}' has no component '{call.ComponentName}'");
        }
        object? result = OperationCall.Invoke(component, call.Operation, call.Argument);
        // An operation that is a timed sequence is started as one, as the game itself would start it.
        if (result is IEnumerator<object?> routine && component is Behaviour behaviour)
        {
            behaviour.StartSequence(routine);
        }
    }

    private void LoadScene(SceneCommand scene)
    {
        SceneManager scenes = _runtime.Scenes;
        if (scene.BuildIndex is int index)
        {
            if (index >= scenes.Count)
            {
                throw new ScriptException(scene.Line, $"no scene with build index {index} (there are {scenes.Count})");
            }
            scenes.LoadNow(index);
        }
        else
        {
            if (scenes.IndexOf(scene.Name) < 0)
            {
                throw new ScriptException(scene.Line, $"no scene named '{scene.Name}'");
            }
            scenes.LoadNow(scene.Name);
        }
    }
}
