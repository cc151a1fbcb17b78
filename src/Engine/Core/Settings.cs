using System.Globalization;
using System.Text.Json;

namespace LimoStrike.Engine;

/// <summary>
/// Text settings (addresses, identifiers, switches) read from a JSON file of string, number or bool values.
/// Code asks with a default, so a missing file or key falls back to values that work offline.
/// </summary>
public sealed class Settings
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Port" and "port" are two entries.
    /// </summary>
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public Settings()
    {
    }

    public Settings(IDictionary<string, string> values)
    {
        foreach (KeyValuePair<string, string> kv in values)
        {
            _values[kv.Key] = kv.Value;
        }
    }

    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>Reads a settings file. A missing or malformed file throws <see cref="SettingsException"/> naming the file.</summary>
    public static Settings Load(string path)
    {
        // File.Exists is false for a folder, so without this test a folder would be reported as a
        // missing file.
        if (Directory.Exists(path))
        {
            throw new SettingsException($"settings file '{path}' is a folder");
        }
        if (!File.Exists(path))
        {
            throw new SettingsException($"settings file '{path}' does not exist");
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SettingsException($"settings file '{path}' must hold one JSON object");
            }
            var s = new Settings();
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                // Assigning by index lets the last of two equal names win. Numbers keep their raw
                // spelling, so 1.50 is stored as "1.50"; null, arrays and nested objects throw,
                // and neither catch below intercepts that exception.
                s._values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => throw new SettingsException($"settings file '{path}': '{p.Name}' must be a text, number or bool"),
                };
            }
            return s;
        }
        catch (JsonException e)
        {
            throw new SettingsException($"settings file '{path}' is not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"settings file '{path}' cannot be read: {e.Message}");
        }
    }

    public void Set(string key, string value) => _values[key] = value;

    public string Get(string key, string fallback) => _values.TryGetValue(key, out string? v) ? v : fallback;

    /// <summary>
    /// Accepts "true" or "false" in any letter case; "1" or "yes" gives the fallback.
    /// </summary>
    public bool GetBool(string key, bool fallback) =>
        _values.TryGetValue(key, out string? v) && bool.TryParse(v, out bool b) ? b : fallback;

    public float GetFloat(string key, float fallback) =>
        _values.TryGetValue(key, out string? v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : fallback;

    /// <summary>
    /// A setting that becomes a span of time, in seconds from <paramref name="min"/> to <paramref name="max"/>. Any
    /// other value ("soon", NaN, "Infinity", 1e30, a negative number) is refused with a line in <paramref name="log"/>
    /// naming the setting, once per value and log, and <paramref name="fallback"/> is used: a span built from it
    /// can neither overflow nor wait for ever.
    /// </summary>
    public float GetSeconds(string key, float fallback, float min, float max, EngineLog log)
    {
        if (!_values.TryGetValue(key, out string? v))
        {
            return fallback;
        }
        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double read))
        {
            // Compared as the float it becomes, so "0.1" is the 0.1f a caller names as its least.
            float seconds = (float)read;
            if (seconds >= min && seconds <= max)
            {
                return seconds;
            }
        }
        bool first;
        lock (_refused)
        {
            first = _refused.Add((log, key, v));
        }
        if (first)
        {
            log.Write($"Setting '{key}' refused: '{v}' is not a number of seconds from {Number(min)} to {Number(max)}; the default {Number(fallback)} is used");
        }
        return fallback;
    }

    private readonly HashSet<(EngineLog Log, string Key, string Value)> _refused = new();

    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}

public sealed class SettingsException(string message) : Exception(message);
