/*
 * Fills one rectangular city block with a park, an industrial yard, a single large building or up
 * to four corner lots. BuildBlock draws the kind and passes the work on; buildings, ponds,
 * chimneys and tanks are first offered to the shared layout as obstacles, and a model is made only
 * if the layout accepts. Random values come from one generator handed down through the calls, so
 * adding, removing or reordering a draw changes what later code gets from the same seed.
 */
using System.Numerics;
using LimoStrike.Engine;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.World;

// The city blocks between the streets: buildings, parks and yards.
public static partial class LevelScenery
{
    private static void BuildBlock(SceneObject city, MissionLook look, SceneryRandom rng, float x0, float x1, float z0, float z1, SceneryLayout layout)
    {
        var block = new SceneObject("Block");
        city.AddChild(block);
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        // Width runs along x and depth along z. The code relies on x0 < x1 and z0 < z1.
        float w = x1 - x0, d = z1 - z0;
        // Buildings rise toward the middle of town.
        float central = 1f - MathUtil.Clamp01(new Vector2(cx, cz).Length() / 90f);

        // The kinds are tried in turn, so each chance applies only to what the earlier ones left.
        // With a park chance of 0.1 in an industrial look, 54% of blocks become yards, 7.2% one
        // big building and 28.8% lots. Outside industrial looks the yard test draws no random
        // number.
        if (rng.Chance(look.ParkChance))
        {
            BuildPark(block, look, rng, x0, x1, z0, z1, layout);
            return;
        }
        if (look.Industrial && rng.Chance(0.6f))
        {
            BuildYard(block, look, rng, x0, x1, z0, z1, layout);
            return;
        }
        if (rng.Chance(0.2f))
        {
            // One big building filling the block: a tower or a mall.
            float h = MathUtil.Lerp(look.MinHeight, look.MaxHeight * 1.2f, 0.4f + 0.6f * central * rng.Value());
            // The footprint leaves 1 free on every side. The height factor starts at 0.4, so with
            // heights of 10 to 30 a building at the edge of town still gets 10 + 0.4 * 26 = 20.4,
            // which AddBuilding rounds to 20.
            AddBuilding(block, look, rng, new Vector3(cx, 0f, cz), w - 2f, h, d - 2f, rng.Chance(0.5f) ? 0f : 180f, layout);
            return;
        }
        // Two lots a side with 2 to spare: a 40 wide block gives lots of 19, so buildings pushed
        // into opposite corners keep at least 2 between them.
        float lotW = (w - 2f) * 0.5f, lotD = (d - 2f) * 0.5f;
        for (int a = 0; a < 2; a++)
        {
            for (int b = 0; b < 2; b++)
            {
                if (rng.Chance(0.1f))
                {
                    Tree(block, look, rng, new Vector3(a == 0 ? x0 + lotW * 0.5f : x1 - lotW * 0.5f, 0f, b == 0 ? z0 + lotD * 0.5f : z1 - lotD * 0.5f), layout);
                    continue;
                }
                float bw = lotW * rng.Range(0.7f, 1f), bd = lotD * rng.Range(0.7f, 1f);
                // The clamp matters near the centre, where the sum can reach 0.25 + 0.9 = 1.15.
                // Far out, where central is 0, only the first term is left and the height stays in
                // the lowest quarter of the range.
                float h = MathUtil.Lerp(look.MinHeight, look.MaxHeight, MathUtil.Clamp01(0.25f * rng.Value() + 0.75f * central * rng.Range(0.4f, 1.2f)));
                // On ground a level keeps clear the lot gets a smaller, lower building tucked into its street
                // corner rather than none, so the streets stay lined around the action.
                for (float k = 1f; k > 0.3f; k -= 0.3f)
                {
                    // The centre is worked out again for each scale, 1, then 0.7, then 0.4, so the
                    // shrinking building stays in its corner. If none is allowed, the size stays
                    // full and AddBuilding's own test with the layout decides.
                    float kx = a == 0 ? x0 + bw * k * 0.5f : x1 - bw * k * 0.5f;
                    float kz = b == 0 ? z0 + bd * k * 0.5f : z1 - bd * k * 0.5f;
                    if (layout.Allows(new Vector3(kx, 0f, kz), new Vector3(bw * k, 0f, bd * k)))
                    {
                        // Only the smallest try loses height: 0.7 + 0.3 still gives the full
                        // factor, while 0.4 gives 0.7, turning 20 into 14. It does not drop below
                        // the look's minimum.
                        h = MathF.Max(look.MinHeight, h * MathF.Min(1f, k + 0.3f));
                        bw *= k;
                        bd *= k;
                        break;
                    }
                }
                // Pushed against the pavement of its corner so the streets are lined.
                float bx = a == 0 ? x0 + bw * 0.5f : x1 - bw * 0.5f;
                float bz = b == 0 ? z0 + bd * 0.5f : z1 - bd * 0.5f;
                // The building's front is its +Z face, so lots along z1 keep yaw 0 and those along
                // z0 are turned round to face their own street.
                AddBuilding(block, look, rng, new Vector3(bx, 0f, bz), bw, h, bd, b == 1 ? 0f : 180f, layout);
            }
        }
    }

    /// <summary>
    /// Here "at" is the centre of the footprint on the ground. The yaw has to be 0 or 180, because
    /// the obstacle is recorded unrotated; at 90 the model's width and depth would no longer match
    /// it.
    /// </summary>
    private static void AddBuilding(SceneObject parent, MissionLook look, SceneryRandom rng, Vector3 at, float w, float h, float d, float yaw, SceneryLayout layout)
    {
        // Rounded before the obstacle and the model are made, so both have the same height.
        h = MathF.Round(h);
        Color walls = rng.Pick(look.Walls);
        Color glass = rng.Pick(look.Glass);
        // A look without neon draws nothing and leaves both colours at default; the same length
        // check below keeps them from being used.
        Color neon = look.Neon.Length > 0 ? rng.Pick(look.Neon) : default;
        Color sign = look.Neon.Length > 0 ? rng.Pick(look.Neon) : default;
        if (!layout.TryAdd(new SceneryObstacle(at + new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), "building")))
        {
            return;
        }
        SceneObject building = SceneryModels.Building(w, h, d, walls, look.LitWindows, glass, look.Roof);
        if (look.Neon.Length > 0)
        {
            // A neon sign along the top of the street face, as bright as the windows.
            Box(building, "Neon", new Vector3(w * 0.8f, 0.5f, 0.15f), new Vector3(0f, h - 0.8f, d * 0.5f + 0.12f), neon, unlit: true);
            Box(building, "Neon", new Vector3(0.3f, h * 0.5f, 0.15f), new Vector3(w * 0.42f, h * 0.5f, d * 0.5f + 0.12f), sign, unlit: true);
        }
        building.Transform.LocalPosition = at;
        building.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        parent.AddChild(building);
    }

    private static void BuildPark(SceneObject block, MissionLook look, SceneryRandom rng, float x0, float x1, float z0, float z1, SceneryLayout layout)
    {
        block.Name = "Park";
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        // Half-size of the square kept free of trees. At 0, when there is no pond, the test below
        // is never true and no tree is skipped.
        float pond = 0f;
        if (rng.Chance(0.6f))
        {
            float pw = (x1 - x0) * rng.Range(0.35f, 0.5f), pd = (z1 - z0) * rng.Range(0.3f, 0.45f);
            // The trees keep off the pond's ground even when the pond itself has to give way.
            pond = MathF.Max(pw, pd) * 0.5f + 3f;
            // The obstacle reaches 0.8 beyond the water on each side.
            if (layout.TryAdd(new SceneryObstacle(new Vector3(cx, 0f, cz), new Vector3(pw + 1.6f, 0.5f, pd + 1.6f), "water")))
            {
                SceneObject water = SceneryModels.Water(pw, pd, look.FrozenWater);
                water.Transform.LocalPosition = new Vector3(cx, 0f, cz);
                block.AddChild(water);
            }
        }
        for (int i = 0; i < 9; i++)
        {
            // Three columns by i % 3 and three rows by i / 3, inset by 3. The jitter is at most
            // 1.5, so a tree stays at least 1.5 inside the block. In a 40 by 40 park with a 16
            // wide pond the kept square reaches 11 from the centre, so only the middle tree is
            // dropped.
            float tx = x0 + 3f + (i % 3) * (x1 - x0 - 6f) * 0.5f + rng.Range(-1.5f, 1.5f);
            float tz = z0 + 3f + (i / 3) * (z1 - z0 - 6f) * 0.5f + rng.Range(-1.5f, 1.5f);
            if (MathF.Abs(tx - cx) < pond && MathF.Abs(tz - cz) < pond)
            {
                continue;
            }
            Tree(block, look, rng, new Vector3(tx, 0f, tz), layout);
        }
    }

    private static void BuildYard(SceneObject block, MissionLook look, SceneryRandom rng, float x0, float x1, float z0, float z1, SceneryLayout layout)
    {
        block.Name = "Yard";
        float w = x1 - x0, d = z1 - z0;
        // A long low shed along one street, a chimney and tanks behind it.
        float shedD = d * rng.Range(0.45f, 0.55f);
        // Decides which street the shed lines; the yard takes the rest. With z from 0 to 40 and a
        // shed 20 deep on the north side, the shed is centred at 30 and the chimney and tanks
        // stand at 10.
        bool north = rng.Chance(0.5f);
        float sz = north ? z1 - shedD * 0.5f : z0 + shedD * 0.5f;
        AddBuilding(block, look, rng, new Vector3((x0 + x1) * 0.5f, 0f, sz), w, rng.Range(look.MinHeight, look.MaxHeight), shedD, north ? 0f : 180f, layout);

        float yardZ = north ? z0 + (d - shedD) * 0.5f : z1 - (d - shedD) * 0.5f;
        float chimneyX = x0 + rng.Range(2.5f, 5f);
        float ch = rng.Range(22f, 32f);
        if (layout.TryAdd(new SceneryObstacle(new Vector3(chimneyX, ch * 0.5f, yardZ), new Vector3(2.5f, ch, 2.5f), "building")))
        {
            Chimney(block, new Vector3(chimneyX, 0f, yardZ), ch);
        }
        // Right-hand limit for the next tank, moving left from the block's side. With x1 = 40 and
        // r = 3 the first tank stands at 39 - 3.09 = 35.91 and the limit becomes 31.32, leaving a
        // gap of 1.5. It moves on even if the layout refuses the tank.
        float edge = x1 - 1f;
        for (int i = 0; i < 2; i++)
        {
            float r = rng.Range(2.5f, 3.5f), th = rng.Range(4f, 7f);
            float tx = edge - r * 1.03f;
            edge = tx - r * 1.03f - 1.5f;
            if (layout.TryAdd(new SceneryObstacle(new Vector3(tx, th * 0.5f, yardZ), new Vector3(r * 2.05f, th, r * 2.05f), "building")))
            {
                Tank(block, new Vector3(tx, 0f, yardZ), r, th);
            }
        }
    }

    private static void Chimney(SceneObject block, Vector3 at, float ch)
    {
        var chimney = new SceneObject("Chimney");
        chimney.Transform.LocalPosition = at;
        // Parts are placed by their centre, so half the height puts the foot on the ground. The
        // bands are 0.1 wider than the stack so that they show, and the obstacle in BuildYard uses
        // their width.
        Part(chimney, "Stack", ShapeKind.Cylinder, new Vector3(2.4f, ch, 2.4f), new Vector3(0f, ch * 0.5f, 0f), new Color(150, 140, 130));
        Part(chimney, "Band", ShapeKind.Cylinder, new Vector3(2.5f, 2f, 2.5f), new Vector3(0f, ch - 3f, 0f), new Color(200, 50, 40));
        Part(chimney, "Band", ShapeKind.Cylinder, new Vector3(2.5f, 1.5f, 2.5f), new Vector3(0f, ch - 7f, 0f), new Color(240, 240, 236));
        block.AddChild(chimney);
    }

    private static void Tank(SceneObject block, Vector3 at, float r, float th)
    {
        var tank = new SceneObject("Tank");
        tank.Transform.LocalPosition = at;
        Part(tank, "Drum", ShapeKind.Cylinder, new Vector3(r * 2f, th, r * 2f), new Vector3(0f, th * 0.5f, 0f), new Color(196, 198, 190));
        // The lid is the widest part, and the obstacle's 2.05 * r footprint is taken from it.
        Part(tank, "Lid", ShapeKind.Cylinder, new Vector3(r * 2.05f, 0.4f, r * 2.05f), new Vector3(0f, th, 0f), new Color(120, 126, 120));
        block.AddChild(tank);
    }
}
