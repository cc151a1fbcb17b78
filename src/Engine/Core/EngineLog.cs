namespace LimoStrike.Engine;

/// <summary>
/// The engine log: one plain line at a time, to standard output and to a log file in the data directory.
/// Lines are also kept in memory so tests and the automation dump can read what was written: the last
/// <see cref="KeptLines"/> to <see cref="KeptLines"/> x 2 of them, so a game left running for hours does not grow
/// without end (the file keeps everything).
/// </summary>
public sealed class EngineLog : IDisposable
{
    /// <summary>How many of the newest lines memory keeps at the least.</summary>
    public const int KeptLines = 20_000;

    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    // Lines let go from the front of memory: line i written is _lines[i - _dropped].
    private int _dropped;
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
            if (_lines.Count >= KeptLines * 2)
            {
                _lines.RemoveRange(0, KeptLines);
                _dropped += KeptLines;
            }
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
                // The log file is read by people, next to other logs: its lines carry the wall-clock time.
#pragma warning disable RS0030
                _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {clean}");
#pragma warning restore RS0030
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

    /// <summary>How many lines have been written since the start (kept in memory or not).</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _dropped + _lines.Count;
            }
        }
    }

    /// <summary>The lines from the <paramref name="start"/>th written on (for readers that keep their place); lines memory let go of are skipped.</summary>
    public List<string> LinesFrom(int start)
    {
        lock (_gate)
        {
            int from = Math.Clamp(start - _dropped, 0, _lines.Count);
            return _lines.GetRange(from, _lines.Count - from);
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
            List<string> result = LinesFrom(_dumpCursor);
            _dumpCursor = Count;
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
