using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Enemies;

/// <summary>
/// Builds a level's enemy cars: each a car model tagged "EnemyCar" with its destruction effect as its first
/// child, the marker "ReferenceMovingPoint", a collider on a rigid body, a nav agent and the patrol over the
/// loop the level file gives.
/// See also: the robot strikes an enemy in player/PlayerController.cs, a driven vehicle rams one in
/// platform/vehiclekit/VehicleController.cs (Ram); both start <see cref="DestructionSequence"/> here.
/// </summary>
public static class EnemyCars
{
    /// <summary>The tag every enemy car carries; the level controller and the strike rules find enemies by it.</summary>
    public const string EnemyTag = "EnemyCar";

    public const float Mass = 1000f;
    public const float PatrolSpeed = 3.5f;

    private static readonly Color[] Paints =
    {
        new(200, 30, 35), new(240, 150, 20), new(40, 110, 220), new(60, 170, 70), new(150, 60, 190), new(230, 210, 40),
    };

    /// <summary>
    /// Every enemy of a level, numbered from 1. The engine builds the level's navigation grid on the first
    /// path request.
    /// </summary>
    public static List<SceneObject?> BuildAll(SceneContent content, IReadOnlyList<EnemyPlacement> placements)
    {
        var enemies = new List<SceneObject?>(placements.Count);
        for (int i = 0; i < placements.Count; i++)
        {
            enemies.Add(Build(content, i + 1, placements[i]));
        }
        return enemies;
    }

    public static SceneObject Build(SceneContent content, int number, EnemyPlacement placement)
    {
        SceneObject enemy = EnemyModels.EnemyCar(Paints[(number - 1) % Paints.Length]);
        enemy.Name = "EnemyCar" + number;
        enemy.Tag = EnemyTag;
        enemy.AddChild(new SceneObject("ReferenceMovingPoint"));
        enemy.Transform.LocalPosition = new Vector3(placement.Position.X, 0, placement.Position.Y);
        enemy.Transform.LocalRotation = MathUtil.Euler(0, placement.Yaw, 0);
        enemy.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 1.3f, 4.2f), Center = new Vector3(0, 0.7f, 0) });
        // Drag brings a struck car to rest within sight instead of sliding out of the level.
        enemy.AddComponent(new RigidBody { Mass = Mass, Drag = 1.5f, AngularDrag = 0.5f });
        enemy.AddComponent(new NavAgent { Speed = PatrolSpeed, AngularSpeed = 160, StoppingDistance = 0.5f });
        NavMeshMovement patrol = enemy.AddComponent<NavMeshMovement>();

        var path = new SceneObject("EnemyPath" + number);
        foreach (Vector2 point in placement.Patrol.Count > 0 ? placement.Patrol : new[] { placement.Position })
        {
            var waypoint = new SceneObject("Point" + (path.Children.Count + 1));
            waypoint.Transform.LocalPosition = new Vector3(point.X, 0, point.Y);
            path.AddChild(waypoint);
        }
        // A level-design aid: it draws nothing in the game; tests read the loop's segments from it.
        path.AddComponent(new PathHandlerTestScript { lineColor = Paints[(number - 1) % Paints.Length] });
        content.Add(path);
        patrol.MovingPoints = path.Transform;
        content.Add(enemy);
        return enemy;
    }

    /// <summary>
    /// The destruction of a struck enemy, as a timed sequence of the striker: after <paramref name="time"/>
    /// seconds its first child (the destruction effect) shows with the wreck's feedback, 0.3 s later it is
    /// removed (<paramref name="beforeRemoval"/> runs just before). A car struck twice runs this twice and blows up
    /// once; a sequence that finds its car already removed ends there.
    /// </summary>
    public static IEnumerator<object?> DestructionSequence(Runtime runtime, float time, SceneObject hit, HitFeedback? feedback, Action? beforeRemoval = null)
    {
        yield return Wait.Seconds(time);
        if (!hit.Exists())
        {
            yield break;
        }
        if (hit.Children.Count > 0 && !hit.GetChild(0).ActiveSelf)
        {
            hit.GetChild(0).SetActive(true);
            feedback?.Wreck(hit);
        }
        yield return Wait.Seconds(0.3f);
        if (!hit.Exists())
        {
            yield break;
        }
        beforeRemoval?.Invoke();
        runtime.Destroy(hit);
    }
}
