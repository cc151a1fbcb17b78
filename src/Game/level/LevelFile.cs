using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using LimoStrike.Engine;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Level;

/// <summary>A level file that cannot be played; the message names the file and every fault found.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string message, IReadOnlyList<string>? faults = null) : base(message)
    {
        Faults = faults ?? new[] { message };
    }

    /// <summary>Each fault on its own, without the file's name.</summary>
    public IReadOnlyList<string> Faults { get; }
}

/// <summary>
/// Reads level files: the text into <see cref="LevelJson"/> records, then one validation step into
/// <see cref="LevelData"/>. A missing, malformed or unplayable file raises <see cref="LevelFileException"/>.
/// </summary>
public static class LevelFile
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static string PathOf(int level) =>
        Path.Combine(Engine.DataPaths.ContentDirectory, "levels", LevelNumbers.SceneNameOf(level) + ".json");

    /// <summary>
    /// The largest level file read. A level at every bound of <see cref="LevelValidation"/>, generously spaced,
    /// stays under a hundred kilobytes; the shipped ones are a few.
    /// </summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>
    /// Reads and checks the file at <paramref name="path"/>. A link is followed to the file it names; a pipe,
    /// a device or a file over <see cref="MaxFileBytes"/> is refused before a byte of it is read.
    /// </summary>
    public static LevelData Load(string path)
    {
        if (!BoundedFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string failure))
        {
            throw new LevelFileException($"level file '{path}' {failure}");
        }
        // As File.ReadAllText reads it: UTF-8 unless a byte-order mark says otherwise.
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(reader.ReadToEnd(), path);
    }

    public static LevelData Parse(string json, string fileName)
    {
        LevelJson file = Read(json, fileName);
        return LevelValidation.Validate(file, fileName);
    }

    /// <summary>The file's records, unchecked but for JSON syntax and the types of its values.</summary>
    public static LevelJson Read(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw Bad(fileName, "is not valid JSON: " + e.Message);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw Bad(fileName, "must hold one JSON object");
            }
            try
            {
                return doc.RootElement.Deserialize(LevelJsonContext.Default.LevelJson)!;
            }
            catch (JsonException e)
            {
                throw Bad(fileName, WrongType(e.Path));
            }
        }
    }

    /// <summary>What to say about a value of the wrong type at a reader's path such as "$.enemies[0].patrol[1][0]".</summary>
    private static string WrongType(string? path)
    {
        string field = (path ?? "$").TrimStart('$').TrimStart('.');
        if (field.Length == 0)
        {
            return "must hold one JSON object";
        }
        int patrol = field.IndexOf(".patrol", StringComparison.Ordinal);
        if (patrol >= 0)
        {
            return $"{field[..patrol]}.patrol must be an array of [x, z] pairs";
        }
        foreach (string points in RoutePoints)
        {
            if (field.StartsWith(points + "[", StringComparison.Ordinal))
            {
                return $"{points} must be an array of [x, z] pairs";
            }
        }
        return $"has a value of the wrong type at '{field}'";
    }

    private static readonly string[] RoutePoints = { "route.destinations", "route.entering", "route.arrow" };

    internal static LevelFileException Bad(string fileName, string what) => new($"level file '{fileName}' {what}", new[] { what });
}

/// <summary>
/// The reader of <see cref="LevelJson"/>, generated when the game is compiled: the reflection-based one spent
/// most of a level's load making itself the first time a level was read.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(LevelJson))]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}
