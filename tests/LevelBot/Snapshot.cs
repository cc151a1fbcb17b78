using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace LimoStrike.LevelBot;

/// <summary>One thing of the scene as a dump shows it: where it is on the ground and which way it faces.</summary>
public sealed record Thing(string Path, string Name, string Tag, bool Active, Vector2 Position, float Yaw)
{
    /// <summary>The way it faces on the ground: yaw 0 looks along +z, 90 along +x.</summary>
    public Vector2 Forward => new(MathF.Sin(Yaw * MathF.PI / 180f), MathF.Cos(Yaw * MathF.PI / 180f));
}

/// <summary>What the bot reads from one dump line: nothing but the dump's own objects and texts.</summary>
public sealed class Snapshot
{
    private readonly Dictionary<string, Thing> _byPath = new();

    public long Frame { get; private init; }

    public string Scene { get; private init; } = "";

    public float TimeScale { get; private init; }

    public List<Thing> Things { get; } = new();

    public Dictionary<string, string> Texts { get; } = new();

    public List<string> Log { get; } = new();

    /// <summary>The game's static numbers and flags, as "Class.field" to their value.</summary>
    public Dictionary<string, double> Statics { get; } = new();

    /// <summary>Number and flag fields of the few components a player can read off the screen (health, a frozen vehicle), by "path type field".</summary>
    public Dictionary<string, double> Fields { get; } = new();

    private static readonly HashSet<string> ReadComponents = new() { "PlayerHealth", "RigidBodyPause", "GamePlay" };

    public static Snapshot Parse(string line)
    {
        using JsonDocument doc = JsonDocument.Parse(line);
        JsonElement root = doc.RootElement;
        var s = new Snapshot
        {
            Frame = root.GetProperty("frame").GetInt64(),
            Scene = root.GetProperty("scene").GetString() ?? "",
            TimeScale = root.GetProperty("timeScale").GetSingle(),
        };
        foreach (JsonElement o in root.GetProperty("objects").EnumerateArray())
        {
            string path = o.GetProperty("path").GetString()!;
            // The scenery's looks are hundreds of parts; the bot needs only roads, hazards and what moves.
            if (path.StartsWith("Scenery/", StringComparison.Ordinal) && !IsSceneryKept(path))
            {
                continue;
            }
            if (path.StartsWith("LimoForTransformation", StringComparison.Ordinal) || path.StartsWith("FinalRobot/mesh", StringComparison.Ordinal))
            {
                continue;
            }
            JsonElement p = o.GetProperty("position");
            var thing = new Thing(path, o.GetProperty("name").GetString()!, o.GetProperty("tag").GetString()!, o.GetProperty("active").GetBoolean(),
                new Vector2(p[0].GetSingle(), p[2].GetSingle()), o.GetProperty("rotation")[1].GetSingle());
            s.Things.Add(thing);
            s._byPath.TryAdd(path, thing);
        }
        foreach (JsonProperty st in root.GetProperty("statics").EnumerateObject())
        {
            if (Number(st.Value) is double v)
            {
                s.Statics[st.Name] = v;
            }
        }
        foreach (JsonElement c in root.GetProperty("components").EnumerateArray())
        {
            string type = c.GetProperty("type").GetString()!;
            if (!ReadComponents.Contains(type))
            {
                continue;
            }
            string at = c.GetProperty("path").GetString() + " " + type + " ";
            foreach (JsonProperty f in c.GetProperty("fields").EnumerateObject())
            {
                if (Number(f.Value) is double v)
                {
                    s.Fields[at + f.Name] = v;
                }
            }
        }
        foreach (JsonProperty t in root.GetProperty("texts").EnumerateObject())
        {
            s.Texts[t.Name] = t.Value.GetString() ?? "";
        }
        foreach (JsonElement l in root.GetProperty("log").EnumerateArray())
        {
            s.Log.Add(l.GetString() ?? "");
        }
        return s;
    }

    private static double? Number(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.True => 1,
        JsonValueKind.False => 0,
        _ => null,
    };

    public double? Field(string path, string type, string field) => Fields.TryGetValue(path + " " + type + " " + field, out double v) ? v : null;

    private static bool IsSceneryKept(string path) =>
        path == "Scenery/City/Roads/Crossing" || path.StartsWith("Scenery/Colliders/water", StringComparison.Ordinal)
        || path.StartsWith("Scenery/Colliders/mountain", StringComparison.Ordinal) || path.StartsWith("Scenery/Hazards/", StringComparison.Ordinal);

    public Thing? Find(string path) => _byPath.TryGetValue(path, out Thing? t) ? t : null;

    public bool Shown(string path) => Find(path)?.Active == true;

    /// <summary>The enemy cars still in the scene.</summary>
    public IEnumerable<Thing> Enemies => Things.Where(t => t.Tag == "EnemyCar" && !t.Path.Contains('/') && t.Active);

    /// <summary>The armed unreal effect objects.</summary>
    public IEnumerable<Thing> Shards => Things.Where(t => t.Tag == "CreateUnrealEffect" && !t.Path.Contains('/'));

    /// <summary>Every pool of water that can be walked or driven into.</summary>
    public IEnumerable<Thing> Water => Things.Where(t => t.Path == "Scenery/Colliders/water");

    public IEnumerable<Thing> Mountains => Things.Where(t => t.Path == "Scenery/Colliders/mountain");

    public IEnumerable<Vector2> Crossings => Things.Where(t => t.Path == "Scenery/City/Roads/Crossing").Select(t => t.Position);

    /// <summary>The countdown as the top bar shows it: the whole seconds left, or null when it is not shown.</summary>
    public int? TimeLeft
    {
        get
        {
            // A clock, minutes and seconds: "1:59".
            if (!Texts.TryGetValue("Canvas/InPlay/TopBar/TimeText", out string? text) || text.IndexOf(':') <= 0)
            {
                return null;
            }
            int colon = text.IndexOf(':');
            return int.TryParse(text[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out int minutes)
                && int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int seconds)
                ? minutes * 60 + seconds
                : null;
        }
    }
}
