/*
 * Checks the generated city by building it and inspecting the returned layout and object tree, so
 * no rendering is needed. Most tests start from Build, which gives each call a fresh root, and
 * then compare obstacles and roads as flat footprints through Overlap. Repeatability is tested by
 * comparing two builds with each other, partly through Fingerprint, and not with stored values.
 * The class keeps no mutable state, so each test makes what it needs.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.World;

public sealed class LevelSceneryTests
{
    /// <summary>
    /// Each number serves as both level and seed in the theory that reads this list.
    /// </summary>
    public static TheoryData<int> Levels => new() { 1, 5, 7, 12, 13, 19, 22, 25 };

    private static (SceneObject Root, SceneryLayout Layout) Build(int level, int seed)
    {
        var root = new SceneObject("Scenery");
        return (root, LevelScenery.Build(root, level, seed));
    }

    /// <summary>
    /// Compares doubled centre distances with summed full sizes, on X and Z only, so height plays
    /// no part. The comparison is strict: two 10 m boxes with centres 10 m apart give 20 &lt; 20,
    /// which is false, so touching edges do not count. Passing a zero size turns it into a test of
    /// a point inside a rectangle.
    /// </summary>
    private static bool Overlap(Vector3 ca, Vector3 sa, Vector3 cb, Vector3 sb) =>
        MathF.Abs(ca.X - cb.X) * 2f < sa.X + sb.X && MathF.Abs(ca.Z - cb.Z) * 2f < sa.Z + sb.Z;

    /// <summary>Every shape's kind, colour and world matrix, in tree order: the whole look of a level.</summary>
    private static List<string> Fingerprint(SceneObject root) => root.SelfAndDescendants()
        .Where(o => o.GetComponent<ShapeRenderer>() != null)
        .Select(o => $"{o.Name} {o.GetComponent<ShapeRenderer>()!.Color} {o.Transform.LocalToWorld}")
        .ToList();

    [Fact]
    public void The_same_level_and_seed_build_the_same_city_and_other_levels_or_seeds_do_not()
    {
        (SceneObject a, SceneryLayout la) = Build(3, 3);
        (SceneObject b, SceneryLayout lb) = Build(3, 3);
        // The lists are compared element by element, so a change in the order of generation fails
        // as well.
        Assert.Equal(la.Obstacles, lb.Obstacles);
        Assert.Equal(Fingerprint(a), Fingerprint(b));

        // Only one argument changes at a time, so a generator that ignored either the level or the
        // seed would be caught.
        Assert.NotEqual(la.Obstacles, Build(4, 3).Layout.Obstacles);
        Assert.NotEqual(la.Obstacles, Build(3, 4).Layout.Obstacles);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Nothing_solid_stands_on_a_road_and_the_city_has_what_it_should(int level)
    {
        (SceneObject root, SceneryLayout layout) = Build(level, level);

        foreach (SceneryObstacle o in layout.Obstacles)
        {
            foreach (SceneryArea road in layout.Roads)
            {
                Assert.False(Overlap(o.Center, o.Size, road.Center, road.Size), $"{o.Kind} at {o.Center} on the road at {road.Center}");
            }
        }
        List<SceneryObstacle> buildings = layout.Obstacles.Where(o => o.Kind == "building").ToList();
        // Starting the inner loop at i + 1 takes each pair once and keeps a building from being
        // compared with itself, which would count as an overlap.
        for (int i = 0; i < buildings.Count; i++)
        {
            for (int j = i + 1; j < buildings.Count; j++)
            {
                Assert.False(Overlap(buildings[i].Center, buildings[i].Size, buildings[j].Center, buildings[j].Size), $"buildings at {buildings[i].Center} and {buildings[j].Center}");
            }
        }
        Assert.True(buildings.Count >= 10, $"{buildings.Count} buildings");
        Assert.Contains(layout.Obstacles, o => o.Kind == "water");
        Assert.Contains(layout.Obstacles, o => o.Kind == "mountain");
        // The zero size makes the spawn a point, which has to lie strictly inside at least one
        // road area.
        Assert.Contains(layout.Roads, r => Overlap(layout.Spawn, Vector3.Zero, r.Center, r.Size));
        // Only centres are held to the 100 m limit, so a footprint may reach past it.
        Assert.All(layout.Obstacles.Where(o => o.Kind != "mountain"), o => Assert.True(MathF.Abs(o.Center.X) <= 100f && MathF.Abs(o.Center.Z) <= 100f));

        int shapes = ModelKit.CountShapes(root);
        // Recounting the finished tree catches shapes that were added without being included in
        // the layout's count.
        Assert.Equal(shapes, layout.ShapeCount);
        Assert.InRange(shapes, 600, 2500);
        Assert.Single(root.SelfAndDescendants(), o => o.GetComponent<SceneLighting>() != null);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    public void Street_furniture_stands_on_the_pavements_and_never_on_a_carriageway(int level)
    {
        (SceneObject root, SceneryLayout layout) = Build(level, level);
        List<SceneObject> props = root.SelfAndDescendants().Where(o => o.Name is "Bench" or "Hydrant" or "Sign").ToList();

        // Props are found by name, so these three checks also keep the loop below from passing on
        // an empty list.
        Assert.Contains(props, p => p.Name == "Bench");
        Assert.Contains(props, p => p.Name == "Hydrant");
        Assert.Contains(props, p => p.Name == "Sign");
        foreach (SceneObject prop in props)
        {
            Vector3 at = prop.Transform.Position;
            Assert.InRange(at.Y, 0.1f, 0.2f);
            List<SceneryArea> under = layout.Roads.Where(r => Overlap(at, Vector3.Zero, r.Center, r.Size)).ToList();
            Assert.NotEmpty(under);
            // A nearly square area has no long side to tell which way is across, so it is skipped
            // when its sides differ by 1 m or less.
            foreach (SceneryArea road in under.Where(r => MathF.Abs(r.Size.X - r.Size.Z) > 1f))
            {
                // The shorter side is the road's width: an area 12 m in X and 60 m in Z is
                // measured along X.
                float across = road.Size.X < road.Size.Z ? MathF.Abs(at.X - road.Center.X) : MathF.Abs(at.Z - road.Center.Z);
                Assert.True(across > LevelScenery.RoadWidth * 0.5f + 0.3f, $"{prop.Name} at {at} is {across} m from the middle of the road at {road.Center}");
            }
        }
    }

    [Fact]
    public void Ground_kept_clear_for_a_level_gets_nothing_solid_and_the_rest_of_the_city_stays_as_it_was_or_shrinks()
    {
        // A start point and a patrol loop cutting across two blocks, as a level file gives them.
        var patrol = new[] { new Vector2(15f, -17f), new Vector2(45f, -17f), new Vector2(45f, 30f), new Vector2(15f, 30f) };
        var options = new SceneryOptions { Radius = 3f }.KeepClear(new Vector2(0f, -30f)).KeepClear(patrol);
        SceneryLayout open = Build(2, 2).Layout;
        // Level and seed match the open city, so the options alone account for any difference.
        SceneryLayout kept = LevelScenery.Build(new SceneObject("Scenery"), 2, 2, options);

        Assert.All(kept.Obstacles, o => Assert.True(options.Allows(o.Center, o.Size), $"{o.Kind} at {o.Center}"));
        // Without an obstacle in the way to begin with, the check above would prove nothing.
        Assert.Contains(open.Obstacles, o => !options.Allows(o.Center, o.Size));
        // What could stay stays as it was; what is new is a smaller building standing inside the lot of one
        // that had to give way.
        List<SceneryObstacle> refused = open.Obstacles.Where(o => !options.Allows(o.Center, o.Size)).ToList();
        // Both sides keep their list order, so every allowed obstacle must survive unchanged and
        // in the same sequence.
        Assert.Equal(open.Obstacles.Where(o => options.Allows(o.Center, o.Size)), kept.Obstacles.Where(open.Obstacles.Contains));
        List<SceneryObstacle> added = kept.Obstacles.Where(o => !open.Obstacles.Contains(o)).ToList();
        Assert.NotEmpty(added);
        // A footprint lies inside another when twice the centre offset is at most the difference
        // in size: a 6 m building in a 10 m lot may shift 2 m, as 4 <= 10 - 6. The 1e-3 absorbs
        // rounding.
        Assert.All(added, o => Assert.Contains(refused, r => r.Kind == "building" && o.Kind == "building"
            && o.Size.X < r.Size.X && o.Size.Z < r.Size.Z && o.Size.Y <= r.Size.Y
            && MathF.Abs(o.Center.X - r.Center.X) * 2f <= r.Size.X - o.Size.X + 1e-3f
            && MathF.Abs(o.Center.Z - r.Center.Z) * 2f <= r.Size.Z - o.Size.Z + 1e-3f));
    }

    [Theory]
    [InlineData(1, 11)]
    [InlineData(3, 12)]
    [InlineData(5, 13)]
    public void A_lone_city_block_keeps_its_solid_parts_inside_its_square(int mission, int seed)
    {
        var obstacles = new List<SceneryObstacle>();
        SceneObject block = LevelScenery.CityBlock(30f, 24f, mission, seed, obstacles);
        Assert.Null(block.Parent);
        Assert.NotEmpty(obstacles);
        // The block is centred on the origin, so 30 by 24 m gives half sizes of 15 and 12, plus
        // 0.01 for rounding.
        Assert.All(obstacles, o => Assert.True(
            MathF.Abs(o.Center.X) + o.Size.X * 0.5f <= 15.01f && MathF.Abs(o.Center.Z) + o.Size.Z * 0.5f <= 12.01f, $"{o.Kind} at {o.Center} size {o.Size}"));
        // Leaving out the obstacle list must not change the look.
        Assert.Equal(Fingerprint(block), Fingerprint(LevelScenery.CityBlock(30f, 24f, mission, seed)));
    }

    [Fact]
    public void Colliders_stand_where_the_obstacles_are_water_as_a_tagged_trigger_mountains_tagged()
    {
        (SceneObject root, SceneryLayout layout) = Build(9, 9);
        SceneObject colliders = LevelScenery.AddColliders(root, layout);

        Assert.Equal(layout.Obstacles.Count, colliders.ChildCount);
        // Colliders are matched to obstacles by index, so AddColliders has to keep the layout's
        // order.
        for (int i = 0; i < layout.Obstacles.Count; i++)
        {
            SceneryObstacle o = layout.Obstacles[i];
            SceneObject c = colliders.GetChild(i);
            var box = c.GetComponent<BoxCollider>()!;
            Assert.Equal(o.Kind == "water", box.IsTrigger);
            Assert.Equal(o.Kind is "water" or "mountain" ? o.Kind : "Untagged", c.Tag);
            Assert.Equal(o.Center.X, c.Transform.Position.X, 3);
            Assert.Equal(o.Center.Z, c.Transform.Position.Z, 3);
            Assert.True(box.Size.X <= o.Size.X + 1e-3f && box.Size.Z <= o.Size.Z + 1e-3f, $"{o.Kind} collider wider than its footprint");
        }
    }

    [Fact]
    public void Each_mission_has_its_own_sky()
    {
        List<Color> skies = Enumerable.Range(1, 5).Select(m => LevelScenery.LightingFor(m).SkyHorizon).ToList();
        Assert.Equal(5, skies.Distinct().Count());
        Assert.True(LevelScenery.LightingFor(5).SkyTop.B < 60, "mission 5 is at night");
        // Both ends of a mission are probed: level 5 still belongs to mission 1 and level 6 begins
        // mission 2.
        Assert.Equal(new[] { 1, 1, 2, 5, 5 }, new[] { 1, 5, 6, 21, 25 }.Select(LevelScenery.MissionOf));
    }
}
