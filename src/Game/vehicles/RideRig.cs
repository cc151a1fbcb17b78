using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Player;
using LimoStrike.Game.Progress;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// Builds the vehicles a level parks for the player and what riding them needs: the ride button among the
/// robot's controls, the driving controls with the get-out and view buttons, the health display, and the driving kit's
/// camera that takes the view while riding. Every level gets the controls and the camera, so the robot's
/// <see cref="DriverPlay"/> always finds them; the first tank is named "PlayerTank".
/// </summary>
public static class RideRig
{
    /// <summary>
    /// The first tank carries this name bare; later ones get a number after it, starting at 2.
    /// </summary>
    public const string TankName = "PlayerTank";
    public const string EntryZoneName = "EntryZone";
    public const string RidingButtonName = "RidingButton";
    public const string AligningButtonName = "AligningButton";
    public const string VehicleControlsName = "VehicleControls";
    public const string ViewButtonName = "ViewButton";
    public const string HealthBarName = "HealthBar";
    public const string RideCameraName = "RideCamera";

    private static readonly Color Pedal = new(70, 70, 80, 220);

    /// <summary>What the rig made, for the level builder and for tests.</summary>
    public sealed record Parts(
        DriverPlay Driver,
        SceneObject RidingButton,
        SceneObject VehicleControls,
        SceneObject HealthBar,
        Image HealthFill,
        VehicleCameraController Camera,
        IReadOnlyList<SceneObject> Vehicles);

    public static Parts Build(SceneContent content, SceneObject canvas, SceneObject robot, SceneObject robotControls, IReadOnlyList<VehiclePlacement> placements)
    {
        DriverPlay driver = robot.GetComponent<DriverPlay>() ?? robot.AddComponent<DriverPlay>();

        Button ride = Pad(robotControls, RidingButtonName, "RIDE", new Color(60, 170, 70, 235), Rect.Bottom(0, -50, 240, 84), driver.Ride);
        ride.FontSize = 34;
        ride.SceneObject.SetActive(false);

        SceneObject controls = UiKit.Child(canvas, VehicleControlsName, active: false);
        Button left = Pad(controls, "SteerLeft", "<", Pedal, Rect.BottomLeft(40, -50, 130, 130), null);
        Button right = Pad(controls, "SteerRight", ">", Pedal, Rect.BottomLeft(190, -50, 130, 130), null);
        Button throttle = Pad(controls, "Throttle", "GAS", new Color(60, 170, 70, 230), Rect.BottomRight(-50, -50, 130, 170), null);
        Button brake = Pad(controls, "Brake", "BRAKE", new Color(220, 60, 50, 230), Rect.BottomRight(-200, -50, 130, 120), null);
        Button getOut = Pad(controls, AligningButtonName, "GET OUT", new Color(235, 160, 30, 230), Rect.BottomRight(-50, -250, 190, 64), driver.Ride);
        Button view = Pad(controls, ViewButtonName, "VIEW", new Color(40, 120, 220, 230), Rect.BottomRight(-260, -250, 150, 64), null);

        (SceneObject healthBar, Image fill, ArmourBar armourBar) = HealthBar(canvas);

        var cameraObject = new SceneObject(RideCameraName);
        cameraObject.AddComponent(new Camera { FieldOfView = 62, Far = 600, Depth = 1, Enabled = false });
        VehicleCameraController camera = cameraObject.AddComponent(new VehicleCameraController { FollowDistance = 11f, FollowHeight = 4.5f, LookHeight = 0.8f, Enabled = false });
        view.AddListener(camera.ToggleView);
        cameraObject.AddComponent<RideCameraView>();
        content.Add(cameraObject);

        driver.RidingButton = ride.SceneObject;
        driver.AligningBtn = getOut.SceneObject;
        driver.vehicleControl = controls;
        driver.manControl = robotControls;
        driver.healthBar = healthBar;
        driver.carCameraScript = camera;
        robot.AddComponent(new RideKeys { Driver = driver, ViewButton = view.SceneObject });

        AudioClip? impact = content.Runtime.Resources.Load<AudioClip>(GameAudio.Impact);
        // The garage's armour goes onto every vehicle the player can ride.
        int armour = Garage.ArmourBonus(content.Runtime.Prefs);
        var vehicles = new List<SceneObject>(placements.Count);
        for (int i = 0; i < placements.Count; i++)
        {
            VehiclePlacement placement = placements[i] with { Health = placements[i].Health + armour };
            SceneObject tank = Tank(content, placement, i == 0 ? TankName : TankName + (i + 1), fill, impact);
            VehicleController kit = tank.GetComponent<VehicleController>()!;
            kit.SteerLeftButton = left;
            kit.SteerRightButton = right;
            kit.ThrottleButton = throttle;
            kit.BrakeButton = brake;
            vehicles.Add(tank);
        }
        armourBar.vehicles = vehicles.Select(v => v.GetComponent<PlayerHealth>()).ToArray();
        return new Parts(driver, ride.SceneObject, controls, healthBar, fill, camera, vehicles);
    }

    /// <summary>
    /// A parked tank: frozen by the kit's pause switch until a driver has climbed in, driven through a character
    /// controller by the kit's vehicle controller, with its health off until ridden, its smoke, and the entry zone
    /// on its left side where the hatch is.
    /// </summary>
    public static SceneObject Tank(SceneContent content, VehiclePlacement placement, string name, Image? healthFill, AudioClip? impact)
    {
        SceneObject tank = VehicleModels.Tank();
        tank.Name = name;
        tank.Tag = "Player";
        // The placement is a point on the ground plane, so its Y becomes the world's Z: (10, 25)
        // puts the tank at (10, 0, 25).
        tank.Transform.LocalPosition = new Vector3(placement.Position.X, 0, placement.Position.Y);
        tank.Transform.LocalRotation = MathUtil.Euler(0, placement.Yaw, 0);

        // Half the height below the centre, 1.62 - 1.6, leaves the bottom 0.02 above the tank's
        // origin.
        tank.AddComponent(new CharacterController { Height = 3.2f, Radius = 1.55f, Center = new Vector3(0, 1.62f, 0), StepOffset = 0.3f });
        // The sparks join the level as an object of their own, not as a child of the tank, and
        // take the tank's name as a prefix to tell them apart.
        ImpactSparks sparks = ImpactSparks.Create(name + "Sparks");
        content.Add(sparks.SceneObject);
        // The button properties stay unset here; a caller that uses Tank without Build has to
        // assign them.
        tank.AddComponent(new VehicleController
        {
            MaxSpeed = 15f,
            MaxReverseSpeed = 5f,
            Acceleration = 6.5f,
            SteerRate = 62f,
            HalfLength = 3.45f,
            HalfWidth = 1.3f,
            WheelRadius = 0.4f,
            Driven = false,
            TurnsInPlace = true,
            ImpactSound = impact,
            ImpactEffect = sparks,
        });
        tank.AddComponent(new RigidBodyPause { pause = true });

        SceneObject smoke = TankSmoke.Create();
        smoke.Transform.LocalPosition = new Vector3(0.6f, 1.6f, -2.6f);
        tank.AddChild(smoke);
        // The smoke arrives switched off from TankSmoke and is handed over here as well as
        // parented, so the health component holds a direct reference to it.
        tank.AddComponent(new PlayerHealth { maxHealth = placement.Health, healthProgress = healthFill, smokeParticles = smoke, Enabled = false });

        SceneObject zone = tank.CreateChild(EntryZoneName);
        zone.Tag = DriverPlay.EntryTag;
        // Centre and size give x from -4.2 to -1.0 and z from -1.85 to 2.65 in the tank's space.
        // That takes in the crew scene's "DriverPoint" at x -3.3, z 0.35, so move the two
        // together.
        zone.AddComponent(new BoxCollider { Size = new Vector3(3.2f, 3f, 4.5f), Center = new Vector3(-2.6f, 1.5f, 0.4f), IsTrigger = true });

        content.Add(tank);
        return tank;
    }

    private static (SceneObject Group, Image Fill, ArmourBar Armour) HealthBar(SceneObject canvas)
    {
        SceneObject group = UiKit.Panel(canvas, HealthBarName, Rect.TopLeft(20, 86, 320, 52), UiKit.HudBox, 12, border: UiKit.DialogueBorder, active: false).SceneObject;
        UiKit.Text(group, "Label", "ARMOR", Rect.Left(14, 0, 90, 28), 20, UiKit.Amber, bold: true, align: TextAlign.Left);
        Image fill = UiKit.FillBar(group, "Fill", Rect.Right(-14, 0, 200, 24), new Color(60, 20, 20, 230), new Color(90, 220, 90));
        // Armour over 100, in gold over the green, thinner so the full bar still shows round it.
        Image extra = UiKit.FillBar(group, "Extra", Rect.Right(-14, 0, 200, 12), Color.Clear, new Color(255, 200, 40));
        extra.FillAmount = 0f;
        ArmourBar armour = group.AddComponent(new ArmourBar { extra = extra });
        return (group, fill, armour);
    }

    /// <summary>
    /// Gives the buttons one font size and corner radius; a caller wanting another size sets it on
    /// the returned button, as the ride button does.
    /// </summary>
    private static Button Pad(SceneObject group, string name, string label, Color color, Rect rect, Action? onTap)
    {
        Button button = UiKit.Button(group, name, label, rect, color, onTap, fontSize: 26);
        button.CornerRadius = 20;
        return button;
    }
}
