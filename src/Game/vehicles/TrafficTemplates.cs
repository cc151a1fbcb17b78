using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// The traffic car templates "Car_1" to "Car_11". Each is the car model on a kinematic body with a solid box
/// (the player runs into it), a "ReduceSpeed" sensor from its tail to a little ahead of its nose carrying
/// <see cref="CarSpeedHandler"/>, and a small marker child tagged "DestroyVehicle" for the sweeping triggers.
/// A car is built in its lane: x and y come from the lane origin and the car's number, and
/// <see cref="CarHandler"/> keeps them, so a scene that wants its traffic elsewhere (a city avenue, a sky lane)
/// registers the templates again with its own origin before its traffic starts.
/// </summary>
public static class TrafficTemplates
{
    public const string CarTag = "TrafficCar";

    /// <summary>Lane centres across the carriageway, west to east; car n keeps lane (n - 1) mod 3.</summary>
    public static readonly float[] LaneOffsets = { -3.6f, 0f, 3.6f };

    /// <summary>How far ahead of its nose a car's sensor reaches.</summary>
    public const float SensorReach = 3f;

    /// <summary>Registers the eleven templates with their lanes around <paramref name="laneOrigin"/>.</summary>
    public static void Register(Resources resources, Vector3 laneOrigin)
    {
        for (int n = 1; n <= CarHandler.TemplateCount; n++)
        {
            int number = n;
            resources.RegisterTemplate(CarHandler.TemplatePrefix + n, () => Build(number, laneOrigin));
        }
    }

    public static float LaneX(int number, Vector3 laneOrigin) => laneOrigin.X + LaneOffsets[(number - 1) % LaneOffsets.Length];

    public static SceneObject Build(int number, Vector3 laneOrigin)
    {
        SceneObject car = VehicleModels.TrafficCar(number);
        car.Transform.LocalPosition = new Vector3(LaneX(number, laneOrigin), laneOrigin.Y, 0f);
        return Equip(car, VehicleModels.TrafficCarSize(number));
    }

    /// <summary>
    /// Makes a car model a traffic car: the tag, the solid box of <paramref name="size"/> on a kinematic body,
    /// the "ReduceSpeed" sensor and the "DestroyVehicle" marker. Scenes with cars of their own (the sky lane's
    /// flying cars) build their templates with it.
    /// </summary>
    public static SceneObject Equip(SceneObject car, Vector3 size)
    {
        car.Tag = CarTag;
        // The solid box stands a little off the ground so it never touches the road it rolls on.
        car.AddComponent(new BoxCollider { Size = size - new Vector3(0f, 0.1f, 0f), Center = new Vector3(0f, size.Y * 0.5f + 0.05f, 0f) });
        car.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 1200f });

        var sensor = new SceneObject(CarSpeedHandler.SensorTag, CarSpeedHandler.SensorTag);
        float length = size.Z + SensorReach;
        sensor.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Size = new Vector3(size.X * 0.8f, size.Y * 0.6f, length),
            Center = new Vector3(0f, size.Y * 0.5f, SensorReach * 0.5f),
        });
        sensor.AddComponent<CarSpeedHandler>();
        car.AddChild(sensor);

        var marker = new SceneObject("DestroyMarker", DestroyCrossedVehicles.MarkerTag);
        marker.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f, 0.5f, 0.5f), Center = new Vector3(0f, 0.5f, 0f) });
        car.AddChild(marker);
        return car;
    }
}
