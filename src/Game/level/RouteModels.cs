using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.UI;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.Level;

/// <summary>
/// What a route looks like. A destination is a tall see-through beam over a glowing pad, so it can be found from
/// across the city over the rooftops; its entering marker is a ring of glowing posts on the ground; its arrow
/// floats above it, points down and bobs. All of them are unlit so they read in every mission's light.
/// </summary>
public static class RouteModels
{
    public static readonly Color Gold = new(255, 200, 40);
    public static readonly Color Cyan = new(60, 230, 255);
    public static readonly Color ArrowRed = new(255, 70, 40);

    /// <summary>Radius of a destination's pad and trigger.</summary>
    public const float PadRadius = 4.5f;

    public static SceneObject Destination(int number, int count)
    {
        var root = new SceneObject("Destination" + number);
        Part(root, "Beam", ShapeKind.Cylinder, new Vector3(3f, 70f, 3f), new Vector3(0f, 35f, 0f), Gold.WithAlpha(70), unlit: true);
        Part(root, "Pad", ShapeKind.Cylinder, new Vector3(PadRadius * 2f, 0.06f, PadRadius * 2f), new Vector3(0f, 0.06f, 0f), Gold.WithAlpha(150), unlit: true);
        var label = new SceneObject("Label");
        label.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        UiKit.WorldLabel(label, $"DESTINATION {number}/{count}", 1.6f, Gold);
        root.AddChild(label);
        return root;
    }

    public static SceneObject Entering(int number)
    {
        var root = new SceneObject("Entering" + number);
        const int posts = 10;
        for (int k = 0; k < posts; k++)
        {
            float a = k * MathF.Tau / posts;
            var at = new Vector3(MathF.Cos(a) * (PadRadius + 1f), 0.7f, MathF.Sin(a) * (PadRadius + 1f));
            Part(root, "Post", ShapeKind.Cylinder, new Vector3(0.35f, 1.4f, 0.35f), at, Cyan, unlit: true);
        }
        Part(root, "Glow", ShapeKind.Cylinder, new Vector3(PadRadius * 2f + 2.4f, 0.03f, PadRadius * 2f + 2.4f), new Vector3(0f, 0.04f, 0f), Cyan.WithAlpha(60), unlit: true);
        return root;
    }

    public static SceneObject Arrow(int number)
    {
        var root = new SceneObject("Arrow" + number);
        SceneObject body = Pivot(root, "Body", new Vector3(0f, 7f, 0f));
        // A cone turned over points at the pad; the shaft stands on it.
        Part(body, "Head", ShapeKind.Cone, new Vector3(3.2f, 2.6f, 3.2f), Vector3.Zero, ArrowRed, unlit: true).Transform.LocalRotation = MathUtil.Euler(180f, 0f, 0f);
        Box(body, "Shaft", new Vector3(1.2f, 3f, 1.2f), new Vector3(0f, 2.8f, 0f), ArrowRed, unlit: true);
        body.AddComponent<RouteArrowBob>();
        return root;
    }

    /// <summary>A ramp of the route: a striped wedge, 6 m wide and 9 m long, rising toward +Z.</summary>
    public static SceneObject Ramp(string name, Color paint)
    {
        var root = new SceneObject(name);
        SceneObject deck = TiltedBox(root, "Deck", new Vector3(6f, 0.3f, 9.2f), new Vector3(0f, 1.1f, 0f), new Vector3(-14f, 0f, 0f), paint);
        for (int k = 0; k < 4; k++)
        {
            Box(deck, "Stripe", new Vector3(6.02f, 0.32f, 0.8f), new Vector3(0f, 0.01f, -3f + k * 2f), new Color(30, 30, 30));
        }
        Box(root, "Back", new Vector3(6f, 2.2f, 0.3f), new Vector3(0f, 1.1f, 4.5f), paint.Scale(0.7f));
        return root;
    }
}

/// <summary>Bobs and turns a route arrow so it catches the eye; it allocates nothing per frame.</summary>
public sealed class RouteArrowBob : Behaviour
{
    private Vector3 _rest;

    public override void OnStarted() => _rest = Transform.LocalPosition;

    public override void OnFrameStep()
    {
        float t = (float)Time.TimeSinceStart;
        Transform.LocalPosition = _rest + new Vector3(0f, 0.8f * MathF.Sin(t * 3f), 0f);
        Transform.LocalRotation = MathUtil.Euler(0f, t * 90f % 360f, 0f);
    }
}
