using LimoStrike.Engine;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.Player;

/// <summary>
/// The animated transformation: hides the playable form and its controls, shows the transformation model at
/// the same spot filmed by its own camera, and once the model's animation has played brings in the other form
/// with its controls and the gameplay camera. It leaves the form flag of <see cref="PlayerController"/> alone.
/// </summary>
public sealed class TransFormLimoTestScript : Behaviour
{
    public SceneObject? _LimoForTransformation;
    public SceneObject? _CameraForLimoTransformation;
    public SceneObject? _CameraForRobotTransformation;
    public SceneObject? _LimoRobot;
    public SceneObject? _LimoRobotControls;
    public SceneObject? _Robot;
    public VehicleCameraController? _VehicleCamera;
    public Transform? _robotTransform;
    public SceneObject? _RobotControls;

    /// <summary>Limo into robot.</summary>
    public void ActiveRobot()
    {
        SetShown(_CameraForRobotTransformation, false);
        SetShown(_CameraForLimoTransformation, true);
        SetShown(_LimoRobot, false);
        SetShown(_LimoRobotControls, false);
        if (_Robot.Exists() && _LimoRobot.Exists())
        {
            _Robot.Transform.Position = _LimoRobot.Transform.Position;
        }
        if (_LimoForTransformation.Exists())
        {
            _LimoForTransformation.SetActive(true);
            if (_LimoRobot.Exists())
            {
                _LimoForTransformation.Transform.Position = _LimoRobot.Transform.Position;
            }
            _LimoForTransformation.GetComponent<Animator>()?.SetBool("isLimo", true);
        }
        if (_VehicleCamera != null)
        {
            _VehicleCamera.target = _robotTransform;
            _VehicleCamera.FollowDistance = 8.32f;
            _VehicleCamera.FollowHeight = 5.17f;
        }
        StartSequence(TransformIntoRobot(8.0f));
    }

    /// <summary>Robot into limo.</summary>
    public void ActiveLimo()
    {
        SetShown(_Robot, false);
        SetShown(_RobotControls, false);
        SetShown(_CameraForRobotTransformation, false);
        SetShown(_CameraForLimoTransformation, true);
        if (_LimoRobot.Exists() && _Robot.Exists())
        {
            _LimoRobot.Transform.Position = _Robot.Transform.Position;
        }
        if (_LimoForTransformation.Exists())
        {
            _LimoForTransformation.SetActive(true);
            if (_Robot.Exists())
            {
                _LimoForTransformation.Transform.Position = _Robot.Transform.Position;
            }
            _LimoForTransformation.GetComponent<Animator>()?.SetBool("isLimo", false);
        }
        StartSequence(TransformIntoLimo(9.5f));
    }

    public IEnumerator<object?> TransformIntoRobot(float time)
    {
        yield return Wait.Seconds(time);
        SetShown(_CameraForRobotTransformation, true);
        SetShown(_CameraForLimoTransformation, false);
        SetShown(_Robot, true);
        SetShown(_LimoForTransformation, false);
        SetShown(_RobotControls, true);
    }

    public IEnumerator<object?> TransformIntoLimo(float time)
    {
        yield return Wait.Seconds(time);
        SetShown(_LimoForTransformation, false);
        SetShown(_CameraForLimoTransformation, false);
        SetShown(_CameraForRobotTransformation, true);
        SetShown(_LimoRobot, true);
        SetShown(_LimoRobotControls, true);
        if (_VehicleCamera != null && _LimoRobot.Exists())
        {
            _VehicleCamera.target = _LimoRobot.Transform;
            _VehicleCamera.FollowDistance = 8.0f;
            _VehicleCamera.FollowHeight = 2.0f;
        }
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o.Exists())
        {
            o.SetActive(shown);
        }
    }
}
