/*
 * Checks how a level file's vehicle data reaches the game, for broken and for good files. The
 * first test writes a temporary level whose vehicles entry is malformed, and expects a logged
 * fault, a notice and a way back to level selection. The second loads the game's real levels and
 * reads the tank's health from the built scene.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Player;
using LimoStrike.Game.State;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Tests.Vehicles;

public sealed class VehicleLevelFileTests
{
    [Theory]
    [InlineData("[{\"model\":\"submarine\",\"x\":0,\"z\":0}]", "vehicles[0].model 'submarine' is not a known vehicle (tank)")]
    [InlineData("[{\"model\":\"tank\",\"x\":\"near\",\"z\":0}]", "has a value of the wrong type at 'vehicles[0].x'")]
    [InlineData("\"tank\"", "has a value of the wrong type at 'vehicles'")]
    public void A_level_whose_vehicles_are_malformed_stops_loading_says_which_field_and_leads_back_to_the_levels(string vehicles, string fault)
    {
        string dir = Directory.CreateTempSubdirectory("bad-vehicles").FullName;
        string file = Path.Combine(dir, "level12.json");
        // Everything but the vehicles value stays the same from case to case, so the logged fault
        // can be tied to that field.
        File.WriteAllText(file, "{\"maxTime\":60,\"briefing\":\"x\",\"player\":{\"x\":0,\"z\":-30},\"enemies\":[{\"x\":10,\"z\":10}],\"scenery\":{\"seed\":3},\"vehicles\":" + vehicles + "}");
        try
        {
            using var game = new TestGame(scenes: new Dictionary<string, Action<SceneContent>>
            {
                ["level12"] = content => LevelScenes.BuildFromFile(content, 12, file),
            });
            game.Load("level12");

            Assert.Contains(game.Log, l => l.StartsWith($"level file '{file}'", StringComparison.Ordinal) && l.Contains(fault, StringComparison.Ordinal));
            Assert.True(game.Shown("LevelUnavailable"));
            Assert.Null(game.Runtime.Find("PlayerTank"));
            game.TapButton("LEVELS");
            game.Tick();
            Assert.Equal(SceneCatalogue.LevelSelection, game.Runtime.Scenes.CurrentName);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(11, 100f)] // left out: the default
    [InlineData(16, 140f)]
    [InlineData(25, 170f)]
    public void The_tank_starts_with_the_health_its_level_file_gives(int level, float health)
    {
        using var game = new TestGame();
        game.Load(LevelNumbers.SceneNameOf(level), frames: 2);
        PlayerHealth tank = game.Object(RideRig.TankName).GetComponent<PlayerHealth>()!;
        Assert.Equal(health, tank.maxHealth);
        Assert.Equal(health, tank.currentHealth);
        // Damage per hit stays at 10 whatever health the level gives.
        Assert.Equal(10, tank.hitDamage);
    }
}
