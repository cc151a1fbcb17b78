using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Level;

/// <summary>
/// A level's traffic on its avenue: the wave factory placing cars ahead of the traffic's player, a sweeping
/// trigger that follows the player along the avenue and takes the cars left behind, and one over the avenue's
/// far end and beyond it that takes the cars that have run the whole avenue or were placed past its end.
/// </summary>
public static class LevelTraffic
{
    /// <summary>How far behind the player the sweeper follows.</summary>
    public const float SweepDistance = 25f;

    public static CarHandler Build(SceneContent content, TrafficPlan plan, SceneObject player)
    {
        // The templates may have been registered for another scene's lanes (the sky run's) since start-up.
        TrafficTemplates.Register(content.Runtime.Resources, new Vector3(LevelScenery.AvenueX, 0f, 0f));
        CarHandler handler = TrafficScene.Build(content, player, plan.StartWave, plan.FirstWave);
        float width = LevelScenery.AvenueWidth + 4f;
        float end = LevelScenery.HalfSize - 2f;
        const float beyond = 600f;
        TrafficScene.Sweeper(content, "AvenueEnd", new Vector3(LevelScenery.AvenueX, 2f, (end + beyond) * 0.5f), new Vector3(width, 6f, beyond - end));
        SceneObject sweeper = TrafficScene.Sweeper(content, "TrafficSweeper", new Vector3(LevelScenery.AvenueX, 2f, player.Transform.Position.Z - SweepDistance), new Vector3(width, 6f, 2f));
        sweeper.AddComponent(new SweepBehind { target = player.Transform, distance = SweepDistance });
        return handler;
    }
}
