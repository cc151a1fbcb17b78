/*
 * Builds the traffic cars out of simple parts from a fixed table of plans, one row per car. A car
 * number is wrapped to a row; TrafficCarSize reads that row's dimensions, and TrafficCar turns the
 * same row into a body, a cabin chosen by body type, lights, bumpers, extras and wheels under one
 * root. Because both read one table, the solid box that TrafficTemplates derives from the size
 * follows the model when a row changes. No model is cached: a call makes a new object tree and
 * leaves its placing to the caller.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.World;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.Vehicles;

public static partial class VehicleModels
{
    /// <summary>Number of distinct traffic cars, matching the templates "Car_1" to "Car_11".</summary>
    public const int TrafficCarCount = 11;

    /// <summary>
    /// Selects the cabin branch in TrafficCar, and gives Bus and Lorry a lower belt line. A new
    /// value without its own case there falls into the default branch and gets a saloon's cabin.
    /// </summary>
    private enum Body { Saloon, Hatch, Van, Pickup, Bus, Lorry, Estate }

    private sealed record CarPlan(Body Body, float Length, float Width, float Height, Color Paint, float Wheel = 0.66f, string Extra = "");

    /// <summary>
    /// Row order is the car's identity: row 0 is car 1 and so on, so inserting a row renumbers the
    /// cars after it. The row count must equal TrafficCarCount, because the wrapped index is taken
    /// from that constant and not from the array's length.
    /// </summary>
    private static readonly CarPlan[] TrafficPlans =
    {
        new(Body.Saloon, 4.6f, 1.8f, 1.45f, new(40, 90, 200)),
        new(Body.Hatch, 3.8f, 1.7f, 1.5f, new(250, 200, 40)),
        new(Body.Saloon, 4.6f, 1.8f, 1.45f, new(250, 190, 20), Extra: "taxi"),
        new(Body.Van, 5f, 1.95f, 2.2f, new(236, 236, 232), 0.7f),
        new(Body.Pickup, 5.2f, 1.95f, 1.8f, new(190, 40, 36), 0.8f),
        new(Body.Estate, 4.7f, 1.9f, 1.75f, new(40, 96, 64), 0.78f),
        new(Body.Bus, 10f, 2.5f, 3f, new(236, 120, 30), 0.9f),
        new(Body.Lorry, 7f, 2.4f, 3.1f, new(60, 120, 190), 0.9f),
        new(Body.Saloon, 4.6f, 1.8f, 1.45f, new(240, 240, 244), Extra: "police"),
        new(Body.Saloon, 4.4f, 1.8f, 1.4f, new(170, 176, 184)),
        new(Body.Hatch, 3.6f, 1.65f, 1.5f, new(120, 210, 180)),
    };

    /// <summary>Length (z), width (x) and height (y) of traffic car <paramref name="number"/> (1 to 11, wrapping).</summary>
    public static Vector3 TrafficCarSize(int number)
    {
        // C#'s % keeps the sign of its left side, so the remainder is shifted up by the count and
        // reduced again. Number 12 gives 11 % 11 = 0, the first row; number 0 gives -1 + 11 = 10,
        // the last.
        CarPlan plan = TrafficPlans[((number - 1) % TrafficCarCount + TrafficCarCount) % TrafficCarCount];
        // Nominal size only: the bumpers stand 0.07 beyond each end, and the taxi sign and sirens
        // rise above the height given here.
        return new Vector3(plan.Width, plan.Height, plan.Length);
    }

    /// <summary>
    /// Traffic car number <paramref name="number"/> (1 to 11, wrapping): saloons, hatchbacks, a taxi, a van, a
    /// pickup, an estate, a bus, a lorry and a police car, nose toward +Z, with the four wheel pivots.
    /// </summary>
    public static SceneObject TrafficCar(int number)
    {
        int index = ((number - 1) % TrafficCarCount + TrafficCarCount) % TrafficCarCount;
        CarPlan plan = TrafficPlans[index];
        // The name uses the wrapped index, so number 12 yields "Car_1" and not "Car_12".
        var root = new SceneObject("Car_" + (index + 1));
        // The floor of 1.6 takes effect for both hatchbacks: 3.6 * 0.42 is 1.51 and 3.8 * 0.42
        // just under 1.6. A 4.6 long saloon gets 1.93.
        root.AddComponent(new BlobShadow { Radius = MathF.Max(plan.Length * 0.42f, 1.6f), Opacity = 0.45f });

        float l = plan.Length, w = plan.Width, h = plan.Height;
        float wheel = plan.Wheel;
        // The sill, the underside of the body, follows the wheel size, so larger wheels lift the
        // whole car.
        float sill = wheel * 0.45f;
        // The belt is where the lower body ends and the cabin begins; nearly every height below
        // hangs on it. A 1.45 high saloon has its sill at 0.297 and its belt at 0.297 + 0.609 =
        // 0.906; the bus gets 0.405 + 1.05 = 1.455.
        float belt = sill + (plan.Body is Body.Bus or Body.Lorry ? h * 0.35f : h * 0.42f);
        var glass = new Color(34, 46, 62);
        var trim = new Color(30, 30, 34);

        // The lower body runs nose to tail; what stands on it differs by type.
        Box(root, "Body", new Vector3(w, belt - sill, l), new Vector3(0f, (sill + belt) * 0.5f, 0f), plan.Paint);
        switch (plan.Body)
        {
            case Body.Van:
            case Body.Bus:
            case Body.Estate:
                {
                    // Length left free in front of the cabin for the bonnet, long on the estate
                    // and short on the van and bus. The cabin starts 0.05 ahead of the tail: on
                    // the 10 long bus it is 9.4 long, centred at -0.25, and runs from -4.95 to
                    // 4.45.
                    float front = plan.Body == Body.Estate ? l * 0.18f : l * 0.05f;
                    float cabinLength = l - front - 0.1f;
                    float cz = -l * 0.5f + 0.05f + cabinLength * 0.5f;
                    Box(root, "Cabin", new Vector3(w * 0.96f, h - belt, cabinLength), new Vector3(0f, (belt + h) * 0.5f, cz), plan.Paint);
                    // Slightly wider but shorter than the cabin, so one box shows as windows on
                    // both sides without poking out at the ends.
                    Box(root, "Glass", new Vector3(w * 0.98f, (h - belt) * 0.55f, cabinLength * 0.94f), new Vector3(0f, belt + (h - belt) * 0.45f, cz), glass);
                    Box(root, "Windscreen", new Vector3(w * 0.86f, (h - belt) * 0.6f, 0.04f), new Vector3(0f, belt + (h - belt) * 0.45f, cz + cabinLength * 0.5f + 0.01f), glass);
                    if (plan.Body == Body.Bus)
                    {
                        Box(root, "Stripe", new Vector3(w + 0.02f, 0.18f, l * 0.96f), new Vector3(0f, belt - 0.15f, 0f), new Color(250, 250, 245));
                        Box(root, "Destination", new Vector3(w * 0.6f, 0.25f, 0.04f), new Vector3(0f, h - 0.25f, l * 0.5f + 0.03f), new Color(255, 170, 40), unlit: true);
                    }
                    break;
                }
            case Body.Pickup:
                {
                    float cabinLength = l * 0.34f;
                    float cz = l * 0.05f;
                    Box(root, "Cabin", new Vector3(w * 0.94f, h - belt, cabinLength), new Vector3(0f, (belt + h) * 0.5f, cz), plan.Paint);
                    Box(root, "Glass", new Vector3(w * 0.96f, (h - belt) * 0.55f, cabinLength * 0.9f), new Vector3(0f, belt + (h - belt) * 0.45f, cz), glass);
                    Box(root, "Windscreen", new Vector3(w * 0.84f, (h - belt) * 0.6f, 0.04f), new Vector3(0f, belt + (h - belt) * 0.45f, cz + cabinLength * 0.5f + 0.01f), glass);
                    // The open bed: two low sides and a tailgate.
                    float bed = l * 0.38f, bz = -l * 0.5f + bed * 0.5f + 0.05f;
                    // The bed's length and centre make it overlap the cabin's back by 0.05 on the
                    // 5.2 long pickup, leaving no gap. The sides are 0.35 high and centred 0.17
                    // above the belt, so they sink 0.005 into the body.
                    Box(root, "BedSide.L", new Vector3(0.08f, 0.35f, bed), new Vector3(-w * 0.46f, belt + 0.17f, bz), plan.Paint);
                    Box(root, "BedSide.R", new Vector3(0.08f, 0.35f, bed), new Vector3(w * 0.46f, belt + 0.17f, bz), plan.Paint);
                    Box(root, "Tailgate", new Vector3(w * 0.92f, 0.35f, 0.08f), new Vector3(0f, belt + 0.17f, -l * 0.5f + 0.09f), plan.Paint);
                    break;
                }
            case Body.Lorry:
                {
                    // The cab has a fixed length, so a longer lorry gains only cargo space. At
                    // length 7 the cargo box is 4.7 long and ends 0.3 behind the cab.
                    float cab = 2f;
                    float cz = l * 0.5f - cab * 0.5f;
                    Box(root, "Cab", new Vector3(w * 0.96f, h * 0.78f - belt, cab), new Vector3(0f, (belt + h * 0.78f) * 0.5f, cz), plan.Paint);
                    Box(root, "Windscreen", new Vector3(w * 0.86f, (h * 0.78f - belt) * 0.5f, 0.04f), new Vector3(0f, belt + (h * 0.78f - belt) * 0.55f, l * 0.5f + 0.01f), glass);
                    Box(root, "Glass", new Vector3(w * 0.98f, (h * 0.78f - belt) * 0.45f, cab * 0.7f), new Vector3(0f, belt + (h * 0.78f - belt) * 0.55f, cz + 0.2f), glass);
                    float box = l - cab - 0.3f;
                    Box(root, "Cargo", new Vector3(w, h - sill - 0.3f, box), new Vector3(0f, sill + 0.3f + (h - sill - 0.3f) * 0.5f, -l * 0.5f + box * 0.5f), new Color(232, 232, 226));
                    Box(root, "CargoStripe", new Vector3(w + 0.02f, 0.4f, box * 0.9f), new Vector3(0f, h * 0.55f, -l * 0.5f + box * 0.5f), plan.Paint);
                    break;
                }
            default:
                {
                    // Saloon and Hatch share this branch. A 4.6 long saloon keeps about 1.08 of
                    // boot behind its cabin, while a 3.8 long hatch, with its longer cabin set
                    // further back, keeps 0.4.
                    bool hatch = plan.Body == Body.Hatch;
                    float cabinLength = hatch ? l * 0.55f : l * 0.45f;
                    float cz = hatch ? -l * 0.12f : -l * 0.04f;
                    Box(root, "Cabin", new Vector3(w * 0.9f, h - belt, cabinLength), new Vector3(0f, (belt + h) * 0.5f, cz), plan.Paint);
                    Box(root, "Glass", new Vector3(w * 0.92f, (h - belt) * 0.62f, cabinLength * 0.86f), new Vector3(0f, belt + (h - belt) * 0.45f, cz), glass);
                    // A thin flat slab tipped about X. The rear window tips the opposite way, and
                    // the hatch's 75 degrees stands it more upright than the saloon's 55.
                    TiltedBox(root, "Windscreen", new Vector3(w * 0.82f, 0.04f, (h - belt) * 1.2f), new Vector3(0f, belt + (h - belt) * 0.45f, cz + cabinLength * 0.5f + 0.1f), new Vector3(55f, 0f, 0f), glass);
                    TiltedBox(root, "RearWindow", new Vector3(w * 0.82f, 0.04f, (h - belt) * 1.1f), new Vector3(0f, belt + (h - belt) * 0.45f, cz - cabinLength * 0.5f - 0.08f), new Vector3(hatch ? -75f : -55f, 0f, 0f), glass);
                    break;
                }
        }

        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            string s = i == 0 ? "L" : "R";
            Box(root, "Headlight." + s, new Vector3(w * 0.2f, 0.1f, 0.04f), new Vector3(w * 0.33f * side, belt - 0.15f, l * 0.5f + 0.01f), Palette.Headlight, unlit: true);
            Box(root, "TailLight." + s, new Vector3(w * 0.18f, 0.12f, 0.04f), new Vector3(w * 0.36f * side, belt - 0.15f, -l * 0.5f - 0.01f), Palette.TailLight, unlit: true);
        }
        Box(root, "Bumper.F", new Vector3(w + 0.04f, 0.16f, 0.14f), new Vector3(0f, sill + 0.05f, l * 0.5f), trim);
        Box(root, "Bumper.R", new Vector3(w + 0.04f, 0.16f, 0.14f), new Vector3(0f, sill + 0.05f, -l * 0.5f), trim);

        if (plan.Extra == "taxi")
        {
            // The sign sits on the roof at -0.04 of the length, which is the saloon cabin's
            // centre, as are the sirens below. On another body type these extras would need their
            // own z.
            Box(root, "TaxiSign", new Vector3(0.6f, 0.18f, 0.25f), new Vector3(0f, h + 0.09f, -l * 0.04f), new Color(255, 240, 160), unlit: true);
            Box(root, "Checks", new Vector3(w + 0.02f, 0.1f, l * 0.5f), new Vector3(0f, belt - 0.06f, -l * 0.04f), Palette.Gloss);
        }
        else if (plan.Extra == "police")
        {
            // The door panels are 0.02 thick and centred 0.01 outside the body, so their inner
            // faces lie on its sides.
            Box(root, "Door.L", new Vector3(0.02f, belt - sill - 0.05f, l * 0.4f), new Vector3(-w * 0.5f - 0.01f, (sill + belt) * 0.5f, -l * 0.02f), Palette.Gloss);
            Box(root, "Door.R", new Vector3(0.02f, belt - sill - 0.05f, l * 0.4f), new Vector3(w * 0.5f + 0.01f, (sill + belt) * 0.5f, -l * 0.02f), Palette.Gloss);
            Box(root, "Siren.Red", new Vector3(0.45f, 0.14f, 0.25f), new Vector3(-0.25f, h + 0.07f, -l * 0.04f), new Color(255, 40, 40), unlit: true);
            Box(root, "Siren.Blue", new Vector3(0.45f, 0.14f, 0.25f), new Vector3(0.25f, h + 0.07f, -l * 0.04f), new Color(40, 110, 255), unlit: true);
        }

        // Distance from the car's middle to the axle. For the rows in the table the length term is
        // the larger, giving 2.3 - 0.782 = 1.518 on a 4.6 long saloon; the wheel term takes over
        // once the wheel exceeds about 0.19 of the length.
        float axle = l * 0.5f - MathF.Max(wheel * 0.9f, l * 0.17f);
        float rear = plan.Body == Body.Lorry ? l * 0.5f - wheel * 1.1f : axle;
        AddWheels(root, wheel, 0.24f, w * 0.5f - 0.1f, axle, rear);
        return root;
    }
}
