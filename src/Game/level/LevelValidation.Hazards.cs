/*
 * Reads a level's repairs, unreal effects and hazards into placements and adds a text to the
 * shared fault list for each broken rule instead of throwing. Validate calls the three readers
 * first, then CheckHazardsLeaveRoom, which compares the finished hazards with the start, enemies,
 * vehicles and effects. Validate refuses the level if the list holds anything at the end, so the
 * empty or shortened lists returned after a fault never reach a LevelData.
 */
using System.Numerics;

namespace LimoStrike.Game.Level;

// The rules of what a level places on its ground: water and mountains, the unreal effects, repair crates.
public static partial class LevelValidation
{
    private static List<Vector2> Repairs(List<float[]?>? pairs, List<VehicleJson?>? vehicles, List<string> faults)
    {
        if (pairs is null || pairs.Count == 0)
        {
            return new List<Vector2>();
        }
        // Checked before Points, which has the same limit, so a list that is too long gets this
        // one fault only.
        if (pairs.Count > MaxRepairs)
        {
            faults.Add($"'repairs' holds {pairs.Count}; a level holds at most {MaxRepairs}");
            return new List<Vector2>();
        }
        // Looks at the file's own records, and a missing list fails the pattern just as an empty
        // one does. The method carries on afterwards, so bad pairs are reported too.
        if (vehicles is not { Count: > 0 })
        {
            faults.Add("'repairs' mend vehicles: park one in 'vehicles' or leave the repairs out");
        }
        // Points gives up with null at the first malformed or out-of-city pair, having added its
        // fault; the caller still gets a list it can loop over.
        return Points(pairs, "repairs", MaxRepairs, "a level", faults) ?? new List<Vector2>();
    }

    private static List<Vector2> UnrealEffects(List<float[]?>? pairs, Vector2 player, List<string> faults)
    {
        if (pairs is not null && pairs.Count > MaxUnrealEffects)
        {
            faults.Add($"'unrealEffects' holds {pairs.Count}; a level holds at most {MaxUnrealEffects}");
            return new List<Vector2>();
        }
        List<Vector2> points = Points(pairs, "unrealEffects", MaxUnrealEffects, "a level", faults) ?? new List<Vector2>();
        // Points returns the whole list or none of it, so i is also the index in the file. With
        // the player at (0, 0), an effect at (2, 2) is about 2.83 m away and refused, while one at
        // (3, 0) passes.
        for (int i = 0; i < points.Count; i++)
        {
            // Standing on one at the start would stagger the robot before the player has moved.
            if (Vector2.Distance(points[i], player) < 3f)
            {
                faults.Add($"unrealEffects[{i}] stands on the player's start; keep it at least 3 m away");
            }
        }
        return points;
    }

    private static List<HazardPlacement> Hazards(List<HazardJson?>? list, List<string> faults)
    {
        var hazards = new List<HazardPlacement>();
        if (list is not null && list.Count > MaxHazards)
        {
            faults.Add($"'hazards' holds {list.Count}; a level places at most {MaxHazards}");
            return hazards;
        }
        for (int i = 0; i < (list?.Count ?? 0); i++)
        {
            string where = $"hazards[{i}]";
            HazardJson? h = list![i];
            if (h is null)
            {
                faults.Add($"{where} must be an object with 'kind', 'x' and 'z'");
                continue;
            }
            // Remembers the count so that only this entry's own faults drop it: with 2 before and
            // a bad width making 3, the entry is skipped and the loop goes on.
            int before = faults.Count;
            Vector2 at = Place(h.X, h.Z, where, faults);
            Vector2 size = Vector2.Zero;
            float height = 0;
            if (h.Kind == HazardPlacement.Water)
            {
                // Both sides are checked even when the first is bad, so each gets its own fault.
                size = new Vector2(Side(h.Width, $"{where}.width", faults), Side(h.Depth, $"{where}.depth", faults));
            }
            else if (h.Kind == HazardPlacement.Mountain)
            {
                // A missing radius becomes NaN, which fails the finite check and shares the range
                // message.
                float radius = h.Radius ?? float.NaN;
                if (!float.IsFinite(radius) || radius < MinMountainRadius || radius > MaxMountainRadius)
                {
                    faults.Add($"{where}.radius must be {Number(MinMountainRadius)} to {Number(MaxMountainRadius)} m");
                }
                // Without a height the mountain is as tall as it is wide: radius 5 gives 10 m. A
                // radius in range gives 4 to 40 m, which always passes the check below.
                height = h.Height ?? radius * 2f;
                if (!float.IsFinite(height) || height < 2f || height > MaxMountainHeight)
                {
                    faults.Add($"{where}.height must be 2 to {Number(MaxMountainHeight)} m");
                }
                size = new Vector2(radius * 2f);
            }
            else if (string.IsNullOrWhiteSpace(h.Kind))
            {
                faults.Add($"{where} needs a text 'kind' ({string.Join(", ", HazardPlacement.Kinds)})");
            }
            else
            {
                faults.Add($"{where}.kind '{h.Kind}' is not a known hazard ({string.Join(", ", HazardPlacement.Kinds)})");
            }
            if (faults.Count == before)
            {
                // Kind can't be null here, since every branch but water and mountain adds a fault.
                hazards.Add(new HazardPlacement(h.Kind!, at, size, height));
            }
        }
        return hazards;
    }

    /// <summary>
    /// Both limits are allowed. The value returned after a fault only fills the gap, as the caller
    /// drops the entry.
    /// </summary>
    private static float Side(float? side, string where, List<string> faults)
    {
        if (side is not float s || !float.IsFinite(s) || s < MinWaterSide || s > MaxWaterSide)
        {
            faults.Add($"{where} must be {Number(MinWaterSide)} to {Number(MaxWaterSide)} m");
            return MinWaterSide;
        }
        return s;
    }

    // A hazard over the start, a patrol, a parked vehicle or an unreal effect would end the level, or wreck a car, before anyone played.
    private static void CheckHazardsLeaveRoom(List<HazardPlacement> hazards, Vector2 player, List<EnemyPlacement> enemies,
        List<VehiclePlacement> vehicles, List<Vector2> unreal, List<string> faults)
    {
        for (int h = 0; h < hazards.Count; h++)
        {
            HazardPlacement hazard = hazards[h];
            string where = $"hazards[{h}]";
            if (hazard.Covers(player, HazardMargin))
            {
                faults.Add($"{where} covers the player's start");
            }
            for (int e = 0; e < enemies.Count; e++)
            {
                if (hazard.Covers(enemies[e].Position, HazardMargin))
                {
                    faults.Add($"{where} covers the start of enemies[{e}]");
                }
                IReadOnlyList<Vector2> patrol = enemies[e].Patrol;
                // An empty patrol skips the loop, so the remainder is never taken by zero.
                for (int p = 0; p < patrol.Count; p++)
                {
                    // The remainder closes the loop: with four points, p = 3 tests the leg from
                    // patrol[3] back to patrol[0].
                    if (SegmentNear(hazard, patrol[p], patrol[(p + 1) % patrol.Count]))
                    {
                        faults.Add($"{where} lies on the patrol of enemies[{e}] at patrol[{p}]");
                        // One blocked leg is enough, so a hazard reports each enemy's patrol at
                        // most once.
                        break;
                    }
                }
            }
            for (int v = 0; v < vehicles.Count; v++)
            {
                // Vehicles need 2 + 3.5 = 5.5 m, more than the 2 m asked for the other starts.
                if (hazard.Covers(vehicles[v].Position, HazardMargin + 3.5f))
                {
                    faults.Add($"{where} covers vehicles[{v}]");
                }
            }
            for (int u = 0; u < unreal.Count; u++)
            {
                if (hazard.Covers(unreal[u], HazardMargin))
                {
                    faults.Add($"{where} covers unrealEffects[{u}]");
                }
            }
        }
    }

    // Only between numbers a file may hold; a start already refused for being outside the city says enough.
    private static bool SegmentNear(HazardPlacement hazard, Vector2 a, Vector2 b) =>
        Within(a, CityReach) && Within(b, CityReach) && hazard.CoversSegment(a, b, HazardMargin);
}
