using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Endless;

/// <summary>
/// Traffic in the sky lane: the wave factory's templates "Car_1" to "Car_11" as slow flying cars spread over
/// the lane's width and height, the factory placing them ahead of the player's car, a sweeping trigger that
/// follows 25 m behind it, and a clean-up that removes the cars the sweeper switched off, so a run of any
/// length holds only the few cars around the player.
/// </summary>
public static class SkyTraffic
{
    /// <summary>Where car n flies across the lane (x) and above or below its centre line (y).</summary>
    private static readonly Vector2[] Lanes =
    {
        new(-8f, 0f), new(0f, -2f), new(8f, 1.5f), new(-3.5f, 2f), new(4f, -1.5f), new(-10f, -2f),
    };

    private static readonly Color[] Paints =
    {
        new(250, 200, 40), new(60, 200, 120), new(90, 140, 255), new(240, 240, 245), new(200, 90, 230), new(255, 140, 40),
    };

    public const float SweepDistance = 25f;

    public static CarHandler Build(SceneContent content, SceneObject player, Vector3 laneCenter)
    {
        for (int n = 1; n <= CarHandler.TemplateCount; n++)
        {
            int number = n;
            content.Runtime.Resources.RegisterTemplate(CarHandler.TemplatePrefix + n, () => Car(number, laneCenter));
        }
        CarHandler handler = TrafficScene.Build(content, player, startWave: 0, firstWave: 3f);
        float width = SkyRoute.LaneHalfWidth * 2f + 8f;
        SceneObject sweeper = TrafficScene.Sweeper(content, "TrafficSweeper",
            laneCenter with { Z = player.Transform.Position.Z - SweepDistance }, new Vector3(width, SkyRoute.FenceHeight + 6f, 2f));
        sweeper.AddComponent(new SweepBehind { target = player.Transform, distance = SweepDistance });
        sweeper.AddComponent<SweptCarCleanup>();
        return handler;
    }

    public static SceneObject Car(int number, Vector3 laneCenter)
    {
        SceneObject car = VehicleModels.FlyingCar(Paints[(number - 1) % Paints.Length]);
        Vector2 lane = Lanes[(number - 1) % Lanes.Length];
        car.Transform.LocalPosition = new Vector3(laneCenter.X + lane.X, laneCenter.Y + lane.Y, 0f);
        return TrafficTemplates.Equip(car, new Vector3(1.9f, 1.3f, 4.4f));
    }
}

/// <summary>
/// On the run's sweeper: every few seconds, destroys the traffic cars it has switched off. In a level the
/// switched-off cars may stay until the scene goes; a run that never ends would pile them up without limit.
/// </summary>
public sealed class SweptCarCleanup : Behaviour
{
    public float Interval { get; set; } = 4f;

    private readonly List<SceneObject> _gone = new();

    public override void OnStarted() => InvokeRepeating(Sweep, Interval, Interval);

    public void Sweep()
    {
        _gone.Clear();
        IReadOnlyList<SceneObject> roots = Runtime.Scenes.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject root = roots[i];
            if (root.Tag == TrafficTemplates.CarTag && !root.ActiveSelf)
            {
                _gone.Add(root);
            }
        }
        foreach (SceneObject car in _gone)
        {
            Runtime.Destroy(car);
        }
    }
}

/// <summary>On the player's flying car: running into a traffic car ends the run like any other crash.</summary>
public sealed class SkyTrafficCrash : Behaviour
{
    public GamePlayUIHandler? Menus { get; set; }

    public override void OnControllerHit(ControllerHit hit)
    {
        if (hit.HitObject.Tag == TrafficTemplates.CarTag && hit.HitObject.ActiveSelf)
        {
            hit.HitObject.SetActive(false);
            Menus?.ShowGameOverDialog(true);
        }
    }
}
