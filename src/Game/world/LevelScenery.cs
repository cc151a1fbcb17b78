using System.Numerics;
using LimoStrike.Engine;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.World;

/// <summary>
/// Lays out the city of a level, about 200 m square: a grid of roads closed by a ring road, blocks of
/// buildings, parks and yards between them, and a belt of mountains, water and woods outside the ring.
/// The same level and seed always give the same city; each mission has its own mood.
/// </summary>
public static partial class LevelScenery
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
}
