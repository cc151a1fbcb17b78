using System.Text.Json;
using System.Text.Json.Serialization;

namespace LimoStrike.PromoServer;

/// <summary>
/// How one path misbehaves, read from the content root's "_faults.json": an object that maps a request path
/// ("/houseads/exit.json", or a prefix ending in "*": "/houseads/pictures/*") to one of these. The delay
/// comes first, then the status or the shortened body.
/// </summary>
public sealed record PromoFault
{
    /// <summary>Answer this status (with a one-line text body) instead of the resource.</summary>
    [JsonPropertyName("status")]
    public int? Status { get; init; }

    /// <summary>Wait this many milliseconds before answering (a stalling server).</summary>
    [JsonPropertyName("delayMs")]
    public int DelayMs { get; init; }

    /// <summary>Send only the first N bytes of the file, as a complete shorter answer.</summary>
    [JsonPropertyName("truncateBytes")]
    public int? TruncateBytes { get; init; }

    /// <summary>Announce the full length, send N bytes, then cut the connection.</summary>
    [JsonPropertyName("abortAfterBytes")]
    public int? AbortAfterBytes { get; init; }

    public static PromoFault Answer(int status) => new() { Status = status };

    public static PromoFault Stall(int delayMs) => new() { DelayMs = delayMs };

    public static PromoFault Truncate(int bytes) => new() { TruncateBytes = bytes };

    public static PromoFault Abort(int afterBytes) => new() { AbortAfterBytes = afterBytes };
}

/// <summary>
/// The faults file, kept in memory. Setting a fault from code takes effect at once; the file written by hand
/// is read again when the folder's watcher says it changed (where no watcher can be had, its time is looked
/// at twice a second), so a request never waits on the disk for it.
/// </summary>
internal sealed class FaultsFile : IDisposable
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private static readonly TimeSpan s_pollEvery = TimeSpan.FromMilliseconds(500);

    private readonly object _lock = new();
    private readonly ILogger _logger;
    private readonly FileSystemWatcher? _watcher;
    private volatile Dictionary<string, PromoFault> _faults;
    private int _changes;
    private int _seen;
    private long _nextPollTicks;
    private DateTime _polledWrite;

    public FaultsFile(string path, ILogger logger)
    {
        Path = path;
        _logger = logger;
        try
        {
            _watcher = new FileSystemWatcher(System.IO.Path.GetDirectoryName(path)!, System.IO.Path.GetFileName(path))
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            _watcher.Changed += (_, _) => Interlocked.Increment(ref _changes);
            _watcher.Created += (_, _) => Interlocked.Increment(ref _changes);
            _watcher.Deleted += (_, _) => Interlocked.Increment(ref _changes);
            _watcher.Renamed += (_, _) => Interlocked.Increment(ref _changes);
            _watcher.Error += (_, _) => Interlocked.Increment(ref _changes);
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or PlatformNotSupportedException or ArgumentException)
        {
            // Out of watches, say: looking at the file's time now and then does the same job more slowly.
            _logger.LogWarning("faults file {Path} is not watched ({Message}); it is looked at twice a second", path, e.Message);
            _watcher?.Dispose();
            _watcher = null;
            _polledWrite = File.GetLastWriteTimeUtc(path);
        }
        _faults = Read() ?? new Dictionary<string, PromoFault>(StringComparer.Ordinal);
    }

    public string Path { get; }

    public PromoFault? Find(string requestPath)
    {
        Refresh();
        Dictionary<string, PromoFault> faults = _faults;
        if (faults.Count == 0)
        {
            return null;
        }
        if (faults.TryGetValue(requestPath, out PromoFault? exact))
        {
            return exact;
        }
        PromoFault? best = null;
        int bestLength = -1;
        foreach ((string key, PromoFault fault) in faults)
        {
            if (key.EndsWith('*'))
            {
                string prefix = key[..^1];
                if (prefix.Length > bestLength && requestPath.StartsWith(prefix, StringComparison.Ordinal))
                {
                    best = fault;
                    bestLength = prefix.Length;
                }
            }
        }
        return best;
    }

    /// <summary>Replaces one entry; written through a temporary file so a reader never sees half a file.</summary>
    public void Set(string requestPath, PromoFault? fault)
    {
        lock (_lock)
        {
            Dictionary<string, PromoFault> faults = Read() ?? new Dictionary<string, PromoFault>(StringComparer.Ordinal);
            if (fault is null)
            {
                faults.Remove(requestPath);
            }
            else
            {
                faults[requestPath] = fault;
            }
            string temp = Path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(faults, s_json));
            File.Move(temp, Path, overwrite: true);
            _faults = faults;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            File.Delete(Path);
            _faults = new Dictionary<string, PromoFault>(StringComparer.Ordinal);
        }
    }

    public void Dispose() => _watcher?.Dispose();

    private void Refresh()
    {
        if (_watcher is not null)
        {
            int changes = Volatile.Read(ref _changes);
            if (changes == Volatile.Read(ref _seen))
            {
                return;
            }
            lock (_lock)
            {
                // Noted before reading: a change while the file is read makes the next request read it again.
                _seen = changes;
                _faults = Read() ?? new Dictionary<string, PromoFault>(StringComparer.Ordinal);
            }
            return;
        }
        long now = Environment.TickCount64;
        if (now < Volatile.Read(ref _nextPollTicks))
        {
            return;
        }
        lock (_lock)
        {
            _nextPollTicks = now + (long)s_pollEvery.TotalMilliseconds;
            DateTime written = File.GetLastWriteTimeUtc(Path);
            if (written != _polledWrite)
            {
                _polledWrite = written;
                _faults = Read() ?? new Dictionary<string, PromoFault>(StringComparer.Ordinal);
            }
        }
    }

    private Dictionary<string, PromoFault>? Read()
    {
        if (!File.Exists(Path))
        {
            return null;
        }
        try
        {
            Dictionary<string, PromoFault>? read = JsonSerializer.Deserialize<Dictionary<string, PromoFault>>(File.ReadAllText(Path), s_json);
            return read is null ? null : new Dictionary<string, PromoFault>(read, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // A broken faults file must not turn into a fault of its own: serve normally and say why.
            _logger.LogWarning("faults file {Path} ignored: {Message}", Path, e.Message);
            return null;
        }
    }
}
