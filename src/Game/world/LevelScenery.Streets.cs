using System.Numerics;
using LimoStrike.Engine;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.World;

// The streets: the avenue, the road grid with its crossings, lamps and street props.
public static partial class LevelScenery
{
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
}
