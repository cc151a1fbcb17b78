using System.Numerics;
using System.Text.Json;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Level;

/// <summary>One enemy of a level: where it stands, which way it faces, and its patrol loop (x, z pairs).</summary>
public sealed record EnemyPlacement(Vector2 Position, float Yaw, IReadOnlyList<Vector2> Patrol);

/// <summary>The level's city: the same seed always lays out the same streets and blocks.</summary>
public sealed record SceneryPlan(int Seed);

/// <summary>What content/levels/levelN.json holds.</summary>
public sealed record LevelData(
    float MaxTime,
    string Briefing,
    Vector2 PlayerPosition,
    float PlayerYaw,
    IReadOnlyList<EnemyPlacement> Enemies,
    SceneryPlan Scenery);

public sealed class LevelFileException(string message) : Exception(message);

/// <summary>
/// Reads level files. A missing or malformed file raises <see cref="LevelFileException"/> whose message
/// names the file and what is wrong with it.
/// </summary>
public static class LevelFile
{
    public static string PathOf(int level) =>
        Path.Combine(Engine.DataPaths.ContentDirectory, "levels", LevelNumbers.SceneNameOf(level) + ".json");

    public static LevelData Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new LevelFileException($"level file '{path}' does not exist");
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new LevelFileException($"level file '{path}' cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static LevelData Parse(string json, string fileName)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Bad(fileName, "must hold one JSON object");
            }
            float maxTime = Number(root, "maxTime", fileName);
            if (maxTime < 0)
            {
                throw Bad(fileName, "'maxTime' must not be negative");
            }
            string briefing = Str(root, "briefing", fileName);
            Vector2 player = Vector2.Zero;
            float playerYaw = 0;
            if (root.TryGetProperty("player", out JsonElement p))
            {
                player = Point(p, "player", fileName);
                playerYaw = p.TryGetProperty("yaw", out _) ? Number(p, "yaw", fileName) : 0;
            }
            if (!root.TryGetProperty("enemies", out JsonElement enemies) || enemies.ValueKind != JsonValueKind.Array)
            {
                throw Bad(fileName, "'enemies' must be an array");
            }
            var list = new List<EnemyPlacement>();
            int i = 0;
            foreach (JsonElement e in enemies.EnumerateArray())
            {
                string where = $"enemies[{i++}]";
                Vector2 at = Point(e, where, fileName);
                float yaw = e.TryGetProperty("yaw", out _) ? Number(e, "yaw", fileName) : 0;
                var patrol = new List<Vector2>();
                if (e.TryGetProperty("patrol", out JsonElement loop))
                {
                    if (loop.ValueKind != JsonValueKind.Array)
                    {
                        throw Bad(fileName, $"{where}.patrol must be an array of [x, z] pairs");
                    }
                    foreach (JsonElement pair in loop.EnumerateArray())
                    {
                        if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                            || pair[0].ValueKind != JsonValueKind.Number || pair[1].ValueKind != JsonValueKind.Number)
                        {
                            throw Bad(fileName, $"{where}.patrol must be an array of [x, z] pairs");
                        }
                        patrol.Add(new Vector2(pair[0].GetSingle(), pair[1].GetSingle()));
                    }
                }
                list.Add(new EnemyPlacement(at, yaw, patrol));
            }
            var scenery = new SceneryPlan(1);
            if (root.TryGetProperty("scenery", out JsonElement s))
            {
                scenery = new SceneryPlan((int)Number(s, "seed", fileName));
            }
            return new LevelData(maxTime, briefing, player, playerYaw, list, scenery);
        }
        catch (JsonException e)
        {
            throw Bad(fileName, "is not valid JSON: " + e.Message);
        }
    }

    private static LevelFileException Bad(string fileName, string what) => new($"level file '{fileName}' {what}");

    private static float Number(JsonElement o, string key, string fileName)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.Number)
        {
            throw Bad(fileName, $"needs a number '{key}'");
        }
        return v.GetSingle();
    }

    private static string Str(JsonElement o, string key, string fileName)
    {
        if (!o.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
        {
            throw Bad(fileName, $"needs a text '{key}'");
        }
        return v.GetString()!;
    }

    private static Vector2 Point(JsonElement o, string where, string fileName)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            throw Bad(fileName, $"{where} must be an object with 'x' and 'z'");
        }
        try
        {
            return new Vector2(Number(o, "x", fileName), Number(o, "z", fileName));
        }
        catch (LevelFileException)
        {
            throw Bad(fileName, $"{where} needs numbers 'x' and 'z'");
        }
    }
}
