using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Player;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Tests.Vehicles;

/// <summary>
/// A level as the level builder makes it, city included, with a tank parked 8 m to the right of the robot's
/// start (both facing +Z, so the tank's hatch side faces the robot) and the level in play.
/// </summary>
internal sealed class RideWorld : IDisposable
{
    public const int Level = 11;
    public static readonly Vector2 TankAt = new(8, 0);

    public RideWorld(IReadOnlyList<EnemyPlacement>? enemies = null, float maxTime = 120)
    {
        LevelData data = TestGame.Level(maxTime, enemies: 0) with
        {
            Enemies = enemies ?? new[] { new EnemyPlacement(new Vector2(-30, 40), 0, new[] { new Vector2(-30, 40) }) },
        };
        data = data with { Vehicles = new[] { new VehiclePlacement(VehiclePlacement.Tank, TankAt, 0) } };
        Game = new TestGame(levels: new Dictionary<int, LevelData> { [Level] = data });
        Game.Load("level" + Level);
        Game.TapButton("PLAY");
        Game.Tick();
    }

    public TestGame Game { get; }

    public Runtime Runtime => Game.Runtime;

    public SceneObject Robot => Game.Object("FinalRobot");

    public SceneObject Tank => Game.Object(RideRig.TankName);

    public DriverPlay Driver => Robot.GetComponent<DriverPlay>()!;

    public VehicleController Kit => Tank.GetComponent<VehicleController>()!;

    public PlayerHealth Health => Tank.GetComponent<PlayerHealth>()!;

    public bool Shown(string name) => Game.Shown(name);

    public void Seconds(float seconds) => Game.TickSeconds(seconds);

    /// <summary>Puts the robot in the tank's entry zone and lets the physics see it.</summary>
    public void StepIntoEntryZone()
    {
        Robot.Transform.Position = new Vector3(TankAt.X - 3.2f, 0.05f, TankAt.Y + 0.4f);
        Game.Tick(3);
    }

    /// <summary>Walks in, presses ride and waits out the crew scene: the tank is the player's.</summary>
    public void GetIn()
    {
        StepIntoEntryZone();
        Game.TapButton("RIDE");
        Seconds(6.1f);
    }

    public List<string> Log => Runtime.Log.Lines.ToList();

    public void AssertNoExceptions() => Assert.DoesNotContain(Runtime.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));

    public void Dispose() => Game.Dispose();
}
