using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;

namespace LimoStrike.Game.World;

/// <summary>
/// The city a level is played in: the mission's streets, blocks and outskirts with its lighting, laid out from
/// the level's seed around the level's own action. The player's start, every patrol loop and the straight walk
/// from the start to each car's first waypoint stay free of anything solid, so the file's placements always
/// play. The scenery's static colliders are what the enemies' navigation grid is read from.
/// </summary>
public static class LevelCity
{
    /// <summary>How high the invisible edge of the level stands; the robot cannot climb it.</summary>
    public const float EdgeHeight = 6f;

    public static SceneryOptions OptionsFor(LevelData data)
    {
        var options = new SceneryOptions { AvenueX = data.Traffic != null ? LevelScenery.AvenueX : null };
        options.KeepClear(data.PlayerPosition);
        foreach (EnemyPlacement enemy in data.Enemies)
        {
            options.KeepClear(enemy.Position);
            if (enemy.Patrol.Count > 0)
            {
                options.KeepClear(enemy.Patrol);
            }
            Vector2 first = enemy.Patrol.Count > 0 ? enemy.Patrol[0] : enemy.Position;
            options.KeepClear(new[] { data.PlayerPosition, first }, loop: false);
        }
        if (data.Route is RoutePlan route)
        {
            // Every stop can be driven into, from the start and from the stop before.
            var stops = new List<Vector2> { data.PlayerPosition };
            stops.AddRange(route.Destinations);
            options.KeepClear(stops, loop: false);
            options.KeepClear(route.Entering, loop: false);
            options.KeepClear(route.Arrows, loop: false);
        }
        foreach (HazardPlacement hazard in data.Hazards)
        {
            options.Hazards.Add(new PlacedHazard(hazard.Kind, hazard.Position, hazard.Size, hazard.Height));
        }
        // A parked vehicle, the walk to it and room to drive off.
        foreach (VehiclePlacement vehicle in data.Vehicles)
        {
            float yaw = vehicle.Yaw * MathUtil.Deg2Rad;
            var along = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)) * 4.5f;
            options.KeepClear(new[] { vehicle.Position - along, vehicle.Position + along }, loop: false);
            options.KeepClear(new[] { data.PlayerPosition, vehicle.Position }, loop: false);
        }
        return options;
    }

    /// <summary>Builds the scenery, its colliders, the ground and the level's edge into the scene.</summary>
    public static SceneryLayout Build(SceneContent content, int level, LevelData data)
    {
        var root = new SceneObject("Scenery");
        SceneryLayout layout = LevelScenery.Build(root, level, data.Scenery.Seed, OptionsFor(data));
        LevelScenery.AddColliders(root, layout);
        root.AddChild(Ground(layout.HalfSize));
        root.AddChild(Edge(layout.HalfSize));
        content.Add(root);
        return layout;
    }

    // The ground's surface is drawn by the scenery, far wider than the level; only the level itself is walkable.
    private static SceneObject Ground(float half)
    {
        var ground = new SceneObject("GroundCollider", "Ground");
        float size = half * 2f + 2f;
        ground.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size), Center = new Vector3(0f, -0.5f, 0f) });
        return ground;
    }

    // Four walls nobody sees, just inside the rim of the ground, so nothing walks or drives off the world.
    private static SceneObject Edge(float half)
    {
        var edge = new SceneObject("LevelEdge");
        for (int k = 0; k < 4; k++)
        {
            bool alongX = k < 2;
            float sign = k % 2 == 0 ? 1f : -1f;
            var wall = new SceneObject("Wall" + (k + 1));
            wall.Transform.LocalPosition = alongX ? new Vector3(0f, EdgeHeight * 0.5f, sign * half) : new Vector3(sign * half, EdgeHeight * 0.5f, 0f);
            wall.AddComponent(new BoxCollider { Size = alongX ? new Vector3(half * 2f + 1f, EdgeHeight, 1f) : new Vector3(1f, EdgeHeight, half * 2f + 1f) });
            edge.AddChild(wall);
        }
        return edge;
    }
}
