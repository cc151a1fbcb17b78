/*
 * Assembles an enemy car's visible shape from simple solids under one root object and returns that
 * root, keeping no state between calls. The nose points along +Z, left is -X, and part positions
 * are offsets from the root. EnemyCars.Build passes in the paint, then renames and tags the root
 * and adds the collider, rigid body, nav agent and patrol. Its collider is a fixed 1.9 x 1.3 x 4.2
 * box, so a change of proportions here has to be matched there.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.World;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.Enemies;

public static class EnemyModels
{
    /// <summary>
    /// A compact sporty enemy car, 4.2 m long, in <paramref name="body"/> colour with dark glass, a racing stripe
    /// and a rear wing. With <paramref name="withExplosion"/> its first child is an inactive <see cref="EffectModels.Explosion"/>,
    /// the destruction effect a struck enemy shows.
    /// </summary>
    public static SceneObject EnemyCar(Color body, bool withExplosion = true)
    {
        var root = new SceneObject("EnemyCar");
        // Must come before any other part: DestructionSequence switches on child 0. Without the
        // effect, child 0 is a visible body part, so the sequence skips the wreck feedback and
        // only removes the car.
        if (withExplosion)
        {
            root.AddChild(EffectModels.Explosion());
        }
        root.AddComponent(new BlobShadow { Radius = 1.6f, Opacity = 0.5f });

        // Weighted brightness from 0 to 2550, green counting most. Yellow (230, 210, 40) gives 690
        // + 1260 + 40 = 1990 and takes the Gloss stripe; red (200, 30, 35) gives 815 and takes the
        // near-white one.
        int luminance = body.R * 3 + body.G * 6 + body.B;
        Color stripe = luminance > 1400 ? Palette.Gloss : new Color(245, 245, 240);
        Color trim = new(24, 24, 28);
        Color glass = new(30, 40, 54);

        Box(root, "Body", new Vector3(1.85f, 0.5f, 4.2f), new Vector3(0f, 0.55f, 0f), body);
        TiltedBox(root, "Bonnet", new Vector3(1.8f, 0.1f, 1.35f), new Vector3(0f, 0.8f, 1.35f), new Vector3(6f, 0f, 0f), body);
        Box(root, "Cabin", new Vector3(1.55f, 0.42f, 1.9f), new Vector3(0f, 0.98f, -0.3f), body);
        // Slightly wider than the cabin (1.58 against 1.55) but shorter, so it shows only as side
        // windows.
        Box(root, "Glass", new Vector3(1.58f, 0.28f, 1.6f), new Vector3(0f, 1.0f, -0.3f), glass);
        Box(root, "Roof", new Vector3(1.45f, 0.06f, 1.45f), new Vector3(0f, 1.22f, -0.35f), body);
        TiltedBox(root, "Windscreen", new Vector3(1.45f, 0.04f, 0.7f), new Vector3(0f, 1.0f, 0.8f), new Vector3(58f, 0f, 0f), glass);
        TiltedBox(root, "RearWindow", new Vector3(1.45f, 0.04f, 0.6f), new Vector3(0f, 1.02f, -1.36f), new Vector3(-52f, 0f, 0f), glass);
        // The body's top is at 0.55 + 0.25 = 0.8, so this 0.02 thick strip rests on it instead of
        // sharing its surface.
        Box(root, "Stripe", new Vector3(0.3f, 0.02f, 4.22f), new Vector3(0f, 0.81f, 0f), stripe);
        TiltedBox(root, "BonnetStripe", new Vector3(0.3f, 0.02f, 1.36f), new Vector3(0f, 0.86f, 1.35f), new Vector3(6f, 0f, 0f), stripe);
        Box(root, "RoofStripe", new Vector3(0.3f, 0.02f, 1.46f), new Vector3(0f, 1.26f, -0.35f), stripe);
        Box(root, "Wing", new Vector3(1.75f, 0.05f, 0.32f), new Vector3(0f, 1.12f, -1.95f), trim);
        Box(root, "WingPost.L", new Vector3(0.05f, 0.3f, 0.1f), new Vector3(-0.6f, 0.95f, -1.95f), trim);
        Box(root, "WingPost.R", new Vector3(0.05f, 0.3f, 0.1f), new Vector3(0.6f, 0.95f, -1.95f), trim);
        Box(root, "Splitter", new Vector3(1.9f, 0.1f, 0.25f), new Vector3(0f, 0.3f, 1.98f), trim);
        Box(root, "Diffuser", new Vector3(1.9f, 0.14f, 0.2f), new Vector3(0f, 0.33f, -2.02f), trim);
        Box(root, "Intake", new Vector3(1f, 0.14f, 0.03f), new Vector3(0f, 0.45f, 2.1f), trim);
        for (int i = 0; i < 2; i++)
        {
            // Mirrors the paired parts across X: -1 gives the left one, +1 the right.
            float side = i == 0 ? -1f : 1f;
            string s = i == 0 ? "L" : "R";
            Box(root, "Skirt." + s, new Vector3(0.06f, 0.12f, 2.2f), new Vector3(0.94f * side, 0.34f, 0f), trim);
            Box(root, "Headlight." + s, new Vector3(0.4f, 0.09f, 0.04f), new Vector3(0.6f * side, 0.68f, 2.1f), Palette.Headlight, unlit: true);
            Box(root, "TailLight." + s, new Vector3(0.42f, 0.09f, 0.04f), new Vector3(0.6f * side, 0.7f, -2.1f), Palette.TailLight, unlit: true);
            // The quarter turn about X lays the cylinder along the car's length.
            Part(root, "Exhaust." + s, ShapeKind.Cylinder, new Vector3(0.1f, 0.16f, 0.1f), new Vector3(0.35f * side, 0.3f, -2.08f), Palette.Chrome)
                .Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        }

        AddWheels(root, 0.66f, 0.26f, 0.86f, 1.35f, 1.3f);
        return root;
    }
}
