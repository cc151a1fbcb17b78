using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Level;

/// <summary>
/// Every level as its file builds it, city included: the robot's start and every patrol waypoint stand on open
/// ground, and the navigation grid the enemies use leads from the start to every waypoint.
/// </summary>
public sealed class LevelPlayabilityTests
{
    public static TheoryData<int> AllLevels => TestGame.AllLevels;

    private static Vector3 Ground(Vector2 p) => new(p.X, 0f, p.Y);

    /// <summary>What solid thing, if any, stands over the point: a straight drop from high above hits only the ground.</summary>
    private static string? SolidAt(PhysicsWorld physics, Vector2 p)
    {
        if (!physics.Raycast(new Vector3(p.X, 80f, p.Y), -Vector3.UnitY, 100f, true, out RaycastHit hit))
        {
            return "no ground";
        }
        return hit.Point.Y > 0.01f ? hit.Collider.SceneObject.Path : null;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_start_and_every_waypoint_are_open_and_reachable_on_the_navigation_grid(int level)
    {
        LevelData data = LevelFile.Load(LevelFile.PathOf(level));
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(LevelNumbers.SceneNameOf(level));
        PhysicsWorld physics = game.Runtime.Physics;
        Assert.NotNull(game.Runtime.Scenes.Find("Scenery/City"));

        var waypoints = data.Enemies.SelectMany((e, i) => e.Patrol.Append(e.Position).Select(p => (Enemy: i + 1, Point: p))).ToList();
        Assert.Null(SolidAt(physics, data.PlayerPosition));
        foreach ((int enemy, Vector2 point) in waypoints)
        {
            Assert.True(SolidAt(physics, point) == null, $"level {level} enemy {enemy}: {point} is inside {SolidAt(physics, point)}");
        }

        // The grid exactly as the enemies' first path request builds it.
        NavGrid grid = NavGrid.Build(physics, physics.StaticBounds()!.Value, game.Runtime.Navigation.AutoBuildSettings);
        int start = grid.CellAt(Ground(data.PlayerPosition));
        Assert.True(grid.IsOpen(start), $"level {level}: the start {data.PlayerPosition} is a closed cell");
        var search = new GridSearch(grid);
        foreach ((int enemy, Vector2 point) in waypoints)
        {
            int goal = grid.CellAt(Ground(point));
            Assert.True(grid.IsOpen(goal), $"level {level} enemy {enemy}: {point} is a closed cell");
            search.Begin(start, goal);
            while (search.State == GridSearch.Status.Running)
            {
                search.Run(10_000);
            }
            Assert.True(search.State == GridSearch.Status.Found, $"level {level} enemy {enemy}: no way from the start to {point}");
        }
    }

    public static TheoryData<int> LevelsWithVehicles
    {
        get
        {
            var levels = new TheoryData<int>();
            for (int level = 11; level <= LevelNumbers.LevelCount; level++)
            {
                levels.Add(level);
            }
            return levels;
        }
    }

    // From mission 3 on a tank waits on the street: its footprint is open ground, and the robot can walk from its
    // start to the tank's hatch side.
    [Theory]
    [MemberData(nameof(LevelsWithVehicles))]
    public void Every_parked_tank_stands_on_open_ground_reachable_from_the_start(int level)
    {
        LevelData data = LevelFile.Load(LevelFile.PathOf(level));
        Assert.NotEmpty(data.Vehicles);
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(LevelNumbers.SceneNameOf(level));
        game.Tick();
        PhysicsWorld physics = game.Runtime.Physics;
        NavGrid grid = NavGrid.Build(physics, physics.StaticBounds()!.Value, game.Runtime.Navigation.AutoBuildSettings);
        var search = new GridSearch(grid);
        int start = grid.CellAt(Ground(data.PlayerPosition));
        foreach (VehiclePlacement vehicle in data.Vehicles)
        {
            Quaternion facing = MathUtil.Euler(0, vehicle.Yaw, 0);
            var centre = new Vector3(vehicle.Position.X, 0, vehicle.Position.Y);
            foreach (Vector3 corner in new[] { new Vector3(-1.8f, 0, -3.5f), new Vector3(1.8f, 0, -3.5f), new Vector3(-1.8f, 0, 3.5f), new Vector3(1.8f, 0, 3.5f), Vector3.Zero })
            {
                Vector3 p = centre + Vector3.Transform(corner, facing);
                Assert.True(SolidAt(physics, new Vector2(p.X, p.Z)) == null, $"level {level}: the tank's footprint at {p} is inside {SolidAt(physics, new Vector2(p.X, p.Z))}");
            }
            Vector3 hatchSide = game.Object(RideRig.TankName).FindChild("DriverPoint")!.Transform.Position;
            int goal = grid.CellAt(hatchSide);
            Assert.True(grid.IsOpen(goal), $"level {level}: the tank's hatch side {hatchSide} is a closed cell");
            search.Begin(start, goal);
            while (search.State == GridSearch.Status.Running)
            {
                search.Run(10_000);
            }
            Assert.True(search.State == GridSearch.Status.Found, $"level {level}: no way from the start to the tank");
        }
    }

    // The cars, the routes and the parked tanks keep to the streets, so the city keeps every building, tree and pond
    // its seed lays out (around the water and mountains the level places itself).
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_patrols_keep_to_the_streets_so_no_scenery_gives_way(int level)
    {
        LevelData data = LevelFile.Load(LevelFile.PathOf(level));
        // A level with traffic has its avenue cut through the outskirts; nothing else may give way.
        var avenueAndPlaced = new SceneryOptions { AvenueX = data.Traffic != null ? LevelScenery.AvenueX : null };
        avenueAndPlaced.Hazards.AddRange(LevelCity.OptionsFor(data).Hazards);
        SceneryLayout open = LevelScenery.Build(new SceneObject("Open"), level, data.Scenery.Seed, avenueAndPlaced);
        SceneryLayout played = LevelScenery.Build(new SceneObject("Played"), level, data.Scenery.Seed, LevelCity.OptionsFor(data));

        Assert.Equal(open.Obstacles, played.Obstacles);
    }

    // Two cars share each loop next to the start, half a lap apart; on the busiest streets none of them jams.
    [Fact]
    public void Every_car_of_the_last_level_keeps_driving_its_loop()
    {
        using var game = new TestGame();
        game.Load(LevelNumbers.SceneNameOf(LevelNumbers.LevelCount));
        game.TapButton("PLAY");
        SceneObject[] cars = game.Setup._enemies.Select(e => e!).ToArray();
        // Ten-second stretches for as long as the level's clock runs.
        for (int stretch = 0; (stretch + 1) * 10 < game.Setup.maxTime; stretch++)
        {
            Vector3[] before = cars.Select(c => c.Transform.Position).ToArray();
            game.TickSeconds(10);
            for (int i = 0; i < cars.Length; i++)
            {
                float driven = Vector3.Distance(before[i], cars[i].Transform.Position);
                Assert.True(driven > 15f, $"car {i + 1} covered only {driven:F1} m in seconds {stretch * 10}-{stretch * 10 + 10}");
            }
        }
    }
}
