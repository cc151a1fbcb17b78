namespace LimoStrike.Engine.Automation;

/// <summary>Where script commands come from: a whole file read up front, or a stream read line by line.</summary>
public abstract class ScriptSource
{
    /// <summary>The next command, or null when the script has ended. Throws <see cref="ScriptException"/> on a bad line.</summary>
    public abstract ScriptCommand? Next();

    /// <summary>A script checked in full before it runs, so a typo on line 40 stops it before the first frame.</summary>
    public static ScriptSource FromLines(IEnumerable<string> lines) => new Checked(ScriptParser.ParseAll(lines));

    public static ScriptSource FromText(string text) => FromLines(text.ReplaceLineEndings("\n").Split('\n'));

    /// <summary>Reads the file; a missing file is named in the error.</summary>
    public static ScriptSource FromFile(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"script file '{path}' does not exist", path);
        }
        return FromLines(File.ReadAllLines(path));
    }

    /// <summary>Commands read one line at a time as they arrive (a pipe driven by another program).</summary>
    public static ScriptSource FromReader(TextReader reader) => new Streamed(reader);

    private sealed class Checked(List<ScriptCommand> commands) : ScriptSource
    {
        private int _next;

        public override ScriptCommand? Next() => _next < commands.Count ? commands[_next++] : null;
    }

    private sealed class Streamed(TextReader reader) : ScriptSource
    {
        private int _line;

        public override ScriptCommand? Next()
        {
            while (reader.ReadLine() is string text)
            {
                _line++;
                if (ScriptParser.ParseLine(text, _line) is ScriptCommand c)
                {
                    return c;
                }
            }
            return null;
        }
    }
}
