using System.Text.Json;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Scripts;

/// <summary>Runs tests/scripts/level1-robot-win.txt through the automation runner, as --headless --scene level1 --script does.</summary>
public sealed class Level1RobotWinScriptTests
{
    private static List<JsonElement> Run(string script)
    {
        using var game = new TestGame();
        return game.RunScript("level1", script).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static JsonElement? Object(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("path").GetString() == path).Cast<JsonElement?>().FirstOrDefault();

    private static bool Active(JsonElement dump, string path) => Object(dump, path) is JsonElement o && o.GetProperty("active").GetBoolean();

    private static List<string> Log(JsonElement dump) => dump.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();

    [Fact]
    public void Walking_into_both_cars_wins_the_level()
    {
        List<JsonElement> d = Run("tests/scripts/level1-robot-win.txt");

        Assert.Equal(4, d.Count);
        // Playing: both cars patrol, the robot stands at its start with its controls shown.
        Assert.True(Active(d[1], "EnemyCar1") && Active(d[1], "EnemyCar2"));
        Assert.True(Active(d[1], "Canvas/RobotControls/JoyStickLeft"));
        JsonElement start = Object(d[1], "FinalRobot")!.Value.GetProperty("position");
        Assert.Equal(-23, start[2].GetDouble(), 1);
        // The first strike: logged, the car spinning, and the robot has walked over to it.
        Assert.Contains("OnColliderHit/.....", Log(d[2]));
        Assert.Contains("nammSS", Log(d[2]));
        JsonElement walked = Object(d[2], "FinalRobot")!.Value.GetProperty("position");
        Assert.True(walked[0].GetDouble() > 15, "the robot did not walk toward the first car");
        // Both cars are gone, the level is won once: reward paid, next level opened, time stopped.
        Assert.Null(Object(d[3], "EnemyCar1"));
        Assert.Null(Object(d[3], "EnemyCar2"));
        Assert.True(Active(d[3], "Canvas/SuccessDialogue"));
        JsonElement prefs = d[3].GetProperty("prefs");
        Assert.Equal(GameSetup.LevelReward, prefs.GetProperty(PrefKeys.CashPref).GetInt32());
        Assert.Equal(2, prefs.GetProperty(PrefKeys.LevelOpen).GetInt32());
        Assert.Equal(0, d[3].GetProperty("timeScale").GetDouble());
    }
}
