/*
 * Builds three models from primitive shapes: a tank, a flying car and a chauffeur. Each method
 * makes a root, hangs fixed parts straight on it, and puts whatever has to move under a named
 * pivot whose children are placed relative to that pivot. Turning a pivot therefore carries
 * everything below it, and the pivot names are what animating code has to find, so renaming or
 * re-parenting one breaks its movement. The methods share no state and return a new tree each
 * time, left for the caller to place.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.World;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.Vehicles;

public static partial class VehicleModels
{
    /// <summary>
    /// The drivable tank, about 7 m long, nose toward +Z. "Turret" turns about Y and "Barrel" pitches about X;
    /// "LeftDoor" is the hull's side hatch, hinged at its front edge so a positive turn about Y swings it open,
    /// with its clips "doorOpenAnim", "doorAnimClose" and "doorAnim". The sprockets "Wheel.FL/FR/RL/RR" can be
    /// spun like wheels. The crew scene of getting in and out is in <see cref="AddCrewScene"/>.
    /// </summary>
    public static SceneObject Tank()
    {
        var root = new SceneObject("PlayerTank");
        root.AddComponent(new BlobShadow { Radius = 3.2f, Opacity = 0.55f });
        var olive = new Color(92, 104, 62);
        var dark = new Color(64, 72, 44);
        var track = new Color(34, 34, 32);

        // The hull spans 0.6 to 1.5 in height and 1.4 to each side. The turret, door and
        // camouflage positions below are worked out from these faces, so resizing it means moving
        // them too.
        Box(root, "Hull", new Vector3(2.8f, 0.9f, 6.4f), new Vector3(0f, 1.05f, 0f), olive);
        TiltedBox(root, "Glacis", new Vector3(2.8f, 0.12f, 1.3f), new Vector3(0f, 1.25f, 3.45f), new Vector3(25f, 0f, 0f), olive);
        Box(root, "Deck", new Vector3(3.6f, 0.12f, 6.6f), new Vector3(0f, 1.45f, -0.05f), dark);
        // The camouflage boxes are 0.02 wider than the hull, so 0.01 shows on each side and their
        // faces do not coincide with the hull's.
        Box(root, "Camo.A", new Vector3(2.82f, 0.3f, 1.4f), new Vector3(0f, 1.1f, 1.2f), dark);
        Box(root, "Camo.B", new Vector3(2.82f, 0.25f, 1.1f), new Vector3(0f, 0.9f, -1.7f), dark);
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            string s = i == 0 ? "L" : "R";
            // Centred at half its height, so the track's underside lies at y = 0, the level the
            // tank stands on.
            Box(root, "Track." + s, new Vector3(0.7f, 0.95f, 6.8f), new Vector3(1.55f * side, 0.475f, 0f), track);
            Box(root, "Skirt." + s, new Vector3(0.08f, 0.45f, 6.2f), new Vector3(1.82f * side, 1.05f, 0f), olive);
            for (int k = 0; k < 5; k++)
            {
                // Five wheels a side at z = -2.2, -1.1, 0, 1.1 and 2.2. The five share one name,
                // so a lookup by name cannot tell them apart; the separately named sprockets below
                // can be addressed one by one.
                SideCylinder(root, "RoadWheel." + s, 0.62f, 0.06f, new Vector3(1.9f * side, 0.38f, -2.2f + k * 1.1f), new Color(70, 74, 60));
            }
            Box(root, "Headlight." + s, new Vector3(0.22f, 0.12f, 0.05f), new Vector3(1.1f * side, 1.3f, 3.22f), Palette.Headlight, unlit: true);
        }
        Wheel(root, "Wheel.FL", 0.8f, 0.72f, new Vector3(-1.55f, 0.55f, 3.05f));
        Wheel(root, "Wheel.FR", 0.8f, 0.72f, new Vector3(1.55f, 0.55f, 3.05f));
        Wheel(root, "Wheel.RL", 0.8f, 0.72f, new Vector3(-1.55f, 0.55f, -3.05f));
        Wheel(root, "Wheel.RR", 0.8f, 0.72f, new Vector3(1.55f, 0.55f, -3.05f));

        // The pivot lies on the hull's top face and 0.4 behind its middle, and that point is the
        // axis the turret turns about. Parts added to it use turret coordinates.
        SceneObject turret = Pivot(root, "Turret", new Vector3(0f, 1.5f, -0.4f));
        Box(turret, "Shell", new Vector3(2.3f, 0.75f, 2.9f), new Vector3(0f, 0.38f, 0f), olive);
        TiltedBox(turret, "Cheek", new Vector3(2.1f, 0.6f, 0.7f), new Vector3(0f, 0.36f, 1.55f), new Vector3(-20f, 0f, 0f), olive);
        Part(turret, "Hatch", ShapeKind.Cylinder, new Vector3(0.8f, 0.14f, 0.8f), new Vector3(-0.45f, 0.82f, -0.3f), dark);
        Box(turret, "Antenna", new Vector3(0.04f, 1.6f, 0.04f), new Vector3(0.85f, 1.5f, -1.2f), track);
        Box(turret, "Star", new Vector3(0.02f, 0.32f, 0.32f), new Vector3(1.16f, 0.4f, 0.2f), new Color(236, 236, 226));
        // A child of the turret, so the gun follows its turn and adds only its own pitch. The
        // joint is at the turret's front, at height 1.5 + 0.4 = 1.9 above the ground.
        SceneObject barrel = Pivot(turret, "Barrel", new Vector3(0f, 0.4f, 1.6f));
        Part(barrel, "Mantlet", ShapeKind.Box, new Vector3(0.7f, 0.5f, 0.4f), new Vector3(0f, 0f, 0.1f), dark);
        // A cylinder stands along Y, so the tube is laid along Z by turning the part and not the
        // barrel pivot, whose own rotation stays free for pitching. It runs from 0.2 to 3.6 ahead
        // of the joint; the muzzle reaches 3.7, which is z = 4.9 on the tank.
        Part(barrel, "Tube", ShapeKind.Cylinder, new Vector3(0.2f, 3.4f, 0.2f), new Vector3(0f, 0f, 1.9f), dark).Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        Part(barrel, "Muzzle", ShapeKind.Cylinder, new Vector3(0.3f, 0.4f, 0.3f), new Vector3(0f, 0f, 3.5f), track).Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);

        // Side hatch: the pivot is its front hinge, the panel hangs back from it.
        SceneObject door = Pivot(root, "LeftDoor", new Vector3(-1.41f, 1.05f, 0.9f));
        // Half the panel's length behind the pivot puts its front edge exactly on the hinge.
        // Centred on the pivot instead, the door would spin about its middle.
        Box(door, "Panel", new Vector3(0.06f, 0.6f, 1.1f), new Vector3(0f, 0f, -0.55f), dark);
        Box(door, "Handle", new Vector3(0.06f, 0.06f, 0.25f), new Vector3(-0.05f, 0f, -0.85f), Palette.DarkChrome);

        // Takes the finished door pivot, so it has to come after the door is built.
        AddCrewScene(root, door);
        return root;
    }

    /// <summary>
    /// The flying car of the endless run: a low wedge on four glowing hover pods with tail fins, nose toward +Z.
    /// The pods are "Pod.FL/FR/RL/RR".
    /// </summary>
    public static SceneObject FlyingCar(Color? paint = null)
    {
        var root = new SceneObject("FlyingCar");
        // Null means the default pink-red. The fins below scale this same colour by 0.8, so they
        // follow a custom paint.
        Color body = paint ?? new Color(235, 60, 90);
        var glow = new Color(90, 230, 255);
        Box(root, "Body", new Vector3(1.9f, 0.45f, 4.4f), new Vector3(0f, 0.6f, 0f), body);
        TiltedBox(root, "Nose", new Vector3(1.8f, 0.12f, 1.4f), new Vector3(0f, 0.8f, 1.7f), new Vector3(10f, 0f, 0f), body);
        Part(root, "Canopy", ShapeKind.Sphere, new Vector3(1.3f, 0.7f, 2f), new Vector3(0f, 0.95f, -0.2f), new Color(40, 70, 110, 230));
        // The body's top is at 0.6 + 0.225 = 0.825, and the stripe, 0.02 thick and centred at
        // 0.835, rests right on it.
        Box(root, "Stripe", new Vector3(0.25f, 0.02f, 4.42f), new Vector3(0f, 0.835f, 0f), new Color(250, 250, 250));
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            string s = i == 0 ? "L" : "R";
            // The roll angle is multiplied by the side, so the two fins lean as mirror images.
            TiltedBox(root, "Fin." + s, new Vector3(0.06f, 0.7f, 0.9f), new Vector3(0.75f * side, 1.05f, -1.9f), new Vector3(-20f, 0f, 12f * side), body.Scale(0.8f));
            Box(root, "Headlight." + s, new Vector3(0.4f, 0.08f, 0.04f), new Vector3(0.6f * side, 0.65f, 2.21f), Palette.Headlight, unlit: true);
            Box(root, "TailLight." + s, new Vector3(0.5f, 0.1f, 0.04f), new Vector3(0.55f * side, 0.65f, -2.21f), Palette.TailLight, unlit: true);
        }
        Box(root, "Thruster", new Vector3(0.9f, 0.25f, 0.05f), new Vector3(0f, 0.55f, -2.22f), glow, unlit: true);
        string[] pods = { "Pod.FL", "Pod.FR", "Pod.RL", "Pod.RR" };
        for (int i = 0; i < 4; i++)
        {
            // Odd and even pick the side, and the first or second pair picks front or rear, so the
            // order of the names matters: index 1 is right and front, "Pod.FR", and index 2 is
            // left and rear, "Pod.RL".
            float x = i % 2 == 0 ? -0.95f : 0.95f;
            float z = i < 2 ? 1.4f : -1.4f;
            SceneObject pod = Pivot(root, pods[i], new Vector3(x, 0.35f, z));
            Part(pod, "Housing", ShapeKind.Cylinder, new Vector3(0.7f, 0.22f, 0.7f), Vector3.Zero, Palette.Gunmetal);
            // The glow disc reaches 0.14 below the pivot and the housing only 0.11, so a thin rim
            // of light shows underneath. The lowest point is 0.35 - 0.14 = 0.21 above the origin,
            // which is what makes the car appear to hover.
            Part(pod, "Glow", ShapeKind.Cylinder, new Vector3(0.55f, 0.04f, 0.55f), new Vector3(0f, -0.12f, 0f), glow, unlit: true);
        }
        root.AddComponent(new BlobShadow { Radius = 1.8f, Opacity = 0.4f });
        return root;
    }

    /// <summary>
    /// A chauffeur in a dark suit and cap, 1.8 m tall, with the same joints as <see cref="Robot"/> so
    /// <see cref="RobotPoser"/> can pose the driver climbing in and out.
    /// </summary>
    public static SceneObject Driver()
    {
        var root = new SceneObject("Driver");
        root.AddComponent(new BlobShadow { Radius = 0.45f, Opacity = 0.45f });
        var suit = new Color(34, 36, 44);
        var shirt = new Color(236, 236, 232);
        var skin = new Color(214, 170, 136);
        var shoe = new Color(20, 18, 18);

        // The hips are the base of the skeleton: the spine and both legs hang from them, so moving
        // them moves the whole figure.
        SceneObject hips = Pivot(root, "Hips", new Vector3(0f, 0.95f, 0f));
        Box(hips, "Pelvis", new Vector3(0.36f, 0.18f, 0.22f), Vector3.Zero, suit);
        SceneObject spine = Pivot(hips, "Spine", new Vector3(0f, 0.08f, 0f));
        Box(spine, "Waist", new Vector3(0.34f, 0.2f, 0.2f), new Vector3(0f, 0.1f, 0f), suit);
        SceneObject chest = Pivot(spine, "Chest", new Vector3(0f, 0.2f, 0f));
        Box(chest, "Jacket", new Vector3(0.42f, 0.4f, 0.24f), new Vector3(0f, 0.2f, 0f), suit);
        // The layers step forward to stay visible: the jacket's front is at 0.12, the shirt's at
        // 0.131 and the tie's at 0.14.
        Box(chest, "Shirt", new Vector3(0.12f, 0.3f, 0.02f), new Vector3(0f, 0.24f, 0.121f), shirt);
        Box(chest, "Tie", new Vector3(0.04f, 0.24f, 0.02f), new Vector3(0f, 0.22f, 0.13f), Palette.Gloss);
        SceneObject head = Pivot(chest, "Head", new Vector3(0f, 0.38f, 0f));
        Part(head, "Neck", ShapeKind.Cylinder, new Vector3(0.1f, 0.08f, 0.1f), new Vector3(0f, 0.03f, 0f), skin);
        Part(head, "Face", ShapeKind.Sphere, new Vector3(0.2f, 0.24f, 0.22f), new Vector3(0f, 0.15f, 0f), skin);
        Part(head, "Cap", ShapeKind.Cylinder, new Vector3(0.23f, 0.08f, 0.23f), new Vector3(0f, 0.26f, 0f), suit);
        Box(head, "Peak", new Vector3(0.2f, 0.02f, 0.1f), new Vector3(0f, 0.23f, 0.14f), Palette.Gloss);
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            string s = i == 0 ? "L" : "R";
            // Arms hang from the chest and legs from the hips, so bending the spine carries the
            // arms and head but leaves the legs standing. Each limb piece is centred half its
            // length below its joint, so it swings from its upper end.
            SceneObject upper = Pivot(chest, "UpperArm." + s, new Vector3(0.26f * side, 0.36f, 0f));
            Box(upper, "Sleeve", new Vector3(0.11f, 0.3f, 0.12f), new Vector3(0f, -0.15f, 0f), suit);
            SceneObject lower = Pivot(upper, "LowerArm." + s, new Vector3(0f, -0.3f, 0f));
            Box(lower, "Forearm", new Vector3(0.1f, 0.26f, 0.11f), new Vector3(0f, -0.13f, 0f), suit);
            SceneObject hand = Pivot(lower, "Hand." + s, new Vector3(0f, -0.26f, 0f));
            Box(hand, "Glove", new Vector3(0.08f, 0.1f, 0.1f), new Vector3(0f, -0.05f, 0f), shirt);
            SceneObject thigh = Pivot(hips, "UpperLeg." + s, new Vector3(0.1f * side, -0.05f, 0f));
            Box(thigh, "Thigh", new Vector3(0.14f, 0.42f, 0.16f), new Vector3(0f, -0.21f, 0f), suit);
            SceneObject shin = Pivot(thigh, "LowerLeg." + s, new Vector3(0f, -0.42f, 0f));
            Box(shin, "Shin", new Vector3(0.12f, 0.4f, 0.14f), new Vector3(0f, -0.2f, 0f), suit);
            // The joint offsets add up to put the soles on the ground: 0.95 - 0.05 - 0.42 - 0.42 =
            // 0.06 for the ankle, and the shoe reaches 0.06 below that. Changing one leg length
            // means changing the hip height as well.
            SceneObject foot = Pivot(shin, "Foot." + s, new Vector3(0f, -0.42f, 0f));
            Box(foot, "Shoe", new Vector3(0.12f, 0.08f, 0.26f), new Vector3(0f, -0.02f, 0.05f), shoe);
        }
        return root;
    }
}
