/*
 * Turns the argument array into a LaunchOptions record in one left-to-right pass, and throws
 * UsageException with a printable reason at the first thing it cannot use. Each argument is split
 * into a name and an optional inline value, checked for repetition, then matched in a switch whose
 * cases either fetch a value or refuse one. Rules that involve two options are checked only after
 * the loop, when the order they were typed in no longer matters. Nothing here touches the disk:
 * paths and scene names are passed on as text, and GameLauncher checks them later.
 */
using System.Globalization;
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Cli;

/// <summary>Reads the options; "--name value" and "--name=value" are both accepted.</summary>
public static class CommandLine
{
    /// <summary>
    /// GameLauncher prints this text when Help is set. It is plain text with no link to the switch
    /// in Parse, so an option added or changed there has to be changed here by hand. The spaces
    /// before the closing quotes are cut from the start of each line, so moving those quotes shifts
    /// the printed margin.
    /// </summary>
    public const string Usage = """
        Usage: LimoStrike [options]

          --headless         run without a window or sound device; every frame is 1/60 s
          --scene NAME|INDEX first scene (default: build index 0, the start-up scene)
          --data-dir DIR     where preferences and the log are kept
          --settings FILE    JSON settings file (addresses, identifiers, switches)
          --script FILE      carry out an automation script, then quit ("-" reads standard input)
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as a PNG before quitting (window only)
          --quality Q        picture quality for this run: low, high or auto (default: the stored choice)
          --max-fps N        frame-rate cap for this run, 0 for none and no vsync (default: the stored
                             choice, at first 60 with vsync)
          --window WxH       the window's size for this run, such as 1600x900 (default: as last left)
          --fullscreen       full screen for this run
          --frame-times FILE write each frame's duration in ms at the end (window only)
          --record-audio FILE  write what the game plays (music and effects mixed) to a 16-bit WAV file
          --verbose          also write the engine log to standard error as it is written
          --version          print the name and version
          --help             show this text

        Script commands, one a line (# starts a comment):
          wait N | wait Ns            let N frames or N seconds (60 frames a second) pass
          tap TEXT                    tap the topmost button with this label or object name
          call PATH COMPONENT OP [ARG]  call a public operation of a component
          key down|up|tap KEY         press, release or tap a key (Escape, Space, W, ...)
          pad down|up|tap BUTTON      press, release or tap a gamepad button (A, B, X, Y, LB, RB, LT,
                                      RT, Back, Start, Up, Down, Left, Right)
          pad stick left|right X Y|release  hold or let go of a gamepad stick
          axis NAME VALUE|release     hold a virtual axis (Horizontal, Vertical)
          joystick NAME X Y|release   hold or let go of an on-screen joystick
          scene NAME|INDEX            load a scene
          pref KEY VALUE              write an integer preference
          dump                        print the game state as one JSON line
          screenshot FILE             save the drawn frame as a PNG (window only)
          quit                        stop
        """;

    /// <summary>
    /// An empty list gives a LaunchOptions with its defaults. Names match by exact case, so
    /// "--Headless" is an unknown option.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // The name ends at the first '=', so "--scene=a=b" gives the value "a=b". Requiring eq
            // > 2 leaves at least one character after the dashes: "--=x" stays whole and ends as
            // an unknown option. "-h=1" is not split either, because it has a single dash.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Taking the value from the next argument moves the loop's own index past it, so a
            // case must call this only once: a second call would swallow another argument. For
            // "--frames 10" at index 0 it returns "10" and leaves i at 1, and the loop goes on at
            // 2. The inline form leaves i alone and may begin with "--".
            string Value()
            {
                if (inline != null)
                {
                    return inline;
                }
                // "--frames --headless" is a forgotten value, not a value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new UsageException($"option '{name}' needs a value");
                }
                return args[++i];
            }
            // Inline is null only when there was no '=', so "--headless=" is refused just like
            // "--headless=1".
            void NoValue()
            {
                if (inline != null)
                {
                    throw new UsageException($"option '{name}' takes no value");
                }
            }
            // Two of one option is a mistake either way round; taking the last would hide it.
            if (IsOption(name) && !seen.Add(name == "-h" ? "--help" : name))
            {
                throw new UsageException($"option '{name}' is given more than once");
            }
            switch (name)
            {
                case "--headless":
                    NoValue();
                    options = options with { Headless = true };
                    break;
                case "--help":
                case "-h":
                    NoValue();
                    // Parsing goes on after this, so "--help --bogus" still throws instead of
                    // showing the help.
                    options = options with { Help = true };
                    break;
                case "--verbose":
                    NoValue();
                    options = options with { Verbose = true };
                    break;
                case "--version":
                    NoValue();
                    options = options with { Version = true };
                    break;
                case "--fullscreen":
                    NoValue();
                    options = options with { FullScreen = true };
                    break;
                case "--window":
                    options = options with { WindowSize = WindowSize(Value()) };
                    break;
                case "--scene":
                    options = options with { Scene = NotEmpty(name, Value()) };
                    break;
                case "--data-dir":
                    options = options with { DataDirectory = NotEmpty(name, Value()) };
                    break;
                case "--settings":
                    options = options with { SettingsFile = NotEmpty(name, Value()) };
                    break;
                case "--script":
                    options = options with { ScriptFile = NotEmpty(name, Value()) };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotFile = NotEmpty(name, Value()) };
                    break;
                case "--frame-times":
                    options = options with { FrameTimesFile = NotEmpty(name, Value()) };
                    break;
                case "--record-audio":
                    options = options with { RecordAudioFile = NotEmpty(name, Value()) };
                    break;
                case "--quality":
                    {
                        string v = Value();
                        RenderQuality quality = v switch
                        {
                            "low" => RenderQuality.Low,
                            "high" => RenderQuality.High,
                            "auto" => RenderQuality.Auto,
                            _ => throw new UsageException($"--quality is low, high or auto, not '{v}'"),
                        };
                        options = options with { Quality = quality };
                        break;
                    }
                case "--max-fps":
                    {
                        string v = Value();
                        // NumberStyles.None takes digits alone: a sign, a space or a separator
                        // fails, as does a number too big for an int. Zero passes and means no
                        // cap.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int fps))
                        {
                            throw new UsageException($"--max-fps needs a whole number of frames a second, not '{v}'");
                        }
                        options = options with { MaxFps = fps };
                        break;
                    }
                case "--frames":
                    {
                        string v = Value();
                        // Parsed as a long, so counts beyond the int range are accepted; "-1",
                        // "1e3" and an empty "--frames=" are not.
                        if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long frames))
                        {
                            throw new UsageException($"--frames needs a whole number of frames, not '{v}'");
                        }
                        options = options with { Frames = frames };
                        break;
                    }
                default:
                    // The whole argument is quoted, with any "=value" part, so the user sees what
                    // was typed.
                    throw new UsageException(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }
        if (options.Headless && options.ScreenshotFile != null)
        {
            throw new UsageException("--screenshot needs the window; it cannot be used with --headless");
        }
        if (options.Headless && options.FrameTimesFile != null)
        {
            throw new UsageException("--frame-times needs the window; it cannot be used with --headless");
        }
        if (options.Headless && (options.WindowSize != null || options.FullScreen))
        {
            // When both options are given, the message names --fullscreen.
            throw new UsageException($"{(options.FullScreen ? "--fullscreen" : "--window")} needs the window; it cannot be used with --headless");
        }
        return options;
    }

    /// <summary>"1600x900": both at least 320 x 180 and at most 16384.</summary>
    private static (int, int) WindowSize(string v)
    {
        // Either case of x splits the text, and exactly two parts must remain: "1600x900x2" gives
        // three and fails, while "1600x" gives an empty second part that does not parse. "320x180"
        // is the smallest size that passes.
        string[] parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 320 && h >= 180 && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }
        throw new UsageException($"--window is a width and height such as 1600x900 (at least 320x180), not '{v}'");
    }

    /// <summary>
    /// Feeds only the repeat check in Parse. It must list the same names as the switch: an option
    /// left out here would still work, but a second use would silently replace the first.
    /// </summary>
    private static bool IsOption(string name) =>
        name is "--headless" or "--help" or "-h" or "--scene" or "--data-dir" or "--settings" or "--script" or "--screenshot" or "--frames"
            or "--quality" or "--max-fps" or "--frame-times" or "--verbose" or "--version" or "--window" or "--fullscreen" or "--record-audio";

    /// <summary>
    /// Stops an empty value, from "--scene=" or an empty quoted argument, from being stored as a
    /// name or path. Value() lets both through, since it only checks that something was given.
    /// </summary>
    private static string NotEmpty(string name, string value) =>
        value.Length > 0 ? value : throw new UsageException($"option '{name}' needs a value");
}
