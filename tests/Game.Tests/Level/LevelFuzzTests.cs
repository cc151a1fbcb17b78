/*
 * Feeds randomly damaged copies of the shipped level files through two routes and demands that
 * they agree. LevelFile.Parse on its own decides whether a text is valid, and loading the "fuzz"
 * scene from the same text shows what the game makes of it. Mutate alters one of the slots that
 * Collect gathers from the JSON tree, and the result goes into the local json, which the scene's
 * build action reads when it runs. That text must therefore be set before Load is called.
 * AssertSane then checks the parsed data, and the loop checks the objects that were built.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;
using Xunit.Abstractions;

namespace LimoStrike.Game.Tests.Level;

/// <summary>
/// The shipped level files with numbers, keys and types changed at random: every file either builds a level
/// whose values are all usable or shows the unavailable screen, and nothing throws on the way. Each case is
/// read, validated and built; a sample also runs its first frame, when the scene's objects start.
/// </summary>
[Trait("Category", "Slow")]
public sealed class LevelFuzzTests(ITestOutputHelper output)
{
    private const int Cases = 3000;
    /// <summary>
    /// Cases 0, 50, 100 and so on run a frame, which makes 3000 / 50 = 60 of them.
    /// </summary>
    private const int FirstFrameEvery = 50;

    // Edges of the rules and the values that broke levels before: huge, zero, negative, past each limit.
    private static readonly double[] Numbers =
    [
        0, -0.0, -1, 1, 0.001, 1e39, -1e39, 3.4e38, 1e-45, 3600, 3600.001, 98, 98.01, -99, 99.5, 150, 2147483648, -2147483649, 64, 65,
    ];

    /// <summary>
    /// New names for the rename mutation. They are real key names, so a value can land under a key
    /// the reader knows but in the wrong place, or replace the value already there.
    /// </summary>
    private static readonly string[] Keys = ["maxTime", "briefing", "player", "enemies", "scenery", "x", "z", "yaw", "patrol", "seed"];

    [Fact]
    public void Mutated_level_files_build_a_sane_level_or_show_the_unavailable_screen()
    {
        string[] shipped = Enumerable.Range(1, LevelNumbers.LevelCount).Select(l => File.ReadAllText(LevelFile.PathOf(l))).ToArray();
        // The fixed seed gives the same cases on each run, so a case number in a failure message
        // can be reproduced. Adding or removing a draw anywhere in the loop or in Mutate changes
        // the cases that follow.
        var random = new Random(20261224);
        string json = "";
        // One game serves all the cases. The lambda captures the variable json, not its value, so
        // each load builds from the text of the current case.
        using var game = new TestGame(scenes: new Dictionary<string, Action<SceneContent>>
        {
            ["fuzz"] = content => LevelScenes.BuildFromText(content, 3, json, "fuzz.json"),
        });
        int played = 0, refused = 0, started = 0;

        for (int n = 0; n < Cases; n++)
        {
            // Parsed afresh for each case, so changes never carry over from one case to the next.
            // Within a case, one to three changes pile up on the same tree.
            JsonNode level = JsonNode.Parse(shipped[random.Next(shipped.Length)])!;
            int changes = 1 + random.Next(3);
            for (int c = 0; c < changes; c++)
            {
                level = Mutate(level, random);
            }
            json = level.ToJsonString();

            LevelData? data;
            try
            {
                // Only LevelFileException counts as a refusal. An exception of another type
                // escapes the catch and fails the test.
                data = LevelFile.Parse(json, "fuzz.json");
            }
            catch (LevelFileException e)
            {
                Assert.StartsWith("level file 'fuzz.json' ", e.Message);
                Assert.NotEmpty(e.Faults);
                data = null;
            }

            bool firstFrame = n % FirstFrameEvery == 0;
            game.Load("fuzz", frames: firstFrame ? 1 : 0);
            started += firstFrame ? 1 : 0;
            GameSetup? setup = game.Runtime.Scenes.FindComponent<GameSetup>();
            // The verdict of Parse is the expected outcome for the scene: a refused text must
            // leave no GameSetup and show the unavailable screen, an accepted one must have built
            // a GameSetup.
            if (data is null)
            {
                refused++;
                Assert.True(setup is null, $"case {n} was refused but built a level: {json}");
                Assert.True(game.Shown("LevelUnavailable"), $"case {n} was refused without the unavailable screen: {json}");
                continue;
            }
            played++;
            Assert.True(setup is not null, $"case {n} passed validation but built no level: {json}");
            AssertSane(data, n, json);
            Assert.Equal(data.MaxTime, setup.maxTime);
            Assert.Equal(data.Enemies.Count, setup.maxGoalCount);
            // Finite input can still overflow in the arithmetic that places objects, so the
            // positions in the built scene are checked as well as the parsed data.
            foreach (SceneObject o in game.Runtime.Scenes.AllObjects())
            {
                Vector3 p = o.Transform.Position;
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                {
                    Assert.Fail($"case {n}: '{o.Path}' stands at {p}: {json}");
                }
            }
        }

        output.WriteLine($"{Cases} mutated files: {played} built a level, {refused} showed the unavailable screen, {started} ran their first frame");
        // Both outcomes must be common, or the mutations test only one side of the rules.
        Assert.True(played > Cases / 10 && refused > Cases / 10, $"{played} built, {refused} refused");
    }

    /// <summary>What a level that passed validation must hold: values the game can play with.</summary>
    private static void AssertSane(LevelData data, int n, string json)
    {
        string where = $"case {n}: {json}";
        // A NaN would fail here too, since comparisons with NaN are false.
        Assert.True(data.MaxTime > 0 && data.MaxTime <= LevelValidation.MaxTimeLimit, where);
        Assert.True(data.Enemies.Count <= LevelValidation.MaxEnemies, where);
        Assert.True(Inside(data.PlayerPosition, LevelValidation.CityReach) && float.IsFinite(data.PlayerYaw), where);
        foreach (EnemyPlacement e in data.Enemies)
        {
            Assert.True(Inside(e.Position, LevelValidation.CityReach) && float.IsFinite(e.Yaw), where);
            Assert.All(e.Patrol, p => Assert.True(Inside(p, LevelValidation.GridReach), where));
        }
    }

    /// <summary>
    /// The area is a square with its edge included: for a reach of 98, (98, -98) is inside and
    /// (98.01, 0) is not.
    /// </summary>
    private static bool Inside(Vector2 p, float reach) => float.IsFinite(p.X) && float.IsFinite(p.Y) && MathF.Abs(p.X) <= reach && MathF.Abs(p.Y) <= reach;

    /// <summary>One change somewhere in the tree: a number, a type, a key, or the number of cars.</summary>
    private static JsonNode Mutate(JsonNode root, Random random)
    {
        // At is a string key when Parent is an object and an int index when it is an array; the
        // casts below rely on that pairing. The list is rebuilt for each change because an earlier
        // one may have moved or removed slots.
        var slots = new List<(JsonNode Parent, object At)>();
        Collect(root, slots);
        (JsonNode parent, object at) = slots[random.Next(slots.Count)];
        // Six equal chances, two of which set a number, so numbers change twice as often as each
        // other kind.
        switch (random.Next(6))
        {
            case 0:
            case 1:
                Set(parent, at, JsonValue.Create(Numbers[random.Next(Numbers.Length)]));
                break;
            case 2:
                Set(parent, at, random.Next(6) switch
                {
                    0 => JsonValue.Create("60"),
                    1 => JsonValue.Create(true),
                    2 => null,
                    3 => new JsonObject(),
                    4 => new JsonArray(1),
                    _ => new JsonArray(1, 2, 3),
                });
                break;
            case 3:
                if (parent is JsonObject removeFrom)
                {
                    removeFrom.Remove((string)at);
                }
                else
                {
                    ((JsonArray)parent).RemoveAt((int)at);
                }
                break;
            case 4:
                // Array elements have no key, so a slot in an array leaves the tree as it was.
                if (parent is JsonObject renameIn && at is string key)
                {
                    // The value is detached before it is added again, because a JsonNode can have
                    // only one parent and assigning one that is still attached throws. Half of the
                    // new names get a trailing underscore, such as "yaw_".
                    JsonNode? value = renameIn[key];
                    renameIn.Remove(key);
                    renameIn[Keys[random.Next(Keys.Length)] + (random.Next(2) == 0 ? "" : "_")] = value;
                }
                break;
            default:
                // Ignores the chosen slot and works on the car list. The count runs from two below
                // the limit to one above it, so one of the four possible counts is too many.
                if (root is JsonObject top && top["enemies"] is JsonArray cars && cars.Count > 0)
                {
                    // Copies of one car up to just past the limit.
                    int count = LevelValidation.MaxEnemies - 2 + random.Next(4);
                    JsonNode car = cars[random.Next(cars.Count)]!;
                    // Each element needs its own clone, again because a node can have only one
                    // parent.
                    top["enemies"] = new JsonArray(Enumerable.Range(0, count).Select(_ => car.DeepClone()).ToArray());
                }
                break;
        }
        return root;
    }

    /// <summary>
    /// Walks the tree depth first. For {"player":{"x":1}} it records "player" in the root and then
    /// "x" in the player object. The root has no parent and so is no slot itself; a JSON null is a
    /// slot but has nothing below it to visit.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, object)> slots)
    {
        if (node is JsonObject o)
        {
            foreach ((string key, JsonNode? child) in o.ToList())
            {
                slots.Add((o, key));
                if (child != null)
                {
                    Collect(child, slots);
                }
            }
        }
        else if (node is JsonArray a)
        {
            for (int i = 0; i < a.Count; i++)
            {
                slots.Add((a, i));
                if (a[i] is JsonNode child)
                {
                    Collect(child, slots);
                }
            }
        }
    }

    /// <summary>
    /// A null value is stored as a JSON null and the key stays, unlike the removal in Mutate.
    /// </summary>
    private static void Set(JsonNode parent, object at, JsonNode? value)
    {
        if (parent is JsonObject o)
        {
            o[(string)at] = value;
        }
        else
        {
            ((JsonArray)parent)[(int)at] = value;
        }
    }
}
