namespace LimoStrike.Engine;

/// <summary>
/// The engine log: one plain line at a time, to standard output and to a log file in the data directory.
/// Lines are also kept in memory so tests and the automation dump can read what was written.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private readonly bool _console;
    private StreamWriter? _file;
    private int _dumpCursor;

    public EngineLog(bool toConsole = false, string? filePath = null)
    {
        _console = toConsole;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine($"log file '{filePath}' cannot be written: {e.Message}");
            }
        }
    }

    /// <summary>Where console lines go (standard output by default; the automation sends them to standard error).</summary>
    public TextWriter ConsoleOut { get; set; } = Console.Out;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    public void Write(string line)
    {
        // One line per entry: embedded newlines would break line-oriented readers.
        string clean = line.Replace("\r", " ").Replace("\n", " ");
        lock (_gate)
        {
            _lines.Add(clean);
            if (_console)
            {
                try
                {
                    ConsoleOut.WriteLine(clean);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A closed console (a piped reader that went away) must not take the game down with it.
                }
            }
            try
            {
                _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {clean}");
            }
            catch (IOException)
            {
                _file = null;
            }
        }
    }

    /// <summary>
    /// The one line for an exception that a guard caught and the game carries on after:
    /// "Exception in STEP of TYPE on 'PATH': ERROR: MESSAGE". The step says which part of the frame broke
    /// (frame step, sequence, tap listener...), the component type and object path say where.
    /// </summary>
    public void WriteException(string step, Component? component, Exception e) =>
        WriteException(component == null ? step : $"{step} of {component.GetType().Name}", component?.OwnerOrNull, e);

    /// <summary>As above for a guard that knows the object but not a component (or neither).</summary>
    public void WriteException(string step, SceneObject? where, Exception e)
    {
        string place = where == null ? "" : $" on '{where.Path}'";
        Write($"Exception in {step}{place}: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>"text" followed directly by a value, as in "ERROR: " + message.</summary>
    public void Write(string text, object? value) => Write(text + value);

    /// <summary>How many lines have been written.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _lines.Count;
            }
        }
    }

    /// <summary>The lines from index <paramref name="start"/> on (for readers that keep their place).</summary>
    public List<string> LinesFrom(int start)
    {
        lock (_gate)
        {
            start = Math.Clamp(start, 0, _lines.Count);
            return _lines.GetRange(start, _lines.Count - start);
        }
    }

    public bool Contains(string line)
    {
        lock (_gate)
        {
            return _lines.Contains(line);
        }
    }

    /// <summary>Lines written since the previous call.</summary>
    public List<string> TakeSinceLastDump()
    {
        lock (_gate)
        {
            List<string> result = _lines.GetRange(_dumpCursor, _lines.Count - _dumpCursor);
            _dumpCursor = _lines.Count;
            return result;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
