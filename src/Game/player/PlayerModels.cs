/*
 * Assembles the robot's body from simple shapes hung on a tree of named, empty joints, which
 * RobotPoser turns and PlayerRig equips for play. Robot creates hips, spine, chest and head in
 * turn and has helpers hang the shapes on them; the arm and leg helpers run once per side and add
 * their own joints. Positions are local to the parent joint, so moving a joint carries everything
 * below it. Joint names must match RobotPivots, whose first entry the animation looks for before
 * it poses a model.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.World;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.Player;

public static partial class PlayerModels
{
    /// <summary>Names of the robot's joints, in the order <see cref="RobotPoser"/> keeps them.</summary>
    public static readonly string[] RobotPivots =
    {
        "Hips", "Spine", "Chest", "Head",
        "UpperArm.L", "LowerArm.L", "Hand.L",
        "UpperArm.R", "LowerArm.R", "Hand.R",
        "UpperLeg.L", "LowerLeg.L", "Foot.L",
        "UpperLeg.R", "LowerLeg.R", "Foot.R",
    };

    /// <summary>Height of the robot's hip joint above its feet at rest.</summary>
    public const float RobotHipHeight = 0.98f;

    /// <summary>
    /// The player's fighting robot, about 2.2 m tall, standing on its origin and facing +Z. Every joint is an
    /// empty pivot with its limb hanging below it, so turning a pivot swings the limb. It is the limousine
    /// turned inside out: wheels on the shoulders and calves, the windscreen as its chest plate, headlight eyes.
    /// </summary>
    public static SceneObject Robot()
    {
        var root = new SceneObject("FinalRobot");
        // PlayerRig.Build copies this radius and opacity to its "mesh" child and then zeroes the
        // opacity here, so these two values still decide how the player's shadow looks.
        root.AddComponent(new BlobShadow { Radius = 0.75f, Opacity = 0.5f });

        // The hip height is the sum of the leg below it: 0.05 down to the thigh joint, 0.42 to the
        // knee, 0.41 to the ankle, 0.04 to the boot's centre and 0.06 for half the boot make 0.98,
        // which puts the soles at y = 0. If a leg length changes, RobotHipHeight must change with
        // it or the robot floats or sinks.
        SceneObject hips = Pivot(root, "Hips", new Vector3(0f, RobotHipHeight, 0f));
        Box(hips, "Pelvis", new Vector3(0.5f, 0.22f, 0.3f), Vector3.Zero, Palette.Gunmetal);
        Box(hips, "Bumper", new Vector3(0.54f, 0.06f, 0.08f), new Vector3(0f, 0.06f, 0.15f), Palette.Chrome);

        SceneObject spine = Pivot(hips, "Spine", new Vector3(0f, 0.12f, 0f));
        Box(spine, "Abdomen", new Vector3(0.4f, 0.26f, 0.26f), new Vector3(0f, 0.11f, 0f), Palette.Black);
        Box(spine, "Grille", new Vector3(0.3f, 0.14f, 0.02f), new Vector3(0f, 0.11f, 0.135f), Palette.Chrome);

        SceneObject chest = Pivot(spine, "Chest", new Vector3(0f, 0.24f, 0f));
        BuildTorso(chest);

        // The neck joint ends up at 0.98 + 0.12 + 0.24 + 0.5 = 1.84; the crest's top lies 0.385
        // higher, giving a full height of about 2.22.
        SceneObject head = Pivot(chest, "Head", new Vector3(0f, 0.5f, 0f));
        BuildHead(head);

        // Arms hang from the chest and so follow a bend of the spine; legs hang from the hips, so
        // the same bend leaves the feet in place.
        BuildArm(chest, -1f, "L");
        BuildArm(chest, 1f, "R");
        BuildLeg(hips, -1f, "L");
        BuildLeg(hips, 1f, "R");
        return root;
    }

    private static void BuildTorso(SceneObject chest)
    {
        Box(chest, "Torso", new Vector3(0.78f, 0.48f, 0.44f), new Vector3(0f, 0.25f, 0f), Palette.Gloss);
        Box(chest, "Collar", new Vector3(0.5f, 0.08f, 0.32f), new Vector3(0f, 0.52f, 0f), Palette.Gunmetal);
        // The limo's windscreen, leaning back a little, framed in chrome.
        TiltedBox(chest, "Windscreen", new Vector3(0.62f, 0.3f, 0.04f), new Vector3(0f, 0.3f, 0.225f), new Vector3(-8f, 0f, 0f), Palette.TintedGlass);
        Box(chest, "Windscreen.Frame", new Vector3(0.68f, 0.03f, 0.06f), new Vector3(0f, 0.46f, 0.215f), Palette.Chrome);
        // The torso's front face is at z = 0.22. A light centred at 0.226 and 0.02 thick spans
        // 0.216 to 0.236, so its back is sunk in and its front stands clear; a deeper torso would
        // swallow it.
        Box(chest, "ChestLight.L", new Vector3(0.12f, 0.035f, 0.02f), new Vector3(-0.25f, 0.1f, 0.226f), Palette.Accent, unlit: true);
        Box(chest, "ChestLight.R", new Vector3(0.12f, 0.035f, 0.02f), new Vector3(0.25f, 0.1f, 0.226f), Palette.Accent, unlit: true);
        Box(chest, "Core", new Vector3(0.07f, 0.07f, 0.02f), new Vector3(0f, 0.08f, 0.226f), Palette.TailLight, unlit: true);
        // The rear face lies at z = -0.28 - 0.07 = -0.35, and the tail lights and back glass at
        // -0.355 are set against it, so they have to move along with it.
        Box(chest, "Backpack", new Vector3(0.6f, 0.4f, 0.14f), new Vector3(0f, 0.26f, -0.28f), Palette.Black);
        // The limo's tail end on its back: what the follow camera sees most of.
        Box(chest, "TailLight.L", new Vector3(0.14f, 0.05f, 0.02f), new Vector3(-0.2f, 0.36f, -0.355f), Palette.TailLight, unlit: true);
        Box(chest, "TailLight.R", new Vector3(0.14f, 0.05f, 0.02f), new Vector3(0.2f, 0.36f, -0.355f), Palette.TailLight, unlit: true);
        Box(chest, "BackBumper", new Vector3(0.62f, 0.05f, 0.05f), new Vector3(0f, 0.1f, -0.35f), Palette.Chrome);
        Box(chest, "BackGlass", new Vector3(0.4f, 0.12f, 0.02f), new Vector3(0f, 0.24f, -0.355f), Palette.TintedGlass);
        // The rear doors fold up behind the shoulders like wings.
        TiltedBox(chest, "DoorWing.L", new Vector3(0.04f, 0.5f, 0.42f), new Vector3(-0.34f, 0.38f, -0.4f), new Vector3(0f, 28f, 10f), Palette.Gloss);
        // Mirroring across the body's middle flips x and also the turns about Y and Z; a turn
        // about X would keep its sign.
        TiltedBox(chest, "DoorWing.R", new Vector3(0.04f, 0.5f, 0.42f), new Vector3(0.34f, 0.38f, -0.4f), new Vector3(0f, -28f, -10f), Palette.Gloss);
        Wheel(chest, "Wheel.Shoulder.L", 0.46f, 0.14f, new Vector3(-0.67f, 0.4f, -0.04f));
        Wheel(chest, "Wheel.Shoulder.R", 0.46f, 0.14f, new Vector3(0.67f, 0.4f, -0.04f));
    }

    private static void BuildHead(SceneObject head)
    {
        Part(head, "Neck", ShapeKind.Cylinder, new Vector3(0.12f, 0.1f, 0.12f), new Vector3(0f, 0.03f, 0f), Palette.DarkChrome);
        Box(head, "Helmet", new Vector3(0.26f, 0.26f, 0.28f), new Vector3(0f, 0.18f, 0f), Palette.Gunmetal);
        Box(head, "Crest", new Vector3(0.04f, 0.09f, 0.22f), new Vector3(0f, 0.34f, -0.01f), Palette.Chrome);
        Box(head, "Faceplate", new Vector3(0.2f, 0.09f, 0.02f), new Vector3(0f, 0.1f, 0.146f), Palette.Black);
        // Set against the helmet's front face at z = 0.14, like the faceplate below, so a change
        // of helmet depth affects both.
        Box(head, "Eye.L", new Vector3(0.075f, 0.035f, 0.02f), new Vector3(-0.065f, 0.2f, 0.148f), Palette.EyeGlow, unlit: true);
        Box(head, "Eye.R", new Vector3(0.075f, 0.035f, 0.02f), new Vector3(0.065f, 0.2f, 0.148f), Palette.EyeGlow, unlit: true);
        Box(head, "Ear.L", new Vector3(0.035f, 0.13f, 0.1f), new Vector3(-0.145f, 0.19f, 0f), Palette.Chrome);
        Box(head, "Ear.R", new Vector3(0.035f, 0.13f, 0.1f), new Vector3(0.145f, 0.19f, 0f), Palette.Chrome);
    }

    /// <summary>
    /// The sign in side mirrors x, -1 for left and 1 for right, and s must be the matching "L" or
    /// "R" because it completes the joint names. Shapes get no suffix: "Bicep" exists in both arms,
    /// so a search for it must start from one arm's joint.
    /// </summary>
    private static void BuildArm(SceneObject chest, float side, string s)
    {
        SceneObject upper = Pivot(chest, "UpperArm." + s, new Vector3(0.5f * side, 0.4f, 0f));
        Box(upper, "ShoulderPad", new Vector3(0.28f, 0.16f, 0.36f), new Vector3(0f, 0.04f, 0f), Palette.Gloss);
        Box(upper, "Bicep", new Vector3(0.16f, 0.32f, 0.16f), new Vector3(0f, -0.17f, 0f), Palette.Gunmetal);

        SceneObject lower = Pivot(upper, "LowerArm." + s, new Vector3(0f, -0.34f, 0f));
        Box(lower, "Forearm", new Vector3(0.18f, 0.28f, 0.19f), new Vector3(0f, -0.14f, 0f), Palette.Black);
        Box(lower, "Cuff", new Vector3(0.19f, 0.04f, 0.2f), new Vector3(0f, -0.27f, 0f), Palette.Chrome);
        // Multiplying by side keeps the light on the outer face of either forearm, 0.09 from its
        // middle.
        Box(lower, "ArmLight", new Vector3(0.02f, 0.16f, 0.04f), new Vector3(0.095f * side, -0.13f, 0.02f), Palette.Accent, unlit: true);

        SceneObject hand = Pivot(lower, "Hand." + s, new Vector3(0f, -0.3f, 0f));
        Box(hand, "Fist", new Vector3(0.15f, 0.15f, 0.17f), new Vector3(0f, -0.08f, 0.01f), Palette.Gunmetal);
        Box(hand, "Knuckles", new Vector3(0.16f, 0.045f, 0.05f), new Vector3(0f, -0.11f, 0.08f), Palette.Chrome);
    }

    private static void BuildLeg(SceneObject hips, float side, string s)
    {
        SceneObject upper = Pivot(hips, "UpperLeg." + s, new Vector3(0.17f * side, -0.05f, 0f));
        Box(upper, "Thigh", new Vector3(0.2f, 0.42f, 0.22f), new Vector3(0f, -0.21f, 0f), Palette.Gunmetal);

        SceneObject lower = Pivot(upper, "LowerLeg." + s, new Vector3(0f, -0.42f, 0f));
        // Belongs to the lower leg, so the knee cap swings with the shin when the knee bends.
        Box(lower, "Knee", new Vector3(0.2f, 0.1f, 0.1f), new Vector3(0f, 0f, 0.1f), Palette.Chrome);
        Box(lower, "Shin", new Vector3(0.22f, 0.41f, 0.25f), new Vector3(0f, -0.2f, 0f), Palette.Gloss);
        Box(lower, "ShinLight", new Vector3(0.1f, 0.03f, 0.02f), new Vector3(0f, -0.1f, 0.126f), Palette.Accent, unlit: true);
        Wheel(lower, "Wheel.Calf", 0.42f, 0.12f, new Vector3(0.15f * side, -0.2f, -0.08f));

        SceneObject foot = Pivot(lower, "Foot." + s, new Vector3(0f, -0.41f, 0f));
        // Shifted 0.06 forward of the ankle, the boot reaches from z = -0.12 at the heel to 0.24,
        // where the toe cap overlaps its front edge.
        Box(foot, "Boot", new Vector3(0.22f, 0.12f, 0.36f), new Vector3(0f, -0.04f, 0.06f), Palette.Black);
        Box(foot, "Toe", new Vector3(0.23f, 0.04f, 0.06f), new Vector3(0f, -0.03f, 0.25f), Palette.Chrome);
    }
}
