using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LimoStrike.PromoServer;

/// <summary>
/// Serves the files of the content root at their relative paths. Names starting with "_" or "." are never
/// served (the faults file lives there), and nothing outside the root can be reached.
/// </summary>
internal sealed class ContentFiles(string root)
{
    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    private readonly string _root = System.IO.Path.GetFullPath(root).TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar;

    public string Root => _root;

    /// <summary>The file behind a request path, or null when there is none to serve.</summary>
    public string? Resolve(string requestPath)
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
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(_root, System.IO.Path.Combine(segments)));
        if (!full.StartsWith(_root, StringComparison.Ordinal) || !File.Exists(full))
        {
            return null;
        }
        return full;
    }

    public static string ContentType(string file) => System.IO.Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".json" => "application/json; charset=utf-8",
        ".txt" => "text/plain; charset=utf-8",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => "application/octet-stream",
    };

    /// <summary>
    /// The bytes to send for a file. A JSON feed whose entries give "image" relative to the feed gets those
    /// turned into absolute addresses on this server, so the game fetches what it is given as it is; every
    /// other file (and any feed that cannot be read as JSON) goes out byte for byte.
    /// </summary>
    public static byte[] Body(string file, Uri requestUri)
    {
        byte[] bytes = File.ReadAllBytes(file);
        if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            return bytes;
        }
        return AbsoluteImages(bytes, requestUri) ?? bytes;
    }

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

    // On Unix a bare "/a/b" parses as an absolute file address; for a feed it means a path on this server.
    private static bool IsAbsolute(string address) => address[0] != '/' && Uri.TryCreate(address, UriKind.Absolute, out _);
}
