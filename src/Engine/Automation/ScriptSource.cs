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
        if (Directory.Exists(path))
        {
            throw new IOException($"script file '{path}' is a folder");
        }
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"script file '{path}' does not exist", path);
        }
        return FromLines(File.ReadAllLines(path));
    }

    /// <summary>Commands read one line at a time as they arrive (a pipe driven by another program).</summary>
    /// <param name="idle">
    /// Called over and over while no line has arrived (the window keeps drawing the same frame so it stays
    /// responsive); returning false ends the script. Null simply blocks until the next line.
    /// </param>
    public static ScriptSource FromReader(TextReader reader, Func<bool>? idle = null) =>
        new Streamed(idle == null ? reader.ReadLine : new BackgroundLines(reader, idle).ReadLine);

    private sealed class Checked(List<ScriptCommand> commands) : ScriptSource
    {
        private int _next;

        public override ScriptCommand? Next() => _next < commands.Count ? commands[_next++] : null;
    }

    private sealed class Streamed(Func<string?> readLine) : ScriptSource
    {
        private int _line;

        public override ScriptCommand? Next()
        {
            while (readLine() is string text)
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

    /// <summary>Reads lines on a thread of its own so the caller can keep busy while it waits for one.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification =
        "The queue lives as long as its reading thread, which may still be blocked in ReadLine when the script ends; disposing it under that thread would throw there.")]
    private sealed class BackgroundLines
    {
        private readonly System.Collections.Concurrent.BlockingCollection<string?> _lines = new();
        private readonly Func<bool> _idle;
        private bool _ended;

        public BackgroundLines(TextReader reader, Func<bool> idle)
        {
            _idle = idle;
            var thread = new Thread(() =>
            {
                try
                {
                    while (reader.ReadLine() is string line)
                    {
                        _lines.Add(line);
                    }
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
                {
                    // Input that breaks off ends the script like input that closes.
                }
                _lines.Add(null);
            })
            {
                IsBackground = true,
                Name = "script input",
            };
            thread.Start();
        }

        public string? ReadLine()
        {
            while (!_ended)
            {
                if (_lines.TryTake(out string? line, 5))
                {
                    _ended = line == null;
                    return line;
                }
                if (!_idle())
                {
                    _ended = true;
                }
            }
            return null;
        }
    }
}
