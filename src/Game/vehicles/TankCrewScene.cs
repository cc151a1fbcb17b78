using System.Numerics;
using LimoStrike.Engine;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.Vehicles;

public static partial class VehicleModels
{
    public const string DoorOpenClip = "doorOpenAnim";
    public const string DoorCloseClip = "doorAnimClose";
    public const string DoorExitClip = "doorAnim";
    public const string ClimbInClip = "climbIn";
    public const string ClimbOutClip = "climbOut";

    /// <summary>How far the hatch swings open, degrees about its hinge.</summary>
    public const float DoorOpenAngle = 80f;

    // Where a driver stands beside the hatch and where he is inside the hull, in the tank's space.
    private static readonly Vector3 BesideDoor = new(-2.15f, 0f, 0.35f);
    private static readonly Vector3 InsideHull = new(-0.7f, 0.55f, 0.35f);

    /// <summary>
    /// The tank's part of getting in and out: the markers "COM" (what the chase view follows),
    /// "FPView" (the seat in the turret hatch, facing ahead), "DriverPoint" (where a driver is put down beside the hatch); the
    /// arrows "Arrow" (shown while driven) and "PointingArrow" (over a tank waiting for its driver); the driver
    /// models "EnteringDriver" and "EscapingDriver" that play their climb each time they are switched on; and
    /// the scene cameras "SittingCamera" and "AligningCamera" that watch them. Everything but the markers and
    /// the pointing arrow starts switched off.
    /// </summary>
    public static void AddCrewScene(SceneObject root, SceneObject door)
    {
        ClipPlayer hatch = door.AddComponent(new ClipPlayer());
        var shut = Vector3.Zero;
        var open = new Vector3(0f, DoorOpenAngle, 0f);
        hatch.AddClip(new AnimationClip(DoorOpenClip, 0.8f).Rotation("", (0f, shut), (0.8f, open)));
        hatch.AddClip(new AnimationClip(DoorCloseClip, 0.8f).Rotation("", (0f, open), (0.8f, shut)));
        hatch.AddClip(new AnimationClip(DoorExitClip, 0.8f).Rotation("", (0f, shut), (0.8f, open)));

        Pivot(root, "COM", new Vector3(0f, 1.2f, 0f));
        // The seat in the turret hatch, looking ahead over the barrel.
        Pivot(root, "FPView", new Vector3(-0.45f, 3.05f, -0.75f)).Transform.LocalRotation = MathUtil.Euler(6f, 0f, 0f);
        // Facing the way the tank faces, so the follow camera behind the robot looks past the hull, not into it.
        SceneObject point = Pivot(root, "DriverPoint", new Vector3(-3.3f, 0f, 0.35f));

        var yellow = new Color(255, 214, 40);
        SceneObject arrow = Pivot(root, "Arrow", new Vector3(0f, 4.4f, 0f));
        Box(arrow, "Shaft", new Vector3(0.35f, 0.12f, 1.6f), new Vector3(0f, 0f, -0.3f), yellow, unlit: true);
        Part(arrow, "Head", ShapeKind.Cone, new Vector3(0.9f, 0.9f, 0.2f), new Vector3(0f, 0f, 0.8f), yellow, unlit: true).Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        arrow.SetActive(false);

        SceneObject pointing = Pivot(root, "PointingArrow", new Vector3(0f, 5.2f, 0f));
        Part(pointing, "Head", ShapeKind.Cone, new Vector3(1.1f, 1.0f, 1.1f), new Vector3(0f, -0.5f, 0f), yellow, unlit: true).Transform.LocalRotation = MathUtil.Euler(180f, 0f, 0f);
        Box(pointing, "Shaft", new Vector3(0.4f, 1.2f, 0.4f), new Vector3(0f, 0.5f, 0f), yellow, unlit: true);
        pointing.AddComponent(new Hover { Amplitude = 0.35f, Rate = 2.2f, SpinRate = 90f });

        SceneObject entering = Driver();
        entering.Name = "EnteringDriver";
        ClipPlayer climbIn = entering.AddComponent(new ClipPlayer());
        climbIn.AddClip(ClimbIn());
        entering.AddComponent(new PlayOnEnable { ClipName = ClimbInClip });
        root.AddChild(entering);
        entering.SetActive(false);

        SceneObject escaping = Driver();
        escaping.Name = "EscapingDriver";
        ClipPlayer climbOut = escaping.AddComponent(new ClipPlayer());
        climbOut.AddClip(ClimbOut(point.Transform.LocalPosition));
        escaping.AddComponent(new PlayOnEnable { ClipName = ClimbOutClip });
        root.AddChild(escaping);
        escaping.SetActive(false);

        // The model is built at the origin, so aiming here in world space is aiming in the tank's own space.
        SceneObject sitting = Pivot(root, "SittingCamera", new Vector3(-7.5f, 2.6f, 5.5f));
        sitting.AddComponent(new Camera { FieldOfView = 50, Far = 400, Depth = 3 });
        sitting.Transform.LookAt(new Vector3(-1.6f, 1.1f, 0.3f));
        sitting.SetActive(false);

        SceneObject aligning = Pivot(root, "AligningCamera", new Vector3(-8.5f, 2.2f, -4.5f));
        aligning.AddComponent(new Camera { FieldOfView = 50, Far = 400, Depth = 3 });
        aligning.Transform.LookAt(new Vector3(-2.4f, 1.0f, 0.4f));
        aligning.SetActive(false);
    }

    /// <summary>Walks up to the hatch from the side (1.3 s), waits for it to open, ducks and climbs in (2.2 to 3 s), then sits out of sight.</summary>
    private static AnimationClip ClimbIn()
    {
        Vector3 start = BesideDoor + new Vector3(-2.2f, 0f, 0f);
        var facing = new Vector3(0f, 90f, 0f);
        var stooped = new Vector3(55f, 0f, 0f);
        return Walking(new AnimationClip(ClimbInClip, 6f), 0f, 1.3f)
            .Position("", (0f, start), (1.3f, BesideDoor), (2.2f, BesideDoor), (2.6f, BesideDoor + new Vector3(0.45f, 0.45f, 0f)), (3.0f, InsideHull), (6f, InsideHull))
            .Rotation("", (0f, facing), (6f, facing))
            .Rotation("Hips/Spine", (0f, Vector3.Zero), (2.2f, Vector3.Zero), (2.5f, stooped), (6f, stooped))
            .Rotation("Hips/Spine/Chest/UpperArm.L", (0f, Vector3.Zero), (1.5f, Vector3.Zero), (1.9f, new Vector3(-80f, 0f, 0f)), (2.6f, new Vector3(-80f, 0f, 0f)), (3f, Vector3.Zero))
            .Scale("", (0f, Vector3.One), (2.6f, Vector3.One), (3.0f, new Vector3(0.2f)), (6f, new Vector3(0.2f)));
    }

    /// <summary>Rises out of the hatch (to 1.6 s), steps down beside it, walks to <paramref name="end"/> and turns to face ahead.</summary>
    private static AnimationClip ClimbOut(Vector3 end)
    {
        var facing = new Vector3(0f, 270f, 0f);
        var ahead = new Vector3(0f, 360f, 0f);
        return Walking(new AnimationClip(ClimbOutClip, 6f), 2.4f, 4.2f)
            .Position("", (0f, InsideHull), (0.9f, InsideHull), (1.6f, BesideDoor + new Vector3(0.5f, 0.45f, 0f)), (2.4f, BesideDoor), (4.2f, end), (6f, end))
            .Rotation("", (0f, facing), (4.2f, facing), (4.8f, ahead), (6f, ahead))
            .Rotation("Hips/Spine", (0f, new Vector3(55f, 0f, 0f)), (1.2f, new Vector3(55f, 0f, 0f)), (2.2f, Vector3.Zero), (6f, Vector3.Zero))
            .Scale("", (0f, new Vector3(0.2f)), (0.5f, new Vector3(0.2f)), (0.9f, Vector3.One), (6f, Vector3.One));
    }

    /// <summary>Swings the driver's legs and arms in a walk between <paramref name="from"/> and <paramref name="to"/> seconds.</summary>
    private static AnimationClip Walking(AnimationClip clip, float from, float to)
    {
        const float stride = 28f;
        int steps = Math.Max(2, (int)MathF.Round((to - from) / 0.3f));
        var left = new List<(float, Vector3)> { (0f, Vector3.Zero), (from, Vector3.Zero) };
        var right = new List<(float, Vector3)> { (0f, Vector3.Zero), (from, Vector3.Zero) };
        for (int i = 1; i < steps; i++)
        {
            float t = from + (to - from) * i / steps;
            float swing = i % 2 == 0 ? stride : -stride;
            left.Add((t, new Vector3(swing, 0f, 0f)));
            right.Add((t, new Vector3(-swing, 0f, 0f)));
        }
        left.Add((to, Vector3.Zero));
        right.Add((to, Vector3.Zero));
        return clip
            .Rotation("Hips/UpperLeg.L", left.ToArray())
            .Rotation("Hips/UpperLeg.R", right.ToArray())
            .Rotation("Hips/Spine/Chest/UpperArm.L", right.ToArray())
            .Rotation("Hips/Spine/Chest/UpperArm.R", left.ToArray());
    }
}
