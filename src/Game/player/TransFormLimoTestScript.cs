using LimoStrike.Engine;
using LimoStrike.Game.Audio;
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
        _CameraForRobotTransformation.SetShown(false);
        _CameraForLimoTransformation.SetShown(true);
        _LimoRobot.SetShown(false);
        _LimoRobotControls.SetShown(false);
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
        FirstFrame(0f);
        if (_VehicleCamera != null)
        {
            _VehicleCamera.target = _robotTransform;
            _VehicleCamera.FollowDistance = PlayerRig.RobotCameraDistance;
            _VehicleCamera.FollowHeight = PlayerRig.RobotCameraHeight;
        }
        GameAudio.PlayEffect(Runtime, GameAudio.Transformation);
        StartSequence(TransformIntoRobot(8.0f));
    }

    /// <summary>Robot into limo.</summary>
    public void ActiveLimo()
    {
        _Robot.SetShown(false);
        _RobotControls.SetShown(false);
        _CameraForRobotTransformation.SetShown(false);
        _CameraForLimoTransformation.SetShown(true);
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
        FirstFrame(1f);
        GameAudio.PlayEffect(Runtime, GameAudio.Transformation);
        StartSequence(TransformIntoLimo(9.5f));
    }

    // The model and its camera come on in the middle of a frame, after their own steps have run: pose the model
    // where its animation starts and put the camera behind it now, so the very next frame drawn shows them.
    private void FirstFrame(float robot01)
    {
        if (_LimoForTransformation.Exists())
        {
            TransformationRig.Pose(_LimoForTransformation, robot01);
        }
        if (_CameraForLimoTransformation.Exists())
        {
            _CameraForLimoTransformation.GetComponent<VehicleCameraController>()?.PlaceNow();
        }
    }

    public IEnumerator<object?> TransformIntoRobot(float time)
    {
        yield return Wait.Seconds(time);
        GameAudio.PlayEffect(Runtime, GameAudio.Transformation, 0.7f);
        _CameraForRobotTransformation.SetShown(true);
        _CameraForLimoTransformation.SetShown(false);
        _Robot.SetShown(true);
        _LimoForTransformation.SetShown(false);
        _RobotControls.SetShown(true);
    }

    public IEnumerator<object?> TransformIntoLimo(float time)
    {
        yield return Wait.Seconds(time);
        GameAudio.PlayEffect(Runtime, GameAudio.Transformation, 0.7f);
        _LimoForTransformation.SetShown(false);
        _CameraForLimoTransformation.SetShown(false);
        _CameraForRobotTransformation.SetShown(true);
        _LimoRobot.SetShown(true);
        _LimoRobotControls.SetShown(true);
        // Undoes the target, distance and height that ActiveRobot gave the follow camera; without
        // this it would keep following the robot's transform.
        if (_VehicleCamera != null && _LimoRobot.Exists())
        {
            _VehicleCamera.target = _LimoRobot.Transform;
            _VehicleCamera.FollowDistance = 8.0f;
            _VehicleCamera.FollowHeight = 2.0f;
        }
    }
}
