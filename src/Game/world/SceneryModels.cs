using System.Numerics;
using LimoStrike.Engine;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.World;

/// <summary>How a tree's crown is shaped and coloured.</summary>
public enum TreeStyle { Round, Autumn, Pine, SnowyPine, Scrub }

public static class SceneryModels
{
    public static readonly Color Grass = new(92, 150, 70);
    public static readonly Color Asphalt = new(58, 60, 64);
    public static readonly Color Paving = new(168, 166, 160);
    public static readonly Color Marking = new(236, 236, 226);

    /// <summary>A square of ground, <paramref name="size"/> metres across, its top face at y 0, mottled like grass unless told otherwise.</summary>
    public static SceneObject Ground(float size, Color? color = null, SurfacePattern pattern = SurfacePattern.Grass)
    {
        var root = new SceneObject("Ground");
        Box(root, "Surface", new Vector3(size, 0.2f, size), new Vector3(0f, -0.1f, 0f), color ?? Grass).GetComponent<ShapeRenderer>()!.Pattern = pattern;
        return root;
    }

    /// <summary>
    /// A straight road along Z, <paramref name="length"/> long and <paramref name="width"/> wide, with a dashed
    /// centre line and solid edge lines (painted on the asphalt by the renderer) and, when
    /// <paramref name="sidewalk"/> is above 0, a raised pavement each side.
    /// </summary>
    public static SceneObject Road(float length, float width, float sidewalk = 0f, Color? asphalt = null, Color? paving = null)
    {
        var root = new SceneObject("Road");
        ShapeRenderer surface = Box(root, "Asphalt", new Vector3(width, 0.04f, length), new Vector3(0f, 0.02f, 0f), asphalt ?? Asphalt).GetComponent<ShapeRenderer>()!;
        surface.Pattern = SurfacePattern.Road;
        surface.PatternColor = Marking;
        if (sidewalk > 0f)
        {
            float x = (width + sidewalk) * 0.5f;
            Paint(Box(root, "Sidewalk.L", new Vector3(sidewalk, 0.16f, length), new Vector3(-x, 0.08f, 0f), paving ?? Paving), SurfacePattern.Paving);
            Paint(Box(root, "Sidewalk.R", new Vector3(sidewalk, 0.16f, length), new Vector3(x, 0.08f, 0f), paving ?? Paving), SurfacePattern.Paving);
        }
        return root;
    }

    /// <summary>
    /// A block of <paramref name="w"/> x <paramref name="h"/> x <paramref name="d"/> whose walls carry a grid of
    /// windows (painted by the renderer, so they cost no shapes), a roof cap and a dark entrance on its +Z face.
    /// <paramref name="litWindows"/> makes most of the glass glow, as at night.
    /// </summary>
    public static SceneObject Building(float w, float h, float d, Color color, bool litWindows = false, Color? glass = null, Color? roof = null)
    {
        var root = new SceneObject("Building");
        ShapeRenderer walls = Box(root, "Walls", new Vector3(w, h, d), new Vector3(0f, h * 0.5f, 0f), color).GetComponent<ShapeRenderer>()!;
        walls.Pattern = litWindows ? SurfacePattern.LitFacade : SurfacePattern.Facade;
        walls.PatternColor = glass ?? (litWindows ? new Color(255, 214, 120) : new Color(52, 72, 96));
        Box(root, "Roof", new Vector3(w + 0.3f, 0.4f, d + 0.3f), new Vector3(0f, h + 0.2f, 0f), roof ?? color.Scale(0.7f));
        // A cornice between the ground floor and the rest breaks up the tall faces.
        if (h > 7f)
        {
            Box(root, "Cornice", new Vector3(w + 0.2f, 0.3f, d + 0.2f), new Vector3(0f, 2.95f, 0f), color.Scale(0.82f));
        }
        if (w > 8f && d > 8f)
        {
            // Plant on the roof, so tall blocks do not all end in the same flat lid.
            Box(root, "RoofPlant", new Vector3(w * 0.25f, 1.4f, d * 0.22f), new Vector3(w * 0.2f, h + 1.1f, -d * 0.18f), color.Scale(0.55f));
        }
        Box(root, "Entrance", new Vector3(Math.Min(3f, w * 0.4f), 2.4f, 0.1f), new Vector3(0f, 1.2f, d * 0.5f + 0.02f), new Color(30, 30, 34));
        return root;
    }

    /// <summary>A park bench facing +Z: slatted seat and back on two iron frames.</summary>
    public static SceneObject Bench()
    {
        var root = new SceneObject("Bench");
        var wood = new Color(142, 96, 58);
        var iron = new Color(40, 42, 46);
        Box(root, "Seat", new Vector3(1.8f, 0.08f, 0.45f), new Vector3(0f, 0.45f, 0f), wood);
        TiltedBox(root, "Back", new Vector3(1.8f, 0.4f, 0.06f), new Vector3(0f, 0.75f, -0.22f), new Vector3(-12f, 0f, 0f), wood.Scale(0.92f));
        Box(root, "Frame.L", new Vector3(0.08f, 0.45f, 0.4f), new Vector3(-0.78f, 0.22f, 0f), iron);
        Box(root, "Frame.R", new Vector3(0.08f, 0.45f, 0.4f), new Vector3(0.78f, 0.22f, 0f), iron);
        return root;
    }

    /// <summary>A red fire hydrant, 0.8 m tall.</summary>
    public static SceneObject Hydrant()
    {
        var root = new SceneObject("Hydrant");
        var red = new Color(196, 36, 30);
        Part(root, "Body", ShapeKind.Cylinder, new Vector3(0.28f, 0.6f, 0.28f), new Vector3(0f, 0.3f, 0f), red);
        Part(root, "Cap", ShapeKind.Sphere, new Vector3(0.3f, 0.22f, 0.3f), new Vector3(0f, 0.62f, 0f), red.Scale(0.85f));
        Box(root, "Outlets", new Vector3(0.46f, 0.1f, 0.1f), new Vector3(0f, 0.42f, 0f), new Color(210, 200, 180));
        return root;
    }

    /// <summary>A street sign on a post, its plate facing +Z, in <paramref name="plate"/>.</summary>
    public static SceneObject Sign(Color plate)
    {
        var root = new SceneObject("Sign");
        Part(root, "Post", ShapeKind.Cylinder, new Vector3(0.08f, 2.6f, 0.08f), new Vector3(0f, 1.3f, 0f), new Color(150, 154, 160));
        Box(root, "Plate", new Vector3(0.75f, 0.75f, 0.05f), new Vector3(0f, 2.35f, 0.05f), plate);
        Box(root, "Band", new Vector3(0.5f, 0.12f, 0.06f), new Vector3(0f, 2.35f, 0.06f), new Color(240, 240, 236));
        return root;
    }

    private static SceneObject Paint(SceneObject part, SurfacePattern pattern)
    {
        part.GetComponent<ShapeRenderer>()!.Pattern = pattern;
        return part;
    }

    /// <summary>A tree about 5-7 m tall standing on its origin.</summary>
    public static SceneObject Tree(TreeStyle style = TreeStyle.Round, float scale = 1f)
    {
        var root = new SceneObject("Tree");
        var bark = new Color(96, 68, 44);
        switch (style)
        {
            case TreeStyle.Pine:
            case TreeStyle.SnowyPine:
                {
                    Color needles = style == TreeStyle.Pine ? new Color(40, 96, 56) : new Color(54, 92, 70);
                    Part(root, "Trunk", ShapeKind.Cylinder, new Vector3(0.3f, 1.6f, 0.3f), new Vector3(0f, 0.8f, 0f), bark);
                    Part(root, "Crown", ShapeKind.Cone, new Vector3(3f, 4.2f, 3f), new Vector3(0f, 3.3f, 0f), needles);
                    Part(root, "Top", ShapeKind.Cone, new Vector3(2f, 3f, 2f), new Vector3(0f, 5.2f, 0f), needles);
                    if (style == TreeStyle.SnowyPine)
                    {
                        Part(root, "Snow", ShapeKind.Cone, new Vector3(1.05f, 1.55f, 1.05f), new Vector3(0f, 5.96f, 0f), new Color(240, 244, 250));
                    }
                    break;
                }
            case TreeStyle.Scrub:
                Part(root, "Trunk", ShapeKind.Cylinder, new Vector3(0.28f, 2f, 0.28f), new Vector3(0f, 1f, 0f), bark);
                Part(root, "Crown", ShapeKind.Sphere, new Vector3(2.4f, 1.6f, 2.4f), new Vector3(0.2f, 2.6f, 0f), new Color(110, 118, 60));
                break;
            default:
                {
                    Color leaves = style == TreeStyle.Autumn ? new Color(214, 118, 40) : new Color(58, 128, 52);
                    Part(root, "Trunk", ShapeKind.Cylinder, new Vector3(0.36f, 2.4f, 0.36f), new Vector3(0f, 1.2f, 0f), bark);
                    Part(root, "Crown", ShapeKind.Sphere, new Vector3(3.2f, 2.8f, 3.2f), new Vector3(0f, 3.5f, 0f), leaves);
                    Part(root, "Crown.Top", ShapeKind.Sphere, new Vector3(2.2f, 2f, 2.2f), new Vector3(0.4f, 4.7f, -0.3f), leaves.Scale(1.12f));
                    break;
                }
        }
        root.Transform.LocalScale = new Vector3(scale);
        return root;
    }

    /// <summary>A 6 m street lamp whose arm reaches toward +Z; lit, it glows, and with <paramref name="pool"/> it throws light on the ground.</summary>
    public static SceneObject StreetLamp(bool lit = false, Color? light = null, bool pool = false)
    {
        var root = new SceneObject("StreetLamp");
        var metal = new Color(60, 64, 70);
        Color bulb = light ?? new Color(255, 226, 160);
        Box(root, "Base", new Vector3(0.35f, 0.5f, 0.35f), new Vector3(0f, 0.25f, 0f), metal);
        Part(root, "Pole", ShapeKind.Cylinder, new Vector3(0.14f, 6f, 0.14f), new Vector3(0f, 3f, 0f), metal);
        Box(root, "Arm", new Vector3(0.1f, 0.1f, 1.5f), new Vector3(0f, 5.95f, 0.7f), metal);
        Box(root, "Head", new Vector3(0.45f, 0.16f, 0.75f), new Vector3(0f, 5.9f, 1.45f), metal);
        Box(root, "Bulb", new Vector3(0.36f, 0.05f, 0.6f), new Vector3(0f, 5.8f, 1.45f), lit ? bulb : new Color(220, 220, 210), unlit: lit);
        if (lit && pool)
        {
            Part(root, "Pool", ShapeKind.Cylinder, new Vector3(7f, 0.01f, 7f), new Vector3(0f, 0.18f, 1.45f), bulb.WithAlpha(60), unlit: true);
        }
        return root;
    }

    /// <summary>
    /// Open water <paramref name="w"/> x <paramref name="d"/> with a stone rim and drifting glints, its surface just
    /// above the ground. <paramref name="frozen"/> turns it to ice.
    /// </summary>
    public static SceneObject Water(float w, float d, bool frozen = false)
    {
        var root = new SceneObject("Water");
        Box(root, "Rim", new Vector3(w + 1.6f, 0.14f, d + 1.6f), new Vector3(0f, 0.05f, 0f), frozen ? new Color(200, 206, 214) : new Color(150, 140, 120));
        Color surface = frozen ? new Color(190, 222, 240, 240) : new Color(38, 104, 178, 235);
        Paint(Box(root, "Surface", new Vector3(w, 0.1f, d), new Vector3(0f, 0.1f, 0f), surface), frozen ? SurfacePattern.None : SurfacePattern.Water);
        // Glints: a few pale streaks that the shimmer slides back and forth, so the surface looks wet.
        Color glint = frozen ? new Color(255, 255, 255, 150) : new Color(170, 215, 255, 120);
        for (int i = 0; i < 5; i++)
        {
            float fx = ((i * 0.37f) % 1f) - 0.5f;
            float fz = (i + 0.5f) / 5f - 0.5f;
            Box(root, "Glint", new Vector3(w * 0.22f, 0.01f, Math.Min(0.5f, d * 0.04f)), new Vector3(fx * w * 0.6f, 0.16f, fz * d * 0.85f), glint, unlit: true);
        }
        if (!frozen)
        {
            root.AddComponent<WaterShimmer>();
        }
        return root;
    }

    /// <summary>A rocky peak of <paramref name="radius"/> and <paramref name="height"/> with lower shoulders and a snow cap.</summary>
    public static SceneObject Mountain(float radius, float height, Color? rock = null, float snowLine = 0.3f)
    {
        var root = new SceneObject("Mountain");
        Color stone = rock ?? new Color(112, 104, 96);
        var snow = new Color(242, 244, 248);
        Part(root, "Peak", ShapeKind.Cone, new Vector3(radius * 2f, height, radius * 2f), new Vector3(0f, height * 0.5f, 0f), stone);
        Part(root, "Shoulder.A", ShapeKind.Cone, new Vector3(radius * 1.3f, height * 0.6f, radius * 1.3f), new Vector3(radius * 0.5f, height * 0.3f, radius * 0.25f), stone.Scale(0.85f));
        Part(root, "Shoulder.B", ShapeKind.Cone, new Vector3(radius * 1.1f, height * 0.45f, radius * 1.1f), new Vector3(-radius * 0.45f, height * 0.225f, -radius * 0.35f), stone.Scale(1.1f));
        if (snowLine > 0f)
        {
            // A smaller copy of the peak's tip, a shade larger so it sits on the rock rather than inside it.
            float f = snowLine;
            Part(root, "Snow", ShapeKind.Cone, new Vector3(radius * 2f * f * 1.05f, height * f * 1.02f, radius * 2f * f * 1.05f), new Vector3(0f, height * (1f - f * 0.5f) - height * 0.005f, 0f), snow);
        }
        return root;
    }

    /// <summary>A wooden rail fence along Z, <paramref name="length"/> long, with a post every 2.5 m.</summary>
    public static SceneObject Fence(float length, Color? color = null)
    {
        var root = new SceneObject("Fence");
        Color wood = color ?? new Color(150, 112, 74);
        int posts = Math.Max(2, (int)(length / 2.5f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float z = -length * 0.5f + i * (length / (posts - 1));
            Box(root, "Post", new Vector3(0.14f, 1.3f, 0.14f), new Vector3(0f, 0.65f, z), wood.Scale(0.85f));
        }
        Box(root, "Rail.Low", new Vector3(0.07f, 0.12f, length), new Vector3(0f, 0.5f, 0f), wood);
        Box(root, "Rail.High", new Vector3(0.07f, 0.12f, length), new Vector3(0f, 1.05f, 0f), wood);
        return root;
    }

    /// <summary>
    /// The unreal effect: a glowing violet pillar with a swirl of sparks around it, tagged "CreateUnrealEffect".
    /// <see cref="HazardSwirl"/> turns and pulses it, and dims it while it is spent.
    /// </summary>
    public static SceneObject HazardZone()
    {
        var root = new SceneObject("HazardZone", "CreateUnrealEffect");
        var violet = new Color(168, 60, 255);
        Part(root, "Base", ShapeKind.Cylinder, new Vector3(4.2f, 0.04f, 4.2f), new Vector3(0f, 0.06f, 0f), violet.WithAlpha(150), unlit: true);
        Part(root, "Ring", ShapeKind.Cylinder, new Vector3(4.8f, 0.02f, 4.8f), new Vector3(0f, 0.04f, 0f), new Color(60, 10, 90, 200), unlit: true);
        Part(root, "Pillar", ShapeKind.Cylinder, new Vector3(1.8f, 6f, 1.8f), new Vector3(0f, 3f, 0f), violet.WithAlpha(90), unlit: true);
        Part(root, "Core", ShapeKind.Cylinder, new Vector3(0.45f, 6.6f, 0.45f), new Vector3(0f, 3.3f, 0f), new Color(240, 190, 255, 220), unlit: true);
        Part(root, "Crown", ShapeKind.Sphere, new Vector3(1.4f), new Vector3(0f, 6.4f, 0f), new Color(220, 140, 255, 170), unlit: true);
        SceneObject swirl = Pivot(root, "Swirl", Vector3.Zero);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI * 0.5f;
            float y = 0.6f + i * 0.65f;
            float r = 1.5f - i * 0.06f;
            Part(swirl, "Wisp", ShapeKind.Sphere, new Vector3(0.35f - i * 0.02f), new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), i % 2 == 0 ? new Color(255, 120, 255) : new Color(130, 90, 255), unlit: true);
        }
        root.AddComponent<HazardSwirl>();
        return root;
    }
}
