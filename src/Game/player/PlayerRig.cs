using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Progress;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Player;

/// <summary>
/// Builds the player's side of a level: the robot "FinalRobot" (animator, character controller,
/// <see cref="PlayerController"/>), the limo "LimoRobot" (inactive until the player transforms), the
/// transformation model with its own camera, the driving kit's camera, the follow camera on "MainCamera",
/// the two on-screen control sets and the keyboard shortcuts.
/// </summary>
public static class PlayerRig
{
    public const string RobotName = "FinalRobot";
    public const string LimoName = "LimoRobot";

    /// <summary>How the kit's camera frames the robot on foot (the limo's framing is shorter and lower).</summary>
    public const float RobotCameraDistance = 8.32f;
    public const float RobotCameraHeight = 5.17f;

    /// <summary>What the builder made, for the level builder and for tests.</summary>
    public sealed record Parts(
        SceneObject Robot,
        SceneObject Limo,
        SceneObject TransformationModel,
        SceneObject TransformationCamera,
        SceneObject VehicleCamera,
        PlayerController Controller,
        TransFormLimoTestScript Transformation);

    public static Parts Build(SceneContent content, Vector3 position, float yaw, SceneObject mainCamera, SceneObject robotControls, SceneObject limoControls)
    {
        Quaternion facing = MathUtil.Euler(0, yaw, 0);

        SceneObject robot = PlayerModels.Robot();
        robot.Name = RobotName;
        robot.Tag = "Player";
        robot.Transform.LocalPosition = position;
        robot.Transform.LocalRotation = facing;
        // The visible body under "mesh", so getting into a vehicle can hide it and leave the robot's workings be.
        SceneObject mesh = robot.CreateChild("mesh");
        foreach (SceneObject part in robot.Children.ToArray())
        {
            if (part != mesh)
            {
                part.SetParent(mesh);
            }
        }
        // The shadow goes with the body, so a robot riding a tank leaves none behind.
        if (robot.GetComponent<BlobShadow>() is BlobShadow shadow)
        {
            mesh.AddComponent(new BlobShadow { Radius = shadow.Radius, Opacity = shadow.Opacity });
            shadow.Opacity = 0f;
        }
        // The capsules start a few centimetres clear of the ground and settle onto it with the first step.
        // As wide as the shoulders, so the body does not sink into a car or a wall it walks into.
        robot.AddComponent(new CharacterController { Height = 2.1f, Radius = 0.6f, Center = new Vector3(0, 1.1f, 0), StepOffset = 0.3f });
        // A trigger, so it is no wall for the robot's own moves nor for the enemies' navigation grid.
        robot.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 2.1f, 0.6f), Center = new Vector3(0, 1.1f, 0), IsTrigger = true });
        robot.AddComponent<DriverPlay>();
        robot.AddComponent<RobotWater>();
        var cameraTarget = new SceneObject("CameraTarget");
        cameraTarget.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        robot.AddChild(cameraTarget);
        robot.AddComponent(new Animator { Controller = RobotAnimation.Controller(), ApplyRootMotion = true });
        PlayerController controller = robot.AddComponent<PlayerController>();
        content.Add(robot);

        ImpactSparks limoSparks = ImpactSparks.Create("LimoSparks");
        content.Add(limoSparks.SceneObject);
        SceneObject limo = PlayerModels.Limo();
        limo.Name = LimoName;
        limo.Tag = "Player";
        limo.Transform.LocalPosition = position;
        limo.Transform.LocalRotation = facing;
        limo.AddComponent(new CharacterController { Height = 2.0f, Radius = 1.0f, Center = new Vector3(0, 1.05f, 0), StepOffset = 0.3f });
        VehicleController driving = limo.AddComponent(new VehicleController
        {
            ImpactSound = content.Runtime.Resources.Load<AudioClip>(GameAudio.Impact),
            ImpactEffect = limoSparks,
        });
        limo.AddComponent<LimoHazards>();
        limo.AddComponent<LimoEngineSound>();
        limo.SetActive(false);
        content.Add(limo);

        SceneObject model = TransformationRig.Build();
        model.Transform.LocalRotation = facing;
        model.AddComponent(new Animator { Controller = TransformationAnimation.Controller() });
        model.SetActive(false);
        content.Add(model);

        // The garage's paint, on all three of the player's bodies.
        LimoPaints.ApplyChosen(content.Runtime.Prefs, robot, limo, model);

        var transformationCamera = new SceneObject("CameraForLimoTransformation");
        transformationCamera.AddComponent(new Camera { FieldOfView = 55, Far = 600, Depth = 2 });
        transformationCamera.AddComponent(new VehicleCameraController { target = model.Transform, FollowDistance = 11f, FollowHeight = 3.5f, LookHeight = 1.6f, RotationDamping = 0.4f });
        transformationCamera.SetActive(false);
        content.Add(transformationCamera);

        // The driving kit's camera: retargeted by the transformations, it shows the view while the limo drives.
        var vehicleCamera = new SceneObject("VehicleCamera");
        vehicleCamera.AddComponent(new Camera { FieldOfView = 60, Far = 600, Depth = 1, Enabled = false });
        VehicleCameraController kitCamera = vehicleCamera.AddComponent(new VehicleCameraController { target = robot.Transform, FollowDistance = RobotCameraDistance, FollowHeight = RobotCameraHeight });
        vehicleCamera.AddComponent(new PlayerRigCameraView { Limo = limo });
        vehicleCamera.AddComponent<CameraShake>();
        content.Add(vehicleCamera);

        // On foot the level's own camera trails the robot.
        mainCamera.AddComponent(new CameraFollow { target = cameraTarget.Transform, distance = 6.4f, height = 1.4f });
        // After the follower, so the shake rides on where the follower put the camera.
        mainCamera.AddComponent<CameraShake>();

        controller._LimoRobotControls = limoControls;
        controller._RobotControls = robotControls;
        controller._Robot = robot;
        controller._LimoRobot = limo;
        controller._VehicleCamera = kitCamera;
        controller._robotTransform = robot.Transform;
        controller._limoRobotTransform = limo.Transform;

        var transformer = new SceneObject("Transformation");
        TransFormLimoTestScript transformation = transformer.AddComponent<TransFormLimoTestScript>();
        transformation._LimoForTransformation = model;
        transformation._CameraForLimoTransformation = transformationCamera;
        transformation._CameraForRobotTransformation = vehicleCamera;
        transformation._LimoRobot = limo;
        transformation._LimoRobotControls = limoControls;
        transformation._Robot = robot;
        transformation._VehicleCamera = kitCamera;
        transformation._robotTransform = robot.Transform;
        transformation._RobotControls = robotControls;
        content.Add(transformer);

        PlayerRigControls.Robot(robotControls, robot, controller, transformation);
        PlayerRigControls.Limo(limoControls, driving, controller, transformation);
        transformer.AddComponent(new PlayerRigKeys { RobotControls = robotControls, LimoControls = limoControls });

        return new Parts(robot, limo, model, transformationCamera, vehicleCamera, controller, transformation);
    }
}
