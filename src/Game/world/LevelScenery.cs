using System.Numerics;
using LimoStrike.Engine;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.World;

/// <summary>
/// Lays out the city of a level, about 200 m square: a grid of roads closed by a ring road, blocks of
/// buildings, parks and yards between them, and a belt of mountains, water and woods outside the ring.
/// The same level and seed always give the same city; each mission has its own mood.
/// </summary>
public static class LevelScenery
{
    public const float HalfSize = 100f;
    public const float RoadWidth = 10f;
    public const float SidewalkWidth = 3f;

    /// <summary>Centre line of the avenue that levels with traffic get: a straight road along z outside the west ring road.</summary>
    public const float AvenueX = -87f;

    /// <summary>The avenue's carriageway: three lanes.</summary>
    public const float AvenueWidth = 11f;

    public const float AvenueSidewalk = 2f;

    private const float Corridor = RoadWidth * 0.5f + SidewalkWidth;

    private enum Edge { Mountains, Water, Woods }

    /// <summary>Mission 1 to 5 of a level numbered 1 to 25.</summary>
    public static int MissionOf(int levelNumber) => Math.Clamp((levelNumber - 1) / 5 + 1, 1, 5);

    /// <summary>Sky, fog and sun for a mission: clear day, sunset, smog, snow light, neon night.</summary>
    public static SceneLighting LightingFor(int mission) => MissionLook.Lighting(Math.Clamp(mission, 1, 5));

    /// <summary>Builds the scenery into a new root object "Scenery" of the scene.</summary>
    public static SceneryLayout Build(SceneContent scene, int levelNumber, int seed, SceneryOptions? options = null)
    {
        var root = new SceneObject("Scenery");
        SceneryLayout layout = Build(root, levelNumber, seed, options);
        scene.Add(root);
        return layout;
    }

    /// <summary>
    /// Builds the scenery under <paramref name="root"/>, lighting included, and says where everything solid is.
    /// Nothing solid is put on the ground <paramref name="options"/> keeps clear.
    /// </summary>
    public static SceneryLayout Build(SceneObject root, int levelNumber, int seed, SceneryOptions? options = null)
    {
        int mission = MissionOf(levelNumber);
        MissionLook look = MissionLook.For(mission);
        var rng = new SceneryRandom(levelNumber, seed);

        float[] xs = Lines(rng);
        float[] zs = Lines(rng);
        var layout = new SceneryLayout
        {
            Mission = mission,
            HalfSize = HalfSize,
            RoadsX = xs,
            RoadsZ = zs,
            Options = options,
            Spawn = new Vector3(xs[1], 0f, (zs[1] + zs[2]) * 0.5f),
        };

        if (options?.AvenueX is float avenueX)
        {
            KeepAvenueClear(options, avenueX, xs, zs);
        }

        var light = new SceneObject("Lighting");
        light.AddComponent(LightingFor(mission));
        root.AddChild(light);
        // Wide enough that its edge is lost in the fog from anywhere in the level.
        SceneObject ground = SceneryModels.Ground(HalfSize * 2f + 700f, look.Ground, look.FrozenWater ? SurfacePattern.None : SurfacePattern.Grass);
        root.AddChild(ground);

        var city = new SceneObject("City");
        root.AddChild(city);
        BuildRoads(city, look, xs, zs, layout);
        BuildPlacedHazards(root, look, layout);
        if (options?.AvenueX is float avenue)
        {
            BuildAvenue(city, look, avenue, xs, zs, layout);
        }
        for (int i = 0; i + 1 < xs.Length; i++)
        {
            for (int j = 0; j + 1 < zs.Length; j++)
            {
                float x0 = xs[i] + Corridor + 1f, x1 = xs[i + 1] - Corridor - 1f;
                float z0 = zs[j] + Corridor + 1f, z1 = zs[j + 1] - Corridor - 1f;
                BuildBlock(city, look, rng, x0, x1, z0, z1, layout);
            }
        }

        var edges = new List<Edge> { Edge.Mountains, Edge.Water, Edge.Woods, mission == 4 || rng.Chance(0.5f) ? Edge.Mountains : Edge.Woods };
        rng.Shuffle(edges);
        float north = zs[^1] + Corridor + 2f, south = zs[0] - Corridor - 2f;
        float east = xs[^1] + Corridor + 2f, west = xs[0] - Corridor - 2f;
        var outskirts = new SceneObject("Outskirts");
        root.AddChild(outskirts);
        // Each band runs along one side; north and south take the corners.
        BuildEdge(outskirts, look, rng, edges[0], new Vector2(-HalfSize, north), new Vector2(HalfSize, HalfSize), alongX: true, layout);
        BuildEdge(outskirts, look, rng, edges[1], new Vector2(-HalfSize, -HalfSize), new Vector2(HalfSize, south), alongX: true, layout);
        BuildEdge(outskirts, look, rng, edges[2], new Vector2(east, south), new Vector2(HalfSize, north), alongX: false, layout);
        BuildEdge(outskirts, look, rng, edges[3], new Vector2(-HalfSize, south), new Vector2(west, north), alongX: false, layout);

        layout.ShapeCount = CountShapes(root);
        return layout;
    }

    /// <summary>
    /// Gives the scenery its physical side under <paramref name="root"/>: a static box for each building, tree,
    /// fence and mountain, and for water a trigger tagged "water" that a car drives into. Mountains are tagged
    /// "mountain" and their box is the solid core of the cone, so a car is stopped by the slope it can see
    /// rather than by the air at its foot.
    /// </summary>
    public static SceneObject AddColliders(SceneObject root, SceneryLayout layout)
    {
        var colliders = new SceneObject("Colliders");
        foreach (SceneryObstacle o in layout.Obstacles)
        {
            var body = new SceneObject(o.Kind);
            switch (o.Kind)
            {
                case "water":
                    body.Tag = "water";
                    body.Transform.LocalPosition = new Vector3(o.Center.X, 0.5f, o.Center.Z);
                    body.AddComponent(new BoxCollider { Size = new Vector3(o.Size.X, 2f, o.Size.Z), IsTrigger = true });
                    break;
                case "mountain":
                    body.Tag = "mountain";
                    body.Transform.LocalPosition = new Vector3(o.Center.X, o.Size.Y * 0.3f, o.Center.Z);
                    body.AddComponent(new BoxCollider { Size = new Vector3(o.Size.X * 0.6f, o.Size.Y * 0.6f, o.Size.Z * 0.6f) });
                    break;
                default:
                    body.Transform.LocalPosition = o.Center;
                    body.AddComponent(new BoxCollider { Size = o.Size });
                    break;
            }
            colliders.AddChild(body);
        }
        root.AddChild(colliders);
        return colliders;
    }

    /// <summary>
    /// One city block of <paramref name="width"/> x <paramref name="depth"/> centred on the origin, in the mood of
    /// <paramref name="mission"/>: four buildings on its corners, one big one, a park or a works yard. Solid parts
    /// are added to <paramref name="obstacles"/> in the block's own space.
    /// </summary>
    public static SceneObject CityBlock(float width, float depth, int mission, int seed, List<SceneryObstacle>? obstacles = null)
    {
        var layout = new SceneryLayout { Mission = Math.Clamp(mission, 1, 5), HalfSize = MathF.Max(width, depth) * 0.5f };
        var holder = new SceneObject("Holder");
        BuildBlock(holder, MissionLook.For(layout.Mission), new SceneryRandom(seed, mission), -width * 0.5f, width * 0.5f, -depth * 0.5f, depth * 0.5f, layout);
        SceneObject block = holder.GetChild(0);
        block.SetParent(null);
        obstacles?.AddRange(layout.Obstacles);
        return block;
    }

    private static float[] Lines(SceneryRandom rng) => new[]
    {
        -66f + MathF.Round(rng.Range(-3f, 3f)),
        -22f + MathF.Round(rng.Range(-5f, 5f)),
        22f + MathF.Round(rng.Range(-5f, 5f)),
        66f + MathF.Round(rng.Range(-3f, 3f)),
    };

    // The avenue and its two side roads to the ring are kept free of the outskirts' mountains, water and woods.
    private static void KeepAvenueClear(SceneryOptions options, float x, float[] xs, float[] zs)
    {
        float half = AvenueWidth * 0.5f + AvenueSidewalk;
        for (float dx = -half + options.Radius; dx < half; dx += options.Radius)
        {
            options.KeepClear(new[] { new Vector2(x + dx, -HalfSize), new Vector2(x + dx, HalfSize) }, loop: false);
        }
        foreach (float z in new[] { zs[1], zs[2] })
        {
            options.KeepClear(new[] { new Vector2(x, z), new Vector2(xs[0], z) }, loop: false);
        }
    }

    /// <summary>
    /// The avenue: three lanes along z from one edge of the level to the other with pavements and lamps, and side
    /// roads joining it to the west ring road at the two middle cross streets.
    /// </summary>
    private static void BuildAvenue(SceneObject city, MissionLook look, float x, float[] xs, float[] zs, SceneryLayout layout)
    {
        var avenue = new SceneObject("Avenue");
        city.AddChild(avenue);
        float length = HalfSize * 2f;
        SceneObject road = SceneryModels.Road(length, AvenueWidth, AvenueSidewalk, look.Asphalt, look.Paving);
        road.Name = "AvenueRoad";
        // Three lanes one way: lane lines instead of the two-way centre line, so the asphalt is left plain
        // and gets its two edge lines as shapes.
        road.FindChild("Asphalt")!.GetComponent<ShapeRenderer>()!.Pattern = SurfacePattern.Asphalt;
        float edgeLine = AvenueWidth * 0.5f - 0.4f;
        Box(road, "EdgeLine.L", new Vector3(0.15f, 0.01f, length), new Vector3(-edgeLine, 0.045f, 0f), SceneryModels.Marking);
        Box(road, "EdgeLine.R", new Vector3(0.15f, 0.01f, length), new Vector3(edgeLine, 0.045f, 0f), SceneryModels.Marking);
        road.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        avenue.AddChild(road);
        // Lane lines between the three lanes.
        for (int k = 0; k < 2; k++)
        {
            float lx = x + (k == 0 ? -1f : 1f) * AvenueWidth / 6f;
            for (float z = -HalfSize + 4f; z < HalfSize - 2f; z += 9f)
            {
                Box(avenue, "LaneDash", new Vector3(0.15f, 0.01f, 3f), new Vector3(lx, 0.046f, z), SceneryModels.Marking);
            }
        }
        float side = x + AvenueWidth * 0.5f;
        layout.Roads.Add(new SceneryArea(new Vector3(x, 0f, 0f), new Vector3(AvenueWidth + AvenueSidewalk * 2f, 0.2f, length)));
        foreach (float z in new[] { zs[1], zs[2] })
        {
            float a = side, b = xs[0] - Corridor;
            SceneObject link = SceneryModels.Road(b - a, RoadWidth, SidewalkWidth, look.Asphalt, look.Paving);
            link.Name = "AvenueLink";
            // A hair above the avenue's pavement so the join is drawn on top.
            link.Transform.LocalPosition = new Vector3((a + b) * 0.5f, 0.005f, z);
            link.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
            avenue.AddChild(link);
            layout.Roads.Add(new SceneryArea(new Vector3((a + b) * 0.5f, 0f, z), new Vector3(b - a, 0.2f, Corridor * 2f)));
        }
        float curb = AvenueWidth * 0.5f + AvenueSidewalk * 0.5f;
        for (float z = -HalfSize + 12f; z < HalfSize - 6f; z += 24f)
        {
            Lamp(avenue, look, new Vector3(x + curb, 0f, z), -90f);
        }
    }

    private static void BuildRoads(SceneObject city, MissionLook look, float[] xs, float[] zs, SceneryLayout layout)
    {
        var roads = new SceneObject("Roads");
        city.AddChild(roads);
        var lamps = new SceneObject("Lamps");
        city.AddChild(lamps);
        var props = new SceneObject("Props");
        city.AddChild(props);
        float curb = RoadWidth * 0.5f + SidewalkWidth * 0.5f;
        foreach (float x in xs)
        {
            for (int j = 0; j + 1 < zs.Length; j++)
            {
                float a = zs[j] + Corridor, b = zs[j + 1] - Corridor;
                SceneObject road = SceneryModels.Road(b - a, RoadWidth, SidewalkWidth, look.Asphalt, look.Paving);
                road.Transform.LocalPosition = new Vector3(x, 0f, (a + b) * 0.5f);
                roads.AddChild(road);
                layout.Roads.Add(new SceneryArea(new Vector3(x, 0f, (a + b) * 0.5f), new Vector3(Corridor * 2f, 0.2f, b - a)));
                // Lamps on the east pavement, arms over the road.
                Lamp(lamps, look, new Vector3(x + curb, 0f, (a + b) * 0.5f), -90f);
                StreetProps(props, new Vector3(x + curb, 0f, (a + b) * 0.5f), new Vector3(x - curb, 0f, (a + b) * 0.5f), Vector3.UnitZ, 90f, b - a);
            }
        }
        foreach (float z in zs)
        {
            for (int i = 0; i + 1 < xs.Length; i++)
            {
                float a = xs[i] + Corridor, b = xs[i + 1] - Corridor;
                SceneObject road = SceneryModels.Road(b - a, RoadWidth, SidewalkWidth, look.Asphalt, look.Paving);
                road.Transform.LocalPosition = new Vector3((a + b) * 0.5f, 0f, z);
                road.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
                roads.AddChild(road);
                layout.Roads.Add(new SceneryArea(new Vector3((a + b) * 0.5f, 0f, z), new Vector3(b - a, 0.2f, Corridor * 2f)));
                Lamp(lamps, look, new Vector3((a + b) * 0.5f, 0f, z + curb), 180f);
                StreetProps(props, new Vector3((a + b) * 0.5f, 0f, z + curb), new Vector3((a + b) * 0.5f, 0f, z - curb), Vector3.UnitX, 0f, b - a);
            }
        }
        for (int i = 0; i < xs.Length; i++)
        {
            for (int j = 0; j < zs.Length; j++)
            {
                SceneObject crossing = Crossing(look, north: j + 1 < zs.Length, south: j > 0, east: i + 1 < xs.Length, west: i > 0, green: (i + j) % 2 == 0);
                crossing.Transform.LocalPosition = new Vector3(xs[i], 0f, zs[j]);
                roads.AddChild(crossing);
                layout.Roads.Add(new SceneryArea(new Vector3(xs[i], 0f, zs[j]), new Vector3(Corridor * 2f, 0.2f, Corridor * 2f)));
            }
        }
    }

    /// <summary>
    /// A crossing: the two carriageways level with the roads, the pavement corners, zebra stripes on every arm
    /// that leads somewhere, and a traffic light on the north-east corner.
    /// </summary>
    private static SceneObject Crossing(MissionLook look, bool north, bool south, bool east, bool west, bool green)
    {
        var crossing = new SceneObject("Crossing");
        Box(crossing, "Asphalt", new Vector3(RoadWidth, 0.04f, Corridor * 2f), new Vector3(0f, 0.02f, 0f), look.Asphalt).GetComponent<ShapeRenderer>()!.Pattern = SurfacePattern.Asphalt;
        Box(crossing, "Asphalt", new Vector3(Corridor * 2f, 0.04f, RoadWidth), new Vector3(0f, 0.021f, 0f), look.Asphalt).GetComponent<ShapeRenderer>()!.Pattern = SurfacePattern.Asphalt;
        float c = RoadWidth * 0.5f + SidewalkWidth * 0.5f;
        for (int k = 0; k < 4; k++)
        {
            var at = new Vector3(k % 2 == 0 ? -c : c, 0.08f, k < 2 ? -c : c);
            Box(crossing, "Corner", new Vector3(SidewalkWidth, 0.16f, SidewalkWidth), at, look.Paving).GetComponent<ShapeRenderer>()!.Pattern = SurfacePattern.Paving;
        }
        float arm = RoadWidth * 0.5f + SidewalkWidth * 0.5f;
        for (int k = 0; k < 4; k++)
        {
            bool leads = k switch { 0 => north, 1 => south, 2 => east, _ => west };
            if (!leads)
            {
                continue;
            }
            bool alongZ = k < 2;
            float sign = k % 2 == 0 ? 1f : -1f;
            for (int s = 0; s < 4; s++)
            {
                float across = -2.7f + s * 1.8f;
                Vector3 at = alongZ ? new Vector3(across, 0.046f, arm * sign) : new Vector3(arm * sign, 0.046f, across);
                Vector3 size = alongZ ? new Vector3(0.6f, 0.01f, 2.2f) : new Vector3(2.2f, 0.01f, 0.6f);
                Box(crossing, "Zebra", size, at, SceneryModels.Marking);
            }
        }
        var signal = new SceneObject("Signal");
        signal.Transform.LocalPosition = new Vector3(c, 0.16f, c);
        // Facing the traffic that comes up from the south.
        signal.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var metal = new Color(46, 48, 52);
        Part(signal, "Pole", ShapeKind.Cylinder, new Vector3(0.14f, 3.6f, 0.14f), new Vector3(0f, 1.8f, 0f), metal);
        Box(signal, "Head", new Vector3(0.34f, 0.95f, 0.28f), new Vector3(0f, 3.95f, 0f), metal);
        Box(signal, "Red", new Vector3(0.2f, 0.2f, 0.04f), new Vector3(0f, 4.25f, 0.15f), green ? new Color(90, 20, 16) : new Color(255, 40, 30), unlit: !green);
        Box(signal, "Amber", new Vector3(0.2f, 0.2f, 0.04f), new Vector3(0f, 3.95f, 0.15f), new Color(96, 70, 16));
        Box(signal, "Green", new Vector3(0.2f, 0.2f, 0.04f), new Vector3(0f, 3.65f, 0.15f), green ? new Color(40, 255, 110) : new Color(16, 70, 30), unlit: green);
        crossing.AddChild(signal);
        return crossing;
    }

    /// <summary>The level's own water and mountains, under "Hazards", before anything generated claims their ground.</summary>
    private static void BuildPlacedHazards(SceneObject root, MissionLook look, SceneryLayout layout)
    {
        if (layout.Options == null || layout.Options.Hazards.Count == 0)
        {
            return;
        }
        var hazards = new SceneObject("Hazards");
        root.AddChild(hazards);
        foreach (PlacedHazard h in layout.Options.Hazards)
        {
            var at = new Vector3(h.Center.X, 0f, h.Center.Y);
            if (h.Kind == "water")
            {
                // The obstacle carries the rim, as the generator's own pools do.
                layout.Obstacles.Add(new SceneryObstacle(at, new Vector3(h.Size.X + 1.6f, 0.5f, h.Size.Y + 1.6f), "water"));
                SceneObject water = SceneryModels.Water(h.Size.X, h.Size.Y, look.FrozenWater);
                water.Transform.LocalPosition = at;
                hazards.AddChild(water);
            }
            else
            {
                layout.Obstacles.Add(new SceneryObstacle(at + new Vector3(0f, h.Height * 0.5f, 0f), new Vector3(h.Size.X, h.Height, h.Size.Y), "mountain"));
                SceneObject peak = SceneryModels.Mountain(h.Size.X * 0.5f, h.Height, look.Rock, look.SnowLine);
                peak.Transform.LocalPosition = at;
                hazards.AddChild(peak);
            }
        }
    }

    /// <summary>
    /// Street furniture along one stretch of road: a hydrant a few metres from the lamp, a bench on the far
    /// pavement facing the road (<paramref name="benchYaw"/>) and, on longer stretches, a sign. All stand on
    /// the outer half of the pavement, clear of the kerb where cars and the robot pass.
    /// </summary>
    private static void StreetProps(SceneObject parent, Vector3 lampSide, Vector3 farSide, Vector3 along, float benchYaw, float length)
    {
        if (length < 16f)
        {
            return;
        }
        Vector3 outward = Vector3.Normalize(lampSide - farSide);
        SceneObject hydrant = SceneryModels.Hydrant();
        hydrant.Transform.LocalPosition = lampSide + along * 6f + outward * 0.6f + new Vector3(0f, 0.16f, 0f);
        parent.AddChild(hydrant);

        SceneObject bench = SceneryModels.Bench();
        bench.Transform.LocalPosition = farSide - along * 4f - outward * 0.7f + new Vector3(0f, 0.16f, 0f);
        bench.Transform.LocalRotation = MathUtil.Euler(0f, benchYaw, 0f);
        parent.AddChild(bench);

        if (length > 30f)
        {
            SceneObject sign = SceneryModels.Sign(new Color(40, 90, 170));
            sign.Transform.LocalPosition = farSide + along * (length * 0.5f - 4f) - outward * 0.9f + new Vector3(0f, 0.16f, 0f);
            sign.Transform.LocalRotation = MathUtil.Euler(0f, benchYaw + 180f, 0f);
            parent.AddChild(sign);
        }
    }

    private static void Lamp(SceneObject parent, MissionLook look, Vector3 at, float yaw)
    {
        SceneObject lamp = SceneryModels.StreetLamp(look.LitLamps, look.Neon.Length > 0 ? new Color(255, 200, 140) : null, look.LightPools);
        lamp.Transform.LocalPosition = at;
        lamp.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        parent.AddChild(lamp);
    }

    private static void BuildBlock(SceneObject city, MissionLook look, SceneryRandom rng, float x0, float x1, float z0, float z1, SceneryLayout layout)
    {
        var block = new SceneObject("Block");
        city.AddChild(block);
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        float w = x1 - x0, d = z1 - z0;
        // Buildings rise toward the middle of town.
        float central = 1f - MathUtil.Clamp01(new Vector2(cx, cz).Length() / 90f);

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
            AddBuilding(block, look, rng, new Vector3(cx, 0f, cz), w - 2f, h, d - 2f, rng.Chance(0.5f) ? 0f : 180f, layout);
            return;
        }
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
                float h = MathUtil.Lerp(look.MinHeight, look.MaxHeight, MathUtil.Clamp01(0.25f * rng.Value() + 0.75f * central * rng.Range(0.4f, 1.2f)));
                // On ground a level keeps clear the lot gets a smaller, lower building tucked into its street
                // corner rather than none, so the streets stay lined around the action.
                for (float k = 1f; k > 0.3f; k -= 0.3f)
                {
                    float kx = a == 0 ? x0 + bw * k * 0.5f : x1 - bw * k * 0.5f;
                    float kz = b == 0 ? z0 + bd * k * 0.5f : z1 - bd * k * 0.5f;
                    if (layout.Allows(new Vector3(kx, 0f, kz), new Vector3(bw * k, 0f, bd * k)))
                    {
                        h = MathF.Max(look.MinHeight, h * MathF.Min(1f, k + 0.3f));
                        bw *= k;
                        bd *= k;
                        break;
                    }
                }
                // Pushed against the pavement of its corner so the streets are lined.
                float bx = a == 0 ? x0 + bw * 0.5f : x1 - bw * 0.5f;
                float bz = b == 0 ? z0 + bd * 0.5f : z1 - bd * 0.5f;
                AddBuilding(block, look, rng, new Vector3(bx, 0f, bz), bw, h, bd, b == 1 ? 0f : 180f, layout);
            }
        }
    }

    private static void AddBuilding(SceneObject parent, MissionLook look, SceneryRandom rng, Vector3 at, float w, float h, float d, float yaw, SceneryLayout layout)
    {
        h = MathF.Round(h);
        Color walls = rng.Pick(look.Walls);
        Color glass = rng.Pick(look.Glass);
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
        float pond = 0f;
        if (rng.Chance(0.6f))
        {
            float pw = (x1 - x0) * rng.Range(0.35f, 0.5f), pd = (z1 - z0) * rng.Range(0.3f, 0.45f);
            // The trees keep off the pond's ground even when the pond itself has to give way.
            pond = MathF.Max(pw, pd) * 0.5f + 3f;
            if (layout.TryAdd(new SceneryObstacle(new Vector3(cx, 0f, cz), new Vector3(pw + 1.6f, 0.5f, pd + 1.6f), "water")))
            {
                SceneObject water = SceneryModels.Water(pw, pd, look.FrozenWater);
                water.Transform.LocalPosition = new Vector3(cx, 0f, cz);
                block.AddChild(water);
            }
        }
        for (int i = 0; i < 9; i++)
        {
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
        Part(tank, "Lid", ShapeKind.Cylinder, new Vector3(r * 2.05f, 0.4f, r * 2.05f), new Vector3(0f, th, 0f), new Color(120, 126, 120));
        block.AddChild(tank);
    }

    private static void BuildEdge(SceneObject parent, MissionLook look, SceneryRandom rng, Edge kind, Vector2 min, Vector2 max, bool alongX, SceneryLayout layout)
    {
        var band = new SceneObject("Edge." + kind);
        parent.AddChild(band);
        float length = alongX ? max.X - min.X : max.Y - min.Y;
        float depth = alongX ? max.Y - min.Y : max.X - min.X;
        // Distance from the city: 0 at the band's inner edge, growing outward.
        bool innerIsMin = alongX ? min.Y > 0f : min.X > 0f;

        Vector3 Place(float along, float fromInner)
        {
            float across = innerIsMin ? fromInner : depth - fromInner;
            return alongX
                ? new Vector3(min.X + along, 0f, min.Y + across)
                : new Vector3(min.X + across, 0f, min.Y + along);
        }

        switch (kind)
        {
            case Edge.Mountains:
                {
                    float at = rng.Range(0f, 8f);
                    while (true)
                    {
                        float r = rng.Range(9f, 15f);
                        if (at + 2f * r > length)
                        {
                            break;
                        }
                        float h = r * rng.Range(1.5f, 2.4f) * (look.SnowLine > 0.4f ? 1.25f : 1f);
                        Vector3 c = Place(at + r, r + 1f + rng.Range(0f, 6f));
                        float turn = rng.Range(0f, 360f);
                        at += r * 1.7f;
                        if (!layout.TryAdd(new SceneryObstacle(c + new Vector3(0f, h * 0.5f, 0f), new Vector3(r * 2f, h, r * 2f), "mountain")))
                        {
                            continue;
                        }
                        SceneObject peak = SceneryModels.Mountain(r, h, look.Rock, look.SnowLine);
                        peak.Transform.LocalPosition = c;
                        peak.Transform.LocalRotation = MathUtil.Euler(0f, turn, 0f);
                        band.AddChild(peak);
                    }
                    break;
                }
            case Edge.Water:
                {
                    float lw = length * rng.Range(0.45f, 0.7f);
                    float start = rng.Range(4f, length - lw - 4f);
                    float ld = depth - 4f;
                    Vector3 c = Place(start + lw * 0.5f, 2f + ld * 0.5f);
                    Vector3 size = alongX ? new Vector3(lw + 1.6f, 0.5f, ld + 1.6f) : new Vector3(ld + 1.6f, 0.5f, lw + 1.6f);
                    if (layout.TryAdd(new SceneryObstacle(c, size, "water")))
                    {
                        SceneObject water = alongX ? SceneryModels.Water(lw, ld, look.FrozenWater) : SceneryModels.Water(ld, lw, look.FrozenWater);
                        water.Transform.LocalPosition = c;
                        band.AddChild(water);
                    }
                    // Trees on the rest of the shore.
                    for (float t = 5f; t < length - 3f; t += rng.Range(7f, 11f))
                    {
                        if (t > start - 3f && t < start + lw + 3f)
                        {
                            continue;
                        }
                        Tree(band, look, rng, Place(t, rng.Range(3f, depth - 3f)), layout);
                    }
                    break;
                }
            default:
                {
                    // Clumps of three or four, scattered through the band's depth.
                    for (float t = 5f; t < length - 5f; t += rng.Range(9f, 14f))
                    {
                        float across = rng.Range(5f, MathF.Max(6f, depth - 5f));
                        int clump = rng.Int(2, 5);
                        for (int k = 0; k < clump; k++)
                        {
                            Tree(band, look, rng, Place(t + rng.Range(-3.5f, 3.5f), MathF.Max(3f, across + rng.Range(-3.5f, 3.5f))), layout);
                        }
                    }
                    // A fence along part of the woods' edge.
                    float fl = MathF.Min(40f, length * 0.4f);
                    Vector3 at = Place(length * 0.5f, 1.2f);
                    if (layout.TryAdd(new SceneryObstacle(at + new Vector3(0f, 0.65f, 0f), alongX ? new Vector3(fl, 1.3f, 0.2f) : new Vector3(0.2f, 1.3f, fl), "fence")))
                    {
                        SceneObject fence = SceneryModels.Fence(fl);
                        fence.Transform.LocalPosition = at;
                        if (alongX)
                        {
                            fence.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
                        }
                        band.AddChild(fence);
                    }
                    break;
                }
        }
    }

    private static void Tree(SceneObject parent, MissionLook look, SceneryRandom rng, Vector3 at, SceneryLayout layout)
    {
        float scale = rng.Range(0.8f, 1.3f);
        TreeStyle style = rng.Pick(look.Trees);
        float turn = rng.Range(0f, 360f);
        if (!layout.TryAdd(new SceneryObstacle(at + new Vector3(0f, 3f * scale, 0f), new Vector3(0.6f * scale, 6f * scale, 0.6f * scale), "tree")))
        {
            return;
        }
        SceneObject tree = SceneryModels.Tree(style, scale);
        tree.Transform.LocalPosition = at;
        tree.Transform.LocalRotation = MathUtil.Euler(0f, turn, 0f);
        parent.AddChild(tree);
    }
}
