/*
 * Checks the level files and the code that reads them: the shipped levels load and grow harder by
 * mission, malformed or unplayable ones are refused with the file and the field, and limits are
 * accepted exactly. SaneLevel is the valid base; Changed applies an edit to a fresh copy and
 * returns JSON, which goes to LevelFile.Parse, or through a temporary file to LevelFile.Load or a
 * scene. Scene tests then confirm that a refused level becomes a message with a way back, and that
 * a good one holds the objects play relies on. Expected messages are literal text, so rewording a
 * fault in the reader means changing it here too.
 */
using System.Text.Json.Nodes;
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Level;

public sealed class LevelFileTests
{
    /// <summary>
    /// Reads the levels from disk in order on each call, so level n sits at index n - 1. A file
    /// that fails to load throws here and fails the calling test with its own message.
    /// </summary>
    private static List<LevelData> AllLevels() =>
        Enumerable.Range(1, LevelNumbers.LevelCount).Select(l => LevelFile.Load(LevelFile.PathOf(l))).ToList();

    [Fact]
    public void Every_level_file_loads_and_they_differ()
    {
        List<LevelData> levels = AllLevels();
        Assert.All(levels, l => Assert.NotEmpty(l.Enemies));
        // A patrol needs two points at least to have a stretch to drive along.
        Assert.All(levels, l => Assert.All(l.Enemies, e => Assert.True(e.Patrol.Count >= 2)));
        // Holds only if no two levels share a briefing; a 26th level would also need this number
        // raised.
        Assert.Equal(25, levels.Select(l => l.Briefing).Distinct().Count());
    }

    [Fact]
    public void Missions_4_and_5_have_a_route_in_their_tank_and_traffic_ahead_of_it()
    {
        List<LevelData> levels = AllLevels();
        for (int level = 1; level <= LevelNumbers.LevelCount; level++)
        {
            LevelData data = levels[level - 1];
            // Five levels make a mission, so level 16 opens mission 4. The comparisons with this
            // flag work both ways: the earlier levels must have neither route nor traffic.
            bool late = level >= 16;
            Assert.Equal(late, data.Route != null);
            Assert.Equal(late, data.Traffic != null);
            if (late)
            {
                Assert.Equal(LimoStrike.Game.Vehicles.RideRig.TankName, data.Route!.Truck);
                Assert.Equal(LimoStrike.Game.Vehicles.RideRig.TankName, data.Traffic!.Player);
                // A route counts as finished only at its last destination, so the count to reach
                // must equal the list's length.
                Assert.Equal(data.Route.Destinations.Count, data.Route.MaxReachCount);
                // Compared exactly, without tolerance: at least one destination must be written
                // with the avenue's own x.
                Assert.Contains(data.Route.Destinations, d => d.X == LevelScenery.AvenueX);
            }
        }
        // Longer routes as the missions go on.
        Assert.True(levels[24].Route!.MaxReachCount > levels[15].Route!.MaxReachCount);
    }

    [Fact]
    public void Missions_grow_harder()
    {
        List<LevelData> levels = AllLevels();
        // Per mission: more enemy cars, and less time for each of them.
        for (int m = 1; m < 5; m++)
        {
            // Slices of five: for m = 1 this takes levels 1 to 5, and the next line levels 6 to
            // 10.
            IEnumerable<LevelData> now = levels.Skip((m - 1) * 5).Take(5);
            IEnumerable<LevelData> next = levels.Skip(m * 5).Take(5);
            // Compares the smallest level of the next mission with the largest of this one, so the
            // ranges may touch but not cross; within a mission the order is free.
            Assert.True(next.Min(l => l.Enemies.Count) >= now.Max(l => l.Enemies.Count), $"mission {m + 1} has fewer enemies than mission {m}");
            // Time is measured per enemy car: 120 seconds for 4 cars is 30 each. The most generous
            // level of the next mission must be strictly tighter than the tightest of this one.
            Assert.True(next.Max(l => l.MaxTime / l.Enemies.Count) < now.Min(l => l.MaxTime / l.Enemies.Count), $"mission {m + 1} is not tighter than mission {m}");
        }
    }

    /// <summary>
    /// Each row pairs a JSON text with a part of the message it must cause. Many rows leave out
    /// other required sections, such as the player or the scenery, and so collect several faults;
    /// that is why the fault is searched for within the message and not compared whole.
    /// </summary>
    [Theory]
    [InlineData("{", "is not valid JSON")]
    [InlineData("[]", "must hold one JSON object")]
    [InlineData("{\"briefing\":\"x\",\"enemies\":[]}", "needs a number 'maxTime'")]
    [InlineData("{\"maxTime\":-1,\"briefing\":\"x\",\"enemies\":[]}", "'maxTime' must not be negative")]
    [InlineData("{\"maxTime\":60,\"enemies\":[]}", "needs a text 'briefing'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\"}", "'enemies' must be an array")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[{\"x\":1}]}", "enemies[0] needs numbers 'x' and 'z'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[{\"x\":1,\"z\":2,\"patrol\":[[1]]}]}", "enemies[0].patrol must be an array of [x, z] pairs")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[{\"x\":1,\"z\":2,\"patrol\":[[\"a\",1]]}]}", "enemies[0].patrol must be an array of [x, z] pairs")]
    [InlineData("{\"maxTime\":\"60\",\"briefing\":\"x\",\"enemies\":[]}", "has a value of the wrong type at 'maxTime'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":{}}", "has a value of the wrong type at 'enemies'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[null]}", "enemies[0] must be an object with 'x' and 'z'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[{\"x\":true,\"z\":2}]}", "has a value of the wrong type at 'enemies[0].x'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"player\":{\"z\":2},\"enemies\":[]}", "player needs numbers 'x' and 'z'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"scenery\":{}}", "needs a number 'seed'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"route\":{\"maxReachCount\":0}}", "route needs an array 'destinations' of [x, z] pairs")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"route\":{\"destinations\":[[1,2],[3,4]],\"entering\":[[1,2]],\"maxReachCount\":2}}", "route.entering needs one marker per destination (2), not 1")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"route\":{\"destinations\":[[1,2],[3,4]],\"arrow\":[[1,2],[3,4],[5,6]],\"maxReachCount\":2}}", "route.arrow needs one arrow per destination (2), not 3")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"route\":{\"destinations\":[[1,2],[3,4]],\"maxReachCount\":3}}", "route.maxReachCount must be 0 to 2, the number of destinations, not 3")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"route\":{\"destinations\":[[1,2]],\"maxReachCount\":-1}}", "route.maxReachCount must be 0 to 1, the number of destinations, not -1")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"route\":{\"destinations\":[[1,2]]}}", "route needs a whole number 'maxReachCount'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"route\":{\"destinations\":[[1]],\"maxReachCount\":0}}", "route.destinations must be an array of [x, z] pairs")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"route\":{\"destinations\":[[1,\"a\"]],\"maxReachCount\":0}}", "route.destinations must be an array of [x, z] pairs")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"route\":{\"destinations\":[[1,2]],\"maxReachCount\":1,\"truck\":\"Bus\"}}", "route.truck names no vehicle 'Bus'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"route\":{\"destinations\":[[1,2]],\"maxReachCount\":1,\"upperRamp\":{\"x\":1}}}", "route.upperRamp needs numbers 'x' and 'z'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"traffic\":{\"player\":\"Car_12\"}}", "traffic.player names no vehicle 'Car_12'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"traffic\":{\"startWave\":7}}", "traffic.startWave must be 0 to 6")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"traffic\":{\"firstWave\":0}}", "traffic.firstWave must be a number of seconds above 0")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"traffic\":{\"startWave\":1.5}}", "has a value of the wrong type at 'traffic.startWave'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"route\":{\"destinations\":[[1,2],[1,400]],\"maxReachCount\":2}}", "route.destinations[1] is outside the city")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"vehicles\":{}}", "has a value of the wrong type at 'vehicles'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"vehicles\":[null]}", "vehicles[0] must be an object with 'model', 'x' and 'z'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"vehicles\":[{\"x\":1,\"z\":2}]}", "vehicles[0] needs a text 'model'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"vehicles\":[{\"model\":\"bus\",\"x\":1,\"z\":2}]}", "vehicles[0].model 'bus' is not a known vehicle (tank)")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"vehicles\":[{\"model\":\"tank\",\"z\":2}]}", "vehicles[0] needs numbers 'x' and 'z'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"vehicles\":[{\"model\":7,\"x\":1,\"z\":2}]}", "has a value of the wrong type at 'vehicles[0].model'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"route\":{\"destinations\":[[1,2]],\"maxReachCount\":1,\"truck\":\"PlayerTank\"}}", "route.truck 'PlayerTank' needs a tank parked first in 'vehicles'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"enemies\":[],\"traffic\":{\"player\":\"PlayerTank\"}}", "traffic.player 'PlayerTank' needs a tank parked first in 'vehicles'")]
    [MemberData(nameof(InsaneLevels))]
    public void MalformedFilesNameTheFileAndTheFault(string json, string fault)
    {
        // Parse takes the text itself and uses the name just for the message, so no level9.json
        // has to exist.
        LevelFileException e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "level9.json"));
        Assert.StartsWith("level file 'level9.json' ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>A small level every rule accepts: the start of the insane ones below, one change each.</summary>
    private static JsonObject SaneLevel() => JsonNode.Parse("""
        {
          "maxTime": 60, "briefing": "x", "player": { "x": 0, "z": -30 },
          "enemies": [ { "x": 10, "z": 10, "yaw": 90, "patrol": [[10, 10], [20, 10]] } ],
          "scenery": { "seed": 3 }
        }
        """)!.AsObject();

    /// <summary>
    /// Starts from a newly parsed level each time, so an edit made for one row can't leak into
    /// another, and hands back text because the parser must see what a file would contain.
    /// </summary>
    private static string Changed(Action<JsonObject> change)
    {
        JsonObject level = SaneLevel();
        change(level);
        return level.ToJsonString();
    }

    /// <summary>
    /// Returns the live node and not a copy: setting a field on it changes the level it was taken
    /// from.
    /// </summary>
    private static JsonNode Enemy(JsonObject level) => level["enemies"]![0]!;

    /// <summary>Count [x, z] pairs inside the city, off the player's start.</summary>
    private static JsonArray Pairs(int count) =>
        new(Enumerable.Range(0, count).Select(i => (JsonNode)new JsonArray(40 + i % 40, 40 + i / 40 * 5)).ToArray());

    /// <summary>
    /// Keeps maxReachCount equal to the number of destinations, so a row that goes over the limit
    /// of 32, or adds a bad marker list, isn't also refused for its count.
    /// </summary>
    private static JsonObject Route(int destinations) => new() { ["destinations"] = Pairs(destinations), ["maxReachCount"] = destinations };

    /// <summary>
    /// Lines the cars up one apart from x = -32: 65 of them end at x = 32, well inside the city, so
    /// their number is the only thing wrong.
    /// </summary>
    private static JsonArray Cars(int count) => new(Enumerable.Range(0, count).Select(i => (JsonNode)new JsonObject { ["x"] = i - 32, ["z"] = 20 }).ToArray());

    /// <summary>
    /// The numbers come in as text so that a row can write 1e39, which is valid JSON and fits a
    /// double but is beyond a float's 3.4e38 and so isn't finite as one. The tanks stand 8 apart in
    /// z; nine end at z = 64, inside the city, and break the limit on their number alone.
    /// </summary>
    private static JsonArray Tanks(int count, string x = "0", string yaw = "0", string health = "100") =>
        new(Enumerable.Range(0, count).Select(i => (JsonNode)new JsonObject { ["model"] = "tank", ["x"] = JsonNode.Parse(x), ["z"] = i * 8, ["yaw"] = JsonNode.Parse(yaw), ["health"] = JsonNode.Parse(health) }).ToArray());

    // Valid JSON, but no level anyone could play: each is refused with the file and the field.
    public static TheoryData<string, string> InsaneLevels => new()
    {
        { Changed(l => l["maxTime"] = JsonNode.Parse("1e39")), "'maxTime' must be a finite number" },
        { Changed(l => l["maxTime"] = 0), "'maxTime' must be more than 0 seconds" },
        { Changed(l => l["maxTime"] = 3600.5), "'maxTime' must be at most 3600 seconds" },
        { Changed(l => l["player"]!["x"] = JsonNode.Parse("-1e39")), "player.x must be a finite number" },
        { Changed(l => l["player"]!["z"] = 150), "player is outside the city: x and z must lie within ±99 m" },
        { Changed(l => l["player"]!["yaw"] = JsonNode.Parse("1e39")), "player.yaw must be a finite number" },
        { Changed(l => Enemy(l)["x"] = JsonNode.Parse("1e39")), "enemies[0].x must be a finite number" },
        { Changed(l => Enemy(l)["z"] = -99.5), "enemies[0] is outside the city: x and z must lie within ±99 m" },
        { Changed(l => Enemy(l)["yaw"] = JsonNode.Parse("1e39")), "enemies[0].yaw must be a finite number" },
        { Changed(l => Enemy(l)["patrol"]![1]![0] = JsonNode.Parse("1e39")), "enemies[0].patrol[1] must be a pair of finite numbers" },
        { Changed(l => Enemy(l)["patrol"]![1]![1] = 98.5), "enemies[0].patrol[1] is off the enemies' navigation grid: x and z must lie within ±98 m" },
        { Changed(l => l["enemies"] = Cars(65)), "'enemies' holds 65 cars; a level holds at most 64" },
        { Changed(l => Enemy(l)["patrol"] = Pairs(33)), "enemies[0].patrol holds 33 points; a patrol holds at most 32" },
        { Changed(l => l["route"] = Route(33)), "route.destinations holds 33 pairs; a route holds at most 32" },
        { Changed(l => { l["route"] = Route(2); l["route"]!["entering"] = Pairs(33); }), "route.entering holds 33 pairs; a route holds at most 32" },
        { Changed(l => { l["route"] = Route(2); l["route"]!["arrow"] = Pairs(33); }), "route.arrow holds 33 pairs; a route holds at most 32" },
        { Changed(l => l["unrealEffects"] = Pairs(17)), "'unrealEffects' holds 17; a level holds at most 16" },
        { Changed(l => l["hazards"] = new JsonArray(Enumerable.Range(0, 17).Select(i => Hazard("water", 80, -80)[0]!.DeepClone()).ToArray())), "'hazards' holds 17; a level places at most 16" },
        { Changed(l => { l["vehicles"] = Tanks(1); l["repairs"] = Pairs(17); }), "'repairs' holds 17; a level holds at most 16" },
        { Changed(l => l["briefing"] = new string('b', 501)), "'briefing' holds 501 characters; at most 500 are shown" },
        { Changed(l => l["whatsNew"] = "NEW: " + new string('w', 496)), "'whatsNew' holds 501 characters; at most 500 are shown" },
        { Changed(l => l["instruction"] = new JsonObject { ["text"] = new string('i', 501) }), "instruction.text holds 501 characters; at most 500 are shown" },
        { Changed(l => l.Remove("player")), "needs a 'player' start with 'x' and 'z'" },
        { Changed(l => l.Remove("scenery")), "needs a 'scenery' section with a 'seed'" },
        { Changed(l => l["vehicles"] = Tanks(1, x: "1e39")), "vehicles[0].x must be a finite number" },
        { Changed(l => l["vehicles"] = Tanks(1, x: "120")), "vehicles[0] is outside the city: x and z must lie within ±99 m" },
        { Changed(l => l["vehicles"] = Tanks(1, yaw: "1e39")), "vehicles[0].yaw must be a finite number" },
        { Changed(l => l["vehicles"] = Tanks(9)), "'vehicles' holds 9; a level parks at most 8" },
        { Changed(l => l["vehicles"] = Tanks(1, health: "0")), "vehicles[0].health must be more than 0 and at most 1000" },
        { Changed(l => l["vehicles"] = Tanks(1, health: "1e39")), "vehicles[0].health must be more than 0 and at most 1000" },
        { Changed(l => l["instruction"] = new JsonObject { ["seconds"] = 5 }), "instruction needs a text 'text'" },
        { Changed(l => l["instruction"] = new JsonObject { ["text"] = "Go", ["seconds"] = 0 }), "instruction.seconds must be more than 0 and at most 60" },
        { Changed(l => l["instruction"] = new JsonObject { ["text"] = "Go", ["seconds"] = 61 }), "instruction.seconds must be more than 0 and at most 60" },
        { Changed(l => l["instruction"] = "Go"), "has a value of the wrong type at 'instruction'" },
        { Changed(l => l["whatsNew"] = " "), "'whatsNew' must be a text that says what the level brings, or be left out" },
        { Changed(l => l["unrealEffects"] = new JsonArray(new JsonArray(5, 1e39))), "unrealEffects[0] is outside the city" },
        { Changed(l => l["unrealEffects"] = new JsonArray(new JsonArray(5))), "unrealEffects must be an array of [x, z] pairs" },
        { Changed(l => l["unrealEffects"] = new JsonArray(new JsonArray(1, -29))), "unrealEffects[0] stands on the player's start; keep it at least 3 m away" },
        { Changed(l => l["hazards"] = Hazard("lava", 40, 40)), "hazards[0].kind 'lava' is not a known hazard (water, mountain)" },
        { Changed(l => l["hazards"] = new JsonArray(new JsonObject { ["x"] = 40, ["z"] = 40 })), "hazards[0] needs a text 'kind' (water, mountain)" },
        { Changed(l => l["hazards"] = Hazard("water", 40, 40, width: 1)), "hazards[0].width must be 2 to 60 m" },
        { Changed(l => l["hazards"] = Hazard("water", 40, 40, width: 61)), "hazards[0].width must be 2 to 60 m" },
        { Changed(l => l["hazards"] = Hazard("mountain", 40, 40, radius: 30)), "hazards[0].radius must be 2 to 20 m" },
        { Changed(l => l["hazards"] = Hazard("water", 300, 40)), "hazards[0] is outside the city" },
        { Changed(l => l["hazards"] = Hazard("water", 0, -28)), "hazards[0] covers the player's start" },
        { Changed(l => l["hazards"] = Hazard("mountain", 15, 11)), "hazards[0] lies on the patrol of enemies[0] at patrol[0]" },
        { Changed(l => l["hazards"] = Hazard("water", 9, 9)), "hazards[0] covers the start of enemies[0]" },
        { Changed(l => { l["route"] = JsonNode.Parse("{\"destinations\":[[0,20],[40,20]],\"maxReachCount\":2}"); l["hazards"] = Hazard("water", 30, 21); }), "hazards[0] lies on the route to route.destinations[1]" },
        { Changed(l => l["repairs"] = new JsonArray(new JsonArray(0, 10))), "'repairs' mend vehicles: park one in 'vehicles' or leave the repairs out" },
        { Changed(l => { l["vehicles"] = Tanks(1); l["repairs"] = new JsonArray(new JsonArray(0, 500)); }), "repairs[0] is outside the city" },
        { Changed(l => { l["vehicles"] = Tanks(1); l["repairs"] = new JsonArray(new JsonArray(40, 40)); l["hazards"] = Hazard("water", 40, 41); }), "hazards[0] covers repairs[0]" },
    };

    /// <summary>
    /// Fills in the fields of both kinds with accepted sizes, so a row spoils just the one it
    /// names. The result is an array ready to be set as 'hazards'; a row that needs many takes the
    /// element and clones it, because a JsonNode can have only one parent. For example, a mountain
    /// at (15, 11) lies 1 from the patrol line at z = 10, well within its radius of 5.
    /// </summary>
    private static JsonArray Hazard(string kind, float x, float z, float width = 6, float radius = 5) =>
        new(new JsonObject { ["kind"] = kind, ["x"] = x, ["z"] = z, ["width"] = width, ["depth"] = 6, ["radius"] = radius });

    // The cases a level designer meets most, as the player would meet them: the level shows what is wrong, its
    // way back leads to the level selection, and nothing is thrown (the test game fails on any exception line).
    [Theory]
    [InlineData("{ \"maxTime\": 60,", "is not valid JSON")]
    [InlineData("{\"briefing\":\"x\",\"player\":{\"x\":0,\"z\":0},\"enemies\":[],\"scenery\":{\"seed\":1}}", "needs a number 'maxTime'")]
    [InlineData("{\"maxTime\":\"soon\",\"briefing\":\"x\",\"player\":{\"x\":0,\"z\":0},\"enemies\":[],\"scenery\":{\"seed\":1}}", "has a value of the wrong type at 'maxTime'")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"player\":{\"x\":NaN,\"z\":0},\"enemies\":[],\"scenery\":{\"seed\":1}}", "is not valid JSON")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"player\":{\"x\":5000,\"z\":0},\"enemies\":[],\"scenery\":{\"seed\":1}}", "player is outside the city")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"player\":{\"x\":0,\"z\":0},\"enemies\":[],\"scenery\":{\"seed\":1},\"vehicles\":[{\"model\":\"hovercraft\",\"x\":0,\"z\":20}]}", "vehicles[0].model 'hovercraft' is not a known vehicle")]
    [InlineData("{\"maxTime\":60,\"briefing\":\"x\",\"player\":{\"x\":0,\"z\":-30},\"enemies\":[{\"x\":10,\"z\":10,\"patrol\":[[10,10],[40,10]]}],\"scenery\":{\"seed\":1},\"hazards\":[{\"kind\":\"mountain\",\"x\":30,\"z\":12,\"radius\":6}]}", "hazards[0] lies on the patrol of enemies[0]")]
    public void A_bad_level_file_is_refused_on_screen_and_leads_back_to_the_level_selection(string json, string fault)
    {
        // The scene is built from the row's text in place of the shipped level 4; the file name is
        // passed along for the message.
        using var game = new TestGame(scenes: new Dictionary<string, Action<SceneContent>>
        {
            ["level4"] = content => LevelScenes.BuildFromText(content, 4, json, "level4.json"),
        });

        game.Load("level4");

        Assert.True(game.Shown("LevelUnavailable"));
        Assert.Contains(fault, game.Object("Canvas/LevelUnavailable/Reason").GetComponent<Text>()!.Value);
        // Without a GameSetup the level can't be played behind the message.
        Assert.Null(game.Runtime.Scenes.FindComponent<GameSetup>());
        game.TapButton("LEVELS");
        // The tap only asks for the other scene, so frames have to pass before the current name is
        // read.
        game.Tick(2);
        Assert.Equal(SceneCatalogue.LevelSelection, game.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void Every_shipped_level_says_what_to_do_and_what_is_new()
    {
        List<LevelData> levels = AllLevels();
        // A level without an instruction gives null here, which counts as blank and fails like an
        // empty text, so shipped levels can't lean on the default instruction.
        Assert.All(levels, l => Assert.False(string.IsNullOrWhiteSpace(l.Instruction?.Text)));
        Assert.All(levels, l => Assert.False(string.IsNullOrWhiteSpace(l.WhatsNew)));
        // Each level must announce something of its own; a line copied from another level drops
        // the count below 25.
        Assert.Equal(25, levels.Select(l => l.WhatsNew).Distinct().Count());
    }

    [Fact]
    public void LevelFile_takes_a_level_at_every_limit()
    {
        // Puts many fields at their largest accepted value at once, the counterpart of the rows
        // above that go one step beyond. A limit that is made stricter by mistake, say with \"less
        // than\" for \"at most\", fails here.
        string json = Changed(l =>
        {
            l["maxTime"] = 3600;
            l["enemies"] = Cars(64);
            l["player"] = new JsonObject { ["x"] = -99, ["z"] = 99 };
            // Must come after the enemies are replaced, since Enemy looks up the first car of the
            // current list. That car gets opposite corners of the navigation grid, at 98 and not
            // the city's 99.
            Enemy(l)["patrol"] = new JsonArray(new JsonArray(98, -98), new JsonArray(-98, 98));
            // Skips the first car to keep its corner patrol; the other 63 get the longest patrol
            // allowed.
            foreach (JsonNode? car in l["enemies"]!.AsArray().Skip(1))
            {
                car!["patrol"] = Pairs(LevelValidation.MaxPatrolPoints);
            }
            // The route has to be set before its markers and arrows, which are written into it.
            l["route"] = Route(LevelValidation.MaxDestinations);
            l["route"]!["entering"] = Pairs(LevelValidation.MaxDestinations);
            l["route"]!["arrow"] = Pairs(LevelValidation.MaxDestinations);
            l["briefing"] = new string('b', LevelValidation.MaxTextLength);
        });
        string dir = Directory.CreateTempSubdirectory("level-at-limits").FullName;
        string path = Path.Combine(dir, "level9.json");
        // Spaced out as a person would write it: still far inside the file's bound.
        File.WriteAllText(path, JsonNode.Parse(json)!.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));

        LevelData level;
        try
        {
            // Loaded inside the try so that the folder is removed even when the level is refused.
            level = LevelFile.Load(path);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        Assert.Equal(3600, level.MaxTime);
        Assert.Equal(64, level.Enemies.Count);
        // Looks at the second car because the first one has just the two corners.
        Assert.Equal(LevelValidation.MaxPatrolPoints, level.Enemies[1].Patrol.Count);
        Assert.Equal(LevelValidation.MaxDestinations, level.Route!.Arrows.Count);
        Assert.Equal(new System.Numerics.Vector2(-99, 99), level.PlayerPosition);
    }

    [Fact]
    public void A_refused_level_shows_its_file_and_field_on_the_unavailable_screen()
    {
        string dir = Directory.CreateTempSubdirectory("insane-level").FullName;
        string path = Path.Combine(dir, "level3.json");
        // Two unrelated faults, a time of 0 and a car at x = 400, to show that the screen reports
        // both and doesn't stop at the first.
        File.WriteAllText(path, Changed(l =>
        {
            l["maxTime"] = 0;
            Enemy(l)["x"] = 400;
        }));
        try
        {
            using var game = new TestGame(scenes: new Dictionary<string, Action<SceneContent>>
            {
                ["level3"] = content => LevelScenes.BuildFromFile(content, 3, path),
            });

            game.Load("level3");

            Assert.True(game.Shown("LevelUnavailable"));
            // The faults are joined with \"; \" in the order they are found. The player sees the
            // bare file name, while the log line below has the full path for whoever must find the
            // file.
            Assert.Equal("level file 'level3.json' 'maxTime' must be more than 0 seconds; enemies[0] is outside the city: x and z must lie within ±99 m",
                game.Object("Canvas/LevelUnavailable/Reason").GetComponent<Text>()!.Value);
            Assert.Contains($"level file '{path}' 'maxTime' must be more than 0 seconds; enemies[0] is outside the city: x and z must lie within ±99 m", game.Runtime.Log.Lines);
            Assert.Null(game.Runtime.Scenes.FindComponent<GameSetup>());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void LevelFile_names_every_fault_at_once_when_several_fields_are_wrong()
    {
        // An empty briefing counts as a missing one, and the second enemy is sound, so the list
        // must hold three faults and none for enemies[1].
        LevelFileException e = Assert.Throws<LevelFileException>(() =>
            LevelFile.Parse("{\"briefing\":\"\",\"player\":{\"x\":0,\"z\":0},\"enemies\":[{\"x\":1},{\"x\":1,\"z\":1}],\"scenery\":{\"seed\":1}}", "level9.json"));

        // Faults holds the bare reasons; the message puts the file's name before them once and
        // joins them.
        Assert.Equal(new[] { "needs a number 'maxTime'", "needs a text 'briefing'", "enemies[0] needs numbers 'x' and 'z'" }, e.Faults);
        Assert.Equal("level file 'level9.json' needs a number 'maxTime'; needs a text 'briefing'; enemies[0] needs numbers 'x' and 'z'", e.Message);
    }

    [Fact]
    public void LevelFile_says_a_folder_is_a_folder()
    {
        string dir = Directory.CreateTempSubdirectory("level-as-folder").FullName;
        try
        {
            // Load has to recognise a folder itself and report it as a LevelFileException, the
            // type callers expect, with the path exactly as it was given.
            LevelFileException e = Assert.Throws<LevelFileException>(() => LevelFile.Load(dir));
            Assert.Equal($"level file '{dir}' is a folder", e.Message);
        }
        finally
        {
            // Not recursive, because nothing was put in the folder.
            Directory.Delete(dir);
        }
    }

    [Fact]
    public void A_missing_file_leaves_a_screen_that_says_so_and_leads_back()
    {
        // The random folder name makes sure that neither the file nor its folder exists on the
        // machine running the test.
        string missing = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "level3.json");
        using var game = new TestGame(scenes: new Dictionary<string, Action<SceneContent>>
        {
            ["level3"] = content => LevelScenes.BuildFromFile(content, 3, missing),
        });

        game.Load("level3");

        Assert.Contains($"level file '{missing}' does not exist", game.Runtime.Log.Lines);
        Assert.Null(game.Runtime.Scenes.FindComponent<GameSetup>());
        // The second way off the unavailable screen, next to LEVELS: it must lead to the scene
        // with build index 0.
        game.TapButton("MAIN MENU");
        game.Tick();
        Assert.Equal(0, game.Runtime.Scenes.CurrentBuildIndex);
    }

    /// <summary>
    /// Pins down the names, child order and references that the scene builder has to deliver.
    /// Renaming or reordering them in the builder fails here before it shows up as a fault in play.
    /// </summary>
    [Fact]
    public void A_level_scene_holds_what_the_controller_and_the_enemy_rules_expect()
    {
        using var game = new TestGame();
        game.Load("level7");
        GameSetup setup = game.Setup;

        Assert.NotNull(game.Object("MainCamera").GetComponent<Camera>());
        Assert.NotNull(game.Runtime.Find("FinalRobot"));
        Assert.Equal(LevelFile.Load(LevelFile.PathOf(7)).MaxTime, setup.maxTime);
        List<SceneObject> enemies = game.Runtime.Scenes.FindAllWithTag(EnemyCars.EnemyTag);
        // Three counts must agree: the cars found by tag, the controller's array and the goal. A
        // goal above the number of cars could never be reached, and one below it would end the
        // level early.
        Assert.Equal(setup._enemies.Length, enemies.Count);
        Assert.Equal(setup.maxGoalCount, enemies.Count);
        Assert.All(enemies, e =>
        {
            // The explosion is checked by position, so it must stay the first child, and it must
            // start inactive or it would show before any strike.
            Assert.Equal("Explosion", e.GetChild(0).Name);
            Assert.False(e.GetChild(0).ActiveSelf);
            Assert.NotNull(e.FindChild("ReferenceMovingPoint"));
            // The patrol points are children of the object that owns MovingPoints; with fewer than
            // two the car would have nowhere to go.
            Assert.True(e.GetComponent<NavMeshMovement>()!.MovingPoints!.Owner.ChildCount >= 2);
        });
        // Checks that the controller's references to dialogues, the robot and the limo are filled
        // in, since a gap would surface only when that dialogue is first needed.
        Assert.All(new[] { setup.missionStatementDialogue, setup.pauseButton, setup.pauseDialogue, setup.successDialogue, setup.crashDialogue, setup.gameOverDialogue, setup.timeUpDialogue, setup._robot, setup.limo },
            o => Assert.NotNull(o));
        Assert.NotNull(setup.buttonSound);

        // The briefing shows the level's text and its play button.
        Assert.Equal(LevelFile.Load(LevelFile.PathOf(7)).Briefing, game.Object("MissionStatement").FindPath("Box/MissionText")!.GetComponent<Text>()!.Value);
        // Level 7 is in the second group of five: (7 - 1) / 5 + 1 = 2 for the mission and (7 - 1)
        // % 5 + 1 = 2 within it.
        Assert.Equal("MISSION 2  -  LEVEL 2", game.Object("MissionStatement").FindPath("Box/Title")!.GetComponent<Text>()!.Value);
        Assert.NotNull(InterfaceQuery.FindButton(game.Runtime, "PLAY"));
    }

    [Fact]
    public void Enemies_rest_on_the_ground_and_a_strike_pushes_them()
    {
        using var game = new TestGame();
        game.Load("level3");
        game.TapButton("PLAY");
        // Gives the cars two seconds of play to settle and start driving, so that one sinking into
        // the ground or floating off it has time to show.
        game.TickSeconds(2);
        SceneObject[] enemies = game.Setup._enemies.Select(e => e!).ToArray();
        Assert.All(enemies, e => Assert.InRange(e.Transform.Position.Y, -0.2f, 0.2f));

        // As a strike does: the patrol lets go of the car before the push can carry it off.
        enemies[0].GetComponent<NavAgent>()!.Enabled = false;
        enemies[0].GetComponent<NavMeshMovement>()!.Enabled = false;
        // Taken after the settling and the patrol's driving, so the distance measured below is due
        // to the push.
        System.Numerics.Vector3 before = enemies[0].Transform.Position;
        // As a strike does: the patrol lets go of the car before it can be pushed.
        enemies[0].GetComponent<NavAgent>()!.Enabled = false;
        enemies[0].GetComponent<NavMeshMovement>()!.Enabled = false;
        enemies[0].GetComponent<RigidBody>()!.AddForce(System.Numerics.Vector3.UnitX * 2_000_000f, ForceMode.Force);
        game.TickSeconds(0.5f);

        // The push is along X alone, so X is what is compared; more than 2 in half a second is
        // taken as a real shove and not leftover motion.
        Assert.True(enemies[0].Transform.Position.X - before.X > 2, "the struck car did not move");
        // Another car, left untouched, must still rest on the ground after the push.
        Assert.InRange(enemies[1].Transform.Position.Y, -0.2f, 0.2f);
    }

    [Fact]
    public void The_same_file_builds_the_same_scene()
    {
        // Builds the scene in a game of its own and disposes of it before returning, so the second
        // layout can't reuse objects of the first.
        static List<string> Layout()
        {
            using var game = new TestGame();
            game.Load("level12");
            // Each object becomes its path and position in one string. The lists are compared in
            // order, so a change in the building order fails as well as a moved object; rotations
            // are not covered.
            return game.Runtime.Scenes.AllObjects().Select(o => o.Path + " " + o.Transform.Position).ToList();
        }
        // Two separate builds of level 12 must agree entry by entry; scenery placed by a random
        // source that doesn't start from the file's seed would break this.
        Assert.Equal(Layout(), Layout());
    }
}
