using LimoStrike.Engine;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Player;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// Getting into and out of a vehicle, on the robot. Walking into a vehicle's entry zone (tag "entring") shows the
/// ride button; <see cref="Ride"/> then plays the crew scene: the driver model climbs in under the vehicle's
/// scene camera, the hatch opens and shuts, and 6 s after the press the vehicle is released to the player. Ride
/// again plays it backwards: the robot is put down beside the vehicle, which freezes, and 6 s later the robot
/// is back under the player's control. The view passes from the follow camera to the driving kit's camera at
/// the press, and back at the press of getting out.
///
/// A press during the 6 s of getting in or out is ignored: taking it would run both sequences over each other
/// and could hand back an empty vehicle with the robot's body shown. Ride with no vehicle remembered does
/// nothing but say so in the log.
/// </summary>
public class DriverPlay : Behaviour
{
    public const string EntryTag = "entring";
    public const string EntranceTag = "enterance";
    public const float CrossFade = 0.3f;

    /// <summary>The route still shows the entering marker and arrow; true once per run, cleared on the first step into an entering zone.</summary>
    public static bool shouldShowArrow = true;

    /// <summary>The player is driving a vehicle; cleared when a vehicle-entry component starts.</summary>
    public static bool isRiding = false;

    public SceneObject? RidingButton;
    public SceneObject? AligningBtn;
    public SceneObject? vehicleControl;
    public SceneObject? manControl;
    public SceneObject? healthBar;
    public SceneObject? vehicle;
    public VehicleCameraController? carCameraScript;
    public Text? insText;
    public Transform? _garagePoint;

    private bool _changing;

    /// <summary>Getting in or out is under way: its 6 s of sequences have not all run.</summary>
    public bool IsChanging => _changing;

    public override void OnStarted() => isRiding = false;

    // A sequence that was cut short (the robot switched off) must not leave ride refused for good.
    public override void OnDisabled() => _changing = false;

    // ---- the ride button and the get-out button ------------------------------------------------

    public void Ride()
    {
        SceneObject? root = VehicleRoot();
        if (root == null)
        {
            Log.Write("Ride: no vehicle to ride");
            return;
        }
        if (_changing)
        {
            return;
        }
        _changing = true;
        isRiding = !isRiding;
        bool riding = isRiding;
        vehicleControl.SetShown(riding);
        if (root.GetComponent<PlayerHealth>() is PlayerHealth health)
        {
            health.Enabled = riding;
        }
        if (!Child(root, "Arrow", out SceneObject arrow))
        {
            _changing = false;
            return;
        }
        arrow.SetActive(riding);
        healthBar.SetShown(riding);
        if (GetComponent<CharacterController>() is CharacterController controller)
        {
            controller.Enabled = !riding;
        }
        if (GetComponent<BoxCollider>() is BoxCollider box)
        {
            box.Enabled = !riding;
        }
        if (Runtime.Find("MainCamera")?.GetComponent<CameraFollow>() is CameraFollow follow)
        {
            follow.Enabled = !riding;
        }
        if (carCameraScript != null)
        {
            carCameraScript.Enabled = riding;
        }
        // Only the vehicle being driven answers the driving controls.
        if (root.GetComponent<VehicleController>() is VehicleController kit)
        {
            kit.Driven = riding;
        }
        // A vehicle missing one of its parts stops the press there; ride is offered again.
        if (!(riding ? GetIn(root) : GetOut(root)))
        {
            _changing = false;
        }
    }

    private bool GetIn(SceneObject root)
    {
        vehicle!.SetActive(false);
        RidingButton.SetShown(false);
        if (SceneObject.FindChild("mesh") is SceneObject mesh)
        {
            mesh.SetActive(false);
        }
        if (!Child(root, "COM", out SceneObject com))
        {
            return false;
        }
        if (carCameraScript != null)
        {
            carCameraScript.target = com.Transform;
        }
        manControl.SetShown(false);
        if (!Child(root, "FPView", out SceneObject seat))
        {
            return false;
        }
        if (carCameraScript != null)
        {
            carCameraScript.targetFixedPosition = seat.Transform;
        }
        if (!Child(root, "PointingArrow", out SceneObject pointing))
        {
            return false;
        }
        pointing.SetActive(false);
        if (!Child(root, "EnteringDriver", out SceneObject driver) || !Child(root, "SittingCamera", out SceneObject sittingCamera))
        {
            return false;
        }
        driver.SetActive(true);
        sittingCamera.SetActive(true);
        SittingDelay(3f);
        OpeningDoorDelay(1f);
        return true;
    }

    private bool GetOut(SceneObject root)
    {
        Pause(root, true);
        if (!Child(root, "DriverPoint", out SceneObject point))
        {
            return false;
        }
        Transform.Position = point.Transform.Position;
        Transform.EulerAngles = point.Transform.EulerAngles;
        if (_garagePoint != null)
        {
            Transform.Position = _garagePoint.Position;
            Transform.Rotation = _garagePoint.Rotation;
        }
        if (!Child(root, "EscapingDriver", out SceneObject driver) || !Child(root, "AligningCamera", out SceneObject aligningCamera))
        {
            return false;
        }
        driver.SetActive(true);
        aligningCamera.SetActive(true);
        if (!Door(root, VehicleModels.DoorExitClip))
        {
            return false;
        }
        AligningDelay(3f);
        AligningBtn.SetShown(false);
        return true;
    }

    // ---- timed sequences -----------------------------------------------------------------------

    public void OpeningDoorDelay(float time) => StartSequence(OpeningDoorRoutine(time));

    public void SittingDelay(float time) => StartSequence(SittingRoutine(time));

    public void ManDisableDelay(float time) => StartSequence(ManDisableRoutine(time));

    public void AligningDelay(float time) => StartSequence(AligningRoutine(time));

    public void AlignManDisableDelay(float time) => StartSequence(AlignManDisableRoutine(time));

    private IEnumerator<object?> OpeningDoorRoutine(float time)
    {
        yield return Wait.Seconds(time);
        if (VehicleRoot() is SceneObject root)
        {
            Door(root, VehicleModels.DoorOpenClip);
        }
    }

    private IEnumerator<object?> SittingRoutine(float time)
    {
        yield return Wait.Seconds(time);
        if (VehicleRoot() is SceneObject root && Door(root, VehicleModels.DoorCloseClip))
        {
            ManDisableDelay(3f);
        }
        else
        {
            _changing = false;
        }
    }

    private IEnumerator<object?> ManDisableRoutine(float time)
    {
        yield return Wait.Seconds(time);
        if (VehicleRoot() is not SceneObject root
            || !Child(root, "EnteringDriver", out SceneObject driver) || !Child(root, "SittingCamera", out SceneObject sittingCamera))
        {
            _changing = false;
            yield break;
        }
        driver.SetActive(false);
        sittingCamera.SetActive(false);
        Pause(root, false);
        _changing = false;
    }

    private IEnumerator<object?> AligningRoutine(float time)
    {
        if (VehicleRoot() is SceneObject frozen)
        {
            Pause(frozen, true);
        }
        yield return Wait.Seconds(time);
        if (VehicleRoot() is SceneObject root && Door(root, VehicleModels.DoorCloseClip))
        {
            AlignManDisableDelay(3f);
        }
        else
        {
            _changing = false;
        }
    }

    private IEnumerator<object?> AlignManDisableRoutine(float time)
    {
        yield return Wait.Seconds(time);
        if (VehicleRoot() is not SceneObject root
            || !Child(root, "EscapingDriver", out SceneObject driver) || !Child(root, "AligningCamera", out SceneObject aligningCamera))
        {
            _changing = false;
            yield break;
        }
        driver.SetActive(false);
        aligningCamera.SetActive(false);
        if (SceneObject.FindChild("mesh") is SceneObject mesh)
        {
            mesh.SetActive(true);
        }
        manControl.SetShown(true);
        _changing = false;
    }

    // ---- the entry zone ------------------------------------------------------------------------

    public override void OnTriggerEntered(Collider other)
    {
        SceneObject o = other.SceneObject;
        if (o.Tag == EntryTag)
        {
            RidingButton.SetShown(true);
            vehicle = o;
            shouldShowArrow = false;
        }
        if (o.Tag == EntranceTag && insText.Exists())
        {
            insText.Value = "";
        }
    }

    public override void OnTriggerExited(Collider other)
    {
        if (other.SceneObject.Tag == EntryTag)
        {
            RidingButton.SetShown(false);
            vehicle = null;
        }
    }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>The vehicle is the parent of the entry zone last entered; found afresh every time.</summary>
    private SceneObject? VehicleRoot() => vehicle.Exists() && vehicle.Parent.Exists() ? vehicle.Parent : null;

    /// <summary>A direct child of the vehicle by name. A missing one is a fault of the scene: said once, and the step stops there.</summary>
    private bool Child(SceneObject root, string name, out SceneObject child)
    {
        SceneObject? found = root.FindChild(name);
        if (found == null)
        {
            Log.Write("DriverPlay: vehicle '" + root.Name + "' has no child " + name);
            child = null!;
            return false;
        }
        child = found;
        return true;
    }

    private bool Door(SceneObject root, string clip)
    {
        if (!Child(root, "LeftDoor", out SceneObject door))
        {
            return false;
        }
        if (door.GetComponent<ClipPlayer>() is not ClipPlayer player)
        {
            Log.Write("DriverPlay: LeftDoor has no clips");
            return false;
        }
        player.CrossFade(clip, CrossFade, PlayMode.StopSameLayer);
        return true;
    }

    private static void Pause(SceneObject root, bool paused)
    {
        if (root.GetComponent<RigidBodyPause>() is RigidBodyPause pause)
        {
            pause.pause = paused;
        }
    }
}
