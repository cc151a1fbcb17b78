using System.Globalization;
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Level;

/// <summary>
/// Builds a level's route: "Route" with <see cref="GamePlay"/> and its sound source, one destination (with its
/// trigger), entering marker and arrow per stop, the ramps, the action camera on the route's vehicle, and on
/// the level's canvas the message the finish shows.
/// </summary>
public static class LevelRoute
{
    public const string CompleteName = "RouteComplete";
    public const string CompleteTitle = "ROUTE COMPLETE";

    public static GamePlay Build(SceneContent content, RoutePlan plan, SceneObject truck, SceneObject canvas)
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
        route.completeMessage = CompleteMessage(canvas, plan.MaxReachCount);
        return route;
    }

    /// <summary>
    /// Said over the finish shot, high up so the vehicle stays in view: without it the seconds of the action
    /// camera with every control gone read as a frozen game.
    /// </summary>
    public static SceneObject CompleteMessage(SceneObject canvas, int destinations)
    {
        SceneObject box = UiKit.Panel(canvas, CompleteName, Rect.Top(0, 70, 620, 124), UiKit.HudBox, 18, border: UiKit.DialogueBorder, active: false).SceneObject;
        UiKit.Text(box, "Title", CompleteTitle, Rect.Top(0, 12, 600, 64), 54, UiKit.TitleYellow, bold: true, wrap: false);
        string line = destinations == 1
            ? "The destination is reached."
            : string.Format(CultureInfo.InvariantCulture, "All {0} destinations reached.", destinations);
        UiKit.Text(box, "Line", line, Rect.Bottom(0, -12, 600, 38), 26, Color.White, wrap: false);
        return box;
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
