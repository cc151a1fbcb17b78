/*
 * Assembles the limousine from coloured boxes and a set of wheels under one root object. Parts on
 * the centre line are placed singly, paired parts by a loop that mirrors them in X, and the wheels
 * go on last. Each box is given its size, then its centre relative to the root, so changing one
 * size means moving the neighbours that touch it. PlayerRig.Build takes the returned root and adds
 * the driving, hazard and sound components.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.World;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.Player;

public static partial class PlayerModels
{
    /// <summary>
    /// The player's black stretch limousine, 7.5 m long, 2 m wide, 1.5 m tall, wheels on the ground at y 0 and
    /// the nose toward +Z. The wheel pivots "Wheel.FL/FR/RL/RR" spin about their X axis and steer about Y.
    /// </summary>
    public static SceneObject Limo()
    {
        var root = new SceneObject("LimoRobot");
        root.AddComponent(new BlobShadow { Radius = 2.4f, Opacity = 0.5f });

        // The three boxes stack without gaps: body from y 0.29 to 0.91, cabin to 1.43, roof to
        // 1.49.
        Box(root, "Body", new Vector3(2f, 0.62f, 7.5f), new Vector3(0f, 0.6f, 0f), Palette.Gloss);
        Box(root, "Cabin", new Vector3(1.78f, 0.52f, 4.6f), new Vector3(0f, 1.17f, -0.35f), Palette.Black);
        Box(root, "Roof", new Vector3(1.72f, 0.06f, 4.5f), new Vector3(0f, 1.46f, -0.35f), Palette.Gloss);
        // A positive X angle drops the front edge, hence the opposite sign at the rear. The
        // windscreen spans about y 0.85 to 1.45, closing the step between bonnet and roof.
        TiltedBox(root, "Windscreen", new Vector3(1.7f, 0.04f, 0.78f), new Vector3(0f, 1.15f, 2.1f), new Vector3(50f, 0f, 0f), Palette.TintedGlass);
        TiltedBox(root, "RearWindow", new Vector3(1.7f, 0.04f, 0.62f), new Vector3(0f, 1.15f, -2.78f), new Vector3(-50f, 0f, 0f), Palette.TintedGlass);

        for (int i = 0; i < 2; i++)
        {
            // Mirrors every X offset below: L lies at negative X, R at positive.
            float side = i == 0 ? -1f : 1f;
            string s = i == 0 ? "L" : "R";
            Box(root, "Windows." + s, new Vector3(0.03f, 0.34f, 4.3f), new Vector3(0.9f * side, 1.18f, -0.35f), Palette.TintedGlass);
            Box(root, "WindowTrim." + s, new Vector3(0.035f, 0.03f, 4.4f), new Vector3(0.9f * side, 1.37f, -0.35f), Palette.Chrome);
            // Centred just outside the body's side at x 1, so the strip stands 0.02 proud instead
            // of being buried in it.
            Box(root, "Trim." + s, new Vector3(0.03f, 0.04f, 7.3f), new Vector3(1.005f * side, 0.88f, 0f), Palette.Chrome);
            Box(root, "Sill." + s, new Vector3(0.03f, 0.05f, 4.6f), new Vector3(1.005f * side, 0.36f, 0f), Palette.Chrome);
            // Pillars split the long glass into the stretch's row of windows.
            foreach (float z in new[] { -1.9f, -0.4f, 1.1f })
            {
                // The three pillars of a side share one name, so a lookup by name can't tell them
                // apart.
                Box(root, "Pillar." + s, new Vector3(0.05f, 0.36f, 0.12f), new Vector3(0.9f * side, 1.18f, z), Palette.Gloss);
            }
            Box(root, "Mirror." + s, new Vector3(0.12f, 0.1f, 0.08f), new Vector3(1.04f * side, 1.0f, 1.75f), Palette.Gloss);
            Box(root, "Headlight." + s, new Vector3(0.36f, 0.12f, 0.04f), new Vector3(0.72f * side, 0.72f, 3.76f), Palette.Headlight, unlit: true);
            Box(root, "TailLight." + s, new Vector3(0.34f, 0.14f, 0.04f), new Vector3(0.75f * side, 0.74f, -3.76f), Palette.TailLight, unlit: true);
        }

        Box(root, "Grille", new Vector3(1f, 0.26f, 0.04f), new Vector3(0f, 0.62f, 3.76f), Palette.Chrome);
        Box(root, "Bumper.F", new Vector3(2.02f, 0.14f, 0.16f), new Vector3(0f, 0.36f, 3.72f), Palette.Chrome);
        Box(root, "Bumper.R", new Vector3(2.02f, 0.14f, 0.16f), new Vector3(0f, 0.36f, -3.72f), Palette.Chrome);
        Box(root, "Plate", new Vector3(0.5f, 0.12f, 0.02f), new Vector3(0f, 0.56f, -3.76f), Palette.Headlight);
        Box(root, "Ornament", new Vector3(0.05f, 0.08f, 0.1f), new Vector3(0f, 0.95f, 3.55f), Palette.Chrome);

        AddWheels(root, 0.76f, 0.28f, 0.9f, 2.6f, 2.6f);
        return root;
    }
}
