using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Tests.Level;

/// <summary>Every shipped route can be driven: in the level's tank, from destination to destination, to the win.</summary>
public sealed class RouteLevelsTests
{
    public static IEnumerable<object[]> RouteLevels() => Enumerable.Range(16, 10).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(RouteLevels))]
    public void The_route_is_driven_in_the_tank_to_the_success_dialogue(int level)
    {
        using var game = new TestGame();
        game.Load(LevelNumbers.SceneNameOf(level));
        game.TapButton("PLAY");
        game.Tick();
        SceneObject tank = game.Object(RideRig.TankName);
        // Into the entry zone beside the hatch, ride, and wait out the crew scene.
        game.Object("FinalRobot").Transform.Position = tank.Transform.TransformPoint(new Vector3(-2.6f, 0.05f, 0.4f));
        game.Tick(3);
        game.TapButton("RIDE");
        game.TickSeconds(6.5f);
        GamePlay route = game.Find<GamePlay>();

        // Steer at the current destination a tenth of a second at a time, as a driver would.
        for (int step = 0; step < 600 && GamePlay.reachCount < route.maxReachCount; step++)
        {
            Vector3 to = route.destinations[GamePlay.reachCount]!.Transform.Position - tank.Transform.Position;
            float turn = (MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg - tank.Transform.EulerAngles.Y + 540f) % 360f - 180f;
            game.Runtime.Input.SetAxisOverride("Horizontal", Math.Clamp(turn / 20f, -1f, 1f));
            // A sharp turn is taken slowly, so the tank does not circle a stop it is too fast to turn into.
            float speed = tank.GetComponent<LimoStrike.Game.Platform.VehicleController>()!.Speed;
            game.Runtime.Input.SetAxisOverride("Vertical", MathF.Abs(turn) < 35f ? 1f : speed > 5f ? -1f : 0.5f);
            game.Tick(6);
        }
        game.Runtime.Input.SetAxisOverride("Horizontal", null);
        game.Runtime.Input.SetAxisOverride("Vertical", -1f);
        game.TickSeconds(3.5f);

        Assert.True(route.maxReachCount == GamePlay.reachCount, $"level {level}: {GamePlay.reachCount} of {route.maxReachCount} reached, tank at {tank.Transform.Position}, health {tank.GetComponent<LimoStrike.Game.Player.PlayerHealth>()!.currentHealth}");
        Assert.False(GameSetup.isCrashed);
        Assert.True(game.Shown("SuccessDialogue"), $"level {level}: no success after the route");
        Assert.True(game.Setup.timePassed > 0);
    }
}
