/*
 * Plays level 11 twice, once to a win by ramming the cars and once to a crash in the lake, and
 * judges each run by the dumps its script writes. Both scripts begin with the same walk to the
 * tank, so dumps 0 to 4 go through AssertGotIn, and the sixth holds the outcome. The readers at
 * the top look objects, components, statics and log lines up by name in a dump.
 */
using System.Text.Json;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Tests.Scripts;

/// <summary>Runs the two tank scripts of level 11 through the automation runner, as --headless --scene level11 --script does.</summary>
public sealed class Level11TankScriptTests
{
    private static List<JsonElement> Run(TestGame game, string script) =>
        game.RunScript("level11", script).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// The cast to a nullable makes a missing object come back as null; without it FirstOrDefault
    /// would give an empty JsonElement, which is hard to tell from a found one.
    /// </summary>
    private static JsonElement? Object(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("path").GetString() == path).Cast<JsonElement?>().FirstOrDefault();

    /// <summary>
    /// An object absent from the dump counts as not active, so a False assertion holds both for a
    /// hidden object and for one that is gone.
    /// </summary>
    private static bool Active(JsonElement dump, string path) => Object(dump, path) is JsonElement o && o.GetProperty("active").GetBoolean();

    private static bool Static(JsonElement dump, string name) => dump.GetProperty("statics").GetProperty(name).GetBoolean();

    private static double Health(JsonElement dump) =>
        dump.GetProperty("components").EnumerateArray()
            .First(c => c.GetProperty("path").GetString() == RideRig.TankName && c.GetProperty("type").GetString() == "PlayerHealth")
            .GetProperty("fields").GetProperty("currentHealth").GetDouble();

    private static List<string> Log(JsonElement dump) => dump.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();

    /// <summary>
    /// Only objects at the root of the scene are counted: a '/' in the path marks a child, which
    /// would otherwise add to the number of cars if it carried the same tag.
    /// </summary>
    private static int Enemies(JsonElement dump) =>
        dump.GetProperty("objects").EnumerateArray().Count(o => o.GetProperty("tag").GetString() == "EnemyCar" && !o.GetProperty("path").GetString()!.Contains('/'));

    /// <summary>The walk to the tank and the getting in, which both scripts share.</summary>
    private static void AssertGotIn(List<JsonElement> d)
    {
        Assert.True(Active(d[0], RideRig.TankName + "/PointingArrow"));
        Assert.False(Active(d[1], "Canvas/RobotControls/" + RideRig.RidingButtonName));
        Assert.True(Active(d[2], "Canvas/RobotControls/" + RideRig.RidingButtonName));
        Assert.False(Static(d[2], "DriverPlay.shouldShowArrow"));
        // Two seconds into getting in: the driver climbs in through the open hatch under the scene camera.
        Assert.True(Static(d[3], "DriverPlay.isRiding"));
        Assert.True(Active(d[3], RideRig.TankName + "/EnteringDriver") && Active(d[3], RideRig.TankName + "/SittingCamera"));
        Assert.False(Active(d[3], "FinalRobot/mesh"));
        // The door's angle is taken relative to the tank's heading, so the check holds whichever
        // way the tank faces. Adding 360 before the remainder brings a negative difference into
        // range: a door at 20 on a tank at 310 gives -290, which becomes 70.
        double door = Object(d[3], RideRig.TankName + "/LeftDoor")!.Value.GetProperty("rotation")[1].GetDouble()
            - Object(d[3], RideRig.TankName)!.Value.GetProperty("rotation")[1].GetDouble();
        Assert.InRange((door + 360) % 360, VehicleModels.DoorOpenAngle - 2, VehicleModels.DoorOpenAngle + 2);
        // Released: the driving controls and the health bar, the crew scene gone.
        Assert.True(Active(d[4], "Canvas/" + RideRig.VehicleControlsName) && Active(d[4], "Canvas/" + RideRig.HealthBarName));
        Assert.False(Active(d[4], "Canvas/RobotControls"));
        Assert.False(Active(d[4], RideRig.TankName + "/EnteringDriver") || Active(d[4], RideRig.TankName + "/SittingCamera"));
        Assert.Equal(100, Health(d[4]));
    }

    [Fact]
    public void Getting_into_the_tank_and_ramming_all_six_cars_wins_level_11()
    {
        using var game = new TestGame();
        List<JsonElement> d = Run(game, "tests/scripts/level11-tank-ram-win.txt");

        // The count is checked first because the steps after it index up to d[5].
        Assert.Equal(6, d.Count);
        // Six cars before the ramming give the later count of zero its meaning.
        Assert.Equal(6, Enemies(d[4]));
        AssertGotIn(d);
        JsonElement end = d[5];
        Assert.Equal(0, Enemies(end));
        Assert.True(Active(end, "Canvas/SuccessDialogue"));
        Assert.False(Active(end, "Canvas/CrashDialogue"));
        // Health was 100 on getting in, so six rams leave at most 100 - 60 = 40; the lower bound
        // of 1 means the tank outlived the last one.
        Assert.False(Active(end, "Canvas/" + RideRig.VehicleControlsName));
        // Six rams at 10 each, and some left over.
        Assert.InRange(Health(end), 1, 40);
        // The preferences start empty, so a total equal to one reward shows that the win was paid
        // exactly once.
        Assert.Equal(GameSetup.LevelReward, end.GetProperty("prefs").GetProperty(PrefKeys.CashPref).GetInt32());
        Assert.Equal(12, end.GetProperty("prefs").GetProperty(PrefKeys.LevelOpen).GetInt32());
        Assert.Equal(0, end.GetProperty("timeScale").GetDouble());
    }

    [Fact]
    public void Driving_the_tank_into_the_lake_ends_level_11_on_the_crash_dialogue_with_no_loss_of_health()
    {
        using var game = new TestGame();
        List<JsonElement> d = Run(game, "tests/scripts/level11-tank-water-crash.txt");

        Assert.Equal(6, d.Count);
        AssertGotIn(d);
        JsonElement end = d[5];
        Assert.True(Active(end, "Canvas/CrashDialogue"));
        Assert.False(Active(end, "Canvas/SuccessDialogue"));
        Assert.False(Active(end, "Canvas/" + RideRig.VehicleControlsName) || Active(end, "Canvas/" + RideRig.HealthBarName));
        Assert.Contains("Crash", Log(end));
        // Full health shows that the water itself ended the level, not damage that had run the
        // tank down.
        Assert.Equal(100, Health(end));
        Assert.True(Object(end, RideRig.TankName)!.Value.GetProperty("position")[0].GetDouble() < -70, "the tank is in the west belt's lake");
        // The key must be missing altogether, not merely zero: a crash writes no cash.
        Assert.False(end.GetProperty("prefs").TryGetProperty(PrefKeys.CashPref, out _));
    }
}
