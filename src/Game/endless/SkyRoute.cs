using System.Numerics;
using LimoStrike.Engine;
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
}

/// <summary>
/// One stretch of the endless flying-car run: a glowing sky lane high over the tops of skyscrapers, with
/// barriers and floating blocks to dodge, arches and clouds along the way. Seeded, so a stretch repeats.
/// </summary>
public static class SkyRoute
{
    public const float LaneHalfWidth = 14f;

    /// <summary>Barriers stand this tall, centred on the lane's height: taller than the car can climb or dive.</summary>
    public const float FenceHeight = 10f;

    public static (SceneObject Root, SkyRouteLayout Layout) Build(float length, int seed)
    {
        var rng = new SceneryRandom(seed, 499);
        var root = new SceneObject("SkyRoute");
        var layout = new SkyRouteLayout { Length = length, LaneHalfWidth = LaneHalfWidth };
        var neon = new Color(70, 230, 255);
        var warning = new Color(255, 200, 30);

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

        // Something to dodge every 35 to 55 m, after a clear run-in.
        for (float z = 60f + rng.Range(0f, 20f); z < length - 20f; z += rng.Range(42f, 60f))
        {
            if (rng.Chance(0.5f))
            {
                // A barrier across one side of the lane; the other side stays open.
                bool left = rng.Chance(0.5f);
                float w = LaneHalfWidth * rng.Range(0.9f, 1.3f);
                float x = left ? -LaneHalfWidth + w * 0.5f : LaneHalfWidth - w * 0.5f;
                // As tall as the lane is high, so it can only be passed on its open side.
                var fence = new SceneObject("Barrier", "Fence");
                fence.Transform.LocalPosition = new Vector3(x, 0f, z);
                var size = new Vector3(w, FenceHeight, 0.4f);
                Box(fence, "Panel", size, Vector3.Zero, new Color(230, 40, 40));
                for (int s = 0; s < 3; s++)
                {
                    Box(fence, "Stripe", new Vector3(w * 0.16f, FenceHeight + 0.02f, 0.44f), new Vector3(-w * 0.33f + s * w * 0.33f, 0f, 0f), new Color(245, 245, 240));
                }
                Box(fence, "Lamp", new Vector3(w, 0.25f, 0.5f), new Vector3(0f, FenceHeight * 0.5f + 0.1f, 0f), warning, unlit: true);
                fence.AddComponent(new BoxCollider { Size = size });
                root.AddChild(fence);
                layout.Obstacles.Add(new SceneryObstacle(new Vector3(x, 0f, z), size, "Fence"));
                float gapX = left ? x + w * 0.5f + 2f : x - w * 0.5f - 2f;
                CloseCall(root, layout, new Vector3(gapX, 0f, z), new Vector3(4f, FenceHeight, 2f));
            }
            else
            {
                float s = rng.Range(4f, 7f);
                float x = rng.Range(-LaneHalfWidth + s * 0.5f, LaneHalfWidth - s * 0.5f);
                float y = rng.Range(-1f, 2f);
                var block = new SceneObject("Block", "GameOver");
                block.Transform.LocalPosition = new Vector3(x, y, z);
                Box(block, "Core", new Vector3(s, s, s), Vector3.Zero, new Color(54, 56, 66));
                Box(block, "Band", new Vector3(s + 0.1f, s * 0.2f, s + 0.1f), Vector3.Zero, warning, unlit: true);
                Box(block, "Glow", new Vector3(s * 0.3f, s + 0.1f, s * 0.3f), Vector3.Zero, new Color(255, 60, 40), unlit: true);
                block.AddComponent(new BoxCollider { Size = new Vector3(s, s, s) });
                root.AddChild(block);
                layout.Obstacles.Add(new SceneryObstacle(new Vector3(x, y, z), new Vector3(s, s, s), "GameOver"));
                float side = x > 0f ? -1f : 1f;
                CloseCall(root, layout, new Vector3(x + side * (s * 0.5f + 2f), y, z), new Vector3(4f, s, s));
            }
        }

        // Skyscraper tops rising from far below, clear of the lane.
        for (float z = rng.Range(0f, 30f); z < length; z += rng.Range(30f, 50f))
        {
            float side = rng.Chance(0.5f) ? -1f : 1f;
            float w = rng.Range(14f, 24f), d = rng.Range(14f, 24f);
            float x = side * (LaneHalfWidth + 8f + w * 0.5f + rng.Range(0f, 25f));
            float top = rng.Range(-30f, -6f);
            const float height = 120f;
            SceneObject tower = SceneryModels.Building(w, height, d, rng.Pick(TowerWalls), litWindows: rng.Chance(0.3f));
            tower.Transform.LocalPosition = new Vector3(x, top - height, z);
            root.AddChild(tower);
        }

        // Clouds drift beside and beneath the lane.
        for (float z = rng.Range(0f, 20f); z < length; z += rng.Range(18f, 30f))
        {
            float side = rng.Chance(0.5f) ? -1f : 1f;
            var cloud = new SceneObject("Cloud");
            cloud.Transform.LocalPosition = new Vector3(side * rng.Range(LaneHalfWidth + 6f, 70f), rng.Range(-25f, 8f), z);
            float size = rng.Range(6f, 12f);
            var white = new Color(250, 250, 255, 235);
            Part(cloud, "Puff", ShapeKind.Sphere, new Vector3(size * 1.6f, size * 0.7f, size), Vector3.Zero, white);
            Part(cloud, "Puff", ShapeKind.Sphere, new Vector3(size, size * 0.8f, size * 0.8f), new Vector3(size * 0.5f, size * 0.3f, 0f), white);
            Part(cloud, "Puff", ShapeKind.Sphere, new Vector3(size * 0.9f, size * 0.6f, size * 0.8f), new Vector3(-size * 0.6f, size * 0.15f, size * 0.2f), white);
            root.AddChild(cloud);
        }
        return (root, layout);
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

    private static readonly Color[] TowerWalls =
    {
        new(170, 180, 196), new(96, 124, 160), new(210, 200, 184), new(80, 86, 100),
    };
}
