/*
 * Checks the JSON state dump of a running world section by section, from the clock and prefs to
 * objects, components, texts, log and recorded calls. The tests set up a ScriptWorld, change
 * something, build a dump and read the parsed result. The Dump helper makes a new StateDump on
 * each call, while the test of log and calls builds twice from one, to show that the second dump
 * holds only what is new. Where GetRawText is compared, order and number format are fixed as well
 * as the values.
 */
using System.Text.Json;
using LimoStrike.Engine.Automation;

namespace LimoStrike.Engine.Tests.Automation;

public sealed class StateDumpTests
{
    private static JsonElement Dump(ScriptWorld world)
    {
        // The dump must stay on one line, since ScriptWorld.DumpLines splits the output at line
        // ends. Clone detaches the element from its JsonDocument, so it does not depend on the
        // document's lifetime.
        string line = new StateDump(world.Runtime, typeof(ScriptWorld).Assembly).Build();
        Assert.DoesNotContain('\n', line);
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    [Fact]
    public void Dump_has_the_clock_the_scene_and_the_prefs()
    {
        using var world = new ScriptWorld();
        world.Runtime.Time.Scale = 0.5f;
        // Six ticks of 1/60 s make 0.1 s unscaled; at scale 0.5 the game clock gets 0.05 s.
        for (int i = 0; i < 6; i++)
        {
            world.Runtime.Tick(1f / 60f);
        }
        world.Runtime.Prefs.SetInt("Coins", 40);
        world.Runtime.Prefs.SetInt("Level", 3);
        JsonElement d = Dump(world);

        // Comparing whole sequences pins the order of the sections too, so an added or moved
        // section fails here.
        Assert.Equal(
            new[] { "frame", "time", "unscaledTime", "timeScale", "scene", "buildIndex", "focus", "prefs", "statics", "objects", "components", "texts", "log", "calls" },
            d.EnumerateObject().Select(p => p.Name));
        Assert.Equal(6, d.GetProperty("frame").GetInt64());
        Assert.Equal(0.05, d.GetProperty("time").GetDouble(), 5);
        Assert.Equal(0.1, d.GetProperty("unscaledTime").GetDouble(), 5);
        Assert.Equal(0.5, d.GetProperty("timeScale").GetDouble());
        Assert.Equal("Yard", d.GetProperty("scene").GetString());
        Assert.Equal(0, d.GetProperty("buildIndex").GetInt32());
        // The yard's one open button; its locked one takes no focus.
        Assert.Equal("Canvas/PlayButton", d.GetProperty("focus").GetString());
        Assert.Equal("{\"Coins\":40,\"Level\":3}", d.GetProperty("prefs").GetRawText());
    }

    [Fact]
    public void Statics_are_the_simple_static_fields_of_the_game_assembly_without_constants()
    {
        using var world = new ScriptWorld();
        JsonElement statics = Dump(world).GetProperty("statics");
        // Keys are the class name, a dot and the field name. Statics are shared by the whole
        // process, so a test that changed one of these would be seen here.
        Assert.Equal(3, statics.GetProperty("Probe.launches").GetInt32());
        Assert.Equal("hello", statics.GetProperty("Probe.greeting").GetString());
        Assert.True(statics.GetProperty("Probe.s_quiet").GetBoolean());
        Assert.Equal(-9.5, statics.GetProperty("Probe.Gravity").GetDouble());
        var names = statics.EnumerateObject().Select(p => p.Name).ToList();
        Assert.DoesNotContain("Probe.Limit", names);
        Assert.DoesNotContain("Probe.lastProbe", names);
        // C# puts '<' in the names of the hidden fields behind auto-properties, as in
        // <Name>k__BackingField; those must not show up.
        Assert.DoesNotContain(names, n => n.Contains('<'));
    }

    [Fact]
    public void Objects_come_depth_first_with_inactive_ones_and_world_placement()
    {
        using var world = new ScriptWorld();
        JsonElement[] objects = Dump(world).GetProperty("objects").EnumerateArray().ToArray();
        // A parent comes before its children, and children come in the order they were added; the
        // indices used below rely on it. Sleeper, at index 3, and Hint are inactive and still
        // listed.
        Assert.Equal(
            new[] { "Root", "Root/Target", "Root/Board", "Root/Sleeper", "Canvas", "Canvas/PlayButton", "Canvas/ShopButton", "Canvas/Title", "Canvas/Hint" },
            objects.Select(o => o.GetProperty("path").GetString()));
        JsonElement root = objects[0];
        Assert.Equal("Root", root.GetProperty("name").GetString());
        Assert.Equal("Player", root.GetProperty("tag").GetString());
        // Target sits 10 ahead of Root, which faces +X after its 90 degree turn.
        AssertVector(objects[1].GetProperty("position"), 11, 2, 3);
        // Target has no turn of its own, so the 90 degrees are Root's, which shows that the
        // rotation is given in world space.
        AssertVector(objects[1].GetProperty("rotation"), 0, 90, 0);
        Assert.False(objects[3].GetProperty("active").GetBoolean());
        Assert.True(objects[2].GetProperty("active").GetBoolean());
    }

    [Fact]
    public void Components_are_the_game_assemblys_own_with_every_field()
    {
        using var world = new ScriptWorld();
        var probe = world.Object("Root").GetComponent<Probe>()!;
        var doomed = world.Runtime.Instantiate(new SceneObject("Doomed"));
        // The field keeps its C# reference after Destroy. The tick below lets the destruction take
        // place, and the dump must then write null rather than a path.
        probe.gone = doomed;
        world.Runtime.Destroy(doomed);
        world.Object("Root/Board").GetComponent<KeyWatcher>()!.Enabled = false;
        world.Runtime.Tick(1f / 60f);

        JsonElement[] components = Dump(world).GetProperty("components").EnumerateArray().ToArray();
        // Canvas, Button and Text are engine types and stay out.
        Assert.Equal(
            new[] { "Root:Probe", "Root/Board:Switchboard", "Root/Board:KeyWatcher", "Root/Sleeper:Switchboard" },
            components.Select(c => c.GetProperty("path").GetString() + ":" + c.GetProperty("type").GetString()));
        // Index 2 is the KeyWatcher switched off above: a disabled component is still listed, only
        // marked.
        Assert.False(components[2].GetProperty("enabled").GetBoolean());
        Assert.True(components[0].GetProperty("enabled").GetBoolean());

        JsonElement fields = components[0].GetProperty("fields");
        // Values are written by kind: an enum by its name, a scene object or component as the path
        // of its object, a list as an array, a nested object with its own fields. The probe is its
        // own partner and comes out as "Root", so references are not followed.
        Assert.Equal(
            "{\"lives\":3,\"speed\":2.5,\"armed\":false,\"label\":\"limo\",\"mode\":\"Chase\",\"target\":\"Root/Target\",\"gone\":null,"
            + "\"partner\":\"Root\",\"route\":[4,5,6],\"names\":[\"a\",\"b\"],\"waypoint\":{\"index\":2},\"_secret\":7}",
            fields.GetRawText());
    }

    [Fact]
    public void Texts_log_and_calls_are_reported_once()
    {
        using var world = new ScriptWorld();
        world.Runtime.Log.Write("first line");
        world.Runtime.Calls.Record("ads", "ShowBanner", "top", 2, true);
        // Both builds must come from this one object: the second is expected to report only what
        // happened after the first, so "first line" and the ads call do not come back.
        var dump = new StateDump(world.Runtime, typeof(ScriptWorld).Assembly);
        JsonElement first = JsonDocument.Parse(dump.Build()).RootElement;

        // Hint is inactive and the button captions are labels rather than Text components, so
        // Title alone is listed.
        Assert.Equal("{\"Canvas/Title\":\"LIMO STRIKE\"}", first.GetProperty("texts").GetRawText());
        Assert.Equal("[\"first line\"]", first.GetProperty("log").GetRawText());
        Assert.Equal("[{\"kind\":\"ads\",\"op\":\"ShowBanner\",\"args\":[\"top\",2,true]}]", first.GetProperty("calls").GetRawText());

        world.Runtime.Log.Write("second line");
        JsonElement second = JsonDocument.Parse(dump.Build()).RootElement;
        Assert.Equal("[\"second line\"]", second.GetProperty("log").GetRawText());
        Assert.Equal("[]", second.GetProperty("calls").GetRawText());
    }

    [Fact]
    public void Texts_drawn_in_the_world_are_reported_like_screen_texts_while_shown()
    {
        using var world = new ScriptWorld();
        var car = new SceneObject("Car");
        var counter = new SceneObject("Counter");
        counter.AddComponent(new WorldText { Text = "[0/2]" });
        car.AddChild(counter);
        var sign = new SceneObject("Sign");
        sign.AddComponent(new WorldText { Text = "hidden" });
        sign.SetActive(false);
        car.AddChild(sign);
        // Car joins the running scene after Canvas, so its text follows Title in the output. Sign
        // has an active parent but is itself inactive, which is enough to leave its text out.
        world.Runtime.Instantiate(car);

        JsonElement texts = Dump(world).GetProperty("texts");

        Assert.Equal("{\"Canvas/Title\":\"LIMO STRIKE\",\"Car/Counter\":\"[0/2]\"}", texts.GetRawText());
        // No tick lies between the change and the dump, so the text has to be read from the
        // component at the time of dumping.
        counter.GetComponent<WorldText>()!.Text = "[1/2]";
        Assert.Equal("[1/2]", Dump(world).GetProperty("texts").GetProperty("Car/Counter").GetString());
    }

    [Fact]
    public void Values_json_cannot_hold_stay_valid()
    {
        using var world = new ScriptWorld();
        var probe = world.Object("Root").GetComponent<Probe>()!;
        // JSON has no number for NaN, so it is written as a string. The line break in label has to
        // be escaped as well, or the one-line check in Dump would fail.
        probe.speed = float.NaN;
        probe.label = "quote \" and\nnewline";
        JsonElement fields = Dump(world).GetProperty("components")[0].GetProperty("fields");
        Assert.Equal("NaN", fields.GetProperty("speed").GetString());
        Assert.Equal("quote \" and\nnewline", fields.GetProperty("label").GetString());
    }

    /// <summary>
    /// Compares to three decimals, because turning a position by 90 degrees in floats leaves small
    /// rounding errors. The length is checked first, so a short array fails with a clear message
    /// instead of an index error.
    /// </summary>
    private static void AssertVector(JsonElement v, float x, float y, float z)
    {
        float[] values = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        Assert.Equal(3, values.Length);
        Assert.Equal(x, values[0], 3);
        Assert.Equal(y, values[1], 3);
        Assert.Equal(z, values[2], 3);
    }
}
