/*
 * Builds the model once and afterwards places it from a single progress number. Build creates a
 * root whose direct children each carry a RigPart with that piece's limo layout, robot layout and
 * time window; Pose reads those back and writes the transforms and the shadow radius. Pose keeps
 * nothing between calls, so progress may rise, fall or jump, and the same number gives the same
 * picture. TransformationPoseBehaviour works the number out from its animator state and calls Pose
 * on each state update.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Player;

/// <summary>
/// The transformation model: one flat set of pieces that are the limousine at 0 and the robot at 1. Wheels
/// fold first, the legs slide out of the boot, the body stands up into a torso, the arms swing down out of the
/// doors and the head rises last, its eyes taken from the headlights.
/// </summary>
public static class TransformationRig
{
    public const string RootName = "LimoForTransformation";

    /// <summary>
    /// Shadow radii at progress 0 and 1. Pose blends them in a straight line, without the easing
    /// the pieces get: at 0.5 the radius is 2.4 + (0.75 - 2.4) * 0.5 = 1.575.
    /// </summary>
    private const float LimoShadow = 2.4f;
    private const float RobotShadow = 0.75f;

    /// <summary>Builds the model in its limo layout.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(RootName);
        root.AddComponent(new BlobShadow { Radius = LimoShadow, Opacity = 0.5f });

        // Body shell: the three lengths of the body become pelvis, belly and torso.
        Add(root, "Trunk", ShapeKind.Box, Palette.Gloss, new(0f, 0.6f, -2.85f), default, new(2f, 0.62f, 1.8f),
            new(0f, 0.98f, 0f), default, new(0.5f, 0.22f, 0.3f), 0.1f, 0.55f, 0.3f);
        // The last vector is a swing in degrees that shows only on the way. The window 0.15 to 0.6
        // is half done at 0.375: there the hood is midway between y 0.6 and 1.21, raised by the
        // full lift of 0.4 to y 1.305, and tipped by the whole -60 degrees about X.
        Add(root, "Hood", ShapeKind.Box, Palette.Gloss, new(0f, 0.6f, 2.85f), default, new(2f, 0.62f, 1.8f),
            new(0f, 1.21f, 0f), default, new(0.4f, 0.26f, 0.26f), 0.15f, 0.6f, 0.4f, new(-60f, 0f, 0f));
        Add(root, "Body", ShapeKind.Box, Palette.Gloss, new(0f, 0.6f, 0f), default, new(2f, 0.62f, 3.9f),
            new(0f, 1.59f, 0f), default, new(0.78f, 0.48f, 0.44f), 0.25f, 0.75f, 0.5f);
        Add(root, "Cabin", ShapeKind.Box, Palette.Black, new(0f, 1.17f, -0.35f), default, new(1.78f, 0.52f, 4.6f),
            new(0f, 1.6f, -0.28f), default, new(0.6f, 0.4f, 0.14f), 0.2f, 0.7f, 0.6f);
        Add(root, "Roof", ShapeKind.Box, Palette.Gloss, new(0f, 1.46f, -0.35f), default, new(1.72f, 0.06f, 4.5f),
            new(0f, 1.86f, 0f), default, new(0.5f, 0.08f, 0.32f), 0.3f, 0.8f, 0.7f);

        // Glass: the windscreen stands up as the chest plate, the side glass becomes forearm guards.
        Add(root, "Windscreen", ShapeKind.Box, Palette.TintedGlass, new(0f, 1.15f, 2.1f), new(50f, 0f, 0f), new(1.7f, 0.04f, 0.78f),
            new(0f, 1.64f, 0.23f), new(82f, 0f, 0f), new(0.62f, 0.04f, 0.3f), 0.35f, 0.8f, 0.5f);
        Add(root, "RearWindow", ShapeKind.Box, Palette.TintedGlass, new(0f, 1.15f, -2.78f), new(-50f, 0f, 0f), new(1.7f, 0.04f, 0.62f),
            new(0f, 1.62f, -0.36f), new(-90f, 0f, 0f), new(0.5f, 0.04f, 0.3f), 0.3f, 0.75f, 0.5f);

        Add(root, "Grille", ShapeKind.Box, Palette.Chrome, new(0f, 0.62f, 3.77f), default, new(1f, 0.26f, 0.04f),
            new(0f, 1.21f, 0.135f), default, new(0.3f, 0.14f, 0.02f), 0.15f, 0.6f, 0.4f);
        Add(root, "Bumper.F", ShapeKind.Box, Palette.Chrome, new(0f, 0.36f, 3.72f), default, new(2.02f, 0.14f, 0.16f),
            new(0f, 1.04f, 0.15f), default, new(0.54f, 0.06f, 0.08f), 0.1f, 0.55f, 0.3f);
        Add(root, "Bumper.R", ShapeKind.Box, Palette.Chrome, new(0f, 0.36f, -3.72f), default, new(2.02f, 0.14f, 0.16f),
            new(0f, 1.8f, 0.215f), default, new(0.68f, 0.03f, 0.06f), 0.3f, 0.8f, 0.8f);

        // x mirrors a piece across the car's centre line. It multiplies X positions and angles
        // about Y and Z; angles about X carry no sign, because a mirror across that plane leaves
        // them unchanged. A side piece that lacks the factor would be right on one side only.
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -1f : 1f;
            string s = i == 0 ? ".L" : ".R";
            Add(root, "Door" + s, ShapeKind.Box, Palette.Gloss, new(1.012f * x, 0.6f, 0.3f), default, new(0.03f, 0.5f, 2.4f),
                new(0.34f * x, 1.72f, -0.4f), new(0f, -28f * x, -10f * x), new(0.04f, 0.5f, 0.42f), 0.2f, 0.7f, 0.8f, new(0f, 0f, 80f * x));
            Add(root, "Windows" + s, ShapeKind.Box, Palette.TintedGlass, new(0.9f * x, 1.18f, -0.35f), default, new(0.03f, 0.34f, 4.3f),
                new(0.596f * x, 1.26f, 0f), default, new(0.03f, 0.22f, 0.16f), 0.4f, 0.85f, 0.4f);
            Add(root, "Trim" + s, ShapeKind.Box, Palette.Chrome, new(1.005f * x, 0.88f, 0f), default, new(0.03f, 0.04f, 7.3f),
                new(0.275f * x, 0.8f, 0f), default, new(0.02f, 0.04f, 0.18f), 0.05f, 0.5f, 0.3f);
            Add(root, "Headlight" + s, ShapeKind.Box, Palette.Headlight, new(0.72f * x, 0.72f, 3.76f), default, new(0.36f, 0.12f, 0.04f),
                new(0.065f * x, 2.04f, 0.148f), default, new(0.075f, 0.035f, 0.02f), 0.15f, 0.95f, 0.5f, unlit: true);
            Add(root, "TailLight" + s, ShapeKind.Box, Palette.TailLight, new(0.75f * x, 0.74f, -3.76f), default, new(0.34f, 0.14f, 0.04f),
                new(0.25f * x, 1.44f, 0.226f), default, new(0.12f, 0.035f, 0.02f), 0.1f, 0.8f, 0.6f, unlit: true);

            // Robot pieces folded away inside the body.
            Add(root, "ShoulderPad" + s, ShapeKind.Box, Palette.Gloss, new(0.6f * x, 0.6f, 1.5f), default, new(0.28f, 0.16f, 0.36f),
                new(0.5f * x, 1.78f, 0f), default, new(0.28f, 0.16f, 0.36f), 0.35f, 0.8f, 0.5f);
            // The size is the same at both ends, so this piece only travels and turns. The 90
            // degrees about X lay its 0.32 height along the car, and at y 0.6 it stays within the
            // body, which reaches from y 0.29 to 0.91.
            Add(root, "Bicep" + s, ShapeKind.Box, Palette.Gunmetal, new(0.6f * x, 0.6f, 0.8f), new(90f, 0f, 0f), new(0.16f, 0.32f, 0.16f),
                new(0.5f * x, 1.57f, 0f), default, new(0.16f, 0.32f, 0.16f), 0.4f, 0.85f, 0.4f, new(0f, 0f, -60f * x));
            Add(root, "Forearm" + s, ShapeKind.Box, Palette.Black, new(0.6f * x, 0.6f, 0.3f), new(90f, 0f, 0f), new(0.18f, 0.28f, 0.19f),
                new(0.5f * x, 1.26f, 0f), default, new(0.18f, 0.28f, 0.19f), 0.45f, 0.9f, 0.4f, new(0f, 0f, -60f * x));
            Add(root, "Fist" + s, ShapeKind.Box, Palette.Gunmetal, new(0.6f * x, 0.6f, -0.1f), default, new(0.15f, 0.15f, 0.17f),
                new(0.5f * x, 1.02f, 0.01f), default, new(0.15f, 0.15f, 0.17f), 0.5f, 0.95f, 0.4f);
            Add(root, "Thigh" + s, ShapeKind.Box, Palette.Gunmetal, new(0.5f * x, 0.6f, -1.2f), new(90f, 0f, 0f), new(0.2f, 0.42f, 0.22f),
                new(0.17f * x, 0.72f, 0f), default, new(0.2f, 0.42f, 0.22f), 0.1f, 0.6f, 0.2f);
            Add(root, "Shin" + s, ShapeKind.Box, Palette.Gloss, new(0.5f * x, 0.6f, -1.8f), new(90f, 0f, 0f), new(0.22f, 0.41f, 0.25f),
                new(0.17f * x, 0.31f, 0f), default, new(0.22f, 0.41f, 0.25f), 0.1f, 0.55f, 0.2f);
            // Boots start at 0.05, before the shins and thighs at 0.1, so the feet lead the legs
            // out. The robot y of 0.06 is half the 0.12 height, which rests the soles at y 0.
            Add(root, "Boot" + s, ShapeKind.Box, Palette.Black, new(0.5f * x, 0.6f, -2.4f), default, new(0.22f, 0.12f, 0.36f),
                new(0.17f * x, 0.06f, 0.06f), default, new(0.22f, 0.12f, 0.36f), 0.05f, 0.5f, 0.2f);
        }

        // Car-only trim shrinks away into the torso, so the finished limo swaps for the driving one unseen.
        var hidden = new Vector3(0f, 1.59f, 0f);
        // Tiny but not zero. Pose does not switch these pieces off, so from progress 0.3 on they
        // remain as specks at the point where the Body piece ends up, and its robot size encloses
        // them.
        var gone = new Vector3(0.001f);
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -1f : 1f;
            string s = i == 0 ? ".L" : ".R";
            Add(root, "Sill" + s, ShapeKind.Box, Palette.Chrome, new(1.005f * x, 0.36f, 0f), default, new(0.03f, 0.05f, 4.6f), hidden, default, gone, 0f, 0.3f, 0f);
            Add(root, "WindowTrim" + s, ShapeKind.Box, Palette.Chrome, new(0.9f * x, 1.37f, -0.35f), default, new(0.035f, 0.03f, 4.4f), hidden, default, gone, 0f, 0.3f, 0f);
            Add(root, "Mirror" + s, ShapeKind.Box, Palette.Gloss, new(1.04f * x, 1f, 1.75f), default, new(0.12f, 0.1f, 0.08f), hidden, default, gone, 0f, 0.3f, 0f);
            // The three pillars of a side share one name, so a search by name cannot tell them
            // apart. Pose walks the children by index and does not depend on names.
            foreach (float z in new[] { -1.9f, -0.4f, 1.1f })
            {
                Add(root, "Pillar" + s, ShapeKind.Box, Palette.Gloss, new(0.9f * x, 1.18f, z), default, new(0.05f, 0.36f, 0.12f), hidden, default, gone, 0f, 0.3f, 0f);
            }
        }
        Add(root, "Plate", ShapeKind.Box, Palette.Headlight, new(0f, 0.56f, -3.76f), default, new(0.5f, 0.12f, 0.02f), hidden, default, gone, 0f, 0.3f, 0f);
        Add(root, "Ornament", ShapeKind.Box, Palette.Chrome, new(0f, 0.95f, 3.55f), default, new(0.05f, 0.08f, 0.1f), hidden, default, gone, 0f, 0.3f, 0f);

        Add(root, "Helmet", ShapeKind.Box, Palette.Gunmetal, new(0f, 0.6f, 1f), default, new(0.26f, 0.26f, 0.28f),
            new(0f, 2.02f, 0f), default, new(0.26f, 0.26f, 0.28f), 0.55f, 0.95f, 0.4f);
        // The last window to close, at exactly 1. An End above 1 would leave a piece short of its
        // robot layout when the animation finishes, and a Start below 0 would move it off the limo
        // layout at rest.
        Add(root, "Crest", ShapeKind.Box, Palette.Chrome, new(0f, 0.6f, 1.2f), default, new(0.04f, 0.09f, 0.22f),
            new(0f, 2.18f, -0.01f), default, new(0.04f, 0.09f, 0.22f), 0.6f, 1f, 0.4f);

        // Front wheels climb to the shoulders, rear wheels tuck onto the calves.
        AddWheel(root, "Wheel.FL", new(-0.9f, 0.38f, 2.6f), 0.76f, 0.28f, new(-0.67f, 1.74f, -0.04f), 0.46f, 0.14f, 0f, 0.55f, 0.8f);
        AddWheel(root, "Wheel.FR", new(0.9f, 0.38f, 2.6f), 0.76f, 0.28f, new(0.67f, 1.74f, -0.04f), 0.46f, 0.14f, 0f, 0.55f, 0.8f);
        AddWheel(root, "Wheel.RL", new(-0.9f, 0.38f, -2.6f), 0.76f, 0.28f, new(-0.32f, 0.31f, -0.08f), 0.42f, 0.12f, 0f, 0.5f, 0.4f);
        AddWheel(root, "Wheel.RR", new(0.9f, 0.38f, -2.6f), 0.76f, 0.28f, new(0.32f, 0.31f, -0.08f), 0.42f, 0.12f, 0f, 0.5f, 0.4f);

        // Add only records the two layouts and leaves the transforms alone, so without this call
        // the pieces would not stand in the limo layout until somebody posed the model.
        Pose(root, 0f);
        return root;
    }

    /// <summary>
    /// Places every piece for <paramref name="robot01"/>: 0 the limo, 1 the robot. Each piece eases through its
    /// own window of the transformation, so the change unfolds in stages. Allocates nothing.
    /// </summary>
    public static void Pose(SceneObject rig, float robot01)
    {
        float t = MathUtil.Clamp01(robot01);
        // The shadow is optional here: a rig without one still has its pieces posed.
        if (rig.GetComponent<BlobShadow>() is BlobShadow shadow)
        {
            // The long car's shadow draws in to the robot's feet.
            shadow.Radius = MathUtil.Lerp(LimoShadow, RobotShadow, t);
        }
        IReadOnlyList<SceneObject> parts = rig.Children;
        // Indexing avoids the enumerator object that a foreach over the interface type could
        // allocate on each call.
        for (int i = 0; i < parts.Count; i++)
        {
            SceneObject o = parts[i];
            // Children without a RigPart keep their own transforms, so something else can hang
            // under the root without being moved here.
            if (o.GetComponent<RigPart>() is not RigPart part)
            {
                continue;
            }
            // The floor keeps the division below defined when Start equals End; such a piece then
            // jumps across almost at once.
            float span = MathF.Max(part.End - part.Start, 1e-4f);
            // Before Start the quotient is negative and after End it is above 1; Smooth clamps
            // both, which holds the piece at one end. For the helmet, 0.55 to 0.95, progress 0.65
            // gives 0.1 / 0.4 = 0.25 and k = 0.15625.
            float k = Smooth((t - part.Start) / span);
            // Rises from 0 to 1 at k = 0.5 and falls back, so lift and swing fade out at both ends
            // and leave the two stored layouts as they were written.
            float arc = MathF.Sin(MathF.PI * k);
            Transform tr = o.Transform;
            tr.LocalPosition = Vector3.Lerp(part.LimoPosition, part.RobotPosition, k) + new Vector3(0f, part.Lift * arc, 0f);
            Quaternion turn = Quaternion.Slerp(part.LimoRotation, part.RobotRotation, k);
            // The swing stands on the right of the product, so it turns the piece about its own
            // axes before the blended rotation applies. At k = 1 the float sine of pi comes out a
            // hair below zero, and the arc test then gives the plain rotation.
            tr.LocalRotation = part.Swing == Vector3.Zero || arc <= 0f ? turn : turn * MathUtil.Euler(part.Swing * arc);
            tr.LocalScale = Vector3.Lerp(part.LimoScale, part.RobotScale, k);
        }
    }

    /// <summary>
    /// Positions are relative to the root, angles are in degrees, and sizes become the local scale.
    /// start and end are fractions of the whole transformation, with 0 &lt;= start &lt; end &lt;=
    /// 1; lift is the extra height at the middle of the move.
    /// </summary>
    private static void Add(SceneObject root, string name, ShapeKind kind, Color color,
        Vector3 limoPos, Vector3 limoEuler, Vector3 limoSize, Vector3 robotPos, Vector3 robotEuler, Vector3 robotSize,
        float start, float end, float lift, Vector3 swing = default, bool unlit = false)
    {
        var o = new SceneObject(name);
        o.AddComponent(new ShapeRenderer { Kind = kind, Color = color, Unlit = unlit });
        o.AddComponent(new RigPart
        {
            LimoPosition = limoPos,
            LimoRotation = MathUtil.Euler(limoEuler),
            LimoScale = limoSize,
            RobotPosition = robotPos,
            RobotRotation = MathUtil.Euler(robotEuler),
            RobotScale = robotSize,
            Start = start,
            End = end,
            Lift = lift,
            Swing = swing,
        });
        // Must be a direct child of the root, because Pose does not look deeper.
        root.AddChild(o);
    }

    private static void AddWheel(SceneObject root, string name, Vector3 limoPos, float limoDiameter, float limoWidth,
        Vector3 robotPos, float robotDiameter, float robotWidth, float start, float end, float lift)
    {
        // A quarter turn about Z lays the cylinder's own Y axis across the car, which is why the
        // width is the middle number of each size. Both layouts use it, so a wheel moves and
        // shrinks without turning.
        var upright = new Vector3(0f, 0f, 90f);
        Add(root, name, ShapeKind.Cylinder, Palette.Tyre, limoPos, upright, new(limoDiameter, limoWidth, limoDiameter),
            robotPos, upright, new(robotDiameter, robotWidth, robotDiameter), start, end, lift);
        // The hub shares the tyre's positions, window and lift, so the two stay together although
        // they are separate children. Being 0.02 wider, it stands out 0.01 on each side and its
        // faces do not coincide with the tyre's.
        Add(root, name + ".Hub", ShapeKind.Cylinder, Palette.Hub, limoPos, upright, new(limoDiameter * 0.55f, limoWidth + 0.02f, limoDiameter * 0.55f),
            robotPos, upright, new(robotDiameter * 0.55f, robotWidth + 0.02f, robotDiameter * 0.55f), start, end, lift);
    }

    /// <summary>
    /// Eases in and out: 0, 0.5 and 1 map to themselves, 0.25 gives 0.0625 * 2.5 = 0.15625, and the
    /// slope is zero at both ends. The clamp matters, since outside 0..1 the cubic would carry
    /// pieces past their layouts.
    /// </summary>
    private static float Smooth(float x)
    {
        x = MathUtil.Clamp01(x);
        return x * x * (3f - 2f * x);
    }
}
