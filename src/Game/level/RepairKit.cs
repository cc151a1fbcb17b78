using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Level;

/// <summary>
/// A repair crate on the street: the ridden tank that drives through it gets <see cref="Amount"/> armour back
/// through the level controller's <see cref="GameSetup.HealthIncrement"/>, and the crate is used up. A robot on
/// foot walks through it and leaves it for the tank.
/// </summary>
public sealed class RepairKit : Behaviour
{
    public const int Amount = 30;
    public const string NamePrefix = "Repair";

    public override void OnTriggerEntered(Collider other)
    {
        SceneObject vehicle = other.AttachedRigidBody?.SceneObject ?? other.SceneObject;
        if (!DriverPlay.isRiding || !vehicle.Name.StartsWith(RideRig.TankName, StringComparison.Ordinal))
        {
            return;
        }
        GameSetup? setup = Runtime.Find("MainCamera")?.GetComponent<GameSetup>();
        if (setup == null)
        {
            return;
        }
        setup.HealthIncrement(Amount);
        Log.Write("Repair +" + Amount);
        GameAudio.PlayEffect(Runtime, GameAudio.Whoosh, 0.6f);
        Runtime.Destroy(SceneObject);
    }

    /// <summary>The crates a level file places, each a trigger a tank drives through.</summary>
    public static void Build(SceneContent content, IReadOnlyList<Vector2> spots)
    {
        for (int i = 0; i < spots.Count; i++)
        {
            var crate = new SceneObject(NamePrefix + (i + 1));
            ModelKit.Part(crate, "Ring", ShapeKind.Cylinder, new Vector3(3.2f, 0.05f, 3.2f), new Vector3(0, 0.05f, 0), new Color(90, 230, 120, 140), unlit: true);
            ModelKit.Box(crate, "Crate", new Vector3(1.2f, 1.0f, 1.2f), new Vector3(0, 0.55f, 0), new Color(60, 150, 70));
            ModelKit.Box(crate, "Cross.A", new Vector3(0.8f, 0.22f, 1.24f), new Vector3(0, 0.6f, 0), Color.White, unlit: true);
            ModelKit.Box(crate, "Cross.B", new Vector3(0.22f, 0.8f, 1.24f), new Vector3(0, 0.6f, 0), Color.White, unlit: true);
            crate.AddComponent(new BoxCollider { Size = new Vector3(3f, 3f, 3f), Center = new Vector3(0, 1.5f, 0), IsTrigger = true });
            crate.AddComponent<RepairKit>();
            crate.Transform.LocalPosition = new Vector3(spots[i].X, 0, spots[i].Y);
            content.Add(crate);
        }
    }
}
