using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Platform;
using LimoStrike.Game.World;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.Endless;

/// <summary>What <see cref="SkyRoute.Build"/> laid out, in the route's own space (the lane runs along +Z at x 0, y 0).</summary>
public sealed class SkyRouteLayout
{
    public float Length { get; init; }

    public float LaneHalfWidth { get; init; }

    /// <summary>Solid things in the lane, each a box collider tagged as its Kind: "Fence" (barriers) or "GameOver" (floating blocks).</summary>
    public List<SceneryObstacle> Obstacles { get; } = new();

    /// <summary>The open space just beside each obstacle, where passing it is a near miss: triggers tagged "CloseCall".</summary>
    public List<SceneryArea> CloseCalls { get; } = new();

    /// <summary>The middle of every coin, in lines and arcs along the lane, nearest first.</summary>
    public List<Vector3> Coins { get; } = new();
}

/// <summary>
/// One stretch of the endless flying-car run: a glowing sky lane high over the tops of skyscrapers, with
/// barriers and floating blocks to dodge, coins to steer for, arches and clouds along the way. Seeded, so a
/// stretch repeats; how hard it is follows <see cref="SkyDifficulty"/> at the distance it lies at.
/// </summary>
public static class SkyRoute
{
    public const float LaneHalfWidth = 14f;

    /// <summary>Barriers stand this tall, centred on the lane's height: taller than the car can climb or dive.</summary>
    public const float FenceHeight = 10f;

    /// <summary>How far from the lane's centre line the car itself may fly, sideways and up or down.</summary>
    public const float CarReachX = LaneHalfWidth - 2f;
    public const float CarReachY = 3.5f;

    /// <summary>The middle of the car's body stands this high above its position; coins hang at that height.</summary>
    public const float CarMiddleHeight = 0.65f;

    /// <summary>
    /// A near-miss zone reaches this far out from its obstacle's open side: the car's body (1 m round its
    /// middle) touches it when it passes within 1.2 m of the obstacle.
    /// </summary>
    public const float CloseCallWidth = 1.2f;

    /// <summary>
    /// Changes whenever the layout or the car's handling changes: a flight recorded on another lane cannot be
    /// flown again on this one.
    /// </summary>
    public const int CourseVersion = 2;

    // Room the car's body needs beside an obstacle's edge, from the car's middle.
    private const float Clearance = 2.2f;

    // The steepest line of coins (sideways metres per metre along the lane) a pilot can follow flat out.
    private const float FollowableSlope = 0.35f;

    /// <param name="startDistance">How far into the run the stretch begins: the warm-up and the difficulty follow it.</param>
    public static (SceneObject Root, SkyRouteLayout Layout) Build(float length, int seed, float startDistance)
    {
        var rng = new SceneryRandom(seed, 499);
        var root = new SceneObject("SkyRoute");
        var layout = new SkyRouteLayout { Length = length, LaneHalfWidth = LaneHalfWidth };
        var neon = new Color(70, 230, 255);

        // Edge rails of the lane.
        Box(root, "Rail.L", new Vector3(0.3f, 0.3f, length), new Vector3(-LaneHalfWidth, -1.5f, length * 0.5f), neon, unlit: true);
        Box(root, "Rail.R", new Vector3(0.3f, 0.3f, length), new Vector3(LaneHalfWidth, -1.5f, length * 0.5f), neon, unlit: true);

        for (float z = 40f; z < length; z += 80f)
        {
            var arch = new SceneObject("Arch");
            arch.Transform.LocalPosition = new Vector3(0f, 0f, z);
            Color c = rng.Chance(0.5f) ? neon : new Color(255, 70, 200);
            Box(arch, "Post.L", new Vector3(0.8f, 22f, 0.8f), new Vector3(-LaneHalfWidth - 3f, 4f, 0f), c, unlit: true);
            Box(arch, "Post.R", new Vector3(0.8f, 22f, 0.8f), new Vector3(LaneHalfWidth + 3f, 4f, 0f), c, unlit: true);
            Box(arch, "Beam", new Vector3(LaneHalfWidth * 2f + 6.8f, 0.8f, 0.8f), new Vector3(0f, 15f, 0f), c, unlit: true);
            root.AddChild(arch);
        }

        // Something to dodge after a clear run-in, closer together the further into the run, but never closer
        // than the car can steer from the way past one to the way past the next.
        var stops = new List<Stop>();
        float along = 60f + rng.Range(0f, 20f);
        while (true)
        {
            float distance = startDistance + along;
            bool warm = SkyDifficulty.InWarmUp(distance);
            float level = SkyDifficulty.At(distance);
            Plan plan = rng.Chance(0.5f) ? PlanBarrier(rng, warm, level) : PlanBlock(rng, warm, level);
            if (stops.Count > 0)
            {
                along = MathF.Max(along, stops[^1].Z + RoomToCross(stops[^1], plan, distance));
            }
            if (along >= length - 20f)
            {
                break;
            }
            stops.Add(Lay(root, layout, plan, along));
            along += warm ? rng.Range(55f, 72f) : SkyDifficulty.Lerp(44f, 26f, level) + rng.Range(0f, SkyDifficulty.Lerp(16f, 10f, level));
        }
        Coins(root, layout, rng, stops, startDistance);

        // The towers and clouds draw from a stream of their own, so the skyline stays as it is whatever is laid
        // in the lane.
        var scenery = new SceneryRandom(seed, 500);

        // Skyscraper tops rising from far below, clear of the lane.
        for (float z = scenery.Range(0f, 30f); z < length; z += scenery.Range(30f, 50f))
        {
            float side = scenery.Chance(0.5f) ? -1f : 1f;
            float w = scenery.Range(14f, 24f), d = scenery.Range(14f, 24f);
            float x = side * (LaneHalfWidth + 8f + w * 0.5f + scenery.Range(0f, 25f));
            float top = scenery.Range(-30f, -6f);
            const float height = 120f;
            SceneObject tower = SceneryModels.Building(w, height, d, scenery.Pick(TowerWalls), litWindows: scenery.Chance(0.3f));
            tower.Transform.LocalPosition = new Vector3(x, top - height, z);
            root.AddChild(tower);
        }

        // Clouds drift beside and beneath the lane.
        for (float z = scenery.Range(0f, 20f); z < length; z += scenery.Range(18f, 30f))
        {
            float side = scenery.Chance(0.5f) ? -1f : 1f;
            var cloud = new SceneObject("Cloud");
            cloud.Transform.LocalPosition = new Vector3(side * scenery.Range(LaneHalfWidth + 6f, 70f), scenery.Range(-25f, 8f), z);
            float size = scenery.Range(6f, 12f);
            var white = new Color(250, 250, 255, 235);
            Part(cloud, "Puff", ShapeKind.Sphere, new Vector3(size * 1.6f, size * 0.7f, size), Vector3.Zero, white);
            Part(cloud, "Puff", ShapeKind.Sphere, new Vector3(size, size * 0.8f, size * 0.8f), new Vector3(size * 0.5f, size * 0.3f, 0f), white);
            Part(cloud, "Puff", ShapeKind.Sphere, new Vector3(size * 0.9f, size * 0.6f, size * 0.8f), new Vector3(-size * 0.6f, size * 0.15f, size * 0.2f), white);
            root.AddChild(cloud);
        }
        return (root, layout);
    }

    /// <summary>
    /// An obstacle laid: where it stands along the lane, how deep it is, and the span across the lane where the
    /// car's middle passes it clear (its way past), with the middle of that span.
    /// </summary>
    private readonly record struct Stop(float Z, float HalfDepth, float OpenFrom, float OpenTo)
    {
        public float OpenX => (OpenFrom + OpenTo) * 0.5f;
    }

    /// <summary>An obstacle still to be laid: its kind, where it stands across and up, its size, and its way past.</summary>
    private readonly record struct Plan(string Kind, float X, float Y, Vector3 Size, float OpenFrom, float OpenTo, float OpenSide);

    /// <summary>The car's handling as the run flies it, to know how far it can steer between two obstacles.</summary>
    private static readonly FlyingCarController Handling = new();

    // A pilot steering at half the car's full deflection, with 0.3 s to react.
    private const float SteerShare = 0.5f;
    private const float ReactSeconds = 0.3f;

    // How far along the lane from one obstacle the next must stand so the car can get from the way past the
    // first to the way past the second: its body's length, both obstacles' depth, and the crossing.
    private static float RoomToCross(Stop last, Plan next, float distance)
    {
        float across = MathF.Max(0f, MathF.Max(next.OpenFrom - last.OpenTo, last.OpenFrom - next.OpenTo));
        float speed = Handling.SpeedAt(distance);
        float crossing = speed * (across / (Handling.SteerSpeedAt(speed) * SteerShare) + ReactSeconds);
        return last.HalfDepth + next.Size.Z * 0.5f + 2f + crossing;
    }

    // A barrier across one side of the lane, as tall as the lane is high, so it can only be passed on its open
    // side. The warm-up's end short of the middle; later ones reach further across.
    private static Plan PlanBarrier(SceneryRandom rng, bool warm, float level)
    {
        bool left = rng.Chance(0.5f);
        float w = warm
            ? rng.Range(7f, LaneHalfWidth - SkyDifficulty.OpenMiddleHalfWidth)
            : LaneHalfWidth * MathF.Min(1.45f, SkyDifficulty.Lerp(0.9f, 1.35f, level) + rng.Range(-0.1f, 0.1f));
        float x = left ? -LaneHalfWidth + w * 0.5f : LaneHalfWidth - w * 0.5f;
        float side = left ? 1f : -1f;
        return WithWayPast("Fence", x, 0f, new Vector3(w, FenceHeight, 0.4f), side);
    }

    // A floating block; the warm-up's stand clear of the middle, later ones grow and stand anywhere. The wider
    // side is its way past.
    private static Plan PlanBlock(SceneryRandom rng, bool warm, float level)
    {
        float s = warm ? rng.Range(4f, 6f) : rng.Range(SkyDifficulty.Lerp(4f, 5.5f, level), SkyDifficulty.Lerp(7f, 8.5f, level));
        float x = warm
            ? (rng.Chance(0.5f) ? -1f : 1f) * rng.Range(SkyDifficulty.OpenMiddleHalfWidth + s * 0.5f, LaneHalfWidth - s * 0.5f)
            : rng.Range(-LaneHalfWidth + s * 0.5f, LaneHalfWidth - s * 0.5f);
        float y = rng.Range(-1f, 2f);
        return WithWayPast("GameOver", x, y, new Vector3(s, s, s), x > 0f ? -1f : 1f);
    }

    // The way past on the given side (+1 right, -1 left): from the car's clearance off the obstacle's edge to as far as the car may fly.
    private static Plan WithWayPast(string kind, float x, float y, Vector3 size, float side)
    {
        float edge = x + side * size.X * 0.5f;
        float near = edge + side * Clearance;
        float far = side * CarReachX;
        return new Plan(kind, x, y, size, MathF.Min(near, far), MathF.Max(near, far), side);
    }

    private static Stop Lay(SceneObject root, SkyRouteLayout layout, Plan plan, float z)
    {
        Vector3 size = plan.Size;
        var at = new Vector3(plan.X, plan.Y, z);
        SceneObject o;
        if (plan.Kind == "Fence")
        {
            o = new SceneObject("Barrier", "Fence");
            Box(o, "Panel", size, Vector3.Zero, new Color(230, 40, 40));
            for (int s = 0; s < 3; s++)
            {
                Box(o, "Stripe", new Vector3(size.X * 0.16f, FenceHeight + 0.02f, 0.44f), new Vector3(-size.X * 0.33f + s * size.X * 0.33f, 0f, 0f), new Color(245, 245, 240));
            }
            Box(o, "Lamp", new Vector3(size.X, 0.25f, 0.5f), new Vector3(0f, FenceHeight * 0.5f + 0.1f, 0f), Warning, unlit: true);
        }
        else
        {
            o = new SceneObject("Block", "GameOver");
            Box(o, "Core", size, Vector3.Zero, new Color(54, 56, 66));
            Box(o, "Band", new Vector3(size.X + 0.1f, size.Y * 0.2f, size.Z + 0.1f), Vector3.Zero, Warning, unlit: true);
            Box(o, "Glow", new Vector3(size.X * 0.3f, size.Y + 0.1f, size.Z * 0.3f), Vector3.Zero, new Color(255, 60, 40), unlit: true);
        }
        o.Transform.LocalPosition = at;
        o.AddComponent(new BoxCollider { Size = size });
        root.AddChild(o);
        layout.Obstacles.Add(new SceneryObstacle(at, size, plan.Kind));
        float edge = plan.X + plan.OpenSide * size.X * 0.5f;
        CloseCall(root, layout, new Vector3(edge + plan.OpenSide * CloseCallWidth * 0.5f, plan.Y, z), new Vector3(CloseCallWidth, size.Y, MathF.Max(size.Z, 2f)));
        return new Stop(z, size.Z * 0.5f, plan.OpenFrom, plan.OpenTo);
    }

    /// <summary>A near-miss zone: a trigger tagged "CloseCall" in the open space beside an obstacle.</summary>
    private static void CloseCall(SceneObject root, SkyRouteLayout layout, Vector3 center, Vector3 size)
    {
        var zone = new SceneObject("CloseCall", "CloseCall");
        zone.Transform.LocalPosition = center;
        zone.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        root.AddChild(zone);
        layout.CloseCalls.Add(new SceneryArea(center, size));
    }

    // Coins in the open stretch before each obstacle: a line into its way past, an arc that weaves there from
    // the way past the one before, or a hump to climb and dive along. In the warm-up they keep off the centre
    // line, so only a pilot who steers picks them up.
    private static void Coins(SceneObject root, SkyRouteLayout layout, SceneryRandom rng, List<Stop> stops, float startDistance)
    {
        var coins = new SceneObject("Coins");
        root.AddChild(coins);
        // The first coins come after the run-in, time enough to steer for them.
        float clearFrom = 30f;
        float fromX = rng.Chance(0.5f) ? -6f : 6f;
        foreach (Stop stop in stops)
        {
            float from = clearFrom + 5f;
            float to = stop.Z - stop.HalfDepth - 5f;
            bool warm = SkyDifficulty.InWarmUp(startDistance + from);
            float x0 = warm ? OffCentre(fromX) : fromX;
            float x1 = warm ? OffCentre(stop.OpenX) : stop.OpenX;
            if (to - from >= 16f && rng.Chance(warm ? 0.8f : 0.6f))
            {
                int pattern = rng.Int(0, 3);
                // An arc too steep to follow, or in the warm-up one across the centre line, is a line instead.
                if (pattern == 1 && (MathF.Abs(x1 - x0) > FollowableSlope * (to - from) || (warm && x0 * x1 < 0f)))
                {
                    pattern = 0;
                }
                switch (pattern)
                {
                    case 0:
                        {
                            float y = rng.Pick(LineHeights);
                            for (int k = 4; k >= 0; k--)
                            {
                                Coin(coins, layout, x1, y, to - k * 4f);
                            }
                            break;
                        }
                    case 1:
                        for (int k = 0; k < 6; k++)
                        {
                            float t = k / 5f;
                            float across = t * t * (3f - 2f * t);
                            Coin(coins, layout, x0 + (x1 - x0) * across, 2.2f * MathF.Sin(MathF.PI * t), from + (to - from) * t);
                        }
                        break;
                    default:
                        for (int k = 0; k < 5; k++)
                        {
                            float t = k / 4f;
                            Coin(coins, layout, x1, -1.5f + 4f * MathF.Sin(MathF.PI * t), to - (4 - k) * 6f);
                        }
                        break;
                }
            }
            clearFrom = stop.Z + stop.HalfDepth;
            fromX = stop.OpenX;
        }
        coins.AddComponent(new CoinLane());
    }

    private static readonly float[] LineHeights = { -2f, 0f, 2f };

    // The warm-up's coins are never where a pilot who does not steer flies.
    private static float OffCentre(float x) => MathF.Abs(x) >= 5f ? x : (x < 0f ? -5f : 5f);

    /// <param name="x">Where across the lane the car's middle must pass to pick it up.</param>
    /// <param name="y">How far above or below the lane's centre line the car flies then.</param>
    private static void Coin(SceneObject coins, SkyRouteLayout layout, float x, float y, float z)
    {
        var at = new Vector3(Math.Clamp(x, -CarReachX, CarReachX), Math.Clamp(y, -CarReachY, CarReachY) + CarMiddleHeight, z);
        coins.AddChild(CoinModel.Build(at));
        layout.Coins.Add(at);
    }

    private static readonly Color Warning = new(255, 200, 30);

    private static readonly Color[] TowerWalls =
    {
        new(170, 180, 196), new(96, 124, 160), new(210, 200, 184), new(80, 86, 100),
    };
}
