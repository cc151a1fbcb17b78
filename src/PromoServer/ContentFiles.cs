using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Net.Http.Headers;

namespace LimoStrike.PromoServer;

/// <summary>
/// Serves the files of the content root at their relative paths, from memory. Names starting with "_" or
/// "." are never served (the faults file lives there), and nothing outside the root can be reached: links
/// are followed to where they really lead before that is checked, so a link inside the folder to a file
/// outside it is refused like a "..". A file is read once and kept; each request compares its size and
/// time with the disk (one look at the file, no read) and reads it again when it changed.
/// </summary>
internal sealed class ContentFiles
{
    /// <summary>Files larger than this are sent from disk on every request instead of being kept.</summary>
    public const long MaxKeptFileBytes = 16 * 1024 * 1024;

    /// <summary>All kept files together stay under this; beyond it files are sent from disk.</summary>
    public const long MaxKeptBytes = 256 * 1024 * 1024;

    // A feed is rewritten for the address it was asked on; the Host header is the client's to choose, so
    // only a few such variants are kept per feed.
    private const int MaxFeedVariants = 8;

    private const int MaxLinks = 40;

    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly string _realRoot;
    private readonly ILogger _logger;
    private long _keptBytes;

    public ContentFiles(string root, ILogger logger)
    {
        _logger = logger;
        Root = WithSeparator(Path.GetFullPath(root));
        _realRoot = WithSeparator(RealPath(Root) ?? throw new DirectoryNotFoundException($"content folder '{root}' cannot be resolved"));
    }

    public string Root { get; }

    /// <summary>
    /// What to send for a request, or null when there is nothing to serve. A feed's picture addresses are
    /// made on the scheme and host the request came to.
    /// </summary>
    public ServedFile? Find(HttpRequest request)
    {
        string requestPath = request.Path.Value ?? "/";
        if (_entries.TryGetValue(requestPath, out Entry? entry))
        {
            // The path as asked, so a part of it that became a link since shows up as a different file.
            var now = new FileInfo(entry.FullPath);
            if (now.Exists && now.Length == entry.Length && now.LastWriteTimeUtc == entry.LastWriteUtc)
            {
                return entry.For(request, requestPath);
            }
            Forget(requestPath, entry);
        }
        entry = Load(requestPath);
        if (entry is null)
        {
            return null;
        }
        if (entry.Kept)
        {
            if (Interlocked.Add(ref _keptBytes, entry.Length) > MaxKeptBytes || !_entries.TryAdd(requestPath, entry))
            {
                Interlocked.Add(ref _keptBytes, -entry.Length);
            }
        }
        return entry.For(request, requestPath);
    }

    public static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".json" => "application/json; charset=utf-8",
        ".txt" => "text/plain; charset=utf-8",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => "application/octet-stream",
    };

    /// <summary>
    /// A JSON feed whose entries give "image" relative to the feed gets those turned into absolute addresses
    /// on this server, so the game fetches what it is given as it is. Null when nothing changes (or the feed
    /// cannot be read as JSON): then it goes out byte for byte.
    /// </summary>
    internal static byte[]? AbsoluteImages(byte[] json, Uri feedUri)
    {
        JsonNode? doc;
        try
        {
            doc = JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            return null;
        }
        if (doc is not JsonObject top)
        {
            return null;
        }
        bool changed = false;
        try
        {
            foreach ((string _, JsonNode? value) in top)
            {
                if (value is not JsonArray entries)
                {
                    continue;
                }
                foreach (JsonNode? entry in entries)
                {
                    if (entry is JsonObject obj
                        && obj["image"] is JsonValue image
                        && image.TryGetValue(out string? text)
                        && text.Length > 0
                        && !IsAbsolute(text)
                        && Uri.TryCreate(feedUri, text, out Uri? absolute))
                    {
                        obj["image"] = absolute.AbsoluteUri;
                        changed = true;
                    }
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Duplicate keys and the like: a test feed that is wrong on purpose goes out untouched.
            return null;
        }
        return changed ? Encoding.UTF8.GetBytes(top.ToJsonString(s_indented)) : null;
    }

    /// <summary>
    /// The path with every link on the way followed, as the system follows them when it opens the path;
    /// null when the links go round or too deep.
    /// </summary>
    internal static string? RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full)!;
        var rest = new LinkedList<string>(Parts(full));
        int links = 0;
        while (rest.First is { } first)
        {
            rest.RemoveFirst();
            string part = first.Value;
            if (part == ".")
            {
                continue;
            }
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, part);
            string? target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
            {
                return null;
            }
            // Go on from where the link points, then with what was left after it.
            string pointed = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
            current = Path.GetPathRoot(Path.GetFullPath(pointed))!;
            string[] parts = Parts(Path.GetFullPath(pointed));
            for (int i = parts.Length - 1; i >= 0; i--)
            {
                rest.AddFirst(parts[i]);
            }
        }
        return current;
    }

    private static string[] Parts(string fullPath) =>
        fullPath[Path.GetPathRoot(fullPath)!.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);

    private static string WithSeparator(string path) => path.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;

    // On Unix a bare "/a/b" parses as an absolute file address; for a feed it means a path on this server.
    private static bool IsAbsolute(string address) => address[0] != '/' && Uri.TryCreate(address, UriKind.Absolute, out _);

    private void Forget(string requestPath, Entry entry)
    {
        if (_entries.TryRemove(new KeyValuePair<string, Entry>(requestPath, entry)) && entry.Kept)
        {
            Interlocked.Add(ref _keptBytes, -entry.Length);
        }
    }

    private Entry? Load(string requestPath)
    {
        if (Resolve(requestPath) is not (string full, string real))
        {
            return null;
        }
        var info = new FileInfo(real);
        if (!info.Exists)
        {
            return null;
        }
        long length = info.Length;
        DateTime written = info.LastWriteTimeUtc;
        if (length > MaxKeptFileBytes)
        {
            return new Entry(full, real, length, written, null);
        }
        byte[] bytes;
        try
        {
            bytes = ReadExactly(real, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogWarning("content file {Path} could not be read: {Message}", real, e.Message);
            return null;
        }
        return new Entry(full, real, length, written, bytes);
    }

    /// <summary>The file behind a request path, as asked and with links resolved, or null when there is none to serve.</summary>
    private (string Full, string Real)? Resolve(string requestPath)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath[0] != '/')
        {
            return null;
        }
        string[] segments = requestPath[1..].Split('/');
        foreach (string segment in segments)
        {
            if (segment.Length == 0 || segment[0] == '.' || segment[0] == '_' || segment.Contains('\\') || segment.Any(char.IsControl))
            {
                return null;
            }
        }
        string full = Path.GetFullPath(Path.Combine(Root, Path.Combine(segments)));
        if (!full.StartsWith(Root, StringComparison.Ordinal))
        {
            return null;
        }
        string? real = RealPath(full);
        if (real is null || !real.StartsWith(_realRoot, StringComparison.Ordinal))
        {
            return null;
        }
        // A name hidden where the link leads is as hidden as one in the request.
        foreach (string part in real[_realRoot.Length..].Split(Path.DirectorySeparatorChar))
        {
            if (part.Length == 0 || part[0] == '.' || part[0] == '_')
            {
                return null;
            }
        }
        return (full, real);
    }

    /// <summary>
    /// At most the size the file had when it was looked at. A special file (a pipe, a device) shows no size,
    /// so it is never opened: it would block or never end.
    /// </summary>
    private static byte[] ReadExactly(string path, long length)
    {
        if (length == 0)
        {
            return [];
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1, FileOptions.SequentialScan);
        byte[] bytes = new byte[length];
        int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>One file as it was last read, with its answers for the origins it was asked on.</summary>
    private sealed class Entry
    {
        private readonly ConcurrentDictionary<string, ServedFile> _byOrigin = new(StringComparer.Ordinal);
        private readonly ServedFile? _plain;
        private readonly bool _feed;

        public Entry(string fullPath, string realPath, long length, DateTime lastWriteUtc, byte[]? bytes)
        {
            FullPath = fullPath;
            RealPath = realPath;
            Length = length;
            LastWriteUtc = lastWriteUtc;
            Bytes = bytes;
            _feed = bytes is not null && realPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
            if (!_feed)
            {
                _plain = Serve(bytes);
            }
        }

        public string FullPath { get; }

        public string RealPath { get; }

        public long Length { get; }

        public DateTime LastWriteUtc { get; }

        public byte[]? Bytes { get; }

        public bool Kept => Bytes is not null;

        public ServedFile For(HttpRequest request, string requestPath)
        {
            if (!_feed)
            {
                return _plain!;
            }
            string origin = $"{request.Scheme}://{request.Host}{request.PathBase}";
            if (_byOrigin.TryGetValue(origin, out ServedFile? served))
            {
                return served;
            }
            // A request without a usable Host (HTTP/1.0 may send none) gets the feed as it is on disk.
            byte[] body = (Uri.TryCreate(origin + requestPath, UriKind.Absolute, out Uri? feedUri) ? AbsoluteImages(Bytes!, feedUri) : null) ?? Bytes!;
            served = Serve(body);
            if (_byOrigin.Count < MaxFeedVariants)
            {
                _byOrigin.TryAdd(origin, served);
            }
            return served;
        }

        private ServedFile Serve(byte[]? body)
        {
            // Seconds only: that is what Last-Modified and If-Modified-Since can say.
            var modified = new DateTimeOffset(LastWriteUtc.Ticks - LastWriteUtc.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
            string tag = body is null
                ? $"\"{Length:x}-{LastWriteUtc.Ticks:x}\""
                : "\"" + Convert.ToHexStringLower(SHA256.HashData(body).AsSpan(0, 12)) + "\"";
            return new ServedFile(RealPath, ContentType(RealPath), body, body?.LongLength ?? Length, new EntityTagHeaderValue(tag), tag, modified,
                modified.ToString("r", CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>
/// One answer: the bytes (or, for a file too large to keep, its path on disk and length), its type and its
/// validators for conditional requests.
/// </summary>
internal sealed record ServedFile(string RealPath, string ContentType, byte[]? Body, long Length, EntityTagHeaderValue ETag, string ETagText, DateTimeOffset LastModified, string LastModifiedText);
