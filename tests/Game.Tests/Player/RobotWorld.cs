using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.Level;
using LimoStrike.Game.Player;

namespace LimoStrike.Game.Tests.Player;

/// <summary>
/// The player rig as levels build it (robot, limo, transformation, cameras, both control sets shown as in play)
/// on a plain ground, with optional extras placed by the caller. The robot stands at the origin facing +Z.
/// It runs on the one harness, <see cref="TestGame"/>, and adds the rig's parts to it.
/// </summary>
internal sealed class RobotWorld : IDisposable
{
    private readonly TestGame _world;

    public RobotWorld(Action<SceneContent>? extras = null)
    {
        PlayerRig.Parts? parts = null;
        _world = TestGame.With(scene =>
        {
            var ground = new SceneObject("Ground");
            ground.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200), Center = new Vector3(0, -0.5f, 0) });
            scene.Add(ground);
            var camera = scene.Add(new SceneObject("MainCamera", "MainCamera"));
            camera.AddComponent(new Camera());
            var canvas = scene.Add(new SceneObject("Canvas"));
            canvas.AddComponent(new Canvas());
            var robotControls = new SceneObject("RobotControls");
            var limoControls = new SceneObject("LimoControls");
            canvas.AddChild(robotControls);
            canvas.AddChild(limoControls);
            limoControls.SetActive(false);
            parts = PlayerRig.Build(scene, Vector3.Zero, 0, camera, robotControls, limoControls);
            extras?.Invoke(scene);
        });
        Parts = parts!;
        Tick(2);
    }

    public TestGame Game => _world;

    public Runtime Runtime => _world.Runtime;

    public PlayerRig.Parts Parts { get; }

    public PlayerController Player => Parts.Controller;

    public Animator Animator => Parts.Robot.GetComponent<Animator>()!;

    public int CurrentAnimation => Animator.GetInteger("currentAnimation");

    public SceneObject RobotControls => Object("Canvas/RobotControls");

    public SceneObject LimoControls => Object("Canvas/LimoControls");

    public SceneObject Object(string path) => _world.Object(path);

    public void Tick(int frames = 1) => _world.Tick(frames);

    public void Seconds(float seconds) => Tick((int)MathF.Round(seconds * 60));

    public void Joystick(string name, Vector2? axes) => Runtime.Input.SetJoystick(name, axes);

    /// <summary>An enemy car as levels build it, standing still (no waypoints to patrol beyond its own spot).</summary>
    public static SceneObject Enemy(SceneContent scene, int number, Vector2 at, float yaw = 90) =>
        EnemyCars.Build(scene, number, new EnemyPlacement(at, yaw, new[] { at }));

    public List<string> Log => _world.Log;

    public void Dispose() => _world.Dispose();
}
