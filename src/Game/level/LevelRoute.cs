using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Level;

/// <summary>
/// Builds a level's route: "Route" with <see cref="GamePlay"/> and its sound source, one destination (with its
/// trigger), entering marker and arrow per stop, the ramps, and the action camera on the route's vehicle.
/// </summary>
public static class LevelRoute
{
    public static GamePlay Build(SceneContent content, RoutePlan plan, SceneObject truck)
    {
        var routeObject = content.Add(new SceneObject("Route"));
        routeObject.AddComponent<AudioSource>();
        var route = routeObject.AddComponent(new GamePlay { maxReachCount = plan.MaxReachCount, isCarPLay = plan.IsCarPLay, Truck = truck });

        int count = plan.Destinations.Count;
        route.destinations = new SceneObject?[count];
        route.entering = new SceneObject?[plan.Entering.Count];
        route.arrow = new SceneObject?[plan.Arrows.Count];
        for (int i = 0; i < count; i++)
        {
            SceneObject destination = RouteModels.Destination(i + 1, count);
            destination.Transform.LocalPosition = Ground(plan.Destinations[i]);
            destination.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(RouteModels.PadRadius * 2f, 4f, RouteModels.PadRadius * 2f), Center = new Vector3(0f, 2f, 0f) });
            destination.AddComponent(new RouteDestination { index = i, route = route });
            route.destinations[i] = Hidden(routeObject, destination);
        }
        for (int i = 0; i < plan.Entering.Count; i++)
        {
            SceneObject marker = RouteModels.Entering(i + 1);
            marker.Transform.LocalPosition = Ground(plan.Entering[i]);
            route.entering[i] = Hidden(routeObject, marker);
        }
        for (int i = 0; i < plan.Arrows.Count; i++)
        {
            SceneObject arrow = RouteModels.Arrow(i + 1);
            arrow.Transform.LocalPosition = Ground(plan.Arrows[i]);
            route.arrow[i] = Hidden(routeObject, arrow);
        }
        if (plan.UpperRamp is Placement upper)
        {
            route.upperRamp = Hidden(routeObject, Placed(RouteModels.Ramp("UpperRamp", new Color(250, 190, 30)), upper));
        }
        if (plan.LowerRamp is Placement lower)
        {
            SceneObject ramp = Placed(RouteModels.Ramp("LowerRamp", new Color(200, 200, 196)), lower);
            routeObject.AddChild(ramp);
            route.LowerRamp = ramp;
        }
        SceneObject actionCamera = ActionCamera();
        truck.AddChild(actionCamera);
        actionCamera.Transform.LookAt(truck.Transform.TransformPoint(new Vector3(0f, 1f, 0f)));
        return route;
    }

    /// <summary>The finish shot: ahead of the vehicle and to its right, over every other camera; the builder aims it back at the vehicle.</summary>
    public static SceneObject ActionCamera()
    {
        var camera = new SceneObject(GamePlay.ActionCameraName);
        camera.AddComponent(new Camera { FieldOfView = 50, Far = 600, Depth = 10 });
        camera.Transform.LocalPosition = new Vector3(4.5f, 2.2f, 8f);
        camera.SetActive(false);
        return camera;
    }

    private static Vector3 Ground(Vector2 p) => new(p.X, 0f, p.Y);

    private static SceneObject Placed(SceneObject o, Placement at)
    {
        o.Transform.LocalPosition = Ground(at.Position);
        o.Transform.LocalRotation = MathUtil.Euler(0f, at.Yaw, 0f);
        return o;
    }

    // The route shows what it needs in its first frame; until then nothing of it is out.
    private static SceneObject Hidden(SceneObject parent, SceneObject o)
    {
        o.SetActive(false);
        parent.AddChild(o);
        return o;
    }
}
