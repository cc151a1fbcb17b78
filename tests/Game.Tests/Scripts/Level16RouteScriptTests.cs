/*
 * Plays a scripted drive through level 16 and checks the two state dumps it writes, one on the way
 * and one after the win. TestGame.RunScript loads the scene, runs the script to its end and
 * returns the dumps as JSON lines. The helpers look up objects, static values and log lines in a
 * parsed dump.
 */
using System.Text.Json;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Scripts;

/// <summary>Runs tests/scripts/level16-route.txt through the automation runner, as --headless --scene level16 --script does.</summary>
public sealed class Level16RouteScriptTests
{
    /// <summary>
    /// The cast to a nullable type makes a missing path give null; a default JsonElement would
    /// throw when a property is read.
    /// </summary>
    private static JsonElement? Object(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("path").GetString() == path).Cast<JsonElement?>().FirstOrDefault();

    private static bool Active(JsonElement dump, string path) => Object(dump, path) is JsonElement o && o.GetProperty("active").GetBoolean();

    private static int Static(JsonElement dump, string name) => dump.GetProperty("statics").GetProperty(name).GetInt32();

    private static List<string> Log(JsonElement dump) => dump.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();

    [Fact]
    public void Driving_the_tank_through_the_three_destinations_wins_the_level()
    {
        using var game = new TestGame();
        List<JsonElement> d = game.RunScript("level16", "tests/scripts/level16-route.txt")
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

        Assert.Equal(2, d.Count);
        // In the tank, the first destination still ahead and traffic on the avenue.
        Assert.Equal(0, Static(d[0], "GamePlay.reachCount"));
        Assert.True(Active(d[0], "Route/Destination1"));
        Assert.False(Active(d[0], "Route/Destination2"));
        // Compared as text, which matches a JSON true as well as the string "True".
        Assert.Equal("True", d[0].GetProperty("statics").GetProperty("DriverPlay.isRiding").ToString());
        Assert.Contains(d[0].GetProperty("objects").EnumerateArray(), o => o.GetProperty("tag").GetString() == "TrafficCar" && o.GetProperty("active").GetBoolean());

        // Every destination reached, once each, then the finish: the action camera and the win.
        Assert.Equal(3, Static(d[1], "GamePlay.reachCount"));
        // Joined in order, so a destination reported twice, in one dump or across both, breaks the
        // exact sequence expected below.
        List<string> log = Log(d[0]).Concat(Log(d[1])).ToList();
        Assert.Equal(new[] { "Destination reached: 1/3", "Destination reached: 2/3", "Destination reached: 3/3" }, log.Where(l => l.StartsWith("Destination reached", StringComparison.Ordinal)));
        Assert.Single(log, "Route complete");
        Assert.True(Active(d[1], "PlayerTank/ActionCamera"));
        Assert.True(Active(d[1], "Canvas/SuccessDialogue"));
        JsonElement prefs = d[1].GetProperty("prefs");
        Assert.Equal(GameSetup.LevelReward, prefs.GetProperty(PrefKeys.CashPref).GetInt32());
        // Winning level 16 opens level 16 + 1 = 17.
        Assert.Equal(17, prefs.GetProperty(PrefKeys.LevelOpen).GetInt32());
        // Game time is stopped once the win is shown.
        Assert.Equal(0, d[1].GetProperty("timeScale").GetDouble());
    }
}
