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

/// <summary>Reads the faults file on every request, so a test can change it while the server runs.</summary>
internal sealed class FaultsFile(string path, ILogger logger)
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly object _writeLock = new();

    public string Path { get; } = path;

    public PromoFault? Find(string requestPath)
    {
        Dictionary<string, PromoFault>? faults = Read();
        if (faults is null || faults.Count == 0)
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

    /// <summary>Replaces one entry; written through a temporary file so a request never reads half a file.</summary>
    public void Set(string requestPath, PromoFault? fault)
    {
        lock (_writeLock)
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
        }
    }

    public void Clear()
    {
        lock (_writeLock)
        {
            File.Delete(Path);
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
            return JsonSerializer.Deserialize<Dictionary<string, PromoFault>>(File.ReadAllText(Path), s_json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // A broken faults file must not turn into a fault of its own: serve normally and say why.
            logger.LogWarning("faults file {Path} ignored: {Message}", Path, e.Message);
            return null;
        }
    }
}
