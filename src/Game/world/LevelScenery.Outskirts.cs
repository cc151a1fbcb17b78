/*
 * Fills the ground around the city with mountains, water, trees and fences, recording an obstacle
 * in the shared layout for what it places. Hazards that come with the options are added to the
 * layout's obstacles outright, while the generated pieces must first pass TryAdd and get a model
 * only if it accepts them. BuildEdge fills one band according to its kind and plants its trees
 * through Tree. The random generator is passed along and drawn from in sequence, so adding,
 * removing or reordering a draw changes the scenery that follows it.
 */
using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.World;

// Around the city: the edge bands of woods, mountains and water, the placed hazards, and trees.
public static partial class LevelScenery
{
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
            // The hazard's centre is a ground-plane point, so its Y becomes world z.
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
                // Every kind other than "water" ends up here as a mountain. The box is raised by
                // half its height so that it stands on y = 0.
                layout.Obstacles.Add(new SceneryObstacle(at + new Vector3(0f, h.Height * 0.5f, 0f), new Vector3(h.Size.X, h.Height, h.Size.Y), "mountain"));
                SceneObject peak = SceneryModels.Mountain(h.Size.X * 0.5f, h.Height, look.Rock, look.SnowLine);
                peak.Transform.LocalPosition = at;
                hazards.AddChild(peak);
            }
        }
    }

    /// <summary>
    /// The corners min and max lie in the ground plane with z in their Y; alongX tells whether the
    /// band's length runs along x or along z.
    /// </summary>
    private static void BuildEdge(SceneObject parent, MissionLook look, SceneryRandom rng, Edge kind, Vector2 min, Vector2 max, bool alongX, SceneryLayout layout)
    {
        var band = new SceneObject("Edge." + kind);
        parent.AddChild(band);
        float length = alongX ? max.X - min.X : max.Y - min.Y;
        float depth = alongX ? max.Y - min.Y : max.X - min.X;
        // Distance from the city: 0 at the band's inner edge, growing outward.
        bool innerIsMin = alongX ? min.Y > 0f : min.X > 0f;

        // Turns band coordinates into world ones, so the cases below need not know which side they
        // fill. With alongX and z from 60 to 80, fromInner 5 gives z = 65; with z from -80 to -60
        // it gives across = 15 and z = -65.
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
                        // Ends the row once a whole peak no longer fits in the remaining length.
                        if (at + 2f * r > length)
                        {
                            break;
                        }
                        float h = r * rng.Range(1.5f, 2.4f) * (look.SnowLine > 0.4f ? 1.25f : 1f);
                        // The centre lies at least r + 1 from the inner edge, so the foot of the
                        // mountain keeps 1 unit clear of it.
                        Vector3 c = Place(at + r, r + 1f + rng.Range(0f, 6f));
                        float turn = rng.Range(0f, 360f);
                        // Steps less than the full width of 2r, so neighbours can overlap: with r
                        // = 10 the next one starts 17 further on. Stepping before the test means a
                        // refused peak leaves a gap and the loop still advances.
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
                    // Keeps 4 units free at both ends: with length 100 and lw 60, start falls
                    // between 4 and 36.
                    float start = rng.Range(4f, length - lw - 4f);
                    float ld = depth - 4f;
                    Vector3 c = Place(start + lw * 0.5f, 2f + ld * 0.5f);
                    Vector3 size = alongX ? new Vector3(lw + 1.6f, 0.5f, ld + 1.6f) : new Vector3(ld + 1.6f, 0.5f, lw + 1.6f);
                    if (layout.TryAdd(new SceneryObstacle(c, size, "water")))
                    {
                        // The water is not rotated, so its two sides are swapped instead for a
                        // band along z.
                        SceneObject water = alongX ? SceneryModels.Water(lw, ld, look.FrozenWater) : SceneryModels.Water(ld, lw, look.FrozenWater);
                        water.Transform.LocalPosition = c;
                        band.AddChild(water);
                    }
                    // Trees on the rest of the shore.
                    for (float t = 5f; t < length - 3f; t += rng.Range(7f, 11f))
                    {
                        // Leaves out the water's stretch plus 3 units either side, whether or not
                        // the water was accepted.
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
                        // The Max keeps the upper bound above 5 in a shallow band: a depth of 8
                        // gives 5 to 6.
                        float across = rng.Range(5f, MathF.Max(6f, depth - 5f));
                        int clump = rng.Int(2, 5);
                        for (int k = 0; k < clump; k++)
                        {
                            Tree(band, look, rng, Place(t + rng.Range(-3.5f, 3.5f), MathF.Max(3f, across + rng.Range(-3.5f, 3.5f))), layout);
                        }
                    }
                    // A fence along part of the woods' edge.
                    float fl = MathF.Min(40f, length * 0.4f);
                    // At 1.2 from the inner edge the fence stands on the city side of the trees,
                    // which keep at least 3.
                    Vector3 at = Place(length * 0.5f, 1.2f);
                    if (layout.TryAdd(new SceneryObstacle(at + new Vector3(0f, 0.65f, 0f), alongX ? new Vector3(fl, 1.3f, 0.2f) : new Vector3(0.2f, 1.3f, fl), "fence")))
                    {
                        SceneObject fence = SceneryModels.Fence(fl);
                        fence.Transform.LocalPosition = at;
                        // The unrotated fence runs along z, as its obstacle's size shows, so a
                        // band along x needs the quarter turn.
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
        // All three draws come before this test, so a refused tree uses up as many as a planted
        // one. The box scales with the tree: at scale 1.3 it is 7.8 high and 0.78 wide, centred at
        // 3.9.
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
