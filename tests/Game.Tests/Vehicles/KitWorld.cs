using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Player;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Vehicles;

/// <summary>
/// A tank as levels park it, on a plain ground, already driven (released, its health on), with a level
/// controller on "MainCamera" whose one gameplay object is "InPlay" and whose one
/// listed enemy, "Objective", is never destroyed. The tank stands at the origin facing +Z.
/// </summary>
internal sealed class KitWorld : IDisposable
{
    public KitWorld(Action<SceneContent>? extras = null, float maxHealth = 100)
    {
        Game = TestGame.With(scene =>
        {
            var ground = new SceneObject("Ground");
            ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400), Center = new Vector3(0, -0.5f, 0) });
            scene.Add(ground);
            var camera = scene.Add(new SceneObject("MainCamera", "MainCamera"));
            camera.AddComponent(new Camera());
            GameSetup setup = camera.AddComponent<GameSetup>();
            var inPlay = scene.Add(new SceneObject("InPlay"));
            setup.GamePlayObjects = new SceneObject?[] { inPlay };
            // Something left to destroy, so the level stays in play.
            setup._enemies = new SceneObject?[] { scene.Add(new SceneObject("Objective")) };
            setup.maxTime = 600;
            SceneObject tank = RideRig.Tank(scene, new VehiclePlacement(VehiclePlacement.Tank, Vector2.Zero, 0), RideRig.TankName, null, null);
            tank.GetComponent<PlayerHealth>()!.maxHealth = maxHealth;
            HitFeedback.Build(scene);
            extras?.Invoke(scene);
        });
        Kit.Driven = true;
        Tank.GetComponent<RigidBodyPause>()!.pause = false;
        Health.Enabled = true;
        Game.Tick(2);
    }

    public TestGame Game { get; }

    public Runtime Runtime => Game.Runtime;

    public SceneObject Tank => Game.Object(RideRig.TankName);

    public VehicleController Kit => Tank.GetComponent<VehicleController>()!;

    public PlayerHealth Health => Tank.GetComponent<PlayerHealth>()!;

    public SceneObject Smoke => Tank.FindChild("Smoke")!;

    public void Seconds(float seconds) => Game.TickSeconds(seconds);

    public void Throttle(float value) => Runtime.Input.SetAxisOverride("Vertical", value);

    /// <summary>A touch of the tank's controller on <paramref name="other"/>, as a move that ran into it reports it.</summary>
    public void Touch(SceneObject other) =>
        Kit.OnControllerHit(new ControllerHit(other.GetComponent<Collider>()!, other.Transform.Position, -Vector3.UnitZ, Vector3.UnitZ));

    /// <summary>An enemy car as levels build it, standing on its spot.</summary>
    public static SceneObject Enemy(SceneContent scene, int number, Vector2 at) =>
        EnemyCars.Build(scene, number, new EnemyPlacement(at, 90, new[] { at }));

    public static SceneObject Wall(SceneContent scene, string name, Vector3 at, Vector3 size, float yaw = 0, string tag = "Untagged")
    {
        var wall = new SceneObject(name, tag);
        wall.AddComponent(new BoxCollider { Size = size });
        wall.Transform.LocalPosition = at;
        wall.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        scene.Add(wall);
        return wall;
    }

    public void Dispose() => Game.Dispose();
}
