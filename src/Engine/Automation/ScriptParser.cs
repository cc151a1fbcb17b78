/*
 * Turns the text lines of an automation script into ScriptCommand records that ScriptRunner later
 * carries out. ParseLine splits a line into words, picks a helper by the first word and stamps the
 * line number on the result; ParseAll does this for a whole script, while a streamed ScriptSource
 * calls ParseLine as lines arrive. Form, numbers and key names are checked here, but whether a
 * named object, scene or on-screen button exists is only found out when the command runs. No state
 * passes from one line to the next, and a bad line surfaces as a ScriptException carrying its
 * number.
 */
using System.Globalization;
using System.Numerics;

namespace LimoStrike.Engine.Automation;

/// <summary>
/// Reads script lines: one command a line, words split on spaces, double quotes around a word that holds
/// spaces ("Canvas/Pause Menu"). Blank lines and lines starting with # are skipped.
/// </summary>
public static class ScriptParser
{
    /// <summary>Frames per second of script time: "wait 2s" is 120 frames.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>The longest wait a script may ask for: a day of frames. Longer is a typo, not a plan.</summary>
    public const long MaxWaitFrames = 24L * 60 * 60 * FramesPerSecond;

    /// <summary>The command on the line, or null for a blank or comment line. Throws <see cref="ScriptException"/>.</summary>
    public static ScriptCommand? ParseLine(string text, int line)
    {
        // Trimming comes first so that an indented # line still counts as a comment and a line of
        // spaces as blank.
        string trimmed = text.Trim();
        if (trimmed.Length == 0 || trimmed.StartsWith('#'))
        {
            // Null here means "nothing on this line", unlike null from ScriptSource.Next, which
            // ends the script; callers must therefore skip it and read on.
            return null;
        }
        // Split gives at least one word for non-empty text or throws, so words[0] is there: even a
        // bare pair of quotes yields one empty word, which then fails as an unknown command.
        List<string> words = Split(trimmed, line);
        string verb = words[0];
        List<string> args = words.GetRange(1, words.Count - 1);
        // Commands that take a single free text use the raw remainder instead of the words, so
        // inner quotes and repeated spaces survive. Split has still run over the whole line, so an
        // unpaired quote is refused for these commands too.
        string rest = Unquote(trimmed.Substring(FirstWordLength(trimmed)).Trim());
        // Verbs match by exact case: "Wait" is an unknown command.
        ScriptCommand command = verb switch
        {
            "wait" => ParseWait(args, line),
            "tap" => new TapCommand(NeedRest(rest, "tap TEXT", line)),
            "call" => ParseCall(args, line),
            "key" => ParseKey(args, line),
            "pad" => ParsePad(args, line),
            "axis" => ParseAxis(args, line),
            "joystick" => ParseJoystick(args, line),
            "scene" => ParseScene(NeedRest(rest, "scene NAME|INDEX", line)),
            "pref" => ParsePref(args, line),
            "dump" => NoArgs(new DumpCommand(), args, line),
            "screenshot" => new ScreenshotCommand(NeedRest(rest, "screenshot FILE", line)),
            "quit" => NoArgs(new QuitCommand(), args, line),
            _ => throw new ScriptException(line, $"unknown command '{verb}'"),
        };
        // The helpers leave Line at 0; setting it here once covers every command, and the copy
        // keeps its concrete record type, which ScriptRunner switches on.
        return command with { Line = line };
    }

    /// <summary>Reads a whole script; the first bad line stops it.</summary>
    public static List<ScriptCommand> ParseAll(IEnumerable<string> lines)
    {
        var commands = new List<ScriptCommand>();
        int n = 0;
        foreach (string text in lines)
        {
            // Counts blank and comment lines as well, so the number in an error matches the line
            // in the script.
            n++;
            if (ParseLine(text, n) is ScriptCommand c)
            {
                commands.Add(c);
            }
        }
        return commands;
    }

    private static WaitCommand ParseWait(List<string> args, int line)
    {
        if (args.Count != 1)
        {
            throw new ScriptException(line, "expected 'wait N' (frames) or 'wait Ns' (seconds)");
        }
        string a = args[0];
        double frames;
        if (a.EndsWith('s'))
        {
            if (!double.TryParse(a[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds))
            {
                throw new ScriptException(line, $"'{a}' is not a number of seconds");
            }
            // Halves round up: "0.375s" is 22.5 frames and becomes 23, where the default rounding
            // to even would give 22.
            frames = Math.Round(seconds * FramesPerSecond, MidpointRounding.AwayFromZero);
            // "0.005s" is 0.3 frames and rounds to 0, and ScriptRunner passes over a zero wait
            // without running a frame. An explicit "0s" stays 0.
            if (seconds > 0 && frames < 1)
            {
                frames = 1; // a wait shorter than a frame still lets one pass
            }
        }
        else if (!double.TryParse(a, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out frames))
        {
            throw new ScriptException(line, $"'{a}' is not a number of frames");
        }
        if (frames < 0)
        {
            throw new ScriptException(line, $"a wait cannot be negative: '{a}'");
        }
        // The limit is 5,184,000 frames, which also keeps the cast to int below from overflowing.
        if (frames > MaxWaitFrames)
        {
            throw new ScriptException(line, $"'{a}' is longer than 24 hours of frames ({MaxWaitFrames})");
        }
        return new WaitCommand((int)frames);
    }

    private static CallCommand ParseCall(List<string> args, int line)
    {
        if (args.Count < 3)
        {
            throw new ScriptException(line, "expected 'call PATH COMPONENT OPERATION [ARG]'");
        }
        // Everything after the operation is one argument, so unquoted text with spaces still works.
        string? arg = args.Count > 3 ? string.Join(' ', args.Skip(3)) : null;
        // Quotes are already gone and the words are joined by single spaces. Without a fourth word
        // the argument is null, whereas a quoted empty word gives an empty string, so an operation
        // can tell the two apart.
        return new CallCommand(args[0], args[1], args[2], arg);
    }

    private static KeyCommand ParseKey(List<string> args, int line)
    {
        if (args.Count != 2)
        {
            throw new ScriptException(line, "expected 'key down|up|tap KEY'");
        }
        KeyAction action = args[0] switch
        {
            "down" => KeyAction.Down,
            "up" => KeyAction.Up,
            "tap" => KeyAction.Tap,
            _ => throw new ScriptException(line, $"expected 'key down|up|tap KEY', not 'key {args[0]}'"),
        };
        if (!InputState.TryParseKey(args[1], out Key key))
        {
            throw new ScriptException(line, $"unknown key '{args[1]}'");
        }
        return new KeyCommand(action, key);
    }

    /// <summary>The gamepad's buttons by the names scripts write.</summary>
    public static readonly IReadOnlyDictionary<string, Key> PadButtons = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
    {
        ["A"] = Key.GamepadA,
        ["B"] = Key.GamepadB,
        ["X"] = Key.GamepadX,
        ["Y"] = Key.GamepadY,
        ["LB"] = Key.GamepadLeftBumper,
        ["RB"] = Key.GamepadRightBumper,
        ["LT"] = Key.GamepadLeftTrigger,
        ["RT"] = Key.GamepadRightTrigger,
        ["Back"] = Key.GamepadBack,
        ["Start"] = Key.GamepadStart,
        ["Up"] = Key.GamepadUp,
        ["Down"] = Key.GamepadDown,
        ["Left"] = Key.GamepadLeft,
        ["Right"] = Key.GamepadRight,
    };

    private static ScriptCommand ParsePad(List<string> args, int line)
    {
        const string form = "expected 'pad down|up|tap BUTTON', 'pad stick left|right X Y' or 'pad stick left|right release'";
        // The stick forms are tried first because they have three or four words, while the button
        // form has exactly two.
        if (args.Count >= 1 && args[0] == "stick")
        {
            bool right = args.Count >= 2 && args[1] == "right";
            if (args.Count < 2 || (!right && args[1] != "left"))
            {
                throw new ScriptException(line, form);
            }
            if (args.Count == 3 && args[2] == "release")
            {
                return new PadStickCommand(right, null);
            }
            if (args.Count != 4)
            {
                throw new ScriptException(line, form);
            }
            if (!TryNumber(args[2], out float x) || !TryNumber(args[3], out float y))
            {
                throw new ScriptException(line, $"'{args[2]} {args[3]}' is not a pair of numbers");
            }
            // The numbers are finite, but their range is not checked here.
            return new PadStickCommand(right, new Vector2(x, y));
        }
        if (args.Count != 2)
        {
            throw new ScriptException(line, form);
        }
        KeyAction action = args[0] switch
        {
            "down" => KeyAction.Down,
            "up" => KeyAction.Up,
            "tap" => KeyAction.Tap,
            _ => throw new ScriptException(line, form),
        };
        if (!PadButtons.TryGetValue(args[1], out Key button))
        {
            throw new ScriptException(line, $"unknown pad button '{args[1]}' (A, B, X, Y, LB, RB, LT, RT, Back, Start, Up, Down, Left, Right)");
        }
        return new PadCommand(action, button);
    }

    private static AxisCommand ParseAxis(List<string> args, int line)
    {
        if (args.Count != 2)
        {
            throw new ScriptException(line, "expected 'axis NAME VALUE' or 'axis NAME release'");
        }
        // Tested before the number, since "release" would otherwise be refused as not numeric; the
        // null value is what lets the axis go.
        if (args[1] == "release")
        {
            return new AxisCommand(args[0], null);
        }
        if (!TryNumber(args[1], out float v))
        {
            throw new ScriptException(line, $"'{args[1]}' is not a number");
        }
        return new AxisCommand(args[0], v);
    }

    private static JoystickCommand ParseJoystick(List<string> args, int line)
    {
        // The release form is one word shorter than the position form, so it has to be recognised
        // before the count check.
        if (args.Count == 2 && args[1] == "release")
        {
            return new JoystickCommand(args[0], null);
        }
        if (args.Count != 3)
        {
            throw new ScriptException(line, "expected 'joystick NAME X Y' or 'joystick NAME release'");
        }
        if (!TryNumber(args[1], out float x) || !TryNumber(args[2], out float y))
        {
            throw new ScriptException(line, $"'{args[1]} {args[2]}' is not a pair of numbers");
        }
        return new JoystickCommand(args[0], new Vector2(x, y));
    }

    private static SceneCommand ParseScene(string target)
    {
        // Only plain digits count as an index: "3" is index 3, while "-1" or a number too large
        // for an int is taken as a name. The index is thus never negative, and
        // ScriptRunner.LoadScene relies on that by checking only the upper bound.
        bool isIndex = int.TryParse(target, NumberStyles.None, CultureInfo.InvariantCulture, out int index);
        return new SceneCommand(target, isIndex ? index : null);
    }

    private static PrefCommand ParsePref(List<string> args, int line)
    {
        if (args.Count != 2)
        {
            throw new ScriptException(line, "expected 'pref KEY VALUE'");
        }
        // Fractions and values outside the int range are refused, not rounded or clipped.
        if (!int.TryParse(args[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw new ScriptException(line, $"preference values are integers, not '{args[1]}'");
        }
        return new PrefCommand(args[0], value);
    }

    /// <summary>
    /// Hands the command back so that the check fits into a switch arm.
    /// </summary>
    private static ScriptCommand NoArgs(ScriptCommand command, List<string> args, int line)
    {
        if (args.Count > 0)
        {
            throw new ScriptException(line, $"'{string.Join(' ', args)}' is not expected here");
        }
        return command;
    }

    private static string NeedRest(string rest, string form, int line)
    {
        if (rest.Length == 0)
        {
            throw new ScriptException(line, $"expected '{form}'");
        }
        return rest;
    }

    /// <summary>
    /// The invariant culture makes the decimal sign a dot on every machine. The finite check turns
    /// away NaN, infinity and values such as "1e39" that overflow a float.
    /// </summary>
    public static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static int FirstWordLength(string s)
    {
        int i = 0;
        while (i < s.Length && !char.IsWhiteSpace(s[i]))
        {
            i++;
        }
        return i;
    }

    /// <summary>
    /// Strips the quotes only if they are the first and last characters with none between, so a
    /// text like "A" or "B", with both letters quoted, stays whole.
    /// </summary>
    private static string Unquote(string s) =>
        s.Length >= 2 && s[0] == '"' && s[^1] == '"' && s.IndexOf('"', 1) == s.Length - 1 ? s[1..^1] : s;

    /// <summary>Splits on white space; a double-quoted stretch is one word without its quotes.</summary>
    internal static List<string> Split(string text, int line)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        bool inQuotes = false;
        // Kept apart from the length of the word, because a quoted empty word has no characters
        // yet must still be added.
        bool hasWord = false;
        foreach (char ch in text)
        {
            if (ch == '"')
            {
                // A quote may open in the middle of a word: a"b c"d becomes the single word ab cd.
                // There is no escape, so a word cannot contain a quote.
                inQuotes = !inQuotes;
                hasWord = true;
            }
            else if (char.IsWhiteSpace(ch) && !inQuotes)
            {
                if (hasWord)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    hasWord = false;
                }
            }
            else
            {
                word.Append(ch);
                hasWord = true;
            }
        }
        if (inQuotes)
        {
            throw new ScriptException(line, "a double quote is not closed");
        }
        // The last word has no white space after it to close it, so it is added here.
        if (hasWord)
        {
            words.Add(word.ToString());
        }
        return words;
    }
}
